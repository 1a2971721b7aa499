using Lanternfish.Engine;

namespace Lanternfish.Desktop;

/// <summary>
/// The log's lines also go to a file beside the save. Writing never throws: when a line cannot be written (a full
/// disk, a folder gone read-only) the file is closed, that is said once on standard error, and the file is opened
/// again for a later line, at most every few seconds; the lines in between are on standard error only.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "lanternfish.log";
    private const long MaxBytes = 1 << 20;
    internal static TimeSpan RetryAfter { get; set; } = TimeSpan.FromSeconds(5);

    private readonly string _path;
    private readonly object _gate = new();
    private readonly IDisposable _sink;
    private StreamWriter? _writer;
    private DateTime _retryAt;
    private bool _failed;
    private bool _disposed;

    private LogFile(string path)
    {
        _path = path;
        lock (_gate) TryOpen(rotate: true);
        _sink = Log.AddSink(Write);
    }

    /// <summary>True while the file takes lines.</summary>
    internal bool Writing { get { lock (_gate) return _writer != null; } }

    public static LogFile Open(string dataDir) => new(Path.Combine(dataDir, FileName));

    private void TryOpen(bool rotate)
    {
        try
        {
            // One earlier log is kept beside the current one, so the file never grows without end.
            if (rotate && File.Exists(_path) && new FileInfo(_path).Length > MaxBytes) File.Move(_path, _path + ".1", overwrite: true);
            _writer = new StreamWriter(_path, append: true) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail($"no log file {_path}: {e.Message}");
        }
    }

    private void Write(string line)
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (_writer == null)
            {
                if (DateTime.UtcNow < _retryAt) return;
                TryOpen(rotate: false);
                if (_writer == null) return;
                if (!TryWrite($"{Stamp()} log: lines are missing here; the file could not be written for a while")) return;
            }
            TryWrite($"{Stamp()} {line}");
        }
    }

    private static string Stamp() => $"{DateTime.Now:yyyy-MM-dd HH:mm:ss}";

    private bool TryWrite(string text)
    {
        try
        {
            _writer!.WriteLine(text);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Close();
            Fail($"the log file {_path} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Said once, on standard error only: the file is the thing that failed.</summary>
    private void Fail(string why)
    {
        _retryAt = DateTime.UtcNow + RetryAfter;
        if (_failed) return;
        _failed = true;
        try { Console.Error.WriteLine($"Lanternfish: {why}; the log goes on on standard error and the file is tried again later"); }
        catch (IOException) { }
    }

    private void Close()
    {
        // Closing flushes what is buffered, which fails the same way; the handle goes all the same.
        try { _writer?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        _writer = null;
    }

    public void Dispose()
    {
        _sink.Dispose();
        lock (_gate)
        {
            _disposed = true;
            Close();
        }
    }
}
