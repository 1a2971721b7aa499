using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Room;

/// <summary>
/// The room's commands of the entrance (garden eels, the copper key and the entrance box, the ticket, the gates, the
/// book, the plant pot, the table's buttons, the boarding-gate doors) and the keys, lids and doors of the café and
/// the kitchen. Each is a message without argument; it starts its tweens and routines and returns, and most end by
/// opening the next screen. None guards against a second firing unless it says so.
/// </summary>
public partial class RoomController
{
    internal static readonly Vector3 BookTakenPos = new(-4.012f, 1.315f, 15.918f);
    internal static readonly Vector3 BookTakenRot = new(0, 180, 20);

    // ---- small helpers the commands share -------------------------------------------------------------

    /// <summary>The audio controller, which plays a sound for each request by its name.</summary>
    private const string SoundTag = "AudioMixerController";

    private void GoToScreen(int screenNo) => SendToTag("PanelWall", "OnScreenButton", screenNo);

    private void SendStartCinema() => SendToTag("UIController", "StartCinema");

    // ---- lids and doors that open by one turn ---------------------------------------------------------

    [ChangesScreenLater(765)]
    private void OpenEntHakoFuta()
    {
        SendToTag(SoundTag, "PlayOpenHirakidoSound");
        m_EntHakoFutaObj?.Transform.DoRotate(new Vector3(0, 0, -110), 0.8f).OnComplete(() => GoToScreen(765));
    }

    [ChangesScreenLater(132)]
    private void OpenTakarabakoFuta()
    {
        SendToTag(SoundTag, "PlayOpenHirakidoSound");
        m_TakarabakoFutaObj?.Transform.DoRotate(new Vector3(-110, 0, 0), 0.8f).OnComplete(() => GoToScreen(132));
    }

    [ChangesScreenLater(415)]
    private void OpenTobiraSuiso()
    {
        SendToTag(SoundTag, "PlayOpenDoorSound");
        m_TobiraSuisoObj?.Transform.DoRotate(new Vector3(0, 140, 0), 1.2f).OnComplete(() => GoToScreen(415));
    }

    [ChangesScreenLater(812)]
    private void OpenDengenBoxFuta()
    {
        SendToTag(SoundTag, "PlayOpenMetalBoxSound");
        m_DengenBoxFutaObj?.Transform.DoRotate(new Vector3(0, -100, 0), 0.8f).OnComplete(() => StartMoveScreen(812, 1f));
    }

    /// <summary>Sent by the knob socket's screen once the knob is fitted; the knob is rebuilt unturned.</summary>
    [ChangesScreenLater(232)]
    private void TurnTumamiSwitch()
    {
        SendToTag(SoundTag, "PlayMawasuTsumamiSwitchSound");
        m_TsumamiSwitchObj?.Transform.DoRotate(new Vector3(90, 0, 0), 0.5f).OnComplete(() => StartMoveScreen(232, 1f));
    }

    /// <summary>Stores event 56 before the lid moves, so that a game ended meanwhile rebuilds the box open.</summary>
    [ChangesScreenLater(181, StartsCinema = true)]
    private void OpenUmiKeyBoxFuta()
    {
        ApplicationController.SaveEventInfoProc(56);
        SendStartCinema();
        SendToTag(SoundTag, "PlayOpenMetalBoxSound");
        m_UmiKeyBoxFutaObj?.Transform.DoRotate(new Vector3(0, -110, 0), 0.8f, RotateMode.FullWay).OnComplete(() => GoToScreen(181));
    }

    // ---- two-leaf doors: both leaves turn together, the screen change hangs on the left one ----------

    [ChangesScreenLater(600)]
    private void OpenEntGate()
    {
        SendToTag(SoundTag, "PlayOpenHirakidoSound");
        TwoLeaves(m_EntGateLObj, new Vector3(0, -90, 0), m_EntGateRObj, new Vector3(0, 90, 0), () => StartMoveScreen(600, 1f));
    }

