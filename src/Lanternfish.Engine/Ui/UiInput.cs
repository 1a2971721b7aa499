using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>What a pointer event tells its handler.</summary>
public sealed class PointerEventData
{
    /// <summary>Virtual-screen pixels, origin top left.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>In the units of the canvas that took the press (origin bottom left, Y up).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last event, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The canvas that took the press.</summary>
    public Canvas? Canvas { get; internal set; }
    /// <summary>What is under the pointer now, or null.</summary>
    public UiHit? Hit { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>A press and a release over the same handler.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>The topmost graphic under a point, with the point in its canvas's units.</summary>
public sealed record UiHit(Graphic Graphic, Canvas Canvas, Vector2 CanvasPoint)
{
    public GameObject GameObject => Graphic.GameObject;
    /// <summary>The object a tap here would click: the nearest click handler at or above the hit, or null.</summary>
    public GameObject? ClickTarget => UiInput.HandlerObject<IPointerClickHandler>(Graphic.GameObject);
    public override string ToString() => $"{Graphic.GetType().Name} on {Graphic.GameObject.Transform.Path}";
}

/// <summary>
/// Pointer input for the canvases: queued presses, moves and releases (virtual-screen pixels, origin top left) are
/// handled at the start of the next frame. One pointer is tracked. The topmost raycast target under the pointer
/// takes the event; it goes to the nearest handler at or above that object. A click is a press and a release over
/// the same click handler.
/// </summary>
public sealed class UiInput : IFrameSystem, IFrameDue
{
    private enum Kind { Down, Move, Up }

    private readonly Queue<(Kind Kind, Vector2 Point)> _queue = new();
    private readonly World _world;
    private readonly List<UiDrawItem> _items = new();
    private PointerEventData? _press;
    private GameObject? _downTarget, _upTarget, _clickTarget, _dragTarget;
    private bool _eligibleForClick;
    private Vector2 _lastScreen, _pressScreen;

    private UiInput(World world) => _world = world;

    public int Order => FrameOrder.Input;

    /// <summary>Screen pixels a press must travel before a drag starts (a slider drags at once).</summary>
    public float DragThreshold { get; set; } = 10f;

    public bool IsPressed => _press != null;

    /// <summary>The world's input system, added on first use.</summary>
    public static UiInput For(World world)
    {
        var s = world.GetSystem<UiInput>();
        if (s != null) return s;
        s = new UiInput(world);
        world.AddSystem(s);
        return s;
    }

    public void PointerDown(Vector2 screenPoint) => _queue.Enqueue((Kind.Down, screenPoint));
    public void PointerMove(Vector2 screenPoint) => _queue.Enqueue((Kind.Move, screenPoint));
    public void PointerUp(Vector2 screenPoint) => _queue.Enqueue((Kind.Up, screenPoint));

    public FrameDue NextFrame(World world, Waiver? waive) => _queue.Count > 0 ? FrameDue.Now(this) : FrameDue.Never;

    public void Tick(World world)
    {
        while (_queue.Count > 0)
        {
            var (kind, p) = _queue.Dequeue();
            try
            {
                switch (kind)
                {
                    case Kind.Down: Down(p); break;
                    case Kind.Move: Move(p); break;
                    case Kind.Up: Up(p); break;
                }
            }
            catch (Exception e) { Log.Error($"pointer {kind}: {e}"); }
        }
    }

    /// <summary>The topmost graphic that takes hits under a virtual-screen point, or null.</summary>
    public UiHit? Raycast(Vector2 screenPoint)
    {
        var canvases = Canvas.RootCanvases(_world);
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            _items.Clear();
            canvas.BuildDrawList(_items);
            var p = canvas.ScreenToCanvas(screenPoint);
            for (int i = _items.Count - 1; i >= 0; i--)
                if (_items[i].Hits(p)) return new UiHit(_items[i].Graphic, canvas, p);
        }
        return null;
    }

    /// <summary>The nearest object at or above <paramref name="from"/> with an enabled handler of the kind.</summary>
    public static GameObject? HandlerObject<T>(GameObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.ComponentList)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private static void Send<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target is null || !target.ActiveInHierarchy || target.IsDestroyed) return;
        foreach (var c in target.ComponentList.ToArray())
            if (c is T h && c.IsActiveAndEnabled) call(h);
    }

    private void Down(Vector2 screen)
    {
        // Only one pointer: a second press before a release is ignored.
        if (_press != null) return;
        var hit = Raycast(screen);
        if (hit is null) return;
        var e = new PointerEventData
        {
            ScreenPosition = screen, Position = hit.CanvasPoint, PressPosition = hit.CanvasPoint,
            Canvas = hit.Canvas, Hit = hit,
        };
        _press = e;
        _lastScreen = _pressScreen = screen;
        var go = hit.GameObject;
        _downTarget = HandlerObject<IPointerDownHandler>(go);
        _upTarget = HandlerObject<IPointerUpHandler>(go);
        _clickTarget = HandlerObject<IPointerClickHandler>(go);
        _dragTarget = HandlerObject<IDragHandler>(go);
        _eligibleForClick = _clickTarget != null;
        // A control that handles both the press and the drag (a slider) follows the pointer at once.
        e.Dragging = _dragTarget != null && _dragTarget == _downTarget;
        Send<IPointerDownHandler>(_downTarget, h => h.OnPointerDown(e));
    }

    private void Move(Vector2 screen)
    {
        if (_press is not { } e) return;
        Update(e, screen);
        if (!e.Dragging && _dragTarget != null && Vector2.Distance(screen, _pressScreen) > DragThreshold)
        {
            e.Dragging = true;
            if (_dragTarget != _clickTarget) _eligibleForClick = false;
        }
        if (e.Dragging) Send<IDragHandler>(_dragTarget, h => h.OnDrag(e));
    }

    private void Up(Vector2 screen)
    {
        if (_press is not { } e) return;
        if (screen != _lastScreen) Move(screen);
        else Update(e, screen);
        var release = e.Hit;
        var eligible = _eligibleForClick;
        var click = _clickTarget;
        var up = _upTarget;
        _press = null;
        _downTarget = _upTarget = _clickTarget = _dragTarget = null;
        Send<IPointerUpHandler>(up, h => h.OnPointerUp(e));
        if (eligible && click != null && release != null && HandlerObject<IPointerClickHandler>(release.GameObject) == click)
            Send<IPointerClickHandler>(click, h => h.OnPointerClick(e));
    }

    private void Update(PointerEventData e, Vector2 screen)
    {
        var pos = e.Canvas is { } c && c.GameObject is { IsDestroyed: false } ? c.ScreenToCanvas(screen) : screen;
        e.Delta = pos - e.Position;
        e.Position = pos;
        e.ScreenPosition = screen;
        e.Hit = Raycast(screen);
        _lastScreen = screen;
    }
}
