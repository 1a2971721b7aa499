namespace Lanternfish.Engine;

/// <summary>
/// A key-value store of 32-bit ints, floats and strings. A set changes memory at once; <see cref="Flush"/> makes
/// every pending change durable in one step. A value read as a type other than the one stored gives the default.
/// A flush that cannot write keeps the changes in memory and the next flush tries again; it never throws.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    /// <summary>The stored value with its kind, for a reader that must tell a wrong kind from an absent key.</summary>
    bool TryGetValue(string key, out PrefValue value);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Commits every pending change durably, in one step.</summary>
    void Flush();
    /// <summary>Flushes since the store was opened that had changes to write and could not write them.</summary>
    int FailedFlushes { get; }
}

public enum PrefKind { Int, Float, String }

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
}

/// <summary>A store in memory, for tests and as the fallback when no file store is given.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PrefValue> Values = new();

    public int FlushCount { get; private set; }
    public int FailedFlushes { get; private set; }
    /// <summary>Keys set or deleted since the last flush.</summary>
    public IReadOnlyCollection<string> Pending => _pending;
    private readonly HashSet<string> _pending = new();

    public IReadOnlyDictionary<string, PrefValue> Snapshot => Values;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public bool TryGetValue(string key, out PrefValue value) => Values.TryGetValue(key, out value);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    protected virtual void Set(string key, PrefValue v)
    {
        Values[key] = v;
        _pending.Add(key);
    }

    public virtual void DeleteKey(string key)
    {
        Values.Remove(key);
        _pending.Add(key);
    }

    public virtual void DeleteAll()
    {
        foreach (var k in Values.Keys) _pending.Add(k);
        Values.Clear();
    }

    public void Flush()
    {
        if (!Commit(_pending)) FailedFlushes++;
        _pending.Clear();
        FlushCount++;
    }

    /// <summary>
    /// Writes the changed keys durably; false when they could not be written (the store keeps them for the next
    /// flush). The memory store has nothing to write.
    /// </summary>
    protected virtual bool Commit(IReadOnlyCollection<string> changed) => true;
}
