using Lanternfish.Engine;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;

namespace Lanternfish.Game.Inventory;

/// <summary>
/// What both kinds of cell share: the tap cycle (held, selected, zoomed), the selection frame and the broadcasts of
/// the inventory. Both templates bear the tag "ItemCell". The cell keeps nothing but its item number; selection and
/// zoom live in the item states.
/// </summary>
public abstract class ItemCellBase : Component
{
    public GameObject? m_FrameImageObj;
    [ItemNo] public int m_ItemNo;

    private bool _enabledOnce;

    public abstract void SetItemNo(int itemNo);

    protected override void OnEnable()
    {
        // Only the first time: a selected cell keeps its frame when the bar is hidden and shown again.
        if (_enabledOnce) return;
        _enabledOnce = true;
        m_FrameImageObj?.SetActive(false);
    }

    /// <summary>First tap selects the item, a second tap on the selected item opens its close-up.</summary>
    public void OnItemButton()
    {
        if (ApplicationController.onMoveLock) return;
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        if (!ItemController.IsItemNo(m_ItemNo)) return;
        var states = ApplicationController.itemInfo;
        switch (states[m_ItemNo])
        {
            case Const.ItemInfo.GET_ITEM:
                ItemController.SendToItemCells("UnDispFrameImage");
                foreach (var item in HeldInSlots())
                    if (states[item] == Const.ItemInfo.SELECT_ITEM) states[item] = Const.ItemInfo.GET_ITEM;
                m_FrameImageObj?.SetActive(true);
                states[m_ItemNo] = Const.ItemInfo.SELECT_ITEM;
                ApplicationController.SaveItemInfoProc();
                break;
            case Const.ItemInfo.SELECT_ITEM:
                foreach (var item in HeldInSlots())
                {
                    if (states[item] != Const.ItemInfo.ZOOM_ITEM) continue;
                    states[item] = Const.ItemInfo.GET_ITEM;
                    ApplicationController.SaveItemInfoProc();
                }
                states[m_ItemNo] = Const.ItemInfo.ZOOM_ITEM;
                ApplicationController.SaveItemInfoProc();
                SendToTag(UIController.TagName, "DispZoomItemBoard", new ZoomItemInfo(m_ItemNo, Const.ZoomItemType.ZOOM_ITEM));
                break;
        }
    }

    private static IEnumerable<int> HeldInSlots()
    {
        foreach (var item in ApplicationController.itemTBL)
            if (ItemController.IsItemNo(item)) yield return item;
    }

    public void UnDispFrameImage() => m_FrameImageObj?.SetActive(false);

    /// <summary>From a closing close-up: the frame stays only on the selected item.</summary>
    public void UnDispFrameImageFromZoomBoard()
    {
        if (ItemController.IsItemNo(m_ItemNo) && ApplicationController.itemInfo[m_ItemNo] == Const.ItemInfo.SELECT_ITEM) return;
        m_FrameImageObj?.SetActive(false);
    }

    /// <summary>The cell of the item frees the first slot holding it (stored) and goes, slot or no slot.</summary>
    public void DeleteItem(int itemNo)
    {
        if (m_ItemNo != itemNo) return;
        var slot = Array.IndexOf(ApplicationController.itemTBL, itemNo);
        if (slot >= 0)
        {
            ApplicationController.itemTBL[slot] = ApplicationController.EmptySlot;
            ApplicationController.SaveItemTBLProc(slot);
        }
        Destroy(GameObject);
    }

    public void DeleteItemPointingAtItemNo(int itemNo) => DeleteItem(itemNo);

    /// <summary>Takes the new number only; the picture stays.</summary>
    public void ReplaceItemNo(ChangeItemInfo info)
    {
        if (m_ItemNo == info.beforeItemNo) m_ItemNo = info.afterItemNo;
    }
}

/// <summary>The ordinary cell: the item's picture at its cell size from the item sheet.</summary>
public sealed class ItemCell : ItemCellBase
{
    public const string ItemImageChild = "ItemImage";

    /// <summary>Shown for an item without a picture.</summary>
    public Texture2D? m_EmptyImage;
    public Image? m_ItemImage;

