using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfish.Engine;

namespace Lanternfish.Benchmarks;

/// <summary>The UI work of a frame: the draw list a renderer walks, and one hit test of a tap.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private World _world = null!;
    private Canvas _canvas = null!;
    private UiInput _input = null!;
    private readonly List<UiDrawItem> _items = new();

    /// <summary>Graphics on the canvas: boards of 20 images each.</summary>
    [Params(100, 400)]
    public int Graphics;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var root = new GameObject(_world, "Canvas", rect: true);
        _canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        _input = UiInput.For(_world);
        for (int b = 0; b < Graphics / 20; b++)
        {
            var board = new GameObject(_world, $"Board{b}", root.Transform, rect: true);
            board.Rect!.AnchorMin = Vector2.Zero;
            board.Rect.AnchorMax = Vector2.One;
            board.Rect.SizeDelta = Vector2.Zero;
            for (int i = 0; i < 20; i++)
            {
                var go = new GameObject(_world, $"Item{i}", board.Transform, rect: true);
                go.Rect!.AnchoredPosition = new Vector2(i * 30 - 300, b * 20 - 200);
                go.AddComponent<Image>().RaycastTarget = i % 2 == 0;
                if (i % 4 == 0) go.AddComponent<Button>();
            }
        }
    }

    [Benchmark]
    public int DrawList()
    {
        _items.Clear();
        _canvas.BuildDrawList(_items);
        return _items.Count;
    }

    /// <summary>A tap on empty space at the screen's corner: every graphic is tested.</summary>
    [Benchmark]
    public UiHit? RaycastMiss() => _input.Raycast(new Vector2(5, 5));
}
