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
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {timeoutMs} ms: {se.Result}");
        }
        return new Result(p.ExitCode, so.Result, se.Result);
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "lanternfish-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