    [ChangesScreenLater(193)]
    private void OpenTojogutiDoor()
    {
        m_CharaIrukaObj?.SetActive(false);
        SendToTag(SoundTag, "PlayDetekuruSlotSound");
        TwoLeaves(m_TojogutiDoorLObj, new Vector3(0, 210, 0), m_TojogutiDoorRObj, new Vector3(0, 150, 0), () => GoToScreen(193));
    }

    private void TwoLeaves(GameObject? left, Vector3 leftTo, GameObject? right, Vector3 rightTo, Action whenLeftEnds)
    {
        if (left is null || right is null) return;
        var seq = Tween.Sequence(World);
        seq.Append(left.Transform.DoRotate(leftTo, 0.8f).OnComplete(whenLeftEnds));
        seq.Join(right.Transform.DoRotate(rightTo, 0.8f));
    }

    // ---- keys: back to rest, slide in (shown as it starts), turn, then a wait and the screen -----------

    [ChangesScreenLater(763)]
    private void UseCopperKey()
    {
        if (m_AnimeItemCopperKeyObj is not { } key) return;
        key.Transform.SetLocalPositionAndRotation(m_AnimeItemCopperKeyPosBK, Quaternion.Identity);
        var seq = Tween.Sequence(World);
        seq.Append(key.Transform.DoLocalMoveX(-0.1855f, 1f).OnStart(() => key.SetActive(true)));
        seq.Append(key.Transform.DoRotate(new Vector3(-90, 0, 0), 0.2f).OnComplete(() =>
        {
            SendToTag(SoundTag, "PlayUnlockKeySound");
            StartCoroutine(CoUnDispCopperKey());
        }));
    }

    private IEnumerator CoUnDispCopperKey()
    {
        yield return new WaitForSeconds(0.5f);
        m_AnimeItemCopperKeyObj?.SetActive(false);
        GoToScreen(763);
    }

    [ChangesScreenLater(414)]
    private void UseSilverKey()
    {
        if (SlideSilverKey() is not { } seq) return;
        seq.Append(m_AnimeSilverKeyObj!.Transform.DoRotate(new Vector3(0, 0, -90), 0.2f).OnComplete(() =>
        {
            SendToTag(SoundTag, "PlayUnlockKeySound");
            StartCoroutine(CoUnDispSilverKey(0.5f, 414));
        }));
    }

    /// <summary>The key slides in and is refused: no turn, the lock sound, and back to the switches.</summary>
    [ChangesScreenLater(411)]
    private void FailedSilverKey()
    {
        if (SlideSilverKey() is not { } seq) return;
        seq.OnComplete(() =>
        {
            SendToTag(SoundTag, "PlayLockKeySound");
            StartCoroutine(CoUnDispSilverKey(0.8f, 411));
        });
    }

    private Sequence? SlideSilverKey()
    {
        if (m_AnimeSilverKeyObj is not { } key) return null;
        key.Transform.SetLocalPositionAndRotation(m_AnimeSilverKeyPosBK, Quaternion.Identity);
        var seq = Tween.Sequence(World);
        seq.Append(key.Transform.DoLocalMoveZ(7.4355f, 1f).OnStart(() => key.SetActive(true)));
        return seq;
    }

    private IEnumerator CoUnDispSilverKey(float time, int screenNo)
    {
        yield return new WaitForSeconds(time);
        m_AnimeSilverKeyObj?.SetActive(false);
        GoToScreen(screenNo);
    }

    // ---- ticket, kitchen door, book and plant pot -------------------------------------------------------

    [ChangesScreenLater(616)]
    private void DispAnimeTicket()
    {
        m_AnimeItemTicketObj?.SetActive(true);
        StartCoroutine(DelayUnDispTicket());
    }

    private IEnumerator DelayUnDispTicket()
    {
        yield return new WaitForSeconds(1f);
        SendToTag(SoundTag, "PlayCardReaderSound");
        yield return new WaitForSeconds(1f);
        m_AnimeItemTicketObj?.SetActive(false);
        GoToScreen(616);
    }

