namespace Lanternfish.Engine;

/// <summary>Where the save and the log live.</summary>
public static class DataFolder
{
    public const string AppName = "lanternfish";

    /// <summary>
    /// The override when given, else $XDG_DATA_HOME/lanternfish when that is an absolute path,
    /// else ~/.local/share/lanternfish. The result is a full path.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? overrideDir, Func<string, string?> env, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        // The XDG rules say a relative value is to be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppName);

        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            throw new InvalidOperationException("no home folder to keep the save in; give a data folder with --data-dir");
        return Path.Combine(home, ".local", "share", AppName);
    }
}
