using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;

namespace Lanternfish.Game.Room;

/// <summary>
/// The room's commands of the sea wall and the sea creatures (whale and manta passes, the turtle and the dolphin at
/// their bells), the small room's light and darkness, the slot machine rising from the entrance table, the kitchen
/// paint, and the fridge and the submarine with the penguin.
/// </summary>
public partial class RoomController
{
    internal static readonly Vector3 KujiraP2Pos = new(48.2f, 24f, 76.8f);
    internal static readonly Vector3 MantaP2Pos = new(26.8f, 36.6f, -1.1f);
    internal static readonly Vector3 IrukaWayPoint = new(13.37f, 4.27f, -17.96f);
    internal const float SlotRiseStartY = -0.404f;
    internal const float EntTableOpenZ = 13.14f;

    // ---- the call bells' covers ------------------------------------------------------------------------

    /// <summary>The turtle's bell is uncovered; the sea effects are made sure of first, as they were not out before the wall rose.</summary>
    [ChangesScreenLater(185)]
    private void UnDispYobirinKameCover()
    {
        DispUmiEffect();
        FadeCover(m_YobirinKameCoverObj, m_YobirinKameCoverRenderer, 185);
    }

    [ChangesScreenLater(183)]
    private void UnDispYobirinIrukaCover() => FadeCover(m_YobirinIrukaCoverObj, m_YobirinIrukaCoverRenderer, 183);

    private void FadeCover(GameObject? cover, MeshRenderer? renderer, int screenNo)
    {
        if (cover is null || renderer is null) return;
        var material = renderer.Material;
        Tween.To(() => material.Color.A, a => material.Color = material.Color with { A = a }, 0f, 2f)
            .SetTarget(cover)
            .OnComplete(() =>
            {
                cover.SetActive(false);
                StartMoveScreen(screenNo, 1f);
            });
    }

    // ---- the sea wall ------------------------------------------------------------------------------------

    /// <summary>
    /// The sea wall rises. The whale starts a pass at once whatever the flags; the timed passes start only if event
    /// 57 is set by then, so the scene stores it first.
    /// </summary>
    [ChangesScreenLater(500)]
    private void OpenWallUmi()
    {
        DispUmiKeyBoxShikakeButtonGRP();
        SetActiveCoinBoxHint(false);
        for (int i = 0; i < m_CoinBoxCircleObj.Length; i++)
        {
            m_CoinBoxCircleObj[i]?.SetActive(true);
            m_CoinBoxCircleLightObj[i]?.SetActive(false);
        }
        MoveKujiraP1();
        SendToTag("GameController", "StartReSpawnKujira");
        m_SangoObj?.SetActive(true);
        m_UmiObj?.SetActive(true);
        SendToTag(SoundTag, "PlayOpenKitchenDoorSound");
        if (m_WallUmiObj is not { } wall) return;
        wall.Transform.DoLocalMoveY(22f, 8f).OnComplete(() =>
        {
            wall.SetActive(false);
            GoToScreen(500);
        });
    }

    // ---- whale and manta: placed at a path's start and sent off ----------------------------------------

    private void MoveKujiraP1() => StartPass(m_CharaKujiraObj, m_CharaKujiraPosBK, new Vector3(0, 280, 0), "StartMoveP1");
    private void MoveKujiraP2() => StartPass(m_CharaKujiraObj, KujiraP2Pos, new Vector3(0, 100, 0), "StartMoveP2");
    private void MoveMantaP1() => StartPass(m_CharaMantaObj, m_CharaMantaPosBK, new Vector3(0, 270, 0), "StartMoveP1");
    private void MoveMantaP2() => StartPass(m_CharaMantaObj, MantaP2Pos, new Vector3(0, 90, 0), "StartMoveP2");

    private static void StartPass(GameObject? creature, Vector3 pos, Vector3 euler, string message)
    {
        if (creature is null) return;
        creature.Transform.SetLocalPositionAndRotation(pos, Quat.Euler(euler));
        creature.SetActive(true);
        creature.SendMessage(message);
    }

