namespace Lanternfish.Engine;

/// <summary>One clip of an <see cref="Animation"/>: its name, the clip, playback speed and play head.</summary>
public sealed class AnimationState
{
    private float _length = 1f;
    private bool _loop = true;

    public string Name { get; set; } = "";
    /// <summary>The keyframes it plays on the objects under the animation's object; none keeps only the play head.</summary>
    public AnimationClip? Clip { get; set; }
    /// <summary>Seconds of one pass at speed 1: the clip's when there is one.</summary>
    public float Length { get => Clip?.Length ?? _length; set => _length = value; }
    /// <summary>Playback speed: 1 plays in game time, 0.5 at half speed.</summary>
    public float Speed { get; set; } = 1f;
    public bool Loop { get => Clip?.Loop ?? _loop; set => _loop = value; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }
}

/// <summary>
/// A set of clips played one at a time, each at its own speed, posing the objects under this one. It is in the
/// frame only while a clip plays: stopped or at the end of a clip that does not loop, it costs nothing.
/// </summary>
public sealed class Animation : Component, IAnimated
{
    private ClipBinding? _binding;
    private bool _fresh;
    private int _version;
    private int _firing;
    private Func<bool>? _stillFiring;

    bool IAnimated.InAnimationSystem { get; set; }

    bool IAnimated.PosesOnly => !_fresh && Playing is { Loop: true, Clip: { Events.Count: 0 } };

    public List<AnimationState> States { get; set; } = new();
    /// <summary>The clip played from the start, by name; none when empty.</summary>
    public string PlayOnStart { get; set; } = "";
    public AnimationState? Playing { get; private set; }
    public bool IsPlaying => Playing != null;

    public AnimationState? this[string name] => States.Find(s => s.Name == name);

    protected internal override void Start()
    {
        if (PlayOnStart.Length > 0) Play(PlayOnStart);
    }

    protected internal override void OnEnable()
    {
        if (Playing != null) AnimationSystem.For(World).Wake(this);
    }

    /// <summary>Plays the clip from its start; false when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s is null) return false;
        s.Time = 0;
        Playing = s;
        _fresh = true;
        _version++;
        if (IsActiveAndEnabled) AnimationSystem.For(World).Wake(this);
        return true;
    }

    /// <summary>Stops where the clip stands.</summary>
    public void Stop()
    {
        Playing = null;
        _version++;
    }

    bool IAnimated.Tick(float dt)
    {
        if (Playing is not { } s || IsDestroyed || !IsActiveAndEnabled) return false;
        var from = s.Time;
        var first = _fresh;
        _fresh = false;
        var to = from + dt * s.Speed;
        var ends = to >= s.Length && !(s.Loop && s.Length > 0);
        _stillFiring ??= () => _firing == _version;
        _firing = _version;
        if (s.Clip is { } clip)
        {
            _binding ??= new ClipBinding(Transform, States.Select(x => x.Clip), ToString());
            // Events count passes on the unwrapped time; a receiver that plays another clip ends this step.
            if (clip.Events.Count > 0 && !ClipBinding.FireEvents(clip, GameObject, from, to, first, _stillFiring)) return Playing != null;
        }
        s.Time = ends ? s.Length : s.Loop && s.Length > 0 ? to % s.Length : to;
        if (s.Clip is { } c) _binding!.Apply(c, s.Time);
        if (ends) { Playing = null; return false; }
        return !(s.Loop && s.Clip is { IsStill: true });
    }
}
