using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Room;

/// <summary>
/// The three shape fish behind the west window: they bob up and down 0.1 in step (4 s each way) with an effect
/// around them, and stand at a depth of their own on each pane's screen.
/// </summary>
public sealed class MadoSakana : Component
{
    public const float Rise = 0.1f;
    public static readonly Vector3 EffectPos = new(-11.94148f, -0.130814f, 2.349486f);

    public GameObject? m_MaruObj;
    public GameObject? m_SankakuObj;
    public GameObject? m_ShikakuObj;
    internal Vector3 m_MaruPosBK, m_SankakuPosBK, m_ShikakuPosBK;
    internal bool m_OnMove;
    internal bool m_OnUp;
    internal Vector3 m_MaruStartPos, m_MaruEndPos, m_SankakuStartPos, m_SankakuEndPos, m_ShikakuStartPos, m_ShikakuEndPos;
    internal float m_Timer;
    internal Transform? m_EFF_MadoSakanaTransform;

    protected override void Awake()
    {
        m_MaruPosBK = m_MaruObj?.Transform.LocalPosition ?? Vector3.Zero;
        m_SankakuPosBK = m_SankakuObj?.Transform.LocalPosition ?? Vector3.Zero;
        m_ShikakuPosBK = m_ShikakuObj?.Transform.LocalPosition ?? Vector3.Zero;
    }

    protected override double NextFrameIn() => m_OnMove ? 0 : double.PositiveInfinity;

    protected override void Update()
    {
        if (!m_OnMove) return;
        m_Timer += World.DeltaTime / 4f;
        var f = Mathf.Clamp01(m_Timer);
        Place(m_MaruObj, m_MaruStartPos, m_MaruEndPos, f);
        Place(m_SankakuObj, m_SankakuStartPos, m_SankakuEndPos, f);
        Place(m_ShikakuObj, m_ShikakuStartPos, m_ShikakuEndPos, f);
        if (m_Timer >= 1f)
        {
            m_Timer = 0;
            m_OnUp = !m_OnUp;
        }
    }

    private void Place(GameObject? fish, Vector3 low, Vector3 high, float f)
    {
        if (fish is null) return;
        fish.Transform.LocalPosition = m_OnUp ? Vector3.Lerp(low, high, f) : Vector3.Lerp(high, low, f);
    }

    /// <summary>The effect on (unless out already), the fish back at their places, shown and bobbing from the bottom.</summary>
    public void DispSakana()
    {
        var pool = Pool.Get(World, PropPools.Effect);
        if (!pool.IsSpawned(m_EFF_MadoSakanaTransform))
            m_EFF_MadoSakanaTransform = PropPools.Spawn(World, PropPools.Effect, "EFF_MadoSakana", EffectPos, Quaternion.Identity, this);
        Reset(m_MaruObj, m_MaruPosBK, out m_MaruStartPos, out m_MaruEndPos);
        Reset(m_SankakuObj, m_SankakuPosBK, out m_SankakuStartPos, out m_SankakuEndPos);
        Reset(m_ShikakuObj, m_ShikakuPosBK, out m_ShikakuStartPos, out m_ShikakuEndPos);
        ShowFish(true);
        m_Timer = 0;
        m_OnMove = true;
        m_OnUp = true;
    }

    private static void Reset(GameObject? fish, Vector3 bk, out Vector3 low, out Vector3 high)
    {
        fish?.Transform.SetLocalPositionAndRotation(bk, fish.Transform.LocalRotation);
        low = bk;
        high = bk + new Vector3(0, Rise, 0);
    }

    public void SetPosScreen310() => SetDepth(-0.46f, 0.46f);
    public void SetPosScreen311() => SetDepth(0f, null);
    public void SetPosScreen313() => SetDepth(null, 0f);

    /// <summary>The depth for the screen the game is on; elsewhere the fish go.</summary>
    public void EndHelpProc()
    {
        switch (ApplicationController.nowScreenNo)
        {
            case 300: SetDepth(m_MaruPosBK.Z, m_ShikakuPosBK.Z); break;
            case 310: SetPosScreen310(); break;
            case 311: SetPosScreen311(); break;
            case 313: SetPosScreen313(); break;
            default: UnDispSakana(); break;
        }
    }

    /// <summary>Stops, hides, moves the circle and square fish to their depth, then shows them bobbing on from where the timer stands.</summary>
    private void SetDepth(float? maruZ, float? shikakuZ)
    {
        m_OnMove = false;
        ShowFish(false);
        if (maruZ is { } mz) { m_MaruStartPos.Z = mz; m_MaruEndPos.Z = mz; }
        if (shikakuZ is { } sz) { m_ShikakuStartPos.Z = sz; m_ShikakuEndPos.Z = sz; }
        ShowFish(true);
        m_OnMove = true;
    }

    /// <summary>Fish hidden and still; the effect back to its pool if it is still out.</summary>
    public void UnDispSakana()
    {
        ShowFish(false);
        m_OnMove = false;
        PropPools.Return(World, PropPools.Effect, m_EFF_MadoSakanaTransform);
    }

    private void ShowFish(bool on)
    {
        m_MaruObj?.SetActive(on);
        m_SankakuObj?.SetActive(on);
        m_ShikakuObj?.SetActive(on);
    }
}
