using System.Reflection;

namespace Lanternfish.Engine;

/// <summary>A part of the engine that runs at a fixed point of every frame (tweens, UI input, audio, ...).</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first. Input runs before updates; tweens after routines.</summary>
    int Order { get; }
    void Tick(World world);
}

public static class FrameOrder
{
    public const int Input = -100;
    public const int AfterRoutines = 100;
    /// <summary>Animators and clips: after tweens, so a clip's pose is what the frame shows.</summary>
    public const int Animation = 150;
    public const int Late = 200;
}

/// <summary>
/// The running game: every object, the frame loop with its clocks, and the services components reach
/// (preference store, random numbers, screen size, systems). One world is current at a time.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? _threadCurrent;
    private static World? _current;

    private readonly List<GameObject> _roots = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _fixedUpdates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponentQueue = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly Dictionary<Type, object> _services = new();
    private int _awakeSuspended;
    private double _fixedAccumulator;
    private bool _compactUpdates;

    public World()
    {
        Routines = new RoutineRunner(this);
        MakeCurrent();
    }

    /// <summary>The world components and static helpers act on.</summary>
    public static World Current =>
        _threadCurrent ?? _current ?? throw new InvalidOperationException("no world is running");

    public static bool HasCurrent => (_threadCurrent ?? _current) != null;

    public void MakeCurrent() { _current = this; _threadCurrent = this; }

    public RoutineRunner Routines { get; }
    public IPreferenceStore Prefs { get; set; } = new MemoryPreferenceStore();
    public Random Random { get; set; } = new();

    /// <summary>The virtual screen's size in pixels.</summary>
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>The development-build switch of the engine.</summary>
    public bool IsDevelopmentBuild { get; set; }

    public const float FixedDeltaTime = 0.02f;

    /// <summary>Game time in seconds since the world started.</summary>
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public double RealTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>True while fixed steps run.</summary>
    public bool InFixedStep { get; private set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// Changes whenever the tree of objects changes: an object made, moved to another parent, shown, hidden or
    /// destroyed, a component added, enabled, disabled or destroyed. What was found by a search of the tree is still
    /// what the search would find while this stays the same.
    /// </summary>
    public long StructureVersion { get; private set; }

    // ---- services -----------------------------------------------------------------------------------

    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>A service shared by this world (asset database, pool, audio device...), made on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var s)) _services[typeof(T)] = s = new T();
        return (T)s;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- frame loop ---------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="dt"/> seconds of game time.</summary>
    public void Step(float dt, float? realDt = null)
    {
        MakeCurrent();
        FrameCount++;
        UnscaledDeltaTime = realDt ?? dt;
        RealTime += UnscaledDeltaTime;
        DeltaTime = dt * TimeScale;
        Time += DeltaTime;

        RunSystems(int.MinValue, 0);

        // Fixed steps that fit into the time passed, before the frame's updates.
        _fixedAccumulator += DeltaTime;
        InFixedStep = true;
        while (_fixedAccumulator >= FixedDeltaTime - 1e-7)
        {
            _fixedAccumulator -= FixedDeltaTime;
            RunStarts();
            ForEachLive(_fixedUpdates, static c => c.FixedUpdate());
        }
        InFixedStep = false;

        RunStarts();
        ForEachLive(_updates, static c => c.Update());
        Routines.Tick();
        RunSystems(0, FrameOrder.Late);
        ForEachLive(_lateUpdates, static c => c.LateUpdate());
        RunSystems(FrameOrder.Late, int.MaxValue);
        FlushDestroyed();
    }

    /// <summary>
    /// When the next frame has work: components still to start, routines (their waits), components' per-frame
    /// hooks (each says when it needs one), and the frame systems that can tell (tweens, sound, input). A window
    /// may sleep until then, or until input. <paramref name="waive"/> lets the caller put off components whose
    /// per-frame work it knows shows nothing now (a particle system no camera sees).
    /// </summary>
    public FrameDue NextFrame(Waiver? waive = null)
    {
        if (_startQueue.Count > 0) return FrameDue.Now(_startQueue[0]);
        var due = Routines.NextFrame();
        if (due.EveryFrame) return due;
        due = HooksDue(_updates, due, waive);
        if (!due.EveryFrame) due = HooksDue(_fixedUpdates, due, waive);
        if (!due.EveryFrame) due = HooksDue(_lateUpdates, due, waive);
        if (due.EveryFrame) return due;
        foreach (var s in _systems)
            if (s is IFrameDue d) due = due.Min(d.NextFrame(this, waive));
        return due;
    }

    private FrameDue HooksDue(List<Component> list, FrameDue due, Waiver? waive)
    {
        foreach (var c in list)
        {
            if (c.IsDestroyed || !c.Started || !c.IsActiveAndEnabled) continue;
            double s;
            try { s = c.NextFrameIn(); }
            catch (Exception e) { Log.Error($"{c}.NextFrameIn: {e}"); s = 0; }
            // Work that shows nothing now waits as long as the window says it may.
            if (s <= 0 && waive != null) { due = due.Min(new FrameDue(waive(c), c)); continue; }
            due = due.Min(new FrameDue(GameToReal(s), c));
            if (due.EveryFrame) return due;
        }
        return due;
    }

    /// <summary>Real seconds until that much game time has passed; never, while time stands still.</summary>
    public double GameToReal(double gameSeconds)
    {
        if (!(gameSeconds > 0)) return 0;
        return TimeScale > 0 ? gameSeconds / TimeScale : double.PositiveInfinity;
    }

    private void RunSystems(int fromInclusive, int toExclusive)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Order >= fromInclusive && s.Order < toExclusive) s.Tick(this);
        }
    }

    private void ForEachLive(List<Component> list, Action<Component> call)
    {
        var n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) { _compactUpdates = true; continue; }
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
        if (_compactUpdates)
        {
            _compactUpdates = false;
            _updates.RemoveAll(static c => c.IsDestroyed);
            _fixedUpdates.RemoveAll(static c => c.IsDestroyed);
            _lateUpdates.RemoveAll(static c => c.IsDestroyed);
        }
    }

    private void RunStarts()
    {
        // Start may create objects whose own Start must run before their first frame too.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // An object already marked for destruction never starts: it goes at the end of the frame.
            if (c.IsDestroyed || c.Started || IsDestroyPending(c.GameObject)) continue;
            if (!c.IsActiveAndEnabled) { c.StartQueued = false; continue; }
            c.Started = true;
            try { c.Start(); }
            catch (Exception e) { Log.Error($"{c}.Start: {e}"); }
        }
        _startQueue.Clear();
    }

    private static bool IsDestroyPending(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.DestroyPending) return true;
        return false;
    }

    // ---- creation and the component life cycle -----------------------------------------------------

    /// <summary>
    /// Within the scope, components added to active objects wait with their creation set-up; when the outermost
    /// scope ends, every waiting component is set up in order, then enabled, so that all creation set-up of a
    /// loaded scene or template runs before any of it is enabled or started.
    /// </summary>
    public IDisposable SuspendAwake()
    {
        _awakeSuspended++;
        return new AwakeScope(this);
    }

    private sealed class AwakeScope(World w) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--w._awakeSuspended == 0) w.RunPendingAwakes();
        }
    }

    private void RunPendingAwakes()
    {
        var batch = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var c in batch)
        {
            if (c.IsDestroyed || c.Awoken || !c.GameObject.ActiveInHierarchy) continue;
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Log.Error($"{c}.Awake: {e}"); }
        }
        foreach (var c in batch) TryEnable(c);
    }

    internal void Register(GameObject go)
    {
        StructureVersion++;
        _roots.Add(go);
        AddTag(go, go.Tag);
    }

    internal void OnReparented(GameObject go, bool wasRoot)
    {
        StructureVersion++;
        var isRoot = go.Transform.Parent is null;
        if (wasRoot && !isRoot) _roots.Remove(go);
        else if (!wasRoot && isRoot) _roots.Add(go);
    }

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void MoveRootLast(GameObject go)
    {
        if (_roots.Remove(go)) _roots.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        StructureVersion++;
        var t = c.GetType();
        if (Overrides(t, nameof(Component.Update))) _updates.Add(c);
        if (Overrides(t, nameof(Component.FixedUpdate))) _fixedUpdates.Add(c);
        if (Overrides(t, nameof(Component.LateUpdate))) _lateUpdates.Add(c);
        if (!c.GameObject.ActiveInHierarchy) return;
        if (_awakeSuspended > 0) { _pendingAwake.Add(c); return; }
        c.Awoken = true;
        try { c.Awake(); }
        catch (Exception e) { Log.Error($"{c}.Awake: {e}"); }
        TryEnable(c);
    }

    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    private static bool Overrides(Type t, string method)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((t, method), out var v)) return v;
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            v = m != null && m.DeclaringType != typeof(Component);
            OverrideCache[(t, method)] = v;
            return v;
        }
    }

    private void TryEnable(Component c)
    {
        if (c.EnabledCalled || !c.IsActiveAndEnabled || !c.Awoken) return;
        c.EnabledCalled = true;
        try { c.OnEnable(); }
        catch (Exception e) { Log.Error($"{c}.OnEnable: {e}"); }
        if (!c.Started && !c.StartQueued && c.IsActiveAndEnabled)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void TryDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) { Log.Error($"{c}.OnDisable: {e}"); }
    }

    internal void OnActivated(GameObject go)
    {
        StructureVersion++;
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (!c.Awoken)
            {
                if (_awakeSuspended > 0) { _pendingAwake.Add(c); continue; }
                c.Awoken = true;
                try { c.Awake(); }
                catch (Exception e) { Log.Error($"{c}.Awake: {e}"); }
            }
            TryEnable(c);
        }
    }

    internal void OnDeactivated(GameObject go)
    {
        StructureVersion++;
        Routines.StopAllOf(go);
        foreach (var c in go.ComponentList.ToArray()) TryDisable(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        StructureVersion++;
        if (c.Enabled) TryEnable(c);
        else TryDisable(c);
    }

    /// <summary>
    /// Stops every timed routine and kills every tween that belongs to the object or to one below it: routines of
    /// their components, tweens that target them, and whole sequences with such a part. Nothing completes: no
    /// completion callback runs and no routine takes another step.
    /// </summary>
    public (int Tweens, int Routines) StopAllUnder(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var tweens = TryService<TweenManager>()?.KillUnder(root.Transform, complete: false) ?? 0;
        return (tweens, Routines.StopAllUnder(root));
    }

    // ---- destruction --------------------------------------------------------------------------------

    /// <summary>Marks the object for destruction at the end of the frame; it is gone from look-ups at once.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyPending) return;
        go.DestroyPending = true;
        _destroyQueue.Add(go);
        StructureVersion++;
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        _destroyComponentQueue.Add(c);
    }

    /// <summary>Destroys at once: hooks run now and the object leaves the tree.</summary>
    public void DestroyImmediate(GameObject go)
    {
        StructureVersion++;
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.ChildList.ToArray()) DestroyImmediate(child.GameObject);
        if (go.ActiveInHierarchy) OnDeactivated(go);
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c.Awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Error($"{c}.OnDestroy: {e}"); }
            }
        }
        go.IsDestroyed = true;
        RemoveTag(go, go.Tag);
        if (go.Transform.Parent is { } p) p.ChildList.Remove(go.Transform);
        else _roots.Remove(go);
        _compactUpdates = true;
    }

    private void FlushDestroyed()
    {
        if (_destroyComponentQueue.Count > 0) StructureVersion++;
        foreach (var c in _destroyComponentQueue)
        {
            if (c.IsDestroyed) continue;
            TryDisable(c);
            c.IsDestroyed = true;
            if (c.Awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Error($"{c}.OnDestroy: {e}"); }
            }
            c.GameObject.ComponentList.Remove(c);
            _compactUpdates = true;
        }
        _destroyComponentQueue.Clear();
        // A destroy hook may destroy more: keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in batch) DestroyImmediate(go);
        }
    }

    /// <summary>Destroys every object that is not persistent (a scene change).</summary>
    public void ClearScene()
    {
        foreach (var root in _roots.ToArray())
            if (!root.Persistent) DestroyImmediate(root);
    }

    // ---- look-ups -----------------------------------------------------------------------------------

    private void AddTag(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        list.Add(go);
    }

    private void RemoveTag(GameObject go, string tag)
    {
        if (_byTag.TryGetValue(tag, out var list)) list.Remove(go);
    }

    internal void RetagObject(GameObject go, string oldTag, string newTag)
    {
        RemoveTag(go, oldTag);
        AddTag(go, newTag);
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list)
            if (go.ActiveInHierarchy && !go.DestroyPending) return go;
        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public IReadOnlyList<GameObject> FindAllWithTag(string tag) => FindAllWithTag(tag, includeInactive: false);

    /// <summary>
    /// Every object with the tag, hidden ones too when asked, in creation order; none that is marked for destruction or
    /// under an object that is.
    /// </summary>
    public IReadOnlyList<GameObject> FindAllWithTag(string tag, bool includeInactive)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return Array.Empty<GameObject>();
        var result = new List<GameObject>(list.Count);
        foreach (var go in list)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy) || IsDestroyPending(go)) continue;
            result.Add(go);
        }
        return result;
    }

    /// <summary>An active object by its path from a root ("Room/Kitchen/Stove"); a leading '/' is allowed.</summary>
    public GameObject? Find(string path) => FindByPath(path, activeOnly: true);

    /// <summary>An object by path whether active or not.</summary>
    public GameObject? FindIncludingInactive(string path) => FindByPath(path, activeOnly: false);

    private GameObject? FindByPath(string path, bool activeOnly)
    {
        var p = path.TrimStart('/');
        var slash = p.IndexOf('/');
        var rootName = slash < 0 ? p : p[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.DestroyPending) continue;
            var t = slash < 0 ? r.Transform : r.Transform.Find(p[(slash + 1)..]);
            if (t != null && (!activeOnly || t.GameObject.ActiveInHierarchy)) return t.GameObject;
        }
        return null;
    }

    /// <summary>The first component of the type on any live object (active ones unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            if (r.DestroyPending) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
            if (!r.DestroyPending) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Every live object, depth first in tree order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var r in _roots.ToArray())
            foreach (var go in Walk(r)) yield return go;

        static IEnumerable<GameObject> Walk(GameObject go)
        {
            if (go.IsDestroyed) yield break;
            yield return go;
            foreach (var c in go.Transform.ChildList.ToArray())
                foreach (var d in Walk(c.GameObject)) yield return d;
        }
    }
}
