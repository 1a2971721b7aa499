using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Color = Lanternfish.Engine.Color;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;
using Item = Lanternfish.Game.State.Const.Item;

namespace Lanternfish.Game.Room;

/// <summary>
/// The room rebuilt from the game state ("SetRoom"), and the small show-and-hide operations the rebuild shares
/// with the room commands. The room keeps no state of its own: after a rebuild every pose and visibility below is
/// a function of the save, whatever the last command left.
/// </summary>
public partial class RoomController
{
    public const string EffectPool = "Effect";
    public const string LoopEffectTag = "EFFLoop";
    public const string SteamEffectTag = "EFFSteam";

    internal static readonly Vector3 EntSakanaEffectPos = new(-1.04642f, 1.28073f, 19.34588f);
    internal static readonly Vector3 ChinAnagoBubblePos = new(-7.605f, 0.807f, 16.37f);
    internal static readonly Vector3 UmiSakanaEffectPos = new(19.18426f, 5.667884f, -11.28559f);
    internal static readonly Vector3 SeaBubblePos = new(19.67595f, 3.097255f, 3.459949f);
    internal static readonly float[] DrinkBubbleX = { -6.533f, -6.784f, -7.0434f, -7.2182f };

    internal static readonly Color BellCoverColor = Bytes(49, 58, 71, 183);
    internal static readonly Color TableButtonsLit = Bytes(241, 214, 87, 255);
    internal static readonly Color TableButtonsDark = Bytes(94, 94, 94, 255);

    private static bool E(int eventNo) => ApplicationController.eventInfo[eventNo];

    // ---- the rebuild ----------------------------------------------------------------------------------

    /// <summary>
    /// Receiver of "SetRoom": the whole room from the game state. Everything still running in the room stops first,
    /// cut short without completing, so that nothing a command started (a delayed screen change above all) can act
    /// on the room or the screen after it has been rebuilt.
    /// </summary>
    public void SetRoom()
    {
        World.StopAllUnder(GameObject);
        SendToTag("ApplicationController", "NoSaveGameDataInit");
        SetItem();
        SetEffect();
        SetHikidashiObject();
        SetHirakiObject();
        SetObject();
        SetCharacter();
    }

    internal void SetItem()
    {
        for (int i = 0; i < m_GetItemObj.Length; i++)
        {
            if (m_GetItemObj[i] is not { } go) continue;
            go.SetActive(i < ApplicationController.ItemInfoCount && ApplicationController.itemInfo[i] == ItemInfo.NO_ITEM);
        }
        foreach (var info in setItemInfo)
        {
            if (info is null || info.eventNo == 0 || info.setItemObj is null) continue;
            if (!ValidEvent(info.eventNo, "setItemInfo")) continue;
            info.setItemObj.SetActive(E(info.eventNo));
        }
    }

    internal void SetEffect()
    {
        var pool = Pool.Get(World, EffectPool);
        foreach (var go in FindAllWithTag(LoopEffectTag)) pool.Despawn(go.Transform);
        if (!pool.IsSpawned(EFF_EntSakanaTransform)) EFF_EntSakanaTransform = SpawnEffect("EFF_EntSakana", EntSakanaEffectPos);
        if (!pool.IsSpawned(EFF_Bubble_ChinAnagoTransform)) EFF_Bubble_ChinAnagoTransform = SpawnEffect("EFF_Bubble_ChinAnago", ChinAnagoBubblePos);
        DispUmiEffect();
        UnDispCoffeeSteam();
    }

    /// <summary>The sea fish and sea bubbles, once the sea wall is open, unless they are out already.</summary>
    internal void DispUmiEffect()
    {
        if (!E(57)) return;
        var pool = Pool.Get(World, EffectPool);
        if (!pool.IsSpawned(EFF_UmiSakanaTransform)) EFF_UmiSakanaTransform = SpawnEffect("EFF_UmiSakana", UmiSakanaEffectPos);
        if (!pool.IsSpawned(EFF_BubbleSeaTransform)) EFF_BubbleSeaTransform = SpawnEffect("EFF_BubbleSea", SeaBubblePos);
    }

