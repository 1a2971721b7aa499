namespace Lanternfish.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Appended parts play one after another; a joined part starts with the part
/// appended (or inserted) before it; a part's own delay becomes a gap before it. Within one frame, parts start and
/// complete in time order, and the sequence's own completion comes after all of them.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry(float at, Tween? tween, Action? callback)
    {
        public readonly float At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Fired;
    }

    private readonly List<Entry> _entries = new();
    private float _lastInsertAt;
    // Times at which a part starts or ends or a callback is due, in order: a frame that passes several of them
    // visits each in turn so that callbacks run in time order.
    private double[] _bounds = Array.Empty<double>();
    private int _cursor;
    private int _loop;

    internal Sequence() => EaseType = Ease.Linear;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        Add(_duration, tween);
        return this;
    }

    /// <summary>Runs the tween together with the part appended or inserted just before it.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Add(_lastInsertAt, tween);
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        CheckTime(atPosition);
        Adopt(tween);
        Add(atPosition, tween);
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        CheckTime(interval);
        EnsureOpen();
        _duration += interval;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atPosition);
        EnsureOpen();
        _entries.Add(new Entry(atPosition, null, callback));
        if (atPosition > _duration) _duration = atPosition;
        return this;
    }

    private void Add(float at, Tween tween)
    {
        _lastInsertAt = at;
        _entries.Add(new Entry(at, tween, null));
        var end = (float)(at + tween.FullDuration);
        if (end > _duration) _duration = end;
    }

    private static void CheckTime(float t)
    {
        if (!(t >= 0) || float.IsInfinity(t))
            throw new ArgumentOutOfRangeException(nameof(t), t, "a sequence time must be a finite number of seconds, 0 or more");
    }

    private void EnsureOpen()
    {
        if (Killed) throw new InvalidOperationException("the sequence has been killed");
        if (StartedUp) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        for (Tween? s = this; s != null; s = s.Parent)
            if (s == tween) throw new InvalidOperationException("a sequence cannot contain itself");
        if (tween.Parent != null) throw new InvalidOperationException("the tween is already in a sequence");
        if (tween.Killed) throw new InvalidOperationException("the tween has been killed");
        if (tween.StartedUp || tween.Position > 0) throw new InvalidOperationException("the tween is already running");
        if (tween.Loops < 0) throw new InvalidOperationException("a tween with endless loops cannot be part of a sequence");
        tween.Parent = this;
        if (tween.Owner != null) tween.Owner.NeedsCompact = true;
    }

    internal override bool TouchesUnder(Transform root)
    {
        if (base.TouchesUnder(root)) return true;
        foreach (var e in _entries)
            if (e.Tween is { } t && t.TouchesUnder(root)) return true;
        return false;
    }

    // ---- running ---------------------------------------------------------------------------------------

    private protected override void Startup()
    {
        var n = 0;
        foreach (var e in _entries) n += e.Tween != null ? 2 : 1;
        var b = new double[n];
        var i = 0;
        foreach (var e in _entries)
        {
            if (e.Tween is { } t)
            {
                b[i++] = e.At + t.Delay;
                b[i++] = e.At + t.FullDuration;
            }
            else b[i++] = e.At;
        }
        Array.Sort(b);
        _bounds = b;
    }

    internal override void ResetState()
    {
        base.ResetState();
        _loop = 0;
        ResetPass();
    }

    private void ResetPass()
    {
        _cursor = 0;
        foreach (var e in _entries)
        {
            e.Fired = false;
            if (e.Tween is { Killed: false } t) t.ResetState();
        }
    }

    internal override void GotoCore(double p, bool silent)
    {
        if (Killed) return;
        if (TargetGone) { MarkDead(); return; }
        Position = p;
        if (p < _delay - TimeEpsilon) return;
        if (!Begin(silent)) return;
        Locate(Math.Max(0, p - _delay), out var loop, out var local, out var done);
        var v = Version;
        if (loop < _loop) _loop = loop; // played backwards by an enclosing yoyo
        while (_loop < loop)
        {
            if (!Span(_loop, _duration, silent) || v != Version) return;
            _loop++;
            ResetPass();
        }
        if (!Span(loop, local, silent) || v != Version) return;
        if (silent) return;
        if (!Updated()) return;
        if (done) Finish();
    }

    /// <summary>Plays the current pass up to <paramref name="local"/> seconds into the loop.</summary>
    private bool Span(int loop, double local, bool silent)
    {
        var backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        var x = Easing.Evaluate(EaseType, Fraction(loop, local)) * (double)_duration;
        if (silent || backward) return RenderAt(x, true);
        while (_cursor < _bounds.Length && _bounds[_cursor] <= x + TimeEpsilon)
        {
            if (!RenderAt(_bounds[_cursor], false)) return false;
            _cursor++;
        }
        return RenderAt(x, false);
    }

    /// <summary>Puts every part at sequence time <paramref name="x"/>, in the order they were added.</summary>
    private bool RenderAt(double x, bool silent)
    {
        var v = Version;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Tween is { } t)
            {
                if (t.Killed) continue;
                var lt = x - e.At;
                if (lt < 0)
                {
                    if (silent && t.StartedUp) t.GotoCore(0, true);
                    continue;
                }
                if (!silent && t.Completed) continue;
                var full = t.FullDuration;
                t.GotoCore(lt > full ? full : lt, silent);
            }
            else if (!silent && !e.Fired && x >= e.At)
            {
                e.Fired = true;
                Invoke(e.Callback);
            }
            if (v != Version || Killed) return false;
        }
        return true;
    }
}
