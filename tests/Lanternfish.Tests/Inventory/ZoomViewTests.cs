/*
 * Plays the close-up views of items, memos and the book in a headless world and checks what they
 * show, send, store and leave behind. Each test makes its own ZoomScene; the usual course is to
 * fill the bar with Hold, open a view, tap it, run the fixed clock and read the recorded messages,
 * the objects and the static state of ApplicationController. Hold empties the record of messages,
 * so it comes before the taps. The 3D models belong to the room and outlive a view, so some tests
 * open a second view to see its model set up afresh.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;
using I = Lanternfish.Game.State.Const.Item;
using S = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Tests.Inventory;

/// <summary>
/// Covers what the views have in common: hiding and restoring the game around them, replacing one
/// another, and sharing one camera set, one render texture and the camera rows of the screens.
/// </summary>
public sealed class ZoomProtocolTests
{
    public static TheoryData<string, string, bool> Views() => new()
    {
        // how it opens, the view's name, whether it is an item close-up
        { "item 3", "ZoomItemBoard", true },
        { "item 10", "ZoomItemWater", true },
        { "item 11", "ZoomItemSennuki", true },
        { "item 25", "ZoomItemKaityuTokei", true },
        { "item 30", "ZoomItemWaffle", true },
        { "memo", "ZoomMemoBoard", false },
        { "book", "ZoomBookBoard", false },
    };

    /// <summary>
    /// Turns the first column of Views into a hub message: "item 25" is cut after its fifth
    /// character and gives item number 25, "memo" opens the memo, and any other word opens the
    /// book.
    /// </summary>
    private static void OpenBy(ZoomScene s, string how)
    {
        if (how.StartsWith("item ", StringComparison.Ordinal))
            s.Hub.SendMessage("DispZoomItemBoard", new ZoomItemInfo(int.Parse(how[5..]), Const.ZoomItemType.ZOOM_ITEM));
        else s.Hub.SendMessage(how == "memo" ? "DispZoomMemoBoard" : "DispZoomBookBoard");
        // Callers read s.View next, which demands exactly one open view, so a frame is run before
        // they look.
        s.Host.RunFrame();
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_close_up_hides_the_game_buttons_and_the_puzzles_and_closes_after_its_punch_once(string how, string name, bool itemView)
    {
        using var s = new ZoomScene();
        var screen = new GameObject(s.World, "Screen750", s.Obj("UI/PanelWallCanvas/PanelWall/ScreenArea").Transform, rect: true);
        // A stand-alone object with the puzzle tag, placed under the screen area, shows whether
        // opening a view switches puzzles off and closing it switches them on again.
        var unit = new GameObject(s.World, "Unit", screen.Transform) { Tag = "UnitShikake" };
        // A zoomed item and an unrelated selected one: only item close-ups give the zoomed one back.
        s.Hold((I.COPPER_KEY, S.SELECT_ITEM), (I.TICKET, S.ZOOM_ITEM));

        OpenBy(s, how);
        var view = s.View;
        Assert.Equal(name, view.Name);
        Assert.False(unit.ActiveSelf);
        Assert.False(s.Shown("UI/Canvas/GameUI/GameButtonGrp"));

        // Both taps fall before the punch has ended. The close button must answer the first alone,
        // so one tap sound is expected; the list is filtered because some views also make a sound
        // when they open.
        s.Host.Tap($"{view.Transform.Path}/CloseButton");
        s.Host.Tap($"{view.Transform.Path}/CloseButton");
        Assert.Equal(["PlaySystemButtonTapSound"], s.HeardSince(0).Where(h => h == "PlaySystemButtonTapSound"));
        Assert.False(view.IsDestroyed);   // the punch runs first
        s.Host.RunSeconds(0.25);

        Assert.True(view.IsDestroyed);
        Assert.True(unit.ActiveSelf);
        Assert.True(s.Shown("UI/Canvas/GameUI/GameButtonGrp"));
        // The ticket is not the item on view, yet closing an item close-up turns its ZOOM_ITEM
        // back into GET_ITEM: the state is given back by what it is, not by which item was opened.
        // Memo and book leave it at ZOOM_ITEM.
        Assert.Equal(itemView ? S.GET_ITEM : S.ZOOM_ITEM, ApplicationController.itemInfo[I.TICKET]);
        Assert.Equal(S.SELECT_ITEM, ApplicationController.itemInfo[I.COPPER_KEY]);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Closing_after_a_pick_up_changes_no_item_state_stores_nothing_and_leaves_only_the_selected_frame()
    {
        using var s = new ZoomScene();
        s.Hold((I.COPPER_KEY, S.SELECT_ITEM), (I.TICKET, S.GET_ITEM));
        var frames = s.Cells.Select(c => c.m_FrameImageObj!).ToList();
        // Both frames are lit beforehand, so the close has to put out the ticket's frame itself;
        // the final true, false follows the slot order, copper key then ticket.
        foreach (var f in frames) f.SetActive(true);
        s.Hub.SendMessage("DispZoomItemBoard", new ZoomItemInfo(I.TICKET, Const.ZoomItemType.GET_ITEM));
        s.Host.RunFrame();
        // The count is taken after the opening, so a flush made while opening is not blamed on the
        // close.
        var flushes = s.Store.FlushCount;

        s.Close();

        Assert.Empty(s.Views);
        Assert.Equal((S.SELECT_ITEM, S.GET_ITEM), (ApplicationController.itemInfo[I.COPPER_KEY], ApplicationController.itemInfo[I.TICKET]));
        Assert.Equal(flushes, s.Store.FlushCount);
        Assert.Equal([true, false], frames.Select(f => f.ActiveSelf));
    }

    [Fact]
    public void A_3D_view_shows_the_item_camera_set_with_its_own_model_alone_and_hides_both_when_it_closes()
    {
        using var s = new ZoomScene();
        var models = new[] { "item_water", "item_sennuki", "item_kaityu_tokei", "item_waffle", "item_book" };
        // Every model starts active, so the view passes if it switches the four others off, not
        // merely if it switches its own on.
        foreach (var m in models) s.Model(m).SetActive(true);

        s.Open<ZoomItemKaityuTokeiBoard>(I.KAITYU_TOKEI);
        Assert.True(s.ItemCameraGrp.ActiveSelf);
        Assert.Equal(["item_kaityu_tokei"], models.Where(m => s.Model(m).ActiveSelf));

        s.Close();
        Assert.False(s.ItemCameraGrp.ActiveSelf);
        Assert.False(s.Model("item_kaityu_tokei").ActiveSelf);
    }

    [Fact]
    public void A_new_close_up_replaces_the_open_one_and_only_a_3D_view_shows_the_item_camera_set()
    {
        using var s = new ZoomScene();
        s.Open<ZoomItemWaterBoard>(I.WATER);
        // Kept in a variable because s.View looks the open view up anew and would return the memo
        // after the next message.
        var water = s.View;

        s.Hub.SendMessage("DispZoomMemoBoard");
        s.Host.RunFrame();
        Assert.True(water.IsDestroyed);
        Assert.Equal("ZoomMemoBoard", s.View.Name);
        // The water view was never closed by its button, so the replacement itself has to put the
        // camera set away.
        Assert.False(s.ItemCameraGrp.ActiveSelf);

        s.Open<ZoomItemSennukiBoard>(I.SENNUKI);
        Assert.True(s.ItemCameraGrp.ActiveSelf);
        Assert.True(s.Model("item_sennuki").ActiveSelf);
        Assert.False(s.Model("item_water").ActiveSelf);
    }

    [Fact]
    public void The_3D_views_show_the_item_cameras_one_texture()
    {
        using var s = new ZoomScene();
        s.Open<ZoomItemWaterBoard>(I.WATER);
        var camera = s.ItemCameraGrp.Transform.Find("ItemCamera")!.GameObject.GetComponent<Camera>()!;
        var first = s.View.Transform.Find("ItemCameraImage")!.GameObject.GetComponent<RawImage>()!.Texture;
        Assert.NotNull(first);
        Assert.True(first!.Dynamic);
        // Compared by reference: the picture in the view must be the very texture the item camera
        // draws into, or the view would show nothing of the model.
        Assert.Same(camera.RenderTarget, first);

        s.Open<ZoomItemWaffleBoard>(I.WAFFLE);
        // A render target lives as long as the renderer: every view draws into the same one.
        Assert.Same(first, s.View.Transform.Find("ItemCameraImage")!.GameObject.GetComponent<RawImage>()!.Texture);
    }

    [Theory]
    [InlineData(false, false, 60f)]
    [InlineData(false, true, 70f)]
    [InlineData(true, false, 80f)]
    public void The_item_camera_takes_a_screens_camera_row_with_the_field_of_view_of_the_screens_shape(bool aspect12, bool aspect919, float fov)
    {
        using var s = new ZoomScene();
        // The row is edited in place, which works because SetCameraPos later reads the same cached
        // sheet. Three different values reveal which column was taken, and disposing the scene
        // clears the cache, so the edits do not reach other tests.
        var row = DataSheets.LoadCameraPos()!.sheets[0].list[0];
        row.fov = 60;
        row.fov919 = 70;
        row.fov12 = 80;
        // The scene's constructor calls SetAspect, so the two flags are set by hand after it. With
        // both off the plain fov of 60 applies, onAspect919 selects 70 and onAspect12 selects 80.
        ApplicationController.onAspect12 = aspect12;
        ApplicationController.onAspect919 = aspect919;
        var water = s.Open<ZoomItemWaterBoard>(I.WATER);

        water.SetCameraPos(row.screen);

        var cam = s.ItemCameraGrp.Transform.Find("ItemCamera")!;
        Assert.Equal(new Vector3(row.posx, row.posy, row.posz), cam.LocalPosition);
        // Rotations are compared by the angle between them, because rounding, or a quaternion with
        // all signs turned, can describe the same rotation with other components.
        Assert.True(Quat.Angle(Quat.Euler(row.rotatex, row.rotatey, row.rotatez), cam.LocalRotation) < 0.01f);
        Assert.Equal(fov, cam.GameObject.GetComponent<Camera>()!.FieldOfView);
    }
}

public sealed class ZoomItemBoardTests
{
    [Fact]
    public void Tapping_the_box_opens_it_in_order_once_and_the_open_box_keeps_the_boxs_place_and_size()
    {
        using var s = new ZoomScene();
        // The box sits in the second slot, so the test can tell replacing it in place from
        // appending the open box at the end of the bar.
        s.Hold((I.TICKET, S.GET_ITEM), (I.PUKUPUKU_BOX, S.ZOOM_ITEM));
        var board = s.Open<ZoomItemBoard>(I.PUKUPUKU_BOX);
        var picture = s.View.Transform.Find("ItemImage") as RectTransform;
        var size = picture!.SizeDelta;
        var size3 = DataSheets.ItemSize(I.PUKUPUKU_BOX)!;
        Assert.Equal(new Vector2(size3.zoomsizex, size3.zoomsizey), size);

        // The first tap changes m_ItemNo to the open box, so the second one meets a box that is
        // already open and must add neither a sound nor further figures.
        s.Host.Tap($"{s.View.Transform.Path}/ItemImage");
        s.Host.Tap($"{s.View.Transform.Path}/ItemImage");

        Assert.True(ApplicationController.eventInfo[12]);
        Assert.Equal(["PlayGetItemSound"], s.HeardSince(0).Where(h => h == "PlayGetItemSound"));
        Assert.Single(s.HeardSince(0), h => h == "GetPukuPuku");
        Assert.Equal(I.PUKUPUKU_BOX_OPEN, board.m_ItemNo);
        // The closed box ends as deleted and the open one takes over the zoomed state, which is
        // why the close below can return the open box to GET_ITEM.
        Assert.Equal(S.DELETE_ITEM, ApplicationController.itemInfo[I.PUKUPUKU_BOX]);
        Assert.Equal(S.ZOOM_ITEM, ApplicationController.itemInfo[I.PUKUPUKU_BOX_OPEN]);
        Assert.Equal([I.TICKET, I.PUKUPUKU_BOX_OPEN, I.PUKUPUKU1, I.PUKUPUKU2, I.PUKUPUKU3, I.PUKUPUKU4], s.Bar);
        Assert.Equal([I.TICKET, I.PUKUPUKU_BOX_OPEN, I.PUKUPUKU1, I.PUKUPUKU2, I.PUKUPUKU3, I.PUKUPUKU4], ApplicationController.itemTBL.Take(6));
        var items = s.World.FindWithTag(ItemController.TagName)!.GetComponent<ItemController>()!;
        // The board shows the open box with the figures still in it, at the closed box's size; the cell the open box.
        Assert.Same(items.GetItemImage(I.PUKUPUKU_BOX_OPEN_ARI), board.m_ItemImage!.Sprite);
        Assert.Same(items.GetItemImage(I.PUKUPUKU_BOX_OPEN), s.Cells[1].GetComponent<ItemCell>()!.m_ItemImage!.Sprite);
        Assert.Equal(size, picture.SizeDelta);
        // Store keys count slots from 1 while itemTBL counts from 0, so index 1 is stored under
        // "Item2".
        Assert.Equal(I.PUKUPUKU_BOX_OPEN, s.Store.GetInt("Item2"));
        // The states are stored as one string with a character for each item, so the item number
        // is the index; the box's character is 9 once it is deleted.
        Assert.Equal("9", s.Store.GetString("ItemInfo")![I.PUKUPUKU_BOX].ToString());

        s.Close();
        Assert.Equal(S.GET_ITEM, ApplicationController.itemInfo[I.PUKUPUKU_BOX_OPEN]);
        Assert.DoesNotContain(S.SELECT_ITEM, ApplicationController.itemInfo);
    }

    [Fact]
    public void A_box_that_found_no_slot_still_opens_and_no_slot_changes()
    {
        using var s = new ZoomScene();
        // The state is written directly, without Hold, so the box counts as owned while no slot
        // holds it.
        ApplicationController.itemInfo[I.PUKUPUKU_BOX] = S.GET_ITEM;
        s.Open<ZoomItemBoard>(I.PUKUPUKU_BOX);

        s.Host.Tap($"{s.View.Transform.Path}/ItemImage");

        Assert.Equal(S.ZOOM_ITEM, ApplicationController.itemInfo[I.PUKUPUKU_BOX_OPEN]);
        // The figures take free slots; the box's picture changes but no slot held the box.
        Assert.Equal([I.PUKUPUKU1, I.PUKUPUKU2, I.PUKUPUKU3, I.PUKUPUKU4], s.Bar);
        // Replacing the box means finding its slot; with none found the open box must not be put
        // into a free one, even though its state has changed.
        Assert.DoesNotContain(I.PUKUPUKU_BOX_OPEN, ApplicationController.itemTBL);
    }

    [Fact]
    public void Without_four_free_slots_the_box_stays_shut_and_the_lock_sounds()
    {
        using var s = new ZoomScene();
        // Seventeen coins and keys and the box: two free slots.
        var held = Enumerable.Range(I.COIN1, 9).Concat([I.LAST_KEY, I.COPPER_KEY, I.TICKET, I.SILVER_KEY, I.MOPPU, I.LIGHT, I.MEMO, I.TSUMAMI_SWITCH])
            .Select(i => (i, S.GET_ITEM)).Append((I.PUKUPUKU_BOX, S.ZOOM_ITEM)).ToArray();
        s.Hold(held);
        var board = s.Open<ZoomItemBoard>(I.PUKUPUKU_BOX);
        var flushes = s.Store.FlushCount;

        s.Host.Tap($"{s.View.Transform.Path}/ItemImage");

        // The four figures go in together or not at all: with two free slots nothing is added, the
        // item number, event and store stay as they were, and the lock sound is the one message
        // heard.
        Assert.Equal(["PlayLockKeySound"], s.HeardSince(0));
        Assert.Equal(I.PUKUPUKU_BOX, board.m_ItemNo);
        Assert.False(ApplicationController.eventInfo[12]);
        Assert.Equal(flushes, s.Store.FlushCount);
        Assert.Equal(18, s.Bar.Length);
    }

    [Fact]
    public void Tapping_any_other_item_does_nothing()
    {
        using var s = new ZoomScene();
        s.Hold((I.TICKET, S.ZOOM_ITEM));
        s.Open<ZoomItemBoard>(I.TICKET);
        var flushes = s.Store.FlushCount;

        s.Host.Tap($"{s.View.Transform.Path}/ItemImage");

        // The whole record since Hold is empty, so opening an item close-up makes no recorded
        // sound either; other tests depend on that when they compare the full list.
        Assert.Empty(s.HeardSince(0));
        Assert.Equal(flushes, s.Store.FlushCount);
    }
}

/// <summary>
/// Covers the bottle and its opener. One opening takes about three seconds: a still first second, a
/// second of movement up to the opener's sound, and a last second before the items change.
/// </summary>
public sealed class ZoomWaterTests
{
    private const string Bar = "SetActiveItemSlot";

    /// <summary>
    /// Puts the bottle in the first slot and the opener in the second. Only the opener's state
    /// differs between the two cases, since a selected opener is what lets a tap start the opening.
    /// </summary>
    private static ZoomItemWaterBoard OpenBottle(ZoomScene s, bool openerSelected = true)
    {
        s.Hold((I.WATER, S.ZOOM_ITEM), (I.SENNUKI, openerSelected ? S.SELECT_ITEM : S.GET_ITEM));
        return s.Open<ZoomItemWaterBoard>(I.WATER);
    }

    private static void TapBottle(ZoomScene s) => s.Host.Tap($"{s.View.Transform.Path}/ItemCameraImage");

    [Fact]
    public void Without_the_opener_selected_a_tap_does_nothing()
    {
        using var s = new ZoomScene();
        OpenBottle(s, openerSelected: false);
        TapBottle(s);
        // Longer than the three seconds of a whole opening, so one that had started without a
        // sound at first would still be heard.
        s.Host.RunSeconds(3.5);
        Assert.Empty(s.HeardSince(0));
        Assert.False(ApplicationController.eventInfo[15]);
        Assert.True(s.Model("item_water/item_water_okan").ActiveSelf);
    }

    [Fact]
    public void The_opening_runs_on_its_timeline_and_ends_with_the_opened_bottle_in_the_bottles_place()
    {
        using var s = new ZoomScene();
        var view = OpenBottle(s);
        var cap = s.Model("item_water/item_water_okan").Transform;
        var opener = s.Model("item_sennuki");
        TapBottle(s);
        var t0 = s.World.Time;

        Assert.True(ApplicationController.eventInfo[15]);
        // The bar is hidden as soon as the opening starts, and the close button with it, so the
        // player can neither close the view nor pick another item halfway.
        Assert.Equal([$"{Bar} False"], s.HeardSince(0));
        Assert.False(s.BarShown);
        Assert.False(view.m_CloseButtonObj!.ActiveSelf);
        Assert.True(opener.ActiveSelf);
        Assert.Equal(Vector3.One, opener.Transform.LocalScale);
        Assert.Equal(ZoomItemWaterBoard.OpenerPos, opener.Transform.LocalPosition);

        // Stops just short of one second, when cap and opener must still be at their start; the
        // next half second reaches 1.45, where the cap must have left it.
        s.Host.RunSeconds(0.95);   // nothing moves in the first second
        Assert.Equal(ZoomItemWaterBoard.CapPos, cap.LocalPosition);
        Assert.Equal(ZoomItemWaterBoard.OpenerPos, opener.Transform.LocalPosition);
        s.Host.RunSeconds(0.5);
        Assert.NotEqual(ZoomItemWaterBoard.CapPos, cap.LocalPosition);

        s.Host.RunUntil(() => s.Heard.Any(h => h.What == "PlaySennukiSound"));
        Assert.InRange(s.TimeOf("PlaySennukiSound") - t0, 1.98, 2.03);
        // The clock has stopped at the opener's sound, which marks the end of the movement.
        // Rotations are compared in world space and the cap's position in local space, as the
        // constants are given.
        Assert.True(Quat.Angle(Quat.Euler(ZoomItemWaterBoard.OpenerEndRot), opener.Transform.Rotation) < 0.1f);
        Assert.True(Quat.Angle(Quat.Euler(ZoomItemWaterBoard.CapEndRot), cap.Rotation) < 0.1f);
        Assert.True(Vector3.Distance(ZoomItemWaterBoard.CapEndPos, cap.LocalPosition) < 1e-5f);
        // End of movement is not end of opening: the cap stays visible and the opener stays
        // selected for another second, until the items are exchanged.
        Assert.True(cap.GameObject.ActiveSelf);
        Assert.Equal(S.SELECT_ITEM, ApplicationController.itemInfo[I.SENNUKI]);

        s.Host.RunUntil(() => s.Heard.Any(h => h.What == "PlayGetItemSound"));
        var end = s.TimeOf("PlayGetItemSound");
        Assert.InRange(end - t0, 2.98, 3.04);
        // HeardSince includes the given moment, so this is the full list of closing messages in
        // order: the sound, the bar's return, then the removal of the opener.
        Assert.Equal(["PlayGetItemSound", $"{Bar} True", $"DeleteItem {I.SENNUKI}"], s.HeardSince(end));
        Assert.False(cap.GameObject.ActiveSelf);
        Assert.False(opener.ActiveSelf);
        Assert.Equal(S.DELETE_ITEM, ApplicationController.itemInfo[I.WATER]);
        Assert.Equal(S.ZOOM_ITEM, ApplicationController.itemInfo[I.WATER_KAISEN]);
        // The opened bottle replaces the closed one in slot index 0, stored as "Item1", instead of
        // taking a new slot.
        Assert.Equal(I.WATER_KAISEN, ApplicationController.itemTBL[0]);
        Assert.Equal(I.WATER_KAISEN, s.Store.GetInt("Item1"));
        Assert.Equal(S.DELETE_ITEM, ApplicationController.itemInfo[I.SENNUKI]);
        // The bar is back, the opener's cell gone and the bottle's cell the opened bottle, in its place.
        Assert.True(s.BarShown);
        Assert.Equal([I.WATER_KAISEN], s.Bar);
        Assert.True(view.m_CloseButtonObj.ActiveSelf);

        s.Close();
        Assert.Equal(S.GET_ITEM, ApplicationController.itemInfo[I.WATER_KAISEN]);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_second_tap_during_the_opening_gives_no_second_opening()
    {
        using var s = new ZoomScene();
        OpenBottle(s);

        TapBottle(s);
        // The further taps fall at 0.5 and 2.5 seconds, both inside the three-second opening, and
        // the last run goes on to 4.5 so that a second opening has time to show itself.
        s.Host.RunSeconds(0.5);
        TapBottle(s);
        s.Host.RunSeconds(2.0);
        TapBottle(s);
        s.Host.RunSeconds(2.0);

        var heard = s.HeardSince(0);
        Assert.Single(heard, h => h == "PlaySennukiSound");
        Assert.Single(heard, h => h == $"DeleteItem {I.SENNUKI}");
        Assert.Single(heard, h => h == "SetActiveItemSlot False");
        // Hold fills the slot table directly and does not write "Item1" itself, so the single
        // write is the bottle's exchange; a second exchange would raise the count even if it
        // stored the same value.
        Assert.Equal(1, s.Store.Writes("Item1"));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void The_opened_bottle_has_no_cap_and_does_not_open_again()
    {
        using var s = new ZoomScene();
        // Sets up the state an opening leaves behind, without playing it: event 15 set, the opened
        // bottle in the bar and the opener used up.
        ApplicationController.eventInfo[15] = true;
        s.Hold((I.WATER_KAISEN, S.ZOOM_ITEM));
        ApplicationController.itemInfo[I.SENNUKI] = S.DELETE_ITEM;
        s.Open<ZoomItemWaterBoard>(I.WATER_KAISEN);

        Assert.True(s.Model("item_water").ActiveSelf);
        Assert.False(s.Model("item_water/item_water_okan").ActiveSelf);
        Assert.False(s.Model("item_sennuki").ActiveSelf);
        TapBottle(s);
        s.Host.RunSeconds(3.5);
        Assert.Empty(s.HeardSince(0));
    }

    /// <summary>
    /// Both views use the same opener model in the room. The opener's own view leaves it at scale
    /// 2.5, so the bottle view has to set scale and place itself rather than trust what it finds.
    /// </summary>
    [Fact]
    public void The_opener_view_shows_it_large_and_the_bottle_view_sets_it_back_to_its_size()
    {
        using var s = new ZoomScene();
        s.Open<ZoomItemSennukiBoard>(I.SENNUKI);
        var opener = s.Model("item_sennuki").Transform;
        Assert.Equal(ZoomItemSennukiBoard.ShowPos, opener.LocalPosition);
        Assert.Equal(new Vector3(2.5f), opener.LocalScale);
        Assert.True(Quat.Angle(Quat.Euler(ZoomItemSennukiBoard.ShowRot), opener.LocalRotation) < 0.01f);
        s.Close();

        OpenBottle(s);
        // The opener stays out of sight while the bottle is merely shown; the tap brings it in at
        // normal scale.
        Assert.False(opener.GameObject.ActiveSelf);
        TapBottle(s);
        Assert.Equal(Vector3.One, opener.LocalScale);
    }
}

public sealed class ZoomWaffleTests
{
    /// <summary>
    /// The first opening leaves the room's waffle model dressed with vanilla. The second must read
    /// the state again, so that whip replaces it while base and topping stay.
    /// </summary>
    [Fact]
    public void The_waffle_view_shows_the_waffle_as_it_was_made_last()
    {
        using var s = new ZoomScene();
        ApplicationController.waffleType = Const.WaffleType.MARU;
        ApplicationController.waffleCreamType = Const.WaffleCreamType.VANILLA;
        ApplicationController.waffleFruitsType = Const.WaffleFruitsType.KIWI;
        s.Open<ZoomItemWaffleBoard>(I.WAFFLE);
        s.Close();
        // The cream changed on the waffle screen since.
        ApplicationController.waffleCreamType = Const.WaffleCreamType.WHIP;

        s.Open<ZoomItemWaffleBoard>(I.WAFFLE);

        var parts = new[] { "item_waffle_shikaku", "item_waffle_maru", "icecream_vanilla", "icecream_choco", "whip_cream",
            "ichigo_topping", "blueberry_topping", "pineapple_topping", "kiwi_topping" };
        Assert.Equal(["item_waffle_maru", "whip_cream", "kiwi_topping"], parts.Where(p => s.Model("item_waffle/" + p).ActiveSelf));
        Assert.Empty(s.Errors);
    }
}

/// <summary>
/// Covers the watch, whose tap plays a hint: the lid opens on the first tap in a view, then the
/// hand stops five times with a tick at each stop.
/// </summary>
public sealed class ZoomKaityuTokeiTests
{
    private const string Tick = "PlayStopKaityuTokeiHariSound";

    /// <summary>
    /// Turns the hand's up direction into an angle from 0 up to 360. A hand turned by 216 degrees
    /// points to x 0.588, y -0.809; Atan2 gives -144, and adding 360 before the last remainder
    /// gives 216.
    /// </summary>
    private static float HandAngle(ZoomScene s)
    {
        var up = Vector3.Transform(Vector3.UnitY, s.Model("item_kaityu_tokei/item_kaityu_tokei_hari").Transform.LocalRotation);
        // Counted from the rest position (up), counter-clockwise as the face is seen.
        var a = MathF.Atan2(-up.X, up.Y) * 180 / MathF.PI;
        return (a % 360 + 360) % 360;
    }

    private static void TapWatch(ZoomScene s) => s.Host.Tap($"{s.View.Transform.Path}/ItemCameraImage");

    /// <summary>Runs one hint to its end and gives the times of its ticks (from the tap) and the hand at each.</summary>
    private static List<(double At, float Angle)> Play(ZoomScene s, double tap)
    {
        // The tap must come before this call, because m_OnButton is false when no hint plays and
        // the run would end at once. Ticks are counted from after the tap, so those of an earlier
        // hint are left out, and a stop is added whenever the count passes the number already
        // noted.
        var stops = new List<(double, float)>();
        var view = s.View.GetComponent<ZoomItemKaityuTokeiBoard>()!;
        s.Host.RunUntil(() =>
        {
            if (s.Heard.Count(h => h.What == Tick && h.At > tap) > stops.Count) stops.Add((s.World.Time - tap, HandAngle(s)));
            return !view.m_OnButton;
        }, 20);
        return stops;
    }

    /// <summary>
    /// The stops are multiples of 72 degrees, a fifth of a turn, in the order 1, 3, 0, 4, 2.
    /// </summary>
    private static readonly float[] Stops = [72, 216, 0, 288, 144];

    /// <summary>
    /// Takes the time of the first stop and expects the others 2.5 seconds apart: with first at 1.5
    /// they fall at 1.5, 4, 6.5, 9 and 11.5. DeltaAngle measures the short way round, so a hand at
    /// 359.8 still matches the stop at 0.
    /// </summary>
    private static void AssertStops(List<(double At, float Angle)> played, double first)
    {
        Assert.Equal(5, played.Count);
        for (int k = 0; k < 5; k++)
        {
            Assert.InRange(played[k].At, first + 2.5 * k - 0.02, first + 2.5 * k + 0.04);
            Assert.InRange(Mathf.DeltaAngle(Stops[k], played[k].Angle), -0.5f, 0.5f);
        }
    }

    [Fact]
    public void The_first_tap_opens_the_lid_and_the_hand_stops_five_times_then_the_bar_and_close_button_return()
    {
        using var s = new ZoomScene();
        s.Hold((I.KAITYU_TOKEI, S.ZOOM_ITEM));
        var view = s.Open<ZoomItemKaityuTokeiBoard>(I.KAITYU_TOKEI);
        var lid = s.Model("item_kaityu_tokei/item_kaityu_tokei_futa").Transform;
        TapWatch(s);
        var t0 = s.World.Time;

        Assert.True(ApplicationController.eventInfo[83]);
        Assert.Equal(["SetActiveItemSlot False", "PlayOpenKaityuTokeiSound"], s.HeardSince(0));
        Assert.False(view.m_CloseButtonObj!.ActiveSelf);
        s.Host.RunSeconds(0.3);
        TapWatch(s);   // refused while the hint plays
        // Together with the 0.3 before it this makes 0.55 seconds, enough for the lid to reach its
        // 100 degrees and still well before the first tick at 1.5.
        s.Host.RunSeconds(0.25);
        Assert.True(Quat.Angle(Quat.Euler(100, 0, 0), lid.LocalRotation) < 0.1f);

        AssertStops(Play(s, t0), 1.5);
        var back = s.Heard.Last(h => h.What == "SetActiveItemSlot True").At - t0;
        // The bar returns with the fifth stop: 1.5 seconds plus four gaps of 2.5 make 11.5.
        Assert.InRange(back, 11.48, 11.54);
        Assert.Single(s.HeardSince(0), h => h == "PlayOpenKaityuTokeiSound");
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_replay_in_the_same_view_skips_the_lid_and_shows_the_same_stops_and_a_new_view_starts_closed()
    {
        using var s = new ZoomScene();
        s.Hold((I.KAITYU_TOKEI, S.ZOOM_ITEM));
        s.Open<ZoomItemKaityuTokeiBoard>(I.KAITYU_TOKEI);
        TapWatch(s);
        // The stops are not checked here; the call just runs the first hint to its end, since a
        // tap during it would be refused.
        Play(s, s.World.Time);
        var lid = s.Model("item_kaityu_tokei/item_kaityu_tokei_futa").Transform;
        var opened = lid.LocalRotation;

        var t1 = s.World.Time;
        TapWatch(s);
        // With the lid already open the first stop comes at 1.0 instead of 1.5, and the gaps stay
        // the same.
        AssertStops(Play(s, t1), 1.0);
        Assert.DoesNotContain("PlayOpenKaityuTokeiSound", s.HeardSince(t1));
        Assert.Equal(opened, lid.LocalRotation);

        s.Close();
        s.Open<ZoomItemKaityuTokeiBoard>(I.KAITYU_TOKEI);
        // The lid was left open on the room's model, so it is the new view that has to shut it and
        // return the hand to rest; its next tap then opens the lid again.
        Assert.Equal(Quaternion.Identity, lid.LocalRotation);
        Assert.Equal(0f, HandAngle(s), 3);
        var t2 = s.World.Time;
        TapWatch(s);
        Assert.Contains("PlayOpenKaityuTokeiSound", s.HeardSince(t2));
    }
}

public sealed class ZoomPictureViewTests
{
    [Theory]
    [InlineData(34, "Memo34")]
    [InlineData(10, "Memo10")]
    public void A_memo_button_opens_its_memo_which_stores_its_event_each_time_it_opens(int eventNo, string page)
    {
        using var s = new ZoomScene();
        // The button is made on its own, without a screen around it, so its two fields alone
        // decide which memo opens and which event is set.
        var button = new GameObject(s.World, "Memo").AddComponent<DispMemoButton>();
        button.m_OnEvent = true;
        button.m_EventNo = eventNo;

        for (int i = 0; i < 2; i++)
        {
            button.OnDispMemoButton();
            s.Host.RunFrame();
            var pages = s.View.Transform.Find("Pages")!.Children.Where(p => p.GameObject.ActiveSelf).Select(p => p.Name);
            Assert.Equal([page], pages);
            Assert.True(ApplicationController.eventInfo[eventNo]);
            s.Close();
        }
        Assert.Equal(2, s.HeardSince(0).Count(h => h == "PlayOpenMemoSound"));
        Assert.Equal(1, s.Store.Writes("EventInfo"));   // set once; the second store finds it set
    }

    [Theory]
    [InlineData(306, 10)]
    [InlineData(806, 34)]
    public void The_memo_on_its_screen_opens_its_own_page(int screen, int eventNo)
    {
        using var s = new ZoomScene();
        // Goes to the screen through the wall's own message and waits for it to be in place, so
        // the memo tapped below is the one from the real screen, with the event number set there.
        s.World.FindWithTag("PanelWall")!.SendMessage("OnScreenButton", screen);
        s.Host.RunSeconds(1.5);
        var area = s.Obj("UI/PanelWallCanvas/PanelWall/ScreenArea").Transform;

        s.Host.Tap($"{area.Path}/Screen{screen}/Memo");
        s.Host.RunFrame();

        Assert.Equal(["Memo" + eventNo], s.View.Transform.Find("Pages")!.Children.Where(p => p.GameObject.ActiveSelf).Select(p => p.Name));
        Assert.True(ApplicationController.eventInfo[eventNo]);
    }

    [Fact]
    public void A_memo_without_an_event_shows_the_first_memo_and_stores_nothing()
    {
        using var s = new ZoomScene();
        s.Hub.SendMessage("DispZoomMemoBoard");
        s.Host.RunFrame();
        Assert.Equal(["Memo10"], s.View.Transform.Find("Pages")!.Children.Where(p => p.GameObject.ActiveSelf).Select(p => p.Name));
        // The page shown is that of event 10, but showing it by default must not count as having
        // found it, so no event at all may be set.
        Assert.DoesNotContain(true, ApplicationController.eventInfo);
    }

    [Fact]
    public void The_book_view_turns_a_page_when_it_opens()
    {
        using var s = new ZoomScene();
        s.Hub.SendMessage("DispZoomBookBoard");
        s.Host.RunFrame();
        Assert.Equal(["PlayBookTurnPageSound"], s.HeardSince(0));
    }

    [Theory]
    [InlineData("DispZoomMemoBoard")]
    [InlineData("DispZoomBookBoard")]
    public void In_Arabic_the_texts_give_way_to_their_pictures(string message)
    {
        using var s = new ZoomScene();
        // Set after the scene is made, whose constructor resets the state, and before the view
        // opens, so the labels find the language when they appear.
        ApplicationController.language = Const.Language.ARABIC;
        s.Hub.SendMessage(message);
        s.Host.RunFrame();
        // Labels on pages that are not shown are left out. The NotEmpty check keeps the loop from
        // passing with nothing to look at.
        var labels = s.View.GetComponentsInChildren<TextOrArabicPicture>(includeInactive: true)
            .Where(l => l.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(labels);
        foreach (var l in labels)
        {
            Assert.False(l.m_TextObj!.ActiveSelf);
            Assert.True(l.m_ARImageObj!.ActiveSelf);
            Assert.NotNull(l.m_ARImageObj.GetComponent<Image>()!.Sprite);
        }
    }
}

public sealed class ZoomItemBookBoardTests
{
    /// <summary>The 3D book view, which nothing in the game opens: made from its template over the hub's item canvas.</summary>
    private static ZoomItemBookBoard OpenBook(ZoomScene s)
    {
        var template = s.World.Service<AssetDatabase>().LoadRequired<Template>("Zoom/ZoomItemBookBoard");
        var view = TemplateLoader.Instantiate(template, s.Obj(ZoomScene.ItemCanvas).Transform);
        s.Host.RunFrame();
        return view.GetComponent<ZoomItemBookBoard>()!;
    }

    [Fact]
    public void The_book_opens_then_turns_its_pages_by_their_state_one_tap_a_second()
    {
        using var s = new ZoomScene();
        var book = OpenBook(s);
        var animator = s.Model("item_book").GetComponent<Animator>()!;
        Assert.Equal(1, book.m_PageSatus);
        var states = new List<string>();
        animator.StateChanged += states.Add;

        // One accepted tap and one refused: the second call comes at the same moment, and the 1.05
        // seconds afterwards let the one-second lock run out before the next Tap.
        void Tap()
        {
            book.OnBookButton();
            book.OnBookButton();   // within the second: refused
            s.Host.RunSeconds(1.05);
        }

        // Five taps trace the states: the first opens the book and leaves the page state at 1, the
        // second plays openP2 and sets event 72, the third plays closeP2, the fourth closeP1 and
        // reaches 0, and the fifth changes no animation. That makes four states but five page
        // sounds.
        Tap();
        Assert.True(book.m_OnOpenBook);
        Assert.Equal(1, book.m_PageSatus);
        Assert.False(ApplicationController.eventInfo[72]);
        Tap();
        Assert.True(ApplicationController.eventInfo[72]);
        Tap();
        Tap();
        Assert.Equal(0, book.m_PageSatus);
        Tap();   // page state 0: only the sound
        Assert.Equal(["openBook", "openP2", "closeP2", "closeP1"], states);
        Assert.Equal(5, s.HeardSince(0).Count(h => h == "PlayBookTurnPageSound"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_torn_page_shows_once_event_53_is_set(bool set)
    {
        using var s = new ZoomScene();
        // The event is set before the view is made, because the torn page is checked right after
        // the opening, with no later message to refresh it.
        ApplicationController.eventInfo[53] = set;
        OpenBook(s);
        Assert.Equal(set, s.Model("item_book/item_book_yabureta").ActiveSelf);
        Assert.True(s.Model("item_book").ActiveSelf);
    }
}
