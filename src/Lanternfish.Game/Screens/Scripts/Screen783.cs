using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>The return tray: the last key after a win, else the coins of a lost play.</summary>
public sealed class Screen783 : Component
{
    public void OnGetCoinButton()
    {
        var e = ApplicationController.eventInfo;
        if (e[86] && !e[87]) SendToTag(SlotController.TagName, "GetLastKeyProc");
        else if (ApplicationController.returnCoin.Any(c => c != 0)) SendToTag(SlotController.TagName, "GetReturnCoinProc");
    }
}
