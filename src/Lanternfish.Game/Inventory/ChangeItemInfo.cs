namespace Lanternfish.Game.Inventory;

/// <summary>A held item turning into another: the argument of the cells' "ChangeItemImage" and "ReplaceItemNo".</summary>
public sealed record ChangeItemInfo(int beforeItemNo, int afterItemNo);
