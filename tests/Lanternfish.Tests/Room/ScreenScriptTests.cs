/*
 * Drives single screen scripts by handler name and checks the messages, stored events and room
 * objects that result. A test first writes the static game state in ApplicationController (events,
 * item statuses), rebuilds the room where its objects must reflect that state, and then adds the
 * script to a bare object. Tap restarts the trace, sends the handler and advances game time, after
 * which Lines is compared with the expected text. Delays are checked by running to just before and
 * just after the moment. The state is static and outlives a scene, so what a test relies on has to
 * be set before its tap.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Screens.Scripts;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.Room;

/// <summary>
/// The screen scripts of the key, switch, light and bell screens, the stove, the waffle counter, the fruit shelf
/// and the penguin, over the real room: each handler's guards, what it stores and sends, and where it leads.
/// </summary>
public sealed class ScreenScriptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, theory rows included, so a
    /// scene serves one case and goes with Dispose.
    /// </summary>
    private readonly CommandScene S = new();

    public ScreenScriptTests()
    {
        // The item table is static: without this, the coins that the full-bar test puts in it
        // would still fill the slots in a later test. The rebuild comes after, so that the room is
        // built over the empty table.
        Array.Fill(ApplicationController.itemTBL, ApplicationController.EmptySlot);
        S.Rebuild();
    }

    public void Dispose() => S.Dispose();

    /// <summary>
    /// Puts the script on a new active object of its own, named after the type. Calling it twice
    /// gives two independent screens, as the light switch test needs.
    /// </summary>
    private T Script<T>() where T : Component, new() => new GameObject(S.World, typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Writes the status alone: the item gets no slot in itemTBL, and an item selected earlier
    /// stays selected.
    /// </summary>
    private static void Select(int item) => ApplicationController.itemInfo[item] = ItemInfo.SELECT_ITEM;
    private static bool E(int n) => ApplicationController.eventInfo[n];
    private List<string> Lines => S.Trace.Select(t => t.Line).ToList();

    /// <summary>Taps the handler and runs the given game time, with the trace's clock started at the tap.</summary>
    private void Tap(Component script, string handler, double seconds = 0)
    {
        // Mark comes before the handler, so the trace holds what this tap sends at once and later,
        // and nothing from earlier taps or from the setup.
        S.Mark();
        script.SendMessage(handler);
        S.Host.RunSeconds(seconds);
    }

    // ---- the knob socket ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(new int[0], true, new[] { 40 }, "item DeleteItem 14, sound PlaySetItemSound", true)]
    [InlineData(new int[0], false, new int[0], "", false)]
    [InlineData(new[] { 40 }, true, new[] { 40, 41 }, "ui StartCinema, sound PlayMawasuTsumamiSwitchSound, wall OnScreenButton 232", true)]
    [InlineData(new[] { 40, 41 }, true, new[] { 40, 41 }, "", true)]
    public void The_knob_socket_fits_the_knob_then_turns_it_and_then_does_nothing(int[] events, bool knobSelected, int[] stored, string sent, bool knobShown)
    {
        // Events go in before the rebuild because the knob's visibility follows from them: in the
        // last row the tap sends nothing, yet the knob must show, which the rebuild alone can
        // bring about.
        CommandScene.Set(events);
        S.Rebuild();
        if (knobSelected) Select(Item.TSUMAMI_SWITCH);
        var socket = Script<Screen231>();
        // Two seconds leave time for delayed messages, so an empty trace also means that nothing
        // came late.
        Tap(socket, "OnTumamiSwitchButton", 2);
        // Keeps those of 40 and 41 that are set now. With 40 stored beforehand, the turning tap
        // adds 41 and the result is 40, 41.
        Assert.Equal(stored, new[] { 40, 41 }.Where(E));
        Assert.Equal(sent, string.Join(", ", Lines));
        Assert.Equal(knobShown, S.Obj("kitchen_door/set_item_tsumami_switch").ActiveSelf);
    }

    // ---- the bells ----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("Screen406", new int[0], "")]
    [InlineData("Screen406", new[] { 57 }, "ui StartCinema, sound PlayBellSound, wall OnScreenButton 585")]
    [InlineData("Screen406", new[] { 57, 80 }, "")]
    [InlineData("Screen521", new int[0], "")]
    [InlineData("Screen521", new[] { 57 }, "ui StartCinema, sound PlayBellSound, wall OnScreenButton 590")]
    [InlineData("Screen521", new[] { 57, 77 }, "")]
    public void A_bell_rings_once_the_sea_wall_is_open_and_until_its_creature_has_come(string script, int[] events, string sent)
    {
        CommandScene.Set(events);
        // The cast gives the conditional a common type; var offers no target type from which the
        // compiler could find one.
        var bell = script == "Screen406" ? (Component)Script<Screen406>() : Script<Screen521>();
        // The wall message has to fall between 0.9 s and 1.1 s after the tap: this run stops short
        // of it, and the next 0.2 s pass it.
        Tap(bell, "OnBellButton", 0.9);
        Assert.DoesNotContain(Lines, l => l.StartsWith("wall", StringComparison.Ordinal));
        S.Host.RunSeconds(0.2);
        Assert.Equal(sent, string.Join(", ", Lines));
    }

    /// <summary>
    /// The wall call waits about a second and belongs to the screen. The object is destroyed at 0.5
    /// s and the clock runs on to 1.5 s, so a call that survived the screen would show up as a
    /// third line.
    /// </summary>
    [Fact]
    public void Leaving_the_bell_screen_within_the_second_drops_the_call()
    {
        CommandScene.Set(57);
        var bell = Script<Screen406>();
        Tap(bell, "OnBellButton", 0.5);
        Component.Destroy(bell.GameObject);
        S.Host.RunSeconds(1);
        Assert.Equal(["ui StartCinema", "sound PlayBellSound"], Lines);
    }

    // ---- the aquarium door ------------------------------------------------------------------------------------------

    private Screen411 Door(params int[] values)
    {
        // Taps switch k+1 as many times as values[k] says, so 3, 1, 0, 2 means three taps on the
        // first, one on the second, none on the third and two on the fourth. Four values are
        // required, since the loop indexes exactly four.
        var door = Script<Screen411>();
        for (int k = 0; k < 4; k++)
            for (int i = 0; i < values[k]; i++) door.SendMessage($"OnSwitchButton{k + 1}");
        // Lets the last switch movement finish before the key is tried.
        S.Host.RunSeconds(0.3);
        return door;
    }

    /// <summary>
    /// The third row has the right numbers with the first and last swapped: the sum is 6 as before,
    /// so position matters and not the total. The last row has the right setting without the key,
    /// and gives just the locked sound.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1, 0, 2 }, true, "item DeleteItem 12, wall OnScreenButton 413", true)]
    [InlineData(new[] { 3, 1, 0, 1 }, true, "wall OnScreenButton 412", false)]
    [InlineData(new[] { 2, 1, 0, 3 }, true, "wall OnScreenButton 412", false)]
    [InlineData(new[] { 3, 1, 0, 2 }, false, "sound PlayLockKeySound", false)]
    public void The_silver_key_opens_the_door_only_at_3_1_0_2_and_a_wrong_setting_keeps_key_and_switches(int[] values, bool keySelected, string sent, bool opened)
    {
        if (keySelected) Select(Item.SILVER_KEY);
        // The switch taps happen before Tap restarts the trace, so their own messages don't appear
        // in the expected text.
        var door = Door(values);
        Tap(door, "OnKeyButton");
        Assert.Equal(sent, string.Join(", ", Lines));
        Assert.Equal(opened, E(32));
        // The static array holds the tap counts, and trying the key leaves them as they were, even
        // when the door opens.
        Assert.Equal(values, ApplicationController.silverKeyTakasa4Pass);
    }

    /// <summary>
    /// A switch starts at m_SwitchPos[0], and tap i moves it to m_SwitchPos[(i + 1) % 4]. The
    /// fourth tap gives index 4 % 4 = 0, the starting height again.
    /// </summary>
    [Fact]
    public void Each_switch_steps_through_its_four_heights_and_four_taps_bring_it_back()
    {
        var door = Script<Screen411>();
        var sw = S.Obj("tobira_suiso/tobira_suiso_switch2").Transform;
        var heights = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Tap(door, "OnSwitchButton2", 0.1);
            // At 0.1 s the switch must still be on its way, so its height must differ from the
            // target. The fourth tap is exempt from this check.
            Assert.True(sw.LocalPosition.Y != door.m_SwitchPos[(i + 1) % 4] || i == 3, "the switch is not snapped to its height");
            // By 0.25 s after the tap the movement is over and the height can be read.
            S.Host.RunSeconds(0.15);
            heights.Add(sw.LocalPosition.Y);
        }
        // Rounded to six decimals to absorb float error from the movement. The last value is the
        // starting height.
        Assert.Equal([-0.3419f, -0.3218f, -0.3021f, -0.360683f], heights.Select(h => MathF.Round(h, 6)));
        // The stored setting wraps with the switch: four taps leave 0 and not 4, so the door sees
        // the same value as before.
        Assert.Equal([0, 0, 0, 0], ApplicationController.silverKeyTakasa4Pass);
    }

    // ---- the small room's light switch ------------------------------------------------------------------------------

    private string Light() =>
        $"dark {(S.Obj("KurayamiCameraGrp").ActiveSelf ? 1 : 0)} lamp {(S.Obj("kobeya_light").GetComponent<MeshRenderer>()!.SharedMaterial.EmissionColor == Color.White ? "on" : "off")}";

    /// <summary>
    /// The light changes after a short delay, by which time the screen that was tapped no longer
    /// exists. That part of the work therefore must not depend on the screen's object staying
    /// alive.
    /// </summary>
    [Fact]
    public void The_switch_darkens_the_room_at_once_and_the_light_follows_the_switch_after_the_screen_has_changed()
    {
        CommandScene.Set(61);
        S.Rebuild();
        ApplicationController.kobeyaAkari = true;
        var lit = Script<Screen812>();
        Tap(lit, "OnSwitchButton");
        Component.Destroy(lit.GameObject);              // the screen goes with the change it asked for
        Assert.Equal(["sound PlaySwitchSound", "wall OnScreenButton 881"], Lines);
        // Read before any time has passed: the dark camera group is already on, while the lamp
        // material still glows white.
        Assert.Equal("dark 1 lamp on", Light());
        Assert.False(ApplicationController.kobeyaAkari);
        S.Host.RunSeconds(0.2);
        Assert.Equal("dark 1 lamp off", Light());
        // Rotations are compared by the angle between them with a small tolerance, as float
        // results need not match exactly.
        Assert.True(Quat.Angle(Quat.Euler(0, 0, -60), S.Obj("kobeya_switch").Transform.Rotation) < 0.01f);

        // The dark screen is the counterpart: the same handler name, but it leads back to 812 and
        // undoes flag, camera group, lamp and switch angle.
        var dark = Script<screen881>();
        Tap(dark, "OnSwitchButton", 0.2);
        Assert.Equal(["sound PlaySwitchSound", "wall OnScreenButton 812"], Lines);
        Assert.True(ApplicationController.kobeyaAkari);
        Assert.Equal("dark 0 lamp on", Light());
        Assert.True(Quat.Angle(Quaternion.Identity, S.Obj("kobeya_switch").Transform.Rotation) < 0.01f);
    }

    // ---- the octopus pots ---------------------------------------------------------------------------------------------

    [Fact]
    public void A_tap_on_a_pot_brings_the_octopuses_out_taps_meanwhile_are_dropped_and_then_the_pots_lead_on()
    {
        // The first tap stores event 51 and sets m_OnButton, which is still set after 1 s and
        // cleared by 2.6 s. A tap in between must be lost and not queued, which is why no wall
        // message may appear even after the flag has cleared.
        var pots = Script<Screen855>();
        Tap(pots, "OnLeftButton", 1);
        Assert.True(E(51) && pots.m_OnButton);
        S.Mark();
        pots.SendMessage("OnRightButton");             // the octopuses are out already, but the pots are busy
        S.Host.RunSeconds(1.6);
        Assert.DoesNotContain(Lines, l => l.StartsWith("wall", StringComparison.Ordinal));
        Assert.False(pots.m_OnButton);
        Tap(pots, "OnLeftButton");
        // Restarts the trace, so the line compared below is the right pot's alone.
        Tap(pots, "OnRightButton");
        Assert.Equal(["wall OnScreenButton 857"], Lines);
    }

    // ---- the paint spot ---------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 65 }, false, "wall OnScreenButton 902")]
    [InlineData(new int[0], true, "item DeleteItem 24, wall OnScreenButton 901")]
    [InlineData(new int[0], false, "")]
    public void The_paint_is_wiped_with_the_mop_and_shows_its_picture_once_wiped(int[] events, bool mopSelected, string sent)
    {
        // With 65 stored, the mop is not needed and the tap leads to 902. Without it, a selected
        // mop is used up, 65 is stored and the tap leads to 901; with neither, nothing happens.
        CommandScene.Set(events);
        if (mopSelected) Select(Item.MOPPU);
        Tap(Script<Screen900>(), "OnPenkiButton");
        Assert.Equal(sent, string.Join(", ", Lines));
        Assert.Equal(events.Length > 0 || mopSelected, E(65));
    }

    // ---- the stove ------------------------------------------------------------------------------------------------------

    [Fact]
    public void The_stove_takes_the_plate_then_the_batter_then_closes_and_then_does_nothing()
    {
        // One script goes through all the stages, with its progress kept in events 68, 69 and 70.
        // Each tap has to read them afresh to know which stage is next.
        var stove = Script<Screen910>();
        Select(Item.WAFFLE_KIJI);
        Tap(stove, "OnKonroButton");
        Assert.Empty(Lines);                            // the batter before the plate: refused

        // Batter and plate are both selected from here on, so it is the stage reached that decides
        // which one is taken.
        Select(Item.WAFFLE_PLATE);
        Tap(stove, "OnKonroButton");
        Assert.Equal(["item DeleteItem 28"], Lines);
        Assert.True(E(68) && S.Obj("set_item_waffle_plate").ActiveSelf);

        // The batter is not selected again: its status from the start of the test still holds.
        Tap(stove, "OnKonroButton");
        Assert.Equal(["item DeleteItem 27"], Lines);
        Assert.True(E(69) && S.Obj("set_item_waffle_kiji").ActiveSelf);

        ApplicationController.itemInfo[Item.WAFFLE_KIJI] = ItemInfo.DELETE_ITEM;
        Tap(stove, "OnKonroButton");                    // no item needed to close the iron
        Assert.Equal(["wall OnScreenButton 911"], Lines);
        Assert.True(E(70));

        Tap(stove, "OnKonroButton");
        Assert.Empty(Lines);
    }

    // ---- the waffle counter and the fruit shelf --------------------------------------------------------------------

    private GameObject CloseUpModel()
    {
        // The close-up's waffle model is the item views' piece of the room; a recorder stands in for it.
        var itemObj = S.Obj("ItemCameraGrp/itemObj");
        // Reuses the room's model if there is one and otherwise adds an object under the name the
        // lookup uses, so messages to it reach the trace as "model ..." in both cases.
        var model = itemObj.Transform.Find("item_waffle")?.GameObject ?? new GameObject(S.World, "item_waffle", itemObj.Transform);
        return S.Recorded(model, "model");
    }

    [Theory]
    [InlineData(new int[0], ItemInfo.NO_ITEM, true)]
    [InlineData(new int[0], ItemInfo.DELETE_ITEM, true)]      // after a serving, the next waffle
    [InlineData(new int[0], ItemInfo.GET_ITEM, false)]
    [InlineData(new int[0], ItemInfo.SELECT_ITEM, false)]
    [InlineData(new[] { 76 }, ItemInfo.NO_ITEM, false)]       // all four served: the plate's waffle stays
    public void The_plates_waffle_is_taken_unless_one_is_carried_or_all_tables_are_served(int[] events, int waffle, bool taken)
    {
        // Event 71 is set in every row, and a row's own events come on top: the last row runs with
        // 76 and 71.
        CommandScene.Set(events.Append(71).ToArray());
        S.Rebuild();
        ApplicationController.itemInfo[Item.WAFFLE] = waffle;
        // Shown by hand after the rebuild, so every row starts with a visible waffle and a hidden
        // one at the end is the tap's doing.
        S.Obj("waffle_sara").SetActive(true);
        Tap(Script<Screen925>(), "OnGetItemButton");
        Assert.Equal(taken ? ["item GetItem 30"] : [], Lines);
        Assert.Equal(!taken, S.Obj("waffle_sara").ActiveSelf);
    }

    [Fact]
    public void A_full_bar_leaves_the_waffle_on_its_plate_with_the_locked_sound()
    {
        CommandScene.Set(71);
        S.Rebuild();
        // Fills every slot, so no EmptySlot is left to take the waffle. The status is untouched;
        // the lack of room is what refuses it.
        Array.Fill(ApplicationController.itemTBL, Item.COIN1);
        Tap(Script<Screen925>(), "OnGetItemButton");
        Assert.Equal(["sound PlayLockKeySound"], Lines);
        Assert.True(S.Obj("waffle_sara").ActiveSelf);
    }

    /// <summary>
    /// The choice is saved within the tap itself, before the show starts. Then cinema opens at 0 s,
    /// the model changes with its sound at 0.5 s, and cinema closes at 1 s, when the bar's cell is
    /// redrawn.
    /// </summary>
    [Fact]
    public void A_shape_change_is_stored_at_once_and_shown_for_a_second_under_cinema_with_a_puff_and_the_cell_redrawn()
    {
        CloseUpModel();
        S.Recorded(new GameObject(S.World, "Cell") { Tag = "ItemCell" }, "cell");
        ApplicationController.itemInfo[Item.WAFFLE] = ItemInfo.GET_ITEM;     // carried, not selected
        var counter = Script<Screen925>();
        counter.m_ItemPictureObj = new GameObject(S.World, "ItemPicture");
        // Hidden first, so that finding it active after the tap proves that the script showed it.
        counter.m_ItemPictureObj.SetActive(false);
        var prefs = (MemoryPreferenceStore)S.World.Prefs;

        Tap(counter, "OnWaffleButton");
        Assert.Equal((Const.WaffleType.MARU, Const.WaffleType.MARU), (ApplicationController.waffleType, prefs.GetInt(K.WaffleType, -1)));
        Assert.True(S.Obj("ItemCameraGrp").ActiveSelf && counter.m_ItemPictureObj.ActiveSelf);
        S.Host.RunSeconds(1.05);
        Assert.Equal(["ui StartCinema", "model SetWaffle", "sound PlayToppingSound", "ui EndCinema", "cell SetWaffleTopping"], Lines);
        // Entry 1 is the model's change and entry 3 the end of cinema; times count from the tap,
        // with 0.05 s allowed for frame steps.
        Assert.Equal(0.5, S.Trace[1].Time, 0.05);
        Assert.Equal(1.0, S.Trace[3].Time, 0.05);
        Assert.False(S.Obj("ItemCameraGrp").ActiveSelf || counter.m_ItemPictureObj.ActiveSelf);
        Assert.Single(S.Root.World.AllObjects(), g => g.Name == "ToppingPuffEffect" && g.ActiveInHierarchy);

        // A second tap gives the first shape back, stored again.
        Tap(counter, "OnWaffleButton", 1.05);
        Assert.Equal((Const.WaffleType.SHIKAKU, Const.WaffleType.SHIKAKU), (ApplicationController.waffleType, prefs.GetInt(K.WaffleType, -1)));
    }

    [Theory]
    [InlineData("Screen925", "OnVanillaIceButton", Const.WaffleCreamType.VANILLA, "SetCream")]
    [InlineData("Screen925", "OnChocoIceButton", Const.WaffleCreamType.CHOCO, "SetCream")]
    [InlineData("Screen925", "OnWhipCreamButton", Const.WaffleCreamType.WHIP, "SetCream")]
    [InlineData("Screen930", "OnIchigoButton", Const.WaffleFruitsType.ICHIGO, "SetFruits")]
    [InlineData("Screen930", "OnBlueberryButton", Const.WaffleFruitsType.BLUEBERRY, "SetFruits")]
    [InlineData("Screen930", "OnPineAppleButton", Const.WaffleFruitsType.PINEAPPLE, "SetFruits")]
    [InlineData("Screen930", "OnKiwiButton", Const.WaffleFruitsType.KIWI, "SetFruits")]
    public void A_cream_or_a_fruit_goes_on_the_carried_waffle_and_is_stored(string script, string handler, int value, string modelMessage)
    {
        CloseUpModel();
        Component screen = script == "Screen925" ? Script<Screen925>() : Script<Screen930>();
        // The message name also tells cream from fruit, and so picks both the preference key and
        // the static field to watch.
        var key = modelMessage == "SetCream" ? K.WaffleCreamType : K.WaffleFruitsType;
        int Chosen() => modelMessage == "SetCream" ? ApplicationController.waffleCreamType : ApplicationController.waffleFruitsType;

        Tap(screen, handler, 1.1);                       // not carried: nothing
        // Neither the field nor the preference may be written by a refused tap. This relies on the
        // field being 0 when the test starts.
        Assert.Equal((0, false), (Chosen(), S.World.Prefs.HasKey(key)));
        Assert.Empty(Lines);

        ApplicationController.itemInfo[Item.WAFFLE] = ItemInfo.SELECT_ITEM;
        Tap(screen, handler, 1.1);
        Assert.Equal((value, value), (Chosen(), S.World.Prefs.GetInt(key, -1)));
        Assert.Contains("model " + modelMessage, Lines);
    }

    // ---- the penguin ------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 64 }, true)]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 64, 92 }, false)]
    public void The_penguins_bubble_comes_a_second_after_each_showing_while_it_wants_a_drink(int[] events, bool asks)
    {
        CommandScene.Set(events);
        var bubble = new GameObject(S.World, "Fukidashi");
        var holder = new GameObject(S.World, "Screen953");
        // Inactive while the script is added, so the bubble can be assigned before the first
        // showing starts the wait.
        holder.SetActive(false);
        var penguin = holder.AddComponent<Screen953>();
        penguin.m_FukidashiObj = bubble;
        // The second round shows that the wait begins anew: a bubble left up by the first round
        // must be down again at the next showing.
        for (int showing = 0; showing < 2; showing++)
        {
            holder.SetActive(true);
            Assert.False(bubble.ActiveSelf);
            S.Host.RunSeconds(0.9);
            Assert.False(bubble.ActiveSelf);
            S.Host.RunSeconds(0.2);
            Assert.Equal(asks, bubble.ActiveSelf);
            holder.SetActive(false);                    // a hint view hides the screen, and shows it again
        }
    }

    [Theory]
    [InlineData(ItemInfo.SELECT_ITEM, "item DeleteItem 31, penguin UketoruJuice")]
    [InlineData(ItemInfo.GET_ITEM, "")]
    public void The_juice_is_handed_over_only_when_selected_and_the_bubble_stays_down_after(int juice, string sent)
    {
        CommandScene.Set(64);
        S.Root.SendMessage("DispReizokoNaka");          // the screen's arrival shows the penguin in the fridge
        ApplicationController.itemInfo[Item.PENGUIN_JUICE] = juice;
        var penguin = Script<Screen953>();
        penguin.m_FukidashiObj = new GameObject(S.World, "Fukidashi");
        // Runs past the one second after which the bubble would come, so a bubble that is down at
        // the end was held back and is not merely late.
        Tap(penguin, "OnWatasuJuiceButton", 1.2);
        Assert.Equal(sent, string.Join(", ", Lines));
        Assert.Equal(sent.Length > 0, E(92));
        Assert.Equal(sent.Length == 0, penguin.m_FukidashiObj.ActiveSelf);
    }
}
