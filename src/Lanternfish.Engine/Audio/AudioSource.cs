namespace Lanternfish.Engine;

/// <summary>
/// A sound player on an object, through the world's audio device. Its effective volume is its own volume times
/// the gain of its output mixer group ("Master" unless set) and the groups above it; muted, it is 0.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get => _volume; set => _volume = Mathf.Clamp01(value); }
    public bool Loop { get; set; }
    /// <summary>Starts playing when the source is enabled. Off unless set.</summary>
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }
    /// <summary>The name of the mixer group the source plays through; null or "" for "Master".</summary>
    public string? OutputGroup { get; set; }

    /// <summary>True from <see cref="Play"/> until stopped, disabled, or (not looping) the clip's length has passed.</summary>
    public bool IsPlaying { get; internal set; }
    /// <summary>Seconds since the clip started.</summary>
    public float Time { get; internal set; }
    internal float PushedVolume { get; set; }

    private AudioSystem System => AudioSystem.For(World);

    public float EffectiveVolume => Mute ? 0f : _volume * System.GroupGain(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Plays <see cref="Clip"/> from its beginning, replacing what this source played.</summary>
    public void Play()
    {
        if (Clip is null) { Log.Warning($"{this}: play with no clip"); return; }
        if (!IsActiveAndEnabled) { Log.Warning($"{this}: cannot play a disabled audio source"); return; }
        System.Start(this, Clip);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        System.Halt(this);
    }

    /// <summary>Plays a clip once over this source's sound, at its effective volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) { Log.Warning($"{this}: one-shot with no clip"); return; }
        if (!IsActiveAndEnabled) { Log.Warning($"{this}: cannot play a disabled audio source"); return; }
        System.Device.PlayOneShot(clip, EffectiveVolume * Mathf.Clamp01(volumeScale));
    }
}
