/*
 * Poses the entrance robot from event 2, which is only read here, and slides it aside on request,
 * with at most one slide held in _move. InitCharacter and StopRobo both rely on the position Awake
 * stored.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Room;

/// <summary>The entrance robot: it steps aside (event 2) and opens the way to the café.</summary>
public sealed class CharaRobo : Component
{
    public const float AsideX = -4.4f;

    internal System.Numerics.Vector3 m_PosBK;
    internal Animator? m_Animator;
    private Tween? _move;

    protected override void Awake()
    {
        m_PosBK = Transform.LocalPosition;
        m_Animator = GetComponent<Animator>();
    }

    public void InitCharacter()
    {
        _move?.Kill();
        _move = null;
        m_Animator?.SetBool("idle", true);
        // Only X differs when aside; Y and Z stay as Awake found them.
        Transform.LocalPosition = ApplicationController.eventInfo[2] ? m_PosBK with { X = AsideX } : m_PosBK;
    }

    /// <summary>A second's pause, three seconds aside, then on to screen 600.</summary>
    public void MoveRobo()
    {
        m_Animator?.SetBool("idle", true);
        SendToTag("AudioMixerController", "PlayRoboIdoSound");
        _move?.Kill();
        // The slide ends 1 + 3 = 4 s after the call, and only then is screen 600 requested.
        _move = Transform.DoLocalMoveX(AsideX, 3f).SetDelay(1f).OnComplete(() =>
        {
            _move = null;
            SendToTag("PanelWall", "OnScreenButton", 600);
        });
    }

    public void StopRobo()
    {
        _move?.Kill();
        _move = null;
        m_Animator?.SetBool("idle", false);
        // Back to the starting place even if event 2 is set, unlike InitCharacter.
        Transform.LocalPosition = m_PosBK;
    }

    public void IdleRobo() => m_Animator?.SetBool("idle", true);
}
