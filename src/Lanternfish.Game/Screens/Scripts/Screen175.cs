using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>The completed coin box: a tap on a coin gives it back to the player, one by one, for the slot machine.</summary>
public sealed class Screen175 : Component
{
    public void OnCoinButton1() => OnCoin(1);
    public void OnCoinButton2() => OnCoin(2);
    public void OnCoinButton3() => OnCoin(3);
    public void OnCoinButton4() => OnCoin(4);
    public void OnCoinButton5() => OnCoin(5);
    public void OnCoinButton6() => OnCoin(6);
    public void OnCoinButton7() => OnCoin(7);
    public void OnCoinButton8() => OnCoin(8);
    public void OnCoinButton9() => OnCoin(9);

    /// <summary>Coin k (its code and, in the completed box, its slot, are k-1).</summary>
    private void OnCoin(int k)
    {
        var item = Item.COIN1 + k - 1;
        // The machine has paid out: the coins are done with.
        if (ApplicationController.eventInfo[86]) return;
        if (ApplicationController.itemInfo[item] is ItemInfo.GET_ITEM or ItemInfo.SELECT_ITEM) return;
        if (ApplicationController.insertCoin.Contains(item) || ApplicationController.returnCoin.Contains(item)) return;
        if (!ItemController.HasFreeSlots(1))
        {
            SendToTag("AudioMixerController", "PlayLockKeySound");
            return;
        }
        SendToTag("ItemController", "GetAgainItem", item);
        SendToTag("AudioMixerController", "PlaySetItemSound");
        if (FindWithTag(RoomController.RoomTag)?.GetComponent<RoomController>() is { } room) room.GetAgainCoinBoxCoin(k - 1);
        else Log.Error($"{this}: no room script to take coin {k} out of the box");
    }
}
