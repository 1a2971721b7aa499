/*
 * Times the SetRoom message on a room that has already been set up once, so the figure is that of
 * a rebuild and not of the first build. Setup instantiates the room and the pools, adds the
 * controller object and fills the controller's static state, all before the first message.
 */
using BenchmarkDotNet.Attributes;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Benchmarks;

/// <summary>What the room's rebuild costs at a return to the title: the café's real room and pools, a late-game save.</summary>
[MemoryDiagnoser]
public class RoomBenchmarks
{
    private World _world = null!;
    private GameObject _room = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.MakeCurrent();
        var db = _world.Service<AssetDatabase>();
        _room = TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/Room"), _world);
        TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/Pools"), _world);
        new GameObject(_world, "App") { Tag = "ApplicationController" }.AddComponent<ApplicationController>();
        for (int e = 1; e <= 88; e++) ApplicationController.eventInfo[e] = true;
        ApplicationController.eventInfo[91] = false;
        new[] { 7, 9, 6, 8 }.CopyTo(ApplicationController.glassTBL, 0);
        ApplicationController.InitCoinBox();
        // The sink drops what it is given and is attached for this one untimed call only.
        using (Log.AddSink(_ => { })) _room.SendMessage("SetRoom");
    }

    [Benchmark]
    public void SetRoom() => _room.SendMessage("SetRoom", SendOptions.DontRequireReceiver);
}
