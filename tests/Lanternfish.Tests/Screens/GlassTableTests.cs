/*
 * Checks the glass table, screen 265, where figures and soda go into four glasses and stirring
 * them builds the answer. GlassTableTests adds the script alone to the riddle scene, calls its
 * glass buttons directly and compares the messages, flags and stored values that follow.
 * GlassChainTests opens the real screens through the wall and plays the chain to its end. Both
 * work on the static state in ApplicationController and move time on by running frames.
 */
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.Screens.Scripts;
using Lanternfish.Game.State;
using Lanternfish.Tests.Room;
using static Lanternfish.Tests.Room.RiddleScene;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.Screens;

/// <summary>The glass table's script over the real room, its neighbours recorded.</summary>
public sealed class GlassTableTests : IDisposable
{
    private readonly RiddleScene S = new();

    public void Dispose() => S.Dispose();

    /// <summary>The glass table as a player arrives at it: arrival, move end, the lock released; what they sent is cleared unless kept.</summary>
    private Screen265 Table(bool keep = false)
    {
        // The wall takes no part here, so the current screen number is set by hand. Sent is
        // emptied before the component exists, which leaves a caller that passes keep with the
        // arrival's own messages.
        ApplicationController.nowScreenNo = 265;
        S.Sent.Clear();
        var screen = new GameObject(S.World, "Screen265").AddComponent<Screen265>();
        screen.m_BackScreenNo = 100;
        S.Host.RunFrame();
        if (!keep) S.Sent.Clear();
        return screen;
    }

    private static void Tap(Screen265 t, int k)
    {
        switch (k)
        {
            case 1: t.OnGlassButton1(); break;
            case 2: t.OnGlassButton2(); break;
            case 3: t.OnGlassButton3(); break;
            default: t.OnGlassButton4(); break;
        }
    }

