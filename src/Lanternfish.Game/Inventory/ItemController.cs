using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Game.Inventory;

/// <summary>
/// The inventory's single owner, on the object tagged "ItemController": item states and the 20 slots of the bar
/// (kept in the game state), the bar's cells and its scroll arrows. Everything else changes the inventory by
/// messages; the item states are read directly from the game state.
/// </summary>
/// <remarks>
/// Senders that give items ("GetItem", "GetAgainItem", "GetPukuPuku") ask <see cref="HasFreeSlots"/> first and, with
/// too few free slots, do nothing but send "PlayLockKeySound": an item that finds no slot would be held without a
/// cell, out of reach for good. The controller refuses such a gift itself too, with an error line, as a last defence.
/// </remarks>
public sealed class ItemController : Component
{
    public const string TagName = "ItemController";
    public const string CellTag = "ItemCell";
    /// <summary>Entries of the item picture table: every table indexed by item number has 40.</summary>
    public const int ItemSpriteCount = ApplicationController.ItemInfoCount;
    /// <summary>Held items from which the arrows show: 3:4-class screens fit 8 cells, the others 6.</summary>
    public const int ArrowCount34 = 9;
    public const int ArrowCount = 7;

    public static readonly Vector2 ScrollViewSize34 = new(800, 100);
    public static readonly Vector2 ScrollViewSize = new(600, 100);
    public static readonly Vector2 ScrollViewSizeWithArrows = new(580, 100);
    public const float ArrowX34 = 410;
    public const float ArrowX = 305;

    /// <summary>The whole bar, shown and hidden as one.</summary>
    public GameObject? m_GrpItemSlotObj;
    /// <summary>The two scroll arrows, children "Robj" and "Lobj".</summary>
    public GameObject? m_ArrowObj;
    public Template? m_ItemCellTemplate;
    /// <summary>The cell of the finished waffle, for <see cref="Const.Item.WAFFLE"/> only.</summary>
    public Template? m_ItemWaffleCellTemplate;
    /// <summary>The scroll view's content: the cells are its children, in bar order.</summary>
    public GameObject? m_ItemCellContentObj;
    public RectTransform? m_ItemScrollViewRT;
    /// <summary>The item pictures by item number; an empty entry shows the cell's empty picture.</summary>
    public Texture2D?[] m_ItemSprite = new Texture2D?[ItemSpriteCount];
    /// <summary>Plays the pick-up sound; the controller's own source, found when it is created.</summary>
    public AudioSource? m_AudioSource;

    private static int[] Slots => ApplicationController.itemTBL;
    private static int[] States => ApplicationController.itemInfo;

    protected override void Awake()
    {
        m_AudioSource ??= GetComponent<AudioSource>();
        if (m_ItemSprite.Length != ItemSpriteCount)
            Log.Error($"{this}: m_ItemSprite holds {m_ItemSprite.Length} pictures, not {ItemSpriteCount}; the missing ones show as empty");
        m_GrpItemSlotObj?.SetActive(true);
    }

    // ---- the full-bar question ----------------------------------------------------------------------

    /// <summary>Slots holding no item. Holes between items count: the next append closes them up.</summary>
    public static int FreeSlotCount()
    {
        var free = 0;
        foreach (var s in Slots) if (s == ApplicationController.EmptySlot) free++;
        return free;
    }

    /// <summary>
    /// True when <paramref name="count"/> items can still be appended to the bar. Every sender of "GetItem",
    /// "GetAgainItem" or "GetPukuPuku" asks this before its first side effect; on false it changes nothing, leaves
    /// the item where it is and sends "PlayLockKeySound" to the object tagged "AudioMixerController".
    /// </summary>
    public static bool HasFreeSlots(int count) => FreeSlotCount() >= count;

    /// <summary>An item number of the tables (0 to 39).</summary>
    public static bool IsItemNo(int itemNo) => (uint)itemNo < ItemSpriteCount;

    // ---- getting, putting and deleting -----------------------------------------------------------------

    /// <summary>Receiver of "GetItem": pick-up sound, the room's object hidden, the item held and appended, its close-up.</summary>
    public void GetItem(int itemNo)
    {
        if (!CheckItem(itemNo, "GetItem") || !CheckRoom(itemNo, 1, "GetItem")) return;
        if (m_AudioSource is null) Log.Error($"{this}: no audio source for the pick-up sound");
        else m_AudioSource.Play();
        SendToTag("RoomController", "UnDispGetItemObj", itemNo);
        GetItemProc(itemNo);
        SendToTag(UIController.TagName, "DispZoomItemBoard", new ZoomItemInfo(itemNo, Const.ZoomItemType.GET_ITEM));
    }

