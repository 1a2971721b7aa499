/*
 * Describes an animation state machine, reads it from JSON and plays it on an object.
 * AnimatorController holds the data: Parse builds it from text, and its checks run both at the end
 * of Parse and again when a controller is given to an Animator. The Animator then enters a state,
 * and Tick advances that state's clip, sends its events, takes at most one ready transition and
 * poses the objects. Setters such as SetTrigger and SetBool just store a value and wake the
 * animator; the value is acted on in a later Tick. Tick's result says whether there is more to do,
 * so an animator at rest depends on Wake to be played again.
 */
using System.Globalization;
using System.Text.Json;

namespace Lanternfish.Engine;

/// <summary>
/// The kind decides where Animator keeps the value (a set of triggers or a table of bools) and
/// which conditions may name it: "!name" is accepted for a Bool and refused for a Trigger.
/// </summary>
public enum AnimatorParameterKind
{
    /// <summary>Set until a transition uses it.</summary>
    Trigger,
    /// <summary>On or off until changed.</summary>
    Bool,
}

/// <summary>A named parameter of a controller; names are apart from state names, so one name can be both.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind = AnimatorParameterKind.Trigger, bool Default = false);

/// <summary>A state: the clip it plays (none holds the pose as it is) and the clip's speed.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip = null, float Speed = 1f);

/// <summary>
/// A move from one state (or any other state) to another. It is taken when every condition holds: a trigger
/// name is set, a bool name is on, "!name" is off; and, with <see cref="ExitTime"/>, when the state's clip has
/// played that many passes (1 = one pass). <see cref="Blend"/> seconds blend the new state's clip in.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, params string[] When)
{
    /// <summary>
    /// Null means no waiting. The count is in passes, not seconds: 0.75 on a 2 second clip lets the
    /// transition go once 1.5 seconds of the clip have played. It needs a From state that has a
    /// clip.
    /// </summary>
    public float? ExitTime { get; init; }
    /// <summary>
    /// 0 switches at once. Has no effect when the state entered has no clip, as there is nothing to
    /// blend in.
    /// </summary>
    public float Blend { get; init; }
}

/// <summary>
/// States, parameters and transitions of an animator. Loaded from assets/Anim/Controllers/&lt;name&gt;.json
/// (docs/template-format.md, "Animation clips"), or built in code.
/// </summary>
public sealed class AnimatorController : Asset
{
    /// <summary>
    /// Animator remembers its state as an index into this list, so the order must stay as it is
    /// while a controller is being played.
    /// </summary>
    public List<AnimatorState> States { get; init; } = new();
    public List<AnimatorParameter> Parameters { get; init; } = new();
    /// <summary>The state entered first; the first state when unset.</summary>
    public string? DefaultState { get; init; }
    /// <summary>
    /// Order is priority: among ready transitions of the same sort (from the current state, or from
    /// any state) the earliest in the list is taken.
    /// </summary>
    public List<AnimatorTransition> Transitions { get; init; } = new();

    /// <summary>
    /// The first state of that exact name, case included, or -1. Validation refuses duplicate
    /// names, so in a checked controller the match is the sole one.
    /// </summary>
    public int StateIndex(string name)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Null for an unknown name. A condition must be passed without its "!", since no valid
    /// parameter name starts with one.
    /// </summary>
    public AnimatorParameter? Parameter(string name)
    {
        foreach (var p in Parameters) if (p.Name == name) return p;
        return null;
    }

    /// <summary>Throws with every fault at once.</summary>
    public void Validate()
    {
        var faults = new List<string>();
        CheckInto(faults);
        if (faults.Count > 0) throw new FormatException("animator: " + string.Join("; ", faults));
    }

