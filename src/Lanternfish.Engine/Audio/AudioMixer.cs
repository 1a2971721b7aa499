namespace Lanternfish.Engine;

/// <summary>A mixer group: a volume in decibels that applies to its sources and, through its children, theirs.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent, float volumeDb)
    {
        Name = name;
        Parent = parent;
        DefaultVolumeDb = volumeDb;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    /// <summary>The level the mixer data gives; an exposed parameter overrides it until cleared.</summary>
    public float DefaultVolumeDb { get; }
    internal float? OverrideDb { get; set; }
    public float VolumeDb => OverrideDb ?? DefaultVolumeDb;
    public override string ToString() => $"AudioMixerGroup({Name})";
}

/// <summary>
/// Named groups under "Master" and volume parameters exposed by name, in decibels. The linear gain of a group is
/// 10^(dB/20) of it times that of every group above it.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(float masterVolumeDb = 0f)
    {
        Master = new AudioMixerGroup("Master", null, masterVolumeDb);
        _groups.Add(Master.Name, Master);
    }

    public AudioMixerGroup Master { get; }
    public IEnumerable<AudioMixerGroup> Groups => _groups.Values;
    /// <summary>Bumped on every change of a level, so that sources know to recompute.</summary>
    public int Version { get; private set; }

    public AudioMixerGroup AddGroup(string name, string parent = "Master", float volumeDb = 0f)
    {
        if (_groups.ContainsKey(name)) throw new ArgumentException($"mixer group \"{name}\" exists already");
        var p = FindGroup(parent) ?? throw new ArgumentException($"mixer group \"{name}\": no parent group \"{parent}\"");
        var g = new AudioMixerGroup(name, p, volumeDb);
        _groups.Add(name, g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Makes the group's volume settable by the parameter name.</summary>
    public void ExposeVolume(string parameter, string group)
    {
        var g = FindGroup(group) ?? throw new ArgumentException($"mixer parameter \"{parameter}\": no group \"{group}\"");
        if (!_exposed.TryAdd(parameter, g)) throw new ArgumentException($"mixer parameter \"{parameter}\" is exposed already");
    }

    /// <summary>Sets an exposed parameter in decibels; false (and a log line) for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float dB)
    {
        if (float.IsNaN(dB)) throw new ArgumentException($"mixer parameter \"{name}\": the level is not a number");
        if (!_exposed.TryGetValue(name, out var g)) { Log.Error($"audio mixer: no exposed parameter \"{name}\""); return false; }
        if (g.OverrideDb != dB) { g.OverrideDb = dB; Version++; }
        return true;
    }

    public bool GetFloat(string name, out float dB)
    {
        if (_exposed.TryGetValue(name, out var g)) { dB = g.VolumeDb; return true; }
        dB = 0;
        return false;
    }

    /// <summary>Drops the override: the group returns to the level the mixer data gives.</summary>
    public bool ClearFloat(string name)
    {
        if (!_exposed.TryGetValue(name, out var g)) { Log.Error($"audio mixer: no exposed parameter \"{name}\""); return false; }
        if (g.OverrideDb != null) { g.OverrideDb = null; Version++; }
        return true;
    }

    /// <summary>The linear gain of a group and every group above it.</summary>
    public static float Gain(AudioMixerGroup group)
    {
        var gain = 1f;
        for (var g = group; g != null; g = g.Parent) gain *= DbToLinear(g.VolumeDb);
        return gain;
    }

    public static float DbToLinear(float dB) => MathF.Pow(10f, dB / 20f);

    /// <summary>Decibels of a linear gain; silence gives -80 dB, the mixer's floor.</summary>
    public static float LinearToDb(float linear) => linear <= 1e-4f ? -80f : 20f * MathF.Log10(linear);
}
