using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternfish.Engine;

/// <summary>
/// Delivery of messages by method name. Receivers are instance methods of any visibility, declared on the
/// component's class or a base class, taking no parameter or one the argument converts to. Look-ups are cached
/// per component type, name and argument type, so a send allocates nothing.
/// </summary>
public static class Messaging
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> NoArg = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), Delegate?> WithArg = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static bool Send(GameObject target, string name, SendOptions options)
    {
        var received = Deliver(target, name);
        if (!received) ReportMissing(target, name, options);
        return received;
    }

    public static bool Send<T>(GameObject target, string name, T arg, SendOptions options)
    {
        var received = Deliver(target, name, arg);
        if (!received) ReportMissing(target, name, options);
        return received;
    }

    public static bool Broadcast(GameObject target, string name, SendOptions options)
    {
        var received = BroadcastInner(target, name);
        if (!received) ReportMissing(target, name, options);
        return received;
    }

    public static bool Broadcast<T>(GameObject target, string name, T arg, SendOptions options)
    {
        var received = BroadcastInner(target, name, arg);
        if (!received) ReportMissing(target, name, options);
        return received;
    }

    private static bool BroadcastInner(GameObject go, string name)
    {
        var any = Deliver(go, name);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            if (c.ActiveInHierarchy) any |= BroadcastInner(c, name);
        }
        return any;
    }

    private static bool BroadcastInner<T>(GameObject go, string name, T arg)
    {
        var any = Deliver(go, name, arg);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            if (c.ActiveInHierarchy) any |= BroadcastInner(c, name, arg);
        }
        return any;
    }

    private static void ReportMissing(GameObject target, string name, SendOptions options)
    {
        if ((options & SendOptions.DontRequireReceiver) != 0) return;
        if (NoteExpectedGap(target.World, target.Tag, name)) return;
        Log.Error($"SendMessage {name} has no receiver! (target {target.Transform.Path})");
    }

    // ---- receivers still to come ------------------------------------------------------------------------

    private static readonly List<Func<string, string, string?>> GapSources = new();

    /// <summary>
    /// Adds a list of receivers that are not built yet: for a (tag, message) pair it gives the part of the game that
    /// will receive it, or null for a pair that should have a receiver now. A send to a listed pair is a known gap,
    /// not a fault. Disposing the result removes the list again.
    /// </summary>
    public static IDisposable AddExpectedGaps(Func<string, string, string?> source)
    {
        lock (GapSources) GapSources.Add(source);
        return new GapRemoval(source);
    }

    /// <summary>The part of the game that will receive the pair, from the lists added; null when none lists it.</summary>
    public static string? ExpectedGap(string tag, string message)
    {
        Func<string, string, string?>[] sources;
        lock (GapSources) sources = GapSources.ToArray();
        foreach (var s in sources)
            if (s(tag, message) is { } owner) return owner;
        return null;
    }

    /// <summary>
    /// For a send that found no receiver (or no object with the tag): when the pair is a known gap, writes one notice
    /// per world and pair and returns true; otherwise returns false and the caller reports the fault.
    /// </summary>
    public static bool NoteExpectedGap(World world, string tag, string message)
    {
        if (ExpectedGap(tag, message) is not { } owner) return false;
        if (world.Service<NoticedGaps>().Pairs.Add((tag, message)))
            Log.Notice($"SendMessage {message} to \"{tag}\": not built yet ({owner}); further sends are not logged");
        return true;
    }

    private sealed class GapRemoval(Func<string, string, string?> source) : IDisposable
    {
        public void Dispose() { lock (GapSources) GapSources.Remove(source); }
    }

    private sealed class NoticedGaps
    {
        public readonly HashSet<(string, string)> Pairs = new();
    }

    // ---- receivers by type ------------------------------------------------------------------------------

    /// <summary>
    /// True when a component of this type receives the message by the same rules as a send: with no argument
    /// (<paramref name="argType"/> null) a method taking nothing or one parameter; with an argument one taking
    /// that type (or a base of it), or nothing.
    /// </summary>
    public static bool Receives(Type componentType, string name, Type? argType = null) =>
        argType is null ? FindNoArg(componentType, name) != null : FindWithArg(componentType, name, argType) != null;

    /// <summary>True when a live component of the object receives the message, as <see cref="Receives(Type, string, Type?)"/>.</summary>
    public static bool Receives(GameObject go, string name, Type? argType = null)
    {
        if (go.IsDestroyed) return false;
        foreach (var c in go.ComponentList)
            if (!c.IsDestroyed && Receives(c.GetType(), name, argType)) return true;
        return false;
    }

    /// <summary>True when the type has a method of that name at all, whatever it takes (for telling a wrong argument from a misspelling).</summary>
    public static bool HasMethodNamed(Type componentType, string name) => Candidates(componentType, name).Any();

    private static bool Deliver(GameObject go, string name)
    {
        if (go.IsDestroyed) return false;
        var list = go.ComponentList;
        var n = list.Count;
        var any = false;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            var h = NoArg.GetOrAdd((c.GetType(), name), static k => BuildNoArg(k.Item1, k.Item2));
            if (h is null) continue;
            any = true;
            h(c);
        }
        return any;
    }

    private static bool Deliver<T>(GameObject go, string name, T arg)
    {
        if (go.IsDestroyed) return false;
        var list = go.ComponentList;
        var n = list.Count;
        var any = false;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            var h = (Action<Component, T>?)WithArg.GetOrAdd((c.GetType(), name, typeof(T)),
                static k => BuildWithArg(k.Item1, k.Item2, k.Item3));
            if (h is null) continue;
            any = true;
            h(c, arg);
        }
        return any;
    }

    private static IEnumerable<MethodInfo> Candidates(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags))
                if (m.Name == name && !m.IsGenericMethodDefinition) yield return m;
    }

    // A receiver that takes an argument gets its default when sent none.
    private static MethodInfo? FindNoArg(Type type, string name) =>
        Candidates(type, name).OrderBy(x => x.GetParameters().Length).FirstOrDefault(x => x.GetParameters().Length <= 1);

    private static MethodInfo? FindWithArg(Type type, string name, Type argType)
    {
        var methods = Candidates(type, name).ToList();
        return methods.FirstOrDefault(x => x.GetParameters() is [var pi] && pi.ParameterType == argType)
               ?? methods.FirstOrDefault(x => x.GetParameters() is [var pi] && pi.ParameterType.IsAssignableFrom(argType))
               ?? methods.FirstOrDefault(x => x.GetParameters().Length == 0);
    }

    // A receiver is called through an open delegate of its own method and a small generic adapter: no code is
    // generated at run time. (Compiled expressions cost about a millisecond and a few pages of code each, and the
    // expression compiler's own library stays mapped.)

    private static Action<Component>? BuildNoArg(Type type, string name)
    {
        var m = FindNoArg(type, name);
        if (m is null) return null;
        return m.GetParameters() is [var p]
            ? Adapt<Action<Component>>(m, nameof(Defaulted), [m.DeclaringType!, p.ParameterType])
            : Adapt<Action<Component>>(m, nameof(Plain), [m.DeclaringType!]);
    }

    private static Delegate? BuildWithArg(Type type, string name, Type argType)
    {
        var m = FindWithArg(type, name, argType);
        if (m is null)
        {
            if (HasMethodNamed(type, name)) Log.Error($"SendMessage {name}: {type.Name}.{name} does not take a {argType.Name}");
            return null;
        }
        if (m.GetParameters() is not [var p]) return Adapt<Delegate>(m, nameof(Ignoring), [m.DeclaringType!, argType]);
        return p.ParameterType == argType
            ? Adapt<Delegate>(m, nameof(Direct), [m.DeclaringType!, argType])
            : Adapt<Delegate>(m, nameof(Converting), [m.DeclaringType!, argType, p.ParameterType]);
    }

    /// <summary>The adapter for the method's shape, made for its types; a method that returns something has its result dropped.</summary>
    private static T Adapt<T>(MethodInfo m, string shape, Type[] types) where T : Delegate
    {
        if (m.ReturnType != typeof(void)) (shape, types) = (shape + "R", [.. types, m.ReturnType]);
        var adapter = typeof(Messaging).GetMethod(shape, BindingFlags.NonPublic | BindingFlags.Static)!;
        return (T)adapter.MakeGenericMethod(types).Invoke(null, [m])!;
    }

    private static Action<Component> Plain<TS>(MethodInfo m)
    {
        var f = m.CreateDelegate<Action<TS>>();
        return c => f((TS)(object)c);
    }

    private static Action<Component> PlainR<TS, TR>(MethodInfo m)
    {
        var f = m.CreateDelegate<Func<TS, TR>>();
        return c => f((TS)(object)c);
    }

    // Sent nothing, a receiver that takes something gets its type's default.
    private static Action<Component> Defaulted<TS, TP>(MethodInfo m)
    {
        var f = m.CreateDelegate<Action<TS, TP>>();
        return c => f((TS)(object)c, default!);
    }

    private static Action<Component> DefaultedR<TS, TP, TR>(MethodInfo m)
    {
        var f = m.CreateDelegate<Func<TS, TP, TR>>();
        return c => f((TS)(object)c, default!);
    }

    private static Action<Component, TA> Ignoring<TS, TA>(MethodInfo m)
    {
        var f = m.CreateDelegate<Action<TS>>();
        return (c, _) => f((TS)(object)c);
    }

    private static Action<Component, TA> IgnoringR<TS, TA, TR>(MethodInfo m)
    {
        var f = m.CreateDelegate<Func<TS, TR>>();
        return (c, _) => f((TS)(object)c);
    }

    private static Action<Component, TA> Direct<TS, TA>(MethodInfo m)
    {
        var f = m.CreateDelegate<Action<TS, TA>>();
        return (c, a) => f((TS)(object)c, a);
    }

    private static Action<Component, TA> DirectR<TS, TA, TR>(MethodInfo m)
    {
        var f = m.CreateDelegate<Func<TS, TA, TR>>();
        return (c, a) => f((TS)(object)c, a);
    }

    // The parameter is a base class or an interface of the argument's type (a value is boxed, as a cast would).
    private static Action<Component, TA> Converting<TS, TA, TP>(MethodInfo m)
    {
        var f = m.CreateDelegate<Action<TS, TP>>();
        return (c, a) => f((TS)(object)c, (TP)(object)a!);
    }

    private static Action<Component, TA> ConvertingR<TS, TA, TP, TR>(MethodInfo m)
    {
        var f = m.CreateDelegate<Func<TS, TP, TR>>();
        return (c, a) => f((TS)(object)c, (TP)(object)a!);
    }
}
