using System.Collections;
using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>
/// The dolphin at the sea wall. Its bubble hint is five bubbles one second apart, large, medium, small, large, small;
/// the loop repeats it every 10 s. One hint at a time: a tick that falls inside a running hint is lost.
/// </summary>
public sealed class CharaIruka : Component
{
    public const float LoopPeriod = 10f;
    public const string BubbleTag = "Bubble";
    public static readonly string[] BubbleOrder =
        { "chara_iruka_bubble_L", "chara_iruka_bubble_M", "chara_iruka_bubble_S", "chara_iruka_bubble_L", "chara_iruka_bubble_S" };

    internal Animator? m_Animator;
    internal bool m_OnLoopBubble;
    internal float m_Timer;
    internal readonly Vector3 m_StartPos = new(13.706f, 4.49f, -4.823f);
    internal bool m_OnHint;
    internal Routine? m_HintRoutine;

    protected override void Awake() => m_Animator = GetComponent<Animator>();

    /// <summary>The next hint is due when the loop's timer passes its period.</summary>
    protected override double NextFrameIn() => m_OnLoopBubble ? Math.Max(0, LoopPeriod - m_Timer) : double.PositiveInfinity;

    protected override void Update()
    {
        if (!m_OnLoopBubble) return;
        m_Timer += World.DeltaTime;
        if (m_Timer > LoopPeriod)
        {
            m_Timer = 0;
            DispHint();
        }
    }

    /// <summary>Idle at its hint pose; a hint cut off by the room rebuild no longer counts as running.</summary>
    public void InitCharacter()
    {
        StopHint();
        m_Animator?.Play("idle");
    }

    public void PlayAnimeSwim() => m_Animator?.Play("swim");

    /// <summary>The end of the swim-in: it stops and starts blowing its hint at once, then every 10 s.</summary>
    public void StopSwim()
    {
        m_Animator?.SetTrigger("stop");
        DispHintLoop();
    }

    public void DispHint()
    {
        if (m_OnHint) return;
        m_HintRoutine = StartCoroutine(CoDispHint());
    }

    public void DispHintLoop()
    {
        m_OnLoopBubble = true;
        // Past the period: the next frame starts a hint.
        m_Timer = 99;
    }

    /// <summary>No further repeats; a running hint finishes.</summary>
    public void StopHintLoop() => m_OnLoopBubble = false;

    public void StopHintAndDeleteBubble()
    {
        m_OnLoopBubble = false;
        StopHint();
        foreach (var b in FindAllWithTag(BubbleTag)) b.SendMessage("StopBubble");
    }

    private void StopHint()
    {
        StopCoroutine(m_HintRoutine);
        m_HintRoutine = null;
        m_OnHint = false;
    }

    private IEnumerator CoDispHint()
    {
        m_OnHint = true;
        var pool = Pool.Get(World, PropPools.Scene);
        var rotation = Quat.Euler(0, 70, 0);
        for (int i = 0; i < BubbleOrder.Length; i++)
        {
            yield return new WaitForSeconds(1f);
            if (pool.HasTemplate(BubbleOrder[i]))
                pool.Spawn(BubbleOrder[i], m_StartPos, rotation).GameObject.SendMessage("MoveBubble");
            else Log.Error($"{this}: pool \"{PropPools.Scene}\" has no template \"{BubbleOrder[i]}\"");
            SendToTag("AudioMixerController", "PlayIrukaBubbleSound");
        }
        m_OnHint = false;
        m_HintRoutine = null;
    }
}
