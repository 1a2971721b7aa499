namespace Lanternfish.Tests.Desktop;

/// <summary>
/// A test that opens the real window. Without a display it is skipped, unless LANTERNFISH_REQUIRE_DISPLAY=1
/// (as in CI), when it runs and fails.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Program.HasDisplay && !Program.DisplayRequired) Skip = "no display (set DISPLAY, or run under xvfb-run)";
    }

    internal static class Program
    {
        public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        public static bool DisplayRequired => Environment.GetEnvironmentVariable("LANTERNFISH_REQUIRE_DISPLAY") == "1";
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.Program.HasDisplay && !DisplayFactAttribute.Program.DisplayRequired)
            Skip = "no display (set DISPLAY, or run under xvfb-run)";
    }
}
