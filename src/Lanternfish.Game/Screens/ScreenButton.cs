/*
 * Turns a tap on an image into a change of screen. On waking, the component tints the image and
 * works out from the event flags whether it takes taps. A tap then has to pass the lock, event and
 * item checks in OnScreenButton, which may send one message and ends by sending the number from
 * Target to the screen container. Flags and item states are read from ApplicationController at
 * each tap, so the same button can lead elsewhere later in one visit.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Screens;

/// <summary>
/// An invisible tap area that moves to another screen, choosing the target by event flags and the selected
/// item, and may send one message first.
/// </summary>
public sealed class ScreenButton : Component
{
    public const string TagName = "ScreenButton";
    /// <summary>Tint of the tap areas while the developer overlay shows them.</summary>
    public static readonly Color ShownAreaColor = new(1f, 1f, 1f, 150f / 255f);
    public static readonly Color HiddenAreaColor = new(1f, 1f, 1f, 0f);

    [ScreenNo] public int m_ScreenNo;
    /// <summary>
    /// Each switch guards the numbers declared under it: while it is off they are not read, so a
    /// number out of range throws only once its switch is on.
    /// </summary>
    public bool m_OnChangeScreenForEvent;
    [EventNo] public int m_ChangeScreenEventNo;
    [ScreenNo] public int m_ChangeScreenNo;
    public bool m_OnChangeScreenForEvent2;
    [EventNo] public int m_ChangeScreenEventNo2;
    [ScreenNo] public int m_ChangeScreenNo2;
    public bool m_OnChangeScreenForEvent3;
    [EventNo] public int m_ChangeScreenEventNo3;
    [ScreenNo] public int m_ChangeScreenNo3;
    /// <summary>
    /// Unlike the rules above, which pick another target, this one drops the tap while its event is
    /// set.
    /// </summary>
    public bool m_OnNoMoveScreenForEvent;
    [EventNo] public int m_NoMoveEventNo;
    public bool m_OnChangeScreenForItem;
    [ItemNo] public int m_ItemNo;
    [ScreenNo] public int m_UseItemScreenNo;
    /// <summary>
    /// A condition for moving at all, whereas m_ItemNo only picks a different target.
    /// </summary>
    public bool m_OnUseItem;
    [ItemNo] public int m_UseItemNo;
    public bool m_OnEndEvent;
    [EventNo] public int m_EndEventNo;
    public bool m_OnEnableEvent;
    [EventNo] public int m_EnableEventNo;
    public bool m_OnDisableEvent;
    [EventNo] public int m_DisableEventNo;
    public bool m_OnEnableMultiEvent;
    [EventNo] public int m_EnableMultiEventFromNo;
    [EventNo] public int m_EnableMultiEventToNo;
    public bool m_OnSendMessage;
    public string m_SendTag = "";
    [Message(nameof(m_SendTag), When = nameof(m_OnSendMessage))] public string m_SendMessage = "";

    /// <summary>Colour and tappability are decided once per screen visit, when the screen is created.</summary>
    protected override void Awake()
    {
        SetDispButtonArea();
        if (GetComponent<Image>() is not { } area) return;
        if (m_OnEnableEvent) area.RaycastTarget = Flag(m_EnableEventNo);
        if (m_OnDisableEvent) area.RaycastTarget = !Flag(m_DisableEventNo);
        // Each enabled rule overwrites the result before it, so this one decides when several are
        // on. With from 10 and to 20, the area takes taps only while 10 is set and 20 is not.
        if (m_OnEnableMultiEvent) area.RaycastTarget = Flag(m_EnableMultiEventFromNo) && !Flag(m_EnableMultiEventToNo);
    }

    /// <summary>
    /// DispButtonAreaButton calls this through its name as a string, so a rename must be made there
    /// too.
    /// </summary>
    public void SetDispButtonArea()
    {
        if (GetComponent<Image>() is { } area)
            area.Color = ApplicationController.m_OnDispButtonArea ? ShownAreaColor : HiddenAreaColor;
    }

    public void OnScreenButton()
    {
        // The container's OnScreenButton does not test the lock itself, so it is tested here,
        // before anything is sent.
        if (ApplicationController.onMoveLock) return;
        if (m_OnNoMoveScreenForEvent && Flag(m_NoMoveEventNo)) return;
        if (m_OnUseItem && !Selected(m_UseItemNo)) return;
        if (m_OnEndEvent && !Flag(m_EndEventNo)) return;

        if (m_OnSendMessage) SendToTag(m_SendTag, m_SendMessage);
        // Target runs after the message has been sent, so a flag changed by then counts in the
        // choice.
        SendToTag(PanelWall.TagName, "OnScreenButton", Target());
    }

    /// <summary>First match wins: rule 3, rule 2, rule 1, the item rule, the normal target.</summary>
    public int Target()
    {
        if (m_OnChangeScreenForEvent3 && Flag(m_ChangeScreenEventNo3)) return m_ChangeScreenNo3;
        if (m_OnChangeScreenForEvent2 && Flag(m_ChangeScreenEventNo2)) return m_ChangeScreenNo2;
        if (m_OnChangeScreenForEvent && Flag(m_ChangeScreenEventNo)) return m_ChangeScreenNo;
        if (m_OnChangeScreenForItem && Selected(m_ItemNo)) return m_UseItemScreenNo;
        return m_ScreenNo;
    }

    private static bool Flag(int eventNo) => ScreenRules.Flag(ApplicationController.eventInfo, eventNo);

    private static bool Selected(int itemNo)
    {
        var items = ApplicationController.itemInfo;
        // The cast turns a negative number into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)itemNo >= (uint)items.Length)
            throw new ArgumentOutOfRangeException(nameof(itemNo), itemNo, $"item numbers lie in 0 to {items.Length - 1}");
        return items[itemNo] == Const.ItemInfo.SELECT_ITEM;
    }
}
