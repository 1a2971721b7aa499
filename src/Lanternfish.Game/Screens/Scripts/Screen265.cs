using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>
/// The glass table: a tap on a glass puts the selected pufferfish figure into it, or pours the opened soda into all
/// four, or leads to the glass's stirring view or close-up. What went where is kept in the glasses' table; the room
/// script animates it and calls back when the figure has landed or the glass is full.
/// </summary>
public sealed class Screen265 : ScreenController
{
    public void OnGlassButton1() => OnGlassButton(1);
    public void OnGlassButton2() => OnGlassButton(2);
    public void OnGlassButton3() => OnGlassButton(3);
    public void OnGlassButton4() => OnGlassButton(4);

    private static bool Ev(int e) => ApplicationController.eventInfo[e];

    private RoomController? Room => FindWithTag(RoomController.RoomTag)?.GetComponent<RoomController>();

    /// <summary>Glass k (1 to 4): the first rule that applies acts; a tap no rule takes does nothing.</summary>
    private void OnGlassButton(int k)
    {
        if (Ev(23 + k))
        {
            SendToTag(PanelWall.TagName, "OnScreenButton", 269 + k);
            return;
        }
        // Soda poured, the figure standing, the glass not stirred, and no drop, pour or stir under way (they hold
        // the input lock): a restart cut the chain here, and this glass's stir is what is left to do.
        if (Ev(20) && Ev(15 + k) && !ApplicationController.onMoveLock)
        {
            SendToTag(PanelWall.TagName, "OnScreenButton", 265 + k);
            return;
        }
        if (CheckSelectPukuPuku())
        {
            if (Ev(15 + k)) return;
            ApplicationController.SaveEventInfoProc(15 + k);
            SetItemInfoPukuPuku(k - 1);
            var room = Room;
            if (room is null) { Log.Error($"{this}: no room script to drop the figure"); return; }
            switch (k)
            {
                case 1: room.PutPukuPuku1(PutPukuPuku1Callback); break;
                case 2: room.PutPukuPuku2(PutPukuPuku2Callback); break;
                case 3: room.PutPukuPuku3(PutPukuPuku3Callback); break;
                default: room.PutPukuPuku4(PutPukuPuku4Callback); break;
            }
            return;
        }
        if (ApplicationController.itemInfo[Item.WATER_KAISEN] == ItemInfo.SELECT_ITEM) PutWater();
    }

    private static bool CheckSelectPukuPuku()
    {
        for (int n = Item.PUKUPUKU1; n <= Item.PUKUPUKU4; n++)
            if (ApplicationController.itemInfo[n] == ItemInfo.SELECT_ITEM) return true;
        return false;
    }

    /// <summary>The selected figure leaves the inventory and is recorded in the glass; the table is stored either way.</summary>
    private void SetItemInfoPukuPuku(int glass)
    {
        for (int n = Item.PUKUPUKU1; n <= Item.PUKUPUKU4; n++)
        {
            if (ApplicationController.itemInfo[n] != ItemInfo.SELECT_ITEM) continue;
            SendToTag("ItemController", "DeleteItem", n);
            ApplicationController.glassTBL[glass] = n;
            break;
        }
        SaveGlassTBL();
    }

    /// <summary>The glasses' table under "GlassTBL", four digits in glass order, flushed.</summary>
    internal static void SaveGlassTBL()
    {
        var prefs = World.Current.Prefs;
        prefs.SetString(Const.PreferenceKey.GlassTBL, SaveDigits.Encode(ApplicationController.glassTBL));
        prefs.Flush();
    }

    /// <summary>The soda goes into all four glasses, glass 1 first, whichever glass was tapped.</summary>
    private void PutWater()
    {
        if (Ev(20)) return;
        ApplicationController.SaveEventInfoProc(20);
        SendToTag("ItemController", "DeleteItem", Item.WATER_KAISEN);
        Room?.PutWater1(PutWater1Callback);
    }

    private void PutWater1Callback() => Room?.PutWater2(PutWater2Callback);
    private void PutWater2Callback() => Room?.PutWater3(PutWater3Callback);
    private void PutWater3Callback() => Room?.PutWater4(PutWater4Callback);
    private void PutWater4Callback() => SendToTag(RoomController.RoomTag, "CheckOtherGlass");

    private void PutPukuPuku1Callback() => FigureLanded(1);
    private void PutPukuPuku2Callback() => FigureLanded(2);
    private void PutPukuPuku3Callback() => FigureLanded(3);
    private void PutPukuPuku4Callback() => FigureLanded(4);

    /// <summary>A figure put in after the soda goes straight to its stirring; before the soda the table stays.</summary>
    private void FigureLanded(int k)
    {
        if (!Ev(20))
        {
            SendToTag("UIController", "EndCinema");
            return;
        }
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        StartCoroutine(CoDelayMoveScreen(265 + k));
    }

    private IEnumerator CoDelayMoveScreen(int screenNo)
    {
        SendToTag("UIController", "StartCinema");
        yield return new WaitForSeconds(1f);
        SendToTag(PanelWall.TagName, "OnScreenButton", screenNo);
    }

    /// <summary>
    /// The move end: the units woken; the empty figure box leaves the inventory once the four figures and the soda
    /// are in; and an answer a restart left unbuilt (every glass stirred, the fourth cut off before its stir) is built.
    /// </summary>
    protected override void MoveEndProc()
    {
        base.MoveEndProc();
        var soda = ApplicationController.itemInfo[Item.WATER_KAISEN];
        var box = ApplicationController.itemInfo[Item.PUKUPUKU_BOX_OPEN];
        if (!(soda == ItemInfo.DELETE_ITEM && box == ItemInfo.DELETE_ITEM) && Ev(16) && Ev(17) && Ev(18) && Ev(19) && Ev(20))
            SendToTag("ItemController", "DeleteItem", Item.PUKUPUKU_BOX_OPEN);
        RoomController.SettleTrumpAnswer();
    }
}
