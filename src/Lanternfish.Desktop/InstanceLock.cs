using Lanternfish.Engine;

namespace Lanternfish.Desktop;

/// <summary>
/// One copy of the game per data folder: a second copy would play an old game in memory and write it back over
/// the first one's. The lock is a file in the data folder held open with an exclusive lock for the life of the
/// process; the system drops the lock when the process ends, however it ends, so the file a killed copy leaves
/// behind does not block the next start.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "lanternfish.lock";

    private static bool HeldElsewhere(IOException e) =>
        // EWOULDBLOCK from the lock on Linux; a sharing violation where .NET reports Windows codes.
        e.HResult is 11 or unchecked((int)0x80070020);

    private readonly FileStream? _file;

    private InstanceLock(FileStream? file) => _file = file;

    /// <summary>True while this process holds the lock (false when the folder gave no way to take one).</summary>
    public bool Held => _file != null;

    /// <summary>
    /// Takes the lock; null when another copy holds it. A folder where no lock file can be made (read-only) gives
    /// a lock that is not held, with one log line: nothing can be saved there, so two copies do no harm.
    /// </summary>
    public static InstanceLock? Acquire(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: an existing lock file can still be locked through a read-only handle.
            try
            {
                return new InstanceLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (IOException again) when (HeldElsewhere(again))
            {
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"no lock file in {dataDir} ({e.Message}): a second copy of the game on this folder is not kept out");
                return new InstanceLock(null);
            }
        }
    }

    public void Dispose() => _file?.Dispose();
}
