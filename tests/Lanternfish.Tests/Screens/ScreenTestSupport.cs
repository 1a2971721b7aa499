using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Screens;

/// <summary>Stands in for the UI hub: records what reaches it and, like the hub, hides the move buttons on a cinema.</summary>
public sealed class UiHubProbe : Component
{
    public readonly List<string> Received = new();

    public void StartCinema()
    {
        Received.Add("StartCinema");
        FindWithTag(PanelWall.TagName)?.SendMessage("UnDispMoveButton");
    }

    public void DispMenu() => Received.Add("DispMenu");
    public void DispLockImage(bool on) => Received.Add($"DispLockImage {on}");
}

/// <summary>Stands in for the room and other receivers: records the messages the tests configure.</summary>
public sealed class MessageProbe : Component
{
    public readonly List<string> Received = new();
    public void Ping() => Received.Add("Ping");
    public void Pong() => Received.Add("Pong");
    public void Leave() => Received.Add("Leave");
    public void Start2() => Received.Add("Start2");
    public void BackPressed() => Received.Add("BackPressed");
}

/// <summary>A puzzle unit stand-in: records the camera pose and the lock at each move end it receives.</summary>
public sealed class MoveEndProbe : Component
{
    public static readonly List<(int Screen, Vector3 Pos, Quaternion Rot, float Fov, bool Locked)> Log = new();

    public void MoveEnd()
    {
        var cam = Camera.MainOf(World)!;
        Log.Add((ApplicationController.nowScreenNo, cam.Transform.LocalPosition, cam.Transform.LocalRotation, cam.FieldOfView,
            ApplicationController.onMoveLock));
    }
}

/// <summary>
/// A headless game scene for screens: a canvas with the real screen container, a main camera, a UI hub stand-in and
/// a room stand-in, over an assets folder of screen templates and a camera sheet.
/// </summary>
public sealed class ScreenScene : IDisposable
{
    private readonly string? _tempRoot;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PanelWall Wall { get; }
    public Camera Camera { get; }
    public UiHubProbe Hub { get; }
    public MessageProbe Room { get; }
    public string AssetsRoot { get; }

    public static string RepoAssets => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <param name="assetsRoot">An assets folder with Screen/ and Data/; a fresh temporary one when null.</param>
    public ScreenScene(string? assetsRoot = null, int width = 1080, int height = 1920)
    {
        ApplicationController.ResetForTests();
        if (assetsRoot is null)
        {
            _tempRoot = assetsRoot = Path.Combine(Path.GetTempPath(), "lanternfish-screens-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(assetsRoot, "Screen"));
            Directory.CreateDirectory(Path.Combine(assetsRoot, "Data"));
            File.WriteAllText(Path.Combine(assetsRoot, "Data", "RoomCameraPos.csv"),
                "screen,posx,posy,posz,rotatex,rotatey,rotatez,fov,fov919,fov12\n");
        }
        AssetsRoot = assetsRoot;
        DataSheets.AssetsRoot = assetsRoot;
        SetCameraPos.ForgetReports();

        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        World.SetService(new AssetDatabase(assetsRoot));

        var canvasObj = new GameObject(World, "Canvas", rect: true);
        canvasObj.AddComponent<Canvas>();
        var wallTemplate = new AssetDatabase(RepoAssets).LoadRequired<Template>("Main/PanelWall");
        Wall = TemplateLoader.Instantiate(wallTemplate, canvasObj.Transform).GetComponent<PanelWall>()!;

        var camObj = new GameObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
        Camera = camObj.AddComponent<Camera>();

        var hubObj = new GameObject(World, "UIController") { Tag = "UIController" };
        Hub = hubObj.AddComponent<UiHubProbe>();
        var roomObj = new GameObject(World, "Room") { Tag = "RoomController" };
        Room = roomObj.AddComponent<MessageProbe>();
        MoveEndProbe.Log.Clear();
    }

    /// <summary>Adds camera-sheet rows: "screen,posx,posy,posz,rotatex,rotatey,rotatez,fov,fov919,fov12".</summary>
    public void CameraRows(params string[] rows)
    {
        File.AppendAllLines(Path.Combine(AssetsRoot, "Data", "RoomCameraPos.csv"), rows);
        DataSheets.AssetsRoot = AssetsRoot;
    }

    /// <summary>Writes a screen template whose root controller has the given fields (JSON members) and children.</summary>
    public void WriteScreen(int no, string controllerFields = "", string children = "")
    {
        var json = $$"""
        {
          "name": "Screen{{no}}",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
          "components": [ { "type": "ScreenController", "fields": { {{controllerFields}} } } ],
          "children": [ {{children}} ]
        }
        """;
        File.WriteAllText(Path.Combine(AssetsRoot, "Screen", $"Screen{no}.json"), json);
    }

    /// <summary>The live screen instance's controller, or null.</summary>
    public ScreenController? Current =>
        Wall.m_PanelWallCanvasParent!.Transform.Children.Select(c => c.GameObject.GetComponent<ScreenController>()).LastOrDefault(c => c is { IsDestroyed: false });

    /// <summary>Sends "OnScreenButton" to the container and runs a frame, so the screen arrives.</summary>
    public void Go(int screenNo, int frames = 1)
    {
        Wall.SendMessage("OnScreenButton", screenNo);
        Host.RunFrames(frames);
    }

    public bool Shown(string button) => Wall.Transform.Find(button)!.GameObject.ActiveSelf;

    public void Dispose()
    {
        Host.Dispose();
        DataSheets.AssetsRoot = null;
        ApplicationController.ResetForTests();
        if (_tempRoot != null) try { Directory.Delete(_tempRoot, true); } catch (IOException) { }
    }
}
