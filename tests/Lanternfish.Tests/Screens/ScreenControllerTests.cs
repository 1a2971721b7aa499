/*
 * Runs screen templates through a headless scene and checks arrival, camera moves, buttons,
 * messages and redirects. A typical test writes a JSON template, sends the wall to that screen,
 * runs frames, then reads the static ApplicationController state, the camera and the probes. A
 * template has to be written before its screen is visited, and game flags have to be set after the
 * scene is built, because building it resets them. MoveEndProbe.Log is static as well. The scene
 * constructor clears it, and xUnit builds a new instance of this class per test case, so log
 * counts start from zero.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Screens;

public sealed class ScreenControllerTests : IDisposable
{
    /// <summary>
    /// Built by the field initializer, so the state reset and the log clearing are done before the
    /// constructor body adds rows and templates.
    /// </summary>
    private readonly ScreenScene S = new();
    /// <summary>
    /// A child that is both tagged as a puzzle unit and able to receive MoveEnd. Each move end that
    /// reaches it adds one entry to MoveEndProbe.Log, so the log count tells how many moves have
    /// finished.
    /// </summary>
    private const string Probe = """{ "name": "Probe", "tag": "UnitShikake", "components": [ { "type": "MoveEndProbe" } ] }""";

    public ScreenControllerTests()
    {
        // Columns are screen, position, rotation, then field of view for ordinary, 9:19 and 1:2
        // shapes. The zeros are deliberate: 500 lacks only the 1:2 value, 501 lacks both special
        // ones and 502 has all three, which the field-of-view tests rely on.
        S.CameraRows("500,1,2,3,0,90,0,60,68,0", "501,-4,1,0,10,0,0,50,0,0", "502,5,5,5,0,0,0,40,45,48");
        // Both screens name a neighbour because a screen without targets keeps input locked.
        // Screen 502 is left to the tests, which give it the fields they need.
        S.WriteScreen(500, "\"m_LeftScreenNo\": 501", Probe);
        S.WriteScreen(501, "\"m_RightScreenNo\": 500", Probe);
    }

    public void Dispose() => S.Dispose();

    /// <summary>
    /// Compares a logged pose with the expected one. The absolute dot product is used because q and
    /// -q are the same rotation; 0.99999 allows a difference of about half a degree.
    /// </summary>
    private static void AssertPose(Vector3 pos, Vector3 euler, float fov, (int, Vector3 Pos, Quaternion Rot, float Fov, bool) seen)
    {
        Assert.True(Vector3.Distance(pos, seen.Pos) < 1e-4f, $"position {seen.Pos}, expected {pos}");
        Assert.True(MathF.Abs(Quaternion.Dot(Quat.Euler(euler), seen.Rot)) > 0.99999f, $"rotation {Quat.ToEuler(seen.Rot)}, expected {euler}");
        Assert.Equal(fov, seen.Fov, 3);
    }

    [Fact]
    public void Arrival_order_and_the_camera_placed_at_once()
    {
        S.WriteScreen(502, """
            "m_LeftScreenNo": 500, "m_OnSaveEvent": true, "m_SaveEventNo": 40, "m_OnSaveEvent2": true, "m_SaveEventNo2": 41,
            "m_OnMoveStartSendMessageObj": true, "m_OnMoveStartSendTag": "RoomController", "m_OnMoveStartSendMessage": "Start2"
            """, Probe);
        S.Go(502);
        Assert.Equal(["DispLockImage False", "DispMenu"], S.Hub.Received);
        Assert.Equal(["Start2"], S.Room.Received);
        Assert.True(ApplicationController.eventInfo[40] && ApplicationController.eventInfo[41]);
        // Placed at once: the move end ran inside the arrival, the lock is released and the buttons shown.
        var seen = Assert.Single(MoveEndProbe.Log);
        AssertPose(new(5, 5, 5), Vector3.Zero, 40, seen);
        // The probe saw the lock still on, while the next line finds it off: the lock is released
        // only after the move end has been delivered, within the same frame.
        Assert.True(seen.Locked);
        Assert.False(ApplicationController.onMoveLock);
        Assert.True(S.Shown("LeftButton"));
        Assert.False(S.Shown("RightButton") || S.Shown("BackButton"));
    }

    [Theory]
    [InlineData(true, true, new[] { 40, 41 })]
    [InlineData(true, false, new[] { 40 })]
    [InlineData(false, true, new int[0])]     // the second arrival event is nested under the first
    public void The_second_arrival_event_is_stored_only_with_the_first(bool first, bool second, int[] stored)
    {
        // The booleans are spelled out because C# would format them as True and False, which JSON
        // does not accept.
        S.WriteScreen(502, $"\"m_LeftScreenNo\": 500, \"m_OnSaveEvent\": {(first ? "true" : "false")}, \"m_SaveEventNo\": 40, " +
                           $"\"m_OnSaveEvent2\": {(second ? "true" : "false")}, \"m_SaveEventNo2\": 41");
        S.Go(502);
        Assert.Equal(stored, new[] { 40, 41 }.Where(e => ApplicationController.eventInfo[e]).ToArray());
    }

    /// <summary>
    /// Samples a running tween at three moments. Position gives the linear progress p, and the
    /// other two values are checked against the quadratic ease-out 1 - (1 - p)². Halfway, p = 0.5
    /// gives 0.75, so the field of view is 60 - 15 = 45 and the yaw is 90 × 0.25 = 22.5.
    /// </summary>
    [Fact]
    public void Mid_move_the_position_runs_linear_and_rotation_and_field_of_view_ease_out()
    {
        // From 500 (1, 2, 3), turned 90 about Y, field of view 60, to 502 (5, 5, 5), unturned, 40, in one second.
        S.Go(500);
        S.WriteScreen(502, "\"m_LeftScreenNo\": 500, \"m_OnMoveCamera\": true, \"m_MoveCameraTime\": 1.0", Probe);
        S.Wall.SendMessage("OnScreenButton", 502);
        // Time is counted from the frame in which the move begins, not from the button message,
        // since arrival comes before the move.
        S.Host.RunUntil(() => S.Current is { m_OnMove: true });
        var start = S.Host.World.Time;
        foreach (var at in new[] { 0.25, 0.5, 0.75 })
        {
            S.Host.RunUntil(() => S.Host.World.Time - start >= at);
            var t = S.Camera.Transform;
            // The position's part of the way, which a linear ease makes the part of the time.
            var p = (t.LocalPosition.X - 1) / 4;
            // RunUntil stops on a frame at or past the wanted time, so progress may overshoot a
            // little. The later checks use the measured p instead of the nominal time and can
            // therefore be tighter.
            Assert.Equal(at, p, 0.02);
            Assert.True(Vector3.Distance(new Vector3(1, 2, 3) + p * new Vector3(4, 3, 2), t.LocalPosition) < 1e-3f, $"off the straight line at {at}");
            var eased = 1 - (1 - p) * (1 - p);
            Assert.Equal(60 - 20 * eased, S.Camera.FieldOfView, 0.05);
            var yaw = Quat.ToEuler(t.LocalRotation).Y;
            // Euler angles may come back as 0 to 360, so a yaw of 359.9 is read as -0.1 before
            // comparing.
            Assert.Equal(90 * (1 - eased), yaw > 180 ? yaw - 360 : yaw, 0.1);
        }
    }

    [Fact]
    public void A_template_naming_the_two_empty_screen_components_loads_and_runs_as_any_other()
    {
        S.WriteScreen(502, "\"m_LeftScreenNo\": 500", """
            { "name": "Add", "components": [ { "type": "ScreenControllerAddButton" } ] },
            { "name": "Height", "components": [ { "type": "ScreenControllerShikakeTakasaAwase", "enabled": true, "fields": {} } ] }
            """);
        S.Go(502);
        Assert.Equal(502, ApplicationController.nowScreenNo);
        Assert.NotNull(S.Current!.Transform.Find("Add")!.GameObject.GetComponent<ScreenControllerAddButton>());
        Assert.NotNull(S.Current!.Transform.Find("Height")!.GameObject.GetComponent<ScreenControllerShikakeTakasaAwase>());
        Assert.DoesNotContain(S.Host.LogRecorder.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.True(S.Shown("LeftButton"));
    }

    /// <summary>
    /// The list holds the screens one comes from, not the ones one goes to. Coming from 501, screen
    /// 502 places the camera in the arrival frame; coming from 500, it tweens.
    /// </summary>
    [Fact]
    public void Camera_is_placed_at_once_after_an_ignored_screen()
    {
        S.WriteScreen(502, "\"m_LeftScreenNo\": 500, \"m_OnMoveCamera\": true, \"m_IgnoreMoveCameraScreen\": [501, 7]", Probe);
        S.Go(501);
        S.Go(502);
        Assert.Equal(2, MoveEndProbe.Log.Count);
        AssertPose(new(5, 5, 5), Vector3.Zero, 40, MoveEndProbe.Log[1]);

        // From a screen not in the list the same screen moves the camera by a tween.
        S.Go(500);
        S.Go(502);
        // The three entries are 501, 502 and 500. The second visit to 502 adds its own only when
        // the tween ends, which the following second leaves time for.
        Assert.Equal(3, MoveEndProbe.Log.Count);
        S.Host.RunSeconds(1.0);
        Assert.Equal(4, MoveEndProbe.Log.Count);
        AssertPose(new(5, 5, 5), Vector3.Zero, 40, MoveEndProbe.Log[3]);
    }

    [Fact]
    public void A_zero_delay_still_waits_a_frame_with_input_locked()
    {
        S.Go(500);
        var start = S.Camera.Transform.LocalPosition;
        // No delay is given, so the default applies. The 0.5 second move is over within the 0.6
        // seconds run further down.
        S.WriteScreen(502, "\"m_LeftScreenNo\": 500, \"m_OnMoveCamera\": true, \"m_MoveCameraTime\": 0.5", Probe);
        S.Wall.SendMessage("OnScreenButton", 502);
        S.Host.RunFrame();                                   // arrival
        Assert.True(ApplicationController.onMoveLock);
        Assert.Equal(start, S.Camera.Transform.LocalPosition);
        Assert.False(S.Current!.m_OnMove);
        S.Host.RunFrame();                                   // the move starts
        Assert.True(S.Current!.m_OnMove);
        // The single entry is still that of 500: starting the move does not report a move end.
        Assert.Single(MoveEndProbe.Log);
        S.Host.RunSeconds(0.6);
        Assert.Equal(2, MoveEndProbe.Log.Count);
        AssertPose(new(5, 5, 5), Vector3.Zero, 40, MoveEndProbe.Log[1]);
        Assert.False(ApplicationController.onMoveLock);
        Assert.False(S.Current!.m_OnMove);
    }

    /// <summary>
    /// Leaves 502 after 0.4 of its 1.0 second move. The leave message must still go out, but
    /// neither further camera steps nor a move end may follow.
    /// </summary>
    [Fact]
    public void Leaving_in_mid_move_kills_the_tween_without_its_move_end()
    {
        S.Go(500);
        S.WriteScreen(502, "\"m_OnMoveCamera\": true, \"m_MoveCameraTime\": 1.0, \"m_OnLeaveSendMessageObj\": true, \"m_OnLeaveSendTag\": \"RoomController\", \"m_OnLeaveSendMessage\": \"Leave\"", Probe);
        // The delay of 5 seconds keeps the camera move of 503 outside the 1.5 seconds watched
        // below, so any motion seen there could only come from the tween of 502, which had 0.6
        // seconds left.
        S.WriteScreen(503, "\"m_OnMoveCamera\": true, \"m_MoveCameraDelay\": 5", Probe);
        S.Go(502);
        S.Host.RunSeconds(0.4);
        S.Go(503);                 // 502 is destroyed at the end of this frame, after its last tween step
        Assert.Equal(["Leave"], S.Room.Received);
        var stopped = S.Camera.Transform.LocalPosition;
        Assert.NotEqual(new Vector3(1, 2, 3), stopped);
        Assert.NotEqual(new Vector3(5, 5, 5), stopped);
        S.Host.RunSeconds(1.5);
        Assert.Equal(stopped, S.Camera.Transform.LocalPosition);   // the next move has not begun: the camera stays
        Assert.Single(MoveEndProbe.Log);                            // only 500's
    }

    [Fact]
    public void A_screen_without_targets_keeps_input_locked_and_shows_no_button()
    {
        S.WriteScreen(502, "", Probe);
        S.Go(502);
        Assert.True(ApplicationController.onMoveLock);
        Assert.False(S.Shown("LeftButton") || S.Shown("RightButton") || S.Shown("BackButton"));
        Assert.Equal("DispMenu", S.Hub.Received[^1]);
    }

    /// <summary>
    /// StartCinema has to be the last message the hub gets, although the screen has a left target
    /// that would otherwise show a button.
    /// </summary>
    [Fact]
    public void Cinema_screen_starts_cinema_mode()
    {
        S.WriteScreen(502, "\"m_OnCinema\": true, \"m_LeftScreenNo\": 500", Probe);
        S.Go(502);
        Assert.Equal("StartCinema", S.Hub.Received[^1]);
    }

    /// <summary>
    /// Extra controller fields and the screen expected in the end. Event 5 is set and event 6 is
    /// not: a switch goes to 500 when its events are set, a before-event rule goes to 501 while its
    /// event is unset, and 502 means no redirect.
    /// </summary>
    public static TheoryData<string, int> RedirectCases => new()
    {
        { "\"m_OnSwitchScreen\": true, \"m_OnSwitchEventNo\": []", 500 },                     // empty list: always
        { "\"m_OnSwitchScreenBeforeEvent\": true, \"m_OnSwitchBeforeEventNo\": []", 501 },     // empty list: always
        { "\"m_OnSwitchScreen\": true", 502 },                                                  // default list, event 0 unset
        { "\"m_OnSwitchScreenBeforeEvent\": true", 501 },                                       // default list, event 0 unset
        { "\"m_OnSwitchScreen\": true, \"m_OnSwitchEventNo\": [5, 6], \"m_OnSwitchScreenBeforeEvent\": true, \"m_OnSwitchBeforeEventNo\": [6]", 501 },
        { "\"m_OnSwitchScreen\": true, \"m_OnSwitchEventNo\": [5], \"m_OnSwitchScreenBeforeEvent\": true, \"m_OnSwitchBeforeEventNo\": [5]", 500 },
    };

    [Theory]
    [MemberData(nameof(RedirectCases))]
    public void Switch_and_before_event_rules(string rules, int expected)
    {
        ApplicationController.eventInfo[5] = true;
        S.WriteScreen(502, "\"m_LeftScreenNo\": 500, \"m_OnSwitchScreenNo\": 500, \"m_OnSwitchBeforeEventScreenNo\": 501, " + rules);
        // The first frame brings 502 in, the second lets the redirect it sent arrive.
        S.Go(502, frames: 2);
        Assert.Equal(expected, ApplicationController.nowScreenNo);
    }

    /// <summary>
    /// Both default lists look at event 0. Once it is set the switch to 500 applies and the
    /// before-event redirect to 501 no longer does, the reverse of the default-list cases in
    /// RedirectCases.
    /// </summary>
    [Fact]
    public void Default_switch_list_fires_once_the_game_is_cleared()
    {
        ApplicationController.eventInfo[0] = true;
        S.WriteScreen(502, "\"m_OnSwitchScreen\": true, \"m_OnSwitchScreenNo\": 500, \"m_OnSwitchScreenBeforeEvent\": true, \"m_OnSwitchBeforeEventScreenNo\": 501");
        S.Go(502, frames: 2);
        Assert.Equal(500, ApplicationController.nowScreenNo);
    }

    /// <summary>
    /// Screen 502 asks for 501 at its move end and for 500 by its switch rule. Both requests update
    /// the screen numbers, so 501 is recorded as the previous screen without ever being shown.
    /// </summary>
    [Fact]
    public void Automatic_change_plus_redirect_sends_two_changes_and_the_later_wins()
    {
        S.WriteScreen(502, "\"m_OnMoveEndChangeScreen\": true, \"m_OnMoveEndChangeScreenNo\": 501, \"m_OnSwitchScreen\": true, \"m_OnSwitchEventNo\": [], \"m_OnSwitchScreenNo\": 500", Probe);
        S.Go(502, frames: 2);
        Assert.Equal(500, ApplicationController.nowScreenNo);
        Assert.Equal(501, ApplicationController.beforeScreenNo);  // the skipped screen
        // 501 never arrived: only 502 and 500 ran their move ends.
        Assert.Equal([502, 500], MoveEndProbe.Log.Select(l => l.Screen).ToArray());
    }

    /// <summary>
    /// Pong has no delay, Ping waits 0.5 seconds and the change to 501 waits 1.0, so the checks
    /// fall at 0, 0.55 and 1.05 seconds. Ping is tagged for UIController, but m_OnMoveEndSendRC
    /// sends it to the room.
    /// </summary>
    [Fact]
    public void Move_end_messages_and_a_delayed_change()
    {
        S.WriteScreen(502, """
            "m_LeftScreenNo": 500, "m_OnMoveEndSendMessageObj": true, "m_OnMoveEndSendRC": true, "m_OnMoveEndSendTag": "UIController",
            "m_OnMoveEndSendMessage": "Ping", "m_OnMoveEndSendDelay": 0.5, "m_OnMoveEndSendMessageObj2": true,
            "m_OnMoveEndSendTag2": "RoomController", "m_OnMoveEndSendMessage2": "Pong",
            "m_OnMoveEndChangeScreen": true, "m_OnMoveEndChangeScreenNo": 501, "m_OnMoveEndChangeDelay": 1.0
            """, Probe);
        S.Go(502);
        Assert.Equal(["Pong"], S.Room.Received);
        S.Host.RunSeconds(0.55);
        Assert.Equal(["Pong", "Ping"], S.Room.Received);     // the first message went to the room, as set
        Assert.Equal(502, ApplicationController.nowScreenNo);
        S.Host.RunSeconds(0.5);
        Assert.Equal(501, ApplicationController.nowScreenNo);
    }

    /// <summary>
    /// Hides the screen before the 0.5 second delay has passed, then shows it for a full second.
    /// Staying on 502 proves that hiding cancels the change and does not merely pause it.
    /// </summary>
    [Fact]
    public void A_hidden_screen_drops_its_pending_change()
    {
        S.WriteScreen(502, "\"m_OnMoveEndChangeScreen\": true, \"m_OnMoveEndChangeScreenNo\": 501, \"m_OnMoveEndChangeDelay\": 0.5");
        S.Go(502);
        S.Wall.UnDispScreen();
        S.Host.RunSeconds(0.3);
        S.Wall.DispScreen();
        S.Host.RunSeconds(1.0);
        Assert.Equal(502, ApplicationController.nowScreenNo);
    }

    /// <summary>
    /// Only Unit meets both conditions. Other has the receiver but no tag, and Deep has both but
    /// sits one level too low; reaching either would raise the count above one.
    /// </summary>
    [Fact]
    public void Move_end_reaches_only_direct_children_tagged_as_puzzle_units()
    {
        S.WriteScreen(502, "", """
            { "name": "Unit", "tag": "UnitShikake", "components": [ { "type": "MoveEndProbe" } ] },
            { "name": "Plain", "tag": "UnitShikake" },
            { "name": "Other", "components": [ { "type": "MoveEndProbe" } ] },
            { "name": "Group", "children": [ { "name": "Deep", "tag": "UnitShikake", "components": [ { "type": "MoveEndProbe" } ] } ] }
            """);
        S.Go(502);
        Assert.Single(MoveEndProbe.Log);
        // Plain is tagged but has nothing to receive MoveEnd, and this must not be logged.
        Assert.DoesNotContain(S.Host.LogRecorder.Lines, l => l.Contains("MoveEnd"));
    }

    [Theory]
    [InlineData(false, false, 50f)]    // ordinary screen
    [InlineData(false, true, 50f)]     // 9:19 without a value of its own: the ordinary one
    [InlineData(true, true, 50f)]      // 1:2 with neither: the ordinary one
    public void Field_of_view_falls_back_where_a_shape_has_no_value(bool aspect12, bool aspect919, float expected)
    {
        // The flags are set by hand; the scene itself keeps its default size of 1080 by 1920.
        ApplicationController.onAspect12 = aspect12;
        ApplicationController.onAspect919 = aspect919;
        S.Go(501);
        Assert.Equal(expected, MoveEndProbe.Log[^1].Fov, 3);
    }

    /// <summary>
    /// On 1:2 screens the lookup goes from the 1:2 value to the 9:19 value to the ordinary one,
    /// taking the first that is not 0. Screen 500 has 60, 68, 0 and gives 68; screen 501, in the
    /// test above, falls through to 50.
    /// </summary>
    [Theory]
    [InlineData(500, 68f)]    // 1:2 with fov12 0: the 9:19 value
    [InlineData(502, 48f)]    // 1:2 with its own value
    public void Field_of_view_on_1_2_screens(int screen, float expected)
    {
        S.WriteScreen(502, "", Probe);
        ApplicationController.onAspect12 = true;
        ApplicationController.onAspect919 = true;
        S.Go(screen);
        Assert.Equal(expected, MoveEndProbe.Log[^1].Fov, 3);
    }
}
