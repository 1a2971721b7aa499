/*
 * Checks how the program copes with faults of the machine: a disk that refuses writes, a data
 * folder already in use, a bad home, a display that cannot be opened, missing assets. The log file
 * and the instance lock are tried inside the test process. The other tests start the real program,
 * through GameProcess.Run when it ends by itself, or through Start, Collect and Signal here when
 * the test must act while it is up. They judge it by its exit code, its standard error and what it
 * leaves in the data folder.
 */
using System.Diagnostics;
using Lanternfish.Desktop;
using Lanternfish.Engine;

namespace Lanternfish.Tests.Desktop;

/// <summary>The log file on a full disk: /dev/full takes the file's place and refuses every write.</summary>
public class LogFileTests
{
    [Fact]
    public void A_log_that_cannot_be_written_never_throws_and_writes_again_once_it_can()
    {
        if (!File.Exists("/dev/full")) return;   // no full device to write to on this system
        var dir = GameProcess.TempDir();
        var path = Path.Combine(dir, LogFile.FileName);
        // The link has the log's own name, so opening the log in this folder opens the device.
        File.CreateSymbolicLink(path, "/dev/full");
        var retry = LogFile.RetryAfter;
        // The setting is static and shared, so the old value is put back at the end. Zero lets the
        // next line try the file again at once.
        LogFile.RetryAfter = TimeSpan.Zero;
        try
        {
            using var log = Log.Record();
            using (var file = LogFile.Open(dir))
            {
                Log.Info("first line: the disk is full");
                Log.Error("second line: still full");
                Assert.False(file.Writing);
                Assert.Equal(2, log.Lines.Count(l => l.Contains("line:", StringComparison.Ordinal)));   // other sinks got them

                // Room again: the next line opens the file anew and says that lines are missing.
                File.Delete(path);
                // The delete removed the link, not the device, so opening the path again makes an
                // ordinary file.
                Log.Info("third line: room again");
                Assert.True(file.Writing);
            }
            // Read after the log file is disposed. The first two lines are gone for good; the
            // notice stands in their place, which makes two lines with the third.
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            Assert.Contains("lines are missing", lines[0]);
            Assert.EndsWith("third line: room again", lines[1]);
        }
        finally
        {
            LogFile.RetryAfter = retry;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_sink_that_throws_costs_its_own_line_only()
    {
        using var failing = Log.AddSink(_ => throw new IOException("No space left on device"));
        using var log = Log.Record();
        Log.Error("the game goes on");
        // The exception must neither come out of Log.Error nor keep the line from the other sink.
        Assert.Single(log.Lines, "error: the game goes on");
    }
}

public class InstanceLockTests
{
    [Fact]
    public void One_holder_per_data_folder_and_a_lock_file_left_behind_does_not_block()
    {
        var dir = GameProcess.TempDir();
        try
        {
            // A killed copy leaves its file; the system has dropped its lock.
            File.WriteAllText(Path.Combine(dir, InstanceLock.FileName), "");
            using (var first = InstanceLock.Acquire(dir))
            {
                Assert.True(first is { Held: true });
                // While the first holder lives, a second try returns null instead of throwing or
                // waiting, even within one process.
                Assert.Null(InstanceLock.Acquire(dir));
            }
            // The first holder was disposed at the end of its block, so the folder can be locked
            // again.
            using var again = InstanceLock.Acquire(dir);
            Assert.True(again is { Held: true });
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>The real program under the faults a player's machine can give it.</summary>
public class ProgramFaultTests
{
    /// <summary>
    /// Starts the game without reading its output. Both streams are redirected, so Collect should
    /// follow to keep the pipes from filling up.
    /// </summary>
    private static Process Start(string dataDir, params string[] more)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.ProgramDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in more) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Collects standard error and waits until a line holds the text.</summary>
    private static Func<string> Collect(Process p, string waitFor)
    {
        var lines = new List<string>();
        var seen = new ManualResetEventSlim();   // not disposed: the reader thread may still set it
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // The line is stored before the event is set, so whoever wakes from the wait finds it
            // in the list.
            lock (lines) lines.Add(e.Data);
            if (e.Data.Contains(waitFor, StringComparison.Ordinal)) seen.Set();
        };
        p.BeginErrorReadLine();
        // Standard output has no handler; it is read only so that a full pipe cannot block the
        // game.
        p.BeginOutputReadLine();
        if (!seen.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException($"no \"{waitFor}\" from the game");
        // The function joins the lines at the time it is called, so call it after the process has
        // ended to get the last ones.
        return () => { lock (lines) return string.Join("\n", lines); };
    }

    private static void Signal(Process p, string signal)
    {
        // Uses the kill command because Process.Kill sends SIGKILL, which a program cannot handle.
        using var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    [DisplayTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_to_quit_flushes_writes_the_last_log_line_and_exits_0(string signal)
    {
        var dir = GameProcess.TempDir();
        // The game would end by itself after 60 s, well past the 20 s allowed below, so a timed
        // quit cannot pass for an answer to the signal.
        using var game = Start(dir, "--quit-after", "60");
        // Waits for the first frame so that the signal meets a game that is fully up.
        var stderr = Collect(game, "first frame shown");
        Signal(game, signal);
        Assert.True(game.WaitForExit(20_000), "the game did not quit");
        // The wait without a timeout also waits for the last lines of standard error, which the
        // checks below need.
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.Contains($"shutting down (SIG{signal}), exit code 0", stderr());
        Assert.Contains($"shutting down (SIG{signal})", File.ReadAllText(Path.Combine(dir, LogFile.FileName)));
    }

    [DisplayFact]
    public void A_second_copy_on_one_data_folder_says_so_and_exits_and_a_killed_copy_does_not_block()
    {
        var dir = GameProcess.TempDir();
        using var first = Start(dir, "--quit-after", "60");
        // The second copy may start only once the first is running and holds the folder.
        Collect(first, "first frame shown");
        try
        {
            var second = GameProcess.Run(["--data-dir", dir, "--quit-after", "1"]);
            Assert.Equal(1, second.ExitCode);
            var line = Assert.Single(second.StdErr.Trim().Split('\n'));
            Assert.Contains("already running", line);
            Assert.Contains(dir, line);
        }
        finally
        {
            first.Kill();   // SIGKILL: no chance to let go of the lock itself
            first.WaitForExit();
        }
        // An exit code of 0 shows that the killed copy's lock went with its process.
        var third = GameProcess.Run(["--data-dir", dir, "--quit-after", "0.5"]);
        Assert.True(third.ExitCode == 0, third.StdErr);
    }

    [DisplayFact]
    public void A_relative_home_is_one_line_and_a_non_zero_exit()
    {
        // XDG_DATA_HOME is removed so that it cannot supply the data folder in place of HOME. The
        // one line must name the flag that gets the player out of this.
        var r = GameProcess.Run(["--quit-after", "1"],
            new Dictionary<string, string?> { ["HOME"] = "relative/home", ["XDG_DATA_HOME"] = null });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--data-dir", Assert.Single(r.StdErr.Trim().Split('\n')));
    }

    [DisplayFact]
    public void A_data_folder_that_is_a_file_is_one_line_and_a_non_zero_exit()
    {
        var dir = GameProcess.TempDir();
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        // An ordinary file stands where the data folder should be, and the message has to name its
        // path.
        var r = GameProcess.Run(["--data-dir", file, "--quit-after", "1"]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(file, Assert.Single(r.StdErr.Trim().Split('\n')));
    }

    [Fact]
    public void A_display_that_cannot_be_opened_is_one_line_and_a_non_zero_exit()
    {
        // Sets its own display, so the test runs with or without a real one. The message must
        // quote the name that failed.
        var r = GameProcess.Run(["--quit-after", "1"], new Dictionary<string, string?> { ["DISPLAY"] = ":987" });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("\":987\"", Assert.Single(r.StdErr.Trim().Split('\n')));
    }

    [Fact]
    public void No_game_data_is_one_line_and_a_non_zero_exit()
    {
        var dir = GameProcess.TempDir();
        var r = GameProcess.Run(["--data-dir", dir, "--quit-after", "1"],
            new Dictionary<string, string?> { ["LANTERNFISH_ASSETS"] = Path.Combine(dir, "nothing-here") });
        // Without a display this ends at the display check, with its own one line.
        Assert.Equal(1, r.ExitCode);
        // Only the number of lines is checked, since which message comes depends on the display.
        Assert.Single(r.StdErr.Trim().Split('\n'));
    }

    [DisplayFact]
    public void Without_its_music_the_game_reaches_the_title_and_says_so_once()
    {
        var dir = GameProcess.TempDir();
        var assets = Path.Combine(dir, "assets");
        // Works on a copy, so deleting the music leaves the real assets as they are.
        CopyTree(AssetDatabase.DefaultRoot, assets);
        File.Delete(Path.Combine(assets, "Music", "cafe_theme.wav"));
        var data = Path.Combine(dir, "data");
        try
        {
            var r = GameProcess.Run(["--data-dir", data, "--quit-after", "6"],
                new Dictionary<string, string?> { ["LANTERNFISH_ASSETS"] = assets });
            Assert.True(r.ExitCode == 0, r.StdErr);
            // Exactly one line may name the missing music, so a message repeated on each try would
            // fail here.
            Assert.Single(r.StdErr.Split('\n'), l => l.Contains("Music/cafe_theme", StringComparison.Ordinal));
            // The main scene started: its load stored the version.
            using var store = SqlitePreferenceStore.Open(data);
            // The store is disposed on leaving the try block, before the folder beneath it is
            // deleted.
            Assert.True(store.HasKey("VersionNo"), r.StdErr);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The target itself is made
        // separately, for a source without subfolders.
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