    internal void UnDispCoffeeSteam()
    {
        var pool = Pool.Get(World, EffectPool);
        foreach (var go in FindAllWithTag(SteamEffectTag)) pool.Despawn(go.Transform);
    }

    /// <summary>An effect of the pool "Effect" at a world position, unrotated; null (and a log line) when the pool lacks it.</summary>
    internal Transform? SpawnEffect(string template, Vector3 position)
    {
        var pool = Pool.Get(World, EffectPool);
        if (!pool.HasTemplate(template))
        {
            Log.Error($"{this}: pool \"{EffectPool}\" has no template \"{template}\"");
            return null;
        }
        return pool.Spawn(template, position, Quaternion.Identity);
    }

    internal void SetHikidashiObject() => SendToOpeners("Hikidashi");

    internal void SetHirakiObject() => SendToOpeners("Hiraki");

    private void SendToOpeners(string prefix)
    {
        for (int n = 1; n <= 8; n++)
            foreach (var go in FindAllWithTag(prefix + n)) go.SendMessage("SetInitProc");
    }

    internal void SetObject()
    {
        // 1-4: close-up models, darkness, fish school, copper key.
        if (m_ItemCameraGrp?.Transform.Find("itemObj") is { } itemObj)
            foreach (var c in itemObj.Children) c.GameObject.SetActive(false);
        m_ItemCameraGrp?.SetActive(false);
        m_KurayamiCameraGrp?.SetActive(false);
        SendToTag("SakanaController", "InitSakana");
        m_AnimeItemCopperKeyObj?.SetActive(false);

        // 5-7: entrance box lid, gates, ticket.
        SetRot(m_EntHakoFutaObj, E(6) ? new Vector3(0, 0, -110) : Vector3.Zero);
        SetRot(m_EntGateLObj, E(8) ? new Vector3(0, -90, 0) : Vector3.Zero);
        SetRot(m_EntGateRObj, E(8) ? new Vector3(0, 90, 0) : Vector3.Zero);
        m_AnimeItemTicketObj?.SetActive(false);

        // 8-11: the glasses, the figures and the suit marks.
        foreach (var stages in GlassStages()) foreach (var s in stages) s?.SetActive(false);
        foreach (var r in m_GlassWaterRenderer) if (r is not null) r.Material.Color = m_GlassWaterColor;
        if (E(20))
        {
            var stages = GlassStages();
            for (int g = 0; g < 4; g++)
            {
                stages[g][3]?.SetActive(true);
                if (E(24 + g) && m_GlassWaterRenderer[g] is { } r) r.Material.Color = m_GlassJuiceColor;
            }
        }
        for (int g = 0; g < 4; g++)
        {
            if (m_PukuPukuObj[g] is not { } figure) continue;
            // A figure stands in its glass from its drop until its own stir, soda or not.
            figure.Transform.LocalPosition = m_PukuPukuPosBK[g];
            figure.SetActive(E(16 + g) && !E(24 + g));
        }
        if (m_MuddlerObj is not null) m_MuddlerObj.Transform.LocalPosition = m_MuddlerPosBK;
        foreach (var mark in m_PukuPukuTrumpObj) mark?.SetActive(false);
        for (int g = 0; g < 4; g++)
            if (E(24 + g)) DispPukuPukuTrumpMark(g);

        // 12-21: treasure box, silver key, aquarium door, book, power box, switches, kitchen door, pot, dials.
        SetRot(m_TakarabakoFutaObj, E(30) ? new Vector3(-110, 0, 0) : Vector3.Zero);
        m_AnimeSilverKeyObj?.SetActive(false);
        for (int i = 0; i < 4; i++) SetPos(m_TobiraSuisoSwitchObj[i], m_TobiraSuisoSwitchPosBK[i]);
        SetRot(m_TobiraSuisoObj, E(32) ? new Vector3(0, 140, 0) : Vector3.Zero);
        SetPose(m_BookObj, m_BookPosBK, Vector3.Zero);
        SetRot(m_DengenBoxFutaObj, E(36) ? new Vector3(0, -100, 0) : Vector3.Zero);
        SetRot(m_KobeyaSwitchObj, Vector3.Zero);
        SetRot(m_TsumamiSwitchObj, Vector3.Zero);
        if (E(41)) SetPose(m_KitchenDoorObj, new Vector3(-9.49f, 1.185f, -3.388f), new Vector3(-180, 0, 0));
        else SetPose(m_KitchenDoorObj, m_KitchenDoorPosBK, Vector3.Zero);
        SetPos(m_UekibatiObj, m_UekibatiPosBK);
        for (int i = 0; i < 4; i++)
        {
            var position = ApplicationController.shikakeDial4Pass[i];
            var angle = (uint)position < (uint)m_ShikakeTakoDialKaitenKakudo.Length ? m_ShikakeTakoDialKaitenKakudo[position] : 0f;
            SetRot(m_ShikakeTakoDialObj[i], new Vector3(0, 0, angle));
        }

        // 22-24: the coin box.
        var boxLit = E(55) && !E(57);
        SetActiveCoinBoxHint(false);
        if (boxLit)
        {
            SetActiveCoinBoxHint(true);
            for (int i = 0; i < 4; i++) SetPos(m_CoinBoxHintObj[i], m_CoinBoxHintPosBK[i]);
        }
        foreach (var c in m_CoinBoxCircleObj) c?.SetActive(false);
        foreach (var c in m_CoinBoxCircleLightObj) c?.SetActive(false);
        foreach (var c in boxLit ? m_CoinBoxCircleLightObj : m_CoinBoxCircleObj) c?.SetActive(true);
        foreach (var coin in m_CoinBoxCoinObj) coin?.SetActive(false);
        for (int slot = 0; slot < 9; slot++)
        {
            var value = ApplicationController.coinBoxTBL[slot];
            if (value < Const.CoinBox.COIN1 || value > Const.CoinBox.COIN9) continue;
            if (m_CoinBoxCoinObj[value] is not { } coin) continue;
            coin.Transform.LocalPosition = m_CoinBoxCoinPos[slot];
            coin.SetActive(true);
        }

        // 25-29: button groups, sea key box, sea wall, small-room lamp, kitchen paint.
        DispUmiKeyBoxShikakeButtonGRP();
        DispEntTableShikakeButtonGRP();
        SetRot(m_UmiKeyBoxFutaObj, E(56) ? new Vector3(0, -160, 0) : Vector3.Zero);
        if (E(57))
        {
            m_WallUmiObj?.SetActive(false);
            m_SangoObj?.SetActive(true);
            m_UmiObj?.SetActive(true);
        }
        else
        {
            SetPos(m_WallUmiObj, m_WallUmiPosBK);
            m_WallUmiObj?.SetActive(true);
            m_SangoObj?.SetActive(false);
            m_UmiObj?.SetActive(false);
        }
        if (E(61)) OnKobeyaLight();
        else OffKobeyaLight();
        if (E(65))
        {
            m_KitchenPenkiObj?.SetActive(false);
            m_KitchenHintObj?.SetActive(true);
        }
        else
        {
            m_KitchenPenkiObj?.SetActive(true);
            if (m_KitchenPenkiRenderer is not null) m_KitchenPenkiRenderer.Material.Texture = m_KtchenPenkiTexture;
            m_KitchenHintObj?.SetActive(false);
        }

        // 30-35: counter and floor gates, boarding gate, ornament, catapult, table top and slot machine.
        SetPos(m_CafeCounterGateObj, E(76) ? m_CafeCounterGatePosBK with { Y = -1 } : m_CafeCounterGatePosBK);
        SetPos(m_CafeFloorGateRObj, m_CafeFloorGateRPosBK);
        SetPos(m_CafeFloorGateLObj, m_CafeFloorGateLPosBK);
        if (E(76))
        {
            SetRot(m_TojogutiObj, new Vector3(0, 180, 0));
            SetRot(m_TojogutiDoorLObj, new Vector3(0, E(78) ? 210 : 180, 0));
            SetRot(m_TojogutiDoorRObj, new Vector3(0, E(78) ? 150 : 180, 0));
        }
        else
        {
            SetRot(m_TojogutiObj, Vector3.Zero);
            SetRot(m_TojogutiDoorLObj, Vector3.Zero);
            SetRot(m_TojogutiDoorRObj, Vector3.Zero);
        }
        SetPos(m_IrukaOkimonoObj, m_IrukaOkimonoPosBK);
        m_SensuikanCatapaltObj?.SetActive(false);
        SetPos(m_SensuikanCatapaltObj, m_SensuikanCatapaltPosBK);
        if (E(85))
        {
            SetPos(m_EntTableFutaObj, m_EntTableFutaPosBK with { Z = 13.14f });
            SetPos(m_SlotDaiObj, m_SlotDaiPosBK);
            if (m_SlotDaiObj is not null)
            {
                m_SlotDaiObj.SetActive(true);
                m_SlotDaiObj.SendMessage("InitSlot");
            }
        }
        else
        {
            SetPos(m_EntTableFutaObj, m_EntTableFutaPosBK);
            m_SlotDaiObj?.SetActive(false);
        }

        // 36-43: the waffle stations.
        if (E(68)) DispWafflePlate();
        else m_SetItemWafflePlateObj?.SetActive(false);
        m_SetItemWaffleKijiObj?.SetActive(E(69) && !E(70));
        SetRot(m_KitchenConroTumamiObj, Vector3.Zero);
        m_KonroFireObj?.SetActive(false);
        m_YaketaWaffleMaruObj?.SetActive(E(70) && !E(71));
        m_YaketaWaffleShikakuObj?.SetActive(E(70) && !E(71));
        m_WaffleOkibaWaffleMaruObj?.SetActive(E(71));
        m_WaffleOkibaWaffleShikakuObj?.SetActive(E(71));
        var waffle = ApplicationController.itemInfo[Item.WAFFLE];
        var waffleNotHeld = waffle is ItemInfo.NO_ITEM or ItemInfo.DELETE_ITEM;
        m_WaffleSaranoUeMaruObj?.SetActive(false);
        m_WaffleSaranoUeShikakuObj?.SetActive(E(71) && waffleNotHeld);
        m_WaffleSaraObj?.SetActive(waffleNotHeld);
        m_SetItemWaffle1Obj?.SetActive(E(72));
        m_SetItemWaffle2Obj?.SetActive(E(73));
        m_SetItemWaffle3Obj?.SetActive(E(74));
        m_SetItemWaffle4Obj?.SetActive(E(75));

        // 44-50: bell covers, cross marks, last key, submarine panel, fridge, glass 4, donuts.
        foreach (var r in new[] { m_YobirinIrukaCoverRenderer, m_YobirinKameCoverRenderer })
            if (r is not null) r.Material.Color = BellCoverColor;
        m_YobirinIrukaCoverObj?.SetActive(!E(57));
        m_YobirinKameCoverObj?.SetActive(!E(57));
        foreach (var x in new[] { m_TableWaffleBatsu1Obj, m_TableWaffleBatsu2Obj, m_TableWaffleBatsu3Obj, m_TableWaffleBatsu4Obj })
            x?.SetActive(false);
        m_AnimeSensuikanLastKeyObj?.SetActive(false);
        if (E(88))
        {
            SetRot(m_SensuikanPanelHirakiObj, new Vector3(130, 0, 0));
            SetPos(m_SensuikanShikakeSlideObj, m_SensuikanShikakeSlidePosBK with { Z = 0.9f });
        }
        else
        {
            SetRot(m_SensuikanPanelHirakiObj, Vector3.Zero);
            SetPos(m_SensuikanShikakeSlideObj, m_SensuikanShikakeSlidePosBK);
        }
        m_ReizokoObj?.SetActive(false);
        m_SetItemPenguinJuiceObj?.SetActive(false);
        if (E(91)) GetPenguinJuice();
        else m_CafeGlass4Obj?.SetActive(true);
        m_DonutsObj?.SetActive(false);
    }

