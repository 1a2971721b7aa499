using Lanternfish.Engine;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// The part of the picture a frame must draw again, as one rectangle of target pixels (origin bottom left, as GL
/// has them): where moving things were and are, and where the interface changed. Nothing is "all of it".
/// </summary>
internal struct Damage
{
    private float _x0, _y0, _x1, _y1;
    private bool _any;

    public readonly bool IsEmpty => !_any;

    public void Add(Rect r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (!_any)
        {
            (_x0, _y0, _x1, _y1) = (r.X, r.Y, r.XMax, r.YMax);
            _any = true;
            return;
        }
        _x0 = MathF.Min(_x0, r.X); _y0 = MathF.Min(_y0, r.Y);
        _x1 = MathF.Max(_x1, r.XMax); _y1 = MathF.Max(_y1, r.YMax);
    }

    public void AddAll(List<Rect> rects)
    {
        foreach (var r in rects) Add(r);
    }

    /// <summary>The rectangle in whole pixels, within a target of w by h.</summary>
    public readonly Rect Bounds(int w, int h)
    {
        if (!_any) return default;
        var x0 = Math.Clamp(MathF.Floor(_x0), 0, w);
        var y0 = Math.Clamp(MathF.Floor(_y0), 0, h);
        var x1 = Math.Clamp(MathF.Ceiling(_x1), 0, w);
        var y1 = Math.Clamp(MathF.Ceiling(_y1), 0, h);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>A rectangle of the interface's (origin top left) in a target of height h, origin bottom left.</summary>
    public static Rect FromTop(Rect r, int h) => new(r.X, h - r.Y - r.Height, r.Width, r.Height);
}
