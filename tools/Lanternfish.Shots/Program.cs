// Pictures of single screens for whoever authors the café: the room rebuilt from a game state, the camera at the
// screen's row and the screen's template over it, tap areas tinted on request. The state comes from a save folder
// (read from a copy: the folder is never written) and from the flags below, which apply on top of it. Needs a
// display (xvfb-run).
using System.Numerics;
using Lanternfish.Desktop;
using Lanternfish.Engine;
using Lanternfish.Game.State;

var screen = 0;
var areas = false;
string? outFile = null;
var aspect = "9:16";
var events = new List<int>();
var items = new List<(int Item, int State)>();
int[]? glass = null, coins = null, eels = null;
int? side = null;
string? saveDir = null;
string? script = null;
var at = 1.2;
double? measureFrom = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--screen": screen = int.Parse(args[++i]); break;
        case "--areas": areas = true; break;
        case "--out": outFile = args[++i]; break;
        case "--aspect": aspect = args[++i]; break;
        case "--events": events.AddRange(Ints(args[++i])); break;
        // Item states: "15=3,30=1" (item number = state of Const.ItemInfo).
        case "--items": items.AddRange(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(x => x.Split('=')).Select(x => (int.Parse(x[0]), int.Parse(x[1])))); break;
        // The figure in glasses 1 to 4 (item numbers 6 to 9, 0 empty) and the coin box's nine places (0-8 a coin, 9 none).
        case "--glass": glass = Ints(args[++i]); break;
        case "--coins": coins = Ints(args[++i]); break;
        case "--side": side = int.Parse(args[++i]); break;
        // The garden-eel order: four digits, a permutation of 0 to 3.
        case "--eels": eels = Ints(args[++i]); break;
        case "--save": saveDir = args[++i]; break;
        // The whole game instead of one screen: messages to the hub at game times, e.g. "StartNewGame@0.5,DispMenuBoard@2".
        case "--script": script = args[++i]; break;
        case "--at": at = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        // Frames drawn as fast as they go from this game time to the picture, and their median length printed.
        case "--measure": measureFrom = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
if (outFile is null || (screen <= 0 && script is null))
{
    Console.Error.WriteLine(Usage);
    return 2;
}
if (glass is { Length: not 4 } || coins is { Length: not 9 } || eels is { Length: not 4 })
{
    Console.Error.WriteLine("--glass and --eels take 4 numbers, --coins 9");
    return 2;
}

using var stderr = Log.AddSink(l => Console.Error.WriteLine(l));
var options = Options.Parse(["--aspect", aspect, "--window", "405x720", "--screenshot", outFile,
    "--screenshot-after", at.ToString(System.Globalization.CultureInfo.InvariantCulture), .. (measureFrom is null ? [] : new[] { "--uncapped" })]);
var world = new World();
var assets = world.Service<AssetDatabase>();
Pool.Cloner = TemplateLoader.Clone;
using var app = new DesktopApp(options, world, UiInput.For(world), a => a.File.Length == 0 ? null : assets.FullPath(a), _ => Array.Empty<int>());

IPreferenceStore prefs = new MemoryPreferenceStore();
if (saveDir is not null)
{
    if (!File.Exists(Path.Combine(saveDir, SqlitePreferenceStore.FileName)))
    {
        Console.Error.WriteLine($"no save in {saveDir}");
        return 1;
    }
    var copy = Directory.CreateTempSubdirectory("lanternfish-shots-").FullName;
    foreach (var f in Directory.EnumerateFiles(saveDir, SqlitePreferenceStore.FileName + "*"))
        File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
    prefs = SqlitePreferenceStore.Open(copy);
}
world.Prefs = prefs;

if (script is not null && screen <= 0)
{
    // The game itself loads the save and rebuilds the room at its title.
    Scene.Load(world, "title");
    var driver = new GameObject(world, "ShotScript") { Persistent = true };
    if (measureFrom is { } from) driver.AddComponent(new FrameMeter(from));
    driver.AddComponent(new ScriptedMessages(script.Split(',').Select(x => x.Split('@')).Select(x => (x[0], double.Parse(x[1], System.Globalization.CultureInfo.InvariantCulture))).ToList()));
    var code = app.Run();
    driver.GetComponent<FrameMeter>()?.Report();
    return code;
}

