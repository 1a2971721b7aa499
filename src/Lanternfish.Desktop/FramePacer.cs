using Lanternfish.Engine;

namespace Lanternfish.Desktop;

/// <summary>What the frame loop needs of the window, the renderer and the sound; the real one is raylib's.</summary>
internal interface IFramePlatform
{
    /// <summary>Real seconds on a steady clock.</summary>
    double Now { get; }

    /// <summary>Takes in the window's pending events.</summary>
    void PollEvents();

    /// <summary>Passes on to the game what the last taking-in of events brought (the mouse); once after each.</summary>
    void ReadInput();

    /// <summary>
    /// Waits up to <paramref name="seconds"/>, or until the window has an event (input, a resize, an expose),
    /// without taking the events in.
    /// </summary>
    void WaitForEvents(double seconds);

    void Sleep(double seconds);

    /// <summary>Before the world's step (the window's size is known by then).</summary>
    void BeforeStep();

    /// <summary>After the world's step: the sound is fed.</summary>
    void AfterStep();

    /// <summary>Of everything the frame would draw.</summary>
    long Fingerprint(World world);

    /// <summary>Draws the world and shows it; takes in the window's events as a drawn frame does.</summary>
    void Draw(World world);

    /// <summary>Shows the last drawn picture again; takes in the window's events.</summary>
    void Present();

    /// <summary>True once after the window was exposed, refocused or restored: the kept picture is shown again.</summary>
    bool TakeExposed();

    /// <summary>When the renderer or the sound next need a frame, whatever the world does.</summary>
    FrameDue NextFrame(World world);

    /// <summary>Per-frame work of the world that shows nothing now: the seconds it may wait (0: none).</summary>
    double Waive(Component c);
}

/// <summary>
/// The window's frame loop. While something animates it runs at 60 frames a second and draws only frames whose
/// picture changed; while nothing does, it draws nothing and sleeps until input, or until the next thing the game
/// has scheduled (a routine's wait, a tween's start, a timer) or the sound must be fed. Game time follows real
/// time across a sleep; the cap on one frame's step is for hitches while running.
/// </summary>
internal sealed class FramePacer(World world, IFramePlatform platform)
{
    public const double FramePeriod = 1.0 / 60.0;
    /// <summary>The longest step while running: a hitch is not caught up at once.</summary>
    public const double MaxStep = 0.1;

    private double _last;
    private double _next;
    private long _lastPrint;
    private bool _first = true;
    private bool _polled;
    private bool _slept;

    /// <summary>No frame cap and a drawing every frame, for timing the renderer.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Something outside the world that is due at a game time (a screenshot, the quit time).</summary>
    public Func<FrameDue>? ExtraDue { get; init; }

    /// <summary>Forces the next frame to be drawn (a screenshot is due).</summary>
    public bool DrawNext { get; set; }

    public long Steps { get; private set; }
    public long Draws { get; private set; }
    public long Presents { get; private set; }

    /// <summary>What the last wait was for, for diagnostics.</summary>
    public FrameDue LastDue { get; private set; }

    /// <summary>One pass: input, the world's step, a drawing if the picture changed, then the wait for the next pass.</summary>
    public void RunOnce()
    {
        if (!_polled) platform.PollEvents();
        _polled = false;
        platform.ReadInput();
        var now = platform.Now;
        var dt = _first ? FramePeriod : Math.Max(0, now - _last);
        if (!_first && !_slept) dt = Math.Min(dt, MaxStep);
        _last = now;
        _slept = false;

        platform.BeforeStep();
        world.Step((float)dt);
        Steps++;
        platform.AfterStep();

        var print = platform.Fingerprint(world);
        var exposed = platform.TakeExposed();
        if (_first || DrawNext || Uncapped || print != _lastPrint)
        {
            platform.Draw(world);
            Draws++;
            _lastPrint = print;
            _polled = true;
            DrawNext = false;
        }
        else if (exposed)
        {
            platform.Present();
            Presents++;
            _polled = true;
        }
        _first = false;
        if (Uncapped) return;

        var due = world.NextFrame(platform.Waive).Min(platform.NextFrame(world));
        if (ExtraDue?.Invoke() is { } extra) due = due.Min(extra);
        LastDue = due;
        if (due.EveryFrame)
        {
            // Sleep to the next frame: raylib's own cap spins on the clock, a core's worth of waiting.
            _next = Math.Max(_next + FramePeriod, platform.Now - FramePeriod);
            var wait = _next - platform.Now;
            if (wait > 0.001) platform.Sleep(wait);
            return;
        }
        // Nothing to draw until input or the next thing due: sleep, at least until the next frame would have come.
        var until = Math.Max(due.Seconds, _next + FramePeriod - platform.Now);
        platform.WaitForEvents(until);
        platform.PollEvents();
        _polled = true;
        _slept = true;
        _next = platform.Now;
    }
}

