/*
 * Drives iterator-based routines one step at a time, with waits measured in frames, game time,
 * real time, conditions or other routines. Start runs the first step inside the call and queues
 * what is left; Tick then visits the queued routines, asks Ready whether the wait is over, and
 * calls Step. Step reads the yielded value and records the wait in the Routine's fields, which
 * Ready checks and NextFrame turns into a due time. Stopping only sets IsDone, and the end of Tick
 * drops finished entries.
 */
using System.Collections;

namespace Lanternfish.Engine;

/// <summary>Resumes a routine after this many seconds of game time (always at least one frame later).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes a routine after this many seconds of real time (at least one frame later).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes a routine at the first frame at which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Resumes a routine at the first check that finds the condition false; Step stores it negated in
/// Until.
/// </summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed routine owned by a component.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested bodies, innermost on top. Only the top one advances, and popping it lets the one
    /// below continue.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    /// <summary>
    /// A deadline on the real clock if RealTime is set, otherwise on the game clock; 0 means no
    /// timed wait.
    /// </summary>
    internal double ResumeAt;
    internal bool RealTime;
    internal Func<bool>? Until;
    internal Routine? WaitingFor;
    internal long ResumeFrame;

    /// <summary>
    /// Also set on a stop, a failure or a refused start, so a routine waiting for this one is
    /// released in those cases too.
    /// </summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Runs routines once a frame, after the frame's updates; a routine whose owner is hidden or destroyed stops for good.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    /// <summary>
    /// Holds routines started since the last merge, so that a routine started by another's step
    /// does not grow _running while Tick walks it.
    /// </summary>
    private readonly List<Routine> _added = new();

    internal RoutineRunner(World world) => _world = world;

    /// <summary>
    /// Stopped routines still count until the next Tick removes them.
    /// </summary>
    public int Count => _running.Count + _added.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        // A disabled component on an active object may still start routines; only an inactive
        // object is refused.
        if (!owner.IsActiveAndEnabled && !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            r.IsDone = true;
            return r;
        }
        r.Stack.Push(body);
        // The first step runs at once, inside the caller.
        Step(r);
        if (!r.IsDone) _added.Add(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is null) return;
        r.IsDone = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in _added) if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Stops every routine owned by a component on the object or on any object below it; returns how many.</summary>
    public int StopAllUnder(GameObject root)
    {
        var n = 0;
        foreach (var r in _running) n += StopIfUnder(r, root.Transform);
        foreach (var r in _added) n += StopIfUnder(r, root.Transform);
        return n;
    }

    private static int StopIfUnder(Routine r, Transform root)
    {
        // Skipping finished routines keeps the returned count to those stopped by this call.
        if (r.IsDone || !r.Owner.Transform.IsChildOf(root)) return 0;
        r.IsDone = true;
        return 1;
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var r in _running) if (r.Owner.GameObject == go) r.IsDone = true;
        foreach (var r in _added) if (r.Owner.GameObject == go) r.IsDone = true;
    }

    /// <summary>When the earliest waiting routine may take its next step: a wait for a frame or a condition is every frame.</summary>
    internal FrameDue NextFrame()
    {
        var due = Due(_running, FrameDue.Never);
        return due.EveryFrame ? due : Due(_added, due);
    }

    private FrameDue Due(List<Routine> list, FrameDue due)
    {
        foreach (var r in list)
        {
            if (r.IsDone || !Alive(r)) continue;
            if (r.Until != null) return FrameDue.Now(r.Owner);
            // The awaited routine reports its own due time, so the waiter adds nothing until that
            // one is done.
            if (r.WaitingFor != null)
            {
                if (r.WaitingFor.IsDone) return FrameDue.Now(r.Owner);
                continue;
            }
            // Game waits are converted to real seconds: with ResumeAt 10, Time 8 and TimeScale
            // 0.5, the wait is 4. After a plain frame wait ResumeAt is 0, which gives 0.
            var wait = r.RealTime ? r.ResumeAt - _world.RealTime : _world.GameToReal(r.ResumeAt - _world.Time);
            due = due.Min(new FrameDue(Math.Max(0, wait), r.Owner));
            if (due.EveryFrame) return due;
        }
        return due;
    }

    internal void Tick()
    {
        _running.AddRange(_added);
        _added.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (!Alive(r)) { r.IsDone = true; continue; }
            // A routine started during this frame's updates is already merged here, but its
            // ResumeFrame holds it back until the next frame.
            if (!Ready(r)) continue;
            Step(r);
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    private static bool Alive(Routine r) => !r.Owner.IsDestroyed && r.Owner.GameObject.ActiveInHierarchy;

    private bool Ready(Routine r)
    {
        if (_world.FrameCount < r.ResumeFrame) return false;
        if (r.WaitingFor != null)
        {
            // If the awaited routine finishes earlier in the same Tick, the waiter goes on in this
            // frame; if it comes later in the list, one frame later.
            if (!r.WaitingFor.IsDone) return false;
            r.WaitingFor = null;
        }
        if (r.Until != null)
        {
            if (!r.Until()) return false;
            r.Until = null;
        }
        var now = r.RealTime ? _world.RealTime : _world.Time;
        // The small tolerance keeps rounding in the summed clock from delaying a wait by a frame.
        return now >= r.ResumeAt - 1e-9;
    }

    private void Step(Routine r)
    {
        // Clears the previous wait. A real-time deadline of 50 left behind would otherwise be
        // compared with a game clock at, say, 20 and stall a plain frame wait.
        r.ResumeAt = 0;
        r.RealTime = false;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine of {r.Owner} failed: {e}");
                // An exception ends the whole routine, outer bodies included.
                r.IsDone = true;
                return;
            }
            // A finished nested body hands back to its caller within the same step, so no frame is
            // lost.
            if (!moved) { r.Stack.Pop(); continue; }
            // The body may have stopped its own routine while running, so no new wait is recorded.
            if (r.IsDone) return;
            var next = _world.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    r.ResumeFrame = next;
                    return;
                case WaitForSeconds w:
                    r.ResumeFrame = next;
                    r.ResumeAt = _world.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.ResumeFrame = next;
                    r.RealTime = true;
                    r.ResumeAt = _world.RealTime + w.Seconds;
                    return;
                case WaitUntil u:
                    r.ResumeFrame = _world.FrameCount;
                    r.Until = u.Condition;
                    // Tested at once: a condition that already holds costs no frame.
                    if (!u.Condition()) { r.ResumeFrame = next; return; }
                    r.Until = null;
                    continue;
                case WaitWhile u:
                    var c = u.Condition;
                    r.Until = () => !c();
                    if (c()) { r.ResumeFrame = next; return; }
                    r.Until = null;
                    continue;
                case Routine other:
                    // Waiting for a finished routine continues immediately.
                    if (other.IsDone) continue;
                    r.WaitingFor = other;
                    r.ResumeFrame = next;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                // Any other yielded value, such as a number, waits one frame just as null does.
                default:
                    r.ResumeFrame = next;
                    return;
            }
        }
        r.IsDone = true;
    }
}
