using System.Collections;
using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>
/// The ending in the counter area and at the submarine: the counter gate sinks and the boarding gate turns, the last
/// key turns in the submarine, its panel opens, and the launch clears the game. None of these stores an event or
/// spends an item: the hotspot, screen or lock that starts a step does.
/// </summary>
public partial class RoomController
{
    internal const float FloorGateOpenX = 0.694f;
    internal static readonly Vector3 LastKeyInPos = new(-6.203514f, 16.7948f, 1.003f);
    internal static readonly Vector3 LastKeyTurned = new(-20.738f, 0, 90);
    internal static readonly Vector3 BoardingGateTurned = new(0, 180, 0);
    internal const float SensuikanShikakeOutZ = 0.9f;
    internal const float HasshinTime = 5f;
    internal const float IrukaOkimonoTopY = 17.27f;
    internal const float CatapaltTopY = 7.79f;

    /// <summary>
    /// The floor gates start open and close while the counter gate sinks before them; then the boarding gate behind
    /// turns to face the café. On a room rebuilt with event 76 only the floor gates visibly move.
    /// </summary>
    [ChangesScreenLater(136)]
    private void OpenCounterGate()
    {
        if (m_CafeFloorGateLObj is not { } gateL || m_CafeFloorGateRObj is not { } gateR || m_CafeCounterGateObj is not { } counter ||
            m_TojogutiObj is not { } tojoguti || m_TojogutiDoorLObj is not { } doorL || m_TojogutiDoorRObj is not { } doorR)
            return;
        gateL.Transform.LocalPosition = m_CafeFloorGateLPosBK with { X = FloorGateOpenX };
        gateR.Transform.LocalPosition = m_CafeFloorGateRPosBK with { X = -FloorGateOpenX };
        var seq = Tween.Sequence(World);
        seq.Append(counter.Transform.DoLocalMoveY(-1f, 2f).OnStart(() => SendToTag(SoundTag, "PlaySagaruCounterGateSound")));
        seq.Append(gateL.Transform.DoLocalMoveX(m_CafeFloorGateLPosBK.X, 0.8f).OnStart(() => SendToTag(SoundTag, "PlayCloseFloorGateSound")));
        seq.Join(gateR.Transform.DoLocalMoveX(m_CafeFloorGateRPosBK.X, 0.8f));
        seq.Append(tojoguti.Transform.DoRotate(BoardingGateTurned, 1f)
            .OnStart(() => SendToTag(SoundTag, "PlayDetekuruSlotSound"))
            .OnComplete(() => StartMoveScreen(136, 0.5f)));
        seq.Join(doorL.Transform.DoRotate(BoardingGateTurned, 1f));
        seq.Join(doorR.Transform.DoRotate(BoardingGateTurned, 1f));
    }

    /// <summary>Each run starts the key from its rest pose, so a second one slides from the same place.</summary>
    [ChangesScreenLater(984)]
    private void UseLastKey()
    {
        if (m_AnimeSensuikanLastKeyObj is not { } key) return;
        key.Transform.SetLocalPositionAndRotation(m_AnimeSensuikanLastKeyPosBK, m_AnimeSensuikanLastKeyRotateBK);
        var seq = Tween.Sequence(World);
        seq.Append(key.Transform.DoLocalMove(LastKeyInPos, 1f).OnStart(() => key.SetActive(true)));
        seq.Append(key.Transform.DoRotate(LastKeyTurned, 0.2f).OnComplete(() =>
        {
            SendToTag(SoundTag, "PlayUnlockKeySound");
            StartCoroutine(CoUnDispLastKey());
        }));
    }

    private IEnumerator CoUnDispLastKey()
    {
        yield return new WaitForSeconds(0.5f);
        m_AnimeSensuikanLastKeyObj?.SetActive(false);
        GoToScreen(984);
    }

    [ChangesScreenLater(985)]
    private void OpenSensuikanPanel()
    {
        if (m_SensuikanPanelHirakiObj is not { } panel || m_SensuikanShikakeSlideObj is not { } slide) return;
        var seq = Tween.Sequence(World);
        seq.OnStart(() => SendToTag(SoundTag, "PlayOpenMetalBoxSound"));
        seq.Append(panel.Transform.DoRotate(new Vector3(130, 0, 0), 1f));
        seq.Append(slide.Transform.DoLocalMoveZ(SensuikanShikakeOutZ, 0.8f)
            .OnStart(() => SendToTag(SoundTag, "PlaySlideSaigoShikakeSound"))
            .OnComplete(() => GoToScreen(985)));
    }

    /// <summary>The donuts on the counter; every rebuild hides them again. No screen of ours sends it.</summary>
    private void DispDonuts() => m_DonutsObj?.SetActive(true);

    /// <summary>The launch: ornament and catapult rise together, evenly, for 5 s; then the game is cleared.</summary>
    private void HasshinSensuikan()
    {
        if (m_IrukaOkimonoObj is not { } okimono || m_SensuikanCatapaltObj is not { } catapalt) return;
        catapalt.Transform.LocalPosition = m_SensuikanCatapaltPosBK;
        catapalt.SetActive(true);
        var seq = Tween.Sequence(World);
        seq.Append(okimono.Transform.DoLocalMoveY(IrukaOkimonoTopY, HasshinTime).SetEase(Ease.Linear)
            .OnComplete(() => SendToTag("UIController", "DispGameClear")));
        seq.Join(catapalt.Transform.DoLocalMoveY(CatapaltTopY, HasshinTime).SetEase(Ease.Linear));
    }

    /// <summary>Sent by the clear sequence once its fade is over: the dolphin submarine crosses the clear view.</summary>
    private void YokogiruSensuikan()
    {
        if (m_IrukaSensuikanObj is not { } sub) return;
        sub.Transform.LocalPosition = m_IrukaSensuikanPosBK;
        sub.SetActive(true);
        sub.SendMessage("StartMove");
    }
}
