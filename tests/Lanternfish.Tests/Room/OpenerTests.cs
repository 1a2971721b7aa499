/*
 * Checks the parts that open and turn: the drawer, the hinged door, the sliding door and the
 * rotator. The helper methods build each one with its fields set before it wakes, and the tests
 * then send requests and run frames of simulated time. Three kinds of call are kept apart:
 * animated requests with sound, silent hint poses that leave the remembered state alone, and the
 * rebuild, which sets pose and state from the event flags. Sounds reach SoundRequests through its
 * tag, and the flags are static, so they are reset around each test.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Room;

/// <summary>Stands in for the audio controller: records the sound requests the openers make.</summary>
public sealed class SoundRequests : Component
{
    /// <summary>
    /// In order of arrival and with repeats, so comparing the list checks both which sounds were
    /// asked for and how often.
    /// </summary>
    public readonly List<string> Heard = new();
    /// <summary>
    /// These methods are found by the name in the message, so their names must stay equal to the
    /// sound names the openers send.
    /// </summary>
    public void PlayOpenHikidashiSound() => Heard.Add("PlayOpenHikidashiSound");
    public void PlayOpenHirakidoSound() => Heard.Add("PlayOpenHirakidoSound");
    public void PlayOpenShojiSound() => Heard.Add("PlayOpenShojiSound");
    public void PlayOpenDoorSound() => Heard.Add("PlayOpenDoorSound");
    public void PlayButtonTapSound() => Heard.Add("PlayButtonTapSound");
}

/// <summary>Receives a sliding door's configured message.</summary>
public sealed class OpenedCounter : Component
{
    /// <summary>
    /// Counts the arrivals, so a message sent twice for one opening is noticed.
    /// </summary>
    public int Count;
    public void OnOpened() => Count++;
}

public sealed class OpenerTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s make RunSeconds(0.5) five frames. The rotator test changes the value to try
    /// other step sizes.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 0.1f };
    private readonly SoundRequests _sounds;

    public OpenerTests()
    {
        // The event flags are static and outlive a test, so they are cleared both here and in
        // Dispose.
        ApplicationController.ResetForTests();
        // The tag is what the openers look for, so this component receives their sound messages.
        _sounds = new GameObject(_host.World, "Audio") { Tag = "AudioMixerController" }.AddComponent<SoundRequests>();
    }

    public void Dispose()
    {
        _host.Dispose();
        ApplicationController.ResetForTests();
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations, because different Euler angles can describe the
    /// same turn.
    /// </summary>
    private static void NearRot(Vector3 euler, Quaternion actual) =>
        Assert.True(Quat.Angle(Quat.Euler(euler), actual) < 0.05f, $"expected {euler}, got {Quat.ToEuler(actual)}");

    /// <summary>
    /// Gives a drawer that follows an event, number 4 unless told otherwise. The start position has
    /// to be set before the component wakes, because the drawer takes its rest and open positions
    /// from it.
    /// </summary>
    private HikidashiController Drawer(Vector3 start, HikidashiController.m_OpenDirection type, float movePos, int eventNo = 4)
    {
        var go = new GameObject(_host.World, "drawer");
        go.Transform.LocalPosition = start;
        // Awake is held back until the block ends. Without this it would run inside AddComponent,
        // before the direction and distance below are set, and compute the open position from
        // defaults.
        using (_host.World.SuspendAwake())
        {
            var d = go.AddComponent<HikidashiController>();
            d.Type = type;
            d.m_MovePos = movePos;
            d.m_OnOpenEvent = true;
            d.m_EventNo = eventNo;
        }
        return go.GetComponent<HikidashiController>()!;
    }

    private (HirakiController Door, GameObject Leaf1, GameObject Leaf2) Door(bool twoLeaves, Action<HirakiController>? set = null)
    {
        var root = new GameObject(_host.World, "door");
        var leaf1 = new GameObject(_host.World, "leaf1", root.Transform);
        var leaf2 = new GameObject(_host.World, "leaf2", root.Transform);
        // Leaf 2 rests at 30 degrees and not at 0, so closing it to its own rest pose differs from
        // closing it to zero.
        leaf2.Transform.LocalRotation = Quat.Euler(0, 30, 0);
        using (_host.World.SuspendAwake())
        {
            var d = root.AddComponent<HirakiController>();
            d.m_Hiraki1Obj = leaf1;
            d.m_Hiraki2Obj = leaf2;
            d.m_OnDoubleHiraki = twoLeaves;
            d.m_OpenAngle1 = new Vector3(0, -90, 0);
            d.m_OpenAngle2 = new Vector3(0, 120, 0);
            d.m_OpenTime = 0.5f;
            d.m_OnOpenEvent = true;
            d.m_EventNo = 9;
            // Runs last but before Awake, so a test's own settings override the defaults above and
            // are in place when the door wakes.
            set?.Invoke(d);
        }
        return (root.GetComponent<HirakiController>()!, leaf1, leaf2);
    }

    private (ShojiController Door, GameObject Panel1, GameObject Panel2, OpenedCounter Counter) SlidingDoor()
    {
        var counter = new GameObject(_host.World, "listener") { Tag = "Listener" }.AddComponent<OpenedCounter>();
        var root = new GameObject(_host.World, "shoji");
        var p1 = new GameObject(_host.World, "panel1", root.Transform);
        var p2 = new GameObject(_host.World, "panel2", root.Transform);
        // Panel 2 rests at x 1 and panel 1 at 0, so mixing up their rest positions would show.
        p2.Transform.LocalPosition = new Vector3(1, 0, 0);
        using (_host.World.SuspendAwake())
        {
            var d = root.AddComponent<ShojiController>();
            d.m_Shoji1Obj = p1;
            d.m_Shoji2Obj = p2;
            d.m_OnDoubleShoji = true;
            d.m_OpenPos1 = new Vector3(-1, 0, 0);
            d.m_OpenPos2 = new Vector3(2, 0, 0);
            d.m_OpenTime = 0.5f;
            d.m_CloseTime = 0.3f;
            d.m_OnOpenSendMessage = true;
            d.m_OpenSendMessageTag = "Listener";
            d.m_OpenSendMessage = "OnOpened";
            d.m_OnOpenEvent = true;
            d.m_EventNo = 12;
        }
        return (root.GetComponent<ShojiController>()!, p1, p2, counter);
    }

    /// <summary>
    /// The move value is the new coordinate itself and not an offset: from (1, 2, 3) with 0.5 on y
    /// the drawer opens to (1, 0.5, 3), not to y 2.5.
    /// </summary>
    [Theory]
    [InlineData(HikidashiController.m_OpenDirection.x, 0.5f, 2, 3)]
    [InlineData(HikidashiController.m_OpenDirection.y, 1, 0.5f, 3)]
    [InlineData(HikidashiController.m_OpenDirection.z, 1, 2, 0.5f)]
    [InlineData((HikidashiController.m_OpenDirection)7, 1, 2, 0.5f)]   // any other value counts as z
    public void A_drawer_opens_to_its_coordinate_on_the_chosen_axis(HikidashiController.m_OpenDirection type, float x, float y, float z)
    {
        var d = Drawer(new Vector3(1, 2, 3), type, 0.5f);
        Assert.Equal(new Vector3(x, y, z), d.m_OpenPos);
        Assert.Equal(new Vector3(1, 2, 3), d.m_PosBK);
    }

    [Fact]
    public void A_drawer_opens_and_closes_once_each_with_its_sound_and_its_own_times()
    {
        var d = Drawer(new Vector3(0, 0, 0), HikidashiController.m_OpenDirection.z, 0.4f);
        // Set after the drawer has woken and still used, because the times are read when a request
        // starts its tween.
        d.m_OpenTime = 0.5f;
        d.m_CloseTime = 0.3f;

        d.OpenHikidashi();
        Assert.True(d.m_OnOpen);           // the state flips at the request
        d.OpenHikidashi();                 // already open: no sound, no tween
        Assert.Equal(["PlayOpenHikidashiSound"], _sounds.Heard);
        // One running tween after two requests proves that the second request was dropped and did
        // not start another slide.
        Assert.Equal(1, Tween.Manager(_host.World).Count);
        _host.RunSeconds(0.5);
        Near(new Vector3(0, 0, 0.4f), d.Transform.LocalPosition);

        d.CloseHikidashi();
        d.CloseHikidashi();
        Assert.False(d.m_OnOpen);
        Assert.Equal(2, _sounds.Heard.Count);
        _host.RunSeconds(0.3);
        Near(Vector3.Zero, d.Transform.LocalPosition);
    }

    [Fact]
    public void Open_and_close_in_quick_succession_end_closed_with_both_tweens_run()
    {
        var d = Drawer(Vector3.Zero, HikidashiController.m_OpenDirection.x, 1f);
        d.OpenHikidashi();
        _host.RunSeconds(0.3);
        d.CloseHikidashi();
        Assert.False(d.m_OnOpen);
        // Closing does not stop the opening tween, so both are running here, and the drawer must
        // still come to rest at its closed position.
        Assert.Equal(2, Tween.Manager(_host.World).Count);
        _host.RunSeconds(1);
        Near(Vector3.Zero, d.Transform.LocalPosition);
    }

    /// <summary>
    /// Open needs both: the drawer follows its event and the event is set.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]   // a drawer that follows no event is always closed after a rebuild
    public void The_rebuild_poses_a_drawer_from_its_event_and_remembers_it(bool follows, bool eventSet, bool open)
    {
        var d = Drawer(new Vector3(1, 2, 3), HikidashiController.m_OpenDirection.y, 0.5f, eventNo: 4);
        d.m_OnOpenEvent = follows;
        ApplicationController.eventInfo[4] = eventSet;
        d.OpenStateHikidashi();
        // Makes the remembered state wrong before the rebuild, so the rebuild has to write it and
        // can't pass by leaving it as it was.
        d.m_OnOpen = !open;

        d.SetInitProc();
        // The second call shows that repeating the rebuild changes nothing.
        d.SetInitProc();

        Assert.Equal(open, d.m_OnOpen);
        Near(open ? d.m_OpenPos : d.m_PosBK, d.Transform.LocalPosition);
        Assert.Empty(_sounds.Heard);
    }

    /// <summary>
    /// Event number 100 lies past the end of the flag table. The rebuild logs an error, marks the
    /// drawer closed and leaves it where it stands, so state and pose differ afterwards.
    /// </summary>
    [Fact]
    public void An_event_outside_the_table_leaves_the_pose_as_it_is_and_the_state_closed()
    {
        var d = Drawer(new Vector3(1, 2, 3), HikidashiController.m_OpenDirection.y, 0.5f, eventNo: 100);
        d.OpenHikidashi();
        _host.RunSeconds(1);

        d.SetInitProc();

        Assert.False(d.m_OnOpen);
        Near(d.m_OpenPos, d.Transform.LocalPosition);
        Assert.Contains(_host.LogRecorder.Lines, l => l.StartsWith("error") && l.Contains("event 100"));
    }

    [Fact]
    public void The_rebuild_stops_a_drawer_still_moving_so_the_pose_it_takes_stays()
    {
        var d = Drawer(Vector3.Zero, HikidashiController.m_OpenDirection.x, 1f);
        d.OpenHikidashi();
        _host.RunSeconds(0.2);
        // The slide towards x 1 is only 0.2 s old here. If the rebuild left its tween running, the
        // next second would carry the drawer away from the rest pose.
        d.SetInitProc();             // event 4 unset: closed
        _host.RunSeconds(1);
        Near(Vector3.Zero, d.Transform.LocalPosition);
    }

    /// <summary>
    /// Hint poses move an opener without changing m_OnOpen, and that is what lets the restore call
    /// find its way back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hint_pose_is_undone_at_close_and_the_remembered_state_is_kept(bool open)
    {
        var d = Drawer(new Vector3(1, 2, 3), HikidashiController.m_OpenDirection.z, 0.5f);
        var (door, leaf1, _) = Door(twoLeaves: false);
        ApplicationController.eventInfo[4] = open;
        ApplicationController.eventInfo[9] = open;
        d.SetInitProc();
        door.SetInitProc();

        // The drawer's last hint is closed and the door's last hint is open, so in either case one
        // of the two stands in the wrong pose before the restore.
        d.OpenStateHikidashi();
        d.CloseStateHikidashi();
        door.CloseStateHiraki();
        door.OpenStateHiraki();
        Assert.Equal(open, d.m_OnOpen);
        Assert.Equal(open, door.m_OnOpen);

        d.RestoreStateHikidashi();
        d.RestoreStateHikidashi();
        door.RestoreStateHiraki();
        Near(open ? d.m_OpenPos : d.m_PosBK, d.Transform.LocalPosition);
        NearRot(open ? door.m_OpenAngle1 : Vector3.Zero, leaf1.Transform.LocalRotation);
        Assert.Equal(open, d.m_OnOpen);
        Assert.Equal(open, door.m_OnOpen);
    }

    /// <summary>
    /// The door has a single time for both directions, so closing takes the same 0.5 s as opening.
    /// </summary>
    [Fact]
    public void A_one_leaf_door_turns_leaf_1_only_and_closes_in_its_open_time()
    {
        var (door, leaf1, leaf2) = Door(twoLeaves: false);
        var leaf2Start = leaf2.Transform.LocalRotation;

        door.OpenHiraki();
        _host.RunSeconds(0.5);
        NearRot(new Vector3(0, -90, 0), leaf1.Transform.Rotation);
        door.CloseHiraki();
        _host.RunSeconds(0.5);
        NearRot(Vector3.Zero, leaf1.Transform.Rotation);
        door.OpenStateHiraki();
        door.SetInitProc();

        Assert.Equal(leaf2Start, leaf2.Transform.LocalRotation);
        // With one leaf the door does not record leaf 2's rest rotation: the field stays zero
        // although the leaf stands at 30 degrees.
        Assert.Equal(Vector3.Zero, door.m_HirakiRotationBK2);
        // One sound for opening and one for closing. The pose call and the rebuild add none.
        Assert.Equal(["PlayOpenHirakidoSound", "PlayOpenHirakidoSound"], _sounds.Heard);
    }

    [Fact]
    public void A_two_leaf_door_turns_both_together_and_uses_its_own_sound_both_ways()
    {
        var (door, leaf1, leaf2) = Door(twoLeaves: true, d =>
        {
            d.m_OnSound = true;
            d.m_SoundName = "PlayOpenDoorSound";
        });
        Assert.Equal(30f, door.m_HirakiRotationBK2.Y, 3);

        door.OpenHiraki();
        // Ignored because the door already counts as open, as the two sounds at the end confirm.
        door.OpenHiraki();
        _host.RunSeconds(0.5);
        NearRot(door.m_OpenAngle1, leaf1.Transform.Rotation);
        NearRot(door.m_OpenAngle2, leaf2.Transform.Rotation);
        door.CloseHiraki();
        _host.RunSeconds(0.5);
        NearRot(Vector3.Zero, leaf1.Transform.Rotation);
        NearRot(new Vector3(0, 30, 0), leaf2.Transform.Rotation);
        // The configured sound replaces the standard one for opening and for closing.
        Assert.Equal(["PlayOpenDoorSound", "PlayOpenDoorSound"], _sounds.Heard);
    }

    [Fact]
    public void A_sliding_door_sends_its_message_once_per_opening_when_panel_1_arrives()
    {
        var (door, p1, p2, counter) = SlidingDoor();

        door.OpenShoji();
        door.OpenShoji();
        // The opening takes 0.5 s, so at 0.4 s the message must still be missing, and one frame
        // later it has arrived.
        _host.RunSeconds(0.4);
        Assert.Equal(0, counter.Count);
        _host.RunSeconds(0.1);
        Assert.Equal(1, counter.Count);
        Near(new Vector3(-1, 0, 0), p1.Transform.LocalPosition);
        Near(new Vector3(2, 0, 0), p2.Transform.LocalPosition);

        door.CloseHikidashi();           // the sliding door's close bears the drawer's name
        _host.RunSeconds(0.3);
        Near(Vector3.Zero, p1.Transform.LocalPosition);
        Near(new Vector3(1, 0, 0), p2.Transform.LocalPosition);
        // With the event set the rebuild poses the door open, the hint closes it and the restore
        // opens it again. None of these may send the message, so the count stays at 1.
        ApplicationController.eventInfo[12] = true;
        door.SetInitProc();
        door.CloseStateShoji();
        door.RestoreStateShoji();
        _host.RunSeconds(1);

        Assert.Equal(1, counter.Count);
        Assert.True(door.m_OnOpen);
        Near(new Vector3(-1, 0, 0), p1.Transform.LocalPosition);
        Assert.Equal(["PlayOpenShojiSound", "PlayOpenShojiSound"], _sounds.Heard);
    }

    /// <summary>
    /// The listener exists but has another tag. A tag without a matching object is accepted
    /// silently, with no message sent and no error logged.
    /// </summary>
    [Fact]
    public void A_sliding_door_whose_message_tag_names_no_object_sends_nothing()
    {
        var (door, _, _, counter) = SlidingDoor();
        door.m_OpenSendMessageTag = "Nobody";
        door.OpenShoji();
        _host.RunSeconds(1);
        Assert.Equal(0, counter.Count);
        Assert.DoesNotContain(_host.LogRecorder.Lines, l => l.StartsWith("error"));
    }

    /// <summary>
    /// Places the rotator at (1, 0, 0) and its pivot at the given point, so the turn moves it along
    /// a circle as well as rotating it. The returned list starts empty, and the tests' callbacks
    /// write into it.
    /// </summary>
    private (KaitenController Rotator, List<string> Calls) Rotator(float angle, float speed, Vector3 pivot)
    {
        var pivotParent = new GameObject(_host.World, "grid_root");
        var grid = new GameObject(_host.World, "grid", pivotParent.Transform);
        grid.Transform.LocalPosition = pivot;
        var go = new GameObject(_host.World, "rotator");
        go.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The pivot, axis, angle and speed are all in place before the rotator wakes.
        using (_host.World.SuspendAwake())
        {
            var k = go.AddComponent<KaitenController>();
            k.m_KaitenGridObj = grid;
            k.Type = KaitenController.m_OpenDirection.up;
            k.m_KaitenKakudo = angle;
            k.m_Sokudo = speed;
        }
        return (go.GetComponent<KaitenController>()!, new List<string>());
    }

    /// <summary>
    /// At speed 2 the 90 degrees take 0.5 s. That is 5 frames of 0.1 s, 30 frames of a sixtieth, or
    /// 8 frames of 0.07 s. The last case runs to 0.56 s, so the final step must be cut short for
    /// the angle to come out exact.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    public void A_turn_at_speed_2_ends_within_half_a_second_and_turns_exactly_its_angle(float frame)
    {
        _host.FrameTime = frame;
        var (k, calls) = Rotator(90, 2, Vector3.Zero);
        k.Kaiten(() => calls.Add("done"));
        Assert.True(k.m_OnTurn);

        var frames = 0;
        // The limit of 100 frames keeps a turn that never ends from hanging the test.
        while (k.m_OnTurn && frames < 100) { _host.RunFrame(); frames++; }

        // The small subtraction keeps float rounding in the quotient from adding a frame when the
        // division should come out whole.
        Assert.Equal((int)Math.Ceiling(0.5 / frame - 1e-4), frames);
        Assert.Equal(["done"], calls);
        // About the world up axis through the pivot at the origin: (1, 0, 0) turned 90 degrees.
        Near(Vector3.Transform(new Vector3(1, 0, 0), Quat.Euler(0, 90, 0)), k.Transform.Position);
        NearRot(new Vector3(0, 90, 0), k.Transform.Rotation);
        Assert.Equal(["PlayButtonTapSound"], _sounds.Heard);
    }

    /// <summary>
    /// There is nothing to count up to here, so the whole angle, even -90, is applied in one step,
    /// and the callback still comes.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-90f)]
    public void A_zero_or_negative_angle_completes_in_the_first_frame(float angle)
    {
        var (k, calls) = Rotator(angle, 1, new Vector3(2, 0, 0));
        k.Kaiten(() => calls.Add("done"));
        _host.RunFrame();
        Assert.False(k.m_OnTurn);
        Assert.Equal(["done"], calls);
        NearRot(new Vector3(0, angle, 0), k.Transform.Rotation);
        // The rotator starts one unit to the left of the pivot at x 2, so its offset (-1, 0, 0) is
        // turned and added to the pivot again.
        Near(new Vector3(2, 0, 0) + Vector3.Transform(new Vector3(-1, 0, 0), Quat.Euler(0, angle, 0)), k.Transform.Position);
    }

    [Fact]
    public void The_rotator_stops_without_calling_back_and_the_rebuild_puts_it_back()
    {
        var (k, calls) = Rotator(90, 1, Vector3.Zero);
        k.Kaiten(() => calls.Add("first"));
        _host.RunSeconds(0.3);
        // InitProc stops the turn where it is, while SetInitProc below also returns the rotator to
        // its first pose. Neither one calls back.
        k.InitProc();
        var held = k.Transform.Position;
        _host.RunSeconds(1);
        Near(held, k.Transform.Position);

        k.Kaiten(() => calls.Add("second"));
        _host.RunSeconds(0.3);
        k.SetInitProc();
        _host.RunSeconds(1);

        Assert.Empty(calls);
        // The second turn began from the place where the first was stopped, yet the rebuild
        // returns to the start pose and not to that place.
        Near(new Vector3(1, 0, 0), k.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, k.Transform.LocalRotation);
        // A turn without a callback ends without calling anything.
        k.Kaiten(null);
        _host.RunSeconds(1.2);
        Assert.False(k.m_OnTurn);
    }

    /// <summary>
    /// At 90 degrees a second the first turn has covered 45 degrees after 0.5 s. The second adds
    /// its full 90 from there, which makes 135, and the first callback is lost.
    /// </summary>
    [Fact]
    public void A_second_turn_request_during_a_turn_restarts_the_count_and_replaces_the_callback()
    {
        var (k, calls) = Rotator(90, 1, Vector3.Zero);
        k.Kaiten(() => calls.Add("first"));
        _host.RunSeconds(0.5);
        k.Kaiten(() => calls.Add("second"));
        _host.RunSeconds(1.5);
        Assert.Equal(["second"], calls);
        NearRot(new Vector3(0, 135, 0), k.Transform.Rotation);
    }
}