world.MakeCurrent();
if (saveDir is not null) ApplicationController.DataLoadProc(0, 0);
else ApplicationController.InitCoinBox();
foreach (var e in events) ApplicationController.eventInfo[e] = true;
foreach (var (item, state) in items) ApplicationController.itemInfo[item] = state;
glass?.CopyTo(ApplicationController.glassTBL, 0);
coins?.CopyTo(ApplicationController.coinBoxTBL, 0);
if (side is { } sd) ApplicationController.nazoPukuPuku = sd;
eels?.CopyTo(ApplicationController.nazoChinAnago, 0);
ApplicationController.m_OnDispButtonArea = areas;
ApplicationController.nowScreenNo = screen;
new GetAspectFlags().Apply();

// The camera first: the room takes its transition effect when it is created.
{
    var cam = new GameObject(world, "Main Camera") { Tag = Lanternfish.Engine.Camera.MainCameraTag };
    var c = cam.AddComponent<Lanternfish.Engine.Camera>();
    c.FieldOfView = 60;
    c.NearClipPlane = 0.1f;
    c.FarClipPlane = 200;
    cam.AddComponent<ScreenTransition>();
}
foreach (var part in new[] { "Main/Lighting", "Main/Room", "Main/Pools" })
    if (assets.Exists<Template>(part)) TemplateLoader.Instantiate(assets.LoadRequired<Template>(part), world);
// The room as the game rebuilds it from that state.
new GameObject(world, "ApplicationController") { Tag = "ApplicationController" }.AddComponent<PositionsReset>();
world.FindWithTag("RoomController")?.SendMessage("SetRoom");
// With --screen, a script drives the room's props over that screen: "/Room/Character/chara_iruka:PlayAnimeSwim@0.5".
if (script is not null)
    new GameObject(world, "ShotScript").AddComponent(new ScriptedMessages(script.Split(',').Select(x => x.Split('@')).Select(x => (x[0], double.Parse(x[1], System.Globalization.CultureInfo.InvariantCulture))).ToList()));
// The pose at once, so the picture does not depend on the move's timing.
var pose = SetCameraPos.ScreenPos(screen);
var main = Lanternfish.Engine.Camera.MainOf(world)!;
main.Transform.LocalPosition = pose.cameraPos;
main.Transform.LocalRotation = Quat.Euler(pose.cameraRotate);
main.FieldOfView = pose.FieldOfView();

var canvas = new GameObject(world, "Canvas", null, rect: true);
canvas.AddComponent<Canvas>();
var scaler = canvas.AddComponent<CanvasScaler>();
scaler.ReferenceResolution = new Vector2(1080, 1920);
scaler.MatchWidthOrHeight = aspect == "3:4" ? 1 : 0;
var area = new GameObject(world, "ScreenArea", canvas.Transform, rect: true);
area.Rect!.AnchorMin = Vector2.Zero;
area.Rect.AnchorMax = Vector2.One;
area.Rect.SizeDelta = Vector2.Zero;
var path = "Screen/Screen" + screen;
if (!assets.Exists<Template>(path)) { Console.Error.WriteLine($"no template {path}"); return 1; }
TemplateLoader.Instantiate(assets.LoadRequired<Template>(path), area.Transform);
var label = new GameObject(world, "Label", canvas.Transform, rect: true);
label.Rect!.AnchorMin = new Vector2(0, 1);
label.Rect.AnchorMax = new Vector2(1, 1);
label.Rect.Pivot = new Vector2(0.5f, 1);
label.Rect.SizeDelta = new Vector2(0, 60);
var t = label.AddComponent<Text>();
t.Value = $"screen {screen}";
t.FontSize = 40;
t.Color = new Color(1, 1, 1, 0.8f);
t.Alignment = TextAnchor.MiddleLeft;
if (measureFrom is { } start)
{
    // A still screen is drawn in full every frame: the cost of a redraw.
    var meter = new GameObject(world, "ShotMeter");
    meter.AddComponent(new FrameMeter(start));
    var drawn = app.Run();
    meter.GetComponent<FrameMeter>()?.Report();
    return drawn;
}
return app.Run();

/// <summary>The one message of the application controller the room rebuild needs.</summary>
internal sealed class PositionsReset : Component
{
    public void NoSaveGameDataInit() => ApplicationController.ResetUnsavedPositions();
}

internal sealed class GetAspectFlags
{
    public void Apply()
    {
        var a = new GetAspect();
        ApplicationController.onAspect34 = a.CheckAspect34();
        ApplicationController.onAspect919 = a.CheckAspect919();
        ApplicationController.onAspect12 = a.CheckAspect12();
    }
}

