using Lanternfish.Game.Inventory;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// Item hotspot settings the game cannot carry out: a set-item hotspot that changes its item (nothing outside a
/// close-up can make that change, so the item would be kept and its event stored), and a pick-up hotspot with both an
/// enable event and a delayed enable (the delay switches taps on whatever the event says).
/// </summary>
public sealed class ItemHotspotsRule : ContentRule
{
    public override string Subsystem => "inventory";

    public override void Visit(ContentCheckContext ctx, ContentComponent site)
    {
        switch (site.Component)
        {
            case SetItemButton { m_ChangeItem: true } s:
                ctx.Error($"{site.Where(nameof(SetItemButton.m_ChangeItem))}: a set-item hotspot cannot change item {s.m_ItemNo} " +
                          $"into {s.m_ChangeItemNo}; nothing receives the change: spend the item, or change it in its close-up");
                break;
            case GetItemButton { m_OnEnableEvent: true, m_OnDelayEnable: true } g:
                ctx.Error($"{site.Where(nameof(GetItemButton.m_OnDelayEnable))}: a pick-up hotspot with an enable event " +
                          $"(event {g.m_EnableEventNo}) takes no delayed enable: after the delay it would take taps whatever the event says");
                break;
        }
    }
}
