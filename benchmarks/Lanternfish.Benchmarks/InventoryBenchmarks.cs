using BenchmarkDotNet.Attributes;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.State;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Benchmarks;

/// <summary>
/// The bar's work for one item got and spent (compaction, a new cell from its template, the twenty slot keys, the
/// cell's own removal), against a frame of the same interface with nothing to do; and the store's side of it: all
/// twenty slots in one flush against one slot, on the real SQLite store under /tmp.
/// </summary>
[MemoryDiagnoser]
public class InventoryBenchmarks
{
    private HeadlessHost _host = null!;
    private ItemController _items = null!;
    private string _dir = "";
    private SqlitePreferenceStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var ui = TemplateLoader.Instantiate(_host.World.Service<AssetDatabase>().LoadRequired<Template>("Main/UI"), _host.World);
        _items = ui.GetComponentInChildren<ItemController>()!;
        Array.Fill(ApplicationController.itemTBL, ApplicationController.EmptySlot);
        for (int i = 0; i < 10; i++) ApplicationController.itemTBL[i] = Const.Item.COIN1 + (i % 9);
        _items.InitItemProc();
        _host.RunFrames(2);

        _dir = Path.Combine(Path.GetTempPath(), "lanternfish-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqlitePreferenceStore.Open(_dir);
        foreach (var key in K.Item) _store.SetInt(key, 99);
        _store.Flush();
    }

    [Benchmark(Baseline = true)]
    public void FrameOfTheBar() => _host.RunFrame();

    [Benchmark]
    public void GetAndSpendAnItemInAFrame()
    {
        _items.GetAgainItem(Const.Item.TICKET);
        _items.DeleteItem(Const.Item.TICKET);
        _host.RunFrame();
    }

    [Benchmark]
    public void FlushAllTwentySlots()
    {
        _n++;
        for (int k = 0; k < 20; k++) _store.SetInt(K.Item[k], (_n + k) % 32);
        _store.Flush();
    }

    [Benchmark]
    public void FlushOneSlot()
    {
        _store.SetInt(K.Item[1], ++_n % 32);
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
