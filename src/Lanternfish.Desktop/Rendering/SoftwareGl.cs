using System.Runtime.InteropServices;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// Settings for Mesa's software GL, made before the window opens (it reads them when the context is made).
/// </summary>
internal static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>
    /// At most this many drawing threads unless the environment names its own number. Software GL starts one per
    /// core, and wakes and waits for all of them on every frame; a frame here mostly draws a small part of the
    /// window, where every thread past a few costs more in waking than it draws (a fifth of a core on an animating
    /// screen with fifteen), while a whole still view is made in about 100 ms with four (60 ms with fifteen).
    /// </summary>
    public const int MaxThreads = 4;

    /// <summary>The thread count to set, or null to leave the environment's own (or to set nothing on one core).</summary>
    public static int? ThreadsFor(string? fromEnvironment, int cores) =>
        !string.IsNullOrEmpty(fromEnvironment) || cores <= 1 ? null : Math.Min(MaxThreads, cores);

    public static void ChooseThreads()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (ThreadsFor(Environment.GetEnvironmentVariable(ThreadsVariable), Environment.ProcessorCount) is not { } n) return;
        // The native environment: the GL library reads it, not .NET's copy.
        try { SetEnv(ThreadsVariable, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
