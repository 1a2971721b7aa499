using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Tests.Engine;
using Lanternfish.Tests.Screens;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.Content;

/// <summary>
/// The whole game headless: the real main scene over a save in a real store in a temporary folder, on the fixed
/// clock. A run prepares a save (as the progress-skip board would), continues it from the title and plays on by
/// taps on move buttons, hotspots and inventory cells only.
/// </summary>
public sealed class PlayScene : IDisposable
{
    public const string TitleButtons = "UI/Canvas/TitleUI/TitleButtonObj";

    private readonly TempDir _dir;
    private readonly bool _ownsDir;
    private SqlitePreferenceStore? _store;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public IPreferenceStore Store => _store!;
    public PanelWall Wall { get; private set; } = null!;

    /// <summary>The game on a fresh save folder; <see cref="Save"/> writes its save before <see cref="Start"/>.</summary>
    public PlayScene() : this(new TempDir(), owns: true) { }

    private PlayScene(TempDir dir, bool owns)
    {
        _dir = dir;
        _ownsDir = owns;
        ApplicationController.ResetForTests();
        DataSheets.ClearCache();
        SystemLocale.Override = SystemLanguage.English;
        _store = SqlitePreferenceStore.Open(_dir.Path);
        Host = new HeadlessHost(_store) { FrameTime = 1f / 30f };
        World.SetService(new AssetDatabase(ScreenScene.RepoAssets));
        DataSheets.AssetsRoot = ScreenScene.RepoAssets;
    }

    /// <summary>Writes a save as the game writes it: the flags, item states, slots and any other keys given.</summary>
    public void Save(IEnumerable<int> events, IReadOnlyDictionary<int, int> items, params (string Key, object Value)[] more)
    {
        var flags = new bool[ApplicationController.EventCount];
        foreach (var e in events) flags[e] = true;
        var states = new int[ApplicationController.ItemInfoCount];
        foreach (var (item, state) in items) states[item] = state;
        var s = Store;
        s.SetInt(K.VersionNo, 1);
        s.SetInt(K.SaveGameOn, Const.SaveGame.DATA_ARI);
        s.SetString(K.EventInfo, SaveDigits.Encode(flags));
        s.SetString(K.ItemInfo, SaveDigits.Encode(states));
        var slot = 0;
        foreach (var (item, state) in items)
            if (state is Const.ItemInfo.GET_ITEM or Const.ItemInfo.SELECT_ITEM) s.SetInt(K.Item[slot++], item);
        for (; slot < ApplicationController.ItemSlotCount; slot++) s.SetInt(K.Item[slot], ApplicationController.EmptySlot);
        foreach (var (key, value) in more)
        {
            if (value is int i) s.SetInt(key, i);
            else s.SetString(key, (string)value);
        }
        s.Flush();
    }

    /// <summary>Starts the game and continues the saved one from the title, up to the first screen's move end.</summary>
    public void Start()
    {
        Scene.Load(World, "title");
        Host.RunSeconds(1);
        Wall = World.FindWithTag(PanelWall.TagName)!.GetComponent<PanelWall>()!;
        Host.Tap(TitleButtons + "/LoadButton");
        Settle();
    }

    /// <summary>The process ends and starts again on the same save, continued from the title.</summary>
    public PlayScene Restart()
    {
        CloseStore();
        Host.Dispose();
        var next = new PlayScene(_dir, owns: _ownsDir);
        next.Start();
        return next;
    }

    /// <summary>The live screen's root.</summary>
    public ScreenController? Current =>
        Wall.m_PanelWallCanvasParent!.Transform.Children.Select(c => c.GameObject.GetComponent<ScreenController>()).LastOrDefault(c => c is { IsDestroyed: false });

