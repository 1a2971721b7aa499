using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>
/// Lays its active children out in a row from the left, each at <see cref="CellSize"/> with <see cref="Spacing"/>
/// between them, in child order, and sizes its own width to the row so a scroll rect sees the whole content. Children
/// already marked for destruction take no place. Runs every frame after the updates, and on demand.
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    /// <summary>Sets the group's own width (its size delta) to the row's length.</summary>
    public bool FitWidth { get; set; } = true;

    protected internal override void OnEnable() => Layout();
    protected internal override void LateUpdate() => Layout();

    /// <summary>Only what a frame changed needs laying out, in that frame.</summary>
    protected internal override double NextFrameIn() => double.PositiveInfinity;

    public void Layout()
    {
        if (GameObject.Rect is not { } own) return;
        var x = PaddingLeft;
        var placed = 0;
        foreach (var child in Transform.ChildList)
        {
            if (child is not RectTransform rt || !child.GameObject.ActiveSelf || child.GameObject.DestroyPending) continue;
            if (placed > 0) x += Spacing;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = CellSize;
            rt.AnchoredPosition = new Vector2(x + CellSize.X / 2, 0);
            x += CellSize.X;
            placed++;
        }
        if (FitWidth) own.SizeDelta = new Vector2(x + PaddingRight, own.SizeDelta.Y);
    }
}
