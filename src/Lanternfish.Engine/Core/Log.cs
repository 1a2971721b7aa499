namespace Lanternfish.Engine;

/// <summary>
/// Plain log lines, to every sink that is attached (standard error, a file, a test recorder). Writing a line never
/// throws: a sink that fails (a full disk, a closed stream) misses that line and the others still get it.
/// </summary>
public static class Log
{
    private static readonly List<Action<string>> Sinks = new();
    private static readonly object Gate = new();

    public static void Info(string line) => Write(line);
    public static void Warning(string line) => Write("warning: " + line);
    /// <summary>Something expected that a reader should know of, not a fault.</summary>
    public static void Notice(string line) => Write("notice: " + line);
    public static void Error(string line) => Write("error: " + line);

    public static void Write(string line)
    {
        Action<string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s(line); }
            catch (Exception) { /* a log must never stop the game */ }
        }
    }

    public static IDisposable AddSink(Action<string> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Removal(sink);
    }

    /// <summary>Collects every line written until disposed.</summary>
    public static LogRecorder Record() => new();

    private sealed class Removal(Action<string> sink) : IDisposable
    {
        public void Dispose() { lock (Gate) Sinks.Remove(sink); }
    }
}

public sealed class LogRecorder : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly IDisposable _removal;

    internal LogRecorder() => _removal = Log.AddSink(l => { lock (_lines) _lines.Add(l); });

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public int Count(string contains) => Lines.Count(l => l.Contains(contains, StringComparison.Ordinal));
    public void Clear() { lock (_lines) _lines.Clear(); }
    public void Dispose() => _removal.Dispose();
}