    internal void SetCharacter()
    {
        foreach (var eel in m_CharaChinAnagoObj) eel?.SendMessage("InitCharacter");
        m_CharaRoboObj?.SendMessage("InitCharacter");
        m_MadoSakanaObj?.SendMessage("UnDispSakana");
        foreach (var tako in m_CharaTakoObj) tako?.SendMessage("InitCharacter");
        m_CharaPenguinObj?.SetActive(false);
        m_CharaKujiraObj?.SetActive(false);
        m_CharaMantaObj?.SetActive(false);
        ShowAtHintPose(m_CharaKameObj, E(80) && !E(81), m_CharaKameHintPos, m_CharaKameHintRotate);
        // Its bubble loop would otherwise blow on at the title with its sound: loop off, hint stopped, bubbles gone.
        // The dolphin's screens start the loop again on arrival.
        m_CharaIrukaObj?.SendMessage("StopHintAndDeleteBubble");
        ShowAtHintPose(m_CharaIrukaObj, E(77) && !E(78), m_CharaIrukaHintPos, m_CharaIrukaHintRotate);
        if (m_IrukaSensuikanObj is { ActiveSelf: true } sub) sub.SendMessage("InitSensuikan");
    }

    private static void ShowAtHintPose(GameObject? go, bool shown, Vector3 pos, Vector3 euler)
    {
        if (go is null) return;
        if (!shown)
        {
            go.SetActive(false);
            return;
        }
        go.Transform.SetLocalPositionAndRotation(pos, Quat.Euler(euler));
        go.SetActive(true);
        go.SendMessage("InitCharacter");
    }

