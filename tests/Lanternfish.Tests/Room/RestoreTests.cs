/*
 * Checks that the SetRoom message rebuilds the room from the static state in
 * ApplicationController, whatever its objects looked like before. The theory takes a case name,
 * looks up its setup and check in a table, disturbs the room, writes the state, rebuilds, then
 * compares poses, colours, visibility and pooled effects. The facts cover what one final picture
 * cannot: the order of messages to props, items switched by message, repeated rebuilds, and
 * movements cut off midway. Each test has its own RestoreScene, which resets the static state when
 * built and when disposed, so state must be written after the scene exists and before SetRoom.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Lanternfish.Tests.Content;
using static Lanternfish.Tests.Room.RestoreScene;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Tests.Room;

public sealed class RestoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each fact and each theory case, so this
    /// initializer gives every run a freshly loaded room and an empty message list.
    /// </summary>
    private readonly RestoreScene S = new();

    public void Dispose() => S.Dispose();

    /// <summary>
    /// Passes when the two points are less than 0.001 apart in straight-line distance, which
    /// absorbs float rounding but not a wrong place.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Compares orientations by the angle between them, not Euler numbers one by one, because
    /// several triples describe the same turn: 315 about z is also -45. The rotation is local, so a
    /// turned parent does not count.
    /// </summary>
    private void Rot(string path, float x, float y, float z) =>
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), S.Obj(path).Transform.LocalRotation) < 0.05f,
            $"{path}: expected ({x}, {y}, {z}), got {Quat.ToEuler(S.Obj(path).Transform.LocalRotation)}");

    private void Shown(bool shown, params string[] paths)
    {
        // Looks at the object's own active flag, not its parents', so a child of a hidden object
        // can still count as shown. A path that is not in the room throws in Obj, so a misspelt
        // name cannot pass as hidden.
        foreach (var p in paths) Assert.True(shown == S.Shown(p), $"{p} should be {(shown ? "shown" : "hidden")}");
    }

    private Color ColorOf(string path) => S.Obj(path).GetComponent<MeshRenderer>()!.SharedMaterial.Color;

    /// <summary>
    /// Scales 0..255 channels to the 0..1 floats of Color; an alpha of 80 becomes about 0.314.
    /// </summary>
    private static Color Bytes(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Stage(2, 4) gives NoBakeStaticObj/cafe_glass_water2/cafe_glass_water2_4. Stage 4 is the full
    /// glass, the one stage that shows once soda is poured.
    /// </summary>
    private static string Stage(int glass, int stage) => $"NoBakeStaticObj/cafe_glass_water{glass}/cafe_glass_water{glass}_{stage}";
    /// <summary>
    /// The number is that of the glass, not of the PUKUPUKU item in it: when glass 2 is stirred,
    /// set_item_pukupuku2 disappears although that glass holds PUKUPUKU4.
    /// </summary>
    private static string Figure(int glass) => $"set_item_pukupuku{glass}";
    /// <summary>
    /// Ordered by figure, so PUKUPUKU1 to PUKUPUKU4 belong to spade, diamond, heart and clover. The
    /// back-side case walks this array by index beside its glassOf table, so the two orders must
    /// stay in step.
    /// </summary>
    private static readonly string[] Marks = ["pukupuku_trump_spade", "pukupuku_trump_dia", "pukupuku_trump_heart", "pukupuku_trump_clover"];
    private static readonly Color Soda = Bytes(152, 236, 243, 80);
    private static readonly Color Juice = Bytes(248, 147, 0, 150);

    /// <summary>
    /// Overwrites the first four entries of the existing table, index 0 being glass 1. No figure
    /// stands in the glass of its own number (1 holds 2, 2 holds 4, 3 holds 1, 4 holds 3), so code
    /// that confuses glass and figure numbers picks the wrong mark.
    /// </summary>
    private static void Figures() => new[] { Item.PUKUPUKU2, Item.PUKUPUKU4, Item.PUKUPUKU1, Item.PUKUPUKU3 }.CopyTo(ApplicationController.glassTBL, 0);

    /// <summary>Saved states and what the rebuilt room must show for each.</summary>
    public static TheoryData<string> Cases => new(CaseTable.Keys);

    /// <summary>
    /// The key is the test's display name and the only thing handed to the theory. Entries are
    /// written through the indexer, so a second case with the same name would silently replace the
    /// first. The setup only writes state; the check receives the test instance because the table
    /// is static.
    /// </summary>
    private static readonly Dictionary<string, (Action Setup, Action<RestoreTests> Check)> CaseTable = new()
    {
        ["a fresh game: everything closed, glasses empty, wall up, lamp dark, paint down, plate shown, dials at the start"] = (
            ApplicationController.InitCoinBox,
            t =>
            {
                // The theory turns ent_gateL by 33 degrees before the rebuild, so a zero here
                // means the lid was put back and not merely left alone.
                foreach (var lid in new[] { "ent_tabel_futa/ent_hako_futa", "ent_gateL", "ent_gateR", "tobira_suiso", "kobeya_dengenBox_futa",
                             "BakeNoTokiDakeLightStatic/cafe_counter_gate/cafe_takarabako_futa", "BakeNoTokiDakeLightStatic/wall_umi/umi_keybox_futa",
                             "ent_tojoguti", "ent_tojoguti_door_L", "ent_tojoguti_door_R", "sensuikan_panel_hiraki" })
                    t.Rot(lid, 0, 0, 0);
                for (int g = 1; g <= 4; g++)
                {
                    t.Shown(false, Stage(g, 1), Stage(g, 2), Stage(g, 3), Stage(g, 4), Figure(g));
                    // The colour is read from the material even while the stage is hidden, so an
                    // empty glass must already carry the soda colour and not the juice of an
                    // earlier state.
                    Assert.Equal(Soda, t.ColorOf(Stage(g, 4)));
                }
                t.Shown(false, Marks);
                t.Shown(true, "BakeNoTokiDakeLightStatic/wall_umi", "kitchen_penki", "waffle_sara", "NoBakeStaticObj/cafe_glass4",
                    "NoBakeStaticObj/yobirin_iruka_cover", "NoBakeStaticObj/yobirin_kame_cover", "NoBakeStaticObj/ent_tabel_shikake_buttonGRP",
                    "BakeNoTokiDakeLightStatic/wall_umi/umi_keybox_shikake_buttonGRP");
                // ItemCameraGrp was switched on before the rebuild and has to be switched off by
                // it. The two single buttons are hidden while their button groups, checked above,
                // are shown.
                t.Shown(false, "UmiObj", "BakeObj/sangoObj", "NoBakeStaticObj/kobeya_shadow_suji", "NoBakeStaticObj/kitchen_hint_ika", "slot_dai",
                    "ItemCameraGrp", "KurayamiCameraGrp", "set_item_waffle_plate", "ent_tabel_shikake_button", "umi_keybox_shikake_button",
                    "NoBakeStaticObj/RoomCafeDonuts", "kitchen_door/set_item_tsumami_switch", "set_item_light", "set_item_penguin_juice");
                Assert.Equal(Color.Black, t.S.Obj("kobeya_light").GetComponent<MeshRenderer>()!.SharedMaterial.EmissionColor);
                // Asks for the very texture instance the room holds, not just an equal one.
                Assert.Same(t.S.Room.m_KtchenPenkiTexture, t.S.Obj("kitchen_penki").GetComponent<MeshRenderer>()!.SharedMaterial.Texture);
                Assert.Equal(Bytes(94, 94, 94, 255), t.ColorOf("NoBakeStaticObj/ent_tabel_shikake_buttonGRP"));
                Assert.Equal(Bytes(49, 58, 71, 183), t.ColorOf("NoBakeStaticObj/yobirin_kame_cover"));
                // Dial positions 2, 4, 7, 5 of the reset.
                float[] dials = [90, 180, 315, 225];
                // Each dial position is worth 45 degrees about z: position 2 gives 90, 4 gives
                // 180, 7 gives 315 and 5 gives 225.
                for (int k = 0; k < 4; k++) t.Rot($"cafe_tanaA_hikidashi/cafe_tanaA_hikidashi3_shikake_dial{k + 1}", 0, 0, dials[k]);
                // The coin box's start layout: coins 1, 3, 7, 8 in their own places.
                for (int c = 0; c < 9; c++) t.Shown(c is 0 or 2 or 6 or 7, $"set_item_coin{c + 1}");
            }),
        ["figures dropped, no soda: the figures stand in empty glasses"] = (
            () => { Figures(); Set(16, 17, 18, 19); },
            t =>
            {
                for (int g = 1; g <= 4; g++)
                {
                    t.Shown(true, Figure(g));
                    // Event 20, the pouring of the soda, is not set, so even the full stage stays
                    // hidden.
                    t.Shown(false, Stage(g, 4));
                    Near(t.S.Room.m_PukuPukuPosBK[g - 1], t.S.Obj(Figure(g)).Transform.LocalPosition, Figure(g));
                }
            }),
        ["soda poured, glass 2 stirred: full stages in soda, glass 2 in juice with its mark and fizz, the other figures still stand"] = (
            () => { Figures(); Set(16, 17, 18, 19, 20, 25); },
            t =>
            {
                for (int g = 1; g <= 4; g++)
                {
                    t.Shown(true, Stage(g, 4));
                    t.Shown(false, Stage(g, 1), Stage(g, 2), Stage(g, 3));
                    // Event 25 stands for the stirring of glass 2 alone: its figure gives way to
                    // the mark and its drink turns to juice. The other three keep figure and soda.
                    t.Shown(g != 2, Figure(g));
                    Assert.Equal(g == 2 ? Juice : Soda, t.ColorOf(Stage(g, 4)));
                }
                // Glass 2 holds PUKUPUKU4: the clover, upright at its place.
                t.Shown(true, "pukupuku_trump_clover");
                t.Shown(false, "pukupuku_trump_spade", "pukupuku_trump_dia", "pukupuku_trump_heart");
                Near(new Vector3(-6.780653f, 1.0508f, -9.57598f), t.S.Obj("pukupuku_trump_clover").Transform.LocalPosition, "clover");
                t.Rot("pukupuku_trump_clover", 0, 0, 0);
                // Other effects may be live in the same pool, so the name picks out the fizz;
                // Single then demands exactly one, for the one stirred glass.
                var fizz = Assert.Single(t.S.LiveEffects(RoomController.EffectPool), e => e.Name == "EFF_Bubble_Drink");
                Near(new Vector3(-6.784f, 0.878f, -9.586697f), fizz.Position, "fizz");
            }),
        ["the back side: risen marks stand upside down at 1.075"] = (
            () => { Figures(); ApplicationController.nazoPukuPuku = Const.NazoPukuPuku.URA; Set(16, 17, 18, 19, 20, 24, 25, 26, 27); },
            t =>
            {
                // Glasses 1 to 4 hold diamond, clover, spade, heart.
                int[] glassOf = [3, 1, 4, 2];
                // The x values run by glass while the loop runs by mark, and glassOf joins them.
                // The heart is mark 2, glassOf gives glass 4, index 3, so it must stand at x =
                // -7.248389.
                float[] x = [-6.552969f, -6.780653f, -7.015316f, -7.248389f];
                for (int m = 0; m < 4; m++)
                {
                    var g = glassOf[m] - 1;
                    t.Shown(true, Marks[m]);
                    Near(new Vector3(x[g], 1.075f, t.S.Room.m_PukuPukuTrumpPos[g].Z), t.S.Obj(Marks[m]).Transform.LocalPosition, Marks[m]);
                    t.Rot(Marks[m], 0, 0, 180);
                }
                for (int g = 1; g <= 4; g++) t.Shown(false, Figure(g));
                // Events 24 to 27 stir glasses 1 to 4, so each of them fizzes and none keeps its
                // figure.
                Assert.Equal(4, t.S.LiveEffects(RoomController.EffectPool).Count(e => e.Name == "EFF_Bubble_Drink"));
            }),
        ["coins put into the box, none lit yet: box lights and bars wait for event 55"] = (
            () => { ApplicationController.InitCoinBox(); ApplicationController.coinBoxTBL[0] = Const.CoinBox.COIN9; },
            t =>
            {
                t.Shown(true, "set_item_coin9");
                // Table index 0 is place 1. COIN9 takes the entry that held coin 1 in the start
                // layout, so coin 1 is in no place any more and must be hidden.
                Near(t.S.Room.m_CoinBoxCoinPos[0], t.S.Obj("set_item_coin9").Transform.LocalPosition, "coin 9 in place 1");
                t.Shown(false, "set_item_coin1");
                for (int k = 1; k <= 4; k++) t.Shown(false, $"ent_coin_box_hint_bar{k}");
                for (int k = 1; k <= 5; k++)
                {
                    // Each circle is two objects, plain and lit, that take turns. Without event 55
                    // the plain one shows, whichever coins lie in the box.
                    t.Shown(true, $"NoBakeStaticObj/ent_coin_box_circle{k}");
                    t.Shown(false, $"NoBakeStaticObj/ent_coin_box_circle{k}_light");
                }
            }),
        ["coin box filled, sea wall shut: lit circles and bars at their places"] = (
            () => { ApplicationController.InitCoinBox(); Set(55); },
            t =>
            {
                for (int k = 1; k <= 4; k++)
                {
                    t.Shown(true, $"ent_coin_box_hint_bar{k}");
                    Near(t.S.Room.m_CoinBoxHintPosBK[k - 1], t.S.Obj($"ent_coin_box_hint_bar{k}").Transform.LocalPosition, $"bar {k}");
                }
                for (int k = 1; k <= 5; k++)
                {
                    t.Shown(true, $"NoBakeStaticObj/ent_coin_box_circle{k}_light");
                    t.Shown(false, $"NoBakeStaticObj/ent_coin_box_circle{k}");
                }
            }),
        ["coin box filled and the sea open: bars gone, circles unlit, wall gone, sea and coral in, bell covers gone"] = (
            () => { ApplicationController.InitCoinBox(); Set(55, 56, 57); },
            t =>
            {
                // Event 55 is still set here, yet bars and lit circles are gone: the open sea
                // (event 57) overrides the filled box.
                for (int k = 1; k <= 4; k++) t.Shown(false, $"ent_coin_box_hint_bar{k}");
                for (int k = 1; k <= 5; k++) t.Shown(true, $"NoBakeStaticObj/ent_coin_box_circle{k}");
                t.Shown(false, "BakeNoTokiDakeLightStatic/wall_umi", "NoBakeStaticObj/yobirin_iruka_cover", "NoBakeStaticObj/yobirin_kame_cover");
                t.Shown(true, "UmiObj", "BakeObj/sangoObj");
                // The lid hangs under the wall that was just checked as hidden; its rotation is
                // restored all the same.
                t.Rot("BakeNoTokiDakeLightStatic/wall_umi/umi_keybox_futa", 0, -160, 0);
                var live = t.S.LiveEffects(RoomController.EffectPool).Select(e => e.Name).Order().ToList();
                // The sorted list is compared as a whole, so an effect too many fails as surely as
                // a missing one, while the order of the instances in the pool does not matter.
                Assert.Equal(["EFF_BubbleSea", "EFF_Bubble_ChinAnago", "EFF_EntSakana", "EFF_UmiSakana"], live);
            }),
        ["the boarding-gate doors opened without the gate turned: all three stay shut"] = (
            () => Set(78),
            t => { t.Rot("ent_tojoguti", 0, 0, 0); t.Rot("ent_tojoguti_door_L", 0, 0, 0); t.Rot("ent_tojoguti_door_R", 0, 0, 0); }),
        ["all four waffles served: the counter gate sunk, the boarding gate turned, its doors shut"] = (
            () => Set(72, 73, 74, 75, 76),
            t =>
            {
                t.Rot("ent_tojoguti", 0, 180, 0);
                // The doors are siblings of the gate, not its children, so they do not turn with
                // it and need the 180 degrees themselves. Event 78 opens them 30 degrees either
                // way from there, to 210 and 150.
                t.Rot("ent_tojoguti_door_L", 0, 180, 0);
                t.Rot("ent_tojoguti_door_R", 0, 180, 0);
                // Only the height changes; x and z come from the position the room remembers for
                // the gate.
                Near(t.S.Room.m_CafeCounterGatePosBK with { Y = -1 }, t.S.Obj("BakeNoTokiDakeLightStatic/cafe_counter_gate").Transform.LocalPosition, "gate");
                for (int k = 1; k <= 4; k++) t.Shown(true, $"NoBakeStaticObj/set_item_waffle{k}");
                for (int k = 1; k <= 4; k++) t.Shown(false, $"NoBakeStaticObj/table_waffle_batsu{k}");
            }),
        ["the boarding-gate doors open"] = (
            () => Set(76, 78),
            t => { t.Rot("ent_tojoguti_door_L", 0, 210, 0); t.Rot("ent_tojoguti_door_R", 0, 150, 0); }),
        ["the turtle came and went: hidden; the dolphin came: at its hint pose"] = (
            () => Set(57, 80, 81, 77),
            t =>
            {
                t.Shown(false, "Character/chara_kame");
                t.Shown(true, "Character/chara_iruka");
                Near(new Vector3(13.39f, 3.01f, -7.23f), t.S.Obj("Character/chara_iruka").Transform.LocalPosition, "dolphin");
                t.Rot("Character/chara_iruka", 0, -80, 0);
                Assert.Contains("chara_iruka:InitCharacter", t.S.Sent);
                // The probe writes its object's name and the message, so a missing entry shows
                // that the hidden turtle was not started over.
                Assert.DoesNotContain("chara_kame:InitCharacter", t.S.Sent);
            }),
        ["the turtle showing its hint: at its hint pose"] = (
            () => Set(57, 80),
            t =>
            {
                t.Shown(true, "Character/chara_kame");
                Near(new Vector3(11.09f, 3.81f, 3.33f), t.S.Obj("Character/chara_kame").Transform.LocalPosition, "turtle");
                t.Rot("Character/chara_kame", 0, 170, 90);
                t.Shown(false, "Character/chara_iruka", "Character/chara_penguin", "Character/chara_kujira", "Character/chara_manta");
            }),
        ["the finished waffle held: neither the plate nor a waffle on it"] = (
            () => { Set(68, 69, 70, 71); ApplicationController.itemInfo[Item.WAFFLE] = ItemInfo.GET_ITEM; },
            t =>
            {
                // This case and the next set the same events and differ only in the waffle's item
                // state: held, it takes the plate away; spent, the plate returns with the square
                // waffle.
                t.Shown(false, "waffle_sara", "waffle_saranoue_shikaku", "waffle_saranoue_maru", "set_item_waffle_kiji",
                    "yaketa_waffle_maru", "yaketa_waffle_shikaku", "konro_fire");
                t.Shown(true, "set_item_waffle_plate", "waffle_okiba_waffle_maru", "waffle_okiba_waffle_shikaku");
                t.Rot("set_item_waffle_plate/set_item_waffle_plate_futa", -60, 0, 0);
            }),
        ["the finished waffle served (spent): the plate with the square waffle on it"] = (
            () => { Set(68, 69, 70, 71); ApplicationController.itemInfo[Item.WAFFLE] = ItemInfo.DELETE_ITEM; },
            t =>
            {
                t.Shown(true, "waffle_sara", "waffle_saranoue_shikaku");
                t.Shown(false, "waffle_saranoue_maru");
            }),
        ["batter in the iron, not yet baked"] = (
            () => Set(68, 69),
            t => t.Shown(true, "set_item_waffle_kiji", "set_item_waffle_plate")),
        ["baked, the making not yet shown: both waffles in the iron"] = (
            () => Set(68, 69, 70),
            t =>
            {
                t.Shown(true, "yaketa_waffle_maru", "yaketa_waffle_shikaku");
                // Without event 71 the baked waffles are still in the iron; with it they lie on
                // waffle_okiba, as in the held case.
                t.Shown(false, "set_item_waffle_kiji", "waffle_okiba_waffle_maru");
            }),
        ["the slot machine out: shown in place, the table top slid, the buttons lit, the machine rebuilt"] = (
            () => Set(85),
            t =>
            {
                t.Shown(true, "slot_dai");
                Near(t.S.Room.m_SlotDaiPosBK, t.S.Obj("slot_dai").Transform.LocalPosition, "slot");
                Near(t.S.Room.m_EntTableFutaPosBK with { Z = 13.14f }, t.S.Obj("ent_tabel_futa").Transform.LocalPosition, "table top");
                Assert.Equal(Bytes(241, 214, 87, 255), t.ColorOf("NoBakeStaticObj/ent_tabel_shikake_buttonGRP"));
                // The list also holds the other props' messages; this demands that the slot
                // machine's appears exactly once.
                Assert.Single(t.S.Sent, "slot_dai:InitSlot");
            }),
        ["the small-room light in place: lamp and light glow, the shadow digits show"] = (
            () => Set(60, 61),
            t =>
            {
                Assert.Equal(Color.White, t.S.Obj("kobeya_light").GetComponent<MeshRenderer>()!.SharedMaterial.EmissionColor);
                Assert.Equal(Color.White, t.S.Obj("set_item_light").GetComponent<MeshRenderer>()!.SharedMaterial.EmissionColor);
                t.Shown(true, "NoBakeStaticObj/kobeya_shadow_suji", "set_item_light");
            }),
        ["the paint wiped, the kitchen door open, the knob fitted"] = (
            () => Set(40, 41, 65),
            t =>
            {
                t.Shown(false, "kitchen_penki");
                t.Shown(true, "NoBakeStaticObj/kitchen_hint_ika", "kitchen_door/set_item_tsumami_switch");
                Near(new Vector3(-9.49f, 1.185f, -3.388f), t.S.Obj("kitchen_door").Transform.LocalPosition, "kitchen door");
                t.Rot("kitchen_door", -180, 0, 0);
                // The knob is a child of the door, so its zero is relative to the door's half
                // turn.
                t.Rot("kitchen_door/set_item_tsumami_switch", 0, 0, 0);
            }),
        ["glass 4's juice taken: glass, drink, mark and fizz gone"] = (
            () => { Figures(); Set(16, 17, 18, 19, 20, 24, 25, 26, 27, 91); },
            t =>
            {
                t.Shown(false, "NoBakeStaticObj/cafe_glass4", Stage(4, 4), "pukupuku_trump_heart");
                t.Shown(true, "NoBakeStaticObj/cafe_glass1", Stage(3, 4), "pukupuku_trump_spade");
                var fizz = t.S.LiveEffects(RoomController.EffectPool).Where(e => e.Name == "EFF_Bubble_Drink").Select(e => e.Position.X).Order();
                // Ascending x runs from glass 3 through glass 2 to glass 1, so the missing one is
                // glass 4.
                Assert.Equal([-7.0434f, -6.784f, -6.533f], fizz);
            }),
        ["drawers and doors whose events are set come back open, the others shut"] = (
            () => Set(4, 38),
            t =>
            {
                var eel = t.S.Obj("Entrance/ent_suiso_hikidashi").GetComponent<HikidashiController>()!;
                Assert.True(eel.m_OnOpen);
                Near(eel.m_OpenPos, eel.Transform.LocalPosition, "eel-tank drawer");
                t.Rot("Cafe/cafe_wall_tana_hiraki", 0, 100, 0);
                var cake = t.S.Obj("Cafe/cake_box1_futa").GetComponent<HikidashiController>()!;
                // The theory opened this lid before the rebuild and its event is not set, so both
                // the flag and the position must go back. A flag left true on a shut lid would not
                // show in the position alone.
                Assert.False(cake.m_OnOpen);
                Near(cake.m_PosBK, cake.Transform.LocalPosition, "cake box lid");
                t.Rot("Entrance/ent_tana_hiraki_ue", 0, 0, 0);
            }),
        ["the submarine panel open, the entrance box, gates and treasure box open"] = (
            () => Set(6, 8, 30, 32, 36, 88),
            t =>
            {
                t.Rot("sensuikan_panel_hiraki", 130, 0, 0);
                Near(t.S.Room.m_SensuikanShikakeSlidePosBK with { Z = 0.9f }, t.S.Obj("sensuikan_shikake_slide").Transform.LocalPosition, "last puzzle");
                t.Rot("ent_tabel_futa/ent_hako_futa", 0, 0, -110);
                t.Rot("ent_gateL", 0, -90, 0);
                t.Rot("ent_gateR", 0, 90, 0);
                t.Rot("BakeNoTokiDakeLightStatic/cafe_counter_gate/cafe_takarabako_futa", -110, 0, 0);
                t.Rot("tobira_suiso", 0, 140, 0);
                t.Rot("kobeya_dengenBox_futa", 0, -100, 0);
            }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rebuild_shows_the_saved_state(string name)
    {
        var (setup, check) = CaseTable[name];
        // Disorder first: everything a command may have left moved, shown or hidden.
        S.Obj("ent_gateL").Transform.LocalRotation = Quat.Euler(0, 33, 0);
        S.Obj("set_item_pukupuku1").Transform.LocalPosition = new Vector3(0, 9, 0);
        S.Obj("ItemCameraGrp").SetActive(true);
        S.Obj("Cafe/cake_box1_futa").SendMessage("OpenHikidashi");
        S.Obj("Cafe/cafe_wall_tana_hiraki").SendMessage("OpenHiraki");
        // At 0.1 seconds a frame this lets the two opening commands get under way, so the rebuild
        // meets objects that have been set in motion.
        S.Host.RunSeconds(0.3);
        // The state is written after those frames and directly before the rebuild, so no frame
        // runs in between that could react to it.
        setup();
        S.SetRoom();
        check(this);
        // The rebuild must send NoSaveGameDataInit to the application controller once, neither
        // skipped nor repeated.
        Assert.Equal(1, S.Positions.Count);
    }

    [Fact]
    public void Every_prop_is_told_to_start_over_in_the_rebuild_and_the_slot_machine_only_when_it_is_out()
    {
        S.SetRoom();
        // Equality fixes the order as well as the content. The turtle, dolphin, submarine and slot
        // machine carry probes too, but are absent because none of them is out in a fresh game.
        Assert.Equal([
            "SakanaController:InitSakana",
            "chara_chin_anago1:InitCharacter", "chara_chin_anago2:InitCharacter", "chara_chin_anago3:InitCharacter", "chara_chin_anago4:InitCharacter",
            "chara_robo:InitCharacter", "MadoSakana:UnDispSakana",
            "chara_tako1:InitCharacter", "chara_tako2:InitCharacter", "chara_tako3:InitCharacter", "chara_tako4:InitCharacter",
        ], S.Sent);

        // The dolphin submarine hears only while it is shown.
        S.Obj("Character/iruka_sensuikan").SetActive(true);
        Set(85);
        S.SetRoom();
        Assert.Contains("slot_dai:InitSlot", S.Sent);
        // The submarine's message closes the list, after the slot machine's.
        Assert.Equal("iruka_sensuikan:InitSensuikan", S.Sent[^1]);
    }

    [Fact]
    public void Pick_ups_show_only_while_they_still_lie_in_the_room()
    {
        var objects = new Dictionary<int, GameObject>();
        foreach (var item in new[] { Item.COPPER_KEY, Item.COIN3, Item.COIN5, Item.MEMO, Item.WAFFLE_PLATE })
        {
            objects[item] = new GameObject(S.World, "pickup" + item, S.Root.Transform);
            S.Room.m_GetItemObj[item] = objects[item];
        }
        // An empty entry must be tolerated both by the rebuild and by the UnDispGetItemObj message
        // below.
        S.Room.m_GetItemObj[Item.TICKET] = null;
        ApplicationController.itemInfo[Item.COIN3] = ItemInfo.PUT_ITEM;      // put into the coin box: stays hidden
        ApplicationController.itemInfo[Item.COIN5] = ItemInfo.GET_ITEM;
        ApplicationController.itemInfo[Item.MEMO] = ItemInfo.DELETE_ITEM;
        // Its item state is left untouched, so the key still lies in the room and the rebuild has
        // to bring it back.
        objects[Item.COPPER_KEY].SetActive(false);

        S.SetRoom();

        Assert.True(objects[Item.COPPER_KEY].ActiveSelf);
        Assert.True(objects[Item.WAFFLE_PLATE].ActiveSelf);
        Assert.False(objects[Item.COIN3].ActiveSelf);
        Assert.False(objects[Item.COIN5].ActiveSelf);
        Assert.False(objects[Item.MEMO].ActiveSelf);

        // Picking up hides the room's object; an item with none, or a number past the table, is ignored.
        foreach (var n in new[] { Item.COPPER_KEY, Item.TICKET, 31, 99, -1 }) S.Root.SendMessage("UnDispGetItemObj", n);
        Assert.False(objects[Item.COPPER_KEY].ActiveSelf);
        Assert.DoesNotContain(S.Host.LogRecorder.Lines, l => l.Contains("UnDispGetItemObj"));
    }

    [Fact]
    public void Placed_items_show_by_their_event_and_by_message_every_entry_of_that_event()
    {
        var extra = new GameObject(S.World, "second_light", S.Root.Transform);
        var free = new GameObject(S.World, "no_event", S.Root.Transform);
        free.SetActive(false);
        // Keeps the room's entries and adds a second one for event 61, which already belongs to
        // set_item_light, plus one for event 0.
        S.Room.setItemInfo = [.. S.Room.setItemInfo,
            new RoomController.SetItemInfo { eventNo = 61, setItemObj = extra },
            new RoomController.SetItemInfo { eventNo = 0, setItemObj = free }];

        S.SetRoom();
        Assert.False(extra.ActiveSelf);
        Assert.False(S.Shown("set_item_light"));
        Assert.False(free.ActiveSelf);         // event 0 entries follow no event and are left alone

        // The message works on the entries directly: the objects appear although event 61 is not
        // set in the state.
        S.Root.SendMessage("DispSetItemObj", 61);
        Assert.True(extra.ActiveSelf);
        Assert.True(S.Shown("set_item_light"));
        Assert.False(S.Shown("set_item_penguin_juice"));
        S.Root.SendMessage("UnDispSetItemObj", 61);
        Assert.False(extra.ActiveSelf || S.Shown("set_item_light"));
        S.Root.SendMessage("DispSetItemObj", 57);   // no entry: nothing happens

        S.Root.SendMessage("DispWafflePlate");
        Assert.True(S.Shown("set_item_waffle_plate"));
        Rot("set_item_waffle_plate/set_item_waffle_plate_futa", -60, 0, 0);
        S.Root.SendMessage("DispWaffleKiji");
        Assert.True(S.Shown("set_item_waffle_kiji"));
        foreach (var inert in new[] { "SetClearObject", "InitProc" }) S.Root.SendMessage(inert);
        S.Root.SendMessage("WaitSetActive", 3);
        // Gives anything WaitSetActive started two frames in which an error could reach the log.
        S.Host.RunFrames(2);
        Assert.DoesNotContain(S.Host.LogRecorder.Lines, l => l.StartsWith("error"));
    }

    [Fact]
    public void Rebuilding_twice_gives_the_same_room_and_the_same_pooled_instances()
    {
        Figures();
        ApplicationController.InitCoinBox();
        Set(16, 17, 18, 19, 20, 24, 26, 55, 57, 61, 68, 69, 76, 80, 85);
        // Steam a command left over the tables goes at the rebuild.
        var steam = Pool.Get(S.World, RoomController.EffectPool).Spawn("EFF_tea_steam", new Vector3(-4.979f, 0.841f, -2.285f));
        S.SetRoom();
        Assert.False(steam.GameObject.ActiveSelf);
        var once = S.Snapshot();
        // Counts every pooled instance, live or resting. If a later rebuild spawned new ones
        // instead of reusing those it returned, this number would grow although the room looked
        // the same.
        var created = Pool.Get(S.World, RoomController.EffectPool).Root.ChildCount;
        var live = S.LiveEffects(RoomController.EffectPool).Count();

        S.SetRoom();
        Assert.Equal(once, S.Snapshot());
        // The second rebuild follows the first without a frame between; these frames make the
        // third start from a room that has been running.
        S.Host.RunFrames(3);
        S.SetRoom();

        Assert.Equal(once, S.Snapshot());
        Assert.Equal(created, Pool.Get(S.World, RoomController.EffectPool).Root.ChildCount);
        Assert.Equal(live, S.LiveEffects(RoomController.EffectPool).Count());
        // Eel bubbles, entrance fish, sea fish, sea bubbles and fizz in glasses 1 and 3.
        Assert.Equal(6, live);
    }

    [Fact]
    public void The_rebuild_stops_what_the_room_had_running_without_letting_it_finish()
    {
        var done = new List<string>();
        var lid = S.Obj("ent_tabel_futa/ent_hako_futa");
        lid.Transform.DoRotate(new Vector3(0, 0, -110), 1f).OnComplete(() => done.Add("lid"));
        var panel = new GameObject(S.World, "PanelWall") { Tag = "PanelWall" }.AddComponent<ScreenRequests>();
        S.Room.StartMoveScreen(765, 0.5f);
        // Stops at 0.3 seconds, with the lid's one-second turn and the half-second wait for the
        // screen change both unfinished.
        S.Host.RunSeconds(0.3);

        S.SetRoom();
        // Far longer than the 0.7 and 0.2 seconds that were left, so anything still alive would
        // have reported by now.
        S.Host.RunSeconds(2);

        Assert.Empty(done);
        Assert.Empty(panel.Requests);
        // The lid is back at its closed pose, neither stuck partway nor carried on to -110.
        Rot("ent_tabel_futa/ent_hako_futa", 0, 0, 0);

        // Afterwards the room's routines run again as ever.
        S.Room.StartMoveScreen(765, 0.5f);
        // Just past the half-second wait, so the single request must have arrived, which shows
        // that the rebuild stopped old routines without blocking new ones.
        S.Host.RunSeconds(0.6);
        Assert.Equal([765], panel.Requests);
    }
}
