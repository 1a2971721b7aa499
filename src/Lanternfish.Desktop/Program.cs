using Lanternfish.Engine;
using Lanternfish.Game.Ui.Localization;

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

        // --check-content: the scene data as a whole, headless; no window needed.
        if (options.CheckContent) return Lanternfish.Game.DevTools.ContentCheck.RunCommand(Console.Out);

        // Before any thread of ours: the C library's environment is not safe to change beside readers.
        Rendering.SoftwareGl.ChooseThreads();
        using var stderr = Log.AddSink(line => Console.Error.WriteLine(line));

        if (StartupChecks.DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Lanternfish: {noDisplay}");
            return 1;
        }
        if (StartupChecks.DataFolderOrProblem(options.DataDir, out var folderProblem) is not { } dataDir)
        {
            Console.Error.WriteLine($"Lanternfish: {folderProblem}");
            return 1;
        }
        using var instance = InstanceLock.Acquire(dataDir);
        if (instance is null)
        {
            Console.Error.WriteLine($"Lanternfish: the game is already running with the data folder {dataDir}");
            return 1;
        }
        using var logFile = LogFile.Open(dataDir);
        var world = new World { IsDevelopmentBuild = options.Debug };
        var assets = world.Service<AssetDatabase>();
        // A missing picture, sound or font is one log line; the game goes on without it.
        assets.GoesOnWithoutMedia = true;
        if (!assets.Exists<Template>("Scenes/" + options.Scene) && !assets.Exists<Template>("Scenes/test"))
        {
            Console.Error.WriteLine($"Lanternfish: no game data in {assets.Root} (the assets folder; {AssetDatabase.RootVariable} names another)");
            return 1;
        }
        Pool.Cloner = TemplateLoader.Clone;
        var glyphs = new GlyphSets(assets.Root);
        var scene = assets.Exists<Template>("Scenes/" + options.Scene) ? options.Scene : "test";
        if (scene != options.Scene) Log.Warning($"no scene \"{options.Scene}\": showing the test scene");

        // The save opens and the first scene is read and built while the window comes up, which takes a good part
        // of the start: nothing touches the world meanwhile but that work. The systems the window feeds are in it first.
        (world.ScreenWidth, world.ScreenHeight) = options.VirtualScreen;
        var input = UiInput.For(world);
        AudioSystem.For(world);
        var loading = Task.Run(() =>
        {
            glyphs.Warm();
            return LoadFirstScene(world, dataDir, scene);
        });

        using var app = new DesktopApp(options, world, input, a => a.File.Length == 0 ? null : assets.FullPath(a), glyphs.For);
        using var signals = new QuitSignals(app.RequestQuit);
        var (opened, problem) = loading.GetAwaiter().GetResult();
        using var store = opened;
        if (problem is not null)
        {
            Console.Error.WriteLine($"Lanternfish: the scene \"{scene}\" has errors:\n{problem}");
            return 1;
        }
        app.FirstFrameShown = () =>
            Log.Info($"first frame shown {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after start");
        var code = app.Run();
        // Saves are flushed as they happen; this catches a change still pending or a flush that failed.
        store.Flush();
        Log.Info($"shutting down{(app.QuitReason is { } why ? $" ({why})" : "")}, exit code {code}");
        return code;
    }

    /// <summary>The save opened into the world, then the first scene built from it; the scene's errors as text.</summary>
    private static (SqlitePreferenceStore Store, string? Problem) LoadFirstScene(World world, string dataDir, string scene)
    {
        var store = SqlitePreferenceStore.Open(dataDir);
        world.Prefs = store;
        try { Scene.Load(world, scene); }
        catch (TemplateException e) { return (store, e.Message); }
        return (store, null);
    }
}

/// <summary>The code points each font face must draw: every text of the languages it serves.</summary>
internal sealed class GlyphSets(string assetsRoot)
{
    // Read once, on whichever thread asks first (the loading worker, or the first font's bake).
    private readonly Lazy<TextTable?> _table = new(() =>
    {
        try { return TextTable.Load(assetsRoot); }
        catch (Exception e) { Log.Error($"text table: {e.Message}"); return null; }
    });

    /// <summary>Reads the text table now (the first font's bake would otherwise).</summary>
    public void Warm() => _ = _table.Value;

    public IEnumerable<int> For(FontAsset font)
    {
        if (_table.Value is not { } table) return Array.Empty<int>();
        var file = Path.GetFileName(font.File);
        var set = new HashSet<int>();
        foreach (var lang in TextTable.Languages)
        {
            foreach (var key in table.Keys)
            {
                if (Path.GetFileName(table.FontForText(key, lang)) != file) continue;
                foreach (var r in table.Get(key, lang).EnumerateRunes()) set.Add(r.Value);
            }
        }
        return set;
    }
}
