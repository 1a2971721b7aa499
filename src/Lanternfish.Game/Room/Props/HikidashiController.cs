using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Room;

/// <summary>
/// A drawer (or a lid that lifts off like one): slides its own object along one local axis between the pose it was
/// created in (closed) and the open coordinate. The room rebuild poses it from its event flag; hint views pose it
/// without touching the remembered state. Never writes the save.
/// </summary>
public sealed class HikidashiController : Component
{
    public enum m_OpenDirection { x = 0, y = 1, z = 2 }

    public m_OpenDirection Type;
    /// <summary>The open value of the chosen local coordinate (a coordinate, not a distance).</summary>
    public float m_MovePos;
    public float m_OpenTime = 0.8f;
    public float m_CloseTime = 0.8f;
    public bool m_OnOpenEvent;
    [EventNo] public int m_EventNo;

    public Vector3 m_OpenPos;
    public Vector3 m_PosBK;
    /// <summary>The remembered state: open or closed, flipped at the request, not at the tween's end.</summary>
    public bool m_OnOpen;

    private readonly OwnTweens _tweens = new();

    protected override void Awake()
    {
        m_PosBK = Transform.LocalPosition;
        m_OpenPos = m_PosBK;
        switch (Type)
        {
            case m_OpenDirection.x: m_OpenPos.X = m_MovePos; break;
            case m_OpenDirection.y: m_OpenPos.Y = m_MovePos; break;
            default: m_OpenPos.Z = m_MovePos; break;
        }
    }

    /// <summary>Room rebuild: stops its own tweens, then takes the pose its event flag says and remembers it.</summary>
    public void SetInitProc()
    {
        _tweens.KillAll();
        m_OnOpen = false;
        switch (Openers.FromEvent(this, m_OnOpenEvent, m_EventNo))
        {
            case InitPose.Open:
                Transform.LocalPosition = m_OpenPos;
                m_OnOpen = true;
                break;
            case InitPose.Closed:
                Transform.LocalPosition = m_PosBK;
                break;
        }
    }

    public void OpenHikidashi()
    {
        if (m_OnOpen) return;
        m_OnOpen = true;
        SoundProc();
        _tweens.Add(Transform.DoLocalMove(m_OpenPos, m_OpenTime));
    }

    public void CloseHikidashi()
    {
        if (!m_OnOpen) return;
        m_OnOpen = false;
        SoundProc();
        _tweens.Add(Transform.DoLocalMove(m_PosBK, m_CloseTime));
    }

    public void OpenStateHikidashi() => Transform.LocalPosition = m_OpenPos;

    public void CloseStateHikidashi() => Transform.LocalPosition = m_PosBK;

    public void RestoreStateHikidashi()
    {
        if (m_OnOpen) OpenStateHikidashi();
        else CloseStateHikidashi();
    }

    public void SoundProc() => SendToTag(Openers.AudioTag, "PlayOpenHikidashiSound");
}
