using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>
/// The stove with the waffle iron, one step per tap in this order: the plate (event 68), the batter (event 69), then
/// closing the iron (event 70, screen 911), which needs no item. After that the stove does nothing.
/// </summary>
public sealed class Screen910 : Component
{
    public void OnKonroButton()
    {
        var e = ApplicationController.eventInfo;
        if (!e[68])
        {
            if (!Selected(Item.WAFFLE_PLATE)) return;
            ApplicationController.SaveEventInfoProc(68);
            SendToTag(RoomController.RoomTag, "DispWafflePlate");
            SendToTag("ItemController", "DeleteItem", Item.WAFFLE_PLATE);
        }
        else if (!e[69])
        {
            if (!Selected(Item.WAFFLE_KIJI)) return;
            ApplicationController.SaveEventInfoProc(69);
            SendToTag(RoomController.RoomTag, "DispWaffleKiji");
            SendToTag("ItemController", "DeleteItem", Item.WAFFLE_KIJI);
        }
        else if (!e[70])
        {
            ApplicationController.SaveEventInfoProc(70);
            SendToTag(PanelWall.TagName, "OnScreenButton", 911);
        }
    }

    private static bool Selected(int item) => ApplicationController.itemInfo[item] == ItemInfo.SELECT_ITEM;
}