    /// <summary>Receiver of "GetAgainItem": a placed item held and appended again, silently.</summary>
    public void GetAgainItem(int itemNo)
    {
        if (!CheckItem(itemNo, "GetAgainItem") || !CheckRoom(itemNo, 1, "GetAgainItem")) return;
        GetItemProc(itemNo);
    }

    public void PutItem(int itemNo) => RemoveItem(itemNo, Const.ItemInfo.PUT_ITEM, "PutItem");

    public void DeleteItem(int itemNo) => RemoveItem(itemNo, Const.ItemInfo.DELETE_ITEM, "DeleteItem");

    /// <summary>Receiver of "GetPukuPuku": the four pufferfish figures held and appended, with one store of the states.</summary>
    public void GetPukuPuku()
    {
        if (!CheckRoom(Const.Item.PUKUPUKU1, PukuPuku.Length, "GetPukuPuku")) return;
        foreach (var n in PukuPuku) States[n] = Const.ItemInfo.GET_ITEM;
        ApplicationController.SaveItemInfoProc();
        foreach (var n in PukuPuku) SetItemTBL(n);
        SetDispArrow();
    }

    private static readonly int[] PukuPuku =
        [Const.Item.PUKUPUKU1, Const.Item.PUKUPUKU2, Const.Item.PUKUPUKU3, Const.Item.PUKUPUKU4];

    private void GetItemProc(int itemNo)
    {
        States[itemNo] = Const.ItemInfo.GET_ITEM;
        ApplicationController.SaveItemInfoProc();
        SetItemTBL(itemNo);
        SetDispArrow();
    }

    /// <summary>Closes the table up (items to the front in their order, empty slots behind) and appends the item.</summary>
    private void SetItemTBL(int itemNo)
    {
        var slots = Slots;
        var to = 0;
        for (int k = 0; k < slots.Length; k++)
            if (slots[k] != ApplicationController.EmptySlot) slots[to++] = slots[k];
        for (int k = to; k < slots.Length; k++) slots[k] = ApplicationController.EmptySlot;
        if (to == slots.Length)
        {
            Log.Error($"{this}: the bar is full; item {itemNo} gets no slot");
            return;
        }
        slots[to] = itemNo;
        SetItemField(to);
    }

    private void SetItemField(int slot)
    {
        MakeCell(Slots[slot]);
        SaveItemField();
    }

    /// <summary>All 20 slots stored, one flush.</summary>
    private static void SaveItemField()
    {
        var prefs = World.Current.Prefs;
        for (int k = 0; k < ApplicationController.ItemSlotCount; k++) prefs.SetInt(K.Item[k], Slots[k]);
        prefs.Flush();
    }

    private void RemoveItem(int itemNo, int state, string message)
    {
        if (!CheckItem(itemNo, message)) return;
        States[itemNo] = state;
        ApplicationController.SaveItemInfoProc();
        // The cell that shows the item frees its slot and goes.
        SendToItemCells("DeleteItem", itemNo);
        SetDispArrow();
    }

    // ---- the bar ----------------------------------------------------------------------------------------

    /// <summary>Receiver of "InitItemProc": lays the bar out for the screen's shape and rebuilds the cells from the slots.</summary>
    public void InitItemProc()
    {
        m_GrpItemSlotObj?.SetActive(true);
        var wide = ApplicationController.onAspect34;
        if (m_ItemScrollViewRT != null) m_ItemScrollViewRT.SizeDelta = wide ? ScrollViewSize34 : ScrollViewSize;
        PlaceArrow("Robj", wide ? ArrowX34 : ArrowX);
        PlaceArrow("Lobj", -(wide ? ArrowX34 : ArrowX));
        if (m_ItemCellContentObj != null)
        {
            foreach (var child in m_ItemCellContentObj.Transform.Children.ToArray()) Destroy(child.GameObject);
            if (m_ItemCellContentObj.Rect is { } content) content.AnchoredPosition = Vector2.Zero;
        }
        SetActiveArrowObj(false);
        // Holes stay: the table is neither closed up nor stored here.
        foreach (var item in Slots)
            if (item != ApplicationController.EmptySlot) MakeCell(item);
        SetDispArrow();
    }

    private void PlaceArrow(string name, float x)
    {
        if (m_ArrowObj?.Transform.Find(name) is not { } arrow) return;
        if (arrow is RectTransform rt) rt.AnchoredPosition = new Vector2(x, 0);
        else arrow.LocalPosition = new Vector3(x, 0, 0);
    }

