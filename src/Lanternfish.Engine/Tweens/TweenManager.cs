namespace Lanternfish.Engine;

/// <summary>
/// Moves every running tween of a world once a frame, after routines, by the frame's game time. A tween created
/// during a frame (in an update, a routine or another tween's callback) first moves on the next frame.
/// </summary>
public sealed class TweenManager : IFrameSystem, IFrameDue
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    internal bool NeedsCompact;

    internal TweenManager(World world) => World = world;

    public World World { get; }
    public int Order => FrameOrder.AfterRoutines;

    /// <summary>Tweens that are not part of a sequence and not yet killed or ended.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (IsRoot(t)) n++;
            foreach (var t in _added) if (IsRoot(t)) n++;
            return n;
        }
    }

    private static bool IsRoot(Tween t) => !t.Killed && t.Parent is null;

    internal void Add(Tween t)
    {
        t.Owner = this;
        t.CreatedFrame = World.FrameCount;
        _added.Add(t);
    }

    public void Tick(World world)
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        var dt = world.DeltaTime;
        var frame = world.FrameCount;
        var n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent != null || t.CreatedFrame == frame) continue;
            try { t.Advance(dt); }
            catch (Exception e)
            {
                Log.Error($"tween failed and was stopped: {e}");
                t.MarkDead();
            }
        }
        if (NeedsCompact)
        {
            NeedsCompact = false;
            _tweens.RemoveAll(static t => t.Killed || t.Parent != null);
        }
    }

    /// <summary>Every frame while a tween moves; a tween still in its delay first at the delay's end.</summary>
    public FrameDue NextFrame(World world, Waiver? waive)
    {
        var due = FrameDue.Never;
        foreach (var list in (ReadOnlySpan<List<Tween>>)[_tweens, _added])
        {
            foreach (var t in list)
            {
                if (!IsRoot(t) || t.Paused || t.Completed) continue;
                var wait = t.Delay - t.Position;
                if (wait <= 1e-6) return FrameDue.Now(t.Target ?? (object)t);
                due = due.Min(new FrameDue(world.GameToReal(wait), t.Target ?? (object)t));
            }
        }
        return due;
    }

    internal int KillWhere(GameObject? target, object? id, bool complete)
    {
        var killed = 0;
        // Live counts: a completion may start or kill more tweens.
        for (int i = 0; i < _tweens.Count; i++) killed += KillIf(_tweens[i], target, id, complete);
        for (int i = 0; i < _added.Count; i++) killed += KillIf(_added[i], target, id, complete);
        return killed;
    }

    internal int KillUnder(Transform root, bool complete)
    {
        var killed = 0;
        for (int i = 0; i < _tweens.Count; i++) killed += KillIfUnder(_tweens[i], root, complete);
        for (int i = 0; i < _added.Count; i++) killed += KillIfUnder(_added[i], root, complete);
        return killed;
    }

    private static int KillIfUnder(Tween t, Transform root, bool complete)
    {
        if (!IsRoot(t) || !t.TouchesUnder(root)) return 0;
        t.Kill(complete);
        return 1;
    }

    private static int KillIf(Tween t, GameObject? target, object? id, bool complete)
    {
        if (!IsRoot(t)) return 0;
        if (target != null && t.Target != target) return 0;
        if (id != null && !Equals(t.Id, id)) return 0;
        t.Kill(complete);
        return 1;
    }
}
