/*
 * Builds the hub's interface in a headless world so that tests can drive it and read back what it
 * told its surroundings. The HubScene constructor resets the static game state, creates the host,
 * places one HubNeighbour under each controller tag, and only then instantiates the template and
 * opens the title. The neighbours write into the shared Messages list, while opened addresses land
 * in Opened. Because the application state and locale override are static, two live scenes would
 * disturb each other, and each scene must be disposed before the next is built.
 */
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;

namespace Lanternfish.Tests.Ui;

/// <summary>Stands in for the hub's neighbours: records every message it takes, with its tag, into one list.</summary>
public sealed class HubNeighbour : Component
{
    public List<string>? Into;
    public string Who = "";

    /// <summary>
    /// Entries read "Game:GameStart" or "Item:SetActiveItemSlot True"; while Into is null the
    /// message is dropped silently.
    /// </summary>
    private void Add(string m) => Into?.Add(Who + ":" + m);

    public void SetRoom() => Add("SetRoom");
    public void SetClearObject() => Add("SetClearObject");
    public void YokogiruSensuikan() => Add("YokogiruSensuikan");
    public void InitItemProc() => Add("InitItemProc");
    public void SetActiveItemSlot(bool on) => Add($"SetActiveItemSlot {on}");
    public void UnDispItemCellForScreenShot() => Add("UnDispItemCellForScreenShot");
    public void DispItemCellForScreenShot() => Add("DispItemCellForScreenShot");
    public void StopMusic() => Add("StopMusic");
    public void MoveTitle() => Add("MoveTitle");
    public void MoveGameCler() => Add("MoveGameCler");
    public void GameStart() => Add("GameStart");
    public void PlayTapSound() => Add("PlayTapSound");
    public void PlaySystemButtonTapSound() => Add("PlaySystemButtonTapSound");
    /// <summary>
    /// Unlike the other messages, this one also acts: it resets the game state, so what the hub
    /// does afterwards sees a new game.
    /// </summary>
    public void DeleteDataProc()
    {
        Add("DeleteDataProc");
        ApplicationController.ResetForNewGame();
    }
    public void SetActiveDebugObj(bool on) => Add($"SetActiveDebugObj {on}");
    public void ShowMovieInterstitialAds() => Add("ShowMovieInterstitialAds");
}

/// <summary>
/// The real interface template (hub, panels, screen container, camera) over a headless world, with recorders in
/// place of the room, inventory, game, sound, application and ad controllers.
/// </summary>
public sealed class HubScene : IDisposable
{
    public const string Title = "UI/Canvas/TitleUI";
    public const string Buttons = Title + "/TitleButtonObj";

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryPreferenceStore Store { get; }
    public List<string> Messages { get; } = new();
    public UIController Hub { get; }
    private readonly RecordingUrlOpener _browser = new();
    public List<string> Opened => _browser.Opened;

    public HubScene(int width = 1080, int height = 1920, SystemLanguage system = SystemLanguage.English, int saveGameOn = 0,
        MemoryPreferenceStore? store = null)
    {
        ApplicationController.ResetForTests();
        DataSheets.ClearCache();
        SystemLocale.Override = system;
        Store = store ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(Store, width, height);
        World.SetService<IUrlOpener>(_browser);
        ApplicationController.SetAspect();
        ApplicationController.saveGameOn = saveGameOn;
        // All six share one list, so it keeps the order of messages across neighbours, and Who
        // tells them apart.
        foreach (var (tag, who) in new[] { ("RoomController", "Room"), ("ItemController", "Item"), ("GameController", "Game"),
                     ("AudioMixerController", "Audio"), ("ApplicationController", "App"), ("AdController", "Ad") })
        {
            var go = new GameObject(World, who) { Tag = tag };
            var n = go.AddComponent<HubNeighbour>();
            n.Into = Messages;
            n.Who = who;
        }
        var ui = TemplateLoader.Instantiate(World.Service<AssetDatabase>().LoadRequired<Template>("Main/UI"), World);
        Hub = ui.GetComponentInChildren<UIController>()!;
        Hub.InitUI();
        Hub.DispTitle();
        Host.RunFrame();
        // Whatever was sent during setup and the first frame is discarded, so a test sees only
        // what its own steps cause.
        Messages.Clear();
    }

    /// <summary>
    /// A wrong path throws, so Shown cannot pass a misspelt name off as hidden.
    /// </summary>
    public GameObject Obj(string path) => World.FindIncludingInactive(path) ?? throw new InvalidOperationException($"no {path}");
    public bool Shown(string path) => Obj(path).ActiveInHierarchy;
    /// <summary>
    /// Counts direct children with exactly this name, leaving out those already destroyed but still
    /// listed.
    /// </summary>
    public int Boards(string name) => Obj("UI/Canvas/BoardParent").Transform.Children.Count(c => c.Name == name && !c.GameObject.IsDestroyed);
    public int StoreFlushes => Store.FlushCount;

    public void Dispose()
    {
        Host.Dispose();
        // Statics outlive the scene, so the override would otherwise carry into the next test.
        SystemLocale.Override = null;
        ApplicationController.ResetForTests();
    }
}
