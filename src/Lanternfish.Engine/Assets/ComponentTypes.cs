/*
 * Looks up component types by name in a map that Resolve builds under Gate when there is none.
 * Build takes the concrete component classes of the assemblies GameAssemblies finds and files each
 * under its short and full names. An assembly load only drops the map, so the next Resolve pays
 * for the rebuild. An unknown or ambiguous name returns null with the reason in error.
 */
using System.Reflection;

namespace Lanternfish.Engine;

/// <summary>
/// Component classes by short name (or full name, for when two share one) across the game's assemblies.
/// The map is built on first use and again after another assembly loads.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? _byName;

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (Gate) _byName = null; };
    }

    public static Type? Resolve(string name, out string? error)
    {
        Dictionary<string, List<Type>> map;
        // Build may load assemblies itself; the load handler then re-enters the lock on this
        // thread and clears the field, but the finished map is assigned afterwards. A finished map
        // is not changed again, so it can be read outside the lock.
        lock (Gate) map = _byName ??= Build();
        error = null;
        if (map.TryGetValue(name, out var types))
        {
            if (types.Count == 1) return types[0];
            error = $"component type \"{name}\" is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}; use the full name";
            return null;
        }
        error = $"unknown component type \"{name}\"";
        return null;
    }

    private static Dictionary<string, List<Type>> Build()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in GameAssemblies())
        {
            Type?[] types;
            // When some types fail to load, the exception still carries the others, with null in
            // the failed places; hence the null test below.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                AddName(map, t.Name, t);
                if (t.FullName is { } full)
                {
                    AddName(map, full, t);
                    // A nested Game.Outer+Inner can also be written Game.Outer.Inner.
                    if (full.Contains('+')) AddName(map, full.Replace('+', '.'), t);
                }
            }
        }
        return map;
    }

    private static void AddName(Dictionary<string, List<Type>> map, string name, Type t)
    {
        if (!map.TryGetValue(name, out var list)) map[name] = list = new List<Type>();
        // A class without a namespace has the same Name and FullName; listed twice, it would look
        // ambiguous to Resolve.
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>Loaded assemblies and the ones they reference, short of the framework's own.</summary>
    private static List<Assembly> GameAssemblies()
    {
        var seen = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            var name = a.GetName().Name ?? "";
            // The first assembly met under a simple name wins, which also ends cycles of
            // references.
            if (a.IsDynamic || IsFramework(name) || seen.ContainsKey(name)) continue;
            seen[name] = a;
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name is null || IsFramework(r.Name) || seen.ContainsKey(r.Name)) continue;
                try { queue.Enqueue(Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return seen.Values.ToList();
    }

    private static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name is "mscorlib" or "netstandard" or "WindowsBase" || name.StartsWith("xunit", StringComparison.Ordinal);
}