    /// <summary>
    /// Columns: case name, event flags, selected item (0 for none), lock, expected messages in
    /// order. Each case taps glass 2, whose flags are 17 for its figure and 25 for stirred; 20 is
    /// the soda. With 17, 20 and 25 the close-up 271 opens though a figure is selected; without 25
    /// and with nothing selected, the stirring view 267 opens.
    /// </summary>
    public static TheoryData<string, int[], int, bool, string[]> TapCases => new()
    {
        { "a stirred glass shows its close-up whatever is selected", [17, 20, 25], Item.PUKUPUKU1, false, ["Wall:OnScreenButton 271"] },
        { "a figure into an empty glass", [], Item.PUKUPUKU3, false, ["Item:DeleteItem 8", "UI:StartCinema"] },
        { "a figure onto a glass that holds one", [17], Item.PUKUPUKU3, false, [] },
        { "the soda", [], Item.WATER_KAISEN, false, ["Item:DeleteItem 29", "UI:StartCinema"] },
        { "the soda a second time", [20], Item.WATER_KAISEN, false, [] },
        { "nothing suitable selected", [], Item.SENNUKI, false, [] },
        { "after a restart mid-chain: the glass's stirring view", [17, 20], 0, false, ["Wall:OnScreenButton 267"] },
        { "the same while a drop, pour or stir holds the lock", [17, 20], 0, true, [] },
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void A_tap_on_a_glass_takes_the_first_rule_that_applies(string _, int[] events, int selected, bool locked, string[] sent)
    {
        var table = Table();
        Set(events);
        if (selected != 0) Hold(selected, ItemInfo.SELECT_ITEM);
        ApplicationController.onMoveLock = locked;
        // The flags are copied because the array is changed in place; a kept reference would be
        // compared with itself.
        var flags = (bool[])ApplicationController.eventInfo.Clone();
        Tap(table, 2);
        Assert.Equal(sent, S.Sent);
        // Refused taps and taps that just open a view must leave the flags alone. Taps that start
        // a cinema are exempt, since a drop sets its glass's flag.
        if (sent.Length == 0 || sent[0].StartsWith("Wall:", StringComparison.Ordinal))
            Assert.Equal(flags, ApplicationController.eventInfo);
    }

    [Fact]
    public void A_figure_put_in_is_recorded_in_its_glass_and_stored_and_before_the_soda_the_table_stays()
    {
        var table = Table();
        Hold(Item.PUKUPUKU4, ItemInfo.SELECT_ITEM);
        Tap(table, 3);
        Assert.True(ApplicationController.eventInfo[18]);
        // The index is the glass number less one, so glass 3 fills entry 2; the stored text has
        // one character per glass in the same order.
        Assert.Equal([0, 0, Item.PUKUPUKU4, 0], ApplicationController.glassTBL);
        Assert.Equal("0090", S.Store.Inner.GetString(K.GlassTBL));
        S.Host.RunSeconds(1.05);
        Assert.Equal("UI:EndCinema", S.Sent[^1]);
        Assert.Empty(S.Screens);
    }

    [Fact]
    public void After_the_soda_a_figure_leads_to_its_stirring_view_a_second_after_it_lands()
    {
        Set(20);
        var table = Table();
        Hold(Item.PUKUPUKU2, ItemInfo.SELECT_ITEM);
        Tap(table, 4);
        // The view is due about 2 s after the tap: 1.9 s stops just short of it and the next 0.15
        // s passes it. Its number is 265 plus the glass, here 269.
        S.Host.RunSeconds(1.9);
        Assert.Empty(S.Screens);
        Assert.Equal(2, S.Count("UI:StartCinema"));
        S.Host.RunSeconds(0.15);
        Assert.Equal([269], S.Screens);
    }

    /// <summary>
    /// Flags 16 and 18 are figures in glasses 1 and 3, so the pour leads to glass 1's view, 266.
    /// With no figures there is nothing to stir and 265 is opened again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 16, 18 }, 266)]
    [InlineData(new int[0], 265)]
    public void The_soda_tapped_on_any_glass_pours_into_all_four_in_order_then_leads_to_the_first_figure_to_stir(int[] figures, int next)
    {
        Set(figures);
        S.Root.SendMessage("SetRoom");
        var table = Table();
        Hold(Item.WATER_KAISEN, ItemInfo.SELECT_ITEM);
        Tap(table, 3);
        var filled = new List<int>();
        // Notes each glass the first time its _4 water object is seen active, so the list keeps
        // the order of filling. The run ends at the first screen change, with 12 s as the limit.
        S.Host.RunUntil(() =>
        {
            for (int g = 1; g <= 4; g++)
                if (!filled.Contains(g) && S.Obj($"NoBakeStaticObj/cafe_glass_water{g}/cafe_glass_water{g}_4").ActiveSelf) filled.Add(g);
            return S.Screens.Count > 0;
        }, 12);
        Assert.Equal([1, 2, 3, 4], filled);
        Assert.InRange(S.World.Time, 9.0, 9.1);
        Assert.Equal([next], S.Screens);
        Assert.Equal(4, S.Count("Audio:PlaySosoguTansansuiSound"));
    }

    [Fact]
    public void The_empty_figure_box_leaves_the_inventory_once_the_four_figures_and_the_soda_are_in()
    {
        // Glass 4 (flag 19) is still empty, so the box must stay. The removal is sent during
        // arrival, so without keep Table would clear it before the check.
        Set(16, 17, 18, 20);
        Table(keep: true);
        Assert.DoesNotContain($"Item:DeleteItem {Item.PUKUPUKU_BOX_OPEN}", S.Sent);
        Set(19);
        Table(keep: true);
        Assert.Contains($"Item:DeleteItem {Item.PUKUPUKU_BOX_OPEN}", S.Sent);
        // The item messages are recorded here, so the inventory is marked by hand; with the box
        // gone, another arrival has nothing to remove.
        ApplicationController.itemInfo[Item.WATER_KAISEN] = ItemInfo.DELETE_ITEM;
        ApplicationController.itemInfo[Item.PUKUPUKU_BOX_OPEN] = ItemInfo.DELETE_ITEM;
        Table(keep: true);
        Assert.DoesNotContain($"Item:DeleteItem {Item.PUKUPUKU_BOX_OPEN}", S.Sent);
    }

    [Fact]
    public void An_answer_a_restart_left_unbuilt_is_built_when_the_table_is_next_reached()
    {
        // The state of a game stopped between the last stir and the answer: figures, soda and four
        // stirs are recorded, but flag 28 is not.
        new[] { Item.PUKUPUKU1, Item.PUKUPUKU2, Item.PUKUPUKU3, Item.PUKUPUKU4 }.CopyTo(ApplicationController.glassTBL, 0);
        Set(16, 17, 18, 19, 20, 24, 25, 26, 27);
        Table();
        Assert.True(ApplicationController.eventInfo[28]);
        Assert.Equal("CEFA", S.Store.Inner.GetString(K.NazoTrump));
        // Built once: a later arrival stores nothing more.
        var answers = S.Store.FlushesOf(K.NazoTrump).Count;
        // Writes are counted because storing the same text again would not show in the value.
        Table();
        Assert.Equal(answers, S.Store.FlushesOf(K.NazoTrump).Count);
    }
}

/// <summary>The glass chain over the real screens of the glass table and the four glasses.</summary>
public sealed class GlassChainTests
{
    /// <summary>
    /// Puts each item first in turn and follows it with the orders of the rest: [1, 2, 3] starts
    /// with 1, 2, 3 and then 1, 3, 2. Items must be distinct, since the filter drops by value and
    /// [1, 1] would yield nothing.
    /// </summary>
    private static IEnumerable<int[]> Permutations(int[] items)
    {
        if (items.Length == 1) { yield return items; yield break; }
        foreach (var first in items)
            foreach (var rest in Permutations(items.Where(x => x != first).ToArray()))
                yield return [first, .. rest];
    }

