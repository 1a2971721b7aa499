using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;
using K = Lanternfish.Game.State.Const.PreferenceKey;
using I = Lanternfish.Game.State.Const.Item;

namespace Lanternfish.Tests.Inventory;

public sealed class ItemControllerTests : IDisposable
{
    private InventoryScene S = new();

    public void Dispose() => S.Dispose();

    private static readonly string[] AllSlotKeys = K.Item.Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_table_closes_up_only_on_append_and_a_delete_stores_only_the_freed_slot()
    {
        S.Get(I.TICKET, I.WATER, I.SENNUKI);
        Assert.Equal(InventoryScene.Table(I.TICKET, I.WATER, I.SENNUKI), S.Slots);
        // Each get: the item states, then all twenty slots in one flush.
        Assert.Equal(6, S.Store.Flushes.Count);
        Assert.Equal([K.ItemInfo], S.Store.Flushes[0]);
        Assert.Equal(AllSlotKeys, S.Store.Flushes[1]);

        S.Store.Flushes.Clear();
        S.Items.SendMessage("DeleteItem", I.WATER);
        Assert.Equal(InventoryScene.Table(I.TICKET, 99, I.SENNUKI), S.Slots);
        Assert.Equal(Const.ItemInfo.DELETE_ITEM, S.State(I.WATER));
        Assert.Equal([[K.ItemInfo], [K.Item[1]]], S.Store.Flushes);
        Assert.Equal(99, S.Store.GetInt(K.Item[1]));
        Assert.Equal([I.TICKET, I.SENNUKI], S.Bar);

        S.Store.Flushes.Clear();
        S.Get(I.SILVER_KEY);
        Assert.Equal(InventoryScene.Table(I.TICKET, I.SENNUKI, I.SILVER_KEY), S.Slots);
        Assert.Equal(AllSlotKeys, S.Store.Flushes[1]);
        for (int k = 0; k < 20; k++) Assert.Equal(S.Slots[k], S.Store.GetInt(K.Item[k]));
        Assert.Equal([I.TICKET, I.SENNUKI, I.SILVER_KEY], S.Bar);
    }

    [Fact]
    public void Rebuilding_the_bar_skips_holes_and_stores_nothing()
    {
        S.Get(I.TICKET, I.WAFFLE);
        InventoryScene.Table(I.COPPER_KEY, 99, I.WAFFLE).CopyTo(ApplicationController.itemTBL, 0);
        S.Store.Flushes.Clear();

        S.Items.SendMessage("InitItemProc");
        Assert.Equal([I.COPPER_KEY, I.WAFFLE], S.Bar);
        Assert.Equal(InventoryScene.Table(I.COPPER_KEY, 99, I.WAFFLE), S.Slots);
        Assert.Empty(S.Store.Flushes);
        // The old cells are gone by the next frame; the waffle gets its own cell kind again.
        S.Host.RunFrame();
        Assert.Equal(2, S.World.Find(InventoryScene.Content)!.Transform.ChildCount);
        Assert.IsType<ItemWaffleCell>(S.Cells[1]);
        Assert.IsType<ItemCell>(S.Cells[0]);
    }

    public static TheoryData<int, int, int, bool, float> ArrowCases => new()
    {
        // screen height for a 1080-wide screen, held items, arrows, scroll-view width
        { 1440, 8, 0, false, 800 },
        { 1440, 9, 0, true, 800 },
        { 1920, 6, 0, false, 600 },
        { 1920, 7, 0, true, 580 },
        { 1920, 7, 1, false, 600 },   // one spent: the count drops below 7 again
    };