    // ---- the small room's light --------------------------------------------------------------------------

    private void TentoKobeyaLight()
    {
        ApplicationController.SaveEventInfoProc(62);
        OnKobeyaLight();
    }

    /// <summary>Sent by the light switch's screens, which set the light flag first.</summary>
    private void ChangeKobeyaDentoSwitch()
    {
        if (ApplicationController.kobeyaAkari) OnKobeyaLight();
        else OffKobeyaLight();
    }

    /// <summary>The darkness comes with both lantern-fish lights off; they are lit one by one after.</summary>
    private void DispKurayami()
    {
        m_AnkoLightObj?.SetActive(false);
        m_AnkoLightSmallObj?.SetActive(false);
        m_KurayamiCameraGrp?.SetActive(true);
    }

    private void UnDispKurayami() => m_KurayamiCameraGrp?.SetActive(false);
    private void DispAnkoLight() => m_AnkoLightObj?.SetActive(true);
    private void UnDispAnkoLight() => m_AnkoLightObj?.SetActive(false);
    private void DispAnkoLightSmall() => m_AnkoLightSmallObj?.SetActive(true);
    private void UnDispAnkoLightSmall() => m_AnkoLightSmallObj?.SetActive(false);

    // ---- the slot machine rises ----------------------------------------------------------------------------

    /// <summary>Event 85 first, the buttons lit, the pocket watch spent whatever its state; then table and stand move.</summary>
    [ChangesScreenLater(772)]
    private void DetekuruSlot()
    {
        ApplicationController.SaveEventInfoProc(85);
        DispEntTableShikakeButtonGRP();
        if (m_TableShikakeButtonGRPRenderer is not null) m_TableShikakeButtonGRPRenderer.Material.Color = TableButtonsLit;
        SendToTag("ItemController", "DeleteItem", Item.KAITYU_TOKEI);
        if (m_SlotDaiObj is not { } stand || m_EntTableFutaObj is not { } table) return;
        stand.Transform.LocalPosition = m_SlotDaiPosBK with { Y = SlotRiseStartY };
        stand.SetActive(true);
        stand.SendMessage("InitSlot");
        var seq = Tween.Sequence(World);
        seq.Append(table.Transform.DoLocalMoveZ(EntTableOpenZ, 1f).OnStart(() => SendToTag(SoundTag, "PlaySlideEntranceTableSound")));
        seq.Append(stand.Transform.DoLocalMoveY(m_SlotDaiPosBK.Y, 1f)
            .OnStart(() => SendToTag(SoundTag, "PlayDetekuruSlotSound"))
            .OnComplete(() => GoToScreen(772)));
    }

    // ---- the turtle ----------------------------------------------------------------------------------------

    /// <summary>The turtle swims to the rock; the screen follows a second before it arrives, then it shows its shell.</summary>
    [ChangesScreenLater(586)]
    private void DispHintKame()
    {
        ApplicationController.SaveEventInfoProc(80);
        if (m_CharaKameObj is not { } kame) return;
        kame.Transform.SetLocalPositionAndRotation(m_CharaKamePosBK, m_CharaKameRotateBK);
        kame.SetActive(true);
        kame.SendMessage("PlayAnimeSwim");
        var seq = Tween.Sequence(World);
        seq.Append(kame.Transform.DoLocalMove(m_CharaKameHintPos, 4f)
            .OnStart(() => StartMoveScreen(586, 3f))
            .OnComplete(() => kame.SendMessage("MiseruHint")));
        seq.Append(kame.Transform.DoRotate(m_CharaKameHintRotate, 2f));
    }

    private void UnDispKame() => m_CharaKameObj?.SetActive(false);

    // ---- the dolphin ---------------------------------------------------------------------------------------

