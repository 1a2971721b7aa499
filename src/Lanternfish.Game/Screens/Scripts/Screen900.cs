using Lanternfish.Engine;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>The paint spot in the kitchen: the mop wipes it (event 65, screen 901); once wiped it shows what lay under it (902).</summary>
public sealed class Screen900 : Component
{
    public void OnPenkiButton()
    {
        if (ApplicationController.eventInfo[65]) SendToTag(PanelWall.TagName, "OnScreenButton", 902);
        else if (ApplicationController.itemInfo[Item.MOPPU] == ItemInfo.SELECT_ITEM)
        {
            ApplicationController.SaveEventInfoProc(65);
            SendToTag("ItemController", "DeleteItem", Item.MOPPU);
            SendToTag(PanelWall.TagName, "OnScreenButton", 901);
        }
    }
}
