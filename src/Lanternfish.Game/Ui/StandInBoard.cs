using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

public enum StandInKind { Notice, ZoomView, HintBoard, AnswerBoard, WatchAds, WatchAdsAnswer, ItemZoomView }

/// <summary>
/// A plain board that keeps the hub's roads whole until the real board of its kind exists: it sends what that
/// board sends when it opens and closes, and destroys itself on close.
/// </summary>
public sealed class StandInBoard : Component
{
    public StandInKind m_Kind;
    /// <summary>Shows the item number of a close-up, when set.</summary>
    public Text? m_Label;
    /// <summary>Shows the item's picture in a close-up, at its close-up size, when set.</summary>
    public Image? m_ItemImage;
    [ItemNo(None = -1)] public int m_ItemNo = -1;
    private bool _closing;

    protected override void Start()
    {
        switch (m_Kind)
        {
            case StandInKind.ZoomView:
            case StandInKind.ItemZoomView:
                SendToTag(UIController.TagName, "UnDispMenuButtonForZoomBoard");
                break;
            case StandInKind.HintBoard:
            case StandInKind.AnswerBoard:
                SendToTag(UIController.TagName, "DispHintUI");
                if (m_Kind == StandInKind.HintBoard) SendToTag("ItemController", "SetActiveItemSlot", false);
                break;
        }
    }

    /// <summary>Receiver of "DispItem" on the generic close-up.</summary>
    public void DispItem(ZoomItemInfo info)
    {
        m_ItemNo = info.itemNo;
        if (m_Label != null) m_Label.Value = $"Item {info.itemNo}";
        if (m_ItemImage is null) return;
        var picture = FindWithTag(ItemController.TagName)?.GetComponent<ItemController>()?.GetItemImage(info.itemNo);
        m_ItemImage.Sprite = picture;
        m_ItemImage.Enabled = picture != null;
        if (DataSheets.ItemSize(info.itemNo) is { } size)
            m_ItemImage.RectTransform.SizeDelta = new Vector2(size.zoomsizex, size.zoomsizey);
    }

    /// <summary>Receiver of "CloseProc" (the hub closes an open hint board before the answer board).</summary>
    public void CloseProc() => Close();

    public void OnCloseButton()
    {
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        Close();
    }

    public void OnOKButton()
    {
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        var debug = World.IsDevelopmentBuild || ApplicationController.onDebugMode;
        if (m_Kind == StandInKind.WatchAds)
        {
            if (debug) SendToTag(UIController.TagName, "DispHintBoard");
            else SendToTag("AdController", "ShowMovieAds");
        }
        else if (m_Kind == StandInKind.WatchAdsAnswer)
        {
            if (debug) SendToTag(UIController.TagName, "DispAnswerBoard");
            else SendToTag("AdController", "ShowMovieAdsForAnswer");
        }
        Close();
    }

    private void Close()
    {
        if (_closing) return;
        _closing = true;
        switch (m_Kind)
        {
            case StandInKind.ZoomView:
                SendToTag(UIController.TagName, "DispMenuButtonForZoomBoard");
                break;
            case StandInKind.ItemZoomView:
                // As an item close-up closes: the zoomed item is held again and only a selected cell keeps its frame.
                var zoomed = Array.IndexOf(ApplicationController.itemInfo, Const.ItemInfo.ZOOM_ITEM);
                if (zoomed >= 0)
                {
                    ApplicationController.itemInfo[zoomed] = Const.ItemInfo.GET_ITEM;
                    ApplicationController.SaveItemInfoProc();
                }
                ItemController.SendToItemCells("UnDispFrameImageFromZoomBoard");
                SendToTag(UIController.TagName, "DispMenuButtonForZoomBoard");
                break;
            case StandInKind.HintBoard:
                SendToTag(UIController.TagName, "UnDispHintUI");
                SendToTag("ItemController", "SetActiveItemSlot", true);
                break;
            case StandInKind.AnswerBoard:
                SendToTag(UIController.TagName, "UnDispHintUI");
                break;
        }
        Destroy(GameObject);
    }
}
