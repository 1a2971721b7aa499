using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.Room;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Tests.Engine;
using Item = Lanternfish.Game.State.Const.Item;
using St = Lanternfish.Game.State.Const.ItemInfo;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.Content;

/// <summary>
/// The glass riddle and the slot machine played headless on a real save, by taps on the move buttons, the screens'
/// hotspots and the inventory bar only; each from the save the progress board writes before it.
/// </summary>
public sealed class RiddleRunTests
{
    /// <summary>Checkpoint 6: the figures, the opened soda and the empty figure box held.</summary>
    private static void BeforeTheGlasses(PlayScene p, int side) => p.Save(Enumerable.Range(1, 15),
        new Dictionary<int, int>
        {
            [Item.PUKUPUKU1] = St.GET_ITEM, [Item.PUKUPUKU2] = St.GET_ITEM, [Item.PUKUPUKU3] = St.GET_ITEM, [Item.PUKUPUKU4] = St.GET_ITEM,
            [Item.WATER_KAISEN] = St.GET_ITEM, [Item.PUKUPUKU_BOX_OPEN] = St.GET_ITEM,
            [Item.COPPER_KEY] = St.DELETE_ITEM, [Item.TICKET] = St.DELETE_ITEM, [Item.PUKUPUKU_BOX] = St.DELETE_ITEM,
            [Item.SENNUKI] = St.DELETE_ITEM, [Item.WATER] = St.DELETE_ITEM,
        },
        (K.NazoPukuPuku, side));

    /// <summary>From the entrance to the glass table: the open gates, the café hall, the table.</summary>
    private static void ToTheGlassTable(PlayScene p)
    {
        Assert.Equal(750, ApplicationController.nowScreenNo);
        p.Go(600);
        p.Go(100);
        p.Go(265);
    }

    private static void Glass(PlayScene p, int k) => p.TapOnScreen("Glass" + k);

    /// <summary>What a player does at the glass table until the answer is built: soda, figures, glasses left to stir.</summary>
    private static void FinishTheGlasses(PlayScene p)
    {
        var e = ApplicationController.eventInfo;
        for (int guard = 0; guard < 12 && !e[28]; guard++)
        {
            p.SettleOn(265);
            var free = Enumerable.Range(1, 4).FirstOrDefault(k => !e[15 + k]);
            var unstirred = Enumerable.Range(1, 4).FirstOrDefault(k => e[15 + k] && !e[23 + k]);
            if (e[20] && unstirred != 0) Glass(p, unstirred);
            else if (free != 0)
            {
                p.Select(Enumerable.Range(Item.PUKUPUKU1, 4).First(n => ApplicationController.itemInfo[n] == St.GET_ITEM));
                Glass(p, free);
            }
            else
            {
                p.Select(Item.WATER_KAISEN);
                Glass(p, 1);
            }
        }
        p.SettleOn(265);
    }

    [Theory]
    [InlineData(Const.NazoPukuPuku.OMOTE, "CEFA")]
    [InlineData(Const.NazoPukuPuku.URA, "ACFE")]
    public void From_the_glass_table_to_the_trump_answer_by_taps(int side, string answer)
    {
        using var p = new PlayScene();
        BeforeTheGlasses(p, side);
        p.Start();
        ToTheGlassTable(p);

        // Figures 1 to 4 into glasses 1 to 4, before the soda: each lands and the table stays.
        for (int k = 1; k <= 4; k++)
        {
            p.Select(Item.PUKUPUKU1 + k - 1);
            Glass(p, k);
            p.SettleOn(265);
            Assert.True(ApplicationController.eventInfo[15 + k]);
            Assert.Equal(St.DELETE_ITEM, ApplicationController.itemInfo[Item.PUKUPUKU1 + k - 1]);
        }
        Assert.Equal("6789", p.Store.GetString(K.GlassTBL));

        // The soda into all four; the chain stirs each glass and comes back to the table.
        p.Select(Item.WATER_KAISEN);
        Glass(p, 3);
        p.SettleOn(265, limit: 60);
        for (int e = 20; e <= 28; e++)
            if (e is not (21 or 22 or 23)) Assert.True(ApplicationController.eventInfo[e], $"event {e}");
        Assert.Equal(answer, ApplicationController.nazoTrump);
        Assert.Equal(answer, p.Store.GetString(K.NazoTrump));
        // The table's move end spent the empty figure box; the bar is empty.
        Assert.Equal(St.DELETE_ITEM, ApplicationController.itemInfo[Item.PUKUPUKU_BOX_OPEN]);
        Assert.Empty(p.Bar);

        // A stirred glass shows its close-up; the game continues from the save with the answer.
        Glass(p, 2);
        Assert.Equal(271, ApplicationController.nowScreenNo);
        using var again = p.Restart();
        Assert.True(ApplicationController.eventInfo[28]);
        Assert.Equal(answer, ApplicationController.nazoTrump);
    }

