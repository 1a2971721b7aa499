/*
 * Scene objects form a tree through their transforms, and each one carries the components that
 * give it behaviour. Construction registers the object with its world before it is placed in the
 * tree. An object counts as active when its own flag and its parent's state allow it; that result
 * is cached, and a change is pushed down the subtree with the world told at each object that
 * flips. Component look-ups skip destroyed components, and messages are handed to Messaging, which
 * walks the same component list.
 */
using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>An object of the scene tree: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    /// <summary>
    /// Messaging walks this list by index up to the count it read at the start, so a component
    /// appended by a receiver does not get the message being sent.
    /// </summary>
    internal readonly List<Component> ComponentList = new();
    private string _tag = "Untagged";
    private bool _activeSelf = true;

    /// <summary>Creates an object as a root of the current world (or under <paramref name="parent"/>).</summary>
    public GameObject(string name, Transform? parent = null, bool rect = false)
        : this(World.Current, name, parent, rect) { }

    public GameObject(World world, string name, Transform? parent = null, bool rect = false)
    {
        World = world;
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        World.Register(this);
        // ActiveInHierarchy starts out false, so for a root the refresh turns it true and raises
        // World.OnActivated.
        if (parent != null) Transform.SetParent(parent);
        else RefreshActiveInHierarchy();
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public RectTransform? Rect => Transform as RectTransform;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Marked by Destroy: gone from look-ups now, destroyed at the end of the frame.</summary>
    public bool DestroyPending { get; internal set; }
    private int _layer;

    /// <summary>The object's layer, 0..31; a camera draws the layers in its culling mask.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} is not 0..31");
    }

    /// <summary>Survives a scene change.</summary>
    public bool Persistent { get; set; }
    public IReadOnlyList<Component> Components => ComponentList;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            // The world is told while Tag still reads the old value; if this call throws, the tag
            // is left unchanged.
            World.RetagObject(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"cannot create {type.Name}")));

    public Component AddComponent(Component c)
    {
        if (c.GameObject != null) throw new InvalidOperationException("component already attached");
        // Set before the world is notified, because a component reaches its World and Transform
        // through this reference.
        c.GameObject = this;
        ComponentList.Add(c);
        World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        // The copy is taken when enumeration begins, not at the call, so the caller may add or
        // remove components inside its loop; the destroyed check runs as each one is reached.
        foreach (var c in ComponentList.ToArray()) if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first component of the type on this object or a descendant (inactive ones only when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch. Otherwise the search is depth
        // first, with an object's own components ahead of its children's.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            foreach (var c in go.ComponentList) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in go.Transform.ChildList) Collect(child.GameObject, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Under an inactive parent only the flag is stored: the refresh computes false again and
    /// notifies nobody. The flag takes effect when the parent's activation reaches this object.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var now = parentActive && _activeSelf && !IsDestroyed;
        // Children depend on this object only through ActiveInHierarchy, so an unchanged value
        // means the subtree needs no visit.
        if (now == ActiveInHierarchy) return;
        // Stored before the world is called, so IsActiveAndEnabled already gives the new answer
        // there, and before the children, which read it as their parent's state.
        ActiveInHierarchy = now;
        if (now) World.OnActivated(this);
        else World.OnDeactivated(this);
        // Iterates over a copy so that activation callbacks can change the child list.
        foreach (var child in Transform.ChildList.ToArray()) child.GameObject.RefreshActiveInHierarchy();
    }

    // Messages by name, delivered to every receiving method of every component of this object.
    public bool SendMessage(string name, SendOptions options = SendOptions.RequireReceiver) =>
        Messaging.Send(this, name, options);

    /// <summary>
    /// Receivers are matched on the compile-time T, not the runtime type: an int held in an object
    /// variable does not reach a method taking int.
    /// </summary>
    public bool SendMessage<T>(string name, T arg, SendOptions options = SendOptions.RequireReceiver) =>
        Messaging.Send(this, name, arg, options);

    /// <summary>Sends to this object and every active descendant.</summary>
    public bool BroadcastMessage(string name, SendOptions options = SendOptions.RequireReceiver) =>
        Messaging.Broadcast(this, name, options);

    public bool BroadcastMessage<T>(string name, T arg, SendOptions options = SendOptions.RequireReceiver) =>
        Messaging.Broadcast(this, name, arg, options);

    public override string ToString() => $"GameObject({Transform.Path})";

    /// <summary>True for a live object; false for null or one that has been destroyed.</summary>
    public static bool IsAlive(GameObject? go) => go is { IsDestroyed: false };

    /// <summary>
    /// Searches the current world, whereas Component.FindWithTag searches the component's own.
    /// </summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static IReadOnlyList<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);
    public static GameObject? Find(string path) => World.Current.Find(path);

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}

/// <summary>
/// The option affects only the error logged when nothing receives; the send returns false either
/// way. RequireReceiver is zero, so test for the DontRequireReceiver bit instead.
/// </summary>
[Flags]
public enum SendOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}
