using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;

namespace Lanternfish.Game.Inventory;

/// <summary>
/// What the item hotspots share: an invisible tap area (their own image, tinted by the developer overlay like a screen
/// button), event and item tests, and the delayed screen change that ends when the hotspot's screen goes.
/// </summary>
public abstract class ItemHotspot : Component
{
    protected override void Awake() => SetDispButtonArea();

    /// <summary>Receiver of "SetDispButtonArea" (the developer tap-area overlay).</summary>
    public void SetDispButtonArea()
    {
        if (GetComponent<Image>() is { } area)
            area.Color = ApplicationController.m_OnDispButtonArea ? ScreenButton.ShownAreaColor : ScreenButton.HiddenAreaColor;
    }

    protected static bool Flag(int eventNo) => ScreenRules.Flag(ApplicationController.eventInfo, eventNo);

    protected static int State(int itemNo)
    {
        if (!ItemController.IsItemNo(itemNo))
            throw new ArgumentOutOfRangeException(nameof(itemNo), itemNo, $"item numbers lie in 0 to {ItemController.ItemSpriteCount - 1}");
        return ApplicationController.itemInfo[itemNo];
    }

    protected static bool Selected(int itemNo) => State(itemNo) == Const.ItemInfo.SELECT_ITEM;

    protected void Sound(string request) => SendToTag("AudioMixerController", request);

    protected void Screen(int screenNo) => SendToTag(PanelWall.TagName, "OnScreenButton", screenNo);

    /// <summary>Changes screen after the delay, unless the hotspot is hidden or destroyed first.</summary>
    protected void MoveScreenLater(float delay, int screenNo) => StartCoroutine(MoveScreen(delay, screenNo));

    private IEnumerator MoveScreen(float delay, int screenNo)
    {
        yield return new WaitForSeconds(delay);
        Screen(screenNo);
    }

    /// <summary>Whether the hotspot's image takes taps.</summary>
    protected void SetTaps(bool on)
    {
        if (GetComponent<Image>() is { } area) area.RaycastTarget = on;
        else Log.Error($"{this}: no tap area (Image)");
    }
}

/// <summary>The pick-up hotspot: puts its item into the inventory, then may store an event, spend the item it needed,
/// send a message and change screen.</summary>
public sealed class GetItemButton : ItemHotspot
{
    [ItemNo] public int m_ItemNo;
    public bool m_OnEvent;
    [EventNo] public int m_EventNo;
    public bool m_OnUseItem;
    [ItemNo] public int m_UseItemNo;
    public bool m_OnDeleteUseItem;
    public bool m_OnEndEvent;
    [EventNo] public int m_EndEventNo;
    public bool m_OnNotGetEvent;
    [EventNo] public int m_NotGetEventNo;
    public bool m_OnSendMessage;
    public string m_SendMessageTag = "";
    [Message(nameof(m_SendMessageTag), When = nameof(m_OnSendMessage))] public string m_SendMessage = "";
    public bool m_OnMoveScreen;
    [ScreenNo] public int m_MoveScreenNo;
    public float m_MoveScreenDelayTime;
    public bool m_OnDisableRaycast;
    [EventNo] public int m_DisableEventNo;
    public bool m_OnDelayEnable;
    public float m_OnDelayEnableTime;
    public bool m_OnEnableEvent;
    [EventNo] public int m_EnableEventNo;

    /// <summary>Creation: whether the hotspot takes taps on this visit, from the events as they stand.</summary>
    protected override void Awake()
    {
        base.Awake();
        DisableIfDone();
        if (m_OnDelayEnable)
        {
            SetTaps(false);
            if (!(m_OnDisableRaycast && Flag(m_DisableEventNo))) StartCoroutine(DelayEnable());
        }
        if (m_OnEnableEvent) SetTaps(Flag(m_EnableEventNo));
    }

    private void DisableIfDone()
    {
        if (m_OnDisableRaycast && Flag(m_DisableEventNo)) SetTaps(false);
    }

    private IEnumerator DelayEnable()
    {
        yield return new WaitForSeconds(m_OnDelayEnableTime);
        SetTaps(true);
    }

    public void OnGetItemButton()
    {
        if (ApplicationController.onMoveLock) return;
        if (State(m_ItemNo) != Const.ItemInfo.NO_ITEM) return;
        if (m_OnUseItem && !Selected(m_UseItemNo)) return;
        if (m_OnEndEvent && !Flag(m_EndEventNo)) return;
        if (m_OnNotGetEvent && Flag(m_NotGetEventNo)) return;
        // A full bar: the item stays in the room, nothing is stored.
        if (!ItemController.HasFreeSlots(1))
        {
            Sound("PlayLockKeySound");
            return;
        }

        SendToTag(ItemController.TagName, "GetItem", m_ItemNo);
        if (m_OnEvent) ApplicationController.SaveEventInfoProc(m_EventNo);
        if (m_OnUseItem && m_OnDeleteUseItem) SendToTag(ItemController.TagName, "DeleteItem", m_UseItemNo);
        DisableIfDone();
        if (m_OnSendMessage) SendToTag(m_SendMessageTag, m_SendMessage);
        if (m_OnMoveScreen) MoveScreenLater(m_MoveScreenDelayTime, m_MoveScreenNo);
    }
}