/// <summary>The wall-clock length of each frame from a game time on; the median when the world ends.</summary>
internal sealed class FrameMeter(double from) : Component
{
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly List<double> _frames = new();
    private double _last = -1;

    protected override void Update()
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        if (World.Time >= from && _last >= 0) _frames.Add(now - _last);
        _last = now;
    }

    protected override void OnDestroy() => Report();

    public void Report()
    {
        if (_frames.Count == 0) return;
        var t = _frames.Order().ToArray();
        Console.Error.WriteLine($"shots: {t.Length} frames from {from} s: median {t[t.Length / 2]:0.00} ms, 90th percentile {t[(int)(t.Length * 0.9)]:0.00} ms");
        _frames.Clear();
    }
}

/// <summary>Sends messages to the hub at fixed game times.</summary>
internal sealed class ScriptedMessages(List<(string Message, double At)> steps) : Component
{
    private int _next;

    protected override void Update()
    {
        while (_next < steps.Count && World.Time >= steps[_next].At)
        {
            var (m, _) = steps[_next++];
            // "item=N=S" puts item N in state S (a close-up's action may need a selected item).
            if (m.StartsWith("item=", StringComparison.Ordinal))
            {
                var parts = m.Split('=');
                ApplicationController.itemInfo[int.Parse(parts[1])] = int.Parse(parts[2]);
                continue;
            }
            // "view=Zoom/ZoomItemBookBoard" opens a close-up that nothing in the game opens, under the item canvas.
            if (m.StartsWith("view=", StringComparison.Ordinal))
            {
                var template = World.Service<AssetDatabase>().LoadRequired<Template>(m[5..]);
                TemplateLoader.Instantiate(template, World.FindIncludingInactive("UI/Canvas/ItemCanvas")!.Transform);
                continue;
            }
            var dot = m.IndexOf(':');
            var tag = dot < 0 ? "UIController" : m[..dot];
            var name = dot < 0 ? m : m[(dot + 1)..];
            // "Tag:Message", or "/Path/To/Object:Message"; "Message=3" or "=0.5" sends a number, and for objects by
            // path "Show", "Hide" and "Pose=x;y;z;rx;ry;rz" (local) set them up.
            var target = tag.StartsWith('/') ? World.FindIncludingInactive(tag) : World.FindWithTag(tag);
            var eq = name.IndexOf('=');
            var arg = eq < 0 ? null : name[(eq + 1)..];
            if (eq >= 0) name = name[..eq];
            if (target is null) Log.Error($"shots: no object {tag}");
            else if (name == "Show" || name == "Hide") target.SetActive(name == "Show");
            else if (name == "Pose" && arg is not null)
            {
                var v = arg.Split(';').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                target.Transform.SetLocalPositionAndRotation(new Vector3(v[0], v[1], v[2]), Quat.Euler(v[3], v[4], v[5]));
            }
            else if (arg is null) target.SendMessage(name);
            // The close-up of an item, opened from the bar.
            else if (name == "DispZoomItemBoard")
                target.SendMessage(name, new Lanternfish.Game.Ui.ZoomItemInfo(int.Parse(arg), Const.ZoomItemType.ZOOM_ITEM));
            else if (arg.Contains('.')) target.SendMessage(name, float.Parse(arg, System.Globalization.CultureInfo.InvariantCulture));
            else target.SendMessage(name, int.Parse(arg, System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}

internal static partial class Program
{
    private const string Usage =
        "usage: Lanternfish.Shots --screen N [--areas] [--aspect 9:16] [--save DIR] [--events 1,2,3] [--items 15=3,30=1]\n" +
        "                         [--glass 7,9,6,8] [--coins 0,9,2,9,9,9,6,7,9] [--side 0|1] [--eels 2,1,3,0] [--at SECONDS]\n" +
        "                         [--script \"/Room/Character/chara_robo:MoveRobo@0.5\"] --out FILE.png\n" +
        "       Lanternfish.Shots --script \"StartNewGame@0.5,DispMenuBoard@2\" [--save DIR] [--at SECONDS] --out FILE.png\n" +
        "       (a script step \"DispZoomItemBoard=N\" opens item N's close-up, \"item=N=S\" puts item N in state S,\n" +
        "       \"view=Zoom/ZoomItemBookBoard\" opens a close-up that nothing in the game opens)";

    private static int[] Ints(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
}
