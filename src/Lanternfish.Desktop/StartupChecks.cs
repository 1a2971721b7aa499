using System.Runtime.InteropServices;
using Lanternfish.Engine;

namespace Lanternfish.Desktop;

/// <summary>
/// What the machine must give before the window opens. Each problem is one line for the player and a non-zero
/// exit, never a crash inside a native library or a stack trace.
/// </summary>
internal static partial class StartupChecks
{
    /// <summary>Null when the X display can be opened, else why not.</summary>
    public static string? DisplayProblem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        // raylib would crash without a display; say so instead.
        if (string.IsNullOrEmpty(name)) return "no display (DISPLAY is not set); start it from a desktop session, or under xvfb-run";
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
                return $"cannot open the display \"{name}\"; start it from a desktop session, or under xvfb-run";
            _ = XCloseDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library to ask here: the window's own start will tell.
        }
        return null;
    }

    /// <summary>The data folder, made if needed; null with the reason when there is none to use.</summary>
    public static string? DataFolderOrProblem(string? overrideDir, out string problem)
    {
        problem = "";
        string dir;
        try { dir = DataFolder.Resolve(overrideDir); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        try
        {
            // An existing folder, read-only or on a full disk, is fine: the save is read and the game goes on.
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot use {dir} as the data folder: {e.Message}; give another with --data-dir";
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