    // ---- shared show-and-hide operations --------------------------------------------------------------

    /// <summary>Glass k's suit mark, risen and standing in the glass (upside down on the back side), with its drink bubbles.</summary>
    internal void DispPukuPukuTrumpMark(int glass)
    {
        var mark = m_PukuPukuTrumpObj[GetPukuPukuTrumpMark(ApplicationController.glassTBL[glass])];
        if (mark is null) return;
        var pos = m_PukuPukuTrumpPos[glass];
        var rot = Quaternion.Identity;
        if (ApplicationController.nazoPukuPuku == Const.NazoPukuPuku.URA)
        {
            pos.Y = 1.075f;
            rot = Quat.Euler(0, 0, 180);
        }
        mark.Transform.SetLocalPositionAndRotation(pos, rot);
        mark.SetActive(true);
        DispDrinkBubbleEffect(glass);
    }

    internal static int GetPukuPukuTrumpMark(int item) => item switch
    {
        Item.PUKUPUKU1 => CONST_SPADE,
        Item.PUKUPUKU2 => CONST_DIA,
        Item.PUKUPUKU3 => CONST_HEART,
        _ => CONST_CLOVER,
    };

    /// <summary>A new drink-bubble effect over glass k every call; the rebuild's sweep of looping effects takes the old ones back.</summary>
    internal void DispDrinkBubbleEffect(int glass) =>
        DrinkBubbleTransform[glass] = SpawnEffect("EFF_Bubble_Drink", new Vector3(DrinkBubbleX[glass], 0.878f, -9.586697f));

