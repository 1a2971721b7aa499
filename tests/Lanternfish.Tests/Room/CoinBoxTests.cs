/*
 * Plays the coin box through the scripts of its two screens, Screen170 while it is being filled
 * and Screen175 once it is complete, and runs the room's hint sequence. The scripts and the tests
 * share the static tables of ApplicationController, such as itemInfo, itemTBL and coinBoxTBL. The
 * tests write these to set up a case, tap a button, and compare the tables, the stored string, the
 * coin models and the messages and screens that the scene has recorded.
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

/// <summary>
/// The box is stored as nine digits, one for each slot: a coin's number less one, or 9 for an empty
/// slot. It starts as 092999679, so coins 1, 3, 7 and 8 lie in their own slots and slots 2, 4, 5, 6
/// and 9 are open.
/// </summary>
public sealed class CoinBoxTests : IDisposable
{
    private readonly RiddleScene S = new();

    public CoinBoxTests()
    {
        ApplicationController.InitCoinBox();
        S.Root.SendMessage("SetRoom");
        // Comes last, so that nothing sent while the room is set up gets into the exact message
        // lists of the tests.
        S.Sent.Clear();
    }

    public void Dispose() => S.Dispose();

    /// <summary>
    /// The item id of coin n, not its digit in the box: coin 5 is COIN1 + 4 as an item and 4 in
    /// coinBoxTBL.
    /// </summary>
    private static int Coin(int n) => Item.COIN1 + n - 1;
    private GameObject Model(int n) => S.Obj($"set_item_coin{n}");
    private string Stored => S.Store.Inner.GetString(K.CoinBoxTBL);
    /// <summary>
    /// Each use makes a new screen object, so what carries over between two taps is in the static
    /// tables, not in the screen.
    /// </summary>
    private Screen170 Filling => new GameObject(S.World, "Screen170").AddComponent<Screen170>();
    private Screen175 Completed => new GameObject(S.World, "Screen175").AddComponent<Screen175>();

    [Fact]
    public void A_selected_coin_goes_into_the_empty_slot_tapped_and_a_tap_on_it_takes_it_out_again()
    {
        var screen = Filling;
        // With no coin selected, a tap on an empty slot sends nothing.
        screen.OnCoinButton2();
        Assert.Empty(S.Sent);

        Hold(Coin(5), ItemInfo.SELECT_ITEM);
        screen.OnCoinButton2();
        Assert.Equal(Const.CoinBox.COIN5, ApplicationController.coinBoxTBL[1]);
        Assert.Equal("042999679", Stored);
        Assert.Equal(["Item:PutItem " + Coin(5), "Audio:PlaySetItemSound"], S.Sent);
        // The model of coin 5 lies in slot 1: models go to the slot, places belong to slots.
        Assert.True(Model(5).ActiveSelf);
        Assert.True(Vector3.Distance(S.Room.m_CoinBoxCoinPos[1], Model(5).Transform.LocalPosition) < 1e-5f);

        S.Sent.Clear();
        screen.OnCoinButton2();
        Assert.Equal(["Item:GetAgainItem " + Coin(5), "Audio:PlaySetItemSound"], S.Sent);
        Assert.False(Model(5).ActiveSelf);
        Assert.Equal("092999679", Stored);
        Assert.Equal(ItemInfo.GET_ITEM, ApplicationController.itemInfo[Coin(5)]);
    }

    [Fact]
    public void The_first_selected_coin_in_the_order_2_4_5_6_9_is_put_in()
    {
        // Coin 9 is selected before coin 4, so the result shows that the fixed order decides and
        // not the order of selection.
        Hold(Coin(9), ItemInfo.SELECT_ITEM);
        Hold(Coin(4), ItemInfo.SELECT_ITEM);
        Filling.OnCoinButton9();
        Assert.Equal(Const.CoinBox.COIN4, ApplicationController.coinBoxTBL[8]);
        Assert.Equal(ItemInfo.PUT_ITEM, ApplicationController.itemInfo[Coin(4)]);
        Assert.Equal(ItemInfo.SELECT_ITEM, ApplicationController.itemInfo[Coin(9)]);
    }

    [Fact]
    public void The_fifth_right_coin_completes_the_box_at_once_and_a_wrong_arrangement_does_not()
    {
        var screen = Filling;
        // The slot tapped must be empty, since a tap on a filled slot takes its coin out instead.
        void Put(int coin, Action tap)
        {
            Hold(Coin(coin), ItemInfo.SELECT_ITEM);
            tap();
        }
        // 4 and 6 swapped: all slots full, not complete.
        Put(2, screen.OnCoinButton2);
        Put(6, screen.OnCoinButton4);
        Put(5, screen.OnCoinButton5);
        Put(4, screen.OnCoinButton6);
        Put(9, screen.OnCoinButton9);
        // The fourth digit, 5, is coin 6 and the sixth, 3, is coin 4.
        Assert.Equal("012543678", Stored);
        Assert.False(ApplicationController.eventInfo[55]);
        Assert.Empty(S.Screens);

        // These taps take the two swapped coins out. They come back held but not selected, which
        // is why Put selects them again.
        screen.OnCoinButton4();
        screen.OnCoinButton6();
        Put(4, screen.OnCoinButton4);
        // The box now reads 012349678, with slot 6 still empty.
        Assert.Empty(S.Screens);
        Put(6, screen.OnCoinButton6);
        // No frame runs between the last tap and these checks: the store, the event and the screen
        // all change within the tap.
        Assert.Equal(Screen170.Complete, Stored);
        Assert.True(ApplicationController.eventInfo[55]);
        Assert.Equal([171], S.Screens);
    }

    [Fact]
    public void A_coin_taken_out_with_the_bar_full_stays_in_the_box()
    {
        Hold(Coin(2), ItemInfo.SELECT_ITEM);
        Filling.OnCoinButton2();
        // Leaves no free place in the bar, and only after the coin has gone into the box.
        Array.Fill(ApplicationController.itemTBL, Item.MEMO);
        S.Sent.Clear();
        Filling.OnCoinButton2();
        Assert.Equal(["Audio:PlayLockKeySound"], S.Sent);
        Assert.Equal(Const.CoinBox.COIN2, ApplicationController.coinBoxTBL[1]);
        Assert.True(Model(2).ActiveSelf);
    }

    /// <summary>
    /// The states are delegates because the test fills the box and marks the coins as put first; a
    /// change made earlier would be overwritten.
    /// </summary>
    public static TheoryData<string, Action, bool> TakeBackCases => new()
    {
        { "in the box", () => { }, true },
        { "the machine has paid out", () => Set(86), false },
        { "held", () => Hold(Coin(5)), false },
        { "selected", () => Hold(Coin(5), ItemInfo.SELECT_ITEM), false },
        { "in a coin slot of the machine", () => ApplicationController.insertCoin[1] = Coin(5), false },
        { "in the machine's tray", () => ApplicationController.returnCoin[2] = Coin(5), false },
        { "the bar full", () => Array.Fill(ApplicationController.itemTBL, Item.MEMO), false },
    };

    [Theory]
    [MemberData(nameof(TakeBackCases))]
    public void The_completed_box_gives_a_coin_back_only_while_it_lies_there_and_the_bar_has_room(string _, Action state, bool given)
    {
        Screen170.Complete.Select(c => c - '0').ToArray().CopyTo(ApplicationController.coinBoxTBL, 0);
        for (int n = 1; n <= 9; n++) ApplicationController.itemInfo[Coin(n)] = ItemInfo.PUT_ITEM;
        // Sets the room again so that the models match the tables just written.
        S.Root.SendMessage("SetRoom");
        state();
        S.Sent.Clear();
        Completed.OnCoinButton5();
        if (!given)
        {
            // Only messages to the item bar are ruled out, so a refusal may still play a sound.
            Assert.DoesNotContain(S.Sent, m => m.StartsWith("Item:", StringComparison.Ordinal));
            Assert.Equal(Const.CoinBox.COIN5, ApplicationController.coinBoxTBL[4]);
            return;
        }
        Assert.Equal(["Item:GetAgainItem " + Coin(5), "Audio:PlaySetItemSound"], S.Sent);
        Assert.False(Model(5).ActiveSelf);
        Assert.Equal("012395678", Stored);
        // A second tap finds the coin held.
        S.Sent.Clear();
        Completed.OnCoinButton5();
        Assert.Empty(S.Sent);
    }

    [Fact]
    public void The_hint_bars_slide_out_one_a_second_after_1_5_s_lighting_the_lamps_and_end_on_screen_172()
    {
        S.Root.SendMessage("DetekuruCoinBoxHint");
        Assert.Equal(["Audio:PlayCoinBoxSound"], S.Sent);
        int Lit() => Enumerable.Range(1, 5).Count(k => S.Obj($"NoBakeStaticObj/ent_coin_box_circle{k}_light").ActiveSelf);
        var lit = new List<(double At, int Lamps)>();
        var start = S.World.Time;
        // The condition doubles as a sampler: it notes the time whenever the number of lit lamps
        // changes, starting with the first lit one, and ends the run when a screen opens. The
        // limit of 8 s leaves room after the last lamp at 5.5 s.
        S.Host.RunUntil(() =>
        {
            if (lit.Count == 0 ? Lit() > 0 : lit[^1].Lamps != Lit()) lit.Add((S.World.Time - start, Lit()));
            return S.Screens.Count > 0;
        }, 8);
        Assert.Equal([1, 2, 3, 4, 5], lit.Select(l => l.Lamps));
        double[] at = [1.5, 2.5, 3.5, 4.5, 5.5];
        // The margin of 0.05 s allows for changes being seen only on frames.
        for (int i = 0; i < 5; i++) Assert.InRange(lit[i].At, at[i], at[i] + 0.05);
        Assert.Equal([172], S.Screens);
        for (int k = 1; k <= 5; k++) Assert.False(S.Obj($"NoBakeStaticObj/ent_coin_box_circle{k}").ActiveSelf);
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(S.Room.m_CoinBoxHintPosBK[i], S.Obj($"ent_coin_box_hint_bar{i + 1}").Transform.LocalPosition) < 1e-4f);
    }
}
