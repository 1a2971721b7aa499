/*
 * Drives the café room by command name through a CommandScene and checks what is left behind in
 * objects, flags, materials and messages. A test sets the event flags it needs, calls Rebuild so
 * that the room is built from them, arranges objects by hand, then calls Fire and reads the
 * result. That order matters: flags belong before the rebuild, hand-made poses after it. Where the
 * order of steps is at stake, S.Snap adds the room's state to the trace line of each message. Fire
 * restarts the clock and empties the trace, so a repeat that must keep earlier lines goes through
 * Root.SendMessage.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Room;

/// <summary>The room commands' rules beyond their timing: guards, the order of their steps, and what they leave.</summary>
public sealed class CommandRulesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each case, so each case gets its own host and room,
    /// and the scene's constructor resets the static ApplicationController state first.
    /// </summary>
    private readonly CommandScene S = new();

    /// <summary>
    /// Events live in static state that outlasts the scene; its Dispose resets them so that they
    /// cannot leak into the next test.
    /// </summary>
    public void Dispose() => S.Dispose();

    /// <summary>
    /// Reads the object's own flag and ignores hidden parents. A mistyped path throws in Obj
    /// instead of passing as hidden.
    /// </summary>
    private bool Shown(string path) => S.Obj(path).ActiveSelf;
    private Transform T(string path) => S.Obj(path).Transform;
    private static string B(bool b) => b ? "1" : "0";

    // ---- the once-only commands ----------------------------------------------------------------------------

    [Theory]
    [InlineData("HikkomuChinAnago", 3)]
    [InlineData("DetekuruTako", 51)]
    public void A_once_only_command_does_nothing_at_all_once_its_event_is_set(string command, int eventNo)
    {
        // The event is stored before the rebuild, so the room starts out as one in which the
        // command has already been used.
        CommandScene.Set(eventNo);
        S.Rebuild();
        // Counted after the rebuild, so that a flush made while building the room is not blamed on
        // the command.
        var flushes = ((MemoryPreferenceStore)S.World.Prefs).FlushCount;
        // Three seconds outlast the tako command's last message, which comes at 2.5 s when it does
        // run, so a late message would show up in the trace too.
        S.Fire(command, 3);
        Assert.Empty(S.Trace);
        Assert.Equal(flushes, ((MemoryPreferenceStore)S.World.Prefs).FlushCount);
    }

    // ---- the order of steps ----------------------------------------------------------------------------------

    [Fact]
    public void The_sea_wall_clears_the_boxes_before_the_whale_starts_and_shows_the_sea_before_its_sound()
    {
        // Everything the command sets stands the other way round first.
        S.Rebuild();
        // The snapshot would read 0 1 1111 0101010101 here; the command has to turn it into 1 0
        // 0000 1010101010, so all sixteen digits must change.
        S.Obj("BakeNoTokiDakeLightStatic/wall_umi/umi_keybox_shikake_buttonGRP").SetActive(false);
        S.Obj("umi_keybox_shikake_button").SetActive(true);
        for (int k = 1; k <= 4; k++) S.Obj($"ent_coin_box_hint_bar{k}").SetActive(true);
        for (int k = 1; k <= 5; k++)
        {
            S.Obj($"NoBakeStaticObj/ent_coin_box_circle{k}").SetActive(false);
            S.Obj($"NoBakeStaticObj/ent_coin_box_circle{k}_light").SetActive(true);
        }
        // Taken before the command, as the snapshot calls the wall "rising" whenever it is away
        // from this spot, even when it has arrived at the top.
        var wallStart = T("BakeNoTokiDakeLightStatic/wall_umi").LocalPosition;
        // Runs inside each message the recorders take, so a line holds the state between two steps
        // of the command. The digits are the wall's button group, the loose button, four hint
        // bars, then five pairs of circle and lit circle.
        S.Snap = () =>
            $"boxes {B(Shown("BakeNoTokiDakeLightStatic/wall_umi/umi_keybox_shikake_buttonGRP"))}{B(Shown("umi_keybox_shikake_button"))}" +
            $"{string.Concat(Enumerable.Range(1, 4).Select(k => B(Shown($"ent_coin_box_hint_bar{k}"))))}" +
            $"{string.Concat(Enumerable.Range(1, 5).Select(k => B(Shown($"NoBakeStaticObj/ent_coin_box_circle{k}")) + B(Shown($"NoBakeStaticObj/ent_coin_box_circle{k}_light"))))}" +
            $" whale {B(Shown("Character/chara_kujira"))} sea {B(Shown("UmiObj"))}{B(Shown("BakeObj/sangoObj"))}" +
            $" wall {B(Shown("BakeNoTokiDakeLightStatic/wall_umi"))} {(T("BakeNoTokiDakeLightStatic/wall_umi").LocalPosition == wallStart ? "down" : "rising")}";

        // The wall asks for its screen at 8 s; the ninth second leaves room for that message and
        // for any stray one after it.
        S.Fire("OpenWallUmi", 9);

        // The sea digits turn from 00 to 11 between the second and third lines, which pins showing
        // the sea after the whale's start and before the sound. The last line has the wall hidden
        // already when the screen is asked for.
        Assert.Equal(
        [
            "kujira StartMoveP1 | boxes 1000001010101010 whale 1 sea 00 wall 1 down",
            "game StartReSpawnKujira | boxes 1000001010101010 whale 1 sea 00 wall 1 down",
            "sound PlayOpenKitchenDoorSound | boxes 1000001010101010 whale 1 sea 11 wall 1 down",
            "wall OnScreenButton 500 | boxes 1000001010101010 whale 1 sea 11 wall 0 rising",
        ], S.Trace.Select(t => t.Line));
        // The whale is sent off even with the wall's event unset; the timed passes are the game controller's to refuse.
        Assert.False(ApplicationController.eventInfo[57]);
    }

    [Fact]
    public void The_slot_machine_stores_its_event_and_lights_the_buttons_before_it_spends_the_watch_and_then_rises()
    {
        S.Rebuild();
        // The stand's and the table's resting places are read before firing, because the snapshot
        // names their positions by comparing with these.
        var stand = T("slot_dai");
        var standY = stand.LocalPosition.Y;
        var tableZ = T("ent_tabel_futa").LocalPosition.Z;
        // Positions within 0.0001 of a known end get a name, and anything between reads "rising"
        // or "sliding". A message sent in mid-movement would therefore fail the comparison below.
        S.Snap = () =>
            $"e85 {B(ApplicationController.eventInfo[85])} buttons {B(Shown("NoBakeStaticObj/ent_tabel_shikake_buttonGRP"))}{B(Shown("ent_tabel_shikake_button"))}" +
            $" lit {B(S.Obj("NoBakeStaticObj/ent_tabel_shikake_buttonGRP").GetComponent<MeshRenderer>()!.SharedMaterial.Color == RoomController.TableButtonsLit)}" +
            $" stand {B(stand.GameObject.ActiveSelf)} {(MathF.Abs(stand.LocalPosition.Y - standY) < 1e-4f ? "up" : MathF.Abs(stand.LocalPosition.Y + 0.404f) < 1e-4f ? "low" : "rising")}" +
            $" table {(MathF.Abs(T("ent_tabel_futa").LocalPosition.Z - tableZ) < 1e-4f ? "shut" : MathF.Abs(T("ent_tabel_futa").LocalPosition.Z - 13.14f) < 1e-4f ? "open" : "sliding")}";

        S.Fire("DetekuruSlot", 3);

        // The stand is still hidden at its upper height when the watch is deleted, then lowered
        // and shown before InitSlot. The table is fully open at the second sound, and the stand is
        // up again when the screen is asked for.
        Assert.Equal(
        [
            "item DeleteItem 25 | e85 1 buttons 10 lit 1 stand 0 up table shut",
            "slot InitSlot | e85 1 buttons 10 lit 1 stand 1 low table shut",
            "sound PlaySlideEntranceTableSound | e85 1 buttons 10 lit 1 stand 1 low table shut",
            "sound PlayDetekuruSlotSound | e85 1 buttons 10 lit 1 stand 1 low table open",
            "wall OnScreenButton 772 | e85 1 buttons 10 lit 1 stand 1 up table open",
        ], S.Trace.Select(t => t.Line));
    }

    // ---- full-way turns and the sea key box -------------------------------------------------------------------

    [Fact]
    public void The_sea_key_box_stores_its_event_before_the_lid_moves_and_turns_the_full_way_from_where_it_stands()
    {
        // Event 56 is set just so that the rebuild leaves the lid open, which gives the turn a
        // start other than the closed pose.
        CommandScene.Set(56);
        S.Rebuild();                      // the lid rebuilt open at -160 about y
        // Clearing the flag without another rebuild keeps the lid where it is, and makes the check
        // for the stored event prove something.
        ApplicationController.eventInfo[56] = false;
        var lid = T("BakeNoTokiDakeLightStatic/wall_umi/umi_keybox_futa");
        S.Fire("OpenUmiKeyBoxFuta", 0);
        Assert.True(ApplicationController.eventInfo[56]);
        // DeltaAngle folds the angle into the signed half-turn range, so 200 reads as -160. The
        // lid must not have moved yet although the event is already stored.
        Assert.Equal(-160f, Mathf.DeltaAngle(0, Quat.ToEuler(lid.LocalRotation).Y), 2);

        // From 200 (= -160) to -110 the full way is 310 degrees back through 0, not the short 50 degrees forward.
        var seen = new List<float>();
        // Steps frame by frame for the 0.8 s of the turn and keeps each angle, since the end pose
        // alone cannot tell which way the lid went.
        while (S.Now < 0.8) { S.Host.RunFrame(); seen.Add(Mathf.DeltaAngle(0, Quat.ToEuler(lid.LocalRotation).Y)); }
        // The short way would stay between -160 and -110, so an angle between -100 and 100 can
        // come from the long way alone.
        Assert.Contains(seen, y => y is > -100 and < 100);
        Assert.Equal(-110f, seen[^1], 1);
    }

    // ---- whale and manta -----------------------------------------------------------------------------------------

    [Theory]
    [InlineData("MoveKujiraP1", "Character/chara_kujira", "kujira StartMoveP1", float.NaN, 0, 0, 280)]
    [InlineData("MoveKujiraP2", "Character/chara_kujira", "kujira StartMoveP2", 48.2f, 24f, 76.8f, 100)]
    [InlineData("MoveMantaP1", "Character/chara_manta", "manta StartMoveP1", float.NaN, 0, 0, 270)]
    [InlineData("MoveMantaP2", "Character/chara_manta", "manta StartMoveP2", 26.8f, 36.6f, -1.1f, 90)]
    public void A_pass_places_the_creature_at_once_shows_it_and_sends_it_off(string command, string path, string sent, float x, float y, float z, float yaw)
    {
        S.Rebuild();
        // An x of NaN in the data means "the place the room was built with"; y and z are then
        // ignored.
        var start = T(path).LocalPosition;
        // An arbitrary pose tilted on three axes: a command that forgot the position, or set the
        // yaw without clearing the other angles, would fail.
        T(path).SetLocalPositionAndRotation(new Vector3(1, 2, 3), Quat.Euler(10, 20, 30));
        // No game time is asked for, so placing, showing and sending off must happen in the call
        // itself.
        S.Fire(command, 0);
        Assert.Equal([sent], S.Trace.Select(t => t.Line));
        Assert.True(Shown(path));
        var want = float.IsNaN(x) ? start : new Vector3(x, y, z);
        Assert.True(Vector3.Distance(want, T(path).LocalPosition) < 1e-4f, $"{path} at {T(path).LocalPosition}");
        Assert.True(Quat.Angle(Quat.Euler(0, yaw, 0), T(path).LocalRotation) < 0.01f);
    }

    // ---- the small room's light and darkness -------------------------------------------------------------------

    private Color Emission => S.Obj("kobeya_light").GetComponent<MeshRenderer>()!.SharedMaterial.EmissionColor;

    /// <summary>
    /// Event 61 stands for the light being in place. Without it the command still stores event 62,
    /// but the shadow stays hidden and the emission is not white.
    /// </summary>
    [Theory]
    [InlineData(false, "0 dark")]
    [InlineData(true, "1 lit")]
    public void The_lamp_stores_its_event_but_lights_only_once_the_light_is_in_place(bool lightPlaced, string expected)
    {
        if (lightPlaced) CommandScene.Set(61);
        S.Rebuild();
        S.Fire("TentoKobeyaLight", 0);
        Assert.True(ApplicationController.eventInfo[62]);
        Assert.Equal(expected, $"{B(Shown("NoBakeStaticObj/kobeya_shadow_suji"))} {(Emission == Color.White ? "lit" : "dark")}");
    }

    [Theory]
    [InlineData(false, true, "0 dark")]    // no light in place: switching on shows nothing
    [InlineData(true, true, "1 lit")]
    [InlineData(true, false, "0 dark")]
    public void The_switch_follows_the_light_flag(bool lightPlaced, bool on, string expected)
    {
        if (lightPlaced) CommandScene.Set(61);
        S.Rebuild();
        // Set after the rebuild, so the change has to come from the command reading the flag when
        // it fires.
        ApplicationController.kobeyaAkari = on;
        S.Fire("ChangeKobeyaDentoSwitch", 0);
        Assert.Equal(expected, $"{B(Shown("NoBakeStaticObj/kobeya_shadow_suji"))} {(Emission == Color.White ? "lit" : "dark")}");
    }

    [Fact]
    public void The_darkness_comes_with_both_lantern_lights_off_and_goes_without_touching_them()
    {
        S.Rebuild();
        // Both lights are switched on beforehand; otherwise "off" after DispKurayami could be left
        // over from the rebuild.
        S.Obj("KurayamiCameraGrp/anko_light").SetActive(true);
        S.Obj("KurayamiCameraGrp/anko_light_small").SetActive(true);
        // Three digits: the darkness group, the large light, the small light. They are own flags,
        // so a light can read 1 inside a hidden group, as in the final "010".
        string State() => $"{B(Shown("KurayamiCameraGrp"))}{B(Shown("KurayamiCameraGrp/anko_light"))}{B(Shown("KurayamiCameraGrp/anko_light_small"))}";

        S.Fire("DispKurayami", 0);
        Assert.Equal("100", State());
        S.Fire("DispAnkoLightSmall", 0);
        Assert.Equal("101", State());
        S.Fire("DispAnkoLight", 0);
        S.Fire("UnDispAnkoLightSmall", 0);
        Assert.Equal("110", State());
        S.Fire("UnDispKurayami", 0);
        Assert.Equal("010", State());
    }

    // ---- the fridge and the submarine ----------------------------------------------------------------------------

    [Theory]
    [InlineData("DispReizokoNaka", new int[0], "fridge 1 juice 0 penguin 1", "penguin InitCharacter")]
    [InlineData("DispReizokoNaka", new[] { 92 }, "fridge 1 juice 1 penguin 1", "penguin InitCharacter")]
    [InlineData("DispReizokoNaka", new[] { 92, 78 }, "fridge 1 juice 0 penguin 0", "")]
    [InlineData("DispReizokoNaka", new[] { 78 }, "fridge 1 juice 0 penguin 1", "penguin InitCharacter")]
    [InlineData("DispSensuikan", new int[0], "fridge 0 juice 0 penguin 0", "")]
    [InlineData("DispSensuikan", new[] { 92 }, "fridge 0 juice 0 penguin 1", "penguin InitCharacter")]
    public void The_fridge_and_the_submarine_show_the_penguin_where_its_events_put_it(string command, int[] events, string shown, string sent)
    {
        // In the fridge, event 92 brings the juice, and 92 with 78 takes both juice and penguin
        // away, while 78 alone changes nothing. In the submarine the penguin needs 92.
        // InitCharacter is expected exactly where the penguin is shown.
        CommandScene.Set(events);
        S.Rebuild();
        S.Fire(command, 0);
        Assert.Equal(shown, $"fridge {B(Shown("ReizokoObj"))} juice {B(Shown("set_item_penguin_juice"))} penguin {B(Shown("Character/chara_penguin"))}");
        Assert.Equal(sent, string.Join(", ", S.Trace.Select(t => t.Line)));

        // The matching hide command has to clear the penguin as well as the fridge and juice,
        // whichever of them were showing.
        S.Fire(command == "DispSensuikan" ? "UnDispSensuikan" : "UnDispReizokoNaka", 0);
        Assert.False(Shown("Character/chara_penguin") || Shown("ReizokoObj") || Shown("set_item_penguin_juice"));
    }

    // ---- the bell covers and the sea effects --------------------------------------------------------------------

    private int Live(string template) =>
        S.World.AllObjects().Count(g => g.Name.StartsWith(template, StringComparison.Ordinal) && g.ActiveInHierarchy && g.Transform.Parent?.Name == RoomController.EffectPool);

    /// <summary>
    /// Event 57 opens the sea, and the rebuild then brings out one set of effects. With the sea
    /// closed the turtle's cover must add none, hence 0 in the first row.
    /// </summary>
    [Theory]
    [InlineData("UnDispYobirinKameCover", false, 0)]
    [InlineData("UnDispYobirinKameCover", true, 1)]
    [InlineData("UnDispYobirinIrukaCover", true, 1)]   // the rebuild's own, no more
    public void Only_the_turtles_cover_makes_sure_of_the_sea_effects_and_never_adds_a_second_set(string command, bool seaOpen, int expected)
    {
        if (seaOpen) CommandScene.Set(57);
        S.Rebuild();
        if (seaOpen && command == "UnDispYobirinKameCover")
        {
            // The effects went back to the pool meanwhile: the cover brings them out again, once.
            var pool = Pool.Get(S.World, RoomController.EffectPool);
            // Both transforms must have been filled by the rebuild. Returning them to the pool
            // brings the live count down, so the expected 1 has to come from the command.
            pool.Despawn(S.Room.EFF_UmiSakanaTransform!);
            pool.Despawn(S.Room.EFF_BubbleSeaTransform!);
        }
        S.Obj("NoBakeStaticObj/yobirin_kame_cover").SetActive(true);
        S.Obj("NoBakeStaticObj/yobirin_iruka_cover").SetActive(true);
        S.Fire(command, 0);
        S.Root.SendMessage(command);    // a second firing adds none either
        // An exact count catches both a missing set and a doubled one.
        Assert.Equal(expected, Live("EFF_UmiSakana"));
        Assert.Equal(expected, Live("EFF_BubbleSea"));
    }

    [Fact]
    public void A_cover_fades_from_its_own_alpha_to_nothing_in_two_seconds_and_is_hidden()
    {
        S.Rebuild();
        var cover = S.Obj("NoBakeStaticObj/yobirin_iruka_cover");
        cover.SetActive(true);
        var renderer = cover.GetComponent<MeshRenderer>()!;
        var start = renderer.Material.Color;
        S.Fire("UnDispYobirinIrukaCover", 1);
        // Halfway through, the alpha is only required to lie between its start and zero, which
        // leaves the easing open; red, green and blue must stay untouched.
        var mid = renderer.Material.Color;
        Assert.True(mid.A > 0 && mid.A < start.A, $"alpha {mid.A} at 1 s");
        Assert.Equal((start.R, start.G, start.B), (mid.R, mid.G, mid.B));
        // Brings the total to 2.05 s, a little over two frames past the end of the fade, so the
        // step that hides the cover has time to run.
        S.Host.RunSeconds(1.05);
        Assert.Equal(0f, renderer.Material.Color.A, 3);
        Assert.False(cover.ActiveSelf);
    }

    // ---- the kitchen paint ------------------------------------------------------------------------------------------

    [Fact]
    public void The_paint_shows_less_after_each_wipe_and_is_gone_after_the_second()
    {
        S.Rebuild();
        var paint = S.Obj("kitchen_penki").GetComponent<MeshRenderer>()!;
        Assert.Same(S.Room.m_KtchenPenkiTexture, paint.Material.Texture);
        // The looks are taken at 0.3, 0.9 and 1.3 s, between the steps at 0, 0.6 and 1.2 s, so a
        // frame of delay does not matter.
        S.Fire("FukuPenki", 0.3);
        Assert.True(Shown("NoBakeStaticObj/kitchen_hint_ika"));
        Assert.Same(S.Room.m_KtchenPenkiFuki1Texture, paint.Material.Texture);
        S.Host.RunSeconds(0.6);
        Assert.Same(S.Room.m_KtchenPenkiFuki2Texture, paint.Material.Texture);
        Assert.True(Shown("kitchen_penki"));
        S.Host.RunSeconds(0.4);
        Assert.False(Shown("kitchen_penki"));
    }

    // ---- repeated firings -----------------------------------------------------------------------------------------

    [Fact]
    public void The_plant_pot_lifted_twice_stands_at_the_same_height_with_two_sounds()
    {
        S.Rebuild();
        S.Fire("MoveUekibati", 0.1);
        // Sent directly because Fire would empty the trace and lose the first sound.
        S.Root.SendMessage("MoveUekibati");
        S.Host.RunSeconds(0.5);
        // The height is absolute: a lift that added to the pot's present height would end higher
        // after the second firing.
        Assert.Equal(1.324f, T("ent_uekibati").LocalPosition.Y, 3);
        Assert.Equal(["sound PlaySetItemSound", "sound PlaySetItemSound"], S.Trace.Select(t => t.Line));
        S.Fire("ModosuUekibati", 0);
        Assert.Equal(S.Room.m_UekibatiPosBK, T("ent_uekibati").LocalPosition);
    }

    [Fact]
    public void The_book_put_back_stands_in_its_place_unturned()
    {
        S.Rebuild();
        var start = T("ent_book").LocalPosition;
        // Two seconds let the book finish its move, which ends with a screen request at 1.6 s, so
        // it starts back from the fully turned pose.
        S.Fire("TakeBook", 2);
        S.Fire("ModosuBook", 0);
        Assert.Equal(start, T("ent_book").LocalPosition);
        // Compared without tolerance, right after the call: the pose has to be set outright, not
        // approached over time.
        Assert.Equal(Quaternion.Identity, T("ent_book").LocalRotation);
    }
}
