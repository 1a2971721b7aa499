using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Screens;

/// <summary>
/// A tap area that sends one configured message, usually a room command. It ignores the input lock and guards
/// against repeated taps: for an interval, or for the rest of the screen visit.
/// </summary>
public sealed class SendMessageButton : Component
{
    public bool m_OnRoomController;
    public string m_SendTag = "";
    [Message(nameof(m_SendTag), ToRoomWhen = nameof(m_OnRoomController))] public string m_SendMessage = "";
    public float m_IntervalTime;
    public bool m_OnNoSendEvent;
    [EventNo] public int m_NoSendEventNo;
    public bool m_OnOneSend;
    public bool m_OnSendTriggerEvent;
    [EventNo] public int m_SendTriggerEventNo;

    /// <summary>Busy: further taps are ignored.</summary>
    public bool m_OnButton;

    public void OnSendMessageButton()
    {
        if (m_OnNoSendEvent && ScreenRules.Flag(ApplicationController.eventInfo, m_NoSendEventNo)) return;
        if (m_OnSendTriggerEvent && !ScreenRules.Flag(ApplicationController.eventInfo, m_SendTriggerEventNo)) return;
        if (m_OnButton) return;

        m_OnButton = true;
        SendToTag(m_OnRoomController ? "RoomController" : m_SendTag, m_SendMessage);
        if (m_OnOneSend) return;
        if (m_IntervalTime > 0) StartCoroutine(WaitInterval());
        else m_OnButton = false;
    }

    private IEnumerator WaitInterval()
    {
        yield return new WaitForSeconds(m_IntervalTime);
        m_OnButton = false;
    }
}
