/*
 * Drives FramePacer with a FakeWindow whose clock moves only when the pacer sleeps, waits or
 * draws, so minutes of play pass at once and come out the same each time. A test schedules events
 * with At, runs the loop to a given time with RunUntil, and compares the counts of steps, draws
 * and presents before and after. FakeWindow.World has to be the world given to the pacer, because
 * step times are read from it. Whether a picture has changed is answered by a real FrameContents,
 * so that logic is under test as well.
 */
using System.Collections;
using System.Numerics;
using Lanternfish.Desktop;
using Lanternfish.Desktop.Rendering;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Tests.Startup;

namespace Lanternfish.Tests.Desktop;

/// <summary>A window on a clock of its own: sleeps and waits take no real time, events come when scheduled.</summary>
internal sealed class FakeWindow : IFramePlatform
{
    private readonly FrameContents _contents = new();
    private readonly List<(double At, Action Do)> _events = new();

    public double Now { get; set; }
    public int Draws, Presents;
    public bool Exposed;
    /// <summary>Real seconds a drawing takes (a hitch, when large).</summary>
    public double DrawCost;
    public readonly List<double> Steps = new();
    public World? World;
    /// <summary>Real time at the last step.</summary>
    public double SteppedAt;
    /// <summary>
    /// Set by RunUntil; it keeps an endless wait from pushing the clock to infinity.
    /// </summary>
    private double _horizon = double.PositiveInfinity;

    public void At(double t, Action a) => _events.Add((t, a));

    public void PollEvents()
    {
        // The due events are copied first, since the loop removes from the list and an action may
        // add to it. An event added by an action waits for the next poll. The small tolerance
        // absorbs rounding in the summed clock.
        foreach (var e in _events.Where(e => e.At <= Now + 1e-9).ToList())
        {
            _events.Remove(e);
            e.Do();
        }
    }

    public void ReadInput() { }

    public void WaitForEvents(double seconds)
    {
        var next = _events.Count > 0 ? _events.Min(e => e.At) : double.PositiveInfinity;
        // An overdue event ends the wait at once, because Max keeps its time from lying before
        // Now. At 2 with an event at 7.25, a long wait ends at 7.25.
        var until = Math.Min(Now + seconds, Math.Max(Now, next));
        // Nothing will ever come: time runs to the end of the stretch being run.
        Now = Math.Min(until, Math.Max(Now, _horizon));
    }

    /// <summary>
    /// Unlike a wait, a sleep is not cut short by events or by the horizon, so the clock can run a
    /// little past the time asked of RunUntil.
    /// </summary>
    public void Sleep(double seconds) => Now += seconds;
    public void BeforeStep() { }
    public void AfterStep()
    {
        // Records game time, while SteppedAt holds the window's clock; comparing the two shows
        // whether the game keeps up.
        Steps.Add(World?.Time ?? 0);
        SteppedAt = Now;
    }
    public long Fingerprint(World world) => _contents.Fingerprint(world, 1f);

    public readonly List<double> DrawnAt = new();

    public void Draw(World world)
    {
        Draws++;
        DrawnAt.Add(world.Time);
        // The cost is added after the draw is noted, so a slow drawing shows up as time lost
        // before the next step.
        Now += DrawCost;
    }

    public void Present() => Presents++;

    public bool TakeExposed()
    {
        // Reading clears the flag, so one exposure is reported once.
        var e = Exposed;
        Exposed = false;
        return e;
    }

    public FrameDue NextFrame(World world) => _contents.NextSettle(world);
    public double Waive(Component c) => _contents.Waive(c);

    public void RunUntil(FramePacer pacer, double t)
    {
        // The loop ends only if the pacer keeps moving the clock by sleeping, waiting or drawing.
        _horizon = t;
        while (Now < t) pacer.RunOnce();
    }
}

public class FramePacerTests
{
    private sealed class Repeater : Component
    {
        public readonly List<double> At = new();
        protected internal override void Start() => StartCoroutine(Body());

