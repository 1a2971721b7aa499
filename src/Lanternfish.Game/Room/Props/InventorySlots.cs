using Lanternfish.Game.State;

namespace Lanternfish.Game.Room;

// TEMPORARY: the inventory's full-bar question until ItemController.HasFreeSlots arrives; the same rule.
internal static class InventorySlots
{
    /// <summary>True when <paramref name="count"/> items can still be appended to the bar.</summary>
    public static bool HasFree(int count) =>
        ApplicationController.itemTBL.Count(s => s == ApplicationController.EmptySlot) >= count;
}
