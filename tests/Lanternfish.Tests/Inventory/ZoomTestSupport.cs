using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;
using Lanternfish.Tests.Ui;

namespace Lanternfish.Tests.Inventory;

/// <summary>Hears what the close-ups send to the sound controller and the inventory, each with the game time it came.</summary>
public sealed class ZoomListener : Component
{
    public List<(double At, string What)>? Into;

    private void Add(string m) => Into?.Add((World.Time, m));

    public void PlaySystemButtonTapSound() => Add("PlaySystemButtonTapSound");
    public void PlayGetItemSound() => Add("PlayGetItemSound");
    public void PlayOpenMemoSound() => Add("PlayOpenMemoSound");
    public void PlayBookTurnPageSound() => Add("PlayBookTurnPageSound");
    public void PlaySennukiSound() => Add("PlaySennukiSound");
    public void PlayOpenKaityuTokeiSound() => Add("PlayOpenKaityuTokeiSound");
    public void PlayStopKaityuTokeiHariSound() => Add("PlayStopKaityuTokeiHariSound");
    public void PlayLockKeySound() => Add("PlayLockKeySound");
}

/// <summary>Sits beside the inventory and records what it is sent.</summary>
public sealed class ItemListener : Component
{
    public List<(double At, string What)>? Into;

    private void Add(string m) => Into?.Add((World.Time, m));

    public void SetActiveItemSlot(bool on) => Add($"SetActiveItemSlot {on}");
    public void DeleteItem(int item) => Add($"DeleteItem {item}");
    public void GetPukuPuku() => Add("GetPukuPuku");
}

/// <summary>A store that counts the writes of each key.</summary>
public sealed class CountingStore : MemoryPreferenceStore
{
    private readonly Dictionary<string, int> _writes = new();

    public int Writes(string key) => _writes.GetValueOrDefault(key);

    protected override void Set(string key, PrefValue v)
    {
        _writes[key] = Writes(key) + 1;
        base.Set(key, v);
    }
}

/// <summary>
/// The real interface and the café's real room (its item camera set) in play over a headless world on the fixed
/// clock, with listeners for the sounds and the other controllers.
/// </summary>
public sealed class ZoomScene : IDisposable
{
    public const string ItemCanvas = "UI/Canvas/ItemCanvas";

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public CountingStore Store { get; } = new();
    public List<(double At, string What)> Heard { get; } = new();
    public List<string> Others { get; } = new();
    public UIController Hub { get; }
    public GameObject Room { get; }

    public ZoomScene(int width = 1080, int height = 1920)
    {
        ApplicationController.ResetForTests();
        DataSheets.ClearCache();
        SystemLocale.Override = SystemLanguage.English;
        Host = new HeadlessHost(Store, width, height);
        ApplicationController.SetAspect();
        Array.Fill(ApplicationController.itemTBL, ApplicationController.EmptySlot);
        foreach (var (tag, who) in new[] { ("GameController", "Game"), ("ApplicationController", "App"), ("AdController", "Ad") })
        {
            var n = new GameObject(World, who) { Tag = tag }.AddComponent<HubNeighbour>();
            n.Into = Others;
            n.Who = who;
        }
        new GameObject(World, "Audio") { Tag = ZoomNames.AudioTag }.AddComponent<ZoomListener>().Into = Heard;
        var db = World.Service<AssetDatabase>();
        Room = TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/Room"), World);
        var ui = TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/UI"), World);
        // The listener hears what the real inventory is sent, beside it.
        var items = World.FindWithTag(ZoomNames.ItemTag) ?? throw new InvalidOperationException("no inventory in the interface");
        items.AddComponent<ItemListener>().Into = Heard;
        Hub = ui.GetComponentInChildren<UIController>()!;
        Hub.InitUI();
        Hub.DispGamePlay();
        Host.RunFrame();
        Heard.Clear();
        Host.LogRecorder.Clear();
    }

    public GameObject Obj(string path) => World.FindIncludingInactive(path) ?? throw new InvalidOperationException($"no {path}");
    public bool Shown(string path) => Obj(path).ActiveInHierarchy;
    public GameObject Model(string path) => Room.Transform.Find("ItemCameraGrp/itemObj/" + path)?.GameObject
                                             ?? throw new InvalidOperationException($"no model {path}");
    public GameObject ItemCameraGrp => Room.Transform.Find("ItemCameraGrp")!.GameObject;

    /// <summary>The open close-ups under the item canvas (the blockers beneath them left out).</summary>
    public List<GameObject> Views => Obj(ItemCanvas).Transform.Children.Select(c => c.GameObject)
        .Where(g => !g.IsDestroyed && g.CompareTag(ZoomNames.Tag)).ToList();

    public GameObject View => Assert.Single(Views);

    public T Open<T>(int item) where T : Component
    {
        Hub.SendMessage("DispZoomItemBoard", new ZoomItemInfo(item, Const.ZoomItemType.ZOOM_ITEM));
        Host.RunFrame();
        return View.GetComponent<T>() ?? throw new InvalidOperationException($"the view for item {item} is no {typeof(T).Name}");
    }

    /// <summary>Holds items in the bar's slots from the left, in the given states, and rebuilds the bar's cells.</summary>
    public void Hold(params (int Item, int State)[] items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            ApplicationController.itemTBL[i] = items[i].Item;
            ApplicationController.itemInfo[items[i].Item] = items[i].State;
        }
        World.FindWithTag(ZoomNames.ItemTag)!.SendMessage("InitItemProc");
        Heard.Clear();
    }

    /// <summary>The item numbers the bar's live cells show, left to right.</summary>
    public int[] Bar
    {
        get
        {
            return Cells.Select(c => c.m_ItemNo).ToArray();
        }
    }

    public List<ItemCellBase> Cells
    {
        get
        {
            var live = World.FindAllWithTag(ItemController.CellTag, includeInactive: true).ToHashSet();
            return Obj(InventoryScene.Content).Transform.Children.Select(c => c.GameObject).Where(live.Contains)
                .Select(g => g.GetComponent<ItemCellBase>()!).ToList();
        }
    }

    public bool BarShown => Obj("UI/Canvas/GameUI/ItemObj").ActiveSelf;

    /// <summary>Messages heard since the given time, in order, without their times.</summary>
    public List<string> HeardSince(double t) => Heard.Where(h => h.At >= t - 1e-9).Select(h => h.What).ToList();

    public double TimeOf(string what) => Assert.Single(Heard, h => h.What == what).At;

    public IReadOnlyList<string> Errors => Host.LogRecorder.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();

    /// <summary>Taps the close button and lets its punch run out.</summary>
    public void Close()
    {
        Host.Tap($"{View.Transform.Path}/CloseButton");
        Host.RunSeconds(0.3);
    }

    public void Dispose()
    {
        Host.Dispose();
        SystemLocale.Override = null;
        DataSheets.ClearCache();
        ApplicationController.ResetForTests();
    }
}
