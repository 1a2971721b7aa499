/*
 * Follows the waffle from the iron through the making-of show and the choice of its parts to the
 * four serving tables. Room actions are triggered by messages to S.Root, while the tables are
 * screen components that read the choice from static fields of ApplicationController. Event flags
 * record the progress: 71 for the show, 72 to 75 for the tables and 76 once all four are served.
 * S.Sent and S.Screens record what was sent and opened, and clearing S.Sent empties both. The
 * clock is moved to just before and just after each expected change, so its timing is checked as
 * well.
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

public sealed class WaffleTests : IDisposable
{
    /// <summary>
    /// Replaced by the restart in the test of the fresh waffle, so the pool properties below go
    /// through S each time.
    /// </summary>
    private RiddleScene S = new();

    public void Dispose() => S.Dispose();

    private Pool ScenePool => Pool.Get(S.World, RoomController.ScenePool);
    /// <summary>
    /// Returns a list, a snapshot: pieces collected while spawned can still be inspected after the
    /// pool has taken them back.
    /// </summary>
    private List<Transform> Out() => ScenePool.Root.Children.Where(c => ScenePool.IsSpawned(c)).ToList();

    // ---- baking -----------------------------------------------------------------------------------------------

    [Fact]
    public void Closing_the_iron_lighting_the_stove_and_opening_the_iron_each_end_on_their_screen()
    {
        // Flags are set before SetRoom because the rebuild places the iron and its contents from
        // them.
        Set(68, 69, 70);
        S.Root.SendMessage("SetRoom");
        // Switched on by hand so that its disappearance when the lid closes can be seen.
        S.Obj("set_item_waffle_kiji").SetActive(true);

        S.Root.SendMessage("CloseFutaWaffleFuta");
        // The lid is down by 0.55 s, with the batter swapped for the baked waffles, but screen 912
        // opens only between 0.95 and 1.05 s.
        S.Host.RunSeconds(0.55);
        Assert.False(S.Obj("set_item_waffle_kiji").ActiveSelf);
        Assert.True(S.Obj("yaketa_waffle_maru").ActiveSelf && S.Obj("yaketa_waffle_shikaku").ActiveSelf);
        Assert.True(Quat.Angle(Quaternion.Identity, S.Obj("set_item_waffle_plate/set_item_waffle_plate_futa").Transform.Rotation) < 0.01f);
        S.Host.RunSeconds(0.4);
        Assert.Empty(S.Screens);
        S.Host.RunSeconds(0.1);
        Assert.Equal([912], S.Screens);

        S.Sent.Clear();
        S.Root.SendMessage("FireKonro");
        Assert.Equal(["Audio:PlayKonroSound"], S.Sent);
        // The knob has turned and the flame is lit by 0.35 s; screen 913 follows by 1.05 s.
        S.Host.RunSeconds(0.35);
        Assert.True(S.Obj("konro_fire").ActiveSelf);
        Assert.True(Quat.Angle(Quat.Euler(0, 0, -90), S.Obj("kitchen_conro_tumami").Transform.Rotation) < 0.01f);
        S.Host.RunSeconds(0.7);
        Assert.Equal([913], S.Screens);

        S.Sent.Clear();
        // Opening puts out the flame and resets the knob within the call itself, so these checks
        // need no time to pass. The lid and screen 915 take about 2.5 s.
        S.Root.SendMessage("OpenFutaWaffleFuta");
        Assert.False(S.Obj("konro_fire").ActiveSelf);
        Assert.Equal(Quaternion.Identity, S.Obj("kitchen_conro_tumami").Transform.LocalRotation);
        Assert.Contains("Audio:PlayWaffleYakiagaruSound", S.Sent);
        // Single also checks that no second steam effect is running. The name is matched by its
        // start, so any suffix on the pooled copy does not matter.
        var steam = Pool.Get(S.World, RoomController.EffectPool).Root.Children.Single(c => c.GameObject.ActiveSelf && c.Name.StartsWith("EFF_waffle_steam", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(new Vector3(-13.511f, 1.077f, -10.881f), steam.Position) < 1e-4f);
        S.Host.RunSeconds(2.45);
        Assert.Empty(S.Screens);
        S.Host.RunSeconds(0.1);
        Assert.Equal([915], S.Screens);
        Assert.True(Quat.Angle(Quat.Euler(-60, 0, 0), S.Obj("set_item_waffle_plate/set_item_waffle_plate_futa").Transform.Rotation) < 0.01f);
        // The steam's one burst ends and the effect goes back to its pool.
        S.Host.RunSeconds(2);
        // Asks the pool itself, since an effect that was merely hidden would still count as
        // spawned and could not be reused.
        Assert.False(Pool.Get(S.World, RoomController.EffectPool).IsSpawned(steam));
    }

    // ---- the making-of ----------------------------------------------------------------------------------------

    [Fact]
    public void The_making_of_settles_ten_pooled_pieces_0_3_s_apart_after_3_s_and_returns_them_all()
    {
        // Event 71 is left unset here, so the first show has something new to store.
        Set(68, 69, 70);
        S.Root.SendMessage("SetRoom");
        S.Root.SendMessage("MiseruWaffleTukuruToko");
        Assert.True(ApplicationController.eventInfo[71]);
        // The flags are stored as one string with a character per event, so event 71 is the
        // character at index 71.
        Assert.Equal('1', S.Store.Inner.GetString(K.EventInfo)[71]);
        Assert.False(S.Obj("yaketa_waffle_maru").ActiveSelf || S.Obj("yaketa_waffle_shikaku").ActiveSelf);
        // Kept for the whole test: the same ten objects are checked while waiting, after their
        // return, and again when the second show spawns them.
        var pieces = Out();
        Assert.Equal(10, pieces.Count);
        // All ten are spawned at the start but hidden; the show only switches them on one by one.
        Assert.All(pieces, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.False(S.Obj("waffle_saranoue_shikaku").ActiveSelf);

        // Each piece shows in turn and settles 0.3 s later.
        var shownAt = new Dictionary<string, double>();
        var start = S.World.Time;
        // Looks at the pieces as the clock runs and stops when the waffle on the plate appears.
        // TryAdd keeps the first time a piece was seen active, so later looks do not overwrite it.
        S.Host.RunUntil(() =>
        {
            foreach (var p in pieces)
                if (p.GameObject.ActiveSelf) shownAt.TryAdd(p.Name, S.World.Time - start);
            return S.Obj("waffle_saranoue_shikaku").ActiveSelf;
        }, 10);
        // Three seconds of waiting plus ten pieces of 0.3 s each make 6.0 s, with 0.05 s allowed
        // for the frame length.
        Assert.InRange(S.World.Time - start, 6.0, 6.05);
        string[] order = ["anime_waffle_shikaku1", "anime_waffle_shikaku2", "anime_waffle_shikaku3", "anime_waffle_shikaku4",
            "anime_waffle_maru1", "anime_waffle_maru2", "anime_waffle_maru3", "anime_waffle_maru4",
            "anime_waffle_saranoue_shikaku1", "anime_waffle_saranoue_shikaku2"];
        // The fifth piece, anime_waffle_maru1 at i = 4, must appear between 4.2 and 4.25 s.
        for (int i = 0; i < order.Length; i++)
            Assert.InRange(shownAt.Single(kv => kv.Key.StartsWith(order[i], StringComparison.Ordinal)).Value, 3.0 + 0.3 * i, 3.0 + 0.3 * i + 0.05);
        Assert.True(S.Obj("waffle_okiba_waffle_shikaku").ActiveSelf && S.Obj("waffle_okiba_waffle_maru").ActiveSelf);
        Assert.Empty(Out());
        Assert.All(pieces, p => Assert.False(p.GameObject.IsDestroyed));

        // A second show spawns the same pieces again and stores nothing new.
        var flushes = S.Store.Flushes.Count;
        // Event 71 is already set this time, so the show has no progress to save and the flush
        // count must not move.
        S.Root.SendMessage("MiseruWaffleTukuruToko");
        Assert.Equal(flushes, S.Store.Flushes.Count);
        Assert.Equal(pieces.Select(p => p.Name).Order(), Out().Select(p => p.Name).Order());
        Assert.True(pieces.ToHashSet().SetEquals(Out()));
    }

    // ---- the choice and the serving tables ---------------------------------------------------------------------

    private static void Choose(int shape, int cream, int fruit)
    {
        // Writes the choice in memory only; a test that needs it in the store has to set the keys
        // itself.
        ApplicationController.waffleType = shape;
        ApplicationController.waffleCreamType = cream;
        ApplicationController.waffleFruitsType = fruit;
    }

    [Fact]
    public void A_fresh_waffle_resets_the_choice_in_memory_and_in_the_store_with_one_flush()
    {
        // Memory and store both start with non-zero choices, so the zeros found later must come
        // from the reset.
        Choose(Const.WaffleType.MARU, Const.WaffleCreamType.CHOCO, Const.WaffleFruitsType.KIWI);
        foreach (var (key, v) in new[] { (K.WaffleType, 1), (K.WaffleCreamType, 2), (K.WaffleFruitsType, 4) }) S.Store.SetInt(key, v);
        S.Store.Flush();
        // Hidden first, so that the message is what brings the plate back.
        S.Obj("waffle_sara").SetActive(false);
        var before = S.Store.Flushes.Count;
        S.Root.SendMessage("DispSeisakuWaffle");
        Assert.True(S.Obj("waffle_sara").ActiveSelf && S.Obj("waffle_saranoue_shikaku").ActiveSelf);
        Assert.Equal([0, 0, 0], new[] { ApplicationController.waffleType, ApplicationController.waffleCreamType, ApplicationController.waffleFruitsType });
        // All three keys must go out in one flush; otherwise an interruption could leave a new
        // shape with an old cream or fruit.
        var flush = Assert.Single(S.Store.Flushes.Skip(before));
        Assert.Superset(flush, new HashSet<string> { K.WaffleType, K.WaffleCreamType, K.WaffleFruitsType });

        // The restart loads the choice back from the store, which shows that the zeros were really
        // saved.
        S = S.Restart();
        Assert.Equal([0, 0, 0], new[] { ApplicationController.waffleType, ApplicationController.waffleCreamType, ApplicationController.waffleFruitsType });
    }

    /// <summary>
    /// Each row gives the screen, the event its serving sets, and the order it accepts as shape,
    /// cream and fruit. Two tables share the chocolate cream, so no table can be recognised by
    /// cream alone.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Tables => new()
    {
        { nameof(Screen520), 72, Const.WaffleType.SHIKAKU, Const.WaffleCreamType.WHIP, Const.WaffleFruitsType.ICHIGO },
        { nameof(Screen205), 73, Const.WaffleType.SHIKAKU, Const.WaffleCreamType.CHOCO, Const.WaffleFruitsType.KIWI },
        { nameof(Screen510), 74, Const.WaffleType.MARU, Const.WaffleCreamType.VANILLA, Const.WaffleFruitsType.PINEAPPLE },
        { nameof(Screen320), 75, Const.WaffleType.MARU, Const.WaffleCreamType.CHOCO, Const.WaffleFruitsType.BLUEBERRY },
    };

    /// <summary>
    /// Gives each screen an object of its own, so a test can destroy it to act out leaving the
    /// screen. Names other than the first three give Screen320.
    /// </summary>
    private WaffleTableScreen Table(string script)
    {
        var go = new GameObject(S.World, script);
        return script switch
        {
            nameof(Screen520) => go.AddComponent<Screen520>(),
            nameof(Screen205) => go.AddComponent<Screen205>(),
            nameof(Screen510) => go.AddComponent<Screen510>(),
            _ => go.AddComponent<Screen320>(),
        };
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_table_takes_only_its_own_order_and_a_wrong_waffle_gets_the_cross_and_stays(string script, int served, int shape, int cream, int fruit)
    {
        var table = Table(script);
        // Turns the event into the table's number in the object names: 72 gives 1 and 75 gives 4.
        var k = served - 71;
        var cross = S.Obj($"NoBakeStaticObj/table_waffle_batsu{k}");
        var waffle = S.Obj($"NoBakeStaticObj/set_item_waffle{k}");
        Choose(shape, cream, fruit);
        table.OnWaffleButton();
        Assert.Empty(S.Sent);   // not selected: nothing at all

        // The right shape and cream without the fruit is wrong.
        Hold(Item.WAFFLE, ItemInfo.SELECT_ITEM);
        // This fruit is in none of the four orders, so the waffle is wrong at each table while its
        // shape and cream still match.
        Choose(shape, cream, Const.WaffleFruitsType.NASHI);
        var flushes = S.Store.Flushes.Count;
        table.OnWaffleButton();
        Assert.Equal(["Audio:PlayMissWaffleSound"], S.Sent);
        Assert.True(cross.ActiveSelf);
        // A wrong waffle is neither used up nor saved, so the player can still take it to another
        // table.
        Assert.Equal(ItemInfo.SELECT_ITEM, ApplicationController.itemInfo[Item.WAFFLE]);
        Assert.Equal(flushes, S.Store.Flushes.Count);

        S.Sent.Clear();
        Choose(shape, cream, fruit);
        table.OnWaffleButton();
        Assert.Equal(["Item:DeleteItem " + Item.WAFFLE, "Audio:PlayOkuWaffleSound"], S.Sent);
        Assert.True(ApplicationController.eventInfo[served]);
        Assert.True(waffle.ActiveSelf);
        // Serving resets the choice, ready for the next waffle.
        Assert.Equal(0, ApplicationController.waffleFruitsType);
        // One served table out of four must not trigger the ending.
        Assert.Empty(S.Screens);

        // Leaving the screen takes the cross away.
        Component.Destroy(table.GameObject);
        // A frame is run so that the destroyed screen can do its clean-up before the cross is
        // checked.
        S.Host.RunFrame();
        Assert.False(cross.ActiveSelf);
    }

    [Fact]
    public void The_fourth_table_served_leads_to_screen_135_a_second_later_and_a_served_table_takes_another_waffle_storing_nothing_new()
    {
        // Three tables are already served, in no particular order; table 74 is the one missing.
        Set(73, 75, 72);
        var table = Table(nameof(Screen510));
        Hold(Item.WAFFLE, ItemInfo.SELECT_ITEM);
        Choose(Const.WaffleType.MARU, Const.WaffleCreamType.VANILLA, Const.WaffleFruitsType.PINEAPPLE);
        table.OnWaffleButton();
        // The flag for all four is set in the call itself, while the move to screen 135 waits for
        // a second under the cinema.
        Assert.True(ApplicationController.eventInfo[76]);
        Assert.Contains("UI:StartCinema", S.Sent);
        S.Host.RunSeconds(0.95);
        Assert.Empty(S.Screens);
        S.Host.RunSeconds(0.1);
        Assert.Equal([135], S.Screens);

        // Starts over with only this table served, so that serving it again cannot complete the
        // set of four.
        Array.Clear(ApplicationController.eventInfo);
        Set(74);
        S.Sent.Clear();
        // Counts flushes that contain the event flags, the part a repeated serving must leave
        // alone while the item and the choice are still used up.
        var flags = S.Store.FlushesOf(K.EventInfo).Count;
        Hold(Item.WAFFLE, ItemInfo.SELECT_ITEM);
        Choose(Const.WaffleType.MARU, Const.WaffleCreamType.VANILLA, Const.WaffleFruitsType.PINEAPPLE);
        table.OnWaffleButton();
        Assert.Equal(ItemInfo.DELETE_ITEM, ApplicationController.itemInfo[Item.WAFFLE]);
        Assert.Equal(flags, S.Store.FlushesOf(K.EventInfo).Count);
        Assert.Equal(0, ApplicationController.waffleType);
    }
}
