namespace Lanternfish.Engine;

/// <summary>A move from one state (or any state) to another when a trigger is set.</summary>
/// <param name="From">The state it leaves, or null for any state.</param>
public sealed record AnimatorTransition(string? From, string To, string Trigger);

/// <summary>Named states and trigger transitions, given in data.</summary>
public sealed class AnimatorController
{
    public List<string> States { get; init; } = new();
    /// <summary>The state entered first; the first state when unset.</summary>
    public string? DefaultState { get; init; }
    public List<AnimatorTransition> Transitions { get; init; } = new();

    /// <summary>Throws with every fault at once: no states, a duplicate, or a name that is not a state.</summary>
    public void Validate()
    {
        var faults = new List<string>();
        if (States.Count == 0) faults.Add("it has no states");
        foreach (var d in States.GroupBy(s => s).Where(g => g.Count() > 1)) faults.Add($"state \"{d.Key}\" twice");
        if (DefaultState != null && !States.Contains(DefaultState)) faults.Add($"default state \"{DefaultState}\" is not a state");
        foreach (var t in Transitions)
        {
            if (t.From != null && !States.Contains(t.From)) faults.Add($"transition from unknown state \"{t.From}\"");
            if (!States.Contains(t.To)) faults.Add($"transition to unknown state \"{t.To}\"");
            if (string.IsNullOrEmpty(t.Trigger)) faults.Add($"transition to \"{t.To}\" has no trigger");
        }
        if (faults.Count > 0) throw new FormatException("animator: " + string.Join("; ", faults));
    }
}

/// <summary>
/// A small state machine of named states. A set trigger stays set until a transition from the current state uses
/// it, checked each frame; <see cref="Play"/> enters a state at once. Transitions from the current state come
/// before any-state ones, each in data order.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.Validate();
            _controller = value;
            _triggers.Clear();
            CurrentState = value is null ? "" : value.DefaultState ?? value.States[0];
            StateTime = 0;
        }
    }

    public string CurrentState { get; private set; } = "";
    /// <summary>Game seconds in the current state.</summary>
    public float StateTime { get; private set; }
    /// <summary>Runs with the new state's name on every change of state.</summary>
    public event Action<string>? StateChanged;

    public bool IsInState(string state) => CurrentState == state;
    public bool IsTriggerSet(string trigger) => _triggers.Contains(trigger);

    public void SetTrigger(string trigger) => _triggers.Add(trigger);
    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    /// <summary>Enters the state at once; an unknown state is logged and nothing changes.</summary>
    public void Play(string state)
    {
        if (_controller is null || !_controller.States.Contains(state))
        {
            Log.Error($"{this}: no animator state \"{state}\"");
            return;
        }
        Enter(state);
    }

    protected internal override void Update()
    {
        StateTime += World.DeltaTime;
        Evaluate();
    }

    /// <summary>Takes at most one transition for the triggers set now.</summary>
    public void Evaluate()
    {
        if (_controller is null || _triggers.Count == 0) return;
        var t = Find(CurrentState) ?? Find(null);
        if (t is null) return;
        _triggers.Remove(t.Trigger);
        Enter(t.To);
    }

    private AnimatorTransition? Find(string? from)
    {
        foreach (var t in _controller!.Transitions)
            if (t.From == from && _triggers.Contains(t.Trigger)) return t;
        return null;
    }

    private void Enter(string state)
    {
        CurrentState = state;
        StateTime = 0;
        StateChanged?.Invoke(state);
    }
}
