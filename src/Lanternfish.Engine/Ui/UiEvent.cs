using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternfish.Engine;

/// <summary>
/// A handler list set in data: each call names a target object and a method, with at most one argument, and is
/// delivered as a message to that object. Code can add listeners as well.
/// </summary>
public sealed class UiEvent
{
    public List<PersistentCall> Calls { get; set; } = new();
    private readonly List<Action> _listeners = new();

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke() => Invoke(null);

    /// <summary>
    /// Runs every call and listener. A call set in data without an argument of its own receives
    /// <paramref name="sender"/> (a slider passes itself, so its handler can read the value).
    /// </summary>
    public void Invoke(object? sender)
    {
        foreach (var call in Calls.ToArray()) call.Invoke(sender);
        foreach (var l in _listeners.ToArray()) l();
    }
}

/// <summary>One call of a <see cref="UiEvent"/>: a message to an object, with an optional argument.</summary>
public sealed class PersistentCall
{
    public GameObject? Target { get; set; }
    public string Method { get; set; } = "";
    /// <summary>Null, or an int, float, bool, string or an object reference (sent as its own type).</summary>
    public object? Argument { get; set; }

    public void Invoke(object? sender = null)
    {
        if (Target is null || Target.IsDestroyed) { Log.Error($"button handler {Method}: its target is gone"); return; }
        switch (Argument ?? sender)
        {
            case null: Target.SendMessage(Method); break;
            case int i: Target.SendMessage(Method, i); break;
            case float f: Target.SendMessage(Method, f); break;
            case bool b: Target.SendMessage(Method, b); break;
            case string s: Target.SendMessage(Method, s); break;
            case { } other: SendTyped(Target, Method, other); break;
        }
    }

    private static readonly MethodInfo SendGeneric = typeof(GameObject).GetMethods()
        .Single(m => m.Name == nameof(GameObject.SendMessage) && m.IsGenericMethodDefinition);

    private static readonly ConcurrentDictionary<Type, MethodInfo> SendByType = new();

    // Sent as its own type, so that a receiver taking a Slider (not object) is found.
    private static void SendTyped(GameObject target, string method, object arg)
    {
        var send = SendByType.GetOrAdd(arg.GetType(), t => SendGeneric.MakeGenericMethod(t));
        send.Invoke(target, BindingFlags.DoNotWrapExceptions, null, new object[] { method, arg, SendOptions.RequireReceiver }, null);
    }
}