    /// <summary>
    /// Shared by Validate and Parse, which throw different exceptions, so it adds to the list and
    /// leaves throwing to them. It must cope with half-wrong data, such as transitions to states
    /// that don't exist, and go on to the next check.
    /// </summary>
    private void CheckInto(List<string> faults)
    {
        if (States.Count == 0) faults.Add("it has no states");
        foreach (var d in States.GroupBy(s => s.Name).Where(g => g.Count() > 1)) faults.Add($"state \"{d.Key}\" twice");
        foreach (var d in Parameters.GroupBy(p => p.Name).Where(g => g.Count() > 1)) faults.Add($"parameter \"{d.Key}\" twice");
        foreach (var s in States)
        {
            if (string.IsNullOrEmpty(s.Name)) faults.Add("a state without a name");
            // Written as !(x >= 0) rather than x < 0 so that NaN is caught too, since every
            // comparison with NaN is false. Exit time and blend below are tested the same way.
            if (!(s.Speed >= 0) || float.IsInfinity(s.Speed)) faults.Add($"state \"{s.Name}\": speed {s.Speed.ToString(CultureInfo.InvariantCulture)} is not 0 or more");
        }
        // A leading '!' is what marks a negated condition, so a parameter named "!run" could not
        // be told from "run is off".
        foreach (var p in Parameters)
            if (string.IsNullOrEmpty(p.Name) || p.Name.StartsWith('!')) faults.Add($"parameter \"{p.Name}\" has no name or starts with '!'");
        if (DefaultState != null && StateIndex(DefaultState) < 0) faults.Add($"default state \"{DefaultState}\" is not a state");
        foreach (var t in Transitions)
        {
            var what = $"transition {(t.From is null ? "from any state" : $"from \"{t.From}\"")} to \"{t.To}\"";
            if (t.From != null && StateIndex(t.From) < 0) faults.Add($"transition from unknown state \"{t.From}\"");
            if (StateIndex(t.To) < 0) faults.Add($"transition to unknown state \"{t.To}\"");
            // With no condition and no exit time the transition would be ready in every frame, and
            // the state could not be held.
            if (t.When.Length == 0 && t.ExitTime is null) faults.Add($"{what} has no trigger, no condition and no exit time");
            foreach (var c in t.When)
            {
                // "!grounded" is looked up as "grounded"; the "!" belongs to the condition and not
                // to the name.
                var name = c.StartsWith('!') ? c[1..] : c;
                var p = Parameter(name);
                if (p is null) faults.Add($"{what}: \"{name}\" is not a parameter");
                else if (c.StartsWith('!') && p.Kind == AnimatorParameterKind.Trigger) faults.Add($"{what}: \"!{name}\": a trigger cannot be asked to be off");
            }
            if (t.ExitTime is { } x)
            {
                if (!(x >= 0) || float.IsInfinity(x)) faults.Add($"{what}: exit time {x.ToString(CultureInfo.InvariantCulture)} is not 0 or more");
                // -1 stands for both "any state" and an unknown state. The unknown one was
                // reported above, so the clip check below skips it and adds no second fault.
                var from = t.From is null ? -1 : StateIndex(t.From);
                // Exit times count passes of the clip being left, so both a known state and a clip
                // to measure against are required.
                if (t.From is null) faults.Add($"{what}: an exit time needs a state to leave");
                else if (from >= 0 && States[from].Clip is null) faults.Add($"{what}: an exit time needs a clip in \"{t.From}\"");
            }
            if (!(t.Blend >= 0) || float.IsInfinity(t.Blend)) faults.Add($"{what}: blend {t.Blend.ToString(CultureInfo.InvariantCulture)} is not 0 or more seconds");
        }
    }

    // ---- reading -------------------------------------------------------------------------------------

    /// <summary>
    /// Reads a controller file; clips are named by asset path and loaded through <paramref name="loadClip"/>, which
    /// returns the clip or why it could not. Every fault is reported at once in one <see cref="InvalidDataException"/>.
    /// </summary>
    public static AnimatorController Parse(string json, Func<string, (AnimationClip? Clip, string? Error)> loadClip, string path = "", string file = "")
    {
        // Filled by the field readers, the list readers and CheckInto in turn, and thrown as one
        // message at the end. Two failures do not wait for that: text that is not JSON, and a root
        // that is not an object.
        var faults = new List<string>();
        using (var doc = JsonFields.Document(json))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a controller is a JSON object");
            var states = new List<AnimatorState>();
            var parameters = new List<AnimatorParameter>();
            var transitions = new List<AnimatorTransition>();
            string? defaultState = null;
            // Keys may come in any order, as names used across sections are compared after the
            // whole object has been read.
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "default":
                        // Text gives null for a value of the wrong kind and adds the fault itself,
                        // so the ?? keeps what was there before. The other fields are read in the
                        // same way.
                        defaultState = JsonFields.Text(p, "", faults, "a state name") ?? defaultState;
                        break;
                    case "states":
                        foreach (var (e, i) in List(p.Value, "states", faults)) if (ReadState(e, i, loadClip, faults) is { } s) states.Add(s);
                        break;
                    case "parameters":
                        foreach (var (e, i) in List(p.Value, "parameters", faults)) if (ReadParameter(e, i, faults) is { } a) parameters.Add(a);
                        break;
                    case "transitions":
                        foreach (var (e, i) in List(p.Value, "transitions", faults)) if (ReadTransition(e, i, faults) is { } t) transitions.Add(t);
                        break;
                    default:
                        JsonFields.Unknown(p, "", faults);
                        break;
                }
            }
            var c = new AnimatorController
            {
                Path = path, File = file, States = states, Parameters = parameters, Transitions = transitions, DefaultState = defaultState,
            };
            // Runs on what could be read, so mistakes in single fields and mistakes between
            // states, parameters and transitions are reported together.
            c.CheckInto(faults);
            // Distinct drops repeated wording: two states with empty names both add "a state
            // without a name", which is then listed once.
            if (faults.Count > 0) throw new InvalidDataException(string.Join("; ", faults.Distinct()));
            return c;
        }
    }

    /// <summary>
    /// Pairs each element with its position from 0, so the third state is "state 2" in a fault. As
    /// an iterator it does its work, adding the fault included, when the caller loops over it; a
    /// value that is not a list yields nothing.
    /// </summary>
    private static IEnumerable<(JsonElement, int)> List(JsonElement v, string key, List<string> faults)
    {
        if (v.ValueKind != JsonValueKind.Array) { faults.Add($"\"{key}\" is not a list"); yield break; }
        var i = 0;
        foreach (var e in v.EnumerateArray()) yield return (e, i++);
    }

    private static AnimatorState? ReadState(JsonElement e, int i, Func<string, (AnimationClip?, string?)> loadClip, List<string> faults)
    {
        var where = $"state {i}";
        if (e.ValueKind != JsonValueKind.Object) { faults.Add($"{where} is not an object"); return null; }
        string? name = null;
        AnimationClip? clip = null;
        var speed = 1f;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    name = JsonFields.Text(p, where, faults) ?? name;
                    break;
                case "clip":
                    // An explicit null is accepted without a fault and loads nothing.
                    if (p.Value.ValueKind == JsonValueKind.Null) break;
                    if (p.Value.ValueKind != JsonValueKind.String) { faults.Add($"{where}: \"clip\" is not an asset path"); break; }
                    var (c, error) = loadClip(p.Value.GetString()!);
                    // The state is kept with no clip, so transitions naming it are not also
                    // reported as leading to an unknown state.
                    if (c is null) faults.Add($"{where}: {error}");
                    clip = c;
                    break;
                case "speed":
                    speed = JsonFields.Number(p, where, faults) ?? speed;
                    break;
                default:
                    JsonFields.Unknown(p, where, faults);
                    break;
            }
        }
        // Without a name nothing could refer to the state, so it is left out; the fault is enough
        // to make Parse throw.
        if (name is null) { faults.Add($"{where}: no \"name\""); return null; }
        return new AnimatorState(name, clip, speed);
    }

    private static AnimatorParameter? ReadParameter(JsonElement e, int i, List<string> faults)
    {
        var where = $"parameter {i}";
        if (e.ValueKind != JsonValueKind.Object) { faults.Add($"{where} is not an object"); return null; }
        string? name = null;
        var kind = AnimatorParameterKind.Trigger;
        var kindGiven = false;
        var on = false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    name = JsonFields.Text(p, where, faults) ?? name;
                    break;
                case "kind":
                    // Both values are set together, and just when the word was readable; an
                    // unreadable kind leaves Trigger in place for the rest of the reading.
                    if (JsonFields.Choice<AnimatorParameterKind>(p, where, faults, "trigger or bool") is { } k) (kind, kindGiven) = (k, true);
                    break;
                case "default":
                    on = JsonFields.Flag(p, where, faults) ?? on;
                    break;
                default:
                    JsonFields.Unknown(p, where, faults);
                    break;
            }
        }
        if (name is null) { faults.Add($"{where}: no \"name\""); return null; }
        // Looks for the key itself, so a "kind" that is present but unreadable, already reported
        // by Choice, is not called missing as well.
        if (!kindGiven && !e.TryGetProperty("kind", out _)) faults.Add($"{where} (\"{name}\"): no \"kind\"");
        // A trigger has to be set by a call; Animator copies Default for bools alone.
        if (on && kind == AnimatorParameterKind.Trigger) faults.Add($"{where} (\"{name}\"): a trigger has no default");
        return new AnimatorParameter(name, kind, on);
    }

    private static AnimatorTransition? ReadTransition(JsonElement e, int i, List<string> faults)
    {
        var where = $"transition {i}";
        if (e.ValueKind != JsonValueKind.Object) { faults.Add($"{where} is not an object"); return null; }
        string? from = null, to = null;
        var when = new List<string>();
        float? exit = null;
        var blend = 0f;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "from":
                    // "*" becomes null, which is how AnimatorTransition says "from any state".
                    if (JsonFields.Text(p, where, faults, "a state name or \"*\"") is { } f) from = f is "*" ? null : f;
                    break;
                case "to":
                    to = JsonFields.Text(p, where, faults, "a state name") ?? to;
                    break;
                case "when":
                    // One element that is not a string rejects the whole list, so no half of a
                    // condition list is taken over.
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String))
                        faults.Add($"{where}: \"when\" is not a list of parameter names");
                    else when.AddRange(p.Value.EnumerateArray().Select(x => x.GetString()!));
                    break;
                case "exitTime":
                    exit = JsonFields.Number(p, where, faults) ?? exit;
                    break;
                case "blend":
                    blend = JsonFields.Number(p, where, faults) ?? blend;
                    break;
                default:
                    JsonFields.Unknown(p, where, faults);
                    break;
            }
        }
        // A null from can mean "*" or a missing key, so the key is looked up in the JSON. A "from"
        // of the wrong kind was already reported by Text.
        if (!e.TryGetProperty("from", out _)) faults.Add($"{where}: no \"from\" (a state, or \"*\" for any)");
        if (to is null) { faults.Add($"{where}: no \"to\""); return null; }
        return new AnimatorTransition(from, to, when.ToArray()) { ExitTime = exit, Blend = blend };
    }
}

