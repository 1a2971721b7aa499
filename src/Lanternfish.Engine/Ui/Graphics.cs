using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>Something a canvas draws in its rectangle. A raycast target takes taps and hides what is beneath.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle in its canvas's units.</summary>
    public Rect CanvasRect => UiLayout.CanvasRect(RectTransform);

    /// <summary>The root canvas it draws on, or null when it is on none.</summary>
    public Canvas? Canvas => UiLayout.CanvasOf(GameObject);

    /// <summary>The colour with the alpha of every canvas group above it.</summary>
    public Color EffectiveColor
    {
        get
        {
            var a = Color.A;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<CanvasGroup>() is not { Enabled: true } g) continue;
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
            return Color with { A = a };
        }
    }
}

public enum ImageType
{
    Simple,
    /// <summary>Nine-slice: the borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the picture shows.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A picture (or a flat colour when it has none).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Texture2D? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Nine-slice borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>Keeps the picture's own shape inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the picture's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }

    /// <summary>Where the picture lands inside <paramref name="rect"/>: fitted and centred when the aspect is kept.</summary>
    public Rect DrawRect(Rect rect)
    {
        if (!PreserveAspect || Sprite is not { Width: > 0, Height: > 0 } s || rect.Width <= 0 || rect.Height <= 0) return rect;
        var pic = (float)s.Width / s.Height;
        var box = rect.Width / rect.Height;
        if (pic > box)
        {
            var h = rect.Width / pic;
            return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
        }
        var w = rect.Height * pic;
        return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
    }
}

/// <summary>A texture drawn as it is, through a UV rectangle: a render target of a second camera, a fetched picture.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
    /// <summary>The part of the texture shown, in 0..1 texture coordinates (origin bottom left).</summary>
    public Rect UvRect { get; set; } = Rect.Unit;

    public void SetNativeSize()
    {
        if (Texture is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label. Layout of the glyphs belongs to the backend, which has the font.</summary>
public sealed class Text : Graphic
{
    private int _fontSize = 14;

    /// <summary>The string shown.</summary>
    public string Value { get; set; } = "";
    public FontAsset? Font { get; set; }
    public int FontSize { get => _fontSize; set => _fontSize = Math.Max(0, value); }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Lines wrap at the rectangle's width; off, they run past it.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Shrinks or grows the size between the two bounds so the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public int BestFitMinSize { get; set; } = 10;
    public int BestFitMaxSize { get; set; } = 40;

    /// <summary>Horizontal placement 0 (left), 0.5, 1 (right) and vertical 0 (bottom), 0.5, 1 (top) of the alignment.</summary>
    public Vector2 AlignmentPivot => Alignment switch
    {
        TextAnchor.UpperLeft => new(0, 1), TextAnchor.UpperCenter => new(0.5f, 1), TextAnchor.UpperRight => new(1, 1),
        TextAnchor.MiddleLeft => new(0, 0.5f), TextAnchor.MiddleCenter => new(0.5f, 0.5f), TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 0), TextAnchor.LowerCenter => new(0.5f, 0), _ => new(1, 0),
    };
}
