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

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // raylib would crash without a display; say so instead.
            Console.Error.WriteLine("Lanternfish: no display (DISPLAY is not set); start it from a desktop session, or under xvfb-run");
            return 1;
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        using var logFile = LogFile.Open(dataDir);
        // The save opens while the window comes up: each takes a good part of the start.
        var opening = Task.Run(() => SqlitePreferenceStore.Open(dataDir));
        var world = new World { IsDevelopmentBuild = options.Debug };
        var assets = world.Service<AssetDatabase>();
        Pool.Cloner = TemplateLoader.Clone;
        var glyphs = new GlyphSets(assets.Root);

        using var app = new DesktopApp(options, world, a => a.File.Length == 0 ? null : assets.FullPath(a), glyphs.For);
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
        return app.Run();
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

/// <summary>The log's lines also go to a file beside the save.</summary>
internal sealed class LogFile : IDisposable
{
    private const long MaxBytes = 1 << 20;

    private readonly StreamWriter? _writer;
    private readonly IDisposable? _sink;

    private LogFile(StreamWriter? w)
    {
        _writer = w;
        if (w != null) _sink = Log.AddSink(line => { lock (w) { w.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}"); } });
    }

    public static LogFile Open(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, "lanternfish.log");
            // One earlier log is kept beside the current one, so the file never grows without end.
            if (File.Exists(path) && new FileInfo(path).Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            var w = new StreamWriter(path, append: true) { AutoFlush = true };
            return new LogFile(w);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Lanternfish: no log file in {dataDir}: {e.Message}");
            return new LogFile(null);
        }
    }

    public void Dispose()
    {
        _sink?.Dispose();
        _writer?.Dispose();
    }
}