/// <summary>
/// Plays a controller on its object: one state at a time, its clip posing the objects under this one, moved by
/// triggers, bools and exit times. Set parameters and <see cref="Play"/> take effect in the frame's animation step
/// (after routines and tweens). While nothing moves (no clip running, no blend, no exit time ahead) the animator is
/// left out of the frame entirely; setting a parameter, playing a state or showing the object wakes it.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    private AnimatorController? _controller;
    /// <summary>
    /// Links the controller's clips to the objects under this one. Null until SetUp has run, which
    /// is how Awake and Play know whether it is still to be done.
    /// </summary>
    private ClipBinding? _binding;
    /// <summary>
    /// Names of triggers set and not yet used. A trigger stays here across frames and state changes
    /// until a transition that names it is taken, ResetTrigger is called or the controller is
    /// replaced.
    /// </summary>
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds an entry for each Bool parameter from the moment a controller is set, so a name that
    /// passes Check can be indexed directly.
    /// </summary>
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    /// <summary>
    /// Index into the controller's States, or -1 before a state has been entered; most members test
    /// for that first.
    /// </summary>
    private int _state = -1;
    /// <summary>
    /// Seconds of clip played since the state was entered, scaled by speed and not wrapped at the
    /// clip's end, because exit times count whole passes. Sampled turns it into a time inside the
    /// clip.
    /// </summary>
    private double _clipTime;
    /// <summary>
    /// True from Enter until the state's first Tick, which passes it on so that events are treated
    /// as starting from the clip's beginning.
    /// </summary>
    private bool _fresh;
    /// <summary>
    /// Length in seconds of the blend under way; 0 means none.
    /// </summary>
    private float _blend;
    private float _blendElapsed;
    /// <summary>
    /// World time at entry, used for StateTime. Unlike _clipTime it is not affected by Speed.
    /// </summary>
    private double _enteredAt;
    /// <summary>
    /// Goes up by one with each Enter, so re-entering the same state also counts as a change, which
    /// comparing _state would miss.
    /// </summary>
    private int _version;
    // Events are sent while the state they belong to is current; made once, so a frame allocates nothing.
    private int _firing;
    private Func<bool>? _stillFiring;

    bool IAnimated.InAnimationSystem { get; set; }

    /// <summary>
    /// True when a tick would pose and do nothing else: no state just entered, no blend, no events
    /// to send, no exit time that may come due and no transition ready. It looks without using up
    /// any trigger.
    /// </summary>
    bool IAnimated.PosesOnly
    {
        get
        {
            if (_state < 0 || _fresh || _blend > 0 || _triggers.Count > 0) return false;
            var current = _controller!.States[_state];
            if (current.Clip is { Events.Count: > 0 }) return false;
            foreach (var t in _controller.Transitions)
                if (t.ExitTime is not null && (t.From is null || t.From == current.Name)) return false;
            return TakeableTransition() is null;
        }
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Comes first so that a faulty controller throws before any field is touched, and the
            // animator goes on with the one it had.
            value?.Validate();
            _controller = value;
            _binding = null;
            _triggers.Clear();
            _bools.Clear();
            _state = -1;
            if (value is null) return;
            foreach (var p in value.Parameters)
                if (p.Kind == AnimatorParameterKind.Bool) _bools[p.Name] = p.Default;
            // Before Awake the set-up is left to Awake, or to an earlier Play.
            if (Awoken) SetUp();
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    public string CurrentState => _state >= 0 ? _controller!.States[_state].Name : "";
    /// <summary>Game seconds since the current state was entered.</summary>
    public float StateTime => _state < 0 ? 0 : (float)(World.Time - _enteredAt);
    /// <summary>Passes of the current state's clip played (1.5 = one and a half); 0 without a clip.</summary>
    public float NormalizedTime => _state >= 0 && _controller!.States[_state].Clip is { } c ? (float)(_clipTime / c.Length) : 0f;
    /// <summary>Runs with the new state's name on every change of state.</summary>
    public event Action<string>? StateChanged;

    public bool IsInState(string state) => CurrentState == state;
    public bool IsTriggerSet(string trigger) => _triggers.Contains(trigger);
    /// <summary>True when the animator is being played each frame.</summary>
    public bool IsMoving => ((IAnimated)this).InAnimationSystem;

    protected internal override void Awake()
    {
        // A Play before Awake has already set up and entered its state; setting up again would
        // throw that state away for the default one.
        if (_controller != null && _binding is null) SetUp();
    }

    /// <summary>
    /// Parameters set while the object was hidden are stored but cannot wake it, so showing it
    /// looks at them now.
    /// </summary>
    protected internal override void OnEnable() => Wake();

    /// <summary>
    /// The binding covers the clips of all states and must exist before Enter, which may start a
    /// blend on it. Validation guarantees at least one state, so States[0] is there when no default
    /// is named.
    /// </summary>
    private void SetUp()
    {
        _binding = new ClipBinding(Transform, _controller!.States.Select(s => s.Clip), ToString());
        Enter(_controller.StateIndex(_controller.DefaultState ?? _controller.States[0].Name), 0f);
    }

    // ---- parameters ----------------------------------------------------------------------------------

    public void SetTrigger(string trigger)
    {
        if (!Check(trigger, AnimatorParameterKind.Trigger)) return;
        _triggers.Add(trigger);
        Wake();
    }

    public void ResetTrigger(string trigger)
    {
        // Needs no Wake: conditions cannot ask for a trigger to be off, so clearing one cannot
        // make a transition ready.
        if (Check(trigger, AnimatorParameterKind.Trigger)) _triggers.Remove(trigger);
    }

    public void SetBool(string name, bool value)
    {
        if (!Check(name, AnimatorParameterKind.Bool)) return;
        // An unchanged value returns early, so setting the same bool every frame does not keep a
        // resting animator awake.
        if (_bools[name] == value) return;
        _bools[name] = value;
        Wake();
    }

    /// <summary>
    /// An unknown name, or the name of a trigger, logs an error and gives false.
    /// </summary>
    public bool GetBool(string name) => Check(name, AnimatorParameterKind.Bool) && _bools[name];

    /// <summary>
    /// Logs instead of throwing, so a misspelled name in game code costs the call and not the
    /// frame. With no controller set, every name is unknown.
    /// </summary>
    private bool Check(string name, AnimatorParameterKind kind)
    {
        var p = _controller?.Parameter(name);
        if (p is null) { Log.Error($"{this}: no animator parameter \"{name}\""); return false; }
        if (p.Kind != kind) { Log.Error($"{this}: animator parameter \"{name}\" is a {p.Kind.ToString().ToLowerInvariant()}"); return false; }
        return true;
    }

    /// <summary>Enters the state at once, from its start, without a blend; an unknown state is logged and nothing changes.</summary>
    public void Play(string state)
    {
        var i = _controller?.StateIndex(state) ?? -1;
        if (i < 0)
        {
            Log.Error($"{this}: no animator state \"{state}\"");
            return;
        }
        // Setting up enters the default state first, so StateChanged runs for it and then for the
        // state asked for.
        if (_binding is null) SetUp();
        Enter(i, 0f);
    }

    // ---- playing -------------------------------------------------------------------------------------

    private void Enter(int state, float blend)
    {
        // All fields are set before StateChanged runs at the end, because a handler may call Play
        // and come back into this method.
        _state = state;
        _clipTime = 0;
        _fresh = true;
        _enteredAt = World.Time;
        _version++;
        var clip = _controller!.States[state].Clip;
        // A state without a clip leaves the pose as it is, so no blend is started for it.
        _blend = clip is null ? 0 : blend;
        _blendElapsed = 0;
        if (_blend > 0) _binding!.BeginBlend(clip!);
        Wake();
        StateChanged?.Invoke(_controller.States[state].Name);
    }

    private void Wake()
    {
        // A hidden or disabled animator is not put into the system; OnEnable calls here again when
        // it is shown.
        if (_state < 0 || !IsActiveAndEnabled) return;
        AnimationSystem.For(World).Wake(this);
    }

    /// <summary>
    /// Plays one frame and returns true to be ticked again, false when nothing is left to move. The
    /// order matters: time advances before transitions are looked for, so an exit time reached in
    /// this frame counts, and the pose comes last, from the state that is then current.
    /// </summary>
    bool IAnimated.Tick(float dt)
    {
        if (_state < 0 || IsDestroyed || !IsActiveAndEnabled) return false;
        _stillFiring ??= () => _firing == _version;
        // Remembers which entry the events belong to. If an event handler calls Play, _version
        // moves on and _stillFiring turns false.
        _firing = _version;
        var s = _controller!.States[_state];
        var clip = s.Clip;
        var from = _clipTime;
        var first = _fresh;
        _fresh = false;
        if (clip != null)
        {
            // Both speeds multiply: 0.1 seconds at state speed 0.5 and animator speed 2 advances
            // the clip by 0.1. The blend below runs on plain dt.
            _clipTime += (double)dt * s.Speed * Speed;
            if (_blend > 0) _blendElapsed += dt;
            // When the events were cut short, the rest of this tick would work on a state already
            // left, so it ends here and the new state starts in the next frame.
            if (clip.Events.Count > 0 && !ClipBinding.FireEvents(clip, GameObject, from, _clipTime, first, _stillFiring)) return true;
        }
        var moved = false;
        if (TakeTransition() is { } t)
        {
            // Another transition may be ready at once (a trigger that waited): look again next frame.
            moved = true;
            Enter(_controller.StateIndex(t.To), t.Blend);
            // Enter has run the StateChanged handlers, and one of them may have called Play. The
            // version and the state are therefore read after it, not taken from the transition.
            _firing = _version;
            s = _controller.States[_state];
            clip = s.Clip;
            // The events at the clip's start are sent right below, with time 0 to 0, so the next
            // tick must not treat the state as fresh and send them again.
            _fresh = false;
            if (clip is { Events.Count: > 0 } && !ClipBinding.FireEvents(clip, GameObject, 0, 0, true, _stillFiring)) return true;
        }
        // The weight is the share of the blend that has passed: 0.1 seconds into a 0.25 second
        // blend gives 0.4. In the frame of entry it is 0, so a blended change starts from the old
        // pose.
        if (clip != null) _binding!.Apply(clip, Sampled(clip), _blend > 0 ? Math.Min(1f, _blendElapsed / _blend) : 1f);
        // Cleared after the pose was applied at full weight, so a finished blend no longer keeps
        // the animator awake.
        if (_blend > 0 && _blendElapsed >= _blend) _blend = 0;
        return moved || StillMoving(clip);
    }

    /// <summary>
    /// With a 2 second clip and 5 seconds played, a looping clip is sampled at 1 second and one
    /// that does not loop is held at its end, 2.
    /// </summary>
    private float Sampled(AnimationClip clip)
    {
        if (!clip.Loop) return (float)Math.Min(_clipTime, clip.Length);
        var t = _clipTime % clip.Length;
        return (float)t;
    }

    private bool StillMoving(AnimationClip? clip)
    {
        if (_fresh || _blend > 0) return true;
        // A looping clip runs on unless it is still; one that does not loop runs until its length
        // is reached.
        if (clip != null && (clip.Loop ? !clip.IsStill : _clipTime < clip.Length)) return true;
        // A transition waiting for its exit time.
        var passes = clip is null ? 0 : _clipTime / clip.Length;
        // Keeps a finished or still clip ticking while an exit time lies ahead. Once that is
        // passed, a transition still held back by a condition needs no ticking, since changing the
        // parameter wakes the animator.
        foreach (var t in _controller!.Transitions)
            if (t.ExitTime is { } x && t.From != null && _controller.StateIndex(t.From) == _state && passes < x) return true;
        return false;
    }

    private AnimatorTransition? TakeableTransition() => Find(fromCurrent: true) ?? Find(fromCurrent: false);

    /// <summary>
    /// Transitions of the current state go before those from any state. Just the triggers named by
    /// the taken transition are used up; others stay set and may be used in a later frame. "!name"
    /// conditions match no parameter here and are skipped.
    /// </summary>
    private AnimatorTransition? TakeTransition()
    {
        var t = Find(fromCurrent: true) ?? Find(fromCurrent: false);
        if (t is null) return null;
        foreach (var c in t.When)
            if (_controller!.Parameter(c)?.Kind == AnimatorParameterKind.Trigger) _triggers.Remove(c);
        return t;
    }

    private AnimatorTransition? Find(bool fromCurrent)
    {
        var current = _controller!.States[_state];
        foreach (var t in _controller.Transitions)
        {
            if (fromCurrent ? t.From != current.Name : t.From != null) continue;
            // From any state never means into the state it is in: a bool that stays on would restart it every frame.
            if (!fromCurrent && t.To == current.Name) continue;
            // The small tolerance lets a pass count that rounding left a hair short, such as
            // 0.9999999 for an exit time of 1, count as reached.
            if (t.ExitTime is { } x && (current.Clip is null || _clipTime / current.Clip.Length < x - 1e-6)) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    /// <summary>
    /// All conditions must hold, and an empty list holds, which is what lets a transition go on its
    /// exit time alone. A name found in neither store fails the condition.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.When)
        {
            if (c.StartsWith('!'))
            {
                if (!_bools.TryGetValue(c[1..], out var off) || off) return false;
                continue;
            }
            if (_bools.TryGetValue(c, out var on)) { if (!on) return false; }
            else if (!_triggers.Contains(c)) return false;
        }
        return true;
    }
}
