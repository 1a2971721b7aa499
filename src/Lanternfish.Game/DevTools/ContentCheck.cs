using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;

namespace Lanternfish.Game.DevTools;

/// <summary>What the content check looks at; every value has the game's default.</summary>
public sealed class ContentCheckOptions
{
    /// <summary>The assets folder (with Screen/, Data/, Scenes/ ...).</summary>
    public string AssetsRoot { get; init; } = AssetDatabase.DefaultRoot;

    /// <summary>The main scene, whose objects' tags are the ones a template may send to.</summary>
    public string MainScene { get; init; } = "title";

    /// <summary>The paths the room binds under its root; null skips the check.</summary>
    public IReadOnlyList<string>? RegistryPaths { get; init; } = Lanternfish.Game.Room.RoomController.AllPaths;

    /// <summary>Screens the game's code opens by number: each needs a template and a camera row.</summary>
    public IReadOnlyList<(int Screen, string Where)> CodeScreens { get; init; } = ContentCheck.GameCodeScreens;
}

/// <summary>Every problem found, errors and warnings apart, and what was looked at.</summary>
public sealed class ContentCheckResult
{
    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();
    public int Templates { get; internal set; }
    public int Screens { get; internal set; }
    public int CameraRows { get; internal set; }

    public bool Clean => Errors.Count == 0;

    public string Summary =>
        $"content check: {Errors.Count} error{(Errors.Count == 1 ? "" : "s")}, {Warnings.Count} warning{(Warnings.Count == 1 ? "" : "s")} " +
        $"({Templates} templates, {Screens} screens, {CameraRows} camera rows)";
}

/// <summary>
/// Checks the scene data as a whole, headless: every screen that a template field, a camera row or the code names
/// has a template and a camera row; every event number lies in the flag table; every tag a template sends to is on
/// an object of the main scene; every path the room binds resolves; every template loads and builds. All problems
/// are returned together.
/// </summary>
public static class ContentCheck
{
    /// <summary>Screens opened by number in code.</summary>
    public static readonly IReadOnlyList<(int Screen, string Where)> GameCodeScreens =
    [
        (750, "code: PanelWall.GameStartInitProc (game start)"),
        (765, "code: PanelWall.SetBackScreen765"),
    ];

    /// <summary>Camera rows that are views, not screens: they need no template.</summary>
    public static readonly IReadOnlyList<int> ViewRows = [Const.CameraPos.TITLE, Const.CameraPos.CLEAR];

    /// <summary>
    /// Tags whose objects come with subsystems that are not in the main scene yet: a template that sends to one is
    /// a warning, not an error. Remove an entry when its subsystem lands.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> NotBuiltYet = BuildNotBuiltYet();

