/*
 * Times three separate calls: loading the whole save, storing one event and looking up one camera
 * row. Setup fills a preference store with a complete save first, so the load has a value for each
 * kind of entry written there.
 */
using BenchmarkDotNet.Attributes;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Benchmarks;

/// <summary>The game's side of the save: the whole load at start-up, one event stored, one camera-row lookup.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The store is in memory and the random seed is fixed, so disk speed and chance stay out
        // of the figures.
        _world = new World { Prefs = new MemoryPreferenceStore(), Random = new Random(1) };
        var p = _world.Prefs;
        p.SetInt(K.VersionNo, 5);
        p.SetString(K.EventInfo, new string('1', 100));
        p.SetString(K.ItemInfo, new string('1', 40));
        foreach (var key in K.Item) p.SetInt(key, 3);
        p.SetInt(K.Language, 1);
        p.SetString(K.NazoChinAnago, "1023");
        p.SetString(K.GlassTBL, "6789");
        p.SetInt(K.NazoPukuPuku, 1);
        p.SetString(K.CoinBoxTBL, "092999679");
        p.Flush();
        SetCameraPos.ScreenPos(750);   // sheet read once, as in play
    }

    [Benchmark]
    public void LoadWholeSave() => ApplicationController.DataLoadProc(5, 1);

    [Benchmark]
    public void StoreOneEvent()
    {
        // Cleared first so that each call starts from the same flag, whatever the last one left.
        ApplicationController.eventInfo[42] = false;
        ApplicationController.SaveEventInfoProc(42);
    }

    [Benchmark]
    public ScreenCameraInfo CameraRowLookup() => SetCameraPos.ScreenPos(750);
}
