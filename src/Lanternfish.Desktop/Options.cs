/*
 * Turns the command-line arguments into one immutable record of settings, checked before anything
 * else starts. Parse walks the arguments once, and each flag replaces the record with a changed
 * copy, so a repeated flag's last value wins. The first bad argument ends the walk with an
 * OptionsException, which Main prints before it returns the exit code. Only the form of values is
 * checked here; whether a folder or scene exists is found out later in the start.
 */
using System.Globalization;

namespace Lanternfish.Desktop;

/// <summary>The program's command line. Bad input is a one-line error and exit code 2.</summary>
public sealed record Options
{
    public string? DataDir { get; init; }
    public string Aspect { get; init; } = "9:16";
    /// <summary>
    /// Width and height stay 0 without --window; the flag itself cannot give 0, since it takes 64
    /// to 16384 only.
    /// </summary>
    public int WindowWidth { get; init; }
    public int WindowHeight { get; init; }
    public string? Screenshot { get; init; }
    public double ScreenshotAfter { get; init; } = 1.0;
    public double? QuitAfter { get; init; }
    public bool Debug { get; init; }
    public bool CheckContent { get; init; }
    /// <summary>No frame cap: for measuring frame cost.</summary>
    public bool Uncapped { get; init; }
    /// <summary>The scene to start in: the game's own, or the renderer's test scene.</summary>
    public string Scene { get; init; } = "boot";

    /// <summary>Virtual screen sizes in pixels by aspect flag: portrait, like the phones the game was shaped for.</summary>
    public static readonly IReadOnlyDictionary<string, (int W, int H)> Aspects = new Dictionary<string, (int, int)>
    {
        ["9:16"] = (1080, 1920),
        ["3:4"] = (1536, 2048),
        ["9:19.5"] = (1125, 2436),
        ["1:2"] = (1080, 2160),
    };

    /// <summary>
    /// Throws KeyNotFoundException for an aspect missing from the table; Parse lets only the
    /// table's keys through.
    /// </summary>
    public (int W, int H) VirtualScreen => Aspects[Aspect];

    public const string Usage =
        "usage: Lanternfish [--data-dir DIR] [--aspect 9:16|3:4|9:19.5|1:2] [--window WxH] " +
        "[--screenshot FILE.png [--screenshot-after SECONDS]] [--quit-after SECONDS] [--debug] [--check-content] [--scene NAME] [--uncapped]";

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves the loop's own index past the value, so the value is not read as a flag next.
            // Whatever follows is taken, dashes or not: "--data-dir --debug" names a folder
            // "--debug".
            string Value()
            {
                if (i + 1 >= args.Count) throw new OptionsException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir":
                    var d = Value();
                    if (d.Length == 0) throw new OptionsException("--data-dir needs a folder");
                    o = o with { DataDir = d };
                    break;
                case "--aspect":
                    var asp = Value();
                    if (!Aspects.ContainsKey(asp))
                        throw new OptionsException($"--aspect {asp}: expected one of {string.Join(", ", Aspects.Keys)}");
                    o = o with { Aspect = asp };
                    break;
                case "--window":
                    var w = Value();
                    var parts = w.Split('x', 'X');
                    // NumberStyles.None takes digits only, so signs and spaces fail. "540x960"
                    // gives 540 and 960; "540x" leaves an empty second part, which does not parse.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ww) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var wh) ||
                        ww < 64 || wh < 64 || ww > 16384 || wh > 16384)
                        throw new OptionsException($"--window {w}: expected WIDTHxHEIGHT, e.g. 540x960");
                    o = o with { WindowWidth = ww, WindowHeight = wh };
                    break;
                case "--screenshot":
                    var f = Value();
                    if (!f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new OptionsException($"--screenshot {f}: the file must end in .png");
                    o = o with { Screenshot = f };
                    break;
                case "--screenshot-after":
                    o = o with { ScreenshotAfter = Seconds(a, Value()) };
                    break;
                case "--quit-after":
                    o = o with { QuitAfter = Seconds(a, Value()) };
                    break;
                case "--debug":
                    o = o with { Debug = true };
                    break;
                case "--scene":
                    var sc = Value();
                    // All is true for an empty string, hence the separate length test. Main puts
                    // the name into an asset path, and this rule keeps separators and dots out of
                    // it.
                    if (sc.Length == 0 || !sc.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_'))
                        throw new OptionsException($"--scene {sc}: expected a scene name");
                    o = o with { Scene = sc };
                    break;
                case "--uncapped":
                    o = o with { Uncapped = true };
                    break;
                case "--check-content":
                    o = o with { CheckContent = true };
                    break;
                case "-h" or "--help":
                    // Help leaves by the same exception, marked so that Main prints it on standard
                    // output and returns 0. A bad argument before it is reported instead.
                    throw new OptionsException(Usage, help: true);
                default:
                    throw new OptionsException($"unknown option {a}");
            }
        }
        return o;
    }

    private static double Seconds(string flag, string v)
    {
        // NaN needs its own test because its comparisons are false; infinity fails the upper
        // bound. Exponents parse, so "1e3" is 1000, and 0 and 86400 are both accepted.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || double.IsNaN(s) || s > 86400)
            throw new OptionsException($"{flag} {v}: expected a number of seconds");
        return s;
    }
}

public sealed class OptionsException(string message, bool help = false) : Exception(message)
{
    /// <summary>
    /// True makes the message the answer asked for, not an error.
    /// </summary>
    public bool Help { get; } = help;
}
