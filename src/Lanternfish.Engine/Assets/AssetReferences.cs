/*
 * Walks live objects by reflection and gathers the assets they reach into one set. Collect starts
 * at each live component; ScanFields reads the fields planned for a type, and Scan decides for
 * each value whether to record, skip, enumerate or descend, which leads back into ScanFields. One
 * used set and one seen set pass through the whole walk, so shared or cyclic objects are walked
 * once. MayHoldAsset prunes by declared type, and its answers and the field plans stay cached in
 * static dictionaries.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternfish.Engine;

/// <summary>
/// Finds the assets that live objects hold: every field of every component, walked through arrays, the standard
/// collections and plain objects. Objects of the scene tree are not followed (each is visited on its own), and
/// nothing is ever enumerated that could run game code (only arrays and the framework's collections).
/// </summary>
internal static class AssetReferences
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();
    private static readonly ConcurrentDictionary<Type, bool> MayHold = new();

    public static HashSet<Asset> Collect(World world)
    {
        // Comparing by identity keeps two equal objects apart and runs no Equals or GetHashCode of
        // a game type.
        var used = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var go in world.AllObjects())
            foreach (var c in go.Components)
                if (!c.IsDestroyed) ScanFields(c, c.GetType(), used, seen, 0);
        return used;
    }

    /// <summary>Adds an asset, and for a template everything it refers to.</summary>
    public static void Add(Asset a, HashSet<Asset> used)
    {
        // Adding before expanding ends the recursion when templates refer back to each other, and
        // an asset met again is not expanded twice.
        if (!used.Add(a)) return;
        if (a is Template t)
            foreach (var r in t.AssetRefs) Add(r, used);
        else if (a is AnimatorController c)
            foreach (var s in c.States) if (s.Clip != null) Add(s.Clip, used);
    }

    private static void ScanFields(object o, Type type, HashSet<Asset> used, HashSet<object> seen, int depth)
    {
        foreach (var f in PlanFor(type))
        {
            object? v;
            // A field whose read throws is left out, and the rest of the object is still scanned.
            try { v = f.GetValue(o); } catch { continue; }
            Scan(v, used, seen, depth + 1);
        }
    }

    private static void Scan(object? v, HashSet<Asset> used, HashSet<object> seen, int depth)
    {
        // Each step into a field or element adds one: a component's list is at depth 1, its items
        // at 2, their fields at 3. Values deeper than 32 are dropped, which bounds the recursion
        // on long chains.
        if (v is null || depth > 32) return;
        switch (v)
        {
            case Asset a: Add(a, used); return;
            case string or GameObject or Transform or Component or Delegate or Type or MemberInfo: return;
        }
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return;
        // Only reference types are remembered, since each boxed struct is a new object that
        // identity could not match.
        if (!t.IsValueType && !seen.Add(v)) return;
        if (v is Array arr)
        {
            if (!MayHoldAsset(t.GetElementType()!)) return;
            foreach (var e in arr) Scan(e, used, seen, depth + 1);
            return;
        }
        if (IsFrameworkCollection(t))
        {
            if (v is IEnumerable en && t.GenericTypeArguments.Any(MayHoldAsset))
            {
                try { foreach (var e in en) Scan(e, used, seen, depth + 1); }
                catch (InvalidOperationException) { } // changed while walked: nothing to do from here
            }
            return;
        }
        // A dictionary's entries arrive as KeyValuePair structs, so these pass and their private
        // key and value fields are scanned; other framework objects end here.
        if (IsFramework(t) && !IsKeyValuePair(t)) return;
        ScanFields(v, t, used, seen, depth);
    }

    private static bool IsFramework(Type t) => t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    private static bool IsKeyValuePair(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(KeyValuePair<,>);

    private static bool IsFrameworkCollection(Type t) =>
        t.Namespace is "System.Collections.Generic" or "System.Collections" or "System.Collections.ObjectModel"
            or "System.Collections.Concurrent" or "System.Collections.Immutable"
        && typeof(IEnumerable).IsAssignableFrom(t);

    private static FieldInfo[] PlanFor(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields on a derived type does not return the private fields of its base classes, so
        // the chain is climbed and each level gives its own.
        for (var c = t; c != null && c != typeof(Component) && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            foreach (var f in c.GetFields(Flags))
                if (MayHoldAsset(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    private static bool MayHoldAsset(Type t) => MayHoldAsset(t, new HashSet<Type>());

    private static bool MayHoldAsset(Type t, HashSet<Type> visiting)
    {
        if (MayHold.TryGetValue(t, out var known)) return known;
        bool r;
        if (typeof(Asset).IsAssignableFrom(t) || t == typeof(object)) r = true;
        else if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)
                 || typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)
                 || typeof(Component).IsAssignableFrom(t)) r = false;
        else if (t.IsArray) r = MayHoldAsset(t.GetElementType()!, visiting);
        else if (t.IsInterface || (t.IsAbstract && !t.IsSealed)) r = true;
        else if (IsFrameworkCollection(t) || IsKeyValuePair(t)) r = t.GenericTypeArguments.Any(a => MayHoldAsset(a, visiting));
        else if (Nullable.GetUnderlyingType(t) is { } u) r = MayHoldAsset(u, visiting);
        else if (IsFramework(t)) r = false;
        else
        {
            // A cycle of plain types answers "no" for the inner visit; the outer visit sees the real fields.
            if (!visiting.Add(t)) return false;
            r = false;
            for (var c = t; c != null && c != typeof(object) && c != typeof(ValueType) && !r; c = c.BaseType)
                foreach (var f in c.GetFields(Flags))
                    if (MayHoldAsset(f.FieldType, visiting)) { r = true; break; }
            visiting.Remove(t);
        }
        // Inside an unfinished visit a "no" may be provisional. With A { B b; Asset x } and B { A
        // a }, asking about A gives no for B, because A is still open; asked alone, B gives yes.
        // So only the outermost answer is cached.
        if (visiting.Count == 0) MayHold[t] = r;
        return r;
    }
}
