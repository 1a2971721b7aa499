/*
 * Plays single commands of the room's ending and checks both the poses they leave and the messages
 * they send. A typical test rebuilds the room, fires a command, runs simulated seconds, and then
 * compares object transforms with S.Trace, which holds each message with its time. Start poses are
 * read after the rebuild and before the command, because they are the reference for the later
 * comparison. The coffee steam is looked up in the effect pool, and the transition tests drive the
 * room and its screen effect together.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Room;

/// <summary>The ending's steps, the last door, the coffee steam and the screen transition.</summary>
public sealed class EndingAndTransitionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// scene, and Dispose ends it.
    /// </summary>
    private readonly CommandScene S = new();

    public void Dispose() => S.Dispose();

    /// <summary>
    /// Positions read through this are struct values, so a stored LocalPosition keeps the old pose
    /// while the object moves on.
    /// </summary>
    private Transform T(string path) => S.Obj(path).Transform;

    [Fact]
    public void On_a_room_rebuilt_with_the_gates_open_only_the_floor_gates_move_and_the_screen_still_follows_at_4_3_s()
    {
        // The flag must be set before the rebuild, which poses the counter gate from it: the gate
        // is already down at Y -1 when the command comes.
        CommandScene.Set(76);
        S.Rebuild();
        var counter = T("BakeNoTokiDakeLightStatic/cafe_counter_gate").LocalPosition;
        var gateL = T("cafe_floor_gateL").LocalPosition;
        var gateR = T("cafe_floor_gateR").LocalPosition;
        Assert.Equal(-1f, counter.Y, 4);

        // With zero seconds run, the floor gates must already stand at 0.694 and -0.694. The
        // command places them there at once and slides them back later.
        S.Fire("OpenCounterGate", 0);
        Assert.Equal(gateL with { X = 0.694f }, T("cafe_floor_gateL").LocalPosition);
        Assert.Equal(gateR with { X = -0.694f }, T("cafe_floor_gateR").LocalPosition);
        S.Host.RunSeconds(2.4);           // the floor gates on their way back
        Assert.True(T("cafe_floor_gateL").LocalPosition.X is < 0.694f and > -0.694f);
        S.Host.RunSeconds(2.0);
        // After 4.4 s the counter gate has not moved from its rebuilt pose, although its sound is
        // still in the trace.
        Assert.Equal(counter, T("BakeNoTokiDakeLightStatic/cafe_counter_gate").LocalPosition);
        Assert.Equal(gateL, T("cafe_floor_gateL").LocalPosition);
        Assert.True(Quat.Angle(Quat.Euler(0, 180, 0), T("ent_tojoguti").LocalRotation) < 0.01f);
        Assert.Equal(["sound PlaySagaruCounterGateSound", "sound PlayCloseFloorGateSound", "sound PlayDetekuruSlotSound", "wall OnScreenButton 136"],
            S.Trace.Select(t => t.Line));
        // The screen call is the last trace entry, so its time is the length of the whole
        // sequence.
        Assert.Equal(4.3, S.Trace[^1].Time, 0.05);
    }

    [Fact]
    public void The_last_key_fired_again_mid_slide_starts_over_from_its_rest_pose()
    {
        S.Rebuild();
        var key = T("anime_sensuikan_lastkey");
        var rest = (key.LocalPosition, key.LocalRotation);
        // Half a second leaves the key between rest and end, so the jump back asserted below can
        // be told from a key that never moved.
        S.Fire("UseLastKey", 0.5);
        Assert.NotEqual(rest.LocalPosition, key.LocalPosition);
        S.Root.SendMessage("UseLastKey");
        Assert.Equal(rest, (key.LocalPosition, key.LocalRotation));
        S.Host.RunSeconds(2.5);
        Assert.True(Vector3.Distance(new Vector3(-6.203514f, 16.7948f, 1.003f), key.LocalPosition) < 1e-3f);
        // Neither run stops the other: both end with their sound and screen.
        Assert.Equal(2, S.Trace.Count(t => t.Line == "wall OnScreenButton 984"));
    }

    /// <summary>
    /// The rise takes 5 s: 2.5 s is its middle, at 4.9 s nothing has been sent yet, and by 5.1 s
    /// the clear has gone out. The last 3 s show that it is not sent again.
    /// </summary>
    [Fact]
    public void The_launch_rises_evenly_and_clears_the_game_once_as_the_catapult_reaches_its_top()
    {
        S.Rebuild();
        var okimono = T("iruka_okimono");
        var catapalt = T("sensuikan_catapalt");
        var (o0, c0) = (okimono.LocalPosition.Y, catapalt.LocalPosition.Y);
        S.Fire("HasshinSensuikan", 2.5);
        // Half the rise at half the time: linear, where the default ease would be three quarters up.
        Assert.Equal((o0 + 17.27f) / 2, okimono.LocalPosition.Y, 0.05);
        Assert.Equal((c0 + 7.79f) / 2, catapalt.LocalPosition.Y, 0.05);
        S.Host.RunSeconds(2.4);
        Assert.Empty(S.Trace);
        Assert.True(catapalt.LocalPosition.Y < 7.79f);
        S.Host.RunSeconds(0.2);
        Assert.Equal(["ui DispGameClear"], S.Trace.Select(t => t.Line));
        Assert.Equal(7.79f, catapalt.LocalPosition.Y, 4);
        S.Host.RunSeconds(3);
        Assert.Single(S.Trace);
    }

    /// <summary>
    /// The second rebuild matters most: it must hide donuts that a command has already shown, not
    /// just leave hidden ones alone.
    /// </summary>
    [Fact]
    public void The_donuts_show_only_on_their_own_command_and_every_rebuild_hides_them()
    {
        S.Rebuild();
        Assert.False(S.Obj("NoBakeStaticObj/RoomCafeDonuts").ActiveSelf);
        S.Fire("DispDonuts", 0);
        Assert.True(S.Obj("NoBakeStaticObj/RoomCafeDonuts").ActiveSelf);
        S.Rebuild();
        Assert.False(S.Obj("NoBakeStaticObj/RoomCafeDonuts").ActiveSelf);
    }

    /// <summary>
    /// A null open time leaves the component's own default in place, and the expected 3.0 s pins
    /// that default. The second row sets 1.5 s and expects the clear to move with it.
    /// </summary>
    [Theory]
    [InlineData(null, 3.0)]
    [InlineData(1.5f, 1.5)]
    public void The_last_door_hides_the_controls_opens_in_its_time_and_then_clears_the_game(float? openTime, double clearsAt)
    {
        var door = new GameObject(S.World, "Door").AddComponent<LastDoor>();
        door.m_OpenAngle = new Vector3(0, -100, 0);
        if (openTime is { } t) door.m_OpenTime = t;
        S.Mark();
        door.SendMessage("OpenTobira");
        // One second more than the clear needs, so that a second or late message would show up in
        // the trace comparison.
        S.Host.RunSeconds(clearsAt + 1);
        Assert.Equal(["ui UnDispMenuButton", "wall UnDispMoveButton", "item SetActiveItemSlot False", "sound PlayOpenDoorSound", "ui DispGameClear"],
            S.Trace.Select(l => l.Line));
        Assert.Equal(clearsAt, S.Trace[^1].Time, 0.03);
        Assert.True(Quat.Angle(Quat.Euler(0, -100, 0), door.Transform.Rotation) < 0.01f);
    }

    // ---- coffee steam -------------------------------------------------------------------------------------------

    private List<Transform> Steam() =>
        Pool.Get(S.World, RoomController.EffectPool).Root.Children.Where(c => c.GameObject.ActiveSelf && c.GameObject.CompareTag(RoomController.SteamEffectTag)).ToList();

    /// <summary>
    /// Each row gives a table's two steam positions with the smaller z first, which is the order
    /// the test sorts by.
    /// </summary>
    [Theory]
    [InlineData(1, -4.979f, 0.841f, -2.285f, -4.798f, 0.841f, -1.53f)]
    [InlineData(2, -5.486f, 0.841f, 1.149f, -5.354f, 0.841f, 1.887f)]
    [InlineData(3, 5.448f, 0.84f, -2.961f, 5.583f, 0.84f, -2.258f)]
    [InlineData(4, 4.872f, 0.84f, 0.819f, 4.136f, 0.84f, 0.925f)]
    [InlineData(5, 6.217f, 0.84f, 3.618f, 6.377f, 0.84f, 4.337f)]
    public void Steam_rises_twice_over_its_table_and_twice_more_when_fired_again(int table, float x1, float y1, float z1, float x2, float y2, float z2)
    {
        S.Rebuild();
        S.Fire($"DispCoffeeSteamTable{table}", 0);
        var two = Steam();
        // Sorting by z makes the comparison independent of the order in which the pool lists its
        // children.
        Assert.Equal([new Vector3(x1, y1, z1), new Vector3(x2, y2, z2)], two.Select(s => s.Position).Order(Comparer<Vector3>.Create((a, b) => a.Z.CompareTo(b.Z))));
        Assert.All(two, s => Assert.True(Quat.Angle(Quat.Euler(-90, 0, 0), s.Rotation) < 0.01f));
        // The first pair is still active when the command is repeated, so the count goes from 2 to
        // 4. The rebuild then has to clear both pairs.
        S.Root.SendMessage($"DispCoffeeSteamTable{table}");
        Assert.Equal(4, Steam().Count);
        S.Rebuild();
        Assert.Empty(Steam());
    }

    // ---- the screen transition -------------------------------------------------------------------------------------

    [Fact]
    public void A_transition_comes_down_to_full_and_stays_on_then_draws_back_to_half_and_goes_off()
    {
        S.Rebuild();
        var started = 0;
        var ended = 0;
        S.Mark();
        // The cutoff runs from 0 to 2.5 in 2.5 s. Halfway, an ease-out gives 1 - 0.5 * 0.5 = 0.75
        // of the way, which is 1.875.
        S.Room.StartTransition(() => started++);
        Assert.True(S.Transition.Transitioning);
        Assert.Equal(0f, S.Transition.Cutoff);
        S.Host.RunSeconds(1.25);
        // The default ease: three quarters of the way at half the time.
        Assert.Equal(2.5f * 0.75f, S.Transition.Cutoff, 1);
        S.Host.RunSeconds(1.3);
        // The effect stays switched on after the callback, so the screen remains covered until
        // EndTransition is called.
        Assert.Equal((1, 2.5f, true), (started, S.Transition.Cutoff, S.Transition.Transitioning));
        Assert.Equal(["sound " + RoomController.TransitionSound], S.Trace.Select(t => t.Line));
        Assert.Equal(1.0, S.Trace[0].Time, 0.03);

        S.Room.EndTransition(() => ended++);
        Assert.Equal(2.5f, S.Transition.Cutoff);
        // Drawing back from 2.5 to 1.25 takes 2 s: at 1.9 s the effect is on and the callback is
        // still due, at 2.1 s both are settled.
        S.Host.RunSeconds(1.9);
        Assert.True(S.Transition.Transitioning && ended == 0);
        S.Host.RunSeconds(0.2);
        Assert.Equal((1, 1.25f, false), (ended, S.Transition.Cutoff, S.Transition.Transitioning));
    }

    [Fact]
    public void An_end_without_a_start_still_jumps_to_full_draws_back_to_half_and_switches_the_effect_off()
    {
        S.Rebuild();
        // Puts the effect at an odd cutoff of 0.3 without a start, so the jump to 2.5 can't be a
        // value left over from one.
        S.Transition.SetTransitioning(true);
        S.Transition.SetCutoff(0.3f);
        S.Mark();
        S.Root.SendMessage("EndTransitionNoCallback");
        Assert.Equal(2.5f, S.Transition.Cutoff);
        S.Host.RunSeconds(2.1);
        Assert.Equal((1.25f, false), (S.Transition.Cutoff, S.Transition.Transitioning));
        // The room keeps its own copy of the cutoff, which has to end at the same value as the
        // effect's.
        Assert.Equal(1.25f, S.Room._cutoff);
        Assert.Empty(S.Trace);
    }

    [Fact]
    public void A_rebuild_of_the_room_stops_a_transition_on_its_way()
    {
        S.Rebuild();
        var called = false;
        S.Room.StartTransition(() => called = true);
        // Half a second is before the transition's sound at 1.0 s, so a stopped transition leaves
        // neither the sound nor the callback behind.
        S.Host.RunSeconds(0.5);
        S.Rebuild();
        S.Host.RunSeconds(3);
        Assert.False(called);
        Assert.Empty(S.Trace);
    }
}