    /// <summary>
    /// Moments of the chain at which the program ends, with the flags stored by then (soda, glass 1 and glass 4
    /// stirred, answer built); the next start must still lead to the answer by taps.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> Cuts => new()
    {
        { "figures in, no soda", false, false, false, false },
        { "soda pouring", true, false, false, false },
        { "at glass 1 before its stir", true, true, false, false },
        { "glass 1 half stirred", true, true, false, false },
        { "glass 1's mark risen", true, true, false, false },
        { "at glass 4 before its stir, every flag stored", true, true, true, false },
        { "glass 4 half stirred", true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_restart_at_any_step_of_the_chain_still_leads_to_the_answer(string cut, bool soda, bool glass1, bool glass4, bool answer)
    {
        using var p = new PlayScene();
        BeforeTheGlasses(p, Const.NazoPukuPuku.OMOTE);
        p.Start();
        ToTheGlassTable(p);
        for (int k = 1; k <= 4; k++)
        {
            p.Select(Item.PUKUPUKU1 + k - 1);
            Glass(p, k);
            p.SettleOn(265);
        }
        if (cut != "figures in, no soda")
        {
            p.Select(Item.WATER_KAISEN);
            p.Host.Tap(p.Current!.Transform.Find("Glass1")!.Path);
            // Time on a glass's screen since its camera came to rest.
            var since = -1.0;
            bool Stirring(int screen, double seconds)
            {
                if (ApplicationController.nowScreenNo != screen || p.Current is null or { m_OnMove: true }) { since = -1; return false; }
                if (since < 0) since = p.World.Time;
                return p.World.Time - since >= seconds;
            }
            Func<bool> at = cut switch
            {
                "soda pouring" => () => Filled(p) == 2,
                "at glass 1 before its stir" => () => ApplicationController.nowScreenNo == 266 && p.Current is { m_OnMove: true },
                "glass 1 half stirred" => () => Stirring(266, 1.5),
                "glass 1's mark risen" => () => Stirring(266, 4.2),
                "at glass 4 before its stir, every flag stored" => () => ApplicationController.nowScreenNo == 269 && p.Current is { m_OnMove: true },
                _ => () => Stirring(269, 1.5),
            };
            p.Host.RunUntil(at, 60);
        }
        var e = ApplicationController.eventInfo;
        Assert.Equal((soda, glass1, glass4, answer), (e[20], e[24], e[27], e[28]));

        using var next = p.Restart();
        ToTheGlassTable(next);
        FinishTheGlasses(next);
        Assert.True(ApplicationController.eventInfo[28]);
        Assert.Equal("CEFA", ApplicationController.nazoTrump);
        Assert.Equal("CEFA", next.Store.GetString(K.NazoTrump));
    }

    private static int Filled(PlayScene p) => Enumerable.Range(1, 4).Count(g =>
        p.World.FindIncludingInactive($"Room/NoBakeStaticObj/cafe_glass_water{g}/cafe_glass_water{g}_4")!.ActiveSelf);


    // ---- the coin box and the slot machine ---------------------------------------------------------------------

    private static int Coin(int n) => Item.COIN1 + n - 1;

    /// <summary>Checkpoint 24: the coin box complete and open, the sea wall open, the slot machine out of the table.</summary>
    private static void BeforeTheSlotMachine(PlayScene p)
    {
        var events = Enumerable.Range(1, 85).Where(e => e is not (21 or 22 or 23 or 45 or 77 or 78));
        var items = new Dictionary<int, int>();
        for (int i = 0; i <= Item.PENGUIN_JUICE; i++) items[i] = St.DELETE_ITEM;
        items[Item.LAST_KEY] = St.NO_ITEM;
        items[Item.PENGUIN_JUICE] = St.NO_ITEM;
        items[Item.MEMO] = St.NO_ITEM;
        for (int n = 1; n <= 9; n++) items[Coin(n)] = St.PUT_ITEM;
        p.Save(events, items, (K.CoinBoxTBL, "012345678"));
    }

    private void Feed(PlayScene p, params int[] coins)
    {
        foreach (var n in coins)
        {
            p.Select(Coin(n));
            p.Host.Tap(p.Current!.Transform.Find("CoinSlot")!.Path);
            p.Host.RunSeconds(0.8);
        }
    }

    /// <summary>Pulls the lever and waits for the reels to settle and the tray to be reached.</summary>
    private static void Play(PlayScene p, int result)
    {
        p.ArriveAt(785);
        p.Host.Tap(p.Current!.Transform.Find("Lever")!.Path);
        p.ArriveAt(786);
        p.ArriveAt(result, limit: 15);
        p.SettleOn(783);
    }

    [Fact]
    public void From_the_first_coin_to_the_paid_out_last_key_by_taps()
    {
        using var p = new PlayScene();
        BeforeTheSlotMachine(p);
        p.Start();
        p.Go(600);
        p.Go(100);
        p.Go(175);

        // Four coins out of the completed box, one tap each; a second tap on a coin held does nothing.
        foreach (var n in new[] { 1, 2, 5, 9 }) p.TapOnScreen("Coin" + n);
        p.TapOnScreen("Coin5");
        Assert.Equal([Coin(1), Coin(2), Coin(5), Coin(9)], p.Bar);
        Assert.Equal("992395679", p.Store.GetString(K.CoinBoxTBL));

        // Round the hall to the entrance and its table, to the machine's coin slot.
        p.Back();
        p.Right();
        p.Right();
        Assert.Equal(400, ApplicationController.nowScreenNo);
        p.Go(750);
        p.Go(760);
        p.Go(780);
        p.TapOnScreen("Machine");
        Assert.Equal(782, ApplicationController.nowScreenNo);

        // A losing play: 1, 2, 5. The coins roll into the tray and come back from it.
        Feed(p, 1, 2, 5);
        Assert.Equal([Coin(1), Coin(2), Coin(5)], ApplicationController.insertCoin);
        Play(p, 787);
        Assert.False(ApplicationController.eventInfo[86]);
        Assert.Equal([Coin(1), Coin(2), Coin(5)], ApplicationController.returnCoin);
        p.TapOnScreen("Tray");
        Assert.Equal([0, 0, 0], ApplicationController.returnCoin);
        Assert.Equal([Coin(9), Coin(1), Coin(2), Coin(5)], p.Bar);

        // The win: 9, 1, 5 in that order stop every reel on its first place.
        p.Back();
        p.TapOnScreen("Machine");
        Assert.Equal(782, ApplicationController.nowScreenNo);
        Feed(p, 9, 1, 5);
        Play(p, 788);
        Assert.True(ApplicationController.eventInfo[86]);
        Assert.Equal([0, 0, 0], ApplicationController.insertCoin);
        Assert.Equal([0, 0, 0], ApplicationController.slotReelPos);

        // The key from the tray; the six coins the win did not need leave the game, wherever they are.
        p.TapOnScreen("Tray");
        Assert.True(ApplicationController.eventInfo[87]);
        p.CloseZoom();
        Assert.Equal([Item.LAST_KEY], p.Bar);
        foreach (var n in new[] { 2, 3, 4, 6, 7, 8 }) Assert.Equal(St.DELETE_ITEM, ApplicationController.itemInfo[Coin(n)]);
        foreach (var n in new[] { 1, 5, 9 }) Assert.Equal(St.PUT_ITEM, ApplicationController.itemInfo[Coin(n)]);
        var pool = Pool.Get(p.World, RoomController.ScenePool);
        Assert.DoesNotContain(pool.Root.Children, c => pool.IsSpawned(c));

        // The machine is done with: its view no longer leads anywhere, and the save keeps the key.
        p.Back();
        p.TapOnScreen("Machine");
        Assert.Equal(780, ApplicationController.nowScreenNo);
        using var again = p.Restart();
        Assert.True(ApplicationController.eventInfo[87]);
        Assert.Equal([Item.LAST_KEY], again.Bar);
        Assert.Equal([0, 0, 0], ApplicationController.returnCoin);
    }
}
