/*
 * Slides one or two door panels between their local positions at creation (closed) and set open
 * positions. Awake stores the closed positions, which closing and the room rebuild use later.
 * OpenShoji and CloseHikidashi flip m_OnOpen and tween through Slide, and only an opening slide
 * can send the configured message. The State methods place the panels at once through Pose, with
 * no sound, message or change to m_OnOpen.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Room;

/// <summary>
/// A sliding door of one or two panels; once it has opened it may send one configured message. Its close is named
/// like the drawer's (<see cref="CloseHikidashi"/>), which is what scene data sends it. Never writes the save.
/// </summary>
public sealed class ShojiController : Component
{
    public GameObject? m_Shoji1Obj;
    public GameObject? m_Shoji2Obj;
    public bool m_OnDoubleShoji;
    public Vector3 m_OpenPos1;
    public Vector3 m_OpenPos2;
    public float m_OpenTime = 0.8f;
    public float m_CloseTime = 0.8f;
    public bool m_OnOpenSendMessage;
    public string m_OpenSendMessageTag = "";
    [Message(nameof(m_OpenSendMessageTag), When = nameof(m_OnOpenSendMessage))] public string m_OpenSendMessage = "";
    public bool m_OnOpenEvent;
    [EventNo] public int m_EventNo;

    public Vector3 m_Pos1BK;
    public Vector3 m_Pos2BK;
    public bool m_OnOpen;

    private readonly OwnTweens _tweens = new();

    /// <summary>
    /// The one test for a second panel: it needs both the double flag and an assigned object, so a
    /// double door missing panel 2 still works with panel 1 alone.
    /// </summary>
    private GameObject? Panel2 => m_OnDoubleShoji ? m_Shoji2Obj : null;

    protected override void Awake()
    {
        if (m_Shoji1Obj is null) Log.Error($"{this}: no panel 1 (m_Shoji1Obj)");
        else m_Pos1BK = m_Shoji1Obj.Transform.LocalPosition;
        if (m_OnDoubleShoji)
        {
            if (m_Shoji2Obj is null) Log.Error($"{this}: two panels, but no panel 2 (m_Shoji2Obj)");
            else m_Pos2BK = m_Shoji2Obj.Transform.LocalPosition;
        }
    }

    public void SetInitProc()
    {
        // Killed tweens do not complete, so an opening cut short here does not send its message
        // afterwards.
        _tweens.KillAll();
        m_OnOpen = false;
        switch (Openers.FromEvent(this, m_OnOpenEvent, m_EventNo))
        {
            case InitPose.Open:
                // Posed without a tween, so a door rebuilt as open does not send its message
                // again.
                OpenStateShoji();
                m_OnOpen = true;
                break;
            case InitPose.Closed:
                CloseStateShoji();
                break;
        }
    }

    public void OpenShoji()
    {
        if (m_OnOpen) return;
        // Remembers the request, not the arrival: RestoreStateShoji called halfway through the
        // slide puts the panels fully open.
        m_OnOpen = true;
        SoundProc();
        Slide(m_OpenPos1, m_OpenPos2, m_OpenTime, sendWhenOpen: true);
    }

    public void CloseHikidashi()
    {
        if (!m_OnOpen) return;
        m_OnOpen = false;
        SoundProc();
        Slide(m_Pos1BK, m_Pos2BK, m_CloseTime, sendWhenOpen: false);
    }

    private void Slide(Vector3 pos1, Vector3 pos2, float time, bool sendWhenOpen)
    {
        if (m_Shoji1Obj is null) return;
        var first = m_Shoji1Obj.Transform.DoLocalMove(pos1, time);
        // Hung on panel 1's own tween, so single and double doors share it; panel 2 takes the same
        // time and arrives together with it.
        if (sendWhenOpen && m_OnOpenSendMessage) first.OnComplete(SendOpenMessage);
        if (Panel2 is not { } panel2)
        {
            _tweens.Add(first);
            return;
        }
        _tweens.Add(Tween.Sequence(World).Append(first).Join(panel2.Transform.DoLocalMove(pos2, time)));
    }

    private void SendOpenMessage()
    {
        // The target is looked up when the slide ends, not when it starts, so it has to exist only
        // by then.
        if (World.FindWithTag(m_OpenSendMessageTag) is { } target) target.SendMessage(m_OpenSendMessage);
        else Log.Warning($"{this}: no object tagged \"{m_OpenSendMessageTag}\" for \"{m_OpenSendMessage}\"; nothing sent");
    }

    public void OpenStateShoji() => Pose(m_OpenPos1, m_OpenPos2);

    public void CloseStateShoji() => Pose(m_Pos1BK, m_Pos2BK);

    private void Pose(Vector3 pos1, Vector3 pos2)
    {
        if (m_Shoji1Obj is not null) m_Shoji1Obj.Transform.LocalPosition = pos1;
        if (Panel2 is { } panel2) panel2.Transform.LocalPosition = pos2;
    }

    /// <summary>
    /// Ends a hint view that posed the door: m_OnOpen still holds the state from before it.
    /// </summary>
    public void RestoreStateShoji()
    {
        if (m_OnOpen) OpenStateShoji();
        else CloseStateShoji();
    }

    public void SoundProc() => SendToTag(Openers.AudioTag, "PlayOpenShojiSound");
}
