using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;

namespace Lanternfish.Tests.Inventory;

/// <summary>Stands in for the room, the sound controller and the other neighbours of the inventory: records what they receive.</summary>
public sealed class InventoryNeighbour : Component
{
    public List<string>? Into;
    public string Who = "";

    private void Add(string m) => Into?.Add(Who + ":" + m);

    public void UnDispGetItemObj(int item) => Add($"UnDispGetItemObj {item}");
    public void DispSetItemObj(int eventNo) => Add($"DispSetItemObj {eventNo}");
    public void SetRoom() => Add("SetRoom");
    public void UseCopperKey() => Add("UseCopperKey");
    public void DispAnimeTicket() => Add("DispAnimeTicket");
    public void PlayLockKeySound() => Add("PlayLockKeySound");
    public void PlayUnlockKeySound() => Add("PlayUnlockKeySound");
    public void PlaySystemButtonTapSound() => Add("PlaySystemButtonTapSound");
    public void PlayGetItemSound() => Add("PlayGetItemSound");
    public void PlayCardReaderSound() => Add("PlayCardReaderSound");
    public void PlaySetItemSound() => Add("PlaySetItemSound");
    public void GameStart() => Add("GameStart");
    public void StopMusic() => Add("StopMusic");
    public void MoveTitle() => Add("MoveTitle");
    public void SetActiveDebugObj(bool on) => Add($"SetActiveDebugObj {on}");
    public void OnScreenButton(int screen) => Add($"OnScreenButton {screen}");
}

/// <summary>A store that remembers which keys each flush wrote.</summary>
public sealed class FlushRecordingStore : MemoryPreferenceStore
{
    public List<string[]> Flushes { get; } = new();

    protected override bool Commit(IReadOnlyCollection<string> changed)
    {
        Flushes.Add(changed.Order(StringComparer.Ordinal).ToArray());
        return true;
    }
}

/// <summary>
/// The real interface (hub, screen container, inventory bar and its controller) in play mode over a headless world,
/// with recorders in place of the room, sound, game, application and ad controllers. Screen changes are recorded
/// beside the real screen container.
/// </summary>
public sealed class InventoryScene : IDisposable
{
    public const string Content = "UI/Canvas/GameUI/ItemObj/Fit/ScrollView/Content";
    public const string Arrows = "UI/Canvas/GameUI/ItemObj/Fit/ArrowGrp";
    public const string ScrollView = "UI/Canvas/GameUI/ItemObj/Fit/ScrollView";

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public FlushRecordingStore Store { get; } = new();
    public List<string> Messages { get; } = new();
    public UIController Hub { get; }
    public ItemController Items { get; }
    public PanelWall Wall { get; }

    public InventoryScene(int width = 1080, int height = 1920)
    {
        ApplicationController.ResetForTests();
        DataSheets.ClearCache();
        SystemLocale.Override = SystemLanguage.English;
        Host = new HeadlessHost(Store, width, height);
        ApplicationController.SetAspect();
        Array.Fill(ApplicationController.itemTBL, ApplicationController.EmptySlot);
        foreach (var (tag, who) in new[] { ("RoomController", "Room"), ("GameController", "Game"), ("AudioMixerController", "Audio"),
                     ("ApplicationController", "App"), ("AdController", "Ad") })
        {
            var go = new GameObject(World, who) { Tag = tag };
            var n = go.AddComponent<InventoryNeighbour>();
            n.Into = Messages;
            n.Who = who;
        }
        var ui = TemplateLoader.Instantiate(World.Service<AssetDatabase>().LoadRequired<Template>("Main/UI"), World);
        Hub = ui.GetComponentInChildren<UIController>()!;
        Items = World.FindWithTag(ItemController.TagName)!.GetComponent<ItemController>()!;
        Wall = World.FindWithTag(PanelWall.TagName)!.GetComponent<PanelWall>()!;
        var wallProbe = Wall.GameObject.AddComponent<InventoryNeighbour>();
        wallProbe.Into = Messages;
        wallProbe.Who = "Wall";
        Hub.InitUI();
        Hub.DispGamePlay();
        Host.RunFrame();
        Messages.Clear();
        Store.Flushes.Clear();
    }

    /// <summary>The live cells, in bar order.</summary>
    public List<ItemCellBase> Cells
    {
        get
        {
            // Cells on their way out (destroyed at the end of the frame) are no longer cells.
            var live = World.FindAllWithTag(ItemController.CellTag, includeInactive: true).ToHashSet();
            return World.FindIncludingInactive(Content)!.Transform.Children.Select(c => c.GameObject)
                .Where(live.Contains).Select(g => g.GetComponent<ItemCellBase>()!).ToList();
        }
    }

    /// <summary>The item numbers the bar shows, left to right.</summary>
    public int[] Bar => Cells.Select(c => c.m_ItemNo).ToArray();

    public int[] Slots => ApplicationController.itemTBL.ToArray();

    /// <summary>The slot table as written: item numbers, then 99 for each slot after them.</summary>
    public static int[] Table(params int[] items) => items.Concat(Enumerable.Repeat(ApplicationController.EmptySlot, 20 - items.Length)).ToArray();

    public int State(int item) => ApplicationController.itemInfo[item];

    public void Get(params int[] items)
    {
        foreach (var i in items) Items.SendMessage("GetItem", i);
    }

    /// <summary>Taps the centre of the cell at a place of the bar, after a frame has laid the bar out.</summary>
    public void TapCell(int index)
    {
        Host.RunFrame();
        var cell = Cells[index];
        var at = UiLayout.ScreenCenter(cell.RectTransform);
        var target = Host.Hit(at)?.ClickTarget;
        Assert.True(target == cell.GameObject, $"a tap on cell {index} would hit {target?.Transform.Path ?? "nothing"}");
        Host.TapScreen(at);
    }

    public bool FrameShown(int index) => Cells[index].m_FrameImageObj!.ActiveSelf;

    public IEnumerable<string> Sent(string prefix) => Messages.Where(m => m.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>A hotspot on the current screen area, its fields set before its creation steps run.</summary>
    public T Hotspot<T>(Action<T> set) where T : Component, new()
    {
        T h;
        using (World.SuspendAwake())
        {
            var go = new GameObject(World, typeof(T).Name, Wall.m_PanelWallCanvasParent!.Transform, rect: true) { Tag = ScreenButton.TagName };
            go.Rect!.SizeDelta = new Vector2(200, 200);
            go.AddComponent<Image>();
            h = go.AddComponent<T>();
            set(h);
        }
        return h;
    }

    public void Dispose()
    {
        Host.Dispose();
        SystemLocale.Override = null;
        DataSheets.ClearCache();
        ApplicationController.ResetForTests();
    }
}
