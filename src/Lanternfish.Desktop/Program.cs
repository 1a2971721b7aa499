using Lanternfish.Engine;

namespace Lanternfish.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try { options = Options.Parse(args); }
        catch (OptionsException e)
        {
            if (e.Help) { Console.WriteLine(e.Message); return 0; }
            Console.Error.WriteLine($"Lanternfish: {e.Message} (see --help)");
            return 2;
        }

        using var stderr = Log.AddSink(line => Console.Error.WriteLine(line));

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // raylib would crash without a display; say so instead.
            Console.Error.WriteLine("Lanternfish: no display (DISPLAY is not set); start it from a desktop session, or under xvfb-run");
            return 1;
        }

        var world = new World { IsDevelopmentBuild = false };
        var assetsRoot = AssetsLocator.Find();
        string? FileOf(Asset a) => a.File.Length == 0 ? null : Path.Combine(assetsRoot, a.File);
        using var app = new DesktopApp(options, world, FileOf, _ => Array.Empty<int>());
        DemoScene.Build(world, assetsRoot);
        return app.Run();
    }
}

/// <summary>Finds the assets folder: beside the program when installed, else up from it in a checkout.</summary>
public static class AssetsLocator
{
    public static string Find()
    {
        var env = Environment.GetEnvironmentVariable("LANTERNFISH_ASSETS");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Sounds")) || Directory.Exists(Path.Combine(candidate, "Scenes")))
                return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
