using System.Text;
using Lanternfish.Engine;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Tests.Ui;
using Xunit.Abstractions;

namespace Lanternfish.Tests.Content;

/// <summary>
/// Walks the café's real screen templates from screen 750 by taps on the move buttons and the screen hotspots,
/// with the event flags of each checkpoint in turn, and checks that every navigation screen can be reached.
/// </summary>
public sealed class CafeWalkTests : IDisposable
{
    /// <summary>The hubs and the screens their hotspots and move buttons lead to, and the ways between them.</summary>
    private static readonly int[] NavigationScreens =
    {
        // entrance hubs and their targets
        750, 710, 740, 730, 752, 600, 760, 715, 717, 720, 711, 741, 745, 731,
        // from the gates into the café
        100, 200, 400, 501,
        265, 131, 132, 120, 151, 150, 169, 170, 172, 175, 191, 193,
        520, 205, 300, 225, 226, 230, 233,
        410, 415,
        510, 320, 345, 180, 580, 860, 521,
        // the small room behind the aquarium door
        800,
        // kitchen
        961, 960, 910, 900, 945, 962, 905, 906, 950, 951, 942, 943, 940, 925, 930,
        // submarine dock
        980, 983,
    };

    /// <summary>Events set at each checkpoint of the progress board, checkpoint 1 first, each in play order.</summary>
    private static readonly int[][] Checkpoints =
    {
        new[] { 1, 2 }, new[] { 3, 4, 5 }, new[] { 6, 7 }, new[] { 8 }, new[] { 9, 10, 11 }, new[] { 12, 13, 14, 15 },
        Enumerable.Range(16, 13).ToArray(), new[] { 29, 30, 31 }, new[] { 32 }, new[] { 33, 34, 35, 36 },
        new[] { 37, 38, 39 }, new[] { 40, 41 }, new[] { 42, 43, 46 }, new[] { 47, 48, 49, 50 }, new[] { 51, 52, 53 },
        new[] { 54, 55 }, new[] { 56, 57 }, new[] { 58, 59, 60 }, new[] { 61, 62, 63, 64 }, new[] { 44, 65, 66, 67 },
        new[] { 68, 69, 70, 71 }, new[] { 72, 73, 74, 75, 76 }, new[] { 79, 80, 81, 82 }, new[] { 83, 84, 85 },
        new[] { 86, 87 }, new[] { 77, 78 }, new[] { 88 }, new[] { 89, 90 },
    };

    /// <summary>Game time a screen gets to settle: the longest move-end delay of a cinema (915's 6.5 s) and some.</summary>
    private const double SettleSeconds = 7.5;

    private readonly ITestOutputHelper _out;
    private readonly HubScene S;
    private readonly PanelWall _wall;
    private readonly ScreenRequests _asked;
    private static readonly string Assets = Lanternfish.Tests.Screens.ScreenScene.RepoAssets;

    public CafeWalkTests(ITestOutputHelper output)
    {
        _out = output;
        // The real interface (camera, screen container, hub with its menu over the screens) in play mode.
        S = new HubScene();
        // Coarser frames than the game's: the walk is long and nothing here depends on frame timing.
        S.Host.FrameTime = 0.05f;
        S.Hub.DispGamePlay();
        S.Host.RunFrame();
        _wall = S.World.FindWithTag(PanelWall.TagName)?.GetComponent<PanelWall>() ?? throw new InvalidOperationException("no screen container");
        _asked = _wall.GameObject.AddComponent<ScreenRequests>();
    }

    public void Dispose() => S.Dispose();

    [Fact]
    public void Every_navigation_screen_is_reached_from_750_by_taps()
    {
        var found = new HashSet<int>();
        var problems = new List<(int Screen, string What)>();
        // One walk before any event, then one after each event in play order: a screen that only shows between
        // two events of one checkpoint (170, between the coin-box cover and the full box) is reached too.
        var flags = new HashSet<int>();
        Walk(flags, found, problems);
        foreach (var e in Checkpoints.SelectMany(c => c))
        {
            flags.Add(e);
            Walk(flags, found, problems);
        }

        var report = new StringBuilder();
        var missing = NavigationScreens.Where(n => !found.Contains(n)).ToList();
        var noTemplate = missing.Where(n => !TemplateExists(n)).ToList();
        report.AppendLine($"reached {found.Count} screens: {string.Join(' ', found.Order())}");
        report.AppendLine($"navigation screens not reached: {(missing.Count == 0 ? "none" : string.Join(' ', missing))}");
        report.AppendLine($"  of them without a template yet: {(noTemplate.Count == 0 ? "none" : string.Join(' ', noTemplate))}");
        foreach (var (screen, what) in problems.Distinct()) report.AppendLine($"screen {screen}: {what}");
        _out.WriteLine(report.ToString());

        var failures = missing.Select(n => $"screen {n} not reached")
            .Concat(problems.Distinct().Select(p => $"screen {p.Screen}: {p.What}")).ToList();
        Assert.True(failures.Count == 0, string.Join('\n', failures) + "\n\n" + report);
    }

    // ---- the walk ---------------------------------------------------------------------------------------

