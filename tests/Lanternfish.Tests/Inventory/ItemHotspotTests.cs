using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.State;
using I = Lanternfish.Game.State.Const.Item;
using St = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Tests.Inventory;

public sealed class ItemHotspotTests : IDisposable
{
    private readonly InventoryScene S = new();

    public ItemHotspotTests() => ApplicationController.onMoveLock = false;

    public void Dispose() => S.Dispose();

    private static bool[] Events => ApplicationController.eventInfo;

    private void Select(int item)
    {
        S.Get(item);
        ApplicationController.itemInfo[item] = St.SELECT_ITEM;
        S.Messages.Clear();
    }

    private static bool Taps(Component hotspot) => hotspot.GetComponent<Image>()!.RaycastTarget;

    // ---- pick-up ------------------------------------------------------------------------------------------

    public static TheoryData<string> PickUpGuards => new() { "lock", "taken", "no selection", "end event unset", "not-get event set" };

    [Theory]
    [MemberData(nameof(PickUpGuards))]
    public void A_pick_up_that_fails_a_guard_does_nothing_and_is_silent(string guard)
    {
        var spot = S.Hotspot<GetItemButton>(h =>
        {
            h.m_ItemNo = I.TICKET;
            h.m_OnEvent = true; h.m_EventNo = 7;
            h.m_OnUseItem = true; h.m_UseItemNo = I.COPPER_KEY;
            h.m_OnEndEvent = true; h.m_EndEventNo = 6;
            h.m_OnNotGetEvent = true; h.m_NotGetEventNo = 50;
        });
        Select(I.COPPER_KEY);
        Events[6] = true;
        switch (guard)
        {
            case "lock": ApplicationController.onMoveLock = true; break;
            case "taken": ApplicationController.itemInfo[I.TICKET] = St.DELETE_ITEM; break;
            case "no selection": ApplicationController.itemInfo[I.COPPER_KEY] = St.GET_ITEM; break;
            case "end event unset": Events[6] = false; break;
            case "not-get event set": Events[50] = true; break;
        }
        S.Store.Flushes.Clear();
        spot.SendMessage("OnGetItemButton");
        Assert.NotEqual(St.GET_ITEM, S.State(I.TICKET));
        Assert.False(Events[7]);
        Assert.Empty(S.Messages);
        Assert.Empty(S.Store.Flushes);
    }

    [Fact]
    public void A_pick_up_gives_its_item_once_then_stores_spends_switches_off_sends_and_moves_later()
    {
        var spot = S.Hotspot<GetItemButton>(h =>
        {
            h.m_ItemNo = I.TICKET;
            h.m_OnEvent = true; h.m_EventNo = 7;
            h.m_OnUseItem = true; h.m_UseItemNo = I.COPPER_KEY; h.m_OnDeleteUseItem = true;
            h.m_OnDisableRaycast = true; h.m_DisableEventNo = 7;
            h.m_OnSendMessage = true; h.m_SendMessageTag = "RoomController"; h.m_SendMessage = "DispAnimeTicket";
            h.m_OnMoveScreen = true; h.m_MoveScreenNo = 760; h.m_MoveScreenDelayTime = 1f;
        });
        Select(I.COPPER_KEY);
        Assert.True(Taps(spot));

        spot.SendMessage("OnGetItemButton");
        Assert.Equal(St.GET_ITEM, S.State(I.TICKET));
        Assert.True(Events[7]);
        Assert.Equal(St.DELETE_ITEM, S.State(I.COPPER_KEY));
        Assert.Equal([I.TICKET], S.Bar);
        Assert.False(Taps(spot));                      // its own event is its disable event
        Assert.Equal(["Room:UnDispGetItemObj 2", "Room:DispAnimeTicket"], S.Messages);
        Assert.False(ApplicationController.onMoveLock); // the delayed move leaves the lock alone

        spot.SendMessage("OnGetItemButton");
        Assert.Equal([I.TICKET], S.Bar);
        S.Host.RunSeconds(0.9);
        Assert.Empty(S.Sent("Wall:"));
        S.Host.RunSeconds(0.2);
        Assert.Equal(["Wall:OnScreenButton 760"], S.Sent("Wall:"));
    }

