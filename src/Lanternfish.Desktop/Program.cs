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
        // The save opens while the window comes up: each takes a good part of the start.
        var opening = Task.Run(() => SqlitePreferenceStore.Open(dataDir));
        Pool.Cloner = TemplateLoader.Clone;
        var glyphs = new GlyphSets(assets.Root);

        using var app = new DesktopApp(options, world, a => a.File.Length == 0 ? null : assets.FullPath(a), glyphs.For);
        using var signals = new QuitSignals(app.RequestQuit);
        using var store = opening.GetAwaiter().GetResult();
        world.Prefs = store;
        var scene = assets.Exists<Template>("Scenes/" + options.Scene) ? options.Scene : "test";
        if (scene != options.Scene) Log.Warning($"no scene \"{options.Scene}\": showing the test scene");
        try { Scene.Load(world, scene); }
        catch (TemplateException e)
        {
            Console.Error.WriteLine($"Lanternfish: the scene \"{scene}\" has errors:\n{e.Message}");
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
}

/// <summary>The code points each font face must draw: every text of the languages it serves.</summary>
internal sealed class GlyphSets(string assetsRoot)
{
    private TextTable? _table;
    private bool _tried;

    public IEnumerable<int> For(FontAsset font)
    {
        if (!_tried)
        {
            _tried = true;
            try { _table = TextTable.Load(assetsRoot); }
            catch (Exception e) { Log.Error($"text table: {e.Message}"); }
        }
        if (_table is null) return Array.Empty<int>();
        var file = Path.GetFileName(font.File);
        var set = new HashSet<int>();
        foreach (var lang in TextTable.Languages)
        {
            foreach (var key in _table.Keys)
            {
                if (Path.GetFileName(_table.FontForText(key, lang)) != file) continue;
                foreach (var r in _table.Get(key, lang).EnumerateRunes()) set.Add(r.Value);
            }
        }
        return set;
    }
}
