using System.Reflection;
using Lanternfish.Game.State;

namespace Lanternfish.Game.DevTools;

/// <summary>Every number in an event field lies in the flag table; every number in an item field is an item.</summary>
public sealed class EventAndItemNumbersRule : ContentRule
{
    public override string Subsystem => "state";

    /// <summary>The item numbers: the values of <see cref="Const.Item"/>.</summary>
    public static readonly IReadOnlySet<int> Items = typeof(Const.Item)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(int))
        .Select(f => (int)f.GetRawConstantValue()!)
        .ToHashSet();

    public override void Visit(ContentCheckContext ctx, ContentComponent site)
    {
        foreach (var (role, n, member) in FieldRoles.Numbers(site.Component))
        {
            if (role.HasNone && n == role.None) continue;
            switch (role)
            {
                case EventNoAttribute when n < 0 || n >= ApplicationController.EventCount:
                    ctx.Error($"{site.Where(member)}: event {n} is outside 0 to {ApplicationController.EventCount - 1}");
                    break;
                case ItemNoAttribute when !Items.Contains(n):
                    ctx.Error($"{site.Where(member)}: item {n} is not an item ({Items.Min()} to {Items.Max()})");
                    break;
            }
        }
    }
}
