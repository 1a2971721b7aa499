using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Tests.Startup;

namespace Lanternfish.Tests.Room;

/// <summary>
/// The ending played headless in the whole game, from the counter gate to the clear panel and the submarine crossing
/// the clear view: the real scene, screens, room, inventory and interface, with the taps a player makes. The puzzle
/// locks are not built yet, so the test does what they do (their event, their next screen).
/// </summary>
public sealed class EndingRunTests : IDisposable
{
    private readonly GameHost G = new();
    private readonly RoomController _room;
    private readonly PanelWall _wall;

    public EndingRunTests()
    {
        G.LoadTitle(withUiStub: false);
        G.Host.FrameTime = 0.05f;
        G.Host.RunFrames(2);
        _room = G.Find<RoomController>(RoomController.RoomTag);
        _wall = G.Find<PanelWall>(PanelWall.TagName);
    }

    public void Dispose() => G.Dispose();

    private Transform T(string path) => _room.Transform.Find(path)!;

    private void Ui(string message) => G.World.FindWithTag("UIController")!.SendMessage(message);

    /// <summary>Runs until the screen has arrived and its camera has stopped with input free.</summary>
    private void Arrive(int screen, double within)
    {
        G.Host.RunUntil(() => ApplicationController.nowScreenNo == screen, within);
        G.Host.RunUntil(() => !ApplicationController.onMoveLock, 3);
    }

    private void TapHotspot(int screen, string name) =>
        G.Host.Tap(_wall.m_PanelWallCanvasParent!.Transform.Find($"Screen{screen}/{name}")!.Path);

    /// <summary>What a lock unit does on the right answer: its event, then its next screen a second later.</summary>
    private void LockOpens(int eventNo, int next)
    {
        ApplicationController.SaveEventInfoProc(eventNo);
        _wall.SendMessage("UnDispMoveButton");
        G.Host.RunSeconds(1);
        _wall.SendMessage("OnScreenButton", next);
    }

    [Fact]
    public void From_the_counter_gate_to_the_clear_panel_and_the_submarine_crossing()
    {
        // A game that has served all four tables: the room rebuilt from it, continued on screen 750.
        for (int e = 1; e <= 76; e++) ApplicationController.eventInfo[e] = true;
        ApplicationController.eventInfo[77] = true;
        ApplicationController.SaveEventInfoProc(76);
        Ui("DispTitle");
        G.Host.RunFrame();
        Ui("StartLoadGame");
        Arrive(750, 3);
        var sub = T("Character/iruka_sensuikan");

        // The fourth table served leads to 135: the counter gate sinks, the boarding gate turns, screen 136.
        _wall.SendMessage("OnScreenButton", 135);
        G.Host.RunSeconds(0.9);
        Assert.True(ApplicationController.onMoveLock, "the counter gate's cinema lets input through");
        Arrive(136, 6);
        Assert.Equal(-1f, T("BakeNoTokiDakeLightStatic/cafe_counter_gate").LocalPosition.Y, 3);
        Assert.True(Quat.Angle(Quat.Euler(0, 180, 0), T("ent_tojoguti").Rotation) < 0.01f);

        // The boarding gate's lock, then its doors.
        TapHotspot(136, "BoardingGate");
        Arrive(191, 2);
        LockOpens(78, 192);
        Arrive(193, 4);
        Assert.True(Quat.Angle(Quat.Euler(0, 210, 0), T("ent_tojoguti_door_L").Rotation) < 0.01f);

        // Down to the submarine, the last key in the hatch.
        TapHotspot(193, "Stairs");
        Arrive(980, 2);
        TapHotspot(980, "Hatch");
        Arrive(983, 2);
        // The last key, selected, turned in the hatch's keyhole: the key hotspot sends the key's command.
        ApplicationController.itemInfo[Const.Item.LAST_KEY] = Const.ItemInfo.SELECT_ITEM;
        TapHotspot(983, "UseLastKey");
        Assert.Equal(982, ApplicationController.nowScreenNo);
        Assert.True(ApplicationController.eventInfo[88]);
        G.Host.RunUntil(() => ApplicationController.nowScreenNo == 984, 3);
        Assert.True(ApplicationController.onMoveLock);
        Arrive(985, 4);
        Assert.True(Quat.Angle(Quat.Euler(130, 0, 0), T("sensuikan_panel_hiraki").Rotation) < 0.01f);
        Assert.Equal(0.9f, T("sensuikan_shikake_slide").LocalPosition.Z, 3);

        // The last lock, the launch, the clear.
        LockOpens(90, 986);
        G.Host.RunUntil(() => ApplicationController.eventInfo[0], 8);
        var cleared = G.World.Time;
        Assert.False(T("iruka_okimono").LocalPosition.Y < 17.27f - 1e-3f);
        var clear = G.World.FindIncludingInactive("UI/Canvas/ClearUI")!;
        G.Host.RunSeconds(2.8);
        Assert.False(clear.ActiveInHierarchy);
        G.Host.RunSeconds(0.4);
        Assert.True(clear.ActiveInHierarchy);
        Assert.DoesNotContain(_wall.m_PanelWallCanvasParent!.Transform.Children, c => !c.GameObject.DestroyPending);
        // The launch's cinema screen has no way on, so no move button stands over the clear panel.
        Assert.All(new[] { _wall.m_LeftButtonObj, _wall.m_RightButtonObj, _wall.m_BackButtonObj }, b => Assert.False(b!.ActiveInHierarchy));
        var cam = Camera.MainOf(G.World)!.Transform;
        Assert.True(Vector3.Distance(SetCameraPos.ScreenPos(Const.CameraPos.CLEAR).cameraPos, cam.LocalPosition) < 1e-3f);

        // When the clear's fade is over the submarine crosses the clear view.
        Assert.False(sub.GameObject.ActiveSelf);
        G.Host.RunUntil(() => sub.GameObject.ActiveSelf, 4);
        Assert.Equal(5.5, G.World.Time - cleared, 0.2);
        Assert.Equal(_room.m_IrukaSensuikanPosBK, sub.LocalPosition);
        G.Host.RunSeconds(20);
        // Half-way across at an even speed: 40 s from its start to local z 18.
        Assert.Equal((_room.m_IrukaSensuikanPosBK.Z + IrukaSensuikan.EndZ) / 2, sub.LocalPosition.Z, 0.3);
        G.Host.RunSeconds(21);
        Assert.False(sub.GameObject.ActiveSelf);
        // Nothing went wrong on the way.
        Assert.DoesNotContain(G.Host.LogRecorder.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
