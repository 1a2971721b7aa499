namespace Lanternfish.Desktop;

/// <summary>The window's first size when the command line gives none.</summary>
public static class WindowSize
{
    /// <summary>The height the window opens at on a monitor with room for it.</summary>
    public const int Preferred = 960;

    /// <summary>The part of the monitor the window may take, so its title bar and the desktop's panels fit too.</summary>
    public const float MonitorShare = 0.85f;

    /// <summary>
    /// The game's shape at the preferred height, made smaller where the monitor it opens on has less room.
    /// A monitor of unknown size (0) takes the preferred size.
    /// </summary>
    public static (int W, int H) First(int virtualW, int virtualH, int monitorW, int monitorH)
    {
        double h = Preferred;
        if (monitorH > 0) h = Math.Min(h, Math.Floor(monitorH * MonitorShare));
        if (monitorW > 0) h = Math.Min(h, Math.Floor(monitorW * MonitorShare) * virtualH / virtualW);
        h = Math.Max(h, 180);
        return ((int)Math.Round(h * virtualW / virtualH), (int)h);
    }
}