    /// <summary>
    /// Every order in which the glasses can be stirred: the four figures put in after the soda, one at a time, in each
    /// of the 24 orders (each leads to its own glass's stir), and the four put in first, then the soda (glasses 1 to 4).
    /// </summary>
    public static TheoryData<int[], bool> Orders()
    {
        var data = new TheoryData<int[], bool>();
        foreach (var p in Permutations([1, 2, 3, 4])) data.Add(p, true);
        data.Add([1, 2, 3, 4], false);
        return data;
    }

    /// <summary>
    /// Indexed by glass number, with entry 0 as filler. Figure and glass numbers differ, so mixing
    /// them up changes the result.
    /// </summary>
    private static readonly int[] FigureOf = [0, Item.PUKUPUKU3, Item.PUKUPUKU1, Item.PUKUPUKU4, Item.PUKUPUKU2];

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_answer_is_built_by_the_fourth_stir_in_every_order_the_glass_screens_allow(int[] order, bool sodaFirst)
    {
        using var s = new RiddleScene();
        s.Host.FrameTime = 0.05f;
        ApplicationController.nazoPukuPuku = Const.NazoPukuPuku.URA;
        Set(1, 15);
        foreach (var k in order) Hold(FigureOf[k]);
        Hold(Item.WATER_KAISEN);
        s.Root.SendMessage("SetRoom");
        s.OpenScreens();
        s.Wall.SendMessage("OnScreenButton", 265);
        s.Host.RunSeconds(1);

        // Looked up on each call, because the chain leaves 265 and comes back, and an earlier
        // instance may no longer be current.
        Screen265 Table() => s.Screen!.GetComponent<Screen265>()!;
        void Pour()
        {
            ApplicationController.itemInfo[Item.WATER_KAISEN] = ItemInfo.SELECT_ITEM;
            Table().OnGlassButton2();
        }
        void Put(int k)
        {
            ApplicationController.itemInfo[FigureOf[k]] = ItemInfo.SELECT_ITEM;
            // The handler is found by name, so renaming an OnGlassButton method fails at run time,
            // not at compile time.
            typeof(Screen265).GetMethod($"OnGlassButton{k}")!.Invoke(Table(), null);
        }

        var stirred = new List<int>();
        // Runs until the player is back on 265 after at least one stir, noting each glass once.
        // Views 266 to 269 give k from 1 to 4; a close-up such as 271 gives 6 and is passed over.
        void Watch() => s.Host.RunUntil(() =>
        {
            var k = ApplicationController.nowScreenNo - 265;
            if (k is >= 1 and <= 4 && !stirred.Contains(k)) stirred.Add(k);
            return ApplicationController.nowScreenNo == 265 && s.Screens.Count > 0 && s.Screens[^1] == 265 && stirred.Count > 0;
        }, 40);

        if (sodaFirst)
        {
            Pour();
            s.Host.RunSeconds(10);
            foreach (var k in order)
            {
                s.Sent.Clear();
                Put(k);
                Watch();
                s.Host.RunSeconds(1);
            }
        }
        else
        {
            foreach (var k in order) { Put(k); s.Host.RunSeconds(1.5); }
            s.Sent.Clear();
            Pour();
            // One watch covers all four stirs, since the chain goes from glass to glass and
            // reaches 265 after the last.
            Watch();
            s.Host.RunSeconds(1);
        }

        Assert.Equal(order, stirred);
        Assert.True(ApplicationController.eventInfo[28]);
        Assert.Equal(RoomController.TrumpAnswer(ApplicationController.glassTBL, Const.NazoPukuPuku.URA), ApplicationController.nazoTrump);
        // The table is kept by glass, not by stirring order, so one list fits each case.
        Assert.Equal(Enumerable.Range(1, 4).Select(k => FigureOf[k]), ApplicationController.glassTBL);
    }
}