    /// <summary>The dolphin swims in, turns at its way point and glides to the bell; then its bubble hint repeats.</summary>
    [ChangesScreenLater(591)]
    private void DispIruka()
    {
        ApplicationController.SaveEventInfoProc(77);
        if (m_CharaIrukaObj is not { } iruka) return;
        var t = iruka.Transform;
        t.SetLocalPositionAndRotation(m_CharaIrukaPosBK, m_CharaIrukaRotateBK);
        iruka.SetActive(true);
        iruka.SendMessage("PlayAnimeSwim");
        var seq = Tween.Sequence(World);
        seq.Append(t.DoLocalMove(IrukaWayPoint, 3f).OnComplete(() => t.LocalRotation = Quat.Euler(m_CharaIrukaHintRotate)));
        seq.Append(t.DoLocalMove(m_CharaIrukaHintPos, 2f)
            .OnStart(() => StartMoveScreen(591, 2.5f))
            .OnComplete(() => iruka.SendMessage("StopSwim")));
    }

    private void DispIrukaHint() => m_CharaIrukaObj?.SendMessage("DispHint");

    /// <summary>Sent by the dolphin's hint and answer views as well.</summary>
    private void DispIrukaHintLoop() => m_CharaIrukaObj?.SendMessage("DispHintLoop");

    private void StopIrukaHintLoop() => m_CharaIrukaObj?.SendMessage("StopHintLoop");

    /// <summary>Sent by the dolphin's hint and answer views: repeats off, the running hint stopped, every bubble gone.</summary>
    private void StopIrukaintAndDeleteBubble() => m_CharaIrukaObj?.SendMessage("StopHintAndDeleteBubble");

    private void UnDispIruka() => m_CharaIrukaObj?.SetActive(false);

    // ---- the kitchen paint -----------------------------------------------------------------------------------

    [ChangesScreenLater(902)]
    private void FukuPenki()
    {
        m_KitchenHintObj?.SetActive(true);
        StartCoroutine(CoFukuPenki());
    }

    /// <summary>Two wipes that each show less paint, then the paint is gone; a mop sound with each.</summary>
    private IEnumerator CoFukuPenki()
    {
        SetPenkiTexture(m_KtchenPenkiFuki1Texture);
        SendToTag(SoundTag, "PlayMoppuFukuSound");
        yield return new WaitForSeconds(0.6f);
        SetPenkiTexture(m_KtchenPenkiFuki2Texture);
        SendToTag(SoundTag, "PlayMoppuFukuSound");
        yield return new WaitForSeconds(0.6f);
        m_KitchenPenkiObj?.SetActive(false);
        GoToScreen(902);
        SendToTag(SoundTag, "PlayMoppuFukuSound");
    }

    private void SetPenkiTexture(Texture2D? texture)
    {
        if (m_KitchenPenkiRenderer is not null) m_KitchenPenkiRenderer.Material.Texture = texture;
    }

    // ---- the fridge and the submarine ------------------------------------------------------------------------

    /// <summary>
    /// The fridge's inside. The placed juice waits there while the penguin has it and the boarding gate is shut; once
    /// the gate is open the penguin sits at the submarine, so only the fridge shows.
    /// </summary>
    private void DispReizokoNaka()
    {
        m_ReizokoObj?.SetActive(true);
        if (E(92) && !E(78)) m_SetItemPenguinJuiceObj?.SetActive(true);
        if (E(92) && E(78)) return;
        ShowPenguin();
    }

    private void UnDispReizokoNaka()
    {
        m_ReizokoObj?.SetActive(false);
        m_CharaPenguinObj?.SetActive(false);
        m_SetItemPenguinJuiceObj?.SetActive(false);
    }

    private void DispSensuikan()
    {
        if (E(92)) ShowPenguin();
    }

    private void UnDispSensuikan() => m_CharaPenguinObj?.SetActive(false);

    private void ShowPenguin()
    {
        if (m_CharaPenguinObj is not { } penguin) return;
        penguin.SetActive(true);
        penguin.SendMessage("InitCharacter");
    }
}
