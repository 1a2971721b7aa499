using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>
/// The knob socket beside the kitchen door: a first tap with the knob selected fits it (event 40), the next tap turns
/// it (event 41) and the door opens beyond; after that the socket does nothing.
/// </summary>
public sealed class Screen231 : Component
{
    public void OnTumamiSwitchButton()
    {
        var e = ApplicationController.eventInfo;
        if (!e[40])
        {
            if (ApplicationController.itemInfo[Item.TSUMAMI_SWITCH] != ItemInfo.SELECT_ITEM) return;
            ApplicationController.SaveEventInfoProc(40);
            SendToTag("ItemController", "DeleteItem", Item.TSUMAMI_SWITCH);
            SendToTag(RoomController.RoomTag, "DispSetItemObj", 40);
            SendToTag("AudioMixerController", "PlaySetItemSound");
        }
        else if (!e[41])
        {
            ApplicationController.SaveEventInfoProc(41);
            SendToTag("UIController", "StartCinema");
            SendToTag(RoomController.RoomTag, "TurnTumamiSwitch");
        }
    }
}
