using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;

namespace Lanternfish.Game.Inventory;

/// <summary>
/// The close-up of an item's picture, the same whether the item was just got or opened from the bar. Tapping the
/// pufferfish box opens it: the four figures join the bar and the box's cell shows the open box in its place.
/// </summary>
public sealed class ZoomItemBoard : ZoomBoard
{
    /// <summary>The box opened.</summary>
    public const int OpenBoxEvent = 12;

    public Image? m_ItemImage;
    [ItemNo(None = -1)] public int m_ItemNo = -1;

    /// <summary>From the hub, right after the board is made and before its first frame.</summary>
    public void DispItem(ZoomItemInfo info)
    {
        m_ItemNo = info.itemNo;
        SetPicture(info.itemNo);
        // The picture takes the item's close-up size.
        if (Transform.Find("ItemImage") is RectTransform rt && DataSheets.ItemSize(info.itemNo) is { } size)
            rt.SizeDelta = new Vector2(size.zoomsizex, size.zoomsizey);
    }

    private void SetPicture(int itemNo)
    {
        if (m_ItemImage is null) return;
        var picture = FindWithTag(ItemController.TagName)?.GetComponent<ItemController>()?.GetItemImage(itemNo);
        m_ItemImage.Sprite = picture;
        // An item without a picture shows an empty one.
        m_ItemImage.Enabled = picture != null;
    }

    public void OnItemButton()
    {
        if (m_ItemNo != Const.Item.PUKUPUKU_BOX) return;
        // The four figures need four free slots, asked before anything changes: the box stays shut until there is room.
        if (!ItemController.HasFreeSlots(PukuPukuCount))
        {
            SendToTag(ZoomNames.AudioTag, "PlayLockKeySound");
            return;
        }
        OpenPukuPukuBox();
    }

    private const int PukuPukuCount = 4;

    private void OpenPukuPukuBox()
    {
        ApplicationController.SaveEventInfoProc(OpenBoxEvent);
        SendToTag(ZoomNames.AudioTag, "PlayGetItemSound");
        m_ItemNo = Const.Item.PUKUPUKU_BOX_OPEN;
        ApplicationController.itemInfo[Const.Item.PUKUPUKU_BOX] = Const.ItemInfo.DELETE_ITEM;
        ApplicationController.itemInfo[Const.Item.PUKUPUKU_BOX_OPEN] = Const.ItemInfo.ZOOM_ITEM;
        SendToTag(ZoomNames.ItemTag, "GetPukuPuku");
        ApplicationController.SaveItemInfoProc();
        // The open box with the figures still in it, at the closed box's size.
        SetPicture(Const.Item.PUKUPUKU_BOX_OPEN_ARI);
        ItemController.ChangeItemSlot(new ChangeItemInfo(Const.Item.PUKUPUKU_BOX, Const.Item.PUKUPUKU_BOX_OPEN));
    }

    /// <summary>Turns the item on show into another; no code sends it.</summary>
    public void ChangeItemProc(ChangeItemInfo info)
    {
        if (!ItemController.IsItemNo(info.beforeItemNo) || !ItemController.IsItemNo(info.afterItemNo))
        {
            Log.Error($"{this}: item change {info.beforeItemNo} to {info.afterItemNo}: not item numbers");
            return;
        }
        m_ItemNo = info.afterItemNo;
        ApplicationController.itemInfo[info.beforeItemNo] = Const.ItemInfo.DELETE_ITEM;
        ApplicationController.itemInfo[info.afterItemNo] = Const.ItemInfo.ZOOM_ITEM;
        ApplicationController.SaveItemInfoProc();
        SetPicture(info.afterItemNo);
        ItemController.ChangeItemSlot(info);
    }

    protected override void Close()
    {
        ZoomItems.CloseItemView();
        DestroyView();
    }
}
