using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;
using I = Lanternfish.Game.State.Const.Item;
using St = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Tests.Inventory;

public sealed class ItemCellTests : IDisposable
{
    private readonly InventoryScene S = new();

    public void Dispose() => S.Dispose();

    private ZoomBoard? OpenCloseUp => S.World.FindWithTag("ZoomItemBoard")?.GetComponent<ZoomBoard>();

    /// <summary>The close button, and its punch run out.</summary>
    private void CloseCloseUp()
    {
        OpenCloseUp!.SendMessage("OnCloseButton");
        S.Host.RunSeconds(0.3);
    }

    /// <summary>Items in the bar without the close-ups of their pick-up.</summary>
    private void Hold(params int[] items)
    {
        S.Get(items);
        CloseCloseUp();
        S.Messages.Clear();
    }

    [Fact]
    public void Taps_cycle_held_selected_zoomed_and_a_tap_elsewhere_moves_the_selection()
    {
        Hold(I.TICKET, I.WATER);

        S.TapCell(0);
        Assert.Equal((St.SELECT_ITEM, St.GET_ITEM), (S.State(I.TICKET), S.State(I.WATER)));
        Assert.Equal((true, false), (S.FrameShown(0), S.FrameShown(1)));

        S.TapCell(1);
        Assert.Equal((St.GET_ITEM, St.SELECT_ITEM), (S.State(I.TICKET), S.State(I.WATER)));
        Assert.Equal((false, true), (S.FrameShown(0), S.FrameShown(1)));
        Assert.Null(OpenCloseUp);

        // The second tap opens the close-up: the water bottle's view, which is its own template.
        S.TapCell(1);
        Assert.Equal(St.ZOOM_ITEM, S.State(I.WATER));
        Assert.True(S.FrameShown(1));
        Assert.NotNull(S.World.Find("UI/Canvas/ItemCanvas/ZoomItemWater"));
        Assert.Equal(Enumerable.Repeat("Audio:PlaySystemButtonTapSound", 3), S.Sent("Audio:"));
        Assert.Equal('4', S.Store.GetString(Const.PreferenceKey.ItemInfo)[I.WATER]);

        CloseCloseUp();
        Assert.Equal(St.GET_ITEM, S.State(I.WATER));
        Assert.Equal((false, false), (S.FrameShown(0), S.FrameShown(1)));
        Assert.DoesNotContain(ApplicationController.itemInfo, s => s is St.SELECT_ITEM or St.ZOOM_ITEM);
    }

    [Fact]
    public void A_close_up_from_the_bar_sends_the_zoom_kind_and_the_bar_stays_usable_over_it()
    {
        var infos = new List<ZoomItemInfo>();
        S.Hub.GameObject.AddComponent<ZoomRecorder>().Into = infos;
        Hold(I.TICKET, I.COPPER_KEY);
        S.TapCell(0);
        S.TapCell(0);
        // The pick-ups' close-ups and the one from the bar differ only in their kind.
        Assert.Equal([new ZoomItemInfo(I.TICKET, Const.ZoomItemType.GET_ITEM), new ZoomItemInfo(I.COPPER_KEY, Const.ZoomItemType.GET_ITEM),
            new ZoomItemInfo(I.TICKET, Const.ZoomItemType.ZOOM_ITEM)], infos);
        Assert.Equal(I.TICKET, Assert.IsType<ZoomItemBoard>(OpenCloseUp).m_ItemNo);

        // The close-up covers the screen, not the bar: the other cell is tapped through to and selected.
        S.TapCell(1);
        Assert.Equal((St.ZOOM_ITEM, St.SELECT_ITEM), (S.State(I.TICKET), S.State(I.COPPER_KEY)));
        CloseCloseUp();
        Assert.Equal((St.GET_ITEM, St.SELECT_ITEM), (S.State(I.TICKET), S.State(I.COPPER_KEY)));
        Assert.Equal((false, true), (S.FrameShown(0), S.FrameShown(1)));
    }

    [Fact]
    public void A_tap_under_the_input_lock_changes_nothing_and_is_silent()
    {
        Hold(I.TICKET);
        ApplicationController.onMoveLock = true;
        S.TapCell(0);
        Assert.Equal(St.GET_ITEM, S.State(I.TICKET));
        Assert.Empty(S.Messages);
    }

    [Fact]
    public void A_delete_removes_only_the_cells_of_its_item_each_freeing_one_slot()
    {
        // Got twice (no sender does this): two cells and two slots, each cell freeing the first slot still holding it.
        Hold(I.COIN1, I.TICKET, I.COIN1, I.WATER);
        S.Store.Flushes.Clear();
        S.Items.SendMessage("DeleteItem", I.COIN1);
        Assert.Equal(InventoryScene.Table(99, I.TICKET, 99, I.WATER), S.Slots);
        Assert.Equal([[Const.PreferenceKey.ItemInfo], [Const.PreferenceKey.Item[0]], [Const.PreferenceKey.Item[2]]], S.Store.Flushes);
        Assert.Equal([I.TICKET, I.WATER], S.Bar);
        // A cell whose item no slot holds still goes.
        ApplicationController.itemTBL[3] = 99;
        S.Store.Flushes.Clear();
        ItemController.SendToItemCells("DeleteItemPointingAtItemNo", I.WATER);
        Assert.Equal([I.TICKET], S.Bar);
        Assert.Empty(S.Store.Flushes);
    }

