/*
 * Plays the entrance hall on the committed assets and checks which screen each tap leads to. A
 * test jumps to a screen with S.Go, waits for the move lock to clear, taps a control by its canvas
 * path and compares ApplicationController.nowScreenNo. Progress is simulated by setting flags in
 * the static eventInfo before the screen is entered.
 */
using Lanternfish.Game.State;
using Lanternfish.Tests.Screens;

namespace Lanternfish.Tests.Content;

/// <summary>The entrance hall's real templates, walked by taps on the move buttons and the hotspots.</summary>
public sealed class EntranceWalkTests : IDisposable
{
    private readonly ScreenScene S = new(ScreenScene.RepoAssets);

    public void Dispose() => S.Dispose();

    /// <summary>
    /// Every further tap relies on the previous move being over, so this runs the host until the
    /// lock is released, with a limit of 3 seconds.
    /// </summary>
    private void Settle() => S.Host.RunUntil(() => !ApplicationController.onMoveLock, timeoutSeconds: 3);

    private void TapMove(string button)
    {
        S.Host.Tap("Canvas/PanelWall/" + button);
        Settle();
    }

    /// <summary>
    /// The path is built from the current screen number, so the previous move must have settled or
    /// the spot is looked up under the wrong screen.
    /// </summary>
    private void TapSpot(string name)
    {
        S.Host.Tap($"Canvas/PanelWall/ScreenArea/Screen{ApplicationController.nowScreenNo}/{name}");
        Settle();
    }

    [Fact]
    public void The_hubs_go_round_both_ways()
    {
        S.Go(750);
        Settle();
        foreach (var next in new[] { 710, 740, 730, 750 })
        {
            TapMove("RightButton");
            Assert.Equal(next, ApplicationController.nowScreenNo);
        }
        // Starts at 750, where the first loop ended, and visits the same hubs in reverse.
        foreach (var next in new[] { 730, 740, 710, 750 })
        {
            TapMove("LeftButton");
            Assert.Equal(next, ApplicationController.nowScreenNo);
        }
    }

    [Fact]
    public void Robot_or_gates_by_event_2_and_the_card_reader_or_the_cafe_by_event_8()
    {
        S.Go(750);
        Settle();
        TapSpot("Robot");
        Assert.Equal(752, ApplicationController.nowScreenNo);
        TapMove("BackButton");
        Assert.Equal(750, ApplicationController.nowScreenNo);

        // The flag is set first and the screen entered again, so that the hotspots are tested as
        // they stand after event 2: Gates is tapped instead of Robot.
        ApplicationController.eventInfo[2] = true;
        S.Go(750);
        Settle();
        TapSpot("Gates");
        Assert.Equal(600, ApplicationController.nowScreenNo);
        TapSpot("CardReader");
        Assert.Equal(615, ApplicationController.nowScreenNo);
        TapMove("BackButton");
        Assert.Equal(600, ApplicationController.nowScreenNo);

        ApplicationController.eventInfo[8] = true;
        S.Go(600);
        Settle();
        // The reader is done: its area takes no more taps (the gates lead into the café instead).
        Assert.Throws<InvalidOperationException>(() => S.Host.Tap("Canvas/PanelWall/ScreenArea/Screen600/CardReader"));
    }

    [Theory]
    [InlineData(710, "EelTank", 0, 715)]
    [InlineData(710, "EelTank", 4, 717)]
    [InlineData(710, "Book", 0, 711)]
    [InlineData(740, "PlantPot", 0, 745)]
    [InlineData(760, "Box", 0, 762)]
    [InlineData(760, "Box", 6, 765)]
    [InlineData(760, "StarfishButtons", 0, 770)]
    [InlineData(760, "SlotMachine", 85, 780)]
    [InlineData(720, "LowerDoor", 58, 723)]
    public void Hotspots_lead_where_the_events_say(int from, string spot, int eventNo, int expected)
    {
        // Event 0 in the data means that no flag is set: EelTank leads to 715 with none and to 717
        // once event 4 is set.
        if (eventNo != 0) ApplicationController.eventInfo[eventNo] = true;
        S.Go(from);
        Settle();
        S.Host.Tap($"Canvas/PanelWall/ScreenArea/Screen{from}/{spot}");
        // Two frames are enough for the screen number to change; the test does not wait for the
        // move to finish.
        S.Host.RunFrames(2);
        Assert.Equal(expected, ApplicationController.nowScreenNo);
    }
}