    /// <summary>Glass 4's juice has gone to the penguin: the glass, its drink, its mark and its bubbles leave the table.</summary>
    internal void GetPenguinJuice()
    {
        foreach (var s in m_GlassWater4Obj) s?.SetActive(false);
        m_PukuPukuTrumpObj[GetPukuPukuTrumpMark(ApplicationController.glassTBL[3])]?.SetActive(false);
        m_CafeGlass4Obj?.SetActive(false);
        var pool = Pool.Get(World, EffectPool);
        if (pool.IsSpawned(DrinkBubbleTransform[3])) pool.Despawn(DrinkBubbleTransform[3]!);
    }

    internal void SetActiveCoinBoxHint(bool shown)
    {
        foreach (var bar in m_CoinBoxHintObj) bar?.SetActive(shown);
    }

    internal void DispUmiKeyBoxShikakeButtonGRP()
    {
        m_UmiKeyBoxShikakeButtonGRPObj?.SetActive(true);
        m_UmiKeyBaxShikakeButtonObj?.SetActive(false);
    }

    internal void DispEntTableShikakeButtonGRP()
    {
        m_TableShikakeButtonGRPObj?.SetActive(true);
        m_TableShikakeButtonObj?.SetActive(false);
        if (m_TableShikakeButtonGRPRenderer is not null)
            m_TableShikakeButtonGRPRenderer.Material.Color = E(85) ? TableButtonsLit : TableButtonsDark;
    }

