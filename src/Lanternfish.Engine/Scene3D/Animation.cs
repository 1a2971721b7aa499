namespace Lanternfish.Engine;

/// <summary>One clip of an <see cref="Animation"/>: its name, length, playback speed and play head.</summary>
public sealed class AnimationState
{
    public string Name { get; set; } = "";
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; set; } = 1f;
    /// <summary>Playback speed: 1 plays in game time, 0.5 at half speed.</summary>
    public float Speed { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }
}

/// <summary>
/// A set of clips played one at a time, each at its own speed. What a clip moves belongs to the renderer; this
/// keeps the play heads.
/// </summary>
public sealed class Animation : Component
{
    public List<AnimationState> States { get; set; } = new();
    /// <summary>The clip played from the start, by name; none when empty.</summary>
    public string PlayOnStart { get; set; } = "";
    public AnimationState? Playing { get; private set; }

    public AnimationState? this[string name] => States.Find(s => s.Name == name);

    protected internal override void Start()
    {
        if (PlayOnStart.Length > 0) Play(PlayOnStart);
    }

    /// <summary>Plays the clip from its start; false when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s is null) return false;
        s.Time = 0;
        Playing = s;
        return true;
    }

    protected internal override double NextFrameIn() => Playing is null ? double.PositiveInfinity : 0;

    protected internal override void Update()
    {
        if (Playing is not { } s) return;
        s.Time += World.DeltaTime * s.Speed;
        if (s.Time < s.Length) return;
        if (s.Loop && s.Length > 0) s.Time %= s.Length;
        else { s.Time = s.Length; Playing = null; }
    }
}
