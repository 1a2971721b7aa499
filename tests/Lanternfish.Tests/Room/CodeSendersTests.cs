/*
 * Runs the whole game headless and has game scripts send room commands by name, then checks what
 * changed in the room. Each case is one string: the text before the colon picks the branch of the
 * switch, the text after it lists the commands. A case first checks that the room receives each
 * command, then clears the log, sets the sender off, checks the result and finally searches the
 * log for the commands' names. ToldProbe records what the room passes on to a creature, and
 * ViewSender stands in for a view.
 */
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.Screens.Scripts;
using Lanternfish.Game.State;
using Lanternfish.Tests.Startup;

namespace Lanternfish.Tests.Room;

/// <summary>Counts what a room character is told, beside whatever component of its own it has.</summary>
public sealed class ToldProbe : Component
{
    /// <summary>
    /// Kept in order of arrival: the dolphin's case compares the whole list, the whale and manta
    /// case only counts distinct names.
    /// </summary>
    public readonly List<string> Told = new();
    public void StartMoveP1() => Told.Add("StartMoveP1");
    public void StartMoveP2() => Told.Add("StartMoveP2");
    public void StopHintAndDeleteBubble() => Told.Add("StopHintAndDeleteBubble");
    public void DispHintLoop() => Told.Add("DispHintLoop");
    public void StartMove() => Told.Add("StartMove");
}

/// <summary>Sends to the room as a hint or answer view does, by tag.</summary>
public sealed class ViewSender : Component
{
    public void Send(string message) => SendToTag(RoomController.RoomTag, message);
}

/// <summary>
/// The room commands that code sends, which the content check never sees: each sender, run in the whole game, reaches
/// its receiver, and the receiver does its part.
/// </summary>
public sealed class CodeSendersTests : IDisposable
{
    private readonly GameHost G = new();
    private readonly RoomController _room;

    public CodeSendersTests()
    {
        G.LoadTitle(withUiStub: false);
        // With frames of 0.05 s, the waits of 0.3 s and 0.6 s below are about 6 and 12 frames.
        G.Host.FrameTime = 0.05f;
        G.Host.RunFrames(2);
        _room = G.Find<RoomController>(RoomController.RoomTag);
    }

    public void Dispose() => G.Dispose();

    /// <summary>
    /// The path is relative to the room's root; a wrong one fails here with a null reference.
    /// </summary>
    private GameObject Room(string path) => _room.Transform.Find(path)!.GameObject;
    private T Script<T>() where T : Component, new() => new GameObject(G.World, typeof(T).Name).AddComponent<T>();
    private static void Set(params int[] events) { foreach (var e in events) ApplicationController.eventInfo[e] = true; }
    private bool Dark => Room("KurayamiCameraGrp").ActiveSelf;
    /// <summary>
    /// Only full white counts as lit.
    /// </summary>
    private bool LampOn => Room("kobeya_light").GetComponent<MeshRenderer>()!.SharedMaterial.EmissionColor == Color.White;

    public static TheoryData<string> Senders => new(
        "Screen231: TurnTumamiSwitch",
        "Screen855: DetekuruTako",
        "GameplayController: MoveKujiraP1, MoveKujiraP2, MoveMantaP1, MoveMantaP2",
        "Screen812: DispKurayami, ChangeKobeyaDentoSwitch",
        "screen881: UnDispKurayami, ChangeKobeyaDentoSwitch",
        "the dolphin's views: StopIrukaintAndDeleteBubble, DispIrukaHintLoop",
        "the clear sequence: SetClearObject, YokogiruSensuikan");

    [Theory]
    [MemberData(nameof(Senders))]
    public void A_sender_in_code_reaches_its_room_command(string sender)
    {
        // Skips the colon and the space after it, so an entry must use exactly ": " and ", ". In
        // "Screen812: DispKurayami, ..." the colon is at index 9 and the messages start at 11.
        var messages = sender[(sender.IndexOf(':') + 2)..].Split(", ");
        foreach (var m in messages) Assert.True(Messaging.Receives(_room.GameObject, m), $"the room has no receiver for {m}");
        // Drops what loading has logged, so that the search at the end sees only this case's
        // lines.
        G.Host.LogRecorder.Clear();

        // A new entry needs a label equal to its text before the colon; without one, only the
        // receiver and log checks run.
        switch (sender[..sender.IndexOf(':')])
        {
            case "Screen231":
                Set(40);
                Script<Screen231>().SendMessage("OnTumamiSwitchButton");
                G.Host.RunSeconds(0.6);
                Assert.True(Quat.Angle(Quat.Euler(90, 0, 0), Room("kitchen_door/set_item_tsumami_switch").Transform.Rotation) < 0.01f);
                G.Host.RunSeconds(1);
                Assert.Equal(232, ApplicationController.nowScreenNo);
                break;
            case "Screen855":
                Script<Screen855>().SendMessage("OnLeftButton");
                Assert.True(ApplicationController.eventInfo[51]);      // stored by the room's command, not the screen
                break;
            case "GameplayController":
                Set(57);
                var whale = Room("Character/chara_kujira").AddComponent<ToldProbe>();
                var manta = Room("Character/chara_manta").AddComponent<ToldProbe>();
                G.World.FindWithTag("GameController")!.SendMessage("StartReSpawnKujira");
                // The route of each pass is drawn: run passes until each route of each creature has come up.
                G.Host.RunUntil(() => whale.Told.Distinct().Count() == 2 && manta.Told.Distinct().Count() == 2, 3600);
                break;
            case "Screen812":
                Set(61);
                // Lights the lamp first, because the check straight after the tap expects it still
                // lit in the dark room.
                ApplicationController.kobeyaAkari = true;
                _room.SendMessage("ChangeKobeyaDentoSwitch");
                Script<Screen812>().SendMessage("OnSwitchButton");
                Assert.True(Dark && LampOn);
                // The darkness comes within the tap itself, the lamp's change only later, within
                // 0.3 s.
                G.Host.RunSeconds(0.3);
                Assert.True(Dark && !LampOn);
                break;
            case "screen881":
                Set(61);
                _room.SendMessage("DispKurayami");
                Script<screen881>().SendMessage("OnSwitchButton");
                Assert.False(Dark);
                G.Host.RunSeconds(0.3);
                Assert.True(LampOn);
                break;
            case "the dolphin's views":
                var dolphin = Room("Character/chara_iruka").AddComponent<ToldProbe>();
                var view = Script<ViewSender>();
                foreach (var m in messages) view.Send(m);
                // The room passes the commands on under other names: StopIrukaintAndDeleteBubble
                // arrives as StopHintAndDeleteBubble, DispIrukaHintLoop as DispHintLoop.
                Assert.Equal(["StopHintAndDeleteBubble", "DispHintLoop"], dolphin.Told);
                break;
            case "the clear sequence":
                var sub = Room("Character/iruka_sensuikan");
                G.World.FindWithTag("UIController")!.SendMessage("DispGameClear");
                G.Host.RunSeconds(6);
                Assert.True(sub.ActiveSelf);
                break;
        }
        // The space after the name in the search text keeps a command from matching a longer name
        // that begins with it.
        foreach (var m in messages)
            Assert.DoesNotContain(G.Host.LogRecorder.Lines, l => l.Contains($"SendMessage {m} ", StringComparison.Ordinal));
    }
}