    /// <summary>The door slides out of its frame, then slides along the wall while it turns over, the full half turn.</summary>
    [ChangesScreenLater(233)]
    private void OpenKitchenDoor()
    {
        SendToTag(SoundTag, "PlayOpenKitchenDoorSound");
        if (m_KitchenDoorObj is not { } door) return;
        var t = door.Transform;
        var seq = Tween.Sequence(World);
        seq.Append(t.DoLocalMoveX(-9.49f, 1f));
        seq.Append(t.DoLocalMoveZ(-3.388f, 2f));
        seq.Join(t.DoRotate(new Vector3(180, 0, 0), 2f, RotateMode.FullWay).OnComplete(() => GoToScreen(233)));
    }

    [ChangesScreenLater(712)]
    private void TakeBook()
    {
        if (m_BookObj is not { } book) return;
        var seq = Tween.Sequence(World);
        seq.Append(book.Transform.DoLocalMove(BookTakenPos, 0.8f));
        seq.Append(book.Transform.DoRotate(BookTakenRot, 0.3f).SetDelay(0.5f).OnComplete(() => GoToScreen(712)));
    }

    private void ModosuBook() => m_BookObj?.Transform.SetLocalPositionAndRotation(m_BookPosBK, Quaternion.Identity);

    private void MoveUekibati()
    {
        SendToTag(SoundTag, "PlaySetItemSound");
        m_UekibatiObj?.Transform.DoLocalMoveY(1.324f, 0.3f);
    }

    private void ModosuUekibati()
    {
        if (m_UekibatiObj is not null) m_UekibatiObj.Transform.LocalPosition = m_UekibatiPosBK;
    }

    // ---- characters that act once ----------------------------------------------------------------------

    /// <summary>Once only: the eels sink and rise to their riddle heights; the cinema it starts ends with the next screen.</summary>
    private void HikkomuChinAnago()
    {
        if (E(3)) return;
        SendStartCinema();
        ApplicationController.SaveEventInfoProc(3);
        foreach (var eel in m_CharaChinAnagoObj) eel?.SendMessage("Hikkomu");
    }

    /// <summary>Sent by the octopus pots' screen. Once only: the octopuses come out under a cinema of 2.5 s.</summary>
    private void DetekuruTako()
    {
        if (E(51)) return;
        SendStartCinema();
        ApplicationController.SaveEventInfoProc(51);
        SendToTag(SoundTag, "PlayTakoDetekuruSound");
        foreach (var tako in m_CharaTakoObj) tako?.SendMessage("Detekuru");
        StartCoroutine(DelayEndCinema(2.5f));
    }

    private IEnumerator DelayEndCinema(float time)
    {
        yield return new WaitForSeconds(time);
        SendToTag("UIController", "EndCinema");
    }

    // ---- puzzle-button groups and the window fish --------------------------------------------------------

    private void DispUmiKeyBoxShikakeButton()
    {
        m_UmiKeyBoxShikakeButtonGRPObj?.SetActive(false);
        m_UmiKeyBaxShikakeButtonObj?.SetActive(true);
    }

    private void DispEntTableShikakeButton()
    {
        m_TableShikakeButtonGRPObj?.SetActive(false);
        m_TableShikakeButtonObj?.SetActive(true);
    }

    private void DispMadoSakana() => m_MadoSakanaObj?.SendMessage("DispSakana");
    private void UnDispMadoSakana() => m_MadoSakanaObj?.SendMessage("UnDispSakana");
    private void SetPosScreen310MadoSakana() => m_MadoSakanaObj?.SendMessage("SetPosScreen310");
    private void SetPosScreen311MadoSakana() => m_MadoSakanaObj?.SendMessage("SetPosScreen311");
    private void SetPosScreen313MadoSakana() => m_MadoSakanaObj?.SendMessage("SetPosScreen313");
    private void EndHelpMadoSakana() => m_MadoSakanaObj?.SendMessage("EndHelpProc");
}
