using System.Collections.Concurrent;
using System.Linq.Expressions;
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
        if ((options & SendOptions.DontRequireReceiver) == 0)
            Log.Error($"SendMessage {name} has no receiver! (target {target.Transform.Path})");
    }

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

    private static Action<Component>? BuildNoArg(Type type, string name)
    {
        // A receiver that takes an argument gets its default when sent none.
        var m = Candidates(type, name).OrderBy(x => x.GetParameters().Length).FirstOrDefault(x => x.GetParameters().Length <= 1);
        if (m is null) return null;
        var p = Expression.Parameter(typeof(Component));
        var self = Expression.Convert(p, m.DeclaringType!);
        var args = m.GetParameters().Select(pi => (Expression)Expression.Default(pi.ParameterType));
        return Expression.Lambda<Action<Component>>(Expression.Call(self, m, args), p).Compile();
    }

    private static Delegate? BuildWithArg(Type type, string name, Type argType)
    {
        var methods = Candidates(type, name).ToList();
        var one = methods.FirstOrDefault(x => x.GetParameters() is [var pi] && pi.ParameterType == argType)
                  ?? methods.FirstOrDefault(x => x.GetParameters() is [var pi] && pi.ParameterType.IsAssignableFrom(argType));
        var pc = Expression.Parameter(typeof(Component));
        var pa = Expression.Parameter(argType);
        var delegateType = typeof(Action<,>).MakeGenericType(typeof(Component), argType);
        if (one != null)
        {
            var self = Expression.Convert(pc, one.DeclaringType!);
            Expression a = one.GetParameters()[0].ParameterType == argType ? pa : Expression.Convert(pa, one.GetParameters()[0].ParameterType);
            return Expression.Lambda(delegateType, Expression.Call(self, one, a), pc, pa).Compile();
        }
        var none = methods.FirstOrDefault(x => x.GetParameters().Length == 0);
        if (none != null)
        {
            var self = Expression.Convert(pc, none.DeclaringType!);
            return Expression.Lambda(delegateType, Expression.Call(self, none), pc, pa).Compile();
        }
        if (methods.Count > 0)
            Log.Error($"SendMessage {name}: {type.Name}.{name} does not take a {argType.Name}");
        return null;
    }
}
