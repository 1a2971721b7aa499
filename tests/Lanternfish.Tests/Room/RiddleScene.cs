using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Room;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Tests.Engine;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Tests.Room;

/// <summary>Stands in for the hub, the screen container, the sound controller and the application controller: records what it is sent.</summary>
public sealed class NeighbourLog : Component
{
    public List<string>? Into;
    public string Who = "";
    /// <summary>What the screen container does beyond recording a change of screen (see <see cref="RiddleScene.OpenScreens"/>).</summary>
    public Action<int>? Opens;

    private void Add(string m) => Into?.Add(Who + ":" + m);

    public void StartCinema() => Add("StartCinema");
    public void EndCinema() => Add("EndCinema");
    public void DispMenu() => Add("DispMenu");
    public void UnDispMoveButton() => Add("UnDispMoveButton");
    public void DispMoveButton() => Add("DispMoveButton");
    public void SetMoveButton(MoveButtonInfo _) => Add("SetMoveButton");
    public void OnScreenButton(int screen)
    {
        Add("OnScreenButton " + screen);
        Opens?.Invoke(screen);
    }
    public void NoSaveGameDataInit() => ApplicationController.ResetUnsavedPositions();
    public void InitSakana() { }

    public void PlaySosoguTansansuiSound() => Add("PlaySosoguTansansuiSound");
    public void PlayKakimazeruSound() => Add("PlayKakimazeruSound");
    public void PlayKonroSound() => Add("PlayKonroSound");
    public void PlayWaffleYakiagaruSound() => Add("PlayWaffleYakiagaruSound");
    public void PlaySetItemSound() => Add("PlaySetItemSound");
    public void PlayCoinBoxSound() => Add("PlayCoinBoxSound");
    public void PlayInsertCoinSound() => Add("PlayInsertCoinSound");
    public void PlaySlotLeverSound() => Add("PlaySlotLeverSound");
    public void PlayStopSlotReelSound() => Add("PlayStopSlotReelSound");
    public void PlayDeruCoinSound() => Add("PlayDeruCoinSound");
    public void PlayDropKeySound() => Add("PlayDropKeySound");
    public void PlayGetSlotCoinSound() => Add("PlayGetSlotCoinSound");
    public void PlayLockKeySound() => Add("PlayLockKeySound");
    public void PlayOkuWaffleSound() => Add("PlayOkuWaffleSound");
    public void PlayMissWaffleSound() => Add("PlayMissWaffleSound");
}

/// <summary>
/// Stands in for the inventory: records each message and changes the item's state as the inventory would; a gift
/// appends the item to the first empty slot of the bar.
/// </summary>
public sealed class InventoryDouble : Component
{
    public List<string>? Into;

    private void Add(string m, int item) => Into?.Add($"Item:{m} {item}");

    public void GetItem(int item) { Add("GetItem", item); Hold(item); }
    public void GetAgainItem(int item) { Add("GetAgainItem", item); Hold(item); }
    public void PutItem(int item) { Add("PutItem", item); Drop(item, ItemInfo.PUT_ITEM); }
    public void DeleteItem(int item) { Add("DeleteItem", item); Drop(item, ItemInfo.DELETE_ITEM); }

    private static void Hold(int item)
    {
        ApplicationController.itemInfo[item] = ItemInfo.GET_ITEM;
        var slot = Array.IndexOf(ApplicationController.itemTBL, ApplicationController.EmptySlot);
        if (slot >= 0) ApplicationController.itemTBL[slot] = item;
    }

    private static void Drop(int item, int state)
    {
        ApplicationController.itemInfo[item] = state;
        var slot = Array.IndexOf(ApplicationController.itemTBL, item);
        if (slot >= 0) ApplicationController.itemTBL[slot] = ApplicationController.EmptySlot;
    }
}

/// <summary>A store that remembers which keys each flush made durable; over a real store or memory.</summary>
public sealed class FlushLog(IPreferenceStore inner) : IPreferenceStore
{
    private readonly HashSet<string> _pending = new();
    public List<HashSet<string>> Flushes { get; } = new();
    public IPreferenceStore Inner => inner;

    public bool HasKey(string key) => inner.HasKey(key);
    public bool TryGetValue(string key, out PrefValue value) => inner.TryGetValue(key, out value);
    public int FailedFlushes => inner.FailedFlushes;
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { _pending.Add(key); inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { _pending.Add(key); inner.SetFloat(key, value); }
    public void SetString(string key, string value) { _pending.Add(key); inner.SetString(key, value); }
    public void DeleteKey(string key) { _pending.Add(key); inner.DeleteKey(key); }
    public void DeleteAll() => inner.DeleteAll();

    public void Flush()
    {
        inner.Flush();
        Flushes.Add(new HashSet<string>(_pending));
        _pending.Clear();
    }

    /// <summary>The flushes that made any of these keys durable.</summary>
    public List<HashSet<string>> FlushesOf(params string[] keys) => Flushes.Where(f => keys.Any(f.Contains)).ToList();
}

/// <summary>
/// The café's real room and pools over a headless world on the fixed clock, with recorders for the room's
/// neighbours, a main camera, and the save in a real store in a temporary folder (reopened by <see cref="Restart"/>).
/// </summary>
public sealed class RiddleScene : IDisposable
{
    private readonly TempDir _dir;
    private bool _ownsDir;
    private readonly SqlitePreferenceStore _sqlite;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public FlushLog Store { get; }
    public GameObject Root { get; }
    public RoomController Room { get; }
    public List<string> Sent { get; } = new();
    public TempDir Dir => _dir;