    /// <summary>The lamp and the placed light glow and the shadow digits show, but only once the light is in place (event 61).</summary>
    internal void OnKobeyaLight()
    {
        if (!E(61)) return;
        SetEmission(Color.White);
        m_KobeyaShadowSujiObj?.SetActive(true);
    }

    internal void OffKobeyaLight()
    {
        SetEmission(Color.Black);
        m_KobeyaShadowSujiObj?.SetActive(false);
    }

    private void SetEmission(Color c)
    {
        if (m_KobeyaLightRenderer is not null) m_KobeyaLightRenderer.Material.EmissionColor = c;
        if (m_SetItemLightRenderer is not null) m_SetItemLightRenderer.Material.EmissionColor = c;
    }

    /// <summary>Receiver of "DispWafflePlate": the waffle-iron plate on the stove, its lid open.</summary>
    public void DispWafflePlate()
    {
        m_SetItemWafflePlateObj?.SetActive(true);
        SetRot(m_SetItemWafflePlateFutaObj, new Vector3(-60, 0, 0));
    }

    /// <summary>Receiver of "DispWaffleKiji": the batter in the iron.</summary>
    public void DispWaffleKiji() => m_SetItemWaffleKijiObj?.SetActive(true);

    /// <summary>Receiver of "UnDispGetItemObj": the room's pick-up object of that item goes; an item with none is ignored.</summary>
    public void UnDispGetItemObj(int itemNo)
    {
        if ((uint)itemNo < (uint)m_GetItemObj.Length) m_GetItemObj[itemNo]?.SetActive(false);
    }

    /// <summary>Receiver of "DispSetItemObj": every placed-item object of that event shows.</summary>
    public void DispSetItemObj(int eventNo) => SetSetItemObj(eventNo, true);

    /// <summary>Receiver of "UnDispSetItemObj": every placed-item object of that event hides.</summary>
    public void UnDispSetItemObj(int eventNo) => SetSetItemObj(eventNo, false);

    private void SetSetItemObj(int eventNo, bool shown)
    {
        foreach (var info in setItemInfo)
            if (info is not null && info.eventNo == eventNo) info.setItemObj?.SetActive(shown);
    }

    /// <summary>Receiver of "SetClearObject": the clear sequence asks nothing of the room.</summary>
    public void SetClearObject() { }

    /// <summary>Receiver of "InitProc": nothing to do.</summary>
    public void InitProc() { }

    /// <summary>Receiver of "WaitSetActive": a routine that waits out the frame and ends; the argument is not read.</summary>
    public void WaitSetActive(int _) => StartCoroutine(WaitOneFrame());

    private static IEnumerator WaitOneFrame()
    {
        yield return null;
    }

    /// <summary>
    /// The room's delayed screen change: waits, then opens the screen. It runs on the room, so a change of screen
    /// in between does not cancel it; a rebuild of the room (a return to the title) does.
    /// </summary>
    internal IEnumerator MoveScreen(int screenNo, float wait)
    {
        yield return new WaitForSeconds(wait);
        SendToTag("PanelWall", "OnScreenButton", screenNo);
    }

    /// <summary>Starts <see cref="MoveScreen"/> on the room.</summary>
    internal Routine StartMoveScreen(int screenNo, float wait) => StartCoroutine(MoveScreen(screenNo, wait));

    // ---- small helpers --------------------------------------------------------------------------------

    private GameObject?[][] GlassStages() => [m_GlassWater1Obj, m_GlassWater2Obj, m_GlassWater3Obj, m_GlassWater4Obj];

    private static void SetRot(GameObject? go, Vector3 euler)
    {
        if (go is not null) go.Transform.LocalRotation = Quat.Euler(euler);
    }

    private static void SetPos(GameObject? go, Vector3 pos)
    {
        if (go is not null) go.Transform.LocalPosition = pos;
    }

    private static void SetPose(GameObject? go, Vector3 pos, Vector3 euler)
    {
        if (go is not null) go.Transform.SetLocalPositionAndRotation(pos, Quat.Euler(euler));
    }

    private bool ValidEvent(int eventNo, string where)
    {
        if ((uint)eventNo < (uint)ApplicationController.EventCount) return true;
        Log.Error($"{this}: {where} names event {eventNo}, outside 0 to {ApplicationController.EventCount - 1}");
        return false;
    }
}