    [Fact]
    public void A_pick_up_with_a_full_bar_leaves_the_item_and_plays_the_locked_sound()
    {
        S.Get(Enumerable.Range(0, 20).Select(n => n < 10 ? n : n + 2).ToArray());
        var spot = S.Hotspot<GetItemButton>(h => { h.m_ItemNo = I.WATER; h.m_OnEvent = true; h.m_EventNo = 13; });
        S.Messages.Clear();
        S.Store.Flushes.Clear();
        S.Host.LogRecorder.Clear();
        spot.SendMessage("OnGetItemButton");
        Assert.Equal(St.NO_ITEM, S.State(I.WATER));
        Assert.False(Events[13]);
        Assert.Equal(["Audio:PlayLockKeySound"], S.Messages);
        Assert.Empty(S.Store.Flushes);
        // Asked first, so the controller never had to refuse.
        Assert.Equal(0, S.Host.LogRecorder.Count("refused"));
    }

    [Fact]
    public void A_pending_move_is_lost_when_the_screen_goes()
    {
        var spot = S.Hotspot<GetItemButton>(h => { h.m_ItemNo = I.TICKET; h.m_OnMoveScreen = true; h.m_MoveScreenNo = 760; h.m_MoveScreenDelayTime = 1f; });
        spot.SendMessage("OnGetItemButton");
        S.Wall.SendMessage("ClearScreen");
        S.Host.RunSeconds(1.5);
        Assert.Empty(S.Sent("Wall:"));
    }

