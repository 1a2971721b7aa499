using System.Numerics;

namespace Lanternfish.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, covering the whole virtual screen.</summary>
    ScreenSpaceOverlay,
}

/// <summary>
/// The root of a UI tree. A root canvas covers the virtual screen; its rectangle is measured in canvas units
/// (origin bottom left, Y up), which are screen pixels divided by <see cref="ScaleFactor"/>. A canvas under another
/// canvas is simply part of that canvas's tree. Root canvases draw by <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public int SortOrder { get; set; }

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>The root canvas of this canvas's tree (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit: the scaler's factor on a root canvas, 1 without a scaler.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return root.GetComponent<CanvasScaler>() is { Enabled: true } s ? s.ScaleFactor : 1f;
        }
    }

    protected internal override void Awake() => Refresh();

    /// <summary>Sizes a root canvas to the virtual screen (through its scaler). Cheap; run before layout or hits.</summary>
    public void Refresh()
    {
        if (!IsRootCanvas) return;
        var rt = RectTransform;
        var size = new Vector2(World.ScreenWidth, World.ScreenHeight) / ScaleFactor;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }

    /// <summary>The canvas's own rectangle: a root canvas sits at the origin.</summary>
    public Rect CanvasRect
    {
        get
        {
            if (!IsRootCanvas) return UiLayout.CanvasRect(RectTransform);
            var s = RectTransform.SizeDelta;
            return new Rect(0, 0, s.X, s.Y);
        }
    }

    /// <summary>A virtual-screen point (pixels, origin top left) in this canvas's units (origin bottom left, Y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var k = ScaleFactor;
        return new Vector2(screen.X / k, (World.ScreenHeight - screen.Y) / k);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var k = ScaleFactor;
        return new Vector2(canvas.X * k, World.ScreenHeight - canvas.Y * k);
    }

    /// <summary>A canvas rectangle in virtual-screen pixels with the origin top left (X, Y is the top-left corner).</summary>
    public Rect CanvasToScreen(Rect r)
    {
        var k = ScaleFactor;
        return new Rect(r.X * k, World.ScreenHeight - r.YMax * k, r.Width * k, r.Height * k);
    }

    /// <summary>Active, enabled root canvases in drawing order (lowest sort order first; ties in tree order).</summary>
    public static List<Canvas> RootCanvases(World world)
    {
        var list = world.FindObjectsOfType<Canvas>().Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).ToList();
        // A stable sort keeps tree order among equal sort orders: later canvases draw on top.
        return list.OrderBy(c => c.SortOrder).ToList();
    }

    /// <summary>
    /// What this canvas draws, back to front: its tree depth first, later siblings on top. Each item carries its
    /// rectangle in canvas units, its colour after canvas-group alpha, and the clip of the masks above it.
    /// </summary>
    public List<UiDrawItem> BuildDrawList(List<UiDrawItem>? into = null)
    {
        var list = into ?? new List<UiDrawItem>();
        Refresh();
        UiLayout.Walk(this, list);
        return list;
    }
}

/// <summary>
/// Scales a root canvas with the screen: the factor interpolates, in log space, between width / reference width
/// (match 0) and height / reference height (match 1).
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _reference = new(1080, 1920);
    private float _match;

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), $"reference resolution {value} must be positive");
            _reference = value;
            RefreshCanvas();
        }
    }

    /// <summary>0 matches the width, 1 the height; may change at run time.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Mathf.Clamp01(value); RefreshCanvas(); }
    }

    public float ScaleFactor => Compute(World.ScreenWidth, World.ScreenHeight, _reference, _match);

    public static float Compute(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        var logW = MathF.Log2(screenWidth / reference.X);
        var logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, Mathf.Lerp(logW, logH, Mathf.Clamp01(match)));
    }

    protected internal override void Awake() => RefreshCanvas();
    protected internal override void OnEnable() => RefreshCanvas();
    protected internal override void OnDisable() => RefreshCanvas();

    private void RefreshCanvas()
    {
        if (GameObject is null) return;
        GameObject.GetComponent<Canvas>()?.Refresh();
    }
}