    [Theory]
    [MemberData(nameof(ArrowCases))]
    public void The_arrows_show_once_the_held_items_outgrow_the_bar(int height, int held, int spent, bool arrows, float width)
    {
        S.Dispose();
        S = new InventoryScene(1080, height);
        var items = Enumerable.Range(I.COIN1, held).ToArray();
        S.Get(items);
        for (int i = 0; i < spent; i++) S.Items.SendMessage("DeleteItem", items[i]);
        Assert.Equal(arrows, S.World.FindIncludingInactive(InventoryScene.Arrows)!.ActiveSelf);
        Assert.Equal(width, S.World.FindIncludingInactive(InventoryScene.ScrollView)!.Rect!.SizeDelta.X);
        var x = ApplicationController.onAspect34 ? ItemController.ArrowX34 : ItemController.ArrowX;
        Assert.Equal(x, S.World.FindIncludingInactive(InventoryScene.Arrows + "/Robj")!.Rect!.AnchoredPosition.X);
        Assert.Equal(-x, S.World.FindIncludingInactive(InventoryScene.Arrows + "/Lobj")!.Rect!.AnchoredPosition.X);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1125, 2436)]
    [InlineData(1080, 2160)]
    public void The_bar_and_its_arrows_fit_narrow_screens_and_still_take_taps(int width, int height)
    {
        S.Dispose();
        S = new InventoryScene(width, height);
        S.Get(Enumerable.Range(I.COIN1, 7).ToArray());
        S.Host.RunFrame();
        var canvas = UiLayout.CanvasOf(S.Items.m_GrpItemSlotObj!)!.CanvasRect;
        foreach (var arrow in new[] { "/Robj", "/Lobj" })
        {
            var r = UiLayout.CanvasRect(S.World.Find(InventoryScene.Arrows + arrow)!.Rect!);
            Assert.True(r.X >= canvas.X - 0.5f && r.XMax <= canvas.XMax + 0.5f, $"{arrow} at {r} leaves the canvas {canvas}");
        }
        S.TapCell(0);
        Assert.Equal(Const.ItemInfo.SELECT_ITEM, S.State(I.COIN1));
    }

    [Fact]
    public void The_arrows_scroll_the_cells_one_at_a_time_within_the_bar()
    {
        S.Get(Enumerable.Range(I.COIN1, 8).ToArray());
        S.Host.RunFrame();
        var content = S.World.Find(InventoryScene.Content)!.Rect!;
        S.Host.Tap(InventoryScene.Arrows + "/Robj");
        Assert.Equal(-100, content.AnchoredPosition.X, 3);
        for (int i = 0; i < 5; i++) S.Host.Tap(InventoryScene.Arrows + "/Robj");
        // Eight cells of 100 in a 580 view: no further than the last cell's edge.
        Assert.Equal(-220, content.AnchoredPosition.X, 3);
        S.Host.Tap(InventoryScene.Arrows + "/Lobj");
        Assert.Equal(-120, content.AnchoredPosition.X, 3);
        // Spending items pulls the row back into the view.
        foreach (var i in Enumerable.Range(I.COIN1, 4)) S.Items.SendMessage("DeleteItem", i);
        S.Host.RunFrames(2);
        Assert.Equal(0, content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Get_gives_sound_room_and_close_up_and_get_again_gives_none_of_them()
    {
        S.Get(I.TICKET);
        Assert.Equal(["Room:UnDispGetItemObj 2"], S.Messages);
        Assert.Equal(["Sounds/get_item"], S.Host.Audio.Played);
        Assert.Equal(I.TICKET, S.World.FindWithTag("ZoomItemBoard")!.GetComponent<ZoomItemBoard>()!.m_ItemNo);
        Assert.Equal(Const.ItemInfo.GET_ITEM, S.State(I.TICKET));

        S.Items.SendMessage("PutItem", I.COIN1);
        S.Items.SendMessage("PutItem", I.COIN3);
        Assert.Equal(Const.ItemInfo.PUT_ITEM, S.State(I.COIN1));
        S.Messages.Clear();
        S.Host.Audio.Clear();
        S.Items.SendMessage("GetAgainItem", I.COIN3);
        Assert.Empty(S.Messages);
        Assert.Empty(S.Host.Audio.Played);
        Assert.Equal(Const.ItemInfo.GET_ITEM, S.State(I.COIN3));
        Assert.Equal([I.TICKET, I.COIN3], S.Bar);
        // A put or delete of an item no cell shows is still stored.
        Assert.Equal('3', S.Store.GetString(K.ItemInfo)[I.COIN1]);
    }

    [Fact]
    public void A_full_bar_refuses_a_new_item_whole_and_says_so()
    {
        var twenty = new[] { 0, 1, 2, 3, 5, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24 };
        S.Get(twenty);
        Assert.Equal(twenty, S.Bar);
        Assert.False(ItemController.HasFreeSlots(1));
        S.Messages.Clear();
        S.Host.Audio.Clear();
        S.Store.Flushes.Clear();
        S.Host.LogRecorder.Clear();

        S.Items.SendMessage("GetItem", I.KAITYU_TOKEI);
        S.Items.SendMessage("GetAgainItem", I.LIGHT);
        Assert.Equal(Const.ItemInfo.NO_ITEM, S.State(I.KAITYU_TOKEI));
        Assert.Equal(Const.ItemInfo.NO_ITEM, S.State(I.LIGHT));
        Assert.Equal(twenty, S.Bar);
        Assert.Empty(S.Store.Flushes);
        Assert.Empty(S.Host.Audio.Played);
        Assert.Equal(["Audio:PlayLockKeySound", "Audio:PlayLockKeySound"], S.Messages);
        Assert.Equal(2, S.Host.LogRecorder.Count("refused"));
        // No close-up for the refused item: the one on show is the last item got.
        Assert.Equal(I.MOPPU, S.World.FindWithTag("ZoomItemBoard")!.GetComponent<ZoomItemBoard>()!.m_ItemNo);
    }

    [Fact]
    public void The_four_figures_come_with_one_store_of_the_states_and_only_when_four_slots_are_free()
    {
        var held = Enumerable.Range(I.COIN1, 9).Concat(new[] { 0, 1, 2, 3, 10, 11, 12, 13, 14, 24, 25 }).Take(17).ToArray();
        S.Get(held);
        S.Store.Flushes.Clear();
        S.Items.SendMessage("GetPukuPuku");
        Assert.Equal(Const.ItemInfo.NO_ITEM, S.State(I.PUKUPUKU1));
        Assert.Equal(17, S.Bar.Length);
        Assert.Empty(S.Store.Flushes);

        S.Items.SendMessage("DeleteItem", held[0]);
        S.Store.Flushes.Clear();
        S.Messages.Clear();
        S.Items.SendMessage("GetPukuPuku");
        Assert.Equal([I.PUKUPUKU1, I.PUKUPUKU2, I.PUKUPUKU3, I.PUKUPUKU4], S.Bar[^4..]);
        Assert.All(new[] { I.PUKUPUKU1, I.PUKUPUKU2, I.PUKUPUKU3, I.PUKUPUKU4 }, n => Assert.Equal(Const.ItemInfo.GET_ITEM, S.State(n)));
        // One store of the states, then the twenty slots once per figure; no sound and no close-up.
        Assert.Equal([K.ItemInfo], S.Store.Flushes[0]);
        Assert.Equal(5, S.Store.Flushes.Count);
        Assert.Empty(S.Messages);
        Assert.Equal(20, S.Bar.Length);
    }

    [Fact]
    public void A_cell_added_while_the_bar_is_hidden_shows_with_the_bar()
    {
        S.Items.SendMessage("SetActiveItemSlot", false);
        S.Get(I.TICKET);
        Assert.False(S.World.FindIncludingInactive(InventoryScene.Content)!.ActiveInHierarchy);
        S.Items.SendMessage("SetActiveItemSlot", true);
        S.Host.RunFrame();
        Assert.Equal([I.TICKET], S.Bar);
        Assert.True(S.Cells[0].GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_item_spent_in_a_cinema_leaves_the_hidden_bar()
    {
        S.Get(I.TICKET, I.KAITYU_TOKEI);
        S.Hub.SendMessage("StartCinema");
        Assert.False(S.World.FindIncludingInactive(InventoryScene.Content)!.ActiveInHierarchy);
        S.Items.SendMessage("DeleteItem", I.KAITYU_TOKEI);
        S.Host.RunFrame();
        Assert.Equal([I.TICKET], S.Bar);
        Assert.Equal(InventoryScene.Table(I.TICKET, 99), S.Slots);
    }

    [Fact]
    public void The_screenshot_pair_hides_and_shows_every_cell_and_leaves_the_bar()
    {
        S.Get(I.TICKET, I.WATER);
        S.Items.SendMessage("UnDispItemCellForScreenShot");
        Assert.All(S.Cells, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.True(S.World.Find("UI/Canvas/GameUI/ItemObj/Fit/ScrollView") != null);
        S.Items.SendMessage("DispItemCellForScreenShot");
        Assert.All(S.Cells, c => Assert.True(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_number_outside_the_item_tables_is_an_error_and_changes_nothing()
    {
        S.Host.LogRecorder.Clear();
        foreach (var m in new[] { "GetItem", "GetAgainItem", "PutItem", "DeleteItem" }) S.Items.SendMessage(m, 40);
        S.Items.SendMessage("GetItem", -1);
        Assert.Equal(5, S.Host.LogRecorder.Count("which is no item number"));
        Assert.Empty(S.Store.Flushes);
        Assert.Empty(S.Bar);
    }
}
