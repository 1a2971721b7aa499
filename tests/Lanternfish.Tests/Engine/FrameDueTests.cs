/*
 * Asks the world after a known number of quarter-second frames how long it can wait for the next
 * one. The small components at the top stand for the kinds of work that can make a frame due: a
 * routine that waits, a plain Update, and an Update that states its own time. Host gives a world
 * that has run one frame, and Near compares the answer with the expected seconds. Tweens, sounds,
 * particles and input are tested the same way, with infinity as the answer when nothing is left to
 * do.
 */
using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Engine;

/// <summary>The world says when its next frame has work, so a still window can sleep until then.</summary>
public class FrameDueTests
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Set by a test after the component is added. That is early enough, because Start, which
        /// begins the routine, does not run until the next frame. It is a function so that each
        /// round of the loop gets a new wait object.
        /// </summary>
        public Func<object?> Wait = () => null;
        public int Steps;

        protected internal override void Start() => StartCoroutine(Body());

        private IEnumerator Body()
        {
            while (true)
            {
                yield return Wait();
                Steps++;
            }
        }
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// Empty on purpose: overriding Update is enough to ask for every frame, whatever the body
        /// does.
        /// </summary>
        protected internal override void Update() { }
    }

    private sealed class Timer : Component
    {
        public double Left = 2;
        protected internal override void Update() => Left -= World.DeltaTime;
        /// <summary>
        /// Replaces the default of every frame with the time left. Max keeps the answer from going
        /// below zero once the time is up.
        /// </summary>
        protected internal override double NextFrameIn() => Math.Max(0, Left);
    }

    private static HeadlessHost Host()
    {
        var h = new HeadlessHost { FrameTime = 0.25f };
        h.RunFrame();
        return h;
    }

    /// <summary>
    /// For finite times only: infinity minus infinity is not a number and would fail the
    /// comparison, so the tests use Assert.Equal for infinity.
    /// </summary>
    private static void Near(double expected, FrameDue due) =>
        Assert.True(Math.Abs(expected - due.Seconds) < 1e-4, $"expected {expected} s, got {due}");

    [Fact]
    public void An_empty_world_needs_no_frame_until_input()
    {
        using var h = Host();
        Assert.Equal(double.PositiveInfinity, h.World.NextFrame().Seconds);
        // A pointer event waiting for the next frame needs it at once.
        h.Input.PointerDown(new System.Numerics.Vector2(1, 1));
        Assert.True(h.World.NextFrame().EveryFrame);
    }

    /// <summary>
    /// The number is the wait expected right after the routine starts. A condition gives 0 because
    /// it has to be asked again each frame; it cannot tell when it will come true.
    /// </summary>
    public static TheoryData<string, Func<object?>, double> RoutineWaits => new()
    {
        { "a frame", () => null, 0 },
        { "seconds of game time", () => new WaitForSeconds(3), 3 },
        { "seconds of real time", () => new WaitForSecondsRealtime(1.5f), 1.5 },
        { "a condition", () => new WaitUntil(() => false), 0 },
    };

    [Theory]
    [MemberData(nameof(RoutineWaits))]
    public void A_routine_is_due_when_its_wait_ends(string what, Func<object?> wait, double seconds)
    {
        using var h = Host();
        var w = new GameObject(h.World, what).AddComponent<Waiter>();
        w.Wait = wait;
        // Starts the component, whose routine runs up to its first yield. None of the wait has
        // passed by then, so the full time is expected.
        h.RunFrame();
        var due = h.World.NextFrame();
        Near(seconds, due);
        Assert.Same(w, due.Cause);
    }

    [Fact]
    public void A_waiting_routine_comes_due_as_game_time_passes_and_at_half_speed_takes_twice_the_real_time()
    {
        using var h = Host();
        var w = new GameObject(h.World, "w").AddComponent<Waiter>();
        w.Wait = () => new WaitForSeconds(3);
        h.RunFrame();
        h.RunFrames(4);
        // Four frames of 0.25 s use up one of the three seconds.
        Near(2, h.World.NextFrame());
        h.World.TimeScale = 0.5f;
        // The answer is in real seconds: 2 s of game time at half speed take 2 / 0.5 = 4 s. At a
        // scale of 0 game time stands still and the wait has no end.
        Near(4, h.World.NextFrame());
        h.World.TimeScale = 0;
        Assert.Equal(double.PositiveInfinity, h.World.NextFrame().Seconds);
        // A hidden routine is stopped for good: it needs nothing.
        h.World.TimeScale = 1;
        w.GameObject.SetActive(false);
        Assert.Equal(double.PositiveInfinity, h.World.NextFrame().Seconds);
    }

    [Fact]
    public void A_tween_is_due_at_the_end_of_its_delay_then_every_frame_until_it_ends()
    {
        using var h = Host();
        float v = 0;
        // Delay and run take 1 + 0.5 s, which is six frames: after two, half a second of delay is
        // left; after four it moves; after six it has ended at exactly 1.
        Tween.To(() => v, x => v = x, 1f, 0.5f).SetDelay(1f);
        Near(1, h.World.NextFrame());
        h.RunFrames(2);
        Near(0.5, h.World.NextFrame());
        h.RunFrames(2);
        Assert.True(h.World.NextFrame().EveryFrame);
        h.RunFrames(2);
        Assert.Equal(1f, v);
        Assert.Equal(double.PositiveInfinity, h.World.NextFrame().Seconds);

        var paused = Tween.To(() => v, x => v = x, 0f, 1f);
        paused.Pause();
        Assert.Equal(double.PositiveInfinity, h.World.NextFrame().Seconds);
    }

    [Fact]
    public void A_per_frame_hook_needs_every_frame_unless_it_says_when()
    {
        using var h = Host();
        var ticker = new GameObject(h.World, "ticker").AddComponent<Ticker>();
        var timer = new GameObject(h.World, "timer").AddComponent<Timer>();
        // Components not yet started need the frame that starts them.
        Assert.True(h.World.NextFrame().EveryFrame);
        h.RunFrame();
        Assert.Same(ticker, h.World.NextFrame().Cause);
        // What the caller waives (its work shows nothing now) waits as long as the caller says.
        Near(1.75, h.World.NextFrame(c => c == ticker ? double.PositiveInfinity : 0));
        Near(0.5, h.World.NextFrame(c => c == ticker ? 0.5 : 0));
        ticker.Enabled = false;
        var due = h.World.NextFrame();
        Near(1.75, due);
        Assert.Same(timer, due.Cause);
    }

    [Fact]
    public void A_sound_that_plays_once_is_due_at_its_end()
    {
        using var h = Host();
        var src = new GameObject(h.World, "s").AddComponent<AudioSource>();
        src.Clip = new AudioClip { Path = "Sounds/x", Length = 2f };
        src.Play();
        h.RunFrame();
        // The frame after Play used 0.25 s of the two-second clip. Once Loop is set there is no
        // end to wait for, so the sound needs no frame.
        Near(1.75, h.World.NextFrame());
        src.Loop = true;
        Assert.Equal(double.PositiveInfinity, h.World.NextFrame().Seconds);
    }

    [Fact]
    public void A_long_step_of_a_particle_system_leaves_a_spread_cloud_not_a_clump()
    {
        using var h = Host();
        var ps = new GameObject(h.World, "ps").AddComponent<ParticleSystem>();
        ps.EmissionRate = 10;
        ps.StartLifetime = 2;
        ps.StartSpeed = 1;
        ps.ShapeRadius = 0;
        // One single step of 30 s. At 10 particles a second with a life of 2 s about 20 can be
        // alive; the range leaves room for those just at the edge.
        ps.Simulate(30f);
        // Only those emitted in the last two seconds are alive, at ages spread over them.
        Assert.InRange(ps.ParticleCount, 18, 20);
        var ages = ps.Particles.Select(p => p.Age).ToList();
        Assert.True(ages.Max() > 1.8f && ages.Min() < 0.2f, $"ages {ages.Min()} to {ages.Max()}");
        // With a radius of 0 the particles start at the origin, and at speed 1 their distance
        // equals their age. One that was moved by the whole step instead of its own age would fail
        // here.
        foreach (var p in ps.Particles) Assert.Equal(p.Age * 1f, p.Position.Length(), 3);
        Assert.True(h.World.NextFrame().EveryFrame);
        ps.Stop(clear: true);
        h.RunFrame();
        Assert.Equal(double.PositiveInfinity, h.World.NextFrame().Seconds);
    }
}