/// <summary>The set-item hotspot: places the selected item in the room once per event; the room then shows it.</summary>
public sealed class SetItemButton : ItemHotspot
{
    [ItemNo] public int m_ItemNo;
    [EventNo] public int m_EventNo;
    /// <summary>Change the item instead of spending it. Nothing can make that change, so scene data must not set it.</summary>
    public bool m_ChangeItem;
    [ItemNo] public int m_ChangeItemNo;
    public bool m_OnPlaySound;
    [Message(Tag = "AudioMixerController", When = nameof(m_OnPlaySound))] public string m_PlaySoundName = "";
    public bool m_OnMoveScreen;
    [ScreenNo] public int m_MoveScreenNo;
    public float m_DelayTime;
    public bool m_OnCinema;

    public void OnSetItemButton()
    {
        if (m_EventNo == 0 || Flag(m_EventNo)) return;
        if (!Selected(m_ItemNo)) return;

        // Nothing can change an item outside a close-up (the content check refuses such a hotspot): the item is kept.
        if (m_ChangeItem) Log.Error($"{this}: m_ChangeItem is set, but nothing changes item {m_ItemNo} into {m_ChangeItemNo} here; the item is kept");
        else SendToTag(ItemController.TagName, "DeleteItem", m_ItemNo);
        ApplicationController.SaveEventInfoProc(m_EventNo);
        if (m_OnPlaySound) Sound(m_PlaySoundName);
        SendToTag(RoomTag, "DispSetItemObj", m_EventNo);
        if (!m_OnMoveScreen) return;
        if (m_OnCinema) SendToTag(UIController.TagName, "StartCinema");
        // The lock stays set until the next screen's arrival clears it.
        SendToTag(PanelWall.TagName, "UnDispMoveButton");
        if (m_DelayTime > 0) MoveScreenLater(m_DelayTime, m_MoveScreenNo);
        else Screen(m_MoveScreenNo);
    }

    private const string RoomTag = "RoomController";
}

/// <summary>The use-item hotspot: acts on the selected item (spends it unless told not to); without it, a lock sound if set.</summary>
public sealed class UseItemButton : ItemHotspot
{
    [ItemNo] public int m_ItemNo;
    public bool m_OnDeleteItem = true;
    public bool m_OnEvent;
    [EventNo] public int m_EventNo;
    public bool m_OnSendMessage;
    public string m_SendMessageTag = "";
    [Message(nameof(m_SendMessageTag), When = nameof(m_OnSendMessage))] public string m_SendMessage = "";
    public bool m_OnMoveScreen;
    [ScreenNo] public int m_MoveScreenNo;
    public float m_MoveScreenDelayTime;
    public bool m_OnUseItemSound;
    [Message(Tag = "AudioMixerController", When = nameof(m_OnUseItemSound))] public string m_UseItemSoundName = "";
    public bool m_OnLockSound;
    [Message(Tag = "AudioMixerController", When = nameof(m_OnLockSound))] public string m_SoundName = "PlayLockKeySound";

    public void OnUseItemButton()
    {
        if (!Selected(m_ItemNo))
        {
            if (m_OnLockSound) Sound(m_SoundName);
            return;
        }
        if (m_OnUseItemSound) Sound(m_UseItemSoundName);
        if (m_OnDeleteItem) SendToTag(ItemController.TagName, "DeleteItem", m_ItemNo);
        if (m_OnEvent) ApplicationController.SaveEventInfoProc(m_EventNo);
        if (m_OnSendMessage) SendToTag(m_SendMessageTag, m_SendMessage);
        if (m_OnMoveScreen) MoveScreenLater(m_MoveScreenDelayTime, m_MoveScreenNo);
    }
}

/// <summary>The key hotspot: with its key selected, unlocks (event stored, key spent) and plays its cinema on the unlock screen.</summary>
public sealed class UseKeyButton : ItemHotspot
{
    [ItemNo] public int m_ItemKeyNo;
    [EventNo] public int m_UnlockEventNo;
    [ScreenNo] public int m_UnlockScreenNo;
    public bool m_OnSound = true;
    public bool m_OnSendMessage;
    public string m_SendTag = "";
    [Message(nameof(m_SendTag), When = nameof(m_OnSendMessage))] public string m_SendMessage = "";

    public void OnUseKeyButton()
    {
        if (!Selected(m_ItemKeyNo))
        {
            Sound("PlayLockKeySound");
            return;
        }
        if (m_OnSound) Sound("PlayUnlockKeySound");
        ApplicationController.SaveEventInfoProc(m_UnlockEventNo);
        SendToTag(ItemController.TagName, "DeleteItem", m_ItemKeyNo);
        if (m_OnSendMessage) SendToTag(m_SendTag, m_SendMessage);
        SendToTag(UIController.TagName, "StartCinema");
        Screen(m_UnlockScreenNo);
    }
}

/// <summary>A marker scene data may place; nothing looks for it.</summary>
public sealed class UseItemSample : Component
{
}
