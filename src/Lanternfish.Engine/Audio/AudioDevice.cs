namespace Lanternfish.Engine;

/// <summary>
/// Plays sounds for the audio system. Volumes are linear 0..1 and already include the source's mute, its volume and
/// its mixer groups. A source is the key of its one playing sound: a new play on it replaces the old one.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Fire and forget: plays the clip once over whatever else plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Starts the clip on the source from its beginning, stopping what the source played.</summary>
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
}

/// <summary>Plays nothing.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public void PlayOneShot(AudioClip clip, float volume) { }
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
}

public enum AudioCallKind { OneShot, Play, Stop, SetVolume }

/// <summary>One call that reached the device.</summary>
/// <param name="Source">The path of the source's object, or "" for a one-shot.</param>
public readonly record struct AudioCall(AudioCallKind Kind, string ClipPath, float Volume, bool Loop, string Source);

/// <summary>Keeps every call, for tests.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioCall> _calls = new();
    private readonly Dictionary<AudioSource, AudioClip> _playing = new();

    public IReadOnlyList<AudioCall> Calls => _calls;

    /// <summary>The clip paths of every play and one-shot, in order.</summary>
    public IReadOnlyList<string> Played =>
        _calls.Where(c => c.Kind is AudioCallKind.Play or AudioCallKind.OneShot).Select(c => c.ClipPath).ToList();

    /// <summary>The clip the source plays on the device now (a non-looping sound counts until stopped or replaced).</summary>
    public AudioClip? PlayingOn(AudioSource source) => _playing.GetValueOrDefault(source);

    public void Clear() => _calls.Clear();

    public void PlayOneShot(AudioClip clip, float volume) =>
        _calls.Add(new AudioCall(AudioCallKind.OneShot, clip.Path, volume, false, ""));

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        _playing[source] = clip;
        _calls.Add(new AudioCall(AudioCallKind.Play, clip.Path, volume, loop, SourcePath(source)));
    }

    public void Stop(AudioSource source)
    {
        _playing.Remove(source, out var clip);
        _calls.Add(new AudioCall(AudioCallKind.Stop, clip?.Path ?? "", 0, false, SourcePath(source)));
    }

    public void SetVolume(AudioSource source, float volume) =>
        _calls.Add(new AudioCall(AudioCallKind.SetVolume, _playing.GetValueOrDefault(source)?.Path ?? "", volume, false, SourcePath(source)));

    private static string SourcePath(AudioSource s) => s.GameObject?.Transform.Path ?? "";
}