/// <summary>Alpha, interactability and raycast blocking for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips its children to its rectangle, for drawing and hit testing. Its own graphic may be hidden.</summary>
public sealed class Mask : Component
{
    /// <summary>When false the mask's own graphic is not drawn (it still takes hits).</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>Clips its children to its rectangle, for drawing and hit testing; needs no graphic.</summary>
public sealed class RectMask2D : Component
{
}

/// <summary>One graphic of a canvas's draw list.</summary>
/// <param name="Rect">In canvas units, origin bottom left.</param>
/// <param name="Color">The graphic's colour with the alpha of the canvas groups above it.</param>
/// <param name="Clip">The intersection of the masks above it, or null.</param>
/// <param name="Visible">False for a mask graphic that is not shown: it takes hits but is not drawn.</param>
/// <param name="Raycastable">Would take a hit: a raycast target not under a group that lets hits through.</param>
/// <param name="Scale">How much the scales of the objects above it shrink or grow it (text sizes follow).</param>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Rect Rect, Color Color, Rect? Clip, bool Visible, bool Raycastable,
    float Scale = 1f)
{
    public bool Hits(Vector2 canvasPoint) =>
        Raycastable && Rect.Contains(canvasPoint) && (Clip is not { } c || c.Contains(canvasPoint));
}

/// <summary>Rectangles and the draw walk of a canvas tree.</summary>
public static class UiLayout
{
    /// <summary>
    /// A rectangle in the units of its root canvas, laid out from the canvas down. Outside any canvas it falls back
    /// to <see cref="RectTransform.WorldRect"/>.
    /// </summary>
    public static Rect CanvasRect(RectTransform rt)
    {
        var (local, space) = Resolve(rt);
        return space.Map(local);
    }

    /// <summary>An object's rectangle in its parent's units, and the space that maps it onto the canvas.</summary>
    public static (Rect Local, UiSpace Space) Resolve(RectTransform rt)
    {
        if (rt.GameObject.GetComponent<Canvas>() is { Enabled: true } c && c.IsRootCanvas)
            return (new Rect(0, 0, rt.SizeDelta.X, rt.SizeDelta.Y), UiSpace.Identity);
        if (rt.Parent is RectTransform p)
        {
            var (parentLocal, parentSpace) = Resolve(p);
            var local = rt.LocalRect(parentLocal);
            return (local, rt.SpaceIn(parentSpace, local));
        }
        return (rt.WorldRect, UiSpace.Identity);
    }

    /// <summary>The enabled root canvas an object draws in, or null.</summary>
    public static Canvas? CanvasOf(GameObject go)
    {
        Canvas? root = null;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) root = c;
        return root;
    }

    /// <summary>The centre of an object's rectangle on the virtual screen (pixels, origin top left).</summary>
    public static Vector2 ScreenCenter(RectTransform rt)
    {
        var canvas = CanvasOf(rt.GameObject) ?? throw new InvalidOperationException($"{rt.Path} is not on a canvas");
        canvas.Refresh();
        var r = CanvasRect(rt);
        return canvas.CanvasToScreen(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    internal static void Walk(Canvas canvas, List<UiDrawItem> list)
    {
        var state = new WalkState(1f, true, null);
        Visit(canvas.GameObject, canvas.CanvasRect, UiSpace.Identity, state, canvas, list, isRoot: true);
    }

    private readonly record struct WalkState(float Alpha, bool Blocks, Rect? Clip);

    private static void Visit(GameObject go, Rect local, UiSpace space, WalkState s, Canvas canvas, List<UiDrawItem> list, bool isRoot)
    {
        if (!go.ActiveInHierarchy) return;
        var rect = space.Map(local);
        var comps = go.ComponentList;
        var maskHidesGraphic = false;
        var clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { IsDestroyed: true }: continue;
                // A disabled nested canvas hides its subtree.
                case Canvas { Enabled: false } when !isRoot: return;
                case CanvasGroup { Enabled: true } g:
                    s = g.IgnoreParentGroups
                        ? s with { Alpha = g.Alpha, Blocks = g.BlocksRaycasts }
                        : s with { Alpha = s.Alpha * g.Alpha, Blocks = s.Blocks && g.BlocksRaycasts };
                    break;
                case Mask { Enabled: true } m:
                    clips = true;
                    maskHidesGraphic |= !m.ShowMaskGraphic;
                    break;
                case RectMask2D { Enabled: true }:
                    clips = true;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { Enabled: true, IsDestroyed: false } g) continue;
            var c = g.Color;
            list.Add(new UiDrawItem(g, canvas, rect, c with { A = c.A * s.Alpha }, s.Clip, !maskHidesGraphic,
                g.RaycastTarget && s.Blocks, space.Scale.Y));
        }
        if (clips) s = s with { Clip = s.Clip is { } outer ? Intersect(outer, rect) : rect };
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            var childLocal = child.LocalRect(local);
            Visit(child.GameObject, childLocal, child.SpaceIn(space, childLocal), s, canvas, list, isRoot: false);
        }
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xMax = MathF.Min(a.XMax, b.XMax);
        var yMax = MathF.Min(a.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }
}
