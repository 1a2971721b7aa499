using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>The coin slot: feeds the selected coin to the machine, which says whether it has room.</summary>
public sealed class Screen782 : Component
{
    public void OnInsertButton()
    {
        for (int coin = Item.COIN1; coin <= Item.COIN9; coin++)
        {
            if (ApplicationController.itemInfo[coin] != ItemInfo.SELECT_ITEM) continue;
            SendToTag(SlotController.TagName, "InsertCoinProc", coin);
            return;
        }
    }
}
