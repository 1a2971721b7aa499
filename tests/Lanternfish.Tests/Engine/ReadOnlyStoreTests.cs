/*
 * Tests that a preference store keeps working when its folder cannot be written, and saves its
 * changes once it can. ReadOnlyFolder makes such a folder, by mount or by permissions, and
 * MakeWritable later opens it up under the same path. The attribute skips tests on machines where
 * neither way works. Each test opens the store on the read-only view, lets flushes fail, makes the
 * folder writable, flushes again and reopens the file to see what was saved.
 */
using System.Diagnostics;
using Lanternfish.Engine;

namespace Lanternfish.Tests.Engine;

/// <summary>
/// A folder seen read-only: a read-only bind mount where the tests may mount (as root, where permissions do not
/// stop writes), else the folder's write permission taken away. Made writable again in place, so a store that
/// waits to write sees the same path come back.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    /// <summary>
    /// Null when permissions are used; otherwise the mount point, which Dispose has to unmount and
    /// delete.
    /// </summary>
    private readonly string _folder;
    private readonly string? _mount;
    private bool _readOnly;

    /// <summary>The read-only view of the folder.</summary>
    public string Path { get; }

    private ReadOnlyFolder(string folder, string? mount)
    {
        _folder = folder;
        _mount = mount;
        Path = mount ?? folder;
        _readOnly = true;
    }

    /// <summary>
    /// Gives null when no read-only view can be made; otherwise the caller owns the result and must
    /// dispose it.
    /// </summary>
    public static ReadOnlyFolder? TryMake(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        if (Environment.UserName == "root" || Environment.IsPrivilegedProcess)
        {
            var view = folder + "-ro";
            Directory.CreateDirectory(view);
            // The first call shows the folder at a second path and the remount makes only that
            // view read-only, so the folder stays writable under its own path.
            if (Run("mount", "--bind", folder, view) && Run("mount", "-o", "remount,bind,ro", view))
                return Check(new ReadOnlyFolder(folder, view));
            // Also reached when the bind worked but the remount did not, so the mount has to go
            // before its directory can be deleted.
            Run("umount", view);
            Directory.Delete(view);
            return null;
        }
        // Execute stays so that files inside can still be opened; without write, none can be
        // created or removed.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return Check(new ReadOnlyFolder(folder, null));
    }

    /// <summary>
    /// Trusts an attempted write rather than the calls before it: if the probe file can be written,
    /// the folder is undone and null returned.
    /// </summary>
    private static ReadOnlyFolder? Check(ReadOnlyFolder f)
    {
        try
        {
            File.WriteAllText(System.IO.Path.Combine(f.Path, "probe"), "x");
            f.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return f;
        }
    }

    /// <summary>Whether this machine lets the tests make a read-only folder at all.</summary>
    public static bool Possible { get; } = Probe();

    /// <summary>
    /// The folder is released before the temp directory is removed, because using declarations are
    /// disposed in reverse order.
    /// </summary>
    private static bool Probe()
    {
        using var dir = new TempDir();
        using var f = TryMake(dir.Path);
        return f != null;
    }

    public void MakeWritable()
    {
        // Makes a second call do nothing, so a test may call this and Dispose may call it again.
        if (!_readOnly) return;
        _readOnly = false;
        if (_mount != null) Run("mount", "-o", "remount,bind,rw", _mount);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        // Write permission must be back before the enclosing TempDir can delete its contents.
        MakeWritable();
        if (_mount == null) return;
        Run("umount", _mount);
        try { Directory.Delete(_mount); } catch (IOException) { }
    }

    /// <summary>
    /// True only for exit code 0; a program that cannot be started counts as a plain failure, so
    /// TryMake can fall back to null.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A test that needs a read-only folder; skipped where none can be made.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        // Set while the attribute is constructed, so the test body does not run on such a machine
        // and may take TryMake's result as non-null.
        if (!ReadOnlyFolder.Possible) Skip = "no way to make a read-only folder here (no mount, no permissions)";
    }
}

public class ReadOnlyStoreTests
{
    [ReadOnlyFolderFact]
    public void A_save_in_a_read_only_folder_loads_and_every_save_is_tried_again_until_the_folder_can_be_written()
    {
        using var dir = new TempDir();
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            s.SetInt("SaveGameOn", 1);
            s.SetString("EventInfo", "1001");
            s.Flush();
        }
        // Taken after the store is closed, so the bytes are settled and can be compared after the
        // failed flush.
        var before = File.ReadAllBytes(dir.File("prefs.db"));
        using var ro = ReadOnlyFolder.TryMake(dir.Path)!;

        using var log = Log.Record();
        using (var s = SqlitePreferenceStore.Open(ro.Path))
        {
            // The good save is there, not hidden behind an empty store.
            Assert.Equal((1, "1001"), (s.GetInt("SaveGameOn"), s.GetString("EventInfo")));
            Assert.True(s.WaitingToWrite);
            Assert.StartsWith("error: preferences:", Assert.Single(log.Lines));

            s.SetString("EventInfo", "1011");
            s.Flush();
            Assert.Equal(1, s.FailedFlushes);
            Assert.Equal(new[] { "EventInfo" }, s.Unsaved.ToArray());
            Assert.Equal("1011", s.GetString("EventInfo"));   // memory keeps it
            Assert.Equal(before, File.ReadAllBytes(dir.File("prefs.db")));

            // The store stays open throughout, so it has to recover by itself on the next flush.
            ro.MakeWritable();
            s.Flush();   // nothing new: the kept change is written now
            Assert.Empty(s.Unsaved);
            Assert.False(s.WaitingToWrite);
            // A successful flush neither raises nor resets the count of failures.
            Assert.Equal(1, s.FailedFlushes);
        }
        using (var s = SqlitePreferenceStore.Open(dir.Path))
            Assert.Equal((1, "1011"), (s.GetInt("SaveGameOn"), s.GetString("EventInfo")));
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.broken-*"));
    }

    [ReadOnlyFolderFact]
    public void Without_a_save_a_read_only_folder_starts_empty_and_the_first_save_that_can_be_written_makes_the_file()
    {
        using var dir = new TempDir();
        using var ro = ReadOnlyFolder.TryMake(dir.Path)!;
        using var log = Log.Record();
        using (var s = SqlitePreferenceStore.Open(ro.Path))
        {
            Assert.Empty(s.Snapshot);
            s.SetInt("VersionNo", 100);
            s.Flush();
            s.SetInt("SoundOn", 0);
            s.Flush();
            // Each flush tries again and counts its own failure, even though the cause is the
            // same.
            Assert.Equal(2, s.FailedFlushes);
            Assert.False(File.Exists(dir.File("prefs.db")));

            ro.MakeWritable();
            s.SetInt("SaveGameOn", 1);
            s.Flush();
            Assert.Equal(2, s.FailedFlushes);
        }
        // The file never existed, so its absence must not be reported as a loss.
        Assert.DoesNotContain(log.Lines, l => l.Contains("went away", StringComparison.Ordinal));
        // SoundOn is read with a default of 1, so the 0 can only come from the file.
        using (var s = SqlitePreferenceStore.Open(dir.Path))
            Assert.Equal((100, 0, 1), (s.GetInt("VersionNo"), s.GetInt("SoundOn", 1), s.GetInt("SaveGameOn")));
    }
}
