using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>
/// The coin box being filled: a tap on an empty slot puts the selected coin into it, a tap on a coin the player put
/// in takes it out again. When every slot holds its own coin the box is complete (event 55, screen 171).
/// </summary>
public sealed class Screen170 : Component
{
    public const string Complete = "012345678";

    /// <summary>The coins the player puts in, in the order a selected one is looked for; the other four lie in the box from the start.</summary>
    internal static readonly int[] PlayerCoins = { Item.COIN2, Item.COIN4, Item.COIN5, Item.COIN6, Item.COIN9 };

    // The slots that are empty at the start: the handler ending in N acts on slot N-1.
    public void OnCoinButton2() => OnCoinSlot(1);
    public void OnCoinButton4() => OnCoinSlot(3);
    public void OnCoinButton5() => OnCoinSlot(4);
    public void OnCoinButton6() => OnCoinSlot(5);
    public void OnCoinButton9() => OnCoinSlot(8);

    private void OnCoinSlot(int slot)
    {
        var box = ApplicationController.coinBoxTBL;
        if (box[slot] == Const.CoinBox.NASHI)
        {
            var coin = PlayerCoins.FirstOrDefault(c => ApplicationController.itemInfo[c] == ItemInfo.SELECT_ITEM);
            if (coin == 0) return;
            box[slot] = coin - Item.COIN1;
            RoomController.StoreCoinBox();
            SendToTag("ItemController", "PutItem", coin);
            SendToTag(RoomController.RoomTag, "PutCoinOnCoinBox", slot);
            if (SaveDigits.Encode(box) == Complete)
            {
                ApplicationController.SaveEventInfoProc(55);
                SendToTag(PanelWall.TagName, "OnScreenButton", 171);
            }
            return;
        }

        var taken = box[slot] + Item.COIN1;
        if (!PlayerCoins.Contains(taken)) return;
        // The coin goes back into the bar: with no place there it stays in the box.
        if (!ItemController.HasFreeSlots(1))
        {
            SendToTag("AudioMixerController", "PlayLockKeySound");
            return;
        }
        SendToTag("ItemController", "GetAgainItem", taken);
        SendToTag(RoomController.RoomTag, "GetCoinOnCoinBox", slot);
        box[slot] = Const.CoinBox.NASHI;
        RoomController.StoreCoinBox();
    }
}
