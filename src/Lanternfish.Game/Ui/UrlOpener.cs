/*
 * Hands a web address to the desktop's own handler. Open parses the address first, then passes it
 * to Override when one is set, and otherwise starts a process. An address that is not absolute
 * http or https is logged and dropped.
 */
using System.Diagnostics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Ui;

/// <summary>Opens a web page in the desktop's browser. Tests put a recorder in its place.</summary>
public static class UrlOpener
{
    /// <summary>Replaces the browser (tests; a program without one).</summary>
    public static Action<string>? Override { get; set; }

    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"UrlOpener: \"{url}\" is not a web address");
            return;
        }
        if (Override is { } o) { o(uri.AbsoluteUri); return; }
        try
        {
            var psi = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
                ? new ProcessStartInfo("xdg-open", uri.AbsoluteUri)
                : new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            // xdg-open is a program that takes the address as its argument; elsewhere the address
            // itself is the file name, which needs the shell to find a browser.
            psi.UseShellExecute = !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD();
            // Dispose releases the process handle and leaves the browser running.
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"UrlOpener: cannot open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
