using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>
/// The fish school (tag "SakanaController"): six sea fish leave the rock one second apart, blue, red, yellow, red,
/// blue, yellow; while looped a new school follows every 9 s.
/// </summary>
public sealed class SakanaController : Component
{
    public const string TagName = "SakanaController";
    public const string FishTag = "UmiSakana";
    public const float LoopPeriod = 9f;
    public static readonly Vector3 StartPos = new(14.54f, 0.46f, -1.42f);
    public static readonly (string Template, float Delay)[] School =
    {
        ("chara_umi_sakana_ao", 0.5f), ("chara_umi_sakana_aka", 1.5f), ("chara_umi_sakana_kiro", 2.5f),
        ("chara_umi_sakana_aka", 3.5f), ("chara_umi_sakana_ao", 4.5f), ("chara_umi_sakana_kiro", 5.5f),
    };

    internal bool m_OnLoop;
    internal float m_Timer;

    /// <summary>The next school is due when the loop's timer runs out.</summary>
    protected override double NextFrameIn() => m_OnLoop ? Math.Max(0, LoopPeriod - m_Timer) : double.PositiveInfinity;

    protected override void Update()
    {
        if (!m_OnLoop) return;
        m_Timer += World.DeltaTime;
        if (m_Timer >= LoopPeriod)
        {
            DispSakana();
            m_Timer = 0;
        }
    }

    /// <summary>One school: each fish spawned at the rock and told its delay at once.</summary>
    public void DispSakana()
    {
        var rotation = Quat.Euler(0, -120, 0);
        foreach (var (template, delay) in School)
            PropPools.Spawn(World, PropPools.Scene, template, StartPos, rotation, this)?.GameObject.SendMessage("SwimSakana", delay);
    }

    /// <summary>One school now, then one every 9 s.</summary>
    public void LoopSakana()
    {
        DispSakana();
        m_OnLoop = true;
        m_Timer = 0;
    }

    public void InitSakana() => StopLoopSakana();

    public void StopLoopSakana()
    {
        m_OnLoop = false;
        foreach (var fish in FindAllWithTag(FishTag)) fish.SendMessage("DeleteSakana");
    }

    /// <summary>No more schools; the fish already out swim on.</summary>
    public void StopLoop() => m_OnLoop = false;
}
