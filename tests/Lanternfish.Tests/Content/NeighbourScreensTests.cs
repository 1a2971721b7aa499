using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Content;

/// <summary>
/// Screens that show a room object on arrival and hide it when left, walked between in the whole game: the screen
/// left is let go at the end of the frame, after the next screen has arrived, so its leave step must not take away
/// what the next one shows.
/// </summary>
public sealed class NeighbourScreensTests
{
    private const string Fish = "Room/Character/MadoSakana/";
    private const string Penguin = "Room/Character/chara_penguin";

    public static TheoryData<int, int, int[], string[]> Walks => new()
    {
        // The fish window and its three panes, there and back.
        { 8, 300, [310, 300, 311, 300, 313, 300], [Fish + "MadoSakanaMaru", Fish + "MadoSakanaSankaku", Fish + "MadoSakanaShikaku"] },
        // The open fridge and its penguin, there and back.
        { 63, 951, [953, 951], [Penguin] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void WhatAScreenShowsStaysShownWhenItsNeighbourIsLeft(int stage, int from, int[] walk, string[] shown)
    {
        using var p = new PlayScene();
        p.Save(Enumerable.Range(1, stage), new Dictionary<int, int>());
        p.Start();
        p.Wall.SendMessage("OnScreenButton", from);
        p.Host.RunSeconds(1.5);
        foreach (var screen in walk)
        {
            if (screen == from) p.Back(); else p.Go(screen);
            Assert.Equal(screen, ApplicationController.nowScreenNo);
            p.Host.RunFrames(2);
            foreach (var path in shown)
                Assert.True(p.World.FindIncludingInactive(path)!.ActiveInHierarchy, $"{path} hidden on screen {screen}");
        }
        // Back out, and they go.
        p.Back();
        Assert.NotEqual(from, ApplicationController.nowScreenNo);
        foreach (var path in shown)
            Assert.False(p.World.FindIncludingInactive(path)!.ActiveInHierarchy, $"{path} still shown on screen {ApplicationController.nowScreenNo}");
    }
}
