/*
 * Turns the café's scene tree into typed fields that the room's other methods, such as waffle
 * baking and the screen transition, act on. Awake walks the Bindings table, looks up each path
 * under the root and hands the found object to that entry's setter; RecordStartPoses then copies
 * the local poses of the movable ones. That order matters, because a pose is read through the
 * field the loop has just filled. A path that finds nothing leaves its field unset and goes into
 * one combined error, so code using these fields has to allow for null.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Color = Lanternfish.Engine.Color;

namespace Lanternfish.Game.Room;

/// <summary>
/// The room script on the café's root (tag "RoomController"). This file is its registry: the objects the room
/// moves and switches, bound by their path under the root when the room is created, with the start poses that
/// the restore and the room commands put things back to.
/// </summary>
public partial class RoomController : Component
{
    public const string RoomTag = "RoomController";

    /// <summary>Objects that only help prepare the lighting; hidden at run time.</summary>
    public const string LightingOnlyPath = "BakeNoTokiDakeActive";

    /// <summary>A placed item: the room object that shows it and the event that places it (0: no event).</summary>
    public record SetItemInfo
    {
        [EventNo] public int eventNo;
        public GameObject? setItemObj;
    }

    /// <summary>
    /// The four delegate types take no arguments and return nothing, so a callback learns only that
    /// the step has finished.
    /// </summary>
    public delegate void onPutPukuPukuComplete();
    public delegate void onPutWaterComplete();
    /// <summary>
    /// StartTransition runs it when the cutoff tween reaches 2.5, which is 2.5 s after the start;
    /// passing null is allowed.
    /// </summary>
    public delegate void onStartTransitionComplete();
    /// <summary>
    /// EndTransition runs it after switching the effect off, so the callback can rely on the
    /// curtain no longer being in transition.
    /// </summary>
    public delegate void onEndTransitionComplete();

    // ---- links set in the scene ------------------------------------------------------------------------
    internal GameObject?[] m_GetItemObj = new GameObject?[30];
    /// <summary>
    /// Starts with one blank entry, event 0 and no object, so a reader must accept an entry that
    /// places nothing.
    /// </summary>
    public SetItemInfo[] setItemInfo = { new() };

    // ---- camera groups ---------------------------------------------------------------------------------
    internal GameObject? m_ItemCameraGrp;
    internal GameObject? m_KurayamiCameraGrp;

    // ---- characters ------------------------------------------------------------------------------------
    internal GameObject?[] m_CharaChinAnagoObj = new GameObject?[4];
    internal GameObject? m_CharaRoboObj;
    internal GameObject?[] m_CharaTakoObj = new GameObject?[4];
    internal GameObject? m_CharaPenguinObj;
    internal GameObject? m_CharaKujiraObj;
    /// <summary>
    /// Local position taken once by RecordStartPoses, as for the other position fields ending in
    /// PosBK. It is relative to the parent, so putting the object back means writing LocalPosition,
    /// not a world position.
    /// </summary>
    internal Vector3 m_CharaKujiraPosBK;
    internal GameObject? m_CharaMantaObj;
    internal Vector3 m_CharaMantaPosBK;
    internal GameObject? m_CharaKameObj;
    internal Vector3 m_CharaKamePosBK;
    /// <summary>
    /// Identity until RecordStartPoses runs, and afterwards too if the object was not found, so it
    /// is a valid rotation at any time.
    /// </summary>
    internal Quaternion m_CharaKameRotateBK = Quaternion.Identity;
    /// <summary>
    /// A fixed pose written in code, not read from the scene: moving the object in the scene
    /// changes its PosBK value but not this one.
    /// </summary>
    internal Vector3 m_CharaKameHintPos = new(11.09f, 3.81f, 3.33f);
    /// <summary>
    /// Three angles in a Vector3, unlike the quaternion in m_CharaKameRotateBK. DoRotate takes this
    /// form; LocalRotation needs it converted first, for example with Quat.Euler.
    /// </summary>
    internal Vector3 m_CharaKameHintRotate = new(0, 170, 90);
    internal GameObject? m_CharaIrukaObj;
    internal Vector3 m_CharaIrukaPosBK;
    internal Quaternion m_CharaIrukaRotateBK = Quaternion.Identity;
    internal Vector3 m_CharaIrukaHintPos = new(13.39f, 3.01f, -7.23f);
    internal Vector3 m_CharaIrukaHintRotate = new(0, -80, 0);
    internal GameObject? m_IrukaSensuikanObj;
    internal Vector3 m_IrukaSensuikanPosBK;

    // ---- entrance and window fish ----------------------------------------------------------------------
    internal GameObject? m_AnimeItemCopperKeyObj;
    internal Vector3 m_AnimeItemCopperKeyPosBK;
    internal GameObject? m_EntHakoFutaObj;
    internal GameObject? m_EntGateLObj;
    internal GameObject? m_EntGateRObj;
    internal GameObject? m_AnimeItemTicketObj;
    internal GameObject? m_MadoSakanaObj;
    internal GameObject? m_MadoSakanaMaruObj;
    internal GameObject? m_MadoSakanaShikakuObj;

    // ---- glasses, pufferfish figures and suit marks ----------------------------------------------------
    public const int CONST_SPADE = 0;
    public const int CONST_DIA = 1;
    public const int CONST_HEART = 2;
    public const int CONST_CLOVER = 3;

    internal GameObject?[] m_GlassWater1Obj = new GameObject?[4];
    internal GameObject?[] m_GlassWater2Obj = new GameObject?[4];
    internal GameObject?[] m_GlassWater3Obj = new GameObject?[4];
    internal GameObject?[] m_GlassWater4Obj = new GameObject?[4];
    internal MeshRenderer?[] m_GlassWaterRenderer = new MeshRenderer?[4];
    /// <summary>
    /// Given as bytes and stored as fractions: 152, 236, 243, 80 becomes about 0.60, 0.93, 0.95
    /// with alpha 0.31.
    /// </summary>
    internal Color m_GlassWaterColor = Bytes(152, 236, 243, 80);
    /// <summary>
    /// Alpha 150 of 255 is about 0.59, so the juice is nearly twice as opaque as the water at 0.31.
    /// </summary>
    internal Color m_GlassJuiceColor = Bytes(248, 147, 0, 150);
    internal GameObject?[] m_PukuPukuObj = new GameObject?[4];
    internal Vector3[] m_PukuPukuPosBK = new Vector3[4];
    internal GameObject? m_MuddlerObj;
    internal Vector3 m_MuddlerPosBK;
    internal GameObject?[] m_PukuPukuTrumpObj = new GameObject?[4];
    /// <summary>
    /// Four fixed places in a row at one height, about 0.23 apart, with X falling as the index
    /// rises. They are not read from the scene, so RecordStartPoses leaves them alone.
    /// </summary>
    internal Vector3[] m_PukuPukuTrumpPos =
    {
        new(-6.552969f, 1.0508f, -9.589359f),
        new(-6.780653f, 1.0508f, -9.57598f),
        new(-7.015316f, 1.0508f, -9.588492f),
        new(-7.248389f, 1.0508f, -9.590217f),
    };

    // ---- treasure box, aquarium door, book, small room, kitchen door, shelf -----------------------------
    internal GameObject? m_TakarabakoFutaObj;
    internal GameObject? m_AnimeSilverKeyObj;
    internal Vector3 m_AnimeSilverKeyPosBK;
    internal GameObject?[] m_TobiraSuisoSwitchObj = new GameObject?[4];
    internal Vector3[] m_TobiraSuisoSwitchPosBK = new Vector3[4];
    internal GameObject? m_TobiraSuisoObj;
    internal GameObject? m_BookObj;
    internal Vector3 m_BookPosBK;
    internal GameObject? m_DengenBoxFutaObj;
    internal GameObject? m_KobeyaSwitchObj;
    internal GameObject? m_TsumamiSwitchObj;
    internal GameObject? m_KitchenDoorObj;
    internal Vector3 m_KitchenDoorPosBK;
    internal GameObject? m_UekibatiObj;
    internal Vector3 m_UekibatiPosBK;
    internal GameObject?[] m_ShikakeTakoDialObj = new GameObject?[4];
    /// <summary>
    /// Eight stops 45 degrees apart, so entry i is 45 * i: entry 3 is 135 and the last, entry 7, is
    /// 315. A step past 7 has to wrap to 0 before it is used as an index.
    /// </summary>
    internal float[] m_ShikakeTakoDialKaitenKakudo = { 0, 45, 90, 135, 180, 225, 270, 315 };

    // ---- coin box --------------------------------------------------------------------------------------
    internal GameObject?[] m_CoinBoxHintObj = new GameObject?[4];
    internal Vector3[] m_CoinBoxHintPosBK = new Vector3[4];
    internal GameObject?[] m_CoinBoxCircleObj = new GameObject?[5];
    internal GameObject?[] m_CoinBoxCircleLightObj = new GameObject?[5];
    internal GameObject?[] m_CoinBoxCoinObj = new GameObject?[9];
    /// <summary>
    /// Filled by RecordStartPoses from the coins' scene positions, although its name lacks the BK
    /// ending; entry i belongs to m_CoinBoxCoinObj[i].
    /// </summary>
    internal Vector3[] m_CoinBoxCoinPos = new Vector3[9];

    // ---- sea wall, sea key box, entrance table buttons -------------------------------------------------
    internal GameObject? m_UmiKeyBoxShikakeButtonGRPObj;
    internal GameObject? m_UmiKeyBaxShikakeButtonObj;
    internal GameObject? m_TableShikakeButtonGRPObj;
    internal MeshRenderer? m_TableShikakeButtonGRPRenderer;
    internal GameObject? m_TableShikakeButtonObj;
    internal GameObject? m_UmiKeyBoxFutaObj;
    internal GameObject? m_WallUmiObj;
    internal Vector3 m_WallUmiPosBK;

    // ---- small-room light and kitchen paint ------------------------------------------------------------
    internal GameObject? m_KobeyaShadowSujiObj;
    internal MeshRenderer? m_KobeyaLightRenderer;
    internal MeshRenderer? m_SetItemLightRenderer;
    internal GameObject? m_KitchenPenkiObj;
    internal MeshRenderer? m_KitchenPenkiRenderer;
    internal GameObject? m_KitchenHintObj;
    internal Texture2D? m_KtchenPenkiTexture;
    internal Texture2D? m_KtchenPenkiFuki1Texture;
    internal Texture2D? m_KtchenPenkiFuki2Texture;

    // ---- counter, floor gates, boarding gate, slot machine ---------------------------------------------
    internal GameObject? m_CafeCounterGateObj;
    internal Vector3 m_CafeCounterGatePosBK;
    internal GameObject? m_CafeFloorGateRObj;
    internal Vector3 m_CafeFloorGateRPosBK;
    internal GameObject? m_CafeFloorGateLObj;
    internal Vector3 m_CafeFloorGateLPosBK;
    internal GameObject? m_TojogutiObj;
    internal GameObject? m_TojogutiDoorLObj;
    internal GameObject? m_TojogutiDoorRObj;
    internal GameObject? m_EntTableFutaObj;
    internal Vector3 m_EntTableFutaPosBK;
    internal GameObject? m_SlotDaiObj;
    internal Vector3 m_SlotDaiPosBK;

    // ---- waffles ---------------------------------------------------------------------------------------
    internal GameObject? m_SetItemWafflePlateObj;
    /// <summary>
    /// The baking steps turn this lid to 0 degrees to close it and to -60 about X to open it. They
    /// move on to screens 912 and 915 only when its turn completes, so with a null lid neither
    /// screen change happens.
    /// </summary>
    internal GameObject? m_SetItemWafflePlateFutaObj;
    /// <summary>
    /// Hidden once the lid has finished closing, at the same moment the two baked waffles are
    /// switched on, so the swap happens under the closed lid.
    /// </summary>
    internal GameObject? m_SetItemWaffleKijiObj;
    /// <summary>
    /// FireKonro turns it to -90 about Z, then lights the flame and starts the move to screen 913;
    /// with no knob it does neither. OpenFutaWaffleFuta sets it back to identity at once, without a
    /// tween.
    /// </summary>
    internal GameObject? m_KitchenConroTumamiObj;
    internal GameObject? m_KonroFireObj;
    internal GameObject? m_YaketaWaffleMaruObj;
    internal GameObject? m_YaketaWaffleShikakuObj;
    /// <summary>
    /// Switched on by the making-of after the fourth square piece has settled and the pooled square
    /// pieces have been returned, so the stack replaces them in place. The round stack below works
    /// the same way.
    /// </summary>
    internal GameObject? m_WaffleOkibaWaffleShikakuObj;
    internal GameObject? m_WaffleOkibaWaffleMaruObj;
    internal GameObject? m_WaffleSaranoUeMaruObj;
    /// <summary>
    /// Hidden while the making-of runs and shown when its two plate pieces go back to the pool;
    /// DispSeisakuWaffle shows it again after a serving.
    /// </summary>
    internal GameObject? m_WaffleSaranoUeShikakuObj;
    internal GameObject? m_WaffleSaraObj;
    internal GameObject? m_SetItemWaffle1Obj;
    internal GameObject? m_SetItemWaffle2Obj;
    internal GameObject? m_SetItemWaffle3Obj;
    internal GameObject? m_SetItemWaffle4Obj;

    // ---- call bells and tables -------------------------------------------------------------------------
    internal GameObject? m_YobirinIrukaCoverObj;
    internal MeshRenderer? m_YobirinIrukaCoverRenderer;
    internal GameObject? m_YobirinKameCoverObj;
    internal MeshRenderer? m_YobirinKameCoverRenderer;
    internal GameObject? m_TableWaffleBatsu1Obj;
    internal GameObject? m_TableWaffleBatsu2Obj;
    internal GameObject? m_TableWaffleBatsu3Obj;
    internal GameObject? m_TableWaffleBatsu4Obj;

    // ---- submarine and ending --------------------------------------------------------------------------
    internal GameObject? m_AnimeSensuikanLastKeyObj;
    internal Vector3 m_AnimeSensuikanLastKeyPosBK;
    internal Quaternion m_AnimeSensuikanLastKeyRotateBK = Quaternion.Identity;
    internal GameObject? m_SensuikanPanelHirakiObj;
    internal GameObject? m_SensuikanShikakeSlideObj;
    internal Vector3 m_SensuikanShikakeSlidePosBK;
    internal GameObject? m_IrukaOkimonoObj;
    internal Vector3 m_IrukaOkimonoPosBK;
    internal GameObject? m_SensuikanCatapaltObj;
    internal Vector3 m_SensuikanCatapaltPosBK;

    // ---- darkness, sea, fridge, effects and the rest ---------------------------------------------------
    internal GameObject? m_AnkoLightObj;
    internal GameObject? m_AnkoLightSmallObj;
    internal Transform? EFF_EntSakanaTransform;
    internal Transform? EFF_Bubble_ChinAnagoTransform;
    internal Transform? EFF_UmiSakanaTransform;
    internal Transform? EFF_BubbleSeaTransform;
    internal GameObject? m_SangoObj;
    internal GameObject? m_UmiObj;
    internal GameObject? m_ReizokoObj;
    internal GameObject? m_SetItemPenguinJuiceObj;
    internal GameObject? m_CafeGlass4Obj;
    internal Transform?[] DrinkBubbleTransform = new Transform?[4];
    internal GameObject? m_DonutsObj;
    // The main camera's screen-transition effect, taken when the room is created.
    internal ScreenTransition? _transition;
    /// <summary>
    /// The value the transition tweens read and write, pushed to the effect by SetCutoff on each
    /// update. Starting a transition sets it to 0 and raises it to 2.5; ending one sets it to 2.5
    /// and lowers it to 1.25.
    /// </summary>
    internal float _cutoff;

    /// <summary>
    /// Divides by 255f so the division is done in floats; with an integer 255 each channel below
    /// 255 would become 0.
    /// </summary>
    private static Color Bytes(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    // ---- creation set-up -------------------------------------------------------------------------------

    protected override void Awake()
    {
        // The object is looked up again below, after being switched off, so keeping it out of the
        // report depends on Find also returning inactive objects.
        Transform.Find(LightingOnlyPath)?.GameObject.SetActive(false);
        var missing = new List<string>();
        if (Transform.Find(LightingOnlyPath) is null) missing.Add(LightingOnlyPath);

        // The main camera comes with the same scene; its creation set-up need not have run yet.
        _transition = World.FindWithTag(Camera.MainCameraTag)?.GetComponent<ScreenTransition>();
        // Logged without stopping: the transition methods call the effect through a null check, so
        // their tweens, sound and callbacks still run, only without a picture.
        if (_transition is null) Log.Error($"RoomController: the main camera has no {nameof(ScreenTransition)}");

        // Each entry carries a path, a kind and a setter, so a new bound field needs an entry
        // there to be filled by this loop.
        foreach (var b in Bindings)
        {
            var go = Transform.Find(b.Path)?.GameObject;
            // Carries on after a miss, so one wrong path costs one field and the report still
            // covers the whole table.
            if (go is null) { missing.Add(b.Path); continue; }
            // Checked before the setter runs, so a renderer entry is only ever given an object
            // that has a MeshRenderer. The suffix tells a missing component from a missing path.
            if (b.Kind == BindKind.Renderer && go.GetComponent<MeshRenderer>() is null)
            {
                missing.Add(b.Path + " (no renderer)");
                continue;
            }
            b.Set(this, go);
        }
        // Has to follow the loop, since earlier the fields would be null and the poses would be
        // recorded as zero or identity. It also has to run before anything moves the objects, or
        // the moved pose would become the start pose.
        RecordStartPoses();

        // A path that two fields share (an object and its renderer) is reported once.
        var report = missing.Distinct().ToList();
        // Counts distinct entries: if a path shared by an object and its renderer is absent, the
        // list holds it twice but the message says 1.
        if (report.Count > 0)
            Log.Error($"RoomController: {report.Count} room path(s) found nothing under \"{Transform.Path}\": " +
                      string.Join(", ", report.Select(p => "\"" + p + "\"")));
    }

    private void RecordStartPoses()
    {
        m_CharaKujiraPosBK = Pos(m_CharaKujiraObj);
        m_CharaMantaPosBK = Pos(m_CharaMantaObj);
        m_CharaKamePosBK = Pos(m_CharaKameObj);
        m_CharaKameRotateBK = Rot(m_CharaKameObj);
        m_CharaIrukaPosBK = Pos(m_CharaIrukaObj);
        m_CharaIrukaRotateBK = Rot(m_CharaIrukaObj);
        m_IrukaSensuikanPosBK = Pos(m_IrukaSensuikanObj);
        m_AnimeItemCopperKeyPosBK = Pos(m_AnimeItemCopperKeyObj);
        // The literal bounds here and in the loops below must match the array sizes declared
        // above, 4 or 9; a bound larger than its array would throw during creation.
        for (int i = 0; i < 4; i++) m_PukuPukuPosBK[i] = Pos(m_PukuPukuObj[i]);
        m_MuddlerPosBK = Pos(m_MuddlerObj);
        m_AnimeSilverKeyPosBK = Pos(m_AnimeSilverKeyObj);
        for (int i = 0; i < 4; i++) m_TobiraSuisoSwitchPosBK[i] = Pos(m_TobiraSuisoSwitchObj[i]);
        m_BookPosBK = Pos(m_BookObj);
        m_KitchenDoorPosBK = Pos(m_KitchenDoorObj);
        m_UekibatiPosBK = Pos(m_UekibatiObj);
        for (int i = 0; i < 4; i++) m_CoinBoxHintPosBK[i] = Pos(m_CoinBoxHintObj[i]);
        for (int i = 0; i < 9; i++) m_CoinBoxCoinPos[i] = Pos(m_CoinBoxCoinObj[i]);
        m_WallUmiPosBK = Pos(m_WallUmiObj);
        m_CafeCounterGatePosBK = Pos(m_CafeCounterGateObj);
        m_CafeFloorGateRPosBK = Pos(m_CafeFloorGateRObj);
        m_CafeFloorGateLPosBK = Pos(m_CafeFloorGateLObj);
        m_EntTableFutaPosBK = Pos(m_EntTableFutaObj);
        m_SlotDaiPosBK = Pos(m_SlotDaiObj);
        m_AnimeSensuikanLastKeyPosBK = Pos(m_AnimeSensuikanLastKeyObj);
        // Rotation is recorded for just three objects, this one, m_CharaKameObj and
        // m_CharaIrukaObj; the others have only a position to go back to.
        m_AnimeSensuikanLastKeyRotateBK = Rot(m_AnimeSensuikanLastKeyObj);
        m_SensuikanShikakeSlidePosBK = Pos(m_SensuikanShikakeSlideObj);
        m_IrukaOkimonoPosBK = Pos(m_IrukaOkimonoObj);
        m_SensuikanCatapaltPosBK = Pos(m_SensuikanCatapaltObj);

        // A null object gives zero instead of an exception, so a missing path cannot stop the
        // remaining poses from being recorded.
        static Vector3 Pos(GameObject? go) => go?.Transform.LocalPosition ?? Vector3.Zero;
        // Falls back to identity, not the default quaternion, whose four zeros do not describe a
        // rotation.
        static Quaternion Rot(GameObject? go) => go?.Transform.LocalRotation ?? Quaternion.Identity;
    }
}
