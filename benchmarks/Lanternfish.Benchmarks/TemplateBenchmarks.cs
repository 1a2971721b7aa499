/*
 * Compares two ways to get a screen: instantiating its template and cloning a live instance. Setup
 * writes a generated template to a temporary folder, loads it through an asset database rooted
 * there and keeps one live instance as the source for clones. Each benchmark destroys what it
 * made, so the world does not grow from call to call.
 */
using BenchmarkDotNet.Attributes;
using Lanternfish.Engine;

namespace Lanternfish.Benchmarks;

/// <summary>What a change of screen costs in templates: building a screen-sized instance, and copying a live one.</summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    private string _root = "";
    private World _world = null!;
    private Template _screen = null!;
    private GameObject _live = null!;

    /// <summary>Hotspots on the screen, each an object with a button event and a reference.</summary>
    [Params(10, 40)]
    public int Hotspots;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes that run side by side out of each other's
        // folder.
        _root = Path.Combine(Path.GetTempPath(), "lanternfish-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_root, "Screen"));
        // In these literals only double braces are filled in; single ones are plain JSON. Spot 3,
        // for example, gets position [30, 0], number 3 and argument 103.
        var spots = string.Join(",\n", Enumerable.Range(0, Hotspots).Select(i =>
            $$"""
                { "name": "Spot{{i}}", "rect": { "position": [{{i * 10}}, 0], "size": [120, 120] },
                  "components": [ { "type": "BenchButton", "fields": {
                    "m_Target": { "ref": "." }, "m_Number": {{i}},
                    "m_OnClick": [ { "target": ".", "method": "OnScreenButton", "arg": {{100 + i}} } ] } } ] }
            """));
        File.WriteAllText(Path.Combine(_root, "Screen", "Screen750.json"),
            $$"""{ "name": "Screen750", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] }, "children": [ {{spots}} ] }""");
        _world = new World();
        var db = new AssetDatabase(_root);
        _world.SetService(db);
        _screen = db.LoadRequired<Template>("Screen/Screen750");
        _live = TemplateLoader.Instantiate(_screen, _world);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark]
    public GameObject InstantiateScreen()
    {
        var go = TemplateLoader.Instantiate(_screen, _world);
        _world.DestroyImmediate(go);
        // The object is already destroyed here; it is returned only so that the call has a result.
        return go;
    }

    [Benchmark]
    public GameObject CloneScreen()
    {
        var go = TemplateLoader.Clone(_live, null);
        _world.DestroyImmediate(go);
        return go;
    }
}

/// <summary>
/// The generated JSON names this type and its fields as strings, so a rename here must be made in
/// Setup too.
/// </summary>
public sealed class BenchButton : Component
{
    public GameObject? m_Target;
    public int m_Number;
    public UiEvent m_OnClick = new();
}
