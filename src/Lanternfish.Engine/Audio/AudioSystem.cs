namespace Lanternfish.Engine;

/// <summary>
/// The world's sound: the device, the mixer and the playing sources. Each frame, after everything else, it passes
/// changed volumes to the device and ends sounds whose clip has run out.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IFrameDue
{
    private readonly List<AudioSource> _playing = new();
    private readonly HashSet<string> _reportedGroups = new();
    private bool _registered;

    public int Order => FrameOrder.Late + 50;
    public IAudioDevice Device { get; set; } = new NullAudioDevice();
    public AudioMixer Mixer { get; set; } = new();

    /// <summary>The world's audio system, added to its frame on first use.</summary>
    public static AudioSystem For(World world)
    {
        var s = world.Service<AudioSystem>();
        if (!s._registered)
        {
            s._registered = true;
            world.AddSystem(s);
        }
        return s;
    }

    public IReadOnlyList<AudioSource> Playing => _playing;

    /// <summary>
    /// Plays through <paramref name="device"/> from now on. A device that comes up late (the window opens it after its
    /// first frame) takes over the loops already playing, from their start; a one-shot already under way is not heard.
    /// </summary>
    public void Attach(IAudioDevice device)
    {
        Device = device;
        foreach (var s in _playing)
            if (s.Loop && s.Clip is { } clip) device.Play(s, clip, s.PushedVolume, true);
    }

    public float GroupGain(AudioSource source)
    {
        var name = string.IsNullOrEmpty(source.OutputGroup) ? "Master" : source.OutputGroup;
        var g = Mixer.FindGroup(name);
        if (g is null)
        {
            if (_reportedGroups.Add(name)) Log.Error($"{source}: no mixer group \"{name}\"; it plays through Master");
            g = Mixer.Master;
        }
        return AudioMixer.Gain(g);
    }

    internal void Start(AudioSource s, AudioClip clip)
    {
        var v = s.EffectiveVolume;
        s.IsPlaying = true;
        s.Time = 0;
        s.PushedVolume = v;
        if (!_playing.Contains(s)) _playing.Add(s);
        Device.Play(s, clip, v, s.Loop);
    }

    internal void Halt(AudioSource s)
    {
        s.IsPlaying = false;
        _playing.Remove(s);
        Device.Stop(s);
    }

    /// <summary>A sound that plays once ends (and stops counting as playing) at the end of its clip, in real time.</summary>
    public FrameDue NextFrame(World world, Waiver? waive)
    {
        var due = FrameDue.Never;
        foreach (var s in _playing)
            if (!s.Loop && s.Clip is { Length: > 0 } clip)
                due = due.Min(new FrameDue(Math.Max(0, clip.Length - s.Time), s));
        return due;
    }

    public void Tick(World world)
    {
        var dt = world.UnscaledDeltaTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed || !s.IsActiveAndEnabled)
            {
                // Destroyed without its disable hook reaching the device.
                s.IsPlaying = false;
                _playing.RemoveAt(i);
                Device.Stop(s);
                continue;
            }
            s.Time += dt;
            if (!s.Loop && s.Clip is { Length: > 0 } clip && s.Time >= clip.Length)
            {
                s.IsPlaying = false;
                _playing.RemoveAt(i);
                continue;
            }
            var v = s.EffectiveVolume;
            if (v != s.PushedVolume)
            {
                s.PushedVolume = v;
                Device.SetVolume(s, v);
            }
        }
    }
}
