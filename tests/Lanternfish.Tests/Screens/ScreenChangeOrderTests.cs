using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Screens;

/// <summary>
/// Opens a screen from one phase of the frame in which the current screen's camera arrives, the way a room command's
/// timed step can: in a fixed step, in an update, in a routine, or in a tween's completion.
/// </summary>
public sealed class SameFrameChanger : Component
{
    public string Phase = "";
    public int Target;
    public Sequence? Camera;
    public bool Done;

    // The camera's move ends in this frame: its position plus this frame's time reaches its end.
    private bool EndsThisFrame => !Done && Camera is { IsActive: true } c && c.Elapsed + World.DeltaTime >= c.Duration - 1e-6;

    protected internal override void FixedUpdate()
    {
        if (Phase == "fixed step" && EndsThisFrame) Change();
    }

    protected internal override void Update()
    {
        if (Phase == "update" && EndsThisFrame) Change();
    }

    public void StartRoutine() => StartCoroutine(WaitForTheFrame());

    private IEnumerator WaitForTheFrame()
    {
        yield return new WaitUntil(() => EndsThisFrame);
        Change();
    }

    public void Change()
    {
        Done = true;
        SendToTag(PanelWall.TagName, "OnScreenButton", Target);
    }
}

/// <summary>A puzzle-unit stand-in that records which screen instance's move end reached it, and the lock then.</summary>
public sealed class MoveEndOfScreen : Component
{
    public static readonly List<(string Screen, bool Locked)> Log = new();
    public void MoveEnd() => Log.Add((Transform.Parent!.Name, ApplicationController.onMoveLock));
}

public sealed class ScreenChangeOrderTests : IDisposable
{
    // Frames of 1/16 s make the camera's 0.75 s exactly 12 frames, so two tweens can be lined up on one frame.
    private const float Frame = 0.0625f;
    private const string Probe = """{ "name": "Probe", "tag": "UnitShikake", "components": [ { "type": "MoveEndOfScreen" } ] }""";
    private readonly ScreenScene S = new();

    public ScreenChangeOrderTests()
    {
        MoveEndOfScreen.Log.Clear();
        S.Host.FrameTime = Frame;
        S.CameraRows("600,0,0,0,0,0,0,60,60,60", "601,1,1,1,0,0,0,60,60,60", "602,9,9,9,0,90,0,50,50,50");
        // The old screen: a back target (its move end would free the lock) and a redirect that always fires.
        S.WriteScreen(600, "\"m_BackScreenNo\": 601, \"m_OnMoveCamera\": true, \"m_MoveCameraTime\": 0.75, " +
                           "\"m_OnSwitchScreen\": true, \"m_OnSwitchEventNo\": [], \"m_OnSwitchScreenNo\": 601", Probe);
        S.WriteScreen(601, "\"m_BackScreenNo\": 600", Probe);
        // The new screen, whose camera moves for 0.75 s.
        S.WriteScreen(602, "\"m_BackScreenNo\": 600, \"m_OnMoveCamera\": true, \"m_MoveCameraTime\": 0.75", Probe);
    }

    public void Dispose() => S.Dispose();

    [Theory]
    [InlineData("fixed step")]
    [InlineData("update")]
    [InlineData("routine")]
    [InlineData("tween made before the camera's")]
    [InlineData("tween made after the camera's")]
    public void A_change_in_the_frame_the_old_camera_arrives_leaves_the_lock_with_the_new_screen_until_its_move_end(string phase)
    {
        var changer = new GameObject(S.World, "Changer").AddComponent<SameFrameChanger>();
        changer.Phase = phase;
        changer.Target = 602;

        S.Go(600);                                   // arrival; the camera's tween is made in the next frame
        if (phase == "tween made before the camera's")
            Tween.To(() => 0f, _ => { }, 1f, 0.75f + Frame).OnComplete(changer.Change);
        S.Host.RunFrame();
        var old = S.Current!;
        changer.Camera = old.m_MySequence;
        Assert.NotNull(changer.Camera);
        if (phase == "tween made after the camera's") Tween.To(() => 0f, _ => { }, 1f, 0.75f).OnComplete(changer.Change);
        if (phase == "routine") changer.StartRoutine();

        var locks = new List<(int Screen, bool Locked, bool NewMoved)>();
        while (MoveEndOfScreen.Log.All(l => l.Screen != "Screen602"))
        {
            S.Host.RunFrame();
            Assert.True(S.World.Time < 5, "the new screen never reached its move end");
            var now = S.Current;
            locks.Add((ApplicationController.nowScreenNo, ApplicationController.onMoveLock, now is { Name: "Screen602", m_OnMove: true }));
        }

        Assert.True(changer.Done);
        Assert.Equal(602, ApplicationController.nowScreenNo);
        // From the frame the new screen's camera starts until its move end, input stays locked.
        var moving = locks.SkipWhile(l => !l.NewMoved).TakeWhile(l => l.NewMoved).ToList();
        Assert.NotEmpty(moving);
        Assert.All(moving, l => Assert.True(l.Locked, $"input unlocked on screen {l.Screen} while the new camera moved"));
        // The old screen's move end runs only when it came first in the frame, and then before the new screen arrived.
        var oldEnds = MoveEndOfScreen.Log.Count(l => l.Screen == "Screen600");
        Assert.Equal(phase == "tween made after the camera's" ? 1 : 0, oldEnds);
        // And the new screen's own move end frees it.
        Assert.False(ApplicationController.onMoveLock);
    }
}
