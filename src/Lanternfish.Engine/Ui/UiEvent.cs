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

    public void Invoke()
    {
        foreach (var call in Calls.ToArray()) call.Invoke();
        foreach (var l in _listeners.ToArray()) l();
    }
}

/// <summary>One call of a <see cref="UiEvent"/>: a message to an object, with an optional argument.</summary>
public sealed class PersistentCall
{
    public GameObject? Target { get; set; }
    public string Method { get; set; } = "";
    /// <summary>Null, or an int, float, bool or string.</summary>
    public object? Argument { get; set; }

    public void Invoke()
    {
        if (Target is null || Target.IsDestroyed) { Log.Error($"button handler {Method}: its target is gone"); return; }
        switch (Argument)
        {
            case null: Target.SendMessage(Method); break;
            case int i: Target.SendMessage(Method, i); break;
            case float f: Target.SendMessage(Method, f); break;
            case bool b: Target.SendMessage(Method, b); break;
            case string s: Target.SendMessage(Method, s); break;
            default: Target.SendMessage(Method, Argument); break;
        }
    }
}