    /// <summary>A scene over a fresh save folder, removed with the scene.</summary>
    public RiddleScene() : this(new TempDir()) { }

    private RiddleScene(TempDir dir)
    {
        _ownsDir = true;
        _dir = dir;
        ApplicationController.ResetForTests();
        Array.Fill(ApplicationController.itemTBL, ApplicationController.EmptySlot);
        _sqlite = SqlitePreferenceStore.Open(_dir.Path);
        Store = new FlushLog(_sqlite);
        Host = new HeadlessHost(Store);
        World.SetService(new AssetDatabase(RestoreScene.RepoAssets));
        DataSheets.AssetsRoot = RestoreScene.RepoAssets;
        var db = World.Service<AssetDatabase>();
        Root = TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/Room"), World);
        TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/Pools"), World);
        Room = Root.GetComponent<RoomController>()!;
        foreach (var (tag, who) in new[] { ("UIController", "UI"), (PanelWall.TagName, "Wall"), ("AudioMixerController", "Audio"),
                     ("ApplicationController", "App"), ("SakanaController", "Sakana") })
        {
            var n = new GameObject(World, who) { Tag = tag }.AddComponent<NeighbourLog>();
            n.Into = Sent;
            n.Who = who;
        }
        new GameObject(World, "Items") { Tag = "ItemController" }.AddComponent<InventoryDouble>().Into = Sent;
        // The characters and window fish take the rebuild's init messages; their own behaviour is not on this road.
        foreach (var path in new[] { "Character/chara_robo", "Character/MadoSakana", "Character/chara_kame", "Character/chara_iruka",
                     "Character/iruka_sensuikan" }.Concat(Enumerable.Range(1, 4).SelectMany(k => new[] {
                     $"Character/chara_chin_anago{k}", $"Character/chara_tako/chara_tako{k}" })))
            Obj(path).AddComponent<PropProbe>();
        var cam = new GameObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        Host.RunFrame();
        Sent.Clear();
    }

    /// <summary>The live screen, once <see cref="OpenScreens"/> has made the container open them.</summary>
    public GameObject? Screen { get; private set; }

    /// <summary>From now on a change of screen opens the real screen template, as the container does, in place of the last.</summary>
    public void OpenScreens()
    {
        var wall = World.FindWithTag(PanelWall.TagName)!.GetComponent<NeighbourLog>()!;
        wall.Opens = n =>
        {
            if (Screen is not null) World.Destroy(Screen);
            ApplicationController.beforeScreenNo = ApplicationController.nowScreenNo;
            ApplicationController.nowScreenNo = n;
            Screen = TemplateLoader.Instantiate(World.Service<AssetDatabase>().LoadRequired<Template>(PanelWall.ScreenPath(n)), World);
        };
    }

    public GameObject Obj(string path) => Root.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no room object {path}");

    public GameObject Wall => World.FindWithTag(PanelWall.TagName)!;

    public SlotController Slot => Obj("slot_dai").GetComponent<SlotController>()!;

    /// <summary>The screens asked for, in order.</summary>
    public List<int> Screens => Sent.Where(s => s.StartsWith("Wall:OnScreenButton ", StringComparison.Ordinal))
        .Select(s => int.Parse(s["Wall:OnScreenButton ".Length..])).ToList();

    public int Count(string message) => Sent.Count(s => s == message);

    /// <summary>The save as the game reads it at start-up: loaded from the store, then the room rebuilt from it.</summary>
    public void LoadAndRebuild()
    {
        ApplicationController.DataLoadProc(1, 1);
        Root.SendMessage("SetRoom");
    }

    /// <summary>The process ends here (nothing more is written) and the game starts again on the same save folder.</summary>
    public RiddleScene Restart()
    {
        _ownsDir = false;
        Dispose();
        var next = new RiddleScene(_dir);
        next.LoadAndRebuild();
        next.Sent.Clear();
        return next;
    }

    public static void Set(params int[] events)
    {
        foreach (var e in events) ApplicationController.eventInfo[e] = true;
    }

    public static void Hold(int item, int state = ItemInfo.GET_ITEM)
    {
        ApplicationController.itemInfo[item] = state;
        var slot = Array.IndexOf(ApplicationController.itemTBL, ApplicationController.EmptySlot);
        if (slot >= 0 && Array.IndexOf(ApplicationController.itemTBL, item) < 0) ApplicationController.itemTBL[slot] = item;
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Host.Dispose();
        _sqlite.Dispose();
        DataSheets.AssetsRoot = null;
        ApplicationController.ResetForTests();
        if (_ownsDir) _dir.Dispose();
    }
}