    [Fact]
    public void An_item_change_keeps_the_place_and_size_of_the_cell()
    {
        Hold(I.TICKET, I.PUKUPUKU_BOX, I.WATER);
        S.Host.RunFrame();
        var picture = (RectTransform)S.Cells[1].Transform.Find("ItemImage")!;
        var boxSize = picture.SizeDelta;
        var size = DataSheets.ItemSize(I.PUKUPUKU_BOX)!;
        Assert.Equal(new Vector2(size.sizex, size.sizey), boxSize);
        S.Store.Flushes.Clear();

        ItemController.ChangeItem(new ChangeItemInfo(I.PUKUPUKU_BOX, I.PUKUPUKU_BOX_OPEN));
        Assert.Equal((St.DELETE_ITEM, St.ZOOM_ITEM), (S.State(I.PUKUPUKU_BOX), S.State(I.PUKUPUKU_BOX_OPEN)));
        Assert.Equal(InventoryScene.Table(I.TICKET, I.PUKUPUKU_BOX_OPEN, I.WATER), S.Slots);
        Assert.Equal([[Const.PreferenceKey.ItemInfo], [Const.PreferenceKey.Item[1]]], S.Store.Flushes);
        Assert.Equal([I.TICKET, I.PUKUPUKU_BOX_OPEN, I.WATER], S.Bar);
        Assert.Same(S.Items.GetItemImage(I.PUKUPUKU_BOX_OPEN), ((ItemCell)S.Cells[1]).m_ItemImage!.Sprite);
        Assert.Equal(boxSize, picture.SizeDelta);

        // A change of an item no slot holds touches no slot and no cell.
        S.Store.Flushes.Clear();
        ItemController.ChangeItemSlot(new ChangeItemInfo(I.SENNUKI, I.WATER_KAISEN));
        Assert.Empty(S.Store.Flushes);
        Assert.Equal([I.TICKET, I.PUKUPUKU_BOX_OPEN, I.WATER], S.Bar);
    }

    [Fact]
    public void An_item_without_a_picture_shows_the_empty_picture_and_a_change_into_one_shows_nothing()
    {
        S.Items.m_ItemSprite[I.MEMO] = null;
        Hold(I.MEMO, I.TICKET);
        var memo = (ItemCell)S.Cells[0];
        Assert.Same(memo.m_EmptyImage, memo.m_ItemImage!.Sprite);
        Assert.True(memo.m_ItemImage.Enabled);

        ItemController.SendToItemCells("ChangeItemImage", new ChangeItemInfo(I.TICKET, I.MEMO));
        var ticket = (ItemCell)S.Cells[1];
        Assert.Equal(I.MEMO, ticket.m_ItemNo);
        Assert.False(ticket.m_ItemImage!.Enabled);
        // The number alone: the picture stays.
        ItemController.SendToItemCells("ReplaceItemNo", new ChangeItemInfo(I.MEMO, I.SENNUKI));
        Assert.Equal([I.SENNUKI, I.SENNUKI], S.Bar);
        Assert.Same(memo.m_EmptyImage, memo.m_ItemImage.Sprite);
    }

    public static TheoryData<int, int, int, string[]> WaffleCases => new()
    {
        { Const.WaffleType.SHIKAKU, Const.WaffleCreamType.NASHI, Const.WaffleFruitsType.NASHI, ["Shikaku"] },
        { Const.WaffleType.MARU, Const.WaffleCreamType.VANILLA, Const.WaffleFruitsType.ICHIGO, ["Maru", "Vanilla", "Ichigo"] },
        { Const.WaffleType.SHIKAKU, Const.WaffleCreamType.CHOCO, Const.WaffleFruitsType.KIWI, ["Shikaku", "Choco", "Kiwi"] },
        { Const.WaffleType.SHIKAKU, Const.WaffleCreamType.WHIP, Const.WaffleFruitsType.BLUEBERRY, ["Shikaku", "Whip", "Blueberry"] },
        { 7, 8, Const.WaffleFruitsType.PINEAPPLE, ["Maru", "Pineapple"] },   // out-of-table values: the circle, no cream
    };

    [Theory]
    [MemberData(nameof(WaffleCases))]
    public void The_waffle_cell_shows_the_base_cream_and_fruit_of_the_game_state(int type, int cream, int fruit, string[] shown)
    {
        ApplicationController.waffleType = type;
        ApplicationController.waffleCreamType = cream;
        ApplicationController.waffleFruitsType = fruit;
        Hold(I.TICKET, I.WAFFLE);
        Assert.Equal(shown, Layers(S.Cells[1]));
    }

    [Fact]
    public void The_waffle_cell_redraws_on_each_topping_change_and_after_a_rebuild()
    {
        ApplicationController.waffleCreamType = Const.WaffleCreamType.VANILLA;
        Hold(I.WAFFLE, I.TICKET);
        Assert.Equal(["Shikaku", "Vanilla"], Layers(S.Cells[0]));
        ApplicationController.waffleCreamType = Const.WaffleCreamType.WHIP;
        ApplicationController.waffleFruitsType = Const.WaffleFruitsType.KIWI;
        ItemController.SendToItemCells("SetWaffleTopping");
        Assert.Equal(["Shikaku", "Whip", "Kiwi"], Layers(S.Cells[0]));
        Assert.DoesNotContain(S.Host.LogRecorder.Lines, l => l.Contains("has no receiver"));

        S.Items.SendMessage("InitItemProc");
        Assert.IsType<ItemWaffleCell>(S.Cells[0]);
        Assert.Equal(["Shikaku", "Whip", "Kiwi"], Layers(S.Cells[0]));
    }

    private static string[] Layers(ItemCellBase cell) =>
        cell.Transform.Find("Waffle")!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name).ToArray();
}

/// <summary>Records the close-up requests that reach the hub.</summary>
public sealed class ZoomRecorder : Component
{
    public List<ZoomItemInfo>? Into;
    public void DispZoomItemBoard(ZoomItemInfo info) => Into?.Add(info);
}
