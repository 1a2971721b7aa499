/*
 * Gives board tests a small headless world in place of the full title scene. NewWorld builds the
 * host, a recording browser, the recording sound controller and hub under the tags that game code
 * sends to, and a canvas. A test then calls Open to create a board under that canvas, taps its
 * objects by path, and reads the recorded calls, the object states or the logged errors.
 * Application state and the system locale are static, so they are set at the start of each world
 * and cleared in Dispose.
 */
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Ads;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;

namespace Lanternfish.Tests.Boards;

/// <summary>Stands in for the sound controller: records each request by name.</summary>
public sealed class FakeMixer : Component
{
    /// <summary>
    /// Entries stay in order of arrival. The method names below must match the messages exactly, as
    /// messages are delivered by name.
    /// </summary>
    public readonly List<string> Calls = new();
    public void PlaySystemButtonTapSound() => Calls.Add("PlaySystemButtonTapSound");
    public void PlayTapSound() => Calls.Add("PlayTapSound");
    public void MuteSoundVolume() => Calls.Add("MuteSoundVolume");
    public void UnmuteSoundVolume() => Calls.Add("UnmuteSoundVolume");
    /// <summary>
    /// The value becomes part of the entry, in the current culture's format: 0.5 is recorded as
    /// "SetMusicVolume 0.5" where the decimal sign is a point.
    /// </summary>
    public void SetMusicVolume(float v) => Calls.Add($"SetMusicVolume {v}");
    public void SetEffectVolume(float v) => Calls.Add($"SetEffectVolume {v}");
}

/// <summary>Stands in for the UI hub: records the messages, with the game time each came at.</summary>
public sealed class FakeHub : Component
{
    /// <summary>
    /// The time is the world's clock at arrival, which lets a test check a delay as well as the
    /// order.
    /// </summary>
    public readonly List<(string Name, double Time)> Calls = new();
    public IEnumerable<string> Names => Calls.Select(c => c.Name);
    private void Add(string name) => Calls.Add((name, World.Time));
    public void DispTitle() => Add("DispTitle");
    public void DispMenuBoard() => Add("DispMenuBoard");
    public void DispSoundBoard() => Add("DispSoundBoard");
    public void DispHowToPlayBoard() => Add("DispHowToPlayBoard");
    public void DispLanguageBoard() => Add("DispLanguageBoard");
    public void DispDebugTitle() => Add("DispDebugTitle");
    public void DispDebugShare() => Add("DispDebugShare");
    public void DispDebugScreenShot() => Add("DispDebugScreenShot");
    public void DispTestSkipBoard() => Add("DispTestSkipBoard");
    public void DispZoomMemoBoard() => Add("DispZoomMemoBoard");
}

/// <summary>A title label: counts "SetLocalize".</summary>
public sealed class FakeTitleLabel : Component
{
    public int Count;
    public void SetLocalize() => Count++;
}

/// <summary>
/// A headless world with a canvas of its own, a recording sound controller, hub and browser, and the real ad
/// controller; boards are made from their templates under the canvas as the hub makes them.
/// </summary>
public abstract class BoardTestBase : IDisposable
{
    protected HeadlessHost Host { get; private set; } = null!;
    protected World World => Host.World;
    protected MemoryPreferenceStore Store { get; private set; } = null!;
    protected FakeMixer Mixer { get; private set; } = null!;
    protected FakeHub Hub { get; private set; } = null!;
    protected RecordingUrlOpener Browser { get; private set; } = null!;
    protected GameObject Canvas { get; private set; } = null!;

    protected BoardTestBase() => NewWorld(1080, 1920);

    /// <summary>
    /// A test may call this again to get another screen size. The former host is disposed and the
    /// properties point to new objects, so references kept from the earlier world must not be used.
    /// </summary>
    protected void NewWorld(int width, int height)
    {
        Host?.Dispose();
        ApplicationController.ResetForTests();
        SystemLocale.Override = SystemLanguage.English;
        Store = new MemoryPreferenceStore();
        Host = new HeadlessHost(Store, width, height);
        Browser = new RecordingUrlOpener();
        World.SetService<IUrlOpener>(Browser);
        Mixer = new GameObject(World, "Mixer") { Tag = "AudioMixerController" }.AddComponent<FakeMixer>();
        Hub = new GameObject(World, "Hub") { Tag = "UIController" }.AddComponent<FakeHub>();
        new GameObject(World, "Ads") { Tag = "AdController" }.AddComponent<AdController>();
        // The name is the root of the paths used by Tap and Obj. The reference resolution stays
        // 1080 by 1920 whatever screen size was asked for.
        Canvas = new GameObject(World, "Canvas", rect: true);
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<CanvasScaler>().ReferenceResolution = new(1080, 1920);
    }

    /// <summary>
    /// Takes the template's name under "Board/". One frame runs before the return, so the test sees
    /// the board after its first update.
    /// </summary>
    protected GameObject Open(string board)
    {
        var db = World.Service<AssetDatabase>();
        var go = TemplateLoader.Instantiate(db.LoadRequired<Template>("Board/" + board), Canvas.Transform);
        Host.RunFrame();
        return go;
    }

    protected void Tap(string pathUnderCanvas) => Host.Tap("Canvas/" + pathUnderCanvas);

    /// <summary>
    /// Finds hidden objects too, and throws on a missing one, so a mistyped path cannot pass for a
    /// hidden object in Shown.
    /// </summary>
    protected GameObject Obj(string pathUnderCanvas) =>
        World.FindIncludingInactive("Canvas/" + pathUnderCanvas) ?? throw new InvalidOperationException($"no {pathUnderCanvas}");

    protected bool Shown(string pathUnderCanvas) => Obj(pathUnderCanvas).ActiveInHierarchy;

    protected bool Alive(GameObject go) => GameObject.IsAlive(go);

    /// <summary>
    /// The filter is lazy and reads the log when enumerated, so a kept reference also shows errors
    /// logged later.
    /// </summary>
    protected IEnumerable<string> Errors => Host.LogRecorder.Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal));

    /// <summary>
    /// An override must call this base method, or the English locale and the changed application
    /// state would carry over into the next test.
    /// </summary>
    public virtual void Dispose()
    {
        Host.Dispose();
        SystemLocale.Override = null;
        ApplicationController.ResetForTests();
    }
}