    [Fact]
    public void A_delayed_enable_keeps_taps_off_for_its_time_unless_the_hotspot_is_done()
    {
        var spot = S.Hotspot<GetItemButton>(h => { h.m_ItemNo = I.TICKET; h.m_OnDelayEnable = true; h.m_OnDelayEnableTime = 2f; });
        Assert.False(Taps(spot));
        S.Host.RunSeconds(1.9);
        Assert.False(Taps(spot));
        S.Host.RunSeconds(0.2);
        Assert.True(Taps(spot));

        Events[7] = true;
        var done = S.Hotspot<GetItemButton>(h =>
        {
            h.m_ItemNo = I.TICKET; h.m_OnDelayEnable = true; h.m_OnDelayEnableTime = 2f; h.m_OnDisableRaycast = true; h.m_DisableEventNo = 7;
        });
        S.Host.RunSeconds(2.5);
        Assert.False(Taps(done));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_enable_event_decides_the_taps_when_the_screen_is_entered(bool set, bool taps)
    {
        Events[64] = set;
        var spot = S.Hotspot<GetItemButton>(h => { h.m_ItemNo = I.PENGUIN_JUICE; h.m_OnEnableEvent = true; h.m_EnableEventNo = 64; });
        Assert.Equal(taps, Taps(spot));
        Events[64] = !set;
        S.Host.RunFrame();
        Assert.Equal(taps, Taps(spot));
    }

    // ---- set-item ---------------------------------------------------------------------------------------

    /// <summary>Records, when the room is told to show the placed item, whether it was spent and its event stored first.</summary>
    private sealed class SetItemOrderProbe : Component
    {
        public string? Seen;
        public void DispSetItemObj(int eventNo) =>
            Seen = $"spent {ApplicationController.itemInfo[I.LIGHT] == St.DELETE_ITEM}, stored {ApplicationController.eventInfo[eventNo]}";
    }

    [Fact]
    public void A_set_item_hotspot_acts_once_per_event_and_never_with_event_0()
    {
        Select(I.LIGHT);
        var zero = S.Hotspot<SetItemButton>(h => { h.m_ItemNo = I.LIGHT; h.m_EventNo = 0; });
        zero.SendMessage("OnSetItemButton");
        Assert.Equal(St.SELECT_ITEM, S.State(I.LIGHT));

        Events[61] = true;
        var done = S.Hotspot<SetItemButton>(h => { h.m_ItemNo = I.LIGHT; h.m_EventNo = 61; });
        done.SendMessage("OnSetItemButton");
        Assert.Equal(St.SELECT_ITEM, S.State(I.LIGHT));
        Assert.Empty(S.Messages);
    }

    [Fact]
    public void A_set_item_hotspot_spends_then_stores_then_shows_and_with_no_delay_moves_inside_the_tap()
    {
        var probe = S.World.FindWithTag("RoomController")!.AddComponent<SetItemOrderProbe>();
        Select(I.LIGHT);
        var spot = S.Hotspot<SetItemButton>(h =>
        {
            h.m_ItemNo = I.LIGHT; h.m_EventNo = 61;
            h.m_OnPlaySound = true; h.m_PlaySoundName = "PlaySetItemSound";
            h.m_OnMoveScreen = true; h.m_MoveScreenNo = 815; h.m_OnCinema = true;
        });
        spot.SendMessage("OnSetItemButton");
        Assert.Equal("spent True, stored True", probe.Seen);
        Assert.Empty(S.Bar);
        Assert.Equal(["Audio:PlaySetItemSound", "Room:DispSetItemObj 61", "Wall:OnScreenButton 815"],
            S.Messages.Where(m => !m.StartsWith("Room:Un", StringComparison.Ordinal)).Take(3));
        Assert.Equal(815, ApplicationController.nowScreenNo);
        spot.SendMessage("OnSetItemButton");
        Assert.Single(S.Sent("Room:DispSetItemObj"));
    }

    [Fact]
    public void A_set_item_hotspot_with_a_delay_hides_the_move_buttons_and_locks_at_once_and_moves_later()
    {
        Select(I.LIGHT);
        var spot = S.Hotspot<SetItemButton>(h => { h.m_ItemNo = I.LIGHT; h.m_EventNo = 61; h.m_OnMoveScreen = true; h.m_MoveScreenNo = 815; h.m_DelayTime = 1.5f; });
        S.Wall.m_LeftNo = 100;
        S.Wall.DispMoveButton();
        spot.SendMessage("OnSetItemButton");
        Assert.True(ApplicationController.onMoveLock);
        Assert.False(S.Wall.m_LeftButtonObj!.ActiveSelf);
        Assert.Empty(S.Sent("Wall:"));
        S.Host.RunSeconds(1.4);
        Assert.Empty(S.Sent("Wall:"));
        S.Host.RunSeconds(0.2);
        Assert.Equal(["Wall:OnScreenButton 815"], S.Sent("Wall:"));
    }

    // ---- use-item and key --------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, null, new string[0])]
    [InlineData(true, null, new[] { "Audio:PlayLockKeySound" })]
    [InlineData(true, "PlayCardReaderSound", new[] { "Audio:PlayCardReaderSound" })]
    public void A_use_item_hotspot_without_its_item_is_silent_unless_told(bool lockSound, string? name, string[] heard)
    {
        S.Get(I.TICKET);
        S.Messages.Clear();
        var spot = S.Hotspot<UseItemButton>(h => { h.m_ItemNo = I.TICKET; h.m_OnEvent = true; h.m_EventNo = 8; h.m_OnLockSound = lockSound; if (name != null) h.m_SoundName = name; });
        spot.SendMessage("OnUseItemButton");
        Assert.Equal(heard, S.Messages);
        Assert.False(Events[8]);
        Assert.Equal(St.GET_ITEM, S.State(I.TICKET));
    }

    [Fact]
    public void A_use_item_hotspot_sounds_spends_stores_sends_and_moves_later_in_that_order()
    {
        Select(I.TICKET);
        var spot = S.Hotspot<UseItemButton>(h =>
        {
            h.m_ItemNo = I.TICKET; h.m_OnUseItemSound = true; h.m_UseItemSoundName = "PlayCardReaderSound";
            h.m_OnEvent = true; h.m_EventNo = 8;
            h.m_OnSendMessage = true; h.m_SendMessageTag = "RoomController"; h.m_SendMessage = "DispAnimeTicket";
            h.m_OnMoveScreen = true; h.m_MoveScreenNo = 616; h.m_MoveScreenDelayTime = 2f;
        });
        spot.SendMessage("OnUseItemButton");
        Assert.Equal(["Audio:PlayCardReaderSound", "Room:DispAnimeTicket"], S.Messages);
        Assert.Equal(St.DELETE_ITEM, S.State(I.TICKET));
        Assert.True(Events[8]);
        Assert.Empty(S.Bar);
        Assert.False(ApplicationController.onMoveLock);
        S.Host.RunSeconds(2.1);
        Assert.Equal(["Wall:OnScreenButton 616"], S.Sent("Wall:"));
    }

    [Fact]
    public void A_use_item_hotspot_that_keeps_its_item_acts_on_every_tap()
    {
        Select(I.SENNUKI);
        var spot = S.Hotspot<UseItemButton>(h =>
        {
            h.m_ItemNo = I.SENNUKI; h.m_OnDeleteItem = false; h.m_OnSendMessage = true; h.m_SendMessageTag = "RoomController"; h.m_SendMessage = "DispAnimeTicket";
        });
        spot.SendMessage("OnUseItemButton");
        spot.SendMessage("OnUseItemButton");
        Assert.Equal(2, S.Sent("Room:DispAnimeTicket").Count());
        Assert.Equal(St.SELECT_ITEM, S.State(I.SENNUKI));
    }

    [Fact]
    public void A_key_hotspot_unlocks_spends_the_key_and_starts_its_cinema_on_the_unlock_screen_within_the_tap()
    {
        S.Get(I.COPPER_KEY);
        S.Messages.Clear();
        var spot = S.Hotspot<UseKeyButton>(h =>
        {
            h.m_ItemKeyNo = I.COPPER_KEY; h.m_UnlockEventNo = 6; h.m_UnlockScreenNo = 761;
            h.m_OnSendMessage = true; h.m_SendTag = "RoomController"; h.m_SendMessage = "UseCopperKey";
        });
        spot.SendMessage("OnUseKeyButton");
        Assert.Equal(["Audio:PlayLockKeySound"], S.Messages);
        Assert.False(Events[6]);

        ApplicationController.itemInfo[I.COPPER_KEY] = St.SELECT_ITEM;
        S.Messages.Clear();
        spot.SendMessage("OnUseKeyButton");
        Assert.Equal(["Audio:PlayUnlockKeySound", "Room:UseCopperKey", "Wall:OnScreenButton 761"],
            S.Messages.Where(m => m.StartsWith("Audio:", StringComparison.Ordinal) || m.StartsWith("Room:", StringComparison.Ordinal) || m.StartsWith("Wall:", StringComparison.Ordinal)).Take(3));
        Assert.True(Events[6]);
        Assert.Equal(St.DELETE_ITEM, S.State(I.COPPER_KEY));
        Assert.Empty(S.Bar);
        Assert.True(ApplicationController.onMoveLock);
        Assert.False(S.World.FindIncludingInactive("UI/Canvas/GameUI/ItemObj")!.ActiveSelf);   // cinema: the bar is hidden
        Assert.Equal(761, ApplicationController.nowScreenNo);
    }

    [Fact]
    public void Item_hotspots_take_the_tap_area_overlay_colour()
    {
        ApplicationController.m_OnDispButtonArea = true;
        var spot = S.Hotspot<UseKeyButton>(_ => { });
        Assert.Equal(Lanternfish.Game.Screens.ScreenButton.ShownAreaColor, spot.GetComponent<Image>()!.Color);
        ApplicationController.m_OnDispButtonArea = false;
        spot.SendMessage("SetDispButtonArea");
        Assert.Equal(Lanternfish.Game.Screens.ScreenButton.HiddenAreaColor, spot.GetComponent<Image>()!.Color);
    }
}
