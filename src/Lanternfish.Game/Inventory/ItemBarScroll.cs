using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Inventory;

/// <summary>
/// The bar's scroll view: the arrows move the cells by one cell, and the cells stay inside the view when some leave
/// (dragging the cells works through the scroll rect itself).
/// </summary>
public sealed class ItemBarScroll : Component
{
    public ScrollRect? m_ScrollRect;
    public HorizontalLayoutGroup? m_Layout;

    /// <summary>One arrow tap moves the cells by this much: one cell and its spacing.</summary>
    public float Step => (m_Layout?.CellSize.X ?? 100) + (m_Layout?.Spacing ?? 0);

    public void OnRightArrow() => ScrollBy(-Step);

    public void OnLeftArrow() => ScrollBy(Step);

    private void ScrollBy(float dx)
    {
        if (m_ScrollRect?.Content is not { } content) return;
        m_Layout?.Layout();
        content.AnchoredPosition += new Vector2(dx, 0);
        m_ScrollRect.Clamp();
    }

    protected override void LateUpdate()
    {
        m_Layout?.Layout();
        m_ScrollRect?.Clamp();
    }

    /// <summary>Only what a frame changed needs fitting, in that frame.</summary>
    protected override double NextFrameIn() => double.PositiveInfinity;
}

/// <summary>
/// Shrinks the bar evenly on screens narrower than it was laid out for (9:19 and 1:2 shapes give the interface
/// canvas fewer units across), so the cells and both arrows stay on the screen.
/// </summary>
public sealed class ItemBarFit : Component
{
    /// <summary>The width the bar is laid out in: the 600-unit scroll view with an arrow on each side.</summary>
    public float m_DesignWidth = 640;

    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();
    protected override double NextFrameIn() => double.PositiveInfinity;

    private void Fit()
    {
        if (UiLayout.CanvasOf(GameObject) is not { } canvas || m_DesignWidth <= 0) return;
        var width = canvas.CanvasRect.Width;
        var s = width >= m_DesignWidth ? 1f : width / m_DesignWidth;
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1);
    }
}