    private void MakeCell(int itemNo)
    {
        var template = itemNo == Const.Item.WAFFLE ? m_ItemWaffleCellTemplate : m_ItemCellTemplate;
        if (template is null || m_ItemCellContentObj is null)
        {
            Log.Error($"{this}: no cell template or content object; item {itemNo} has no cell");
            return;
        }
        var cell = TemplateLoader.Instantiate(template, m_ItemCellContentObj.Transform);
        cell.SendMessage("SetItemNo", itemNo);
    }

    /// <summary>The arrows show once the held items no longer fit the scroll view.</summary>
    private void SetDispArrow()
    {
        var held = Slots.Length - FreeSlotCount();
        SetActiveArrowObj(held >= (ApplicationController.onAspect34 ? ArrowCount34 : ArrowCount));
    }

    private void SetActiveArrowObj(bool on)
    {
        m_ArrowObj?.SetActive(on);
        if (ApplicationController.onAspect34 || m_ItemScrollViewRT is null) return;
        m_ItemScrollViewRT.SizeDelta = on ? ScrollViewSizeWithArrows : ScrollViewSize;
    }

    /// <summary>Receiver of "SetActiveItemSlot": the whole bar shown or hidden; cells, slots and states untouched.</summary>
    public void SetActiveItemSlot(bool on) => m_GrpItemSlotObj?.SetActive(on);

    public void UnDispItemCellForScreenShot() => SetActiveCells(false);

    public void DispItemCellForScreenShot() => SetActiveCells(true);

    private void SetActiveCells(bool on)
    {
        if (m_ItemCellContentObj is null) return;
        foreach (var child in m_ItemCellContentObj.Transform.Children) child.GameObject.SetActive(on);
    }

    /// <summary>The picture of an item, or null when it has none.</summary>
    public Texture2D? GetItemImage(int itemNo) => (uint)itemNo < (uint)m_ItemSprite.Length ? m_ItemSprite[itemNo] : null;

    // ---- the item change and the cells ----------------------------------------------------------------

    /// <summary>
    /// A held item turning into another inside a close-up: the before item is used up, the after item is on show
    /// (states stored), and it takes the before item's slot and cell (<see cref="ChangeItemSlot"/>).
    /// </summary>
    public static void ChangeItem(ChangeItemInfo info)
    {
        if (!IsItemNo(info.beforeItemNo) || !IsItemNo(info.afterItemNo))
        {
            Log.Error($"item change {info.beforeItemNo} to {info.afterItemNo}: not item numbers");
            return;
        }
        States[info.beforeItemNo] = Const.ItemInfo.DELETE_ITEM;
        States[info.afterItemNo] = Const.ItemInfo.ZOOM_ITEM;
        ApplicationController.SaveItemInfoProc();
        ChangeItemSlot(info);
    }

    /// <summary>
    /// The slot step of the item change: the first slot holding the before item takes the after item and is stored,
    /// and the cells are told, so the cell keeps its place. Without such a slot nothing changes.
    /// </summary>
    public static void ChangeItemSlot(ChangeItemInfo info)
    {
        var slot = Array.IndexOf(Slots, info.beforeItemNo);
        if (slot < 0) return;
        Slots[slot] = info.afterItemNo;
        ApplicationController.SaveItemTBLProc(slot);
        SendToItemCells("ChangeItemImage", info);
    }

    /// <summary>
    /// Sends to every cell (every object tagged "ItemCell"), the hidden ones too: an item spent in a cinema, while the
    /// bar is hidden, must still leave the bar.
    /// </summary>
    public static void SendToItemCells(string message)
    {
        foreach (var cell in World.Current.FindAllWithTag(CellTag, includeInactive: true)) cell.SendMessage(message);
    }

    public static void SendToItemCells<T>(string message, T arg)
    {
        foreach (var cell in World.Current.FindAllWithTag(CellTag, includeInactive: true)) cell.SendMessage(message, arg);
    }

    // ---- checks -----------------------------------------------------------------------------------------

    private bool CheckItem(int itemNo, string message)
    {
        if (IsItemNo(itemNo)) return true;
        Log.Error($"{this}: \"{message}\" with {itemNo}, which is no item number (0 to {ItemSpriteCount - 1})");
        return false;
    }

    /// <summary>The last defence of the full bar: a gift that finds too few slots is refused whole.</summary>
    private bool CheckRoom(int itemNo, int count, string message)
    {
        if (HasFreeSlots(count)) return true;
        Log.Error($"{this}: \"{message}\" for item {itemNo} refused: {FreeSlotCount()} free slot(s), {count} needed; its sender did not ask HasFreeSlots");
        SendToTag("AudioMixerController", "PlayLockKeySound");
        return false;
    }
}
