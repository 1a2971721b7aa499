using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Inventory;

/// <summary>A UI picture of one item, taken from the inventory's picture table each time it is shown.</summary>
public sealed class ItemImage : Component
{
    [ItemNo] public int m_ItemNo;

    protected override void OnEnable()
    {
        if (GetComponent<Image>() is not { } image) return;
        var picture = FindWithTag(ItemController.TagName)?.GetComponent<ItemController>()?.GetItemImage(m_ItemNo);
        image.Sprite = picture;
        // An item without a picture shows nothing rather than a patch of colour.
        image.Enabled = picture != null;
    }
}

/// <summary>
/// Hides a pick-up item's picture or model on a screen when the item has left the room: checked once, when the
/// screen is entered.
/// </summary>
public sealed class AutoDispItemImage : Component
{
    [ItemNo] public int m_ItemNo;
    private bool _checked;

    protected override void OnEnable()
    {
        if (_checked) return;
        _checked = true;
        if (!ItemController.IsItemNo(m_ItemNo))
        {
            Log.Error($"{this}: m_ItemNo {m_ItemNo} is no item number");
            return;
        }
        if (ApplicationController.itemInfo[m_ItemNo] != Const.ItemInfo.NO_ITEM) GameObject.SetActive(false);
    }
}
