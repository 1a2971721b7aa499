using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>
/// A named pool of reusable objects made from named templates. Instances live under the pool's root (at the world
/// origin, unrotated, unscaled); a despawned instance is hidden and handed out again by a later spawn, and is
/// never destroyed. Each time an instance is handed out it receives "OnSpawned".
/// </summary>
public sealed class Pool
{
    /// <summary>Copies a template under a parent; installed by the template loader.</summary>
    public static Func<GameObject, Transform, GameObject> Cloner { get; set; } = DefaultCloner;

    private static GameObject DefaultCloner(GameObject template, Transform parent) =>
        throw new InvalidOperationException($"no template cloner installed: cannot copy \"{template.Name}\"");

    private sealed class Template(Func<Transform, GameObject> make)
    {
        public readonly Func<Transform, GameObject> Make = make;
        public readonly Stack<Transform> Free = new();
    }

    private readonly Dictionary<string, Template> _templates = new();
    private readonly Dictionary<Transform, Template> _owner = new();
    private readonly HashSet<Transform> _spawned = new();

    private Pool(World world, string name)
    {
        Name = name;
        var root = new GameObject(world, name);
        Root = root.Transform;
    }

    public string Name { get; }
    public Transform Root { get; }

    /// <summary>The pool of that name in the world, made on first use.</summary>
    public static Pool Get(World world, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var pools = world.Service<Registry>().Pools;
        if (pools.TryGetValue(name, out var pool) && !pool.Root.GameObject.IsDestroyed) return pool;
        pools[name] = pool = new Pool(world, name);
        return pool;
    }

    public static Pool Get(string name) => Get(World.Current, name);

    /// <summary>The pools of one world, by name.</summary>
    public sealed class Registry
    {
        internal readonly Dictionary<string, Pool> Pools = new();
    }

    /// <summary>Registers a template made by a factory, called with the pool's root as the parent for every new instance.</summary>
    public void AddTemplate(string templateName, Func<Transform, GameObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        ArgumentNullException.ThrowIfNull(factory);
        if (_templates.ContainsKey(templateName))
            throw new InvalidOperationException($"pool \"{Name}\" already has a template \"{templateName}\"");
        _templates[templateName] = new Template(factory);
    }

    /// <summary>Registers a template object: it is kept hidden under the pool's root and copied by <see cref="Cloner"/>.</summary>
    public void AddTemplate(string templateName, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        AddTemplate(templateName, parent => Cloner(template, parent));
        template.SetActive(false);
        template.Transform.SetParent(Root);
    }

    public bool HasTemplate(string templateName) => _templates.ContainsKey(templateName);

    public Transform Spawn(string templateName, Vector3 position) => Spawn(templateName, position, Quaternion.Identity);

    /// <summary>Hands out an instance of the template at the world position and rotation, reusing a despawned one when there is one.</summary>
    public Transform Spawn(string templateName, Vector3 position, Quaternion rotation)
    {
        if (!_templates.TryGetValue(templateName, out var template))
            throw new ArgumentException($"pool \"{Name}\" has no template \"{templateName}\"", nameof(templateName));
        Transform? t = null;
        while (template.Free.Count > 0)
        {
            var free = template.Free.Pop();
            if (!free.GameObject.IsDestroyed) { t = free; break; }
            _owner.Remove(free);
        }
        if (t is null)
        {
            var go = template.Make(Root) ?? throw new InvalidOperationException($"template \"{templateName}\" of pool \"{Name}\" made no object");
            t = go.Transform;
            if (t.Parent != Root) t.SetParent(Root);
            _owner[t] = template;
        }
        t.Position = position;
        t.Rotation = rotation;
        _spawned.Add(t);
        t.GameObject.SetActive(true);
        t.GameObject.SendMessage("OnSpawned", SendOptions.DontRequireReceiver);
        return t;
    }

    /// <summary>Hides the instance and keeps it for a later spawn. An object that is not out from this pool is left alone and logged.</summary>
    public void Despawn(Transform instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_spawned.Remove(instance))
        {
            Log.Error($"pool \"{Name}\": {instance.Path} is not spawned from this pool");
            return;
        }
        if (instance.GameObject.IsDestroyed)
        {
            _owner.Remove(instance);
            return;
        }
        instance.GameObject.SetActive(false);
        if (instance.Parent != Root) instance.SetParent(Root);
        _owner[instance].Free.Push(instance);
    }

    /// <summary>True while the instance is out from this pool (spawned and not despawned since).</summary>
    public bool IsSpawned(Transform? instance)
    {
        if (instance is null || !_spawned.Contains(instance)) return false;
        if (!instance.GameObject.IsDestroyed) return true;
        _spawned.Remove(instance);
        _owner.Remove(instance);
        return false;
    }
}
