using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Room;

/// <summary>Stands in for the hub, the mixer and the screen container: records what the props send, with the game time.</summary>
public sealed class CharacterProbe : Component
{
    public readonly List<(string Message, double At)> Got = new();

    private void Add(string m) => Got.Add((m, World.Time));
    public void EndCinema() => Add("EndCinema");
    public void PlayIrukaBubbleSound() => Add("PlayIrukaBubbleSound");
    public void PlayRoboIdoSound() => Add("PlayRoboIdoSound");
    public void OnScreenButton(int screen) => Add($"OnScreenButton {screen}");

    public double[] Times(string message) => Got.Where(g => g.Message == message).Select(g => g.At).ToArray();
}

/// <summary>The café's room and pools from the repository's assets, headless, with probes for the props' receivers.</summary>
public sealed class CharacterScene : IDisposable
{
    public static string RepoAssets => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameObject Room { get; }
    public CharacterProbe Probe { get; }

    public CharacterScene()
    {
        ApplicationController.ResetForTests();
        // Frames of 1/64 s add up exactly, so times in the tests fall on frames.
        Host = new HeadlessHost { FrameTime = 1f / 64 };
        var db = new AssetDatabase(RepoAssets);
        World.SetService(db);
        // The room takes the main camera's screen transition when it is created.
        var cam = new GameObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.AddComponent<ScreenTransition>();
        TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/Pools"), World);
        Room = TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/Room"), World);
        var probe = new GameObject(World, "Probe") { Tag = "UIController" };
        Probe = probe.AddComponent<CharacterProbe>();
        foreach (var tag in new[] { "AudioMixerController", "PanelWall" })
            new GameObject(World, tag) { Tag = tag }.AddComponent<ForwardTo>().Probe = Probe;
        Host.RunFrame();
    }

    public GameObject Part(string path) =>
        Room.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no room object {path}");

    public T Get<T>(string path) where T : class =>
        Part(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public Pool Pool(string name) => Lanternfish.Engine.Pool.Get(World, name);

    /// <summary>Instances of a pool that are out now, by template root name.</summary>
    public List<GameObject> Out(string pool) =>
        Pool(pool).Root.Children.Select(t => t.GameObject).Where(g => g.ActiveSelf && Pool(pool).IsSpawned(g.Transform)).ToList();

    /// <summary>Runs frames until the game time reaches <paramref name="t"/> seconds after <paramref name="from"/>.</summary>
    public void RunTo(double from, double t) => Host.RunSeconds(from + t - World.Time);

    public void Dispose()
    {
        Host.Dispose();
        ApplicationController.ResetForTests();
    }
}

/// <summary>Hands every message it gets on to the probe (one probe for several tags).</summary>
public sealed class ForwardTo : Component
{
    public CharacterProbe? Probe;
    public void PlayIrukaBubbleSound() => Probe?.PlayIrukaBubbleSound();
    public void PlayRoboIdoSound() => Probe?.PlayRoboIdoSound();
    public void OnScreenButton(int screen) => Probe?.OnScreenButton(screen);
}
