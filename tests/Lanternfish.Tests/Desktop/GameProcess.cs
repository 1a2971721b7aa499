/*
 * Starts the built program as a child dotnet process and gathers its exit code and both output
 * streams. Run is Start followed by Finish; a test that has to act while the game is up calls
 * those two itself, with WaitForError or WaitForWindow in between. Output arrives on other
 * threads, so each stream's buffer is used only under its own lock. Disposing a Running kills a
 * game that is still up, so a failed test leaves no process behind.
 */
using System.Diagnostics;

namespace Lanternfish.Tests.Desktop;

/// <summary>Runs the real program as a player would start it, and collects what it prints.</summary>
public static class GameProcess
{
    public static string ProgramDll
    {
        get
        {
            var here = Path.Combine(AppContext.BaseDirectory, "Lanternfish.dll");
            if (File.Exists(here)) return here;
            throw new FileNotFoundException("Lanternfish.dll is not beside the tests");
        }
    }

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 60_000)
    {
        using var game = Start(args, env);
        return Finish(game, timeoutMs);
    }

    /// <summary>A running game whose output is being collected as it comes.</summary>
    public sealed class Running : IDisposable
    {
        /// <summary>
        /// Each builder is also the lock for its own stream, since the process's events append to
        /// it while a test reads.
        /// </summary>
        private readonly System.Text.StringBuilder _out = new(), _err = new();

        public Running(Process process)
        {
            Process = process;
            // Null data marks the end of the stream and is not a line. The handlers go on before
            // the Begin calls, so no early line is lost.
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }
        public string StdOut { get { lock (_out) return _out.ToString(); } }
        public string StdErr { get { lock (_err) return _err.ToString(); } }

        /// <summary>Waits until standard error has a line with the text.</summary>
        public void WaitForError(string text, int timeoutMs = 30_000)
        {
            var sw = Stopwatch.StartNew();
            // Searches all the text so far on each pass, so a line printed before the call counts
            // too.
            while (!StdErr.Contains(text, StringComparison.Ordinal))
            {
                if (Process.HasExited || sw.ElapsedMilliseconds > timeoutMs)
                    throw new TimeoutException($"no \"{text}\" from the game: {StdErr}");
                Thread.Sleep(50);
            }
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    public static Running Start(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        // Redirecting the streams and changing the environment both need UseShellExecute off.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                // The child inherits the tests' environment. A null value takes a variable out of
                // it, which is not the same as setting it to empty.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return new Running(Process.Start(psi)!);
    }

    public static Result Finish(Running game, int timeoutMs = 60_000)
    {
        // The wait with a timeout can return before the readers have delivered everything, which
        // is why a second wait without one follows before the output is read.
        if (!game.Process.WaitForExit(timeoutMs))
        {
            game.Process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {timeoutMs} ms: {game.StdErr}");
        }
        // The last lines of output come after the exit.
        game.Process.WaitForExit();
        return new Result(game.Process.ExitCode, game.StdOut, game.StdErr);
    }

    /// <summary>Runs xdotool and returns what it printed; it acts on the display the tests run under.</summary>
    public static string Xdotool(string args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        // Reads before waiting: a child blocked on a full pipe would never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>The X window of the game's process, once it is shown.</summary>
    public static string WaitForWindow(Running game, string title, int timeoutMs = 20_000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (game.Process.HasExited) throw new InvalidOperationException($"the game ended early: {game.StdErr}");
            // No match prints nothing, which splits into an empty array, and the loop tries again.
            // Of several ids the first is taken.
            var id = Xdotool($"search --onlyvisible --pid {game.Process.Id} --name {title}").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (id.Length > 0) return id[0].Trim();
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game's window did not show");
    }

    /// <summary>
    /// Makes a new folder under a random name, so tests do not share one. Deleting it is up to the
    /// caller.
    /// </summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "lanternfish-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
