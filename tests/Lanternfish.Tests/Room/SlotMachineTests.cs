/*
 * Exercises the room's slot machine on a simulated clock, from the choice of reel stops to the
 * payout, the tray and the recovery of a play that was cut off. Tests that need the machine bring
 * it out with Machine(), load it with Feed() or direct writes, then call its procedures or press a
 * button on a screen component. Progress lives in static arrays of ApplicationController, while S
 * holds the scene, its store and the recorded messages. Clearing S.Sent empties S.Screens too, so
 * it is cleared between steps before exact lists are compared.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.Screens.Scripts;
using Lanternfish.Game.State;
using static Lanternfish.Tests.Room.RiddleScene;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.Room;

public sealed class SlotMachineTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart tests replace it. Anything fetched from the old scene,
    /// such as a SlotController, must be fetched again from the new S.
    /// </summary>
    private RiddleScene S = new();

    /// <summary>
    /// Disposes whichever scene S holds when the test ends, which after a restart is the newest
    /// one.
    /// </summary>
    public void Dispose() => S.Dispose();

    /// <summary>
    /// Coins are numbered from 1 and their item numbers are consecutive, so Coin(1) is COIN1 itself
    /// and Coin(9) is COIN1 + 8.
    /// </summary>
    private static int Coin(int n) => Item.COIN1 + n - 1;

    /// <summary>The machine out of the table (as the rebuild shows it after event 85), nothing fed yet.</summary>
    private SlotController Machine()
    {
        // The event must be saved before SetRoom is sent, since the rebuild reads the saved
        // progress to decide what to show.
        ApplicationController.SaveEventInfoProc(85);
        S.Root.SendMessage("SetRoom");
        // Drops whatever the rebuild sent, so that a test's exact message lists begin with its own
        // first action.
        S.Sent.Clear();
        return S.Slot;
    }

    /// <summary>
    /// Looked up on each use rather than kept in a field, so that after a restart it gives the pool
    /// of the new world.
    /// </summary>
    private Pool ScenePool => Pool.Get(S.World, RoomController.ScenePool);

    /// <summary>
    /// The query is lazy: each enumeration asks the pool again, so a result reflects the moment it
    /// is read and not the moment Out() was called.
    /// </summary>
    private IEnumerable<Transform> Out() =>
        ScenePool.Root.Children.Where(c => ScenePool.IsSpawned(c));

    /// <summary>
    /// Feeds coins one after another as a player would, each selected first. The 0.7 s after each
    /// coin outlasts its drop, whose lamp is lit by 0.62 s. After a third coin, however, screen 785
    /// is still to come (between 1.5 and 1.65 s after the insertion), so callers that want a quiet
    /// machine run the clock a second or so longer.
    /// </summary>
    private void Feed(params int[] coins)
    {
        foreach (var n in coins)
        {
            Hold(Coin(n), ItemInfo.SELECT_ITEM);
            S.Slot.InsertCoinProc(Coin(n));
            S.Host.RunSeconds(0.7);
        }
    }

    /// <summary>
    /// A reel's angle in degrees, with k counted from 1 as in the object names. One stop is 40
    /// degrees, so stops 2, 7 and 4 read as 80, 280 and 160.
    /// </summary>
    private float ReelAngle(int k) => Quat.ToEuler(S.Obj($"slot_dai/slot_drum{k}").Transform.LocalRotation).Z;

    /// <summary>
    /// k counts from 1 here too, so the lamp of insertCoin[0] is LampColor(1).
    /// </summary>
    private Color LampColor(int k) => S.Obj($"slot_dai/slot_coin_lamp{k}").GetComponent<MeshRenderer>()!.Material.Color;

    // ---- choosing the stops -----------------------------------------------------------------------------------

    public static TheoryData<int[], int[]> ReelIndexCases => new()
    {
        { [1, 5, 9], [0, 0, 0] },
        { [9, 1, 5], [0, 0, 0] },
        { [1, 5, 2], [0, 0, 8] },
        // Coin 5 fixes reel 2; the others take the free reels in slot order.
        { [3, 5, 7], [2, 0, 1] },
        { [2, 3, 4], [3, 6, 2] },
        { [5, 6, 1], [0, 0, 5] },
        { [6, 9, 8], [1, 1, 0] },
    };

    /// <summary>
    /// Coins 1, 5 and 9 belong to reels 1, 2 and 3 at stop 0 and are placed before the rest. With
    /// 6, 9, 8, coin 9 takes reel 3 at stop 0, then coin 6 takes reel 1 at its place 1 and coin 8
    /// takes reel 2 at its place 1, giving 1, 1, 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReelIndexCases))]
    public void Coins_1_5_9_fix_their_own_reels_at_0_and_other_coins_take_the_first_free_reel_at_their_place_on_its_strip(int[] coins, int[] stops)
    {
        var slot = Machine();
        // The slots are written directly, so the choice of stops is tested without waiting for
        // coin drops or triggering their screen change.
        for (int i = 0; i < 3; i++) ApplicationController.insertCoin[i] = Coin(coins[i]);
        slot.SetReelIndex();
        Assert.Equal(stops, slot.m_StopReelIndex);
        Assert.All(slot.setReel, Assert.True);
        // The stop chosen for a reel holds the coin that fixed it.
        for (int k = 0; k < 3; k++)
            Assert.Contains(new[] { SlotController.m_ReelNarabiTBL1, SlotController.m_ReelNarabiTBL2, SlotController.m_ReelNarabiTBL3 }[k][stops[k]],
                ApplicationController.insertCoin);
    }

    [Fact]
    public void A_reel_no_coin_fixes_stops_at_1_with_an_error_line_and_a_coin_on_reel_2_is_logged()
    {
        var slot = Machine();
        // Only two slots are filled, which leaves one reel without a coin to fix it.
        ApplicationController.insertCoin[0] = Coin(9);
        ApplicationController.insertCoin[1] = Coin(3);
        S.Host.LogRecorder.Clear();
        slot.SetReelIndex();
        // Coin 9 fixes reel 3, coin 3 takes reel 1 (its place 2 on the strip), reel 2 is left over.
        Assert.Equal([2, 1, 0], slot.m_StopReelIndex);
        // Exactly one error line is expected, for the one reel that was left over.
        Assert.Equal(1, S.Host.LogRecorder.Count("<color=red>ERROR => slot reel</color>"));

        // Coin 1 fixes reel 1, so coin 3 is the one that takes reel 2, the first free reel, and
        // its item number is the one looked for in the log.
        ApplicationController.insertCoin[0] = Coin(1);
        ApplicationController.insertCoin[1] = Coin(3);
        ApplicationController.insertCoin[2] = Coin(4);
        S.Host.LogRecorder.Clear();
        slot.SetReelIndex();
        Assert.Equal(1, S.Host.LogRecorder.Count("_itemNo = " + Coin(3)));
    }

    // ---- a whole play on the fixed clock ------------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 9, 1, 5 }, true)]
    [InlineData(new[] { 1, 5, 2 }, false)]
    public void A_play_feeds_three_coins_pulls_the_lever_spins_and_reads_the_win_a_second_after_the_last_reel_stops(int[] coins, bool wins)
    {
        // Walks through the stages in the order the machine needs them: three coins, the lever,
        // then the reels. The time windows on both sides of each screen change pin down when it
        // happens, not just that it happens.
        var slot = Machine();
        Hold(Coin(coins[0]), ItemInfo.SELECT_ITEM);
        slot.InsertCoinProc(Coin(coins[0]));
        // The item is put in before the cinema and the sound start, and all three messages go out
        // within the call, before the clock moves.
        Assert.Equal(["Item:PutItem " + Coin(coins[0]), "UI:StartCinema", "Audio:PlayInsertCoinSound"], S.Sent);
        // The coin reaches the store in the same call, ahead of its animation. A play cut off at
        // this point can therefore be settled at the next start.
        Assert.Equal(Coin(coins[0]), S.Store.Inner.GetInt(K.InsertCoin[0]));
        S.Host.RunSeconds(0.62);
        Assert.Equal("UI:EndCinema", S.Sent[^1]);
        Assert.Equal(slot.m_SlotCoinLampOnColor, LampColor(1));
        Assert.Equal(slot.m_SlotCoinLampOffColor, LampColor(2));
        // The dropped coin has gone back to the pool by now; the lamp alone shows that the slot is
        // taken.
        Assert.Empty(Out());

        Feed(coins[1]);
        S.Sent.Clear();
        Hold(Coin(coins[2]), ItemInfo.SELECT_ITEM);
        slot.InsertCoinProc(Coin(coins[2]));
        // The third coin opens screen 785 between 1.5 and 1.65 s after it is fed. Unlike the first
        // coin, it sends no EndCinema on the way.
        S.Host.RunSeconds(1.5);
        Assert.Empty(S.Screens);
        S.Host.RunSeconds(0.15);
        Assert.DoesNotContain("UI:EndCinema", S.Sent);
        Assert.Equal([785], S.Screens);

        S.Sent.Clear();
        slot.MoveLever();
        slot.MoveLever();   // a second pull while the lever moves is dropped
        S.Host.RunSeconds(1.0);
        Assert.Equal(1, S.Count("Audio:PlaySlotLeverSound"));
        Assert.Equal([786], S.Screens);

        S.Sent.Clear();
        var start = S.World.Time;
        slot.TurnReel();
        Assert.All(new[] { 1, 2, 3 }, k => Assert.Equal(slot.m_SlotCoinLampOffColor, LampColor(k)));
        double lastStop = 0;
        // Records the time of the third stop sound once, guarded by the zero check, and runs on
        // until a screen opens. The last stop is due by about 6.09 s and the screen a second
        // later, so the 12 s limit is reached only when something hangs.
        S.Host.RunUntil(() =>
        {
            if (S.Count("Audio:PlayStopSlotReelSound") == 3 && lastStop == 0) lastStop = S.World.Time;
            return S.Screens.Count > 0;
        }, 12);
        // The reels begin to settle at 2.6, 3.6 and 4.6 s and each is home within a full turn (72 steps).
        Assert.InRange(lastStop - start, 4.6, 4.6 + 72 * 0.02 + 0.05);
        // The result is read one second after the last stop, with two frames of 1/60 s allowed for
        // rounding to the clock.
        Assert.InRange(S.World.Time - lastStop, 1.0, 1.0 + 2 / 60.0);
        Assert.Equal(wins ? [788] : [787], S.Screens);
        Assert.Equal(wins, ApplicationController.eventInfo[86]);
        var stops = slot.m_StopReelIndex;
        Assert.Equal(stops, ApplicationController.slotReelPos);
        // Compares rotations and not angles, so a reel that ended a full turn further on still
        // counts as home. Stops count reels from 0 and the drum objects from 1.
        for (int k = 0; k < 3; k++)
            Assert.True(Quat.Angle(SlotController.ReelRotation(stops[k]), S.Obj($"slot_dai/slot_drum{k + 1}").Transform.Rotation) < 1e-3f);
        Assert.False(S.Obj("slot_dai").GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_lost_play_rolls_the_coins_into_the_tray_stored_with_both_key_groups_in_one_flush_and_they_come_back_from_the_tray()
    {
        var slot = Machine();
        Feed(3, 5, 7);
        // Together with the wait inside Feed this makes 1.7 s after the third coin, enough for its
        // pending screen change to pass and be cleared with the next line.
        S.Host.RunSeconds(1.0);
        S.Sent.Clear();
        // Remembers how many flushes came earlier, so that the ones caused by the return can be
        // looked at alone.
        var before = S.Store.Flushes.Count;
        slot.ReturnCoinProc();
        var flushes = S.Store.Flushes.Skip(before).ToList();
        Assert.Single(flushes);
        Assert.Superset(flushes[0], K.InsertCoin.Concat(K.ReturnCoin).ToHashSet());
        Assert.Equal([Coin(3), Coin(5), Coin(7)], ApplicationController.returnCoin);
        Assert.Equal([0, 0, 0], ApplicationController.insertCoin);

        // Screen 783 must open between 0.67 and 0.72 s; the further 0.7 s below gives the coins
        // time to come to rest before their positions are measured.
        S.Host.RunSeconds(0.67);
        Assert.Empty(S.Screens);
        Assert.Equal(1, S.Count("Audio:PlayDeruCoinSound"));
        S.Host.RunSeconds(0.05);
        Assert.Equal([783], S.Screens);
        S.Host.RunSeconds(0.7);
        var tray = new[] { slot.m_ReturnCoin1Transform!, slot.m_ReturnCoin2Transform!, slot.m_ReturnCoin3Transform! };
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(SlotController.TrayCoinPos[i], tray[i].Position) < 1e-3f);
            Assert.StartsWith($"insert_coin{new[] { 3, 5, 7 }[i]}", tray[i].Name);
        }

        S.Sent.Clear();
        // The screen component works on its own object because it acts through the shared state
        // and the room's machine.
        new GameObject(S.World, "Tray").AddComponent<Screen783>().OnGetCoinButton();
        Assert.Equal(["Item:GetAgainItem " + Coin(3), "Item:GetAgainItem " + Coin(5), "Item:GetAgainItem " + Coin(7), "Audio:PlayGetSlotCoinSound"], S.Sent);
        Assert.Equal([0, 0, 0], ApplicationController.returnCoin);
        // The default of -1 tells a stored zero apart from a missing key: the tray slot must have
        // been written, not merely left out.
        Assert.Equal(0, S.Store.Inner.GetInt(K.ReturnCoin[2], -1));
        Assert.Empty(Out());
        // Nothing is destroyed: the pool holds the coins for the next play.
        Assert.True(ScenePool.Root.Children.Count(c => c.Name.StartsWith("insert_coin", StringComparison.Ordinal)) >= 3);
    }

    [Fact]
    public void With_too_few_places_in_the_bar_the_tray_and_the_key_stay_where_they_are()
    {
        var slot = Machine();
        ApplicationController.returnCoin[0] = Coin(2);
        ApplicationController.returnCoin[1] = Coin(3);
        ApplicationController.returnCoin[2] = Coin(4);
        // Fills the first 18 places of the bar, leaving too few for three coins. The coins are
        // taken all together or not at all, so the tray must keep all three.
        Array.Fill(ApplicationController.itemTBL, Item.MEMO, 0, 18);
        slot.GetReturnCoinProc();
        Assert.Equal(["Audio:PlayLockKeySound"], S.Sent);
        Assert.Equal([Coin(2), Coin(3), Coin(4)], ApplicationController.returnCoin);

        // Second half: the tray is emptied and the win flag set, so the key is what waits. With
        // the whole bar full, event 87, which marks the key as taken, must stay unset.
        Array.Clear(ApplicationController.returnCoin);
        Set(86);
        Array.Fill(ApplicationController.itemTBL, Item.MEMO);
        S.Sent.Clear();
        slot.GetLastKeyProc();
        Assert.Equal(["Audio:PlayLockKeySound"], S.Sent);
        Assert.False(ApplicationController.eventInfo[87]);
    }

    [Fact]
    public void A_coin_fed_with_all_three_slots_taken_is_refused_before_anything_and_stays_selected()
    {
        var slot = Machine();
        Feed(2, 3, 4);
        // Lets the third coin's delayed screen change pass, so that it cannot appear among the
        // messages of the refused coin.
        S.Host.RunSeconds(1.2);
        S.Sent.Clear();
        var flushes = S.Store.Flushes.Count;
        Hold(Coin(6), ItemInfo.SELECT_ITEM);
        new GameObject(S.World, "CoinSlot").AddComponent<Screen782>().OnInsertButton();
        Assert.Equal(["Audio:PlayLockKeySound"], S.Sent);
        Assert.Equal(ItemInfo.SELECT_ITEM, ApplicationController.itemInfo[Coin(6)]);
        Assert.Equal([Coin(2), Coin(3), Coin(4)], ApplicationController.insertCoin);
        // The refusal comes before any write: an unchanged flush count shows that neither the
        // slots nor the item state were saved again.
        Assert.Equal(flushes, S.Store.Flushes.Count);
        Assert.Empty(Out());
    }

    [Fact]
    public void The_win_pays_out_the_key_and_taking_it_spends_the_six_other_coins_wherever_they_are()
    {
        var slot = Machine();
        Feed(1, 5, 9);
        // Sets the win flag directly, without spinning, since only the payout is tested here.
        Set(86);
        slot.DetekuruLastKeyProc();
        Assert.Equal([0, 0, 0], ApplicationController.insertCoin);
        S.Host.RunSeconds(0.75);
        Assert.Equal(1, S.Count("Audio:PlayDropKeySound"));
        Assert.Equal(783, S.Screens[^1]);
        Assert.True(Vector3.Distance(SlotController.LastKeyPos, slot.m_LastKeyTransform!.Position) < 1e-3f);

        // Coin 2 still in the box, coin 3 held, coin 4 in the tray of an earlier play: all go.
        ApplicationController.itemInfo[Coin(2)] = ItemInfo.PUT_ITEM;
        Hold(Coin(3));
        ApplicationController.returnCoin[0] = Coin(4);
        S.Sent.Clear();
        // The same button that takes coins from the tray takes the key when event 86 is set, even
        // though coin 4 lies in the tray.
        new GameObject(S.World, "Tray").AddComponent<Screen783>().OnGetCoinButton();
        Assert.True(ApplicationController.eventInfo[87]);
        // The key is granted first, then the other coins are deleted in ascending order. Coins 1,
        // 5 and 9 are missing from the list because the winning play has already used them.
        Assert.Equal(["Item:GetItem " + Item.LAST_KEY, .. new[] { 2, 3, 4, 6, 7, 8 }.Select(n => "Item:DeleteItem " + Coin(n))], S.Sent);
        Assert.Empty(Out());
    }

    // ---- a play cut off, settled by the next start ---------------------------------------------------------------

    [Fact]
    public void A_play_cut_off_after_three_losing_coins_is_settled_once_by_the_next_rebuild_into_the_tray()
    {
        Machine();
        Feed(2, 5, 7);
        Assert.Equal([Coin(2), Coin(5), Coin(7)], ApplicationController.insertCoin);

        // The new scene reads the saved progress and rebuilds the room. No time is run before the
        // checks, so the settlement must be complete when the start is.
        S = S.Restart();
        Assert.Equal([0, 0, 0], ApplicationController.insertCoin);
        Assert.Equal([Coin(2), Coin(5), Coin(7)], ApplicationController.returnCoin);
        // Both groups reached the store in the same flush: there is no moment at which a coin is in both or neither.
        var settle = Assert.Single(S.Store.FlushesOf(K.ReturnCoin[0]));
        Assert.Superset(settle, K.InsertCoin.Concat(K.ReturnCoin).ToHashSet());
        Assert.Equal(3, Out().Count(t => t.Name.StartsWith("insert_coin", StringComparison.Ordinal)));
        Assert.Empty(S.Screens);
        Assert.False(ApplicationController.eventInfo[86]);

        // Another start pays nothing out twice.
        S = S.Restart();
        Assert.Equal([0, 0, 0], ApplicationController.insertCoin);
        Assert.Equal([Coin(2), Coin(5), Coin(7)], ApplicationController.returnCoin);
        Assert.Equal(3, Out().Count());
    }

    [Fact]
    public void A_play_cut_off_after_coins_1_5_9_is_settled_as_the_win_without_spinning()
    {
        Machine();
        // The winning coins are fed out of order on purpose: which coins are in the slots decides
        // the win, not which slot each is in.
        Feed(5, 9, 1);
        S = S.Restart();
        Assert.True(ApplicationController.eventInfo[86]);
        Assert.Equal([0, 0, 0], ApplicationController.insertCoin);
        Assert.Equal([0, 0, 0], ApplicationController.returnCoin);
        // Coins 1, 5 and 9 all stop at place 0, so each reel must already stand at angle 0.
        for (int k = 1; k <= 3; k++) Assert.Equal(0f, ReelAngle(k), 3);
        var key = Assert.Single(Out());
        Assert.StartsWith(SlotController.LastKeyTemplate, key.Name);
        Assert.True(Vector3.Distance(SlotController.LastKeyPos, key.Position) < 1e-3f);
        // Six seconds would cover the stops of a spin started by the rebuild, so silence here
        // shows that none was started.
        S.Host.RunSeconds(6);
        Assert.Empty(S.Screens);
        Assert.DoesNotContain("Audio:PlayStopSlotReelSound", S.Sent);
    }

    [Fact]
    public void Two_coins_at_a_rebuild_light_their_lamps_and_nothing_else_changes()
    {
        Machine();
        Feed(4, 6);
        S = S.Restart();
        var slot = S.Slot;
        // Two coins do not make a play, so they stay in their slots and are not moved to the tray.
        Assert.Equal([Coin(4), Coin(6), 0], ApplicationController.insertCoin);
        Assert.Equal(slot.m_SlotCoinLampOnColor, LampColor(1));
        Assert.Equal(slot.m_SlotCoinLampOnColor, LampColor(2));
        Assert.Equal(slot.m_SlotCoinLampOffColor, LampColor(3));
        Assert.Empty(Out());
        // The reels stand where the reset put them: 2, 7, 4.
        Assert.Equal([80f, 280f, 160f], new[] { ReelAngle(1), ReelAngle(2), ReelAngle(3) }.Select(a => MathF.Round(a)).ToArray());
    }

    [Fact]
    public void A_rebuild_in_the_middle_of_a_spin_stops_it_for_good()
    {
        var slot = Machine();
        Feed(2, 3, 4);
        slot.TurnReel();
        // At 3.0 s reel 1 has begun to settle (from 2.6 s) while reels 2 and 3 still turn, so the
        // rebuild has to cancel both kinds of movement at once.
        S.Host.RunSeconds(3.0);
        S.Sent.Clear();
        S.Root.SendMessage("SetRoom");
        Assert.False(slot.m_TurnReel1 || slot.m_TurnReel2 || slot.m_TurnReel3 || slot.m_StopReel1 || slot.m_StopReel2 || slot.m_StopReel3);
        var angles = new[] { ReelAngle(1), ReelAngle(2), ReelAngle(3) };
        // Longer than the rest of the spin would have taken. A routine left alive would change an
        // angle or open a result screen.
        S.Host.RunSeconds(6);
        Assert.Empty(S.Screens);
        Assert.Equal(angles, new[] { ReelAngle(1), ReelAngle(2), ReelAngle(3) });
        // The three coins were settled into the tray, as after a restart.
        Assert.Equal([Coin(2), Coin(3), Coin(4)], ApplicationController.returnCoin);
    }

    // ---- the machine's screens ----------------------------------------------------------------------------------

    public static TheoryData<string, int[], int[], int[], int> MachineViewCases => new()
    {
        { "finished", [86, 87], [], [], 0 },
        { "key waiting, even with coins in the tray", [86], [], [2, 3, 4], 783 },
        { "a coin in a slot leads to the slot, even with the tray full", [], [6], [2, 3, 4], 782 },
        { "tray full, slots empty", [], [], [2, 3, 4], 783 },
        { "both empty", [], [], [], 782 },
    };

    /// <summary>
    /// The cases are checked in order of priority: a taken key leads nowhere, a waiting key to 783,
    /// any coin in a slot to 782, a filled tray to 783, and otherwise 782.
    /// </summary>
    [Theory]
    [MemberData(nameof(MachineViewCases))]
    public void The_machine_view_leads_to_the_slot_or_the_tray(string _, int[] events, int[] slots, int[] tray, int screen)
    {
        Set(events);
        for (int i = 0; i < slots.Length; i++) ApplicationController.insertCoin[i] = Coin(slots[i]);
        for (int i = 0; i < tray.Length; i++) ApplicationController.returnCoin[i] = Coin(tray[i]);
        new GameObject(S.World, "Machine").AddComponent<Screen780>().OnSlotButton();
        // A screen number of 0 in the table stands for no screen change at all.
        Assert.Equal(screen == 0 ? [] : [screen], S.Screens);
    }

    [Fact]
    public void The_coin_slot_feeds_the_first_selected_coin_and_without_one_does_nothing()
    {
        Machine();
        var screen = new GameObject(S.World, "CoinSlot").AddComponent<Screen782>();
        // Held but not selected, so the button must pass it over. It stays in the bar below, where
        // coin 8 is chosen because it is selected.
        Hold(Coin(3));
        screen.OnInsertButton();
        Assert.Empty(S.Sent);
        Hold(Coin(8), ItemInfo.SELECT_ITEM);
        screen.OnInsertButton();
        Assert.Equal("Item:PutItem " + Coin(8), S.Sent[0]);
        Assert.Equal(Coin(8), ApplicationController.insertCoin[0]);
    }
}
