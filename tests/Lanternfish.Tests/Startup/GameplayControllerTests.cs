/*
 * Checks what GameplayController does on GameStart and afterwards: the timed manta and whale
 * passes, the item states and the music. The title scene is loaded with its interface replaced by
 * recorders, and the tests drive the controller by messages and simulated time. What it sends
 * lands in GameHost.Messages, which is then counted.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.Startup;

public class GameplayControllerTests
{
    /// <summary>
    /// Brings the game to just after GameStart. The event is set before that message because it
    /// decides whether passes begin. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (GameHost G, GameplayController C, GameObject Go) Started(bool seaWallOpen)
    {
        var g = new GameHost();
        g.LoadTitle();
        g.Stub("PanelWall");
        g.Record("RoomController"); // the title scene brings the room itself
        g.Host.RunFrame();
        // Drops the messages of the start sequence, so that index 0 is the first one caused by
        // GameStart.
        g.Messages.Clear();
        ApplicationController.eventInfo[GameplayController.SeaWallOpenEvent] = seaWallOpen;
        var go = g.World.FindWithTag("GameController")!;
        go.SendMessage("GameStart");
        return (g, go.GetComponent<GameplayController>()!, go);
    }

    /// <summary>
    /// Counts by prefix, so "MoveManta" covers both routes P1 and P2, and "Move" covers passes of
    /// either animal.
    /// </summary>
    private static int Passes(GameHost g, string kind) => g.Messages.Count(m => m.StartsWith(kind, StringComparison.Ordinal));

    /// <summary>
    /// Mantas pass every 50 seconds and whales every 60, with the first pass after one full period.
    /// The checks fall at 49.9, 50.1, 59.8, 60.05 and 120.05 seconds, close around the due times.
    /// </summary>
    [Fact]
    public void ContinueWithTheSeaWallOpenSendsTheFirstPassesOnePeriodLater()
    {
        var (g, _, _) = Started(seaWallOpen: true);
        using var _g = g;
        Assert.Equal("GameStartInitProc", g.Messages[0]);
        Assert.Equal(1, g.Host.LogRecorder.Count("<color=orange>Start Kujira</color>"));

        g.Host.RunSeconds(49.9);
        Assert.Equal(0, Passes(g, "MoveManta") + Passes(g, "MoveKujira"));
        g.Host.RunSeconds(0.2);
        Assert.Equal(1, Passes(g, "MoveManta"));
        g.Host.RunSeconds(9.7);   // 59.8 s
        Assert.Equal(0, Passes(g, "MoveKujira"));
        g.Host.RunSeconds(0.25);
        Assert.Equal(1, Passes(g, "MoveKujira"));
        g.Host.RunSeconds(60);    // 120 s: two whales, two mantas (100 s)
        Assert.Equal(2, Passes(g, "MoveKujira"));
        Assert.Equal(2, Passes(g, "MoveManta"));
    }

    [Fact]
    public void BothRoutesAreDrawn()
    {
        var (g, _, _) = Started(seaWallOpen: true);
        using var _g = g;
        // 1501 seconds hold 30 manta and 25 whale passes, giving both routes of each ample chance
        // to turn up.
        g.Host.RunSeconds(50 * 30 + 1);
        Assert.True(Passes(g, "MoveMantaP1") > 0 && Passes(g, "MoveMantaP2") > 0);
        Assert.True(Passes(g, "MoveKujiraP1") > 0 && Passes(g, "MoveKujiraP2") > 0);
    }

    [Fact]
    public void NewGameHasNoPassesUntilTheSeaWallOpensAndTheTitleStopsThem()
    {
        var (g, c, go) = Started(seaWallOpen: false);
        using var _g = g;
        // Longer than two periods of either animal, so a timer running by mistake would show.
        g.Host.RunSeconds(130);
        Assert.Equal(0, Passes(g, "Move"));
        Assert.Equal(0, g.Host.LogRecorder.Count("Start Kujira"));

        ApplicationController.SaveEventInfoProc(GameplayController.SeaWallOpenEvent);
        // The period counts from this message: the first manta comes 50 seconds later, and the
        // whale is not yet due when the title is called.
        go.SendMessage("StartReSpawnKujira");
        g.Host.RunSeconds(50.1);
        Assert.Equal(1, Passes(g, "MoveManta"));

        go.SendMessage("MoveTitle");
        g.Host.RunSeconds(200);
        Assert.Equal(1, Passes(g, "MoveManta"));
        Assert.Equal(0, Passes(g, "MoveKujira"));
        Assert.False(c.OnKujira || c.OnManta);
    }

    /// <summary>
    /// Items being zoomed or selected go back to merely held, while an item already put in place
    /// stays so. The host is built here without Started because the states have to be set between
    /// the first frame and GameStart.
    /// </summary>
    [Fact]
    public void GameStartHoldsEveryItemAgainAndRewritesTheItemStates()
    {
        using var g = new GameHost();
        g.LoadTitle();
        g.Stub("PanelWall");
        g.Host.RunFrame();
        ApplicationController.itemInfo[3] = Const.ItemInfo.ZOOM_ITEM;
        ApplicationController.itemInfo[5] = Const.ItemInfo.SELECT_ITEM;
        ApplicationController.itemInfo[7] = Const.ItemInfo.PUT_ITEM;
        var prefs = (MemoryPreferenceStore)g.World.Prefs;
        var flushes = prefs.FlushCount;
        g.World.FindWithTag("GameController")!.SendMessage("GameStart");

        Assert.Equal(Const.ItemInfo.GET_ITEM, ApplicationController.itemInfo[3]);
        Assert.Equal(Const.ItemInfo.GET_ITEM, ApplicationController.itemInfo[5]);
        Assert.Equal(Const.ItemInfo.PUT_ITEM, ApplicationController.itemInfo[7]);
        // One digit per item, by index: positions 3 and 5 hold 1 for GET_ITEM and position 7 holds
        // 3 for PUT_ITEM.
        Assert.StartsWith("0001010300", prefs.GetString(K.ItemInfo));
        Assert.True(prefs.FlushCount > flushes);
    }

    [Fact]
    public void MusicStartsOnceAndStops()
    {
        var (g, c, go) = Started(seaWallOpen: false);
        using var _g = g;
        var source = c.m_AudioSource!;
        Assert.True(source.IsPlaying);
        Assert.Equal("Music/cafe_theme", source.Clip!.Path);
        Assert.True(source.Loop);
        var plays = g.Host.Audio.Calls.Count(x => x.Kind == AudioCallKind.Play && x.ClipPath == "Music/cafe_theme");
        Assert.Equal(1, plays);

        // PlayMusic while the theme is running must not start it over, so the number of play calls
        // stays the same; after StopMusic it plays again.
        go.SendMessage("PlayMusic");
        Assert.Equal(plays, g.Host.Audio.Calls.Count(x => x.Kind == AudioCallKind.Play && x.ClipPath == "Music/cafe_theme"));

        go.SendMessage("StopMusic");
        Assert.False(source.IsPlaying);
        go.SendMessage("PlayMusic");
        Assert.True(source.IsPlaying);
    }
}
