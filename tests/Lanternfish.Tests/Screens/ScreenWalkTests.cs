/*
 * Walks between three fixture screens by tapping real buttons and a hotspot, so that input, screen
 * change, history and camera are checked together. Each step taps, waits until the move lock is
 * released, and compares the newest MoveEndProbe.Log entry with the expected pose. The steps
 * depend on each other: every tap starts from the screen the previous one reached.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Screens;

/// <summary>Three small screens from the fixture folder, walked by taps on the move buttons.</summary>
public sealed class ScreenWalkTests : IDisposable
{
    /// <summary>
    /// Given an assets folder, the scene creates no temporary one, so Dispose leaves the fixtures
    /// in place.
    /// </summary>
    private readonly ScreenScene S = new(ScreenScene.Fixture("Screens"));

    public void Dispose() => S.Dispose();

    private void Tap(string button)
    {
        S.Host.Tap("Canvas/PanelWall/" + button);
        // Let any camera move finish.
        S.Host.RunUntil(() => !ApplicationController.onMoveLock, timeoutSeconds: 3);
    }

    /// <summary>
    /// Checks the log entry as well as the current screen number, because the number alone would
    /// not show that the move end of the new screen has run.
    /// </summary>
    private void AssertAtPose(int screen, Vector3 pos, Vector3 euler, float fov)
    {
        Assert.Equal(screen, ApplicationController.nowScreenNo);
        var seen = MoveEndProbe.Log[^1];
        Assert.Equal(screen, seen.Screen);
        Assert.True(Vector3.Distance(pos, seen.Pos) < 1e-4f, $"screen {screen}: camera at {seen.Pos}, expected {pos}");
        Assert.True(MathF.Abs(Quaternion.Dot(Quat.Euler(euler), seen.Rot)) > 0.99999f, $"screen {screen}: rotation {Quat.ToEuler(seen.Rot)}");
        Assert.Equal(fov, seen.Fov, 3);
    }

    [Fact]
    public void Walk_left_right_and_back_by_taps()
    {
        S.Go(101);
        AssertAtPose(101, new(0, 1.5f, -5), Vector3.Zero, 60);
        Assert.True(S.Shown("LeftButton") && S.Shown("RightButton"));
        Assert.False(S.Shown("BackButton"));

        Tap("LeftButton");
        AssertAtPose(102, new(-2, 1.5f, -4), new(0, -90, 0), 55);
        Assert.True(S.Shown("RightButton"));
        Assert.False(S.Shown("LeftButton"));

        Tap("RightButton");
        AssertAtPose(101, new(0, 1.5f, -5), Vector3.Zero, 60);

        Tap("RightButton");
        AssertAtPose(103, new(2, 1.8f, -4), new(10, 90, 0), 50);
        Assert.True(S.Shown("BackButton"));
        Assert.False(S.Shown("LeftButton") || S.Shown("RightButton"));

        Tap("BackButton");          // the history says 101, not the fixed 999
        AssertAtPose(101, new(0, 1.5f, -5), Vector3.Zero, 60);
        // Going back uses up the history entry that led to 103.
        Assert.Empty(S.Wall.backScreenTable.Entries);

        // A hotspot of 103 leads to 102.
        Tap("RightButton");
        S.Host.Tap("Canvas/PanelWall/ScreenArea/Screen103/Spot");
        S.Host.RunUntil(() => !ApplicationController.onMoveLock, timeoutSeconds: 3);
        AssertAtPose(102, new(-2, 1.5f, -4), new(0, -90, 0), 55);
        // One move end per arrival: 101, 102, 101, 103, 101, 103, 102.
        Assert.Equal(7, MoveEndProbe.Log.Count);
    }
}