    /// <summary>Taps a child of the live screen by its name and lets things settle.</summary>
    public void TapOnScreen(string name)
    {
        var root = Current ?? throw new InvalidOperationException("no screen");
        var go = root.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"screen {ApplicationController.nowScreenNo} has no {name}");
        Host.Tap(go.Transform.Path);
        Settle();
    }

    /// <summary>Taps the screen's hotspot that leads to <paramref name="screen"/> (by its rules now) and waits for it.</summary>
    public void Go(int screen)
    {
        var root = Current ?? throw new InvalidOperationException("no screen");
        var spot = root.GameObject.GetComponentsInChildren<ScreenButton>()
            .FirstOrDefault(b => b.Target() == screen && b.GetComponent<Image>() is not { RaycastTarget: false })
            ?? throw new InvalidOperationException($"screen {ApplicationController.nowScreenNo} has no hotspot to {screen}");
        Host.Tap(spot.Transform.Path);
        SettleOn(screen);
    }

    public const string BarContent = "UI/Canvas/GameUI/ItemObj/Fit/ScrollView/Content";

    /// <summary>The items in the bar's cells, in bar order.</summary>
    public int[] Bar => World.FindIncludingInactive(BarContent)!.Transform.Children
        .Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject.GetComponent<ItemCellBase>()!.m_ItemNo).ToArray();

    /// <summary>Selects the item by a tap on its cell in the bar.</summary>
    public void Select(int item)
    {
        var cell = World.Find(BarContent)!.Transform.Children.Select(c => c.GameObject)
            .FirstOrDefault(c => !c.IsDestroyed && c.GetComponent<ItemCellBase>()?.m_ItemNo == item)
            ?? throw new InvalidOperationException($"item {item} has no cell in the bar ({string.Join(", ", Bar)})");
        Host.TapScreen(UiLayout.ScreenCenter(cell.Rect!));
        if (ApplicationController.itemInfo[item] != Const.ItemInfo.SELECT_ITEM)
            throw new InvalidOperationException($"the tap on item {item}'s cell left it in state {ApplicationController.itemInfo[item]}");
    }

    /// <summary>Closes the close-up a pick-up opened, by its close button.</summary>
    public void CloseZoom()
    {
        var board = World.FindWithTag("ZoomItemBoard") ?? throw new InvalidOperationException("no close-up open");
        Host.Tap(board.Transform.Path + "/CloseButton");
        Host.RunUntil(() => World.FindWithTag("ZoomItemBoard") is null, 5);
        Host.RunFrames(2);
    }

    public void Back() => TapMove(Wall.m_BackButtonObj);
    public void Left() => TapMove(Wall.m_LeftButtonObj);
    public void Right() => TapMove(Wall.m_RightButtonObj);

    private void TapMove(GameObject? button)
    {
        Host.Tap(button!.Transform.Path);
        Settle();
    }

    /// <summary>Runs frames until input is free on a screen that has come to rest, or nothing has changed for the limit.</summary>
    public void Settle(double limit = 20)
    {
        var last = World.Time;
        var shown = ApplicationController.nowScreenNo;
        while (World.Time - last < limit)
        {
            Host.RunFrame();
            if (ApplicationController.nowScreenNo != shown)
            {
                shown = ApplicationController.nowScreenNo;
                last = World.Time;
                continue;
            }
            if (Current is { m_OnMove: false } && !ApplicationController.onMoveLock && World.Time - last > 0.2) return;
        }
    }

    /// <summary>Goes on until the screen is <paramref name="screen"/> and at rest.</summary>
    public void SettleOn(int screen, double limit = 30)
    {
        var end = World.Time + limit;
        while (World.Time < end)
        {
            Settle(limit);
            if (ApplicationController.nowScreenNo == screen && !ApplicationController.onMoveLock) return;
            Host.RunFrame();
        }
        throw new TimeoutException($"screen {screen} not reached at rest; on {ApplicationController.nowScreenNo}, lock {ApplicationController.onMoveLock}");
    }

    /// <summary>Runs on until the screen has arrived and its camera move (0.8 s) is over, whether or not it frees input.</summary>
    public void ArriveAt(int screen, double limit = 30)
    {
        Host.RunUntil(() => ApplicationController.nowScreenNo == screen, limit);
        Host.RunSeconds(1);
    }

    private void CloseStore()
    {
        _store?.Dispose();
        _store = null;
    }

    public void Dispose()
    {
        if (_store is null) return;
        CloseStore();
        Host.Dispose();
        DataSheets.AssetsRoot = null;
        SystemLocale.Override = null;
        ApplicationController.ResetForTests();
        if (_ownsDir) _dir.Dispose();
    }
}
