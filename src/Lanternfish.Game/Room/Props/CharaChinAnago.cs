using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Room;

/// <summary>
/// A garden eel of the entrance tank (four in the room). Once the eels have hidden (event 3) each stands at the height
/// its riddle digit gives, so their heights spell the eel riddle's order.
/// </summary>
public sealed class CharaChinAnago : Component
{
    public const float HiddenHeight = 0.268f;

    /// <summary>The eel's number 0 to 3 (scene data): which digit of the riddle order it shows.</summary>
    public int m_ChinAnagoNo;
    internal readonly float[] m_ChinAnagoTakasa = { 0.32f, 0.524f, 0.679f, 0.861f };
    internal Vector3 m_PosBK;
    internal Animator? m_Animator;
    // The retreat, kept so that the room rebuild can stop it.
    private Sequence? _hikkomu;

    protected override void Awake()
    {
        m_PosBK = Transform.LocalPosition;
        m_Animator = GetComponent<Animator>();
    }

    /// <summary>The riddle height of this eel: its digit of the garden-eel order picks the entry.</summary>
    internal float RiddleHeight()
    {
        var digit = ApplicationController.nazoChinAnago[Math.Clamp(m_ChinAnagoNo, 0, 3)];
        return m_ChinAnagoTakasa[Math.Clamp(digit, 0, 3)];
    }

    /// <summary>Pose from event 3; a retreat under way stops where it is and is forgotten.</summary>
    public void InitCharacter()
    {
        _hikkomu?.Kill();
        _hikkomu = null;
        m_Animator?.Play("idle");
        Transform.LocalPosition = ApplicationController.eventInfo[3] ? m_PosBK with { Y = RiddleHeight() } : m_PosBK;
    }

    /// <summary>The eels hide: straight down into the sand in 0.5 s, and from 2 s up to the riddle height in 2 s.</summary>
    public void Hikkomu()
    {
        m_Animator?.SetTrigger("massugu");
        _hikkomu?.Kill();
        var seq = Tween.Sequence(World);
        seq.Append(Transform.DoLocalMoveY(HiddenHeight, 0.5f));
        seq.Join(Transform.DoLocalMoveY(RiddleHeight(), 2f).SetDelay(2f).OnComplete(() =>
        {
            _hikkomu = null;
            m_Animator?.SetTrigger("idle");
            // The command that hid the eels started cinema mode; the first eel ends it.
            if (m_ChinAnagoNo == 0) SendToTag("UIController", "EndCinema");
        }));
        seq.SetTarget(GameObject);
        _hikkomu = seq;
    }
}
