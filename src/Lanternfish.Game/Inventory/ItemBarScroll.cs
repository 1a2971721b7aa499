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
}
