/*
 * Exercises the tween engine by advancing a headless host one frame at a time and checking what
 * the tweens wrote. A test that plays tweens creates its host first, builds tweens on captured
 * floats or on transforms, runs a counted number of frames, then compares values, callback logs
 * and the active flags. With quarter-second frames, four frames make one second, so an expected
 * value follows from the frame count, the duration and the ease. Callbacks append to a list, which
 * makes their order and number part of what is asserted.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Engine;

public class TweenTests
{
    // Quarter-second frames keep the sampled times exact.
    private static HeadlessHost Host() => new() { FrameTime = 0.25f };

    /// <summary>
    /// The tolerance is absolute and inclusive. A NaN result fails, because a comparison with NaN
    /// is false.
    /// </summary>
    private static void Near(float expected, float actual, float eps = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the straight-line distance between the points, so errors on the three axes share
    /// one tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// No ease is set, so the default shows in the curve: two frames give t = 0.5, and 1 - (1 -
    /// 0.5)^2 = 0.75.
    /// </summary>
    [Fact]
    public void A_tween_without_an_ease_is_out_quadratic_and_runs_in_game_time()
    {
        using var host = Host();
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        host.RunFrames(2);
        Near(0.75f, v);

        // Four frames at time scale 0 would be more than enough to finish the tween if it ran on
        // unscaled time. The value must hold at 0.75, then need just the two remaining frames.
        host.World.TimeScale = 0;
        host.RunFrames(4);
        Near(0.75f, v);
        host.World.TimeScale = 1;
        host.RunFrames(2);
        Near(1f, v);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// Creates its tween from inside Update, the point in the frame where it matters whether the
    /// new tween is advanced at once or only from the next frame.
    /// </summary>
    private sealed class Starter : Component
    {
        public float Value;
        public bool Go;
        protected internal override void Update()
        {
            if (!Go) return;
            // Cleared before the tween is made, so one request starts one tween; left set, each
            // later Update would start another on the same field.
            Go = false;
            Tween.To(() => Value, x => Value = x, 1f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_created_during_a_frame_first_moves_on_the_next_frame()
    {
        using var host = Host();
        var starter = new GameObject("s").AddComponent<Starter>();
        host.RunFrame();
        starter.Go = true;
        host.RunFrame();
        // Exact zero: the frame that created the tween must not advance it. One frame later, a
        // quarter of the linear second gives 0.25.
        Assert.Equal(0f, starter.Value);
        host.RunFrame();
        Near(0.25f, starter.Value);
    }

    /// <summary>
    /// One pass lasts 0.5 s, so two loops end after four frames. The part's own OnComplete and the
    /// callback fire once per pass, while the sequence's OnComplete fires once after the last.
    /// </summary>
    [Fact]
    public void A_looping_sequence_runs_its_parts_and_callbacks_again_each_loop()
    {
        using var host = Host();
        var log = new List<string>();
        var go = new GameObject("x").Transform;
        Tween.Sequence()
            .Append(go.DoLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("callback"))
            .SetLoops(2)
            .OnComplete(() => log.Add("done"));
        // 0.75 s is 0.25 s into the second pass, halfway along the move again. The next three
        // frames run beyond the end to show that nothing fires a second time.
        host.RunFrames(3);
        Near(new Vector3(0.5f, 0, 0), go.LocalPosition);
        host.RunFrames(3);
        Assert.Equal(new[] { "move", "callback", "move", "callback", "done" }, log);

        // Played back and forth, the way back moves the parts backwards.
        var back = new GameObject("y").Transform;
        // After three frames the way back is also at 0.5, the same as a restarted loop would show.
        // The fourth frame tells them apart: a yoyo ends on 0, a restart would end on 1.
        Tween.Sequence().Append(back.DoLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(3);
        Near(new Vector3(0.5f, 0, 0), back.LocalPosition);
        host.RunFrame();
        Assert.Equal(Vector3.Zero, back.LocalPosition);
    }

    /// <summary>
    /// Expected values at t = 0.5, written from the formulas: OutQuint is 1 - 0.5^5 = 0.96875 and
    /// InExpo is 2^(10 * 0.5 - 10) = 0.03125. OutBounce at 0.5 falls in its second arc, between
    /// 1/2.75 and 2/2.75, which gives about 0.7656.
    /// </summary>
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f }, { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InQuart, 0.0625f }, { Ease.OutQuint, 0.96875f },
        { Ease.InSine, 1f - MathF.Cos(MathF.PI / 4f) }, { Ease.OutSine, MathF.Sin(MathF.PI / 4f) }, { Ease.InOutSine, 0.5f },
        { Ease.InExpo, 0.03125f }, { Ease.OutExpo, 0.96875f }, { Ease.InOutCirc, 0.5f },
        { Ease.InCirc, 1f - MathF.Sqrt(0.75f) }, { Ease.OutCirc, MathF.Sqrt(0.75f) },
        // The Back curves dip below 0 by the overshoot 1.70158: 2.70158 t^3 - 1.70158 t^2.
        { Ease.InBack, 2.70158f * 0.125f - 1.70158f * 0.25f }, { Ease.OutBack, 1f - (2.70158f * 0.125f - 1.70158f * 0.25f) },
        { Ease.OutBounce, 7.5625f * (0.5f - 1.5f / 2.75f) * (0.5f - 1.5f / 2.75f) + 0.75f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Ease_curves_at_their_midpoint(Ease ease, float expected) => Near(expected, Easing.Evaluate(ease, 0.5f));

    /// <summary>
    /// Walks the enum itself, so a newly added ease is checked without editing the test. The ends
    /// need care in the exponential curves: plain 2^(10t - 10) is about 0.00098 at t = 0, outside
    /// the 1e-4 tolerance.
    /// </summary>
    [Fact]
    public void Every_ease_curve_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Near(0f, Easing.Evaluate(ease, 0f));
            Near(1f, Easing.Evaluate(ease, 1f));
        }
    }

    /// <summary>
    /// Timeline: a runs from 0 to 1 s, b joins it from 0 to 0.5 s, c follows after its delay. The
    /// duration of 2.5 s is 1 for a, 0.5 for the gap and 1 for c.
    /// </summary>
    [Fact]
    public void Sequence_plays_appended_parts_in_turn_joined_ones_together_and_completes_in_time_order()
    {
        using var host = Host();
        var log = new List<string>();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        var seq = Tween.Sequence()
            .Append(a.DoLocalMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear)
                .OnStart(() => log.Add("a start")).OnComplete(() => log.Add("a done")))
            .Join(b.DoLocalMove(new Vector3(0, 2, 0), 0.5f).SetEase(Ease.Linear)
                .OnStart(() => log.Add("b start")).OnComplete(() => log.Add("b done")))
            // Its delay becomes a gap: it runs from 1.5 s to 2.5 s.
            .Append(c.DoLocalMove(new Vector3(0, 0, 1), 1f).SetDelay(0.5f).SetEase(Ease.Linear)
                .OnStart(() => log.Add("c start")).OnComplete(() => log.Add("c done")))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("sequence done"));
        Assert.Equal(2.5f, seq.Duration);

        // At 0.25 s a has covered a quarter of 4 and b half of 2, so both stand at 1. Their starts
        // share time 0 and are logged in the order the parts were added.
        host.RunFrame();
        Near(new Vector3(1, 0, 0), a.LocalPosition);
        Near(new Vector3(0, 1, 0), b.LocalPosition);
        Assert.Equal(new[] { "a start", "b start" }, log);

        host.RunFrames(4); // 1.25 s: a done, c still waiting in its gap
        Assert.Equal(new[] { "a start", "b start", "b done", "a done" }, log);
        Assert.Equal(Vector3.Zero, c.LocalPosition);
        host.RunFrame(); // 1.5 s
        // OnStart belongs to the end of the delay, not to the moment the gap begins, so it is
        // first logged at 1.5 s.
        Assert.Equal("c start", log[^1]);
        host.RunFrames(4);
        Near(new Vector3(0, 0, 1), c.LocalPosition);
        // Skips the four entries of a and b. The last three all fall at 2.5 s, where the part
        // completes before the appended callback, and the sequence completes last.
        Assert.Equal(new[] { "c start", "c done", "callback", "sequence done" }, log.Skip(4));
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// A single 5 s step swallows the whole 2 s timeline. Callbacks must still come by time, not by
    /// order of adding: 0.3, 0.6, 1, 1, 2. At the shared time of 1 s the earlier part's completion
    /// precedes the next part's start.
    /// </summary>
    [Fact]
    public void One_long_frame_still_runs_every_callback_of_a_sequence_in_time_order()
    {
        using var host = Host();
        var log = new List<string>();
        var go = new GameObject("x").Transform;
        Tween.Sequence()
            .Append(go.DoLocalMove(Vector3.One, 1f).OnComplete(() => log.Add("long done")))
            .Join(go.DoScale(2f, 0.3f).OnComplete(() => log.Add("short done")))
            .InsertCallback(0.6f, () => log.Add("at 0.6"))
            .Append(go.DoLocalMove(Vector3.Zero, 1f).OnStart(() => log.Add("back start")))
            .OnComplete(() => log.Add("sequence done"));
        host.FrameTime = 5f;
        host.RunFrame();
        Assert.Equal(new[] { "short done", "at 0.6", "long done", "back start", "sequence done" }, log);
        // The second move has to be played after the first within the same frame; otherwise the
        // object would be left at one.
        Near(Vector3.Zero, go.LocalPosition);
    }

    /// <summary>
    /// The first tween completes in the second frame and its callback adds another while tweens are
    /// being advanced. The new one runs from 1 to 3 over 0.5 s, and three frames leave one to
    /// spare.
    /// </summary>
    [Fact]
    public void A_tween_started_in_another_tweens_callback_runs()
    {
        using var host = Host();
        float v = 0;
        var secondDone = false;
        Tween.To(() => v, x => v = x, 1f, 0.5f)
            .OnComplete(() => Tween.To(() => v, x => v = x, 3f, 0.5f).OnComplete(() => secondDone = true));
        host.RunFrames(2);
        Near(1f, v);
        host.RunFrames(3);
        Assert.True(secondDone);
        Near(3f, v);
    }

    /// <summary>
    /// Uses the host's default frame time instead of quarter seconds, since a 0.2 s punch would
    /// otherwise be over within one frame and its peak never sampled.
    /// </summary>
    [Fact]
    public void Punch_scale_swings_around_the_start_and_ends_exactly_on_it()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("button").Transform;
        t.LocalScale = new Vector3(2, 2, 2);
        var completions = 0;
        // The buttons' punch: one vibration, no elasticity.
        var punch = t.DoPunchScale(new Vector3(0.5f, 0.5f, 0.5f), 0.2f, 1, 0f).OnComplete(() => completions++);
        float max = 0, min = float.MaxValue;
        while (punch.IsActive)
        {
            host.RunFrame();
            max = MathF.Max(max, t.LocalScale.X);
            min = MathF.Min(min, t.LocalScale.X);
        }
        // The peak is 2 + 0.5 = 2.5, and the lower bound leaves room for frames that fall just
        // beside it. The minimum is compared exactly: without elasticity the scale may not go
        // below 2 at all.
        Assert.InRange(max, 2.45f, 2.5f);
        Assert.Equal(2f, min);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.Equal(1, completions);

        // A springy punch also swings below the start, and still ends on it.
        punch = t.DoPunchScale(0.5f, 1f, 10, 1f);
        min = float.MaxValue;
        while (punch.IsActive)
        {
            host.RunFrame();
            min = MathF.Min(min, t.LocalScale.X);
        }
        // More than 0.2 below the resting scale of 2, so the swing is clearly distinct from
        // rounding error.
        Assert.True(min < 1.8f, $"min {min}");
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
    }

    /// <summary>
    /// On a loop boundary Restart already shows the new pass, hence 0 in the fourth frame, while
    /// only the very last frame shows 1. Yoyo shows 1 there and turns back; with three passes it
    /// ends going forward, on 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f })]
    public void Loops_restart_or_play_back_and_forth_and_complete_once(LoopType type, float[] expected)
    {
        using var host = Host();
        float v = 0;
        var completions = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => completions++);
        var seen = new List<float>();
        // Three one-second loops take 12 frames. The two extra ones must repeat the final value
        // and not raise the completion count.
        for (int i = 0; i < 14; i++)
        {
            host.RunFrame();
            seen.Add(v);
        }
        Assert.Equal(expected.Concat(new[] { expected[^1], expected[^1] }), seen.Select(x => MathF.Round(x, 4)));
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Endless_loops_never_complete_and_a_delay_comes_once_before_them()
    {
        using var host = Host();
        var t = new GameObject("fish").Transform;
        var done = false;
        var tween = t.DoLocalMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(-1).OnComplete(() => done = true);
        host.RunFrames(2);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        host.RunFrame();
        Near(new Vector3(0.25f, 0, 0), t.LocalPosition);
        // One hundred whole loops lead back to the same position. Were the delay repeated in each
        // loop, the cycle would be 1.5 s and this moment would fall in a wait, at 0.
        host.RunSeconds(100);
        Near(new Vector3(0.25f, 0, 0), t.LocalPosition);
        Assert.True(tween.IsPlaying);
        Assert.False(done);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        using var host = Host();
        var log = new List<string>();
        var go = new GameObject("lid").Transform;
        var plain = go.DoLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("plain done"));
        host.RunFrame();
        plain.Kill();
        // Two more seconds, longer than the move had left, prove that the killed tween neither
        // moves on from 2.5 nor completes late.
        host.RunFrames(8);
        Near(new Vector3(2.5f, 0, 0), go.LocalPosition);
        Assert.False(plain.IsActive);
        Assert.Empty(log);

        var seq = Tween.Sequence()
            .Append(go.DoLocalMove(new Vector3(0, 5, 0), 1f).OnComplete(() => log.Add("move done")))
            .AppendCallback(() => log.Add("callback"))
            .Append(go.DoScale(3f, 1f).OnComplete(() => log.Add("scale done")))
            .OnComplete(() => log.Add("sequence done"));
        host.RunFrame();
        // Only 0.25 s has played, so completing must run the rest of the timeline: final values
        // are applied and the callbacks fire in their order.
        seq.Kill(complete: true);
        // Killing an inactive sequence has no effect; a second completion would show as duplicate
        // log entries.
        seq.Kill(complete: true);
        Near(new Vector3(0, 5, 0), go.LocalPosition);
        Near(new Vector3(3, 3, 3), go.LocalScale);
        Assert.Equal(new[] { "move done", "callback", "scale done", "sequence done" }, log);

        // Kill by target reaches every tween of the object and only those.
        var other = new GameObject("other").Transform;
        var mine = go.DoLocalMove(Vector3.Zero, 1f);
        var theirs = other.DoLocalMove(Vector3.One, 1f);
        // The tween was made from the Transform but is found through its GameObject. The count is
        // 1 because the move and the sequence killed earlier on this object no longer count.
        Assert.Equal(1, Tween.KillAll(go.GameObject));
        Assert.False(mine.IsActive);
        Assert.True(theirs.IsActive);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_without_completing()
    {
        using var host = Host();
        var log = new List<string>();
        var screen = new GameObject("screen");
        var move = screen.Transform.DoLocalMove(Vector3.One, 1f).OnComplete(() => log.Add("move done"));
        float v = 0;
        // A tween over a getter and setter names no object, so SetTarget is what ties its life to
        // the screen.
        var value = Tween.To(() => v, x => v = x, 1f, 1f).SetTarget(screen).OnComplete(() => log.Add("value done"));
        host.RunFrame();
        Component.Destroy(screen);
        host.RunSeconds(2);
        Assert.Empty(log);
        Assert.False(move.IsActive);
        Assert.False(value.IsActive);

        // Inside a sequence only the part of the destroyed object stops; the rest plays on.
        var keep = new GameObject("keep").Transform;
        var gone = new GameObject("gone");
        var seq = Tween.Sequence()
            .Append(keep.DoLocalMove(Vector3.One, 1f).OnComplete(() => log.Add("keep done")))
            .Join(gone.Transform.DoLocalMove(Vector3.One, 1f).OnComplete(() => log.Add("gone done")))
            .OnComplete(() => log.Add("sequence done"));
        host.RunFrame();
        // Destroyed in mid-sequence, at 0.25 s. The part's completion is then skipped, but the
        // sequence still reaches its end and reports it.
        host.World.DestroyImmediate(gone);
        host.RunSeconds(2);
        Assert.Equal(new[] { "keep done", "sequence done" }, log);
        Assert.Equal(Vector3.One, keep.LocalPosition);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// From 0 to 350 degrees the short way is 10 degrees backwards, so halfway is -5, read as 355.
    /// The full way passes 175. Both end on the same angle, so only the halfway sample separates
    /// the modes.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 355f, 350f)]
    [InlineData(RotateMode.FullWay, 175f, 350f)]
    public void Rotation_goes_the_shortest_way_or_the_full_way(RotateMode mode, float halfway, float end)
    {
        using var host = Host();
        var t = new GameObject("door").Transform;
        t.DoRotate(new Vector3(0, 350, 0), 1f, mode).SetEase(Ease.Linear);
        host.RunFrames(2);
        Near(halfway, t.EulerAngles.Y, 1e-2f);
        host.RunFrames(2);
        Near(end, t.EulerAngles.Y, 1e-2f);
    }

    /// <summary>
    /// A turn of 360 degrees has the same start and end orientation, so interpolating between the
    /// two would not move at all. The samples on the way check that the angle itself is played.
    /// </summary>
    [Fact]
    public void Full_way_rotation_of_a_whole_turn_turns_round_in_its_own_sense_and_ends_at_the_start()
    {
        using var host = Host();
        var crank = new GameObject("crank").Transform;
        var right = crank.DoRotate(new Vector3(360, 0, 0), 1f, RotateMode.FullWay).SetEase(Ease.Linear);
        host.RunFrame();
        // A quarter turn about +x tips forward (+z) down to -y.
        Near(new Vector3(0, -1, 0), crank.Forward);
        host.RunFrame();
        // Half a turn looks the same in either direction, so the sense of rotation is checked by
        // the forward vector at the quarter turn instead.
        Near(180f, Quat.Angle(Quaternion.Identity, crank.Rotation), 1e-2f);
        host.RunFrames(2);
        Assert.False(right.IsActive);
        Near(0f, Quat.Angle(Quaternion.Identity, crank.Rotation), 1e-2f);

        crank.DoRotate(new Vector3(-360, 0, 0), 1f, RotateMode.FullWay).SetEase(Ease.Linear);
        host.RunFrame();
        Near(new Vector3(0, 1, 0), crank.Forward);
    }

    /// <summary>
    /// The child's parent is yawed by 90 degrees, so reaching the target in world space requires a
    /// different local rotation. Two frames complete each 0.5 s tween, so the default ease does not
    /// affect the result.
    /// </summary>
    [Fact]
    public void Rotations_set_the_world_rotation_or_add_about_the_objects_own_axes()
    {
        using var host = Host();
        var parent = new GameObject("parent").Transform;
        parent.Rotation = Quat.Euler(0, 90, 0);
        var child = new GameObject("switch", parent).Transform;
        child.DoRotate(new Vector3(0, 0, -60), 0.5f);
        host.RunFrames(2);
        Near(0f, Quat.Angle(Quat.Euler(0, 0, -60), child.Rotation), 1e-2f);

        var lid = new GameObject("lid").Transform;
        lid.Rotation = Quat.Euler(0, 90, 0);
        var start = lid.Rotation;
        lid.DoLocalRotate(new Vector3(100, 0, 0), 0.5f, RotateMode.LocalAxisAdd);
        host.RunFrames(2);
        // The added turn stands on the right of the product, which applies it about the lid's own
        // axes. The lid has no parent, so its starting world rotation also serves as its local
        // one.
        Near(0f, Quat.Angle(start * Quat.Euler(100, 0, 0), lid.LocalRotation), 1e-2f);
    }

    /// <summary>
    /// The path starts at the object's own local origin and is 20 units long, so 2 s means 10 units
    /// per second: 5 units after two frames, 15 after six. The room's offset of 100 shows that the
    /// points are local.
    /// </summary>
    [Fact]
    public void Path_moves_at_an_even_speed_and_looks_ahead_along_the_chosen_axis()
    {
        using var host = Host();
        var room = new GameObject("room").Transform;
        room.LocalPosition = new Vector3(100, 0, 0);
        var fish = new GameObject("fish", room).Transform;
        var z = new GameObject("z-front", room).Transform;
        var points = new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 10) };
        fish.DoLocalPath(points, 2f).SetEase(Ease.Linear).SetLookAt(0.05f, -Vector3.UnitX);
        z.DoLocalPath(points, 2f).SetEase(Ease.Linear).SetLookAt(0.05f, Vector3.UnitZ);

        host.RunFrames(2);
        Near(new Vector3(5, 0, 0), fish.LocalPosition);
        // The fish was given -X as its front, so the negated right vector must point along the
        // path; the other object uses +Z and is checked by its forward vector.
        Near(new Vector3(1, 0, 0), -fish.Right);
        Near(new Vector3(1, 0, 0), z.Forward);
        Near(Vector3.UnitY, fish.Up);

        host.RunFrames(4);
        Near(new Vector3(10, 0, 5), fish.LocalPosition);
        Near(new Vector3(0, 0, 1), -fish.Right);
        Near(new Vector3(0, 0, 1), z.Forward);

        host.RunFrames(2);
        Assert.Equal(new Vector3(10, 0, 10), fish.LocalPosition);
        // At the end no path is left to look ahead to, and the object must keep the direction of
        // the last leg.
        Near(new Vector3(0, 0, 1), z.Forward);
    }

    [Fact]
    public void A_kept_sequence_waits_paused_and_can_restart_itself_from_its_last_part()
    {
        using var host = Host();
        var mark = new GameObject("tap").Transform;
        var log = new List<string>();
        // Declared before it is built because the last part's callback captures the variable; by
        // the time that callback runs, it holds the finished sequence.
        Sequence demo = null!;
        demo = Tween.Sequence()
            .Append(mark.DoLocalMove(new Vector3(0, -2, 0), 0.5f).SetDelay(0.5f).OnComplete(() => log.Add("step 1")))
            .Append(mark.DoLocalMove(new Vector3(0, -2, 0), 0.5f).OnComplete(() =>
            {
                log.Add("step 2");
                // Puts the mark back before restarting, so the next round begins at the origin.
                // The assertion on zero after six frames also shows that the restart does not move
                // it within the same frame.
                mark.LocalPosition = Vector3.Zero;
                demo.Restart();
            }))
            .SetAutoKill(false);
        demo.Pause();
        // Two seconds exceed the 1.5 s timeline, so an empty log can only mean that the pause
        // held.
        host.RunFrames(8);
        Assert.Empty(log);

        demo.Restart();
        // One round is 0.5 s of delay plus two parts of 0.5 s, which is exactly six frames.
        host.RunFrames(6);
        Assert.Equal(new[] { "step 1", "step 2" }, log);
        Assert.Equal(Vector3.Zero, mark.LocalPosition);
        host.RunFrames(6);
        Assert.Equal(new[] { "step 1", "step 2", "step 1", "step 2" }, log);
        // The restart comes from inside the final callback, so reaching the end must not stop the
        // sequence afterwards. An explicit Kill still ends it, even with auto-kill off.
        Assert.True(demo.IsPlaying);
        demo.Kill();
        Assert.False(demo.IsActive);
    }

    [Fact]
    public void Sequences_refuse_parts_that_cannot_be_placed()
    {
        using var host = Host();
        float v = 0;
        var running = Tween.To(() => v, x => v = x, 1f, 1f);
        host.RunFrame();
        // A tween that has already played cannot be placed on a timeline, and neither can an
        // endlessly looping one, which has no end for later parts to follow.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() =>
            Tween.Sequence().Append(Tween.To(() => v, x => v = x, 1f, 1f).SetLoops(-1)));

        var part = Tween.To(() => v, x => v = x, 1f, 1f);
        var seq = Tween.Sequence().Append(part);
        // A part belongs to one sequence. Once placed, its delay is fixed too, since the sequence
        // has already taken its timing into account.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(part));
        Assert.Throws<InvalidOperationException>(() => part.SetDelay(1));
        // After its first frame the sequence is running, and from then on its timeline refuses
        // additions.
        host.RunFrame();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => v, x => v = x, 1f, -1f));
    }

    /// <summary>
    /// The part ends at 0.25 s and throws there. The callback placed at that same time must still
    /// run, and the log must hold the message once, so the failing callback is not called again in
    /// the second frame.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_timeline_goes_on()
    {
        using var host = Host();
        var done = false;
        var go = new GameObject("x").Transform;
        Tween.Sequence()
            .Append(go.DoLocalMove(Vector3.One, 0.25f).OnComplete(() => throw new InvalidOperationException("boom")))
            .AppendCallback(() => done = true);
        host.RunFrames(2);
        Assert.True(done);
        Assert.Equal(1, host.LogRecorder.Count("boom"));
    }
}
