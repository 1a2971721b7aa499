using System.Runtime.InteropServices;
using Lanternfish.Engine;
using Raylib_cs;
using AudioClip = Lanternfish.Engine.AudioClip;

namespace Lanternfish.Desktop;

/// <summary>
/// Plays the engine's audio through raylib: one-shots as sounds (a few voices each, so quick repeats overlap),
/// looping sources as streams. Without a sound device every call is a no-op after one log line.
/// </summary>
internal sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private const int Voices = 4;
    private readonly Func<Asset, string?> _fileOf;
    private readonly Dictionary<string, Sound[]> _sounds = new();
    private readonly Dictionary<string, int> _nextVoice = new();
    private readonly Dictionary<AudioSource, Music> _streams = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Sound> _sourceSounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _missing = new();

    public RaylibAudio(Func<Asset, string?> fileOf)
    {
        _fileOf = fileOf;
        // Looking for a device, the sound library and ALSA under it print a page of their own failures; the one
        // line below says all a player needs.
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Streams hold two halves of this many frames: the music is fed a few times a second, not at every frame,
        // so a still window can sleep between feeds.
        Raylib.SetAudioStreamBufferSizeDefault(StreamHalfFrames);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Log.Warning("no sound device: the game runs on silently");
    }

    public bool Ready { get; }

    private const int StreamHalfFrames = 8192;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _fedAt;
    private double _feedEvery = double.PositiveInfinity;

    /// <summary>
    /// Real seconds until the streams must be fed again: a half of a stream's buffer plays while the other is
    /// refilled, so a feed within most of a half's length keeps it playing. Infinity while no stream plays.
    /// </summary>
    public double NextFeed => _streams.Count == 0 ? double.PositiveInfinity : Math.Max(0, _fedAt + _feedEvery - _clock.Elapsed.TotalSeconds);

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Ready || Voice(clip) is not { } s) return;
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (!Ready) return;
        Stop(source);
        if (loop)
        {
            var file = File(clip);
            if (file is null) return;
            var m = Raylib.LoadMusicStream(file);
            if (!Raylib.IsMusicValid(m))
            {
                if (_missing.Add(clip.Path)) Log.Error($"sound {clip.Path}: {file} cannot be read; the game goes on without it");
                return;
            }
            m.Looping = true;
            Raylib.SetMusicVolume(m, volume);
            Raylib.PlayMusicStream(m);
            _streams[source] = m;
            var rate = m.Stream.SampleRate > 0 ? m.Stream.SampleRate : 44100;
            _feedEvery = Math.Min(_feedEvery, 0.7 * StreamHalfFrames / rate);
            Raylib.UpdateMusicStream(m);
            _fedAt = _clock.Elapsed.TotalSeconds;
        }
        else if (Voice(clip) is { } s)
        {
            Raylib.SetSoundVolume(s, volume);
            Raylib.PlaySound(s);
            _sourceSounds[source] = s;
        }
    }

    public void Stop(AudioSource source)
    {
        if (!Ready) return;
        if (_streams.Remove(source, out var m))
        {
            Raylib.StopMusicStream(m);
            Raylib.UnloadMusicStream(m);
        }
        if (_sourceSounds.Remove(source, out var s)) Raylib.StopSound(s);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Ready) return;
        if (_streams.TryGetValue(source, out var m)) Raylib.SetMusicVolume(m, volume);
        if (_sourceSounds.TryGetValue(source, out var s)) Raylib.SetSoundVolume(s, volume);
    }

    /// <summary>Feeds the streams; once a frame.</summary>
    public void Update()
    {
        foreach (var m in _streams.Values) Raylib.UpdateMusicStream(m);
        _fedAt = _clock.Elapsed.TotalSeconds;
        if (_streams.Count == 0) _feedEvery = double.PositiveInfinity;
    }

    private string? File(AudioClip clip)
    {
        if (clip.Missing || _missing.Contains(clip.Path)) return null;   // said once already
        var f = _fileOf(clip);
        if (f is not null && System.IO.File.Exists(f)) return f;
        if (_missing.Add(clip.Path)) Log.Error($"sound {clip.Path}: no file to play");
        return null;
    }

    private Sound? Voice(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip.Path, out var voices))
        {
            var file = File(clip);
            if (file is null) return null;
            var first = Raylib.LoadSound(file);
            if (!Raylib.IsSoundValid(first))
            {
                _missing.Add(clip.Path);
                Log.Error($"sound {clip.Path}: {file} cannot be read; the game goes on without it");
                return null;
            }
            voices = new Sound[Voices];
            voices[0] = first;
            for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(first);
            _sounds[clip.Path] = voices;
        }
        var n = _nextVoice.GetValueOrDefault(clip.Path);
        _nextVoice[clip.Path] = (n + 1) % Voices;
        return voices[n];
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var m in _streams.Values) Raylib.UnloadMusicStream(m);
        foreach (var v in _sounds.Values)
        {
            for (int i = 1; i < v.Length; i++) Raylib.UnloadSoundAlias(v[i]);
            Raylib.UnloadSound(v[0]);
        }
        Raylib.CloseAudioDevice();
    }
}

/// <summary>ALSA's library prints its errors straight to standard error unless it is given a handler of its own.</summary>
internal static unsafe class AlsaMessages
{
    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // The handler is variadic in C; the arguments after the format are simply never read.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    public static void Silence()
    {
        try { snd_lib_error_set_handler(&Ignore); }
        // No ALSA at all: nothing to silence.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
