using System.Collections;

namespace Lanternfish.Engine;

/// <summary>
/// Behaviour attached to an object. Hooks: Awake (created), OnEnable, Start (before its first frame),
/// Update (each frame), FixedUpdate (each 0.02 s step), LateUpdate, OnDisable, OnDestroy (end of frame).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public RectTransform RectTransform => GameObject.Rect ?? throw new InvalidOperationException($"{GameObject.Name} has no rectangle");
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnabledCalled { get; set; }
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Seconds of game time until this component's per-frame hooks next have something to do: 0 (the default) for
    /// every frame, <see cref="double.PositiveInfinity"/> for nothing until something else changes it. The window
    /// sleeps through frames that nothing needs, so a timer counted in Update says here when it runs out.
    /// </summary>
    protected internal virtual double NextFrameIn() => 0;

    // Routines
    public Routine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => World.Routines.Stop(routine);
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    // Lookups and messages, routed through this component's world.
    public GameObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public IReadOnlyList<GameObject> FindAllWithTag(string tag) => World.FindAllWithTag(tag);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public bool SendMessage(string name, SendOptions o = SendOptions.RequireReceiver) => GameObject.SendMessage(name, o);
    public bool SendMessage<T>(string name, T arg, SendOptions o = SendOptions.RequireReceiver) => GameObject.SendMessage(name, arg, o);

    /// <summary>Sends to the first active object with the tag; logs when there is none.</summary>
    public bool SendToTag(string tag, string message, SendOptions o = SendOptions.RequireReceiver)
    {
        var go = World.FindWithTag(tag);
        if (go is null) { NoTagged(tag, message, o); return false; }
        return go.SendMessage(message, o);
    }

    public bool SendToTag<T>(string tag, string message, T arg, SendOptions o = SendOptions.RequireReceiver)
    {
        var go = World.FindWithTag(tag);
        if (go is null) { NoTagged(tag, message, o); return false; }
        return go.SendMessage(message, arg, o);
    }

    private void NoTagged(string tag, string message, SendOptions o)
    {
        if (Messaging.NoteExpectedGap(World, tag, message)) return;
        Log.Error($"SendMessage {message}: no object tagged \"{tag}\"");
    }

    public static void Destroy(GameObject? go) { if (go != null) go.World.Destroy(go); }
    public static void Destroy(Component? c) { if (c != null) c.World.Destroy(c); }

    public override string ToString() => $"{GetType().Name}({GameObject?.Transform.Path})";
}