    private static Dictionary<string, string> BuildNotBuiltYet()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Robo"] = "the room (robot)",
            ["SlotController"] = "the slot machine",
            ["SakanaController"] = "the fish school",
        };
        for (int i = 1; i <= 8; i++)
        {
            d["Hikidashi" + i] = "the room (drawers)";
            d["Hiraki" + i] = "the room (hinged doors)";
        }
        return d;
    }

    private static readonly Regex ScreenField = new(@"ScreenNo\d*$", RegexOptions.CultureInvariant);
    private static readonly Regex ScreenListField = new(@"Screens?(No)?\d*$", RegexOptions.CultureInvariant);
    private static readonly Regex EventField = new(@"EventNo|Event(From|To)No\d*$", RegexOptions.CultureInvariant);
    private static readonly Regex TagField = new(@"^m_\w*SendTag\d*$", RegexOptions.CultureInvariant);

    /// <summary>Flags that send to the room whatever the tag field says.</summary>
    private static readonly string[] RoomFlags = ["m_OnRoomController", "m_OnMoveEndSendRC"];

    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const string HolderName = "ContentCheck";

    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The command: prints each problem on its own line and the summary; 0 when clean, else 1.</summary>
    public static int RunCommand(TextWriter output, ContentCheckOptions? options = null)
    {
        var result = Run(options);
        foreach (var e in result.Errors) output.WriteLine("error: " + e);
        foreach (var w in result.Warnings) output.WriteLine("warning: " + w);
        output.WriteLine(result.Summary);
        return result.Clean ? 0 : 1;
    }

    public static ContentCheckResult Run(ContentCheckOptions? options = null)
    {
        options ??= new ContentCheckOptions();
        var root = Path.GetFullPath(options.AssetsRoot);
        var result = new ContentCheckResult();
        if (!Directory.Exists(root))
        {
            result.Errors.Add($"no assets folder at {root}");
            return result;
        }

        var previousSheets = DataSheets.AssetsRoot;
        var previousWorld = World.HasCurrent ? World.Current : null;
        using var host = new HeadlessHost();
        try
        {
            var world = host.World;
            var db = new AssetDatabase(root);
            world.SetService(db);
            new Checker(options, root, world, db, host.LogRecorder, result).Run();
        }
        finally
        {
            DataSheets.AssetsRoot = previousSheets;
            previousWorld?.MakeCurrent();
        }
        return result;
    }

    private sealed class Checker(ContentCheckOptions options, string root, World world, AssetDatabase db, LogRecorder log, ContentCheckResult result)
    {
        private readonly SortedDictionary<int, string> _screens = new();
        private readonly List<(string Tag, string Where)> _tags = new();
        private readonly HashSet<string> _sceneTags = new(StringComparer.Ordinal);
        private bool _sceneLoaded;
        private GameObject? _holder;

        public void Run()
        {
            var (templates, scenes) = FindTemplateFiles();
            LoadMainScene(scenes);
            _holder = new GameObject(world, HolderName);
            _holder.SetActive(false);   // nothing built under it wakes up or starts
            foreach (var path in templates) CheckTemplate(path);
            foreach (var path in scenes)
                if (path != "Scenes/" + options.MainScene) ParseOnly(path);
            foreach (var (screen, where) in options.CodeScreens) Name(screen, where);
            var rows = CameraRows();
            foreach (var path in templates)
                if (ScreenNumberOf(path) is { } n) Name(n, $"template {path}");
            CheckScreens(rows);
            CheckTags();
            CheckRegistry();
        }

        // ---- files --------------------------------------------------------------------------------

        private (List<string> Templates, List<string> Scenes) FindTemplateFiles()
        {
            var templates = new List<string>();
            var scenes = new List<string>();
            foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                var path = rel[..^".json".Length];
                switch (Kind(file, rel))
                {
                    case "template": templates.Add(path); break;
                    case "scene": scenes.Add(path); break;
                }
            }
            result.Templates = templates.Count + scenes.Count;
            return (templates, scenes);
        }

        /// <summary>A template file is one object with a name, a scene one with objects; other JSON is plain data.</summary>
        private string? Kind(string file, string rel)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), Json);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
                if (doc.RootElement.TryGetProperty("objects", out _)) return "scene";
                if (doc.RootElement.TryGetProperty("name", out _) || doc.RootElement.TryGetProperty("template", out _)) return "template";
                return null;
            }
            catch (JsonException e)
            {
                result.Errors.Add($"{rel}: not readable JSON: {e.Message}");
                return null;
            }
            catch (IOException e)
            {
                result.Errors.Add($"{rel}: cannot read: {e.Message}");
                return null;
            }
        }

        private Template? Load(string path)
        {
            try { return db.LoadRequired<Template>(path); }
            catch (TemplateException e) { foreach (var p in e.Problems) result.Errors.Add(p.ToString()); }
            catch (FileNotFoundException e) { result.Errors.Add(e.Message); }
            return null;
        }

        private void ParseOnly(string path) => Load(path);

        // ---- the main scene -----------------------------------------------------------------------

        private void LoadMainScene(List<string> scenes)
        {
            var path = "Scenes/" + options.MainScene;
            if (!scenes.Contains(path))
            {
                result.Errors.Add($"main scene {path}: no scene file; the tags that templates send to are not checked");
                return;
            }
            if (Load(path) is null)
            {
                result.Errors.Add($"main scene {path} does not load; the tags that templates send to are not checked");
                return;
            }
            try
            {
                Scene.Load(world, options.MainScene);
            }
            catch (TemplateException e)
            {
                foreach (var p in e.Problems) result.Errors.Add(p.ToString());
                result.Errors.Add($"main scene {path} cannot be built; the tags that templates send to are not checked");
                return;
            }
            _sceneLoaded = true;
            // Fields are read from the templates themselves (the scene's includes among them), not here.
            foreach (var go in world.AllObjects()) _sceneTags.Add(go.Tag);
        }

        // ---- templates ----------------------------------------------------------------------------

        private void CheckTemplate(string path)
        {
            if (Load(path) is not { } template) return;
            GameObject instance;
            try
            {
                instance = TemplateLoader.Instantiate(template, world, _holder!.Transform);
            }
            catch (TemplateException e)
            {
                foreach (var p in e.Problems) result.Errors.Add(p.ToString());
                return;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                result.Errors.Add($"{template.File}: cannot be built: {e.Message}");
                return;
            }
            var prefix = _holder!.Name + "/";
            foreach (var go in Walk(instance))
            {
                var p = go.Transform.Path;
                Collect(go, template.File, p.StartsWith(prefix, StringComparison.Ordinal) ? p[prefix.Length..] : p);
            }
            world.DestroyImmediate(instance);
        }

        private static IEnumerable<GameObject> Walk(GameObject go)
        {
            yield return go;
            foreach (var c in go.Transform.Children)
                foreach (var d in Walk(c.GameObject)) yield return d;
        }

        /// <summary>Screen numbers, event numbers and send tags held by the object's components.</summary>
        private void Collect(GameObject go, string file, string objectPath)
        {
            foreach (var c in go.Components)
            {
                for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(InstanceFields))
                    {
                        var where = $"{file}: {objectPath}: {c.GetType().Name}.{f.Name}";
                        var value = f.GetValue(c);
                        CollectField(f.Name, value, where);
                    }
                }
            }
        }

        private void CollectField(string name, object? value, string where)
        {
            switch (value)
            {
                case int n:
                    if (ScreenField.IsMatch(name)) { if (n != 0) Name(n, where); }
                    else if (EventField.IsMatch(name)) CheckEvent(n, where);
                    break;
                case string s when TagField.IsMatch(name) && s.Length > 0:
                    _tags.Add((s, where));
                    break;
                case bool b when b && RoomFlags.Contains(name):
                    _tags.Add(("RoomController", where));
                    break;
                case IEnumerable list and not string:
                    var ints = list.OfType<int>().ToList();
                    if (ints.Count == 0) break;
                    if (EventField.IsMatch(name)) foreach (var n in ints) CheckEvent(n, where);
                    else if (ScreenListField.IsMatch(name)) foreach (var n in ints) if (n != 0) Name(n, where);
                    break;
            }
        }

        private void CheckEvent(int n, string where)
        {
            if (n < 0 || n >= ApplicationController.EventCount)
                result.Errors.Add($"{where}: event {n} is outside 0 to {ApplicationController.EventCount - 1}");
        }

        private void Name(int screen, string where) => _screens.TryAdd(screen, where);

        private static int? ScreenNumberOf(string path) =>
            path.StartsWith(PanelWall.ScreenPathPrefix, StringComparison.Ordinal) &&
            int.TryParse(path[PanelWall.ScreenPathPrefix.Length..], System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

        // ---- screens and camera rows --------------------------------------------------------------

        private HashSet<int>? CameraRows()
        {
            DataSheets.AssetsRoot = root;
            SetCameraPos.ForgetReports();
            var before = log.Lines.Count;
            var sheet = DataSheets.LoadCameraPos();
            if (sheet is null)
            {
                foreach (var line in log.Lines.Skip(before)) result.Errors.Add(line.StartsWith("error: ", StringComparison.Ordinal) ? line[7..] : line);
                result.Errors.Add($"{DataSheets.CameraPosPath}: no camera rows to check");
                return null;
            }
            var rows = new HashSet<int>();
            foreach (var row in sheet.sheets[0].list)
            {
                // The first row of a screen wins, so a second one would be silently ignored.
                if (!rows.Add(row.screen)) result.Errors.Add($"{DataSheets.CameraPosPath}: screen {row.screen} has more than one camera row");
                if (!ViewRows.Contains(row.screen)) Name(row.screen, $"{DataSheets.CameraPosPath}: row {row.screen}");
            }
            result.CameraRows = rows.Count;
            return rows;
        }

        private void CheckScreens(HashSet<int>? rows)
        {
            result.Screens = _screens.Count;
            foreach (var (screen, where) in _screens)
            {
                var path = PanelWall.ScreenPath(screen);
                if (!db.Exists<Template>(path)) result.Errors.Add($"screen {screen}: no template \"{path}\" (named by {where})");
                if (rows != null && !rows.Contains(screen)) result.Errors.Add($"screen {screen}: no camera row in {DataSheets.CameraPosPath} (named by {where})");
            }
            if (rows is null) return;
            foreach (var view in ViewRows)
                if (!rows.Contains(view)) result.Errors.Add($"{DataSheets.CameraPosPath}: no row for view {view}");
        }

        // ---- tags and the room --------------------------------------------------------------------

        private void CheckTags()
        {
            if (!_sceneLoaded) return;
            var notBuilt = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var (tag, where) in _tags)
            {
                if (_sceneTags.Contains(tag)) continue;
                if (NotBuiltYet.ContainsKey(tag)) notBuilt[tag] = notBuilt.GetValueOrDefault(tag) + 1;
                else result.Errors.Add($"{where}: sends to tag \"{tag}\", which no object of the main scene has");
            }
            foreach (var (tag, count) in notBuilt)
                result.Warnings.Add($"tag \"{tag}\": not built yet ({NotBuiltYet[tag]}); {count} send{(count == 1 ? "" : "s")} to it not checked");
        }

        private void CheckRegistry()
        {
            if (options.RegistryPaths is not { } paths)
            {
                result.Warnings.Add("room registry paths: not checked");
                return;
            }
            if (!_sceneLoaded) return;
            var room = world.AllObjects().FirstOrDefault(g => g.CompareTag("RoomController") && !g.Transform.IsChildOf(_holder!.Transform));
            if (room is null)
            {
                result.Errors.Add($"room registry: no room root (tag \"RoomController\") in the main scene; {paths.Count} paths not resolved");
                return;
            }
            foreach (var p in paths)
                if (room.Transform.Find(p) is null) result.Errors.Add($"room registry: path \"{p}\" finds nothing under the room root \"{room.Name}\"");
        }
    }
}