    public override void SetItemNo(int itemNo)
    {
        m_ItemNo = itemNo;
        ShowPicture(Controller()?.GetItemImage(itemNo) ?? m_EmptyImage);
        SetItemSize(itemNo);
    }

    /// <summary>Receiver of "ChangeItemImage": the cell of the before item shows the after item, at the size it had.</summary>
    public void ChangeItemImage(ChangeItemInfo info)
    {
        if (m_ItemNo != info.beforeItemNo) return;
        m_ItemNo = info.afterItemNo;
        ShowPicture(Controller()?.GetItemImage(info.afterItemNo));
    }

    /// <summary>The plain cell has nothing of the waffle to redraw.</summary>
    public void SetWaffleTopping() { }

    private void ShowPicture(Texture2D? picture)
    {
        if (m_ItemImage is null) return;
        m_ItemImage.Sprite = picture;
        // No picture is an empty picture, not a flat patch of colour.
        m_ItemImage.Enabled = picture != null;
    }

    private void SetItemSize(int itemNo)
    {
        if (Transform.Find(ItemImageChild) is not RectTransform image) return;
        if (DataSheets.ItemSize(itemNo) is { } size) image.SizeDelta = new System.Numerics.Vector2(size.sizex, size.sizey);
    }

    private ItemController? Controller()
    {
        var c = FindWithTag(ItemController.TagName)?.GetComponent<ItemController>();
        if (c is null) Log.Error($"{this}: no ItemController for the item pictures");
        return c;
    }
}

/// <summary>The cell of the finished waffle: its base, cream and fruit pictures, read from the game state each time.</summary>
public sealed class ItemWaffleCell : ItemCellBase
{
    public GameObject? m_ShikakuImageObj;
    public GameObject? m_MaruImageObj;
    public GameObject? m_VanillaImageObj;
    public GameObject? m_ChocoImageObj;
    public GameObject? m_WhipImageObj;
    public GameObject? m_IchigoImageObj;
    public GameObject? m_KiwiImageObj;
    public GameObject? m_PineappleImageObj;
    public GameObject? m_BlueberryImageObj;

    public override void SetItemNo(int itemNo)
    {
        m_ItemNo = itemNo;
        SetWaffleTopping();
    }

    /// <summary>Receiver of "SetWaffleTopping": base, cream and fruit redrawn, in this order.</summary>
    public void SetWaffleTopping()
    {
        SetWaffle();
        SetCream();
        SetFruits();
    }

    private void SetWaffle()
    {
        m_ShikakuImageObj?.SetActive(false);
        m_MaruImageObj?.SetActive(false);
        // Any value but the square shows the circular waffle.
        (ApplicationController.waffleType == Const.WaffleType.SHIKAKU ? m_ShikakuImageObj : m_MaruImageObj)?.SetActive(true);
    }

    private void SetCream()
    {
        m_VanillaImageObj?.SetActive(false);
        m_ChocoImageObj?.SetActive(false);
        m_WhipImageObj?.SetActive(false);
        var shown = ApplicationController.waffleCreamType switch
        {
            Const.WaffleCreamType.VANILLA => m_VanillaImageObj,
            Const.WaffleCreamType.CHOCO => m_ChocoImageObj,
            Const.WaffleCreamType.WHIP => m_WhipImageObj,
            _ => null,
        };
        shown?.SetActive(true);
    }

    private void SetFruits()
    {
        m_IchigoImageObj?.SetActive(false);
        m_BlueberryImageObj?.SetActive(false);
        m_PineappleImageObj?.SetActive(false);
        m_KiwiImageObj?.SetActive(false);
        var shown = ApplicationController.waffleFruitsType switch
        {
            Const.WaffleFruitsType.ICHIGO => m_IchigoImageObj,
            Const.WaffleFruitsType.BLUEBERRY => m_BlueberryImageObj,
            Const.WaffleFruitsType.PINEAPPLE => m_PineappleImageObj,
            Const.WaffleFruitsType.KIWI => m_KiwiImageObj,
            _ => null,
        };
        shown?.SetActive(true);
    }

    /// <summary>The waffle never turns into another item; should it, the cell follows the number and keeps its look.</summary>
    public void ChangeItemImage(ChangeItemInfo info) => ReplaceItemNo(info);
}