        private IEnumerator Body()
        {
            while (true)
            {
                yield return new WaitForSeconds(5);
                At.Add(World.Time);
            }
        }
    }

    /// <summary>A camera looking at a cube, the way the room is seen.</summary>
    private static (HeadlessHost Host, GameObject Cube) Stage()
    {
        // The cube stands five units straight ahead of the camera, so its movement is in view. The
        // caller has to dispose the host.
        var h = new HeadlessHost();
        var cam = new GameObject(h.World, "Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1, -5);
        var cube = new GameObject(h.World, "Cube");
        cube.AddComponent<MeshRenderer>();
        cube.Transform.Position = new Vector3(0, 1, 0);
        return (h, cube);
    }

    [Fact]
    public void The_still_title_draws_no_frame_and_sleeps_while_game_time_keeps_up_with_real_time()
    {
        using var g = new GameHost();
        g.LoadTitle(withUiStub: false);
        var win = new FakeWindow { World = g.World };
        var pacer = new FramePacer(g.World, win);
        // The first five seconds let the title settle; the counts are taken only after that.
        win.RunUntil(pacer, 5);
        var (draws, steps) = (win.Draws, win.Steps.Count);

        win.RunUntil(pacer, 125);
        Assert.Equal(draws, win.Draws);
        // The room behind the title runs on out of sight: its looping effects keep nothing awake, its characters
        // are stepped a few times a second (they might come into view), not sixty.
        Assert.Contains(g.World.FindObjectsOfType<ParticleSystem>(), p => p.ParticleCount > 0);
        // The 120 is the length of the second run, from 5 to 125 seconds.
        var perSecond = (win.Steps.Count - steps) / 120.0;
        Assert.True(perSecond <= 1 / FrameContents.UnseenCheck + 0.1, $"{perSecond:0.0} steps a second on a still title");
        Assert.Equal(win.SteppedAt, g.World.Time, 1);
    }

    [Fact]
    public void Waits_end_on_time_though_the_loop_sleeps_between_them()
    {
        using var h = new HeadlessHost();
        var r = new GameObject(h.World, "r").AddComponent<Repeater>();
        var win = new FakeWindow { World = h.World };
        var pacer = new FramePacer(h.World, win);
        win.RunUntil(pacer, 21);
        Assert.Equal(4, r.At.Count);
        // Each wait starts when the one before was resumed, so lateness would add up. The fourth
        // must still come between 20 and 20 plus one frame period, which leaves no room for a
        // frame lost on every wait.
        for (int i = 0; i < 4; i++) Assert.InRange(r.At[i], 5 * (i + 1), 5 * (i + 1) + FramePacer.FramePeriod + 1e-6);
        Assert.True(win.Steps.Count < 15, $"{win.Steps.Count} steps for four waits");
    }

    [Fact]
    public void While_something_moves_every_frame_is_stepped_and_drawn_at_60_a_second()
    {
        var (h, cube) = Stage();
        using var _ = h;
        var win = new FakeWindow { World = h.World };
        var pacer = new FramePacer(h.World, win);
        // The endless back-and-forth keeps the cube moving through both runs, so the loop has no
        // reason to rest.
        cube.Transform.DoLocalMove(new Vector3(2, 1, 0), 2f).SetLoops(-1, LoopType.Yoyo);
        win.RunUntil(pacer, 1);
        var (draws, steps) = (win.Draws, win.Steps.Count);
        win.RunUntil(pacer, 2);
        // Only the second from 1 to 2 is counted, which leaves out the start; 60 frames are
        // expected, give or take two.
        Assert.InRange(win.Steps.Count - steps, 58, 62);
        Assert.InRange(win.Draws - draws, 58, 62);
        Assert.Equal(0, win.Presents);
    }

    [Fact]
    public void A_hitch_while_running_is_not_caught_up_at_once_but_a_sleep_is()
    {
        var (h, cube) = Stage();
        using var _ = h;
        var win = new FakeWindow { World = h.World };
        var pacer = new FramePacer(h.World, win);
        var tween = cube.Transform.DoLocalMove(new Vector3(2, 1, 0), 10f);
        win.RunUntil(pacer, 1);
        // Just one drawing takes half a second. The step after it may advance the game by MaxStep
        // only, not by the whole delay.
        win.DrawCost = 0.5;
        pacer.RunOnce();
        win.DrawCost = 0;
        var before = h.World.Time;
        pacer.RunOnce();
        Assert.Equal(FramePacer.MaxStep, h.World.Time - before, 4);

        // With the movement gone nothing changes any more, and the extra second lets the loop come
        // to rest.
        tween.Kill();
        win.RunUntil(pacer, win.Now + 1);
        // At rest: the next wake is at input, and the step after it covers all the time slept.
        win.At(win.Now + 30, () => { });
        var steps = win.Steps.Count;
        win.RunUntil(pacer, win.Now + 31);
        // Starting one step early pairs the first new step with the last one before the sleep:
        // steps at 12 and 42 give a gap of 30. The largest gap is the sleep.
        var woke = win.Steps.Skip(steps - 1).Zip(win.Steps.Skip(steps), (a, b) => b - a).Max();
        Assert.InRange(woke, 29, 30.01);
    }

    [Fact]
    public void Input_wakes_the_sleeping_loop_at_once()
    {
        var (h, cube) = Stage();
        using var _ = h;
        var win = new FakeWindow { World = h.World };
        var pacer = new FramePacer(h.World, win);
        win.RunUntil(pacer, 2);
        var draws = win.Draws;
        win.At(7.25, () => cube.Transform.LocalPosition += Vector3.UnitX);
        // The run ends a hundredth of a second after the event, so a loop that slept on would miss
        // the draw.
        win.RunUntil(pacer, 7.25 + 0.01);
        Assert.Equal(draws + 1, win.Draws);
        // The first frame steps one frame period before any real time has passed.
        Assert.Equal(7.25 + FramePacer.FramePeriod, win.DrawnAt[^1], 3);
    }

    [Fact]
    public void An_exposed_window_is_shown_again_from_the_kept_picture_without_drawing()
    {
        var (h, _) = Stage();
        using var __ = h;
        var win = new FakeWindow { World = h.World };
        var pacer = new FramePacer(h.World, win);
        win.RunUntil(pacer, 2);
        var draws = win.Draws;
        // Only the flag is set and nothing in the world changes, so the count of draws must stay
        // while Presents goes up by one.
        win.At(3, () => win.Exposed = true);
        win.RunUntil(pacer, 3.1);
        Assert.Equal(draws, win.Draws);
        Assert.Equal(1, win.Presents);
    }

    [Fact]
    public void A_renderer_that_stops_moving_wakes_the_loop_once_it_counts_as_still()
    {
        var (h, cube) = Stage();
        using var _ = h;
        var win = new FakeWindow { World = h.World };
        var pacer = new FramePacer(h.World, win);
        cube.Transform.DoLocalMove(new Vector3(2, 1, 0), 1f);
        win.RunUntil(pacer, 1.5);
        var steps = win.Steps.Count;
        win.RunUntil(pacer, 10);
        // The move's end, then one wake when the cube has kept still long enough to be drawn as still.
        var wakes = win.Steps.Skip(steps).ToList();
        // The move ends at 1, so the wake is expected StillAfter seconds later, with 0.05 to
        // spare.
        Assert.Contains(wakes, t => t >= 1 + StillTracker.StillAfter - 1e-6 && t < 1 + StillTracker.StillAfter + 0.05);
        // Three steps at most in the 8.5 seconds from 1.5 to 10 show that the loop sleeps apart
        // from these wakes.
        Assert.True(wakes.Count <= 3, string.Join(", ", wakes));
    }
}
