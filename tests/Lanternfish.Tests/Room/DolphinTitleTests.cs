using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Lanternfish.Tests.Startup;

namespace Lanternfish.Tests.Room;

/// <summary>Counts the dolphin's bubble sounds where the mixer hears them.</summary>
public sealed class BubbleSoundCounter : Component
{
    public int Count;
    public void PlayIrukaBubbleSound() => Count++;
}

public sealed class DolphinTitleTests : IDisposable
{
    private readonly GameHost G = new();

    public void Dispose() => G.Dispose();

    [Fact]
    public void The_rebuild_and_the_title_road_stop_the_dolphins_bubble_loop_and_a_new_loop_starts_afresh()
    {
        G.LoadTitle(withUiStub: false);
        G.Host.FrameTime = 1f / 64;
        G.Host.RunFrames(2);
        var sounds = G.World.FindWithTag("AudioMixerController")!.AddComponent<BubbleSoundCounter>();
        var room = G.Find<RoomController>(RoomController.RoomTag);
        ApplicationController.SaveEventInfoProc(57);
        ApplicationController.SaveEventInfoProc(77);
        room.SetRoom();
        var dolphin = room.m_CharaIrukaObj!.GetComponent<CharaIruka>()!;
        Assert.True(dolphin.GameObject.ActiveSelf);
        int Bubbles() => G.World.FindAllWithTag(CharaIruka.BubbleTag).Count;

        // The rebuild alone (a new game) stops a loop mid-hint.
        dolphin.DispHintLoop();
        G.Host.RunSeconds(2.5);
        Assert.Equal(2, Bubbles());
        room.SetRoom();
        Assert.Equal((false, false, 0), (dolphin.m_OnLoopBubble, dolphin.m_OnHint, Bubbles()));

        // And the way back to the title: nothing blows on, nothing sounds, however long the title is shown.
        dolphin.DispHintLoop();
        G.Host.RunSeconds(3.5);
        var before = sounds.Count;
        G.World.FindWithTag("UIController")!.SendMessage("DispTitle");
        G.Host.RunSeconds(30);
        Assert.Equal(before, sounds.Count);
        Assert.Equal((false, false, 0), (dolphin.m_OnLoopBubble, dolphin.m_OnHint, Bubbles()));

        // The dolphin's screen starts the loop again: a whole five-bubble hint at once.
        G.World.FindWithTag("UIController")!.SendMessage("StartLoadGame");
        dolphin.DispHintLoop();
        G.Host.RunSeconds(5.5);
        Assert.Equal(before + 5, sounds.Count);
        Assert.Equal(5, Bubbles());
    }
}
