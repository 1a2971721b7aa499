using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>The slot machine seen from the room: to its coin slot or its tray, as its state says.</summary>
public sealed class Screen780 : Component
{
    public void OnSlotButton()
    {
        var e = ApplicationController.eventInfo;
        if (e[87]) return;
        int to;
        if (e[86]) to = 783;
        else if (ApplicationController.insertCoin.Any(c => c != 0)) to = 782;
        else if (ApplicationController.returnCoin.Any(c => c != 0)) to = 783;
        else to = 782;
        SendToTag(PanelWall.TagName, "OnScreenButton", to);
    }
}
