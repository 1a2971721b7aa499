/*
 * Builds the table that ties fields of the room script to objects in the scene, so that set-up can
 * walk one list instead of holding a line of code per field. Each entry carries a field label, a
 * path under the room root and a setter that stores what was found there. BuildBindings fills the
 * table once, when the class is initialised, and the setters run later with the room passed in.
 * AllPaths is derived from Bindings, and static initialisers run in textual order, so Bindings
 * must stay declared above it. WorldTurnedPaths repeats some of the same path strings by hand, so
 * a renamed scene object has to be changed in both places.
 */
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>
/// Says what a binding needs from the object at its path. The kind is only a label for readers of
/// the table: the actual fetch of the renderer is done inside the setter that the R helper builds.
/// </summary>
public enum BindKind
{
    /// <summary>The object itself.</summary>
    Object,
    /// <summary>The object's <see cref="MeshRenderer"/>.</summary>
    Renderer,
}

/// <summary>One field of the room script and the path under the room root it is bound from.</summary>
public sealed record RoomBinding(string Field, string Path, BindKind Kind)
{
    /// <summary>
    /// Stores the object found at Path into the field. It takes the room as an argument, so the
    /// static table holds no reference to any one room. A binding made without a setter gets the
    /// empty default and changes nothing when run.
    /// </summary>
    internal Action<RoomController, GameObject> Set { get; init; } = (_, _) => { };
}

public partial class RoomController
{
    /// <summary>Every binding in set-up order; array fields appear once per element ("m_X[2]").</summary>
    public static IReadOnlyList<RoomBinding> Bindings { get; } = BuildBindings();

    /// <summary>Every path the set-up looks for under the room root, each once.</summary>
    public static IReadOnlyList<string> AllPaths { get; } =
        new[] { LightingOnlyPath }.Concat(Bindings.Select(b => b.Path)).Distinct().ToArray();