    /// <summary>One breadth-first walk with the given flags: every screen reached is opened again and each of its controls tapped.</summary>
    private void Walk(HashSet<int> flags, HashSet<int> found, List<(int, string)> problems)
    {
        var cameFrom = new Dictionary<int, int> { [750] = 0 };
        var queue = new Queue<int>();
        queue.Enqueue(750);

        while (queue.Count > 0)
        {
            var screen = queue.Dequeue();
            var controls = Open(screen, cameFrom[screen], flags, found, problems);
            if (controls is null) continue;
            for (int i = 0; i < controls.Count; i++)
            {
                // Each control is tried on a fresh visit, as a player coming back to the screen would find it.
                if (i > 0 && Open(screen, cameFrom[screen], flags, found, problems) is null) break;
                var reached = TapAndSettle(screen, controls[i], problems);
                found.UnionWith(reached);
                foreach (var next in reached)
                    if (cameFrom.TryAdd(next, screen)) queue.Enqueue(next);
            }
        }
    }

    /// <summary>
    /// Opens the screen as if arriving from <paramref name="from"/>, with the flags set, and returns the paths of the
    /// controls a tap can reach; null when the screen does not stay (a redirect, a cinema) or cannot be built.
    /// </summary>
    private List<string>? Open(int screen, int from, HashSet<int> flags, HashSet<int> found, List<(int, string)> problems)
    {
        Array.Clear(ApplicationController.eventInfo);
        foreach (var e in flags) ApplicationController.eventInfo[e] = true;
        _wall.backScreenTable.Clear();
        ApplicationController.moveScreenButton = Const.MoveScreenButton.NONE;
        ApplicationController.nowScreenNo = from;
        ApplicationController.onMoveLock = false;
        if (!TemplateExists(screen)) return null;

        List<int> reached;
        try
        {
            _wall.SendMessage("OnScreenButton", screen);
            reached = Settle();
        }
        catch (TemplateException e)
        {
            problems.Add((screen, "template does not load: " + e.Message));
            return null;
        }
        found.UnionWith(reached);
        if (ApplicationController.nowScreenNo != screen || ApplicationController.onMoveLock) return null;
        return Controls(screen, problems);
    }

    /// <summary>The move buttons shown and the hotspots of the screen that a tap at their centre reaches.</summary>
    private List<string> Controls(int screen, List<(int, string)> problems)
    {
        var list = new List<string>();
        foreach (var button in new[] { _wall.m_LeftButtonObj, _wall.m_RightButtonObj, _wall.m_BackButtonObj })
            if (button is { ActiveInHierarchy: true }) list.Add(button.Transform.Path);

        var root = Current?.GameObject;
        if (root is null) return list;
        foreach (var go in Descendants(root))
        {
            if (!go.ActiveInHierarchy || !go.CompareTag(ScreenButton.TagName)) continue;
            if (go.GetComponent<ScreenButton>() is null || go.GetComponent<Button>() is not { IsActiveAndEnabled: true }) continue;
            // An area switched off by its event rule lets taps through: not a control now.
            if (go.GetComponent<Image>() is { RaycastTarget: false }) continue;
            var path = go.Transform.Path;
            if (go.Rect is null) { problems.Add((screen, $"hotspot {path} has no rectangle")); continue; }
            var hit = S.Host.Hit(UiLayout.ScreenCenter(go.Rect));
            if (hit?.ClickTarget != go)
            {
                problems.Add((screen, $"hotspot {go.Name} is covered at its centre by {hit?.ToString() ?? "nothing"}"));
                continue;
            }
            list.Add(path);
        }
        return list;
    }

    /// <summary>Taps a control and returns every screen shown until things settle.</summary>
    private List<int> TapAndSettle(int screen, string control, List<(int, string)> problems)
    {
        try
        {
            _asked.Requests.Clear();
            S.Host.Tap(control);
            var seen = Settle();
            // A screen that moves on within the tap's own frames is seen only by its request.
            foreach (var n in _asked.Requests)
                if (TemplateExists(n) && !seen.Contains(n)) seen.Add(n);
            return seen;
        }
        catch (TemplateException e)
        {
            problems.Add((screen, $"{control} leads to a template that does not load: {e.Message}"));
            return new List<int>();
        }
    }

    /// <summary>
    /// Runs frames until the screen's move has ended and input is free again, or, on a screen that keeps input
    /// locked (a cinema), until no change of screen has come for <see cref="SettleSeconds"/>.
    /// </summary>
    private List<int> Settle()
    {
        var seen = new List<int>();
        var lastChange = S.World.Time;
        var shown = -1;
        for (int guard = 0; guard < 10_000; guard++)
        {
            S.Host.RunFrame();
            var now = ApplicationController.nowScreenNo;
            if (now != shown)
            {
                shown = now;
                lastChange = S.World.Time;
                if (!seen.Contains(now)) seen.Add(now);
                continue;
            }
            var current = Current;
            var moving = current is null || current.m_OnMove;
            if (!moving && !ApplicationController.onMoveLock && S.World.Time - lastChange > 0.1) break;
            if (S.World.Time - lastChange > SettleSeconds) break;
        }
        return seen;
    }

    private static bool TemplateExists(int screen) => File.Exists(Path.Combine(Assets, "Screen", $"Screen{screen}.json"));

    /// <summary>The live screen's controller, or null.</summary>
    private ScreenController? Current =>
        _wall.m_PanelWallCanvasParent!.Transform.Children.Select(c => c.GameObject.GetComponent<ScreenController>()).LastOrDefault(c => c is { IsDestroyed: false });

    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            yield return child.GameObject;
            foreach (var d in Descendants(child.GameObject)) yield return d;
        }
    }
}

/// <summary>Sits beside the screen container and hears every change of screen asked of it by message.</summary>
public sealed class ScreenRequests : Component
{
    public readonly List<int> Requests = new();
    public void OnScreenButton(int screenNo) => Requests.Add(screenNo);
}
