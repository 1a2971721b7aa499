using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>
/// A change of some value over game time. A tween starts when it is created (it first moves on the next frame),
/// runs its delay, then its loops, and ends itself; a sequence is a tween made of other tweens. Tweens whose target
/// object is destroyed stop without completing.
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of every tween that names none. Sequences run their timeline linearly.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    internal TweenManager? Owner;
    internal Sequence? Parent;
    internal long CreatedFrame;

    private protected float _duration;
    private protected float _delay;
    private protected int _loops = 1;
    private protected LoopType _loopType;
    internal Ease EaseType = DefaultEase;

    internal Action? StartCallback;
    internal Action? CompleteCallback;
    internal Action? UpdateCallback;

    /// <summary>Time on this tween's own clock, delay included.</summary>
    internal double Position;
    internal bool StartedUp;
    // Part times add up in float and double: times this close count as equal.
    private protected const double TimeEpsilon = 1e-6;
    internal bool StartFired;
    internal bool Completed;
    internal bool Killed;
    internal bool Paused;
    internal bool AutoKill = true;
    /// <summary>Bumped by kill and restart so that a pass in progress sees it has been overtaken by a callback.</summary>
    internal int Version;

    /// <summary>The object this tween belongs to; when it is destroyed the tween stops.</summary>
    public GameObject? Target { get; internal set; }
    public object? Id { get; internal set; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => _duration;
    public float Delay => _delay;
    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public Ease Ease => EaseType;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public double FullDuration => _loops < 0 ? double.PositiveInfinity : _delay + (double)_duration * _loops;

    /// <summary>Seconds since the tween started, delay included.</summary>
    public double Elapsed => Position;

    /// <summary>Not killed and not ended (a tween kept after its end with SetAutoKill(false) stays active).</summary>
    public bool IsActive => !Killed && (Parent is null || Parent.IsActive);

    public bool IsPlaying => IsActive && !Completed && !Paused && (Parent is null || Parent.IsPlaying);
    public bool IsComplete => Completed;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete && !Completed)
        {
            // An endless tween completes at the end of the loop it is in.
            if (_loops < 0)
                _loops = _duration > 0 ? (int)Math.Floor(Math.Max(0, Position - _delay) / _duration) + 1 : 1;
            GotoCore(FullDuration, false);
            if (Killed) return;
        }
        MarkDead();
    }

    public void Pause() => Paused = true;
    public void Play() => Paused = false;

    /// <summary>Plays again from the beginning (its delay included) with the start values it took the first time.</summary>
    public void Restart()
    {
        if (Killed) return;
        if (Parent != null) throw new InvalidOperationException("a tween inside a sequence is played by its sequence");
        Version++;
        ResetState();
        Paused = false;
    }

    // ---- creation -------------------------------------------------------------------------------------

    /// <summary>The tween manager of the world, made and added to its frame loop on first use.</summary>
    public static TweenManager Manager(World world)
    {
        var m = world.TryService<TweenManager>();
        if (m != null) return m;
        m = new TweenManager(world);
        world.SetService(m);
        world.AddSystem(m);
        return m;
    }

    public static FloatTween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(World.Current, new FloatTween(getter, setter, end), duration);

    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(World.Current, new Vector3Tween(getter, setter, end), duration);

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(World.Current, new ColorTween(getter, setter, end), duration);

    /// <summary>An empty sequence in the current world; fill it at once, before the next frame.</summary>
    public static Sequence Sequence() => Sequence(World.Current);

    public static Sequence Sequence(World world)
    {
        var s = new Sequence();
        Manager(world).Add(s);
        return s;
    }

    /// <summary>Kills every tween whose target is the object; returns how many.</summary>
    public static int KillAll(GameObject target, bool complete = false) =>
        Manager(target.World).KillWhere(target, null, complete);

    /// <summary>
    /// Kills every tween whose target is the object or lies below it, and every sequence with such a part; returns
    /// how many. Without <paramref name="complete"/> no completion callback runs.
    /// </summary>
    public static int KillAllUnder(GameObject root, bool complete = false) =>
        Manager(root.World).KillUnder(root.Transform, complete);

    /// <summary>Kills every tween with the id in the current world; returns how many.</summary>
    public static int KillById(object id, bool complete = false) =>
        Manager(World.Current).KillWhere(null, id, complete);

    internal static T Register<T>(World world, T tween, float duration) where T : Tween
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be a finite number of seconds, 0 or more");
        tween._duration = duration;
        Manager(world).Add(tween);
        return tween;
    }

    // ---- settings (through the fluent extensions) --------------------------------------------------------

    internal void SetDelayCore(float delay)
    {
        if (!(delay >= 0) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "a delay must be a finite number of seconds, 0 or more");
        EnsureLayoutFree();
        _delay = delay;
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        EnsureLayoutFree();
        _loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        _loopType = type;
    }

    private void EnsureLayoutFree()
    {
        if (Parent != null) throw new InvalidOperationException("set delays and loops before adding the tween to a sequence");
    }

    // ---- running ---------------------------------------------------------------------------------------

    internal void Advance(float dt)
    {
        if (Killed || Paused || Completed || Parent != null) return;
        var p = Position + dt;
        var full = FullDuration;
        if (p > full) p = full;
        GotoCore(p, false);
    }

    /// <summary>
    /// Puts the tween at time <paramref name="p"/> of its own clock. Silent passes (a sequence playing backwards)
    /// set values only and run no callbacks.
    /// </summary>
    internal abstract void GotoCore(double p, bool silent);

    /// <summary>Takes the start values, the first time the tween begins.</summary>
    private protected abstract void Startup();

    internal virtual void ResetState()
    {
        Position = 0;
        StartFired = false;
        Completed = false;
    }

    /// <summary>This tween, or a part of it, acts on the object or on one below it.</summary>
    internal virtual bool TouchesUnder(Transform root) => Target is { } g && g.Transform.IsChildOf(root);

    private protected bool TargetGone => Target is { } g && (g.IsDestroyed || g.DestroyPending);

    /// <summary>Start values and the start callback; false when a callback killed or restarted the tween.</summary>
    private protected bool Begin(bool silent)
    {
        if (!StartedUp)
        {
            StartedUp = true;
            Startup();
        }
        if (StartFired || silent) return true;
        StartFired = true;
        var v = Version;
        Invoke(StartCallback);
        return v == Version && !Killed;
    }

    /// <summary>The update callback; false when it killed or restarted the tween.</summary>
    private protected bool Updated()
    {
        if (UpdateCallback is null) return true;
        var v = Version;
        Invoke(UpdateCallback);
        return v == Version && !Killed;
    }

    private protected void Finish()
    {
        if (Completed) return;
        Completed = true;
        var v = Version;
        Invoke(CompleteCallback);
        if (v == Version && !Killed && Parent is null && AutoKill) MarkDead();
    }

    internal void MarkDead()
    {
        Killed = true;
        Version++;
        if (Owner != null) Owner.NeedsCompact = true;
    }

    /// <summary>Where time <paramref name="t"/> after the delay falls: which loop, how far into it, and whether it is the end.</summary>
    private protected void Locate(double t, out int loop, out double local, out bool done)
    {
        if (_duration <= 0)
        {
            loop = Math.Max(0, _loops - 1);
            local = 0;
            done = true;
            return;
        }
        if (_loops >= 0 && t >= (double)_duration * _loops - TimeEpsilon)
        {
            loop = _loops - 1;
            local = _duration;
            done = true;
            return;
        }
        loop = (int)Math.Floor(t / _duration);
        local = t - loop * (double)_duration;
        done = false;
    }

    /// <summary>Progress 0..1 through one loop, mirrored on the way back of a yoyo.</summary>
    private protected float Fraction(int loop, double local)
    {
        var f = _duration > 0 ? (float)(local / _duration) : 1f;
        if (f > 1f) f = 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) f = 1f - f;
        return f;
    }

    // One faulty callback must not stall the tween or the frame.
    internal static void Invoke(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Log.Error($"tween callback failed: {e}"); }
    }
}

/// <summary>A tween of one value from its start (taken when it begins) to an end.</summary>
public abstract class Tweener : Tween
{
    internal sealed override void GotoCore(double p, bool silent)
    {
        if (Killed) return;
        if (TargetGone) { MarkDead(); return; }
        Position = p;
        if (p < _delay - TimeEpsilon)
        {
            if (silent && StartedUp) Apply(Easing.Evaluate(EaseType, 0f));
            return;
        }
        if (!Begin(silent)) return;
        Locate(Math.Max(0, p - _delay), out var loop, out var local, out var done);
        Apply(Easing.Evaluate(EaseType, Fraction(loop, local)));
        if (silent) return;
        if (!Updated()) return;
        if (done) Finish();
    }

    /// <summary>Sets the value at eased progress <paramref name="v"/> (0 start, 1 end; beyond for overshooting eases).</summary>
    private protected abstract void Apply(float v);
}
