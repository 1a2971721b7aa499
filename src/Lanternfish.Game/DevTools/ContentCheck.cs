using System.Text.Json;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.State;

namespace Lanternfish.Game.DevTools;

/// <summary>What the content check looks at; every value has the game's default.</summary>
public sealed class ContentCheckOptions
{
    /// <summary>The assets folder (with Screen/, Data/, Scenes/ ...).</summary>
    public string AssetsRoot { get; init; } = AssetDatabase.DefaultRoot;

    /// <summary>The main scene, whose objects receive what templates send.</summary>
    public string MainScene { get; init; } = "title";

    /// <summary>The paths the room binds under its root; null skips the check.</summary>
    public IReadOnlyList<string>? RegistryPaths { get; init; } = Lanternfish.Game.Room.RoomController.AllPaths;

    /// <summary>Screens the game's code opens by number: each needs a template and a camera row.</summary>
    public IReadOnlyList<(int Screen, string Where)> CodeScreens { get; init; } = ContentCheck.GameCodeScreens;

    /// <summary>The receivers still to come (the game's own list unless a test gives one).</summary>
    public IReadOnlyList<ExpectedReceiver> ExpectedReceivers { get; init; } = NotBuiltYet.Entries;

    /// <summary>Rule classes left out (for a folder that holds only part of the game's data).</summary>
    public IReadOnlyCollection<Type> SkipRules { get; init; } = [];
}

/// <summary>Every problem found, errors and warnings apart, and what was looked at.</summary>
public sealed class ContentCheckResult
{
    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();
    public int Templates { get; internal set; }
    public int Screens { get; internal set; }
    public int CameraRows { get; internal set; }
    /// <summary>Sends in scene data to each listed receiver still to come.</summary>
    public Dictionary<ExpectedReceiver, int> NotBuiltYetSends { get; } = new();

    public bool Clean => Errors.Count == 0;

    public string Summary =>
        $"content check: {Errors.Count} error{(Errors.Count == 1 ? "" : "s")}, {Warnings.Count} warning{(Warnings.Count == 1 ? "" : "s")} " +
        $"({Templates} templates, {Screens} screens, {CameraRows} camera rows)";
}

/// <summary>
/// Checks the scene data as a whole, headless: every template loads and builds, and then each rule class (one per
/// part of the game, see <see cref="ContentRule"/>) looks at every component of every built template and at the
/// tables it cares for. All problems are returned together.
/// </summary>
public static class ContentCheck
{
    /// <summary>Screens opened by number in code.</summary>
    public static readonly IReadOnlyList<(int Screen, string Where)> GameCodeScreens =
    [
        (750, "code: PanelWall.GameStartInitProc (game start)"),
        (765, "code: PanelWall.SetBackScreen765"),
        (412, "code: Screen411"), (413, "code: Screen411"), (585, "code: Screen406"), (590, "code: Screen521"),
        (881, "code: Screen812"), (812, "code: screen881"), (856, "code: Screen855"), (857, "code: Screen855"),
        (901, "code: Screen900"), (902, "code: Screen900"), (911, "code: Screen910"),
        .. Lanternfish.Game.Room.ChangesScreenLaterAttribute.OfRoomCommands
            .SelectMany(c => c.Value.Screens.Select(n => (n, $"code: RoomController.{c.Key}"))).OrderBy(s => s.n),
    ];

    /// <summary>Camera rows that are views, not screens: they need no template.</summary>
    public static readonly IReadOnlyList<int> ViewRows = [Const.CameraPos.TITLE, Const.CameraPos.CLEAR];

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
            DataSheets.AssetsRoot = root;
            var rules = ContentRule.CreateAll().Where(r => !options.SkipRules.Contains(r.GetType())).ToList();
            new Walker(new ContentCheckContext(options, root, world, db, host.LogRecorder, result), rules).Run();
        }
        finally
        {
            DataSheets.AssetsRoot = previousSheets;
            previousWorld?.MakeCurrent();
        }
        return result;
    }

    /// <summary>Loads and builds every template and hands each component to the rules.</summary>
    private sealed class Walker(ContentCheckContext ctx, List<ContentRule> rules)
    {
        private const string HolderName = "ContentCheck";

        private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

        public void Run()
        {
            var (templates, scenes) = FindTemplateFiles();
            ctx.TemplatePaths = templates;
            LoadMainScene(scenes);
            var holder = new GameObject(ctx.World, HolderName);
            holder.SetActive(false);   // nothing built under it wakes up or starts
            ctx.Holder = holder;
            foreach (var r in rules) r.Begin(ctx);
            foreach (var path in templates) CheckTemplate(path, holder);
            foreach (var path in scenes)
                if (path != "Scenes/" + ctx.Options.MainScene) ctx.LoadTemplate(path);
            foreach (var r in rules) r.Finish(ctx);
        }

        private (List<string> Templates, List<string> Scenes) FindTemplateFiles()
        {
            var templates = new List<string>();
            var scenes = new List<string>();
            foreach (var file in Directory.EnumerateFiles(ctx.AssetsRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(ctx.AssetsRoot, file).Replace('\\', '/');
                var path = rel[..^".json".Length];
                switch (Kind(file, rel))
                {
                    case "template": templates.Add(path); break;
                    case "scene": scenes.Add(path); break;
                }
            }
            ctx.Result.Templates = templates.Count + scenes.Count;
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
                ctx.Error($"{rel}: not readable JSON: {e.Message}");
                return null;
            }
            catch (IOException e)
            {
                ctx.Error($"{rel}: cannot read: {e.Message}");
                return null;
            }
        }

        private void LoadMainScene(List<string> scenes)
        {
            var path = "Scenes/" + ctx.Options.MainScene;
            if (!scenes.Contains(path))
            {
                ctx.Error($"main scene {path}: no scene file; what templates send to the scene is not checked");
                return;
            }
            if (ctx.LoadTemplate(path) is null)
            {
                ctx.Error($"main scene {path} does not load; what templates send to the scene is not checked");
                return;
            }
            try
            {
                Scene.Load(ctx.World, ctx.Options.MainScene);
            }
            catch (TemplateException e)
            {
                foreach (var p in e.Problems) ctx.Error(p.ToString());
                ctx.Error($"main scene {path} cannot be built; what templates send to the scene is not checked");
                return;
            }
            // Fields are read from the templates themselves (the scene's includes among them), not here.
            ctx.SetScene(ctx.World.AllObjects().ToList());
        }

        private void CheckTemplate(string path, GameObject holder)
        {
            if (ctx.LoadTemplate(path) is not { } template) return;
            GameObject instance;
            try
            {
                instance = TemplateLoader.Instantiate(template, ctx.World, holder.Transform);
            }
            catch (TemplateException e)
            {
                foreach (var p in e.Problems) ctx.Error(p.ToString());
                return;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                ctx.Error($"{template.File}: cannot be built: {e.Message}");
                return;
            }
            var prefix = holder.Name + "/";
            foreach (var go in ContentCheckContext.Walk(instance))
            {
                var p = go.Transform.Path;
                var objectPath = p.StartsWith(prefix, StringComparison.Ordinal) ? p[prefix.Length..] : p;
                foreach (var c in go.Components)
                {
                    var site = new ContentComponent(c, template.File, objectPath, instance);
                    foreach (var r in rules) r.Visit(ctx, site);
                }
            }
            ctx.World.DestroyImmediate(instance);
        }
    }
}