    /// <summary>
    /// Entries come out in the order of the calls below, which is the order Bindings promises.
    /// Nothing in the scene is touched here: only strings and delegates are made, so it can run
    /// before any room exists. Labels use nameof, so renaming a field carries through, while the
    /// paths are plain strings the compiler cannot check.
    /// </summary>
    private static List<RoomBinding> BuildBindings()
    {
        // The three local helpers below capture this list and append to it, so each call adds its
        // entries at the current end.
        var list = new List<RoomBinding>();

        // Binds one object to one field. The setter receives the room at call time and assigns the
        // object as it is.
        void O(string field, string path, Action<RoomController, GameObject> set) =>
            list.Add(new RoomBinding(field, path, BindKind.Object) { Set = set });
        // Binds a MeshRenderer. The table still deals in objects, so the setter given here is
        // wrapped in one that fetches the component first, at the moment the binding is run. The
        // "!" only quiets the compiler and tests nothing at run time.
        void R(string field, string path, Action<RoomController, MeshRenderer> set) =>
            list.Add(new RoomBinding(field, path, BindKind.Renderer) { Set = (rc, go) => set(rc, go.GetComponent<MeshRenderer>()!) });
        // Binds a numbered family of objects to an array field, one entry per element. The array
        // comes through a function because no room exists yet when the table is built; it is read
        // from the room when each setter runs, and must by then hold at least count elements.
        void A(string field, int count, Func<int, string> path, Func<RoomController, GameObject?[]> array)
        {
            for (int i = 0; i < count; i++)
            {
                // A for loop has one variable shared by all its closures. Without this copy every
                // setter would see the final value, count, and index past the last element it is
                // meant for.
                int k = i;
                // Labels count from 0 and scene names from 1. With k = 2 the label ends in "[2]"
                // while path receives 3. Both strings are fixed now; only the store into the array
                // waits for the setter.
                list.Add(new RoomBinding($"{field}[{k}]", path(k + 1), BindKind.Object) { Set = (rc, go) => array(rc)[k] = go });
            }
        }

        O(nameof(m_ItemCameraGrp), "ItemCameraGrp", (rc, g) => rc.m_ItemCameraGrp = g);
        O(nameof(m_KurayamiCameraGrp), "KurayamiCameraGrp", (rc, g) => rc.m_KurayamiCameraGrp = g);

        A(nameof(m_CharaChinAnagoObj), 4, n => $"Character/chara_chin_anago{n}", rc => rc.m_CharaChinAnagoObj);
        O(nameof(m_CharaRoboObj), "Character/chara_robo", (rc, g) => rc.m_CharaRoboObj = g);
        A(nameof(m_CharaTakoObj), 4, n => $"Character/chara_tako/chara_tako{n}", rc => rc.m_CharaTakoObj);
        O(nameof(m_CharaPenguinObj), "Character/chara_penguin", (rc, g) => rc.m_CharaPenguinObj = g);
        O(nameof(m_CharaKujiraObj), "Character/chara_kujira", (rc, g) => rc.m_CharaKujiraObj = g);
        O(nameof(m_CharaMantaObj), "Character/chara_manta", (rc, g) => rc.m_CharaMantaObj = g);
        O(nameof(m_CharaKameObj), "Character/chara_kame", (rc, g) => rc.m_CharaKameObj = g);
        O(nameof(m_CharaIrukaObj), "Character/chara_iruka", (rc, g) => rc.m_CharaIrukaObj = g);
        O(nameof(m_IrukaSensuikanObj), "Character/iruka_sensuikan", (rc, g) => rc.m_IrukaSensuikanObj = g);

        O(nameof(m_AnimeItemCopperKeyObj), "ent_tabel_futa/anime_item_copper_key", (rc, g) => rc.m_AnimeItemCopperKeyObj = g);
        O(nameof(m_EntHakoFutaObj), "ent_tabel_futa/ent_hako_futa", (rc, g) => rc.m_EntHakoFutaObj = g);
        O(nameof(m_EntGateLObj), "ent_gateL", (rc, g) => rc.m_EntGateLObj = g);
        O(nameof(m_EntGateRObj), "ent_gateR", (rc, g) => rc.m_EntGateRObj = g);
        O(nameof(m_AnimeItemTicketObj), "anime_item_ticket", (rc, g) => rc.m_AnimeItemTicketObj = g);
        // This parent and its two children are bound separately, each by its full path from the
        // room root, so renaming the parent in the scene means changing all three strings.
        O(nameof(m_MadoSakanaObj), "Character/MadoSakana", (rc, g) => rc.m_MadoSakanaObj = g);
        O(nameof(m_MadoSakanaMaruObj), "Character/MadoSakana/MadoSakanaMaru", (rc, g) => rc.m_MadoSakanaMaruObj = g);
        O(nameof(m_MadoSakanaShikakuObj), "Character/MadoSakana/MadoSakanaShikaku", (rc, g) => rc.m_MadoSakanaShikakuObj = g);

        // One array per glass: the glass number is fixed in the path and s runs over its four
        // pieces, 1 to 4.
        A(nameof(m_GlassWater1Obj), 4, s => $"NoBakeStaticObj/cafe_glass_water1/cafe_glass_water1_{s}", rc => rc.m_GlassWater1Obj);
        A(nameof(m_GlassWater2Obj), 4, s => $"NoBakeStaticObj/cafe_glass_water2/cafe_glass_water2_{s}", rc => rc.m_GlassWater2Obj);
        A(nameof(m_GlassWater3Obj), 4, s => $"NoBakeStaticObj/cafe_glass_water3/cafe_glass_water3_{s}", rc => rc.m_GlassWater3Obj);
        A(nameof(m_GlassWater4Obj), 4, s => $"NoBakeStaticObj/cafe_glass_water4/cafe_glass_water4_{s}", rc => rc.m_GlassWater4Obj);
        // Written out as a loop because A stores only objects and this array holds renderers.
        for (int g = 0; g < 4; g++)
        {
            // Copied for the same reason as in A: the setter outlives this pass of the loop.
            int k = g;
            // Takes the renderer of piece 4 of each glass, an object also bound above at index 3
            // of that glass's array. For k = 1 the path ends in "cafe_glass_water2_4". The path is
            // therefore in Bindings twice, and AllPaths lists it once through Distinct.
            R($"{nameof(m_GlassWaterRenderer)}[{k}]", $"NoBakeStaticObj/cafe_glass_water{k + 1}/cafe_glass_water{k + 1}_4",
                (rc, r) => rc.m_GlassWaterRenderer[k] = r);
        }
        A(nameof(m_PukuPukuObj), 4, n => $"set_item_pukupuku{n}", rc => rc.m_PukuPukuObj);
        O(nameof(m_MuddlerObj), "cafe_muddler", (rc, g) => rc.m_MuddlerObj = g);
        // The order here decides the array index of each mark, so reordering it changes which
        // object every index means.
        var marks = new[] { "spade", "dia", "heart", "clover" };
        // n starts at 1, hence the minus one: n = 3 picks "heart" and stores it at index 2. The
        // array of marks needs as many entries as the count passed.
        A(nameof(m_PukuPukuTrumpObj), 4, n => $"pukupuku_trump_{marks[n - 1]}", rc => rc.m_PukuPukuTrumpObj);

        O(nameof(m_TakarabakoFutaObj), "BakeNoTokiDakeLightStatic/cafe_counter_gate/cafe_takarabako_futa", (rc, g) => rc.m_TakarabakoFutaObj = g);
        O(nameof(m_AnimeSilverKeyObj), "anime_item_silver_key", (rc, g) => rc.m_AnimeSilverKeyObj = g);
        A(nameof(m_TobiraSuisoSwitchObj), 4, n => $"tobira_suiso/tobira_suiso_switch{n}", rc => rc.m_TobiraSuisoSwitchObj);
        O(nameof(m_TobiraSuisoObj), "tobira_suiso", (rc, g) => rc.m_TobiraSuisoObj = g);
        O(nameof(m_BookObj), "ent_book", (rc, g) => rc.m_BookObj = g);
        O(nameof(m_DengenBoxFutaObj), "kobeya_dengenBox_futa", (rc, g) => rc.m_DengenBoxFutaObj = g);
        O(nameof(m_KobeyaSwitchObj), "kobeya_switch", (rc, g) => rc.m_KobeyaSwitchObj = g);
        O(nameof(m_TsumamiSwitchObj), "kitchen_door/set_item_tsumami_switch", (rc, g) => rc.m_TsumamiSwitchObj = g);
        O(nameof(m_KitchenDoorObj), "kitchen_door", (rc, g) => rc.m_KitchenDoorObj = g);
        O(nameof(m_UekibatiObj), "ent_uekibati", (rc, g) => rc.m_UekibatiObj = g);
        // Only the dial number varies; the 3 after "hikidashi" is a fixed part of the name.
        A(nameof(m_ShikakeTakoDialObj), 4, n => $"cafe_tanaA_hikidashi/cafe_tanaA_hikidashi3_shikake_dial{n}", rc => rc.m_ShikakeTakoDialObj);

        A(nameof(m_CoinBoxHintObj), 4, n => $"ent_coin_box_hint_bar{n}", rc => rc.m_CoinBoxHintObj);
        A(nameof(m_CoinBoxCircleObj), 5, n => $"NoBakeStaticObj/ent_coin_box_circle{n}", rc => rc.m_CoinBoxCircleObj);
        // Uses the same numbering as the circles above, so index i in both arrays belongs to the
        // same circle: index 4 is circle5 and circle5_light.
        A(nameof(m_CoinBoxCircleLightObj), 5, n => $"NoBakeStaticObj/ent_coin_box_circle{n}_light", rc => rc.m_CoinBoxCircleLightObj);
        // Coin n sits at index n - 1, so "set_item_coin9" is element 8.
        A(nameof(m_CoinBoxCoinObj), 9, n => $"set_item_coin{n}", rc => rc.m_CoinBoxCoinObj);

        O(nameof(m_UmiKeyBoxShikakeButtonGRPObj), "BakeNoTokiDakeLightStatic/wall_umi/umi_keybox_shikake_buttonGRP", (rc, g) => rc.m_UmiKeyBoxShikakeButtonGRPObj = g);
        // Looked up directly under the room root, unlike the button group above, which lies under
        // wall_umi.
        O(nameof(m_UmiKeyBaxShikakeButtonObj), "umi_keybox_shikake_button", (rc, g) => rc.m_UmiKeyBaxShikakeButtonObj = g);
        O(nameof(m_TableShikakeButtonGRPObj), "NoBakeStaticObj/ent_tabel_shikake_buttonGRP", (rc, g) => rc.m_TableShikakeButtonGRPObj = g);
        // Same path as the line before, bound a second time for its renderer. The object and
        // renderer fields are filled by separate entries, and both need the new path if the object
        // moves.
        R(nameof(m_TableShikakeButtonGRPRenderer), "NoBakeStaticObj/ent_tabel_shikake_buttonGRP", (rc, r) => rc.m_TableShikakeButtonGRPRenderer = r);
        O(nameof(m_TableShikakeButtonObj), "ent_tabel_shikake_button", (rc, g) => rc.m_TableShikakeButtonObj = g);
        O(nameof(m_UmiKeyBoxFutaObj), "BakeNoTokiDakeLightStatic/wall_umi/umi_keybox_futa", (rc, g) => rc.m_UmiKeyBoxFutaObj = g);
        // Also the parent in the paths of the button group and the box lid above, so moving it in
        // the scene affects all three.
        O(nameof(m_WallUmiObj), "BakeNoTokiDakeLightStatic/wall_umi", (rc, g) => rc.m_WallUmiObj = g);

        O(nameof(m_KobeyaShadowSujiObj), "NoBakeStaticObj/kobeya_shadow_suji", (rc, g) => rc.m_KobeyaShadowSujiObj = g);
        R(nameof(m_KobeyaLightRenderer), "kobeya_light", (rc, r) => rc.m_KobeyaLightRenderer = r);
        R(nameof(m_SetItemLightRenderer), "set_item_light", (rc, r) => rc.m_SetItemLightRenderer = r);
        O(nameof(m_KitchenPenkiObj), "kitchen_penki", (rc, g) => rc.m_KitchenPenkiObj = g);
        R(nameof(m_KitchenPenkiRenderer), "kitchen_penki", (rc, r) => rc.m_KitchenPenkiRenderer = r);
        O(nameof(m_KitchenHintObj), "NoBakeStaticObj/kitchen_hint_ika", (rc, g) => rc.m_KitchenHintObj = g);

        O(nameof(m_CafeCounterGateObj), "BakeNoTokiDakeLightStatic/cafe_counter_gate", (rc, g) => rc.m_CafeCounterGateObj = g);
        O(nameof(m_CafeFloorGateRObj), "cafe_floor_gateR", (rc, g) => rc.m_CafeFloorGateRObj = g);
        O(nameof(m_CafeFloorGateLObj), "cafe_floor_gateL", (rc, g) => rc.m_CafeFloorGateLObj = g);
        O(nameof(m_TojogutiObj), "ent_tojoguti", (rc, g) => rc.m_TojogutiObj = g);
        O(nameof(m_TojogutiDoorLObj), "ent_tojoguti_door_L", (rc, g) => rc.m_TojogutiDoorLObj = g);
        O(nameof(m_TojogutiDoorRObj), "ent_tojoguti_door_R", (rc, g) => rc.m_TojogutiDoorRObj = g);
        O(nameof(m_EntTableFutaObj), "ent_tabel_futa", (rc, g) => rc.m_EntTableFutaObj = g);
        O(nameof(m_SlotDaiObj), "slot_dai", (rc, g) => rc.m_SlotDaiObj = g);

        O(nameof(m_SetItemWafflePlateObj), "set_item_waffle_plate", (rc, g) => rc.m_SetItemWafflePlateObj = g);
        O(nameof(m_SetItemWafflePlateFutaObj), "set_item_waffle_plate/set_item_waffle_plate_futa", (rc, g) => rc.m_SetItemWafflePlateFutaObj = g);
        O(nameof(m_SetItemWaffleKijiObj), "set_item_waffle_kiji", (rc, g) => rc.m_SetItemWaffleKijiObj = g);
        O(nameof(m_KitchenConroTumamiObj), "kitchen_conro_tumami", (rc, g) => rc.m_KitchenConroTumamiObj = g);
        O(nameof(m_KonroFireObj), "konro_fire", (rc, g) => rc.m_KonroFireObj = g);
        O(nameof(m_YaketaWaffleMaruObj), "yaketa_waffle_maru", (rc, g) => rc.m_YaketaWaffleMaruObj = g);
        O(nameof(m_YaketaWaffleShikakuObj), "yaketa_waffle_shikaku", (rc, g) => rc.m_YaketaWaffleShikakuObj = g);
        O(nameof(m_WaffleOkibaWaffleShikakuObj), "waffle_okiba_waffle_shikaku", (rc, g) => rc.m_WaffleOkibaWaffleShikakuObj = g);
        O(nameof(m_WaffleOkibaWaffleMaruObj), "waffle_okiba_waffle_maru", (rc, g) => rc.m_WaffleOkibaWaffleMaruObj = g);
        O(nameof(m_WaffleSaranoUeMaruObj), "waffle_saranoue_maru", (rc, g) => rc.m_WaffleSaranoUeMaruObj = g);
        O(nameof(m_WaffleSaranoUeShikakuObj), "waffle_saranoue_shikaku", (rc, g) => rc.m_WaffleSaranoUeShikakuObj = g);
        O(nameof(m_WaffleSaraObj), "waffle_sara", (rc, g) => rc.m_WaffleSaraObj = g);
        // These four are separate fields, not an array, so the number in the field name equals the
        // number in the path with no shift by one.
        O(nameof(m_SetItemWaffle1Obj), "NoBakeStaticObj/set_item_waffle1", (rc, g) => rc.m_SetItemWaffle1Obj = g);
        O(nameof(m_SetItemWaffle2Obj), "NoBakeStaticObj/set_item_waffle2", (rc, g) => rc.m_SetItemWaffle2Obj = g);
        O(nameof(m_SetItemWaffle3Obj), "NoBakeStaticObj/set_item_waffle3", (rc, g) => rc.m_SetItemWaffle3Obj = g);
        O(nameof(m_SetItemWaffle4Obj), "NoBakeStaticObj/set_item_waffle4", (rc, g) => rc.m_SetItemWaffle4Obj = g);

        O(nameof(m_YobirinIrukaCoverObj), "NoBakeStaticObj/yobirin_iruka_cover", (rc, g) => rc.m_YobirinIrukaCoverObj = g);
        R(nameof(m_YobirinIrukaCoverRenderer), "NoBakeStaticObj/yobirin_iruka_cover", (rc, r) => rc.m_YobirinIrukaCoverRenderer = r);
        O(nameof(m_YobirinKameCoverObj), "NoBakeStaticObj/yobirin_kame_cover", (rc, g) => rc.m_YobirinKameCoverObj = g);
        R(nameof(m_YobirinKameCoverRenderer), "NoBakeStaticObj/yobirin_kame_cover", (rc, r) => rc.m_YobirinKameCoverRenderer = r);
        O(nameof(m_TableWaffleBatsu1Obj), "NoBakeStaticObj/table_waffle_batsu1", (rc, g) => rc.m_TableWaffleBatsu1Obj = g);
        O(nameof(m_TableWaffleBatsu2Obj), "NoBakeStaticObj/table_waffle_batsu2", (rc, g) => rc.m_TableWaffleBatsu2Obj = g);
        O(nameof(m_TableWaffleBatsu3Obj), "NoBakeStaticObj/table_waffle_batsu3", (rc, g) => rc.m_TableWaffleBatsu3Obj = g);
        O(nameof(m_TableWaffleBatsu4Obj), "NoBakeStaticObj/table_waffle_batsu4", (rc, g) => rc.m_TableWaffleBatsu4Obj = g);

        O(nameof(m_AnimeSensuikanLastKeyObj), "anime_sensuikan_lastkey", (rc, g) => rc.m_AnimeSensuikanLastKeyObj = g);
        O(nameof(m_SensuikanPanelHirakiObj), "sensuikan_panel_hiraki", (rc, g) => rc.m_SensuikanPanelHirakiObj = g);
        O(nameof(m_SensuikanShikakeSlideObj), "sensuikan_shikake_slide", (rc, g) => rc.m_SensuikanShikakeSlideObj = g);
        O(nameof(m_IrukaOkimonoObj), "iruka_okimono", (rc, g) => rc.m_IrukaOkimonoObj = g);
        O(nameof(m_SensuikanCatapaltObj), "sensuikan_catapalt", (rc, g) => rc.m_SensuikanCatapaltObj = g);

        // Lies under KurayamiCameraGrp, which has its own binding near the top; the path is still
        // given in full from the room root.
        O(nameof(m_AnkoLightObj), "KurayamiCameraGrp/anko_light", (rc, g) => rc.m_AnkoLightObj = g);
        O(nameof(m_AnkoLightSmallObj), "KurayamiCameraGrp/anko_light_small", (rc, g) => rc.m_AnkoLightSmallObj = g);
        O(nameof(m_SangoObj), "BakeObj/sangoObj", (rc, g) => rc.m_SangoObj = g);
        O(nameof(m_UmiObj), "UmiObj", (rc, g) => rc.m_UmiObj = g);
        O(nameof(m_ReizokoObj), "ReizokoObj", (rc, g) => rc.m_ReizokoObj = g);
        O(nameof(m_SetItemPenguinJuiceObj), "set_item_penguin_juice", (rc, g) => rc.m_SetItemPenguinJuiceObj = g);
        O(nameof(m_CafeGlass4Obj), "NoBakeStaticObj/cafe_glass4", (rc, g) => rc.m_CafeGlass4Obj = g);
        // The field and the scene object have unrelated names here, so the path cannot be worked
        // out from the field.
        O(nameof(m_DonutsObj), "NoBakeStaticObj/RoomCafeDonuts", (rc, g) => rc.m_DonutsObj = g);
        return list;
    }
}

public partial class RoomController
{
    /// <summary>
    /// Room objects whose world rotation the room's commands tween while the rebuild sets their local one: each must
    /// sit under parents with no rotation of their own, or the two disagree (the content check holds the scene to it).
    /// </summary>
    public static IReadOnlyList<string> WorldTurnedPaths { get; } =
    [
        "ent_tabel_futa/ent_hako_futa", "ent_tabel_futa/anime_item_copper_key", "ent_gateL", "ent_gateR",
        "BakeNoTokiDakeLightStatic/cafe_counter_gate/cafe_takarabako_futa", "anime_item_silver_key", "tobira_suiso",
        "kobeya_dengenBox_futa", "kitchen_door", "kitchen_door/set_item_tsumami_switch", "ent_book",
        "BakeNoTokiDakeLightStatic/wall_umi/umi_keybox_futa", "ent_tojoguti", "ent_tojoguti_door_L", "ent_tojoguti_door_R",
        "anime_sensuikan_lastkey", "sensuikan_panel_hiraki", "Character/chara_kame",
        "set_item_waffle_plate/set_item_waffle_plate_futa", "kitchen_conro_tumami", "kobeya_switch",
    ];
}
