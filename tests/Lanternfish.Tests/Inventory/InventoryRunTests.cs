using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Tests.Startup;
using I = Lanternfish.Game.State.Const.Item;
using K = Lanternfish.Game.State.Const.PreferenceKey;
using St = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Tests.Inventory;

/// <summary>
/// The whole game, headless, on a real save: a new game to the first items held, selected and used, by taps on
/// the title, the move buttons, the screens' hotspots and the bar; then the program started again on the same save.
/// </summary>
public sealed class InventoryRunTests
{
    private const string Wall = "UI/PanelWallCanvas/PanelWall/";
    private const string Content = InventoryScene.Content;

    private sealed class Run(GameHost g)
    {
        public World World => g.World;

        /// <summary>Until the screen has arrived and input is free.</summary>
        public void Settle()
        {
            g.Host.RunFrames(2);
            g.Host.RunUntil(() => !ApplicationController.onMoveLock, timeoutSeconds: 5);
            g.Host.RunFrame();
        }

        public void Title(string button)
        {
            g.Host.Tap("UI/Canvas/TitleUI/TitleButtonObj/" + button);
            g.Host.RunSeconds(0.5);
            Settle();
        }

        public void Move(string button, int to)
        {
            g.Host.Tap(Wall + button);
            Settle();
            Assert.Equal(to, ApplicationController.nowScreenNo);
        }

        private GameObject ScreenRoot => World.Find(Wall + "ScreenArea")!.Transform.Children.Single(c => GameObject.IsAlive(c.GameObject)).GameObject;

        private T On<T>(Func<T, bool> which) where T : Component =>
            ScreenRoot.GetComponentsInChildren<T>().Single(which);

        /// <summary>Taps the screen's hotspot that leads to the screen.</summary>
        public void Go(int to)
        {
            g.Host.Tap(On<ScreenButton>(b => b.Target() == to).Transform.Path);
            Settle();
            Assert.Equal(to, ApplicationController.nowScreenNo);
        }

        public void PickUp(int item)
        {
            g.Host.Tap(On<GetItemButton>(h => h.m_ItemNo == item).Transform.Path);
            Assert.Equal(St.GET_ITEM, ApplicationController.itemInfo[item]);
            // The got-item close-up, closed by its button.
            g.Host.Tap(World.FindWithTag("ZoomItemBoard")!.Transform.Path + "/CloseButton");
            g.Host.RunSeconds(0.3);
        }

        public void UseKey(int key) => g.Host.Tap(On<UseKeyButton>(h => h.m_ItemKeyNo == key).Transform.Path);

        public int[] Bar => World.FindIncludingInactive(Content)!.Transform.Children.Select(c => c.GameObject.GetComponent<ItemCellBase>()!.m_ItemNo).ToArray();

        public void TapCell(int index)
        {
            var cell = World.Find(Content)!.Transform.GetChild(index).GameObject;
            g.Host.TapScreen(UiLayout.ScreenCenter(cell.Rect!));
        }
    }

    [Fact]
    public void A_new_game_gets_selects_and_uses_its_first_items_and_the_save_brings_the_bar_back()
    {
        var dir = Directory.CreateTempSubdirectory("lanternfish-inventory-");
        try
        {
            using (var store = SqlitePreferenceStore.Open(dir.FullName))
            using (var g = new GameHost(store))
            {
                g.LoadTitle(withUiStub: false);
                g.Host.RunFrames(3);
                var r = new Run(g);
                r.Title("StartButton");
                Assert.Equal(750, ApplicationController.nowScreenNo);
                Assert.Empty(r.Bar);

                // The coin under the plant pot: no lock stands before it.
                r.Move("RightButton", 710);
                r.Move("RightButton", 740);
                r.Go(745);
                r.Go(746);
                r.PickUp(I.COIN4);
                Assert.True(ApplicationController.eventInfo[43]);
                Assert.Equal([I.COIN4], r.Bar);

                // The eel tank's drawer, with the robot's and the eels' locks open as the progress board writes them.
                foreach (var e in new[] { 1, 2, 3, 4 }) ApplicationController.SaveEventInfoProc(e);
                r.Move("BackButton", 745);
                r.Move("BackButton", 740);
                r.Move("LeftButton", 710);
                r.Go(717);
                r.PickUp(I.COPPER_KEY);
                Assert.True(ApplicationController.eventInfo[5]);
                Assert.Equal([I.COIN4, I.COPPER_KEY], r.Bar);

                // The entrance box: the key selected in the bar, then the keyhole.
                r.Move("BackButton", 710);
                r.Move("LeftButton", 750);
                r.Go(760);
                r.Go(762);
                r.TapCell(1);
                Assert.Equal(St.SELECT_ITEM, ApplicationController.itemInfo[I.COPPER_KEY]);
                r.UseKey(I.COPPER_KEY);
                Assert.True(ApplicationController.eventInfo[6]);
                Assert.Equal(St.DELETE_ITEM, ApplicationController.itemInfo[I.COPPER_KEY]);
                Assert.Equal(761, ApplicationController.nowScreenNo);
                g.Host.RunFrame();
                Assert.Equal([I.COIN4], r.Bar);
            }

            // The save as it stands on disk.
            using (var saved = SqlitePreferenceStore.Open(dir.FullName))
            {
                Assert.Equal(I.COIN4, saved.GetInt(K.Item[0]));
                Assert.Equal(99, saved.GetInt(K.Item[1]));
                Assert.Equal('9', saved.GetString(K.ItemInfo)[I.COPPER_KEY]);
                Assert.Equal("0111111", saved.GetString(K.EventInfo)[..7]);
            }

            // Started again: Continue brings the same bar back; a selection made then is gone at the next start.
            for (int start = 0; start < 2; start++)
            {
                using var store = SqlitePreferenceStore.Open(dir.FullName);
                using var g = new GameHost(store);
                g.LoadTitle(withUiStub: false);
                g.Host.RunFrames(3);
                var r = new Run(g);
                r.Title("LoadButton");
                Assert.Equal(750, ApplicationController.nowScreenNo);
                Assert.Equal([I.COIN4], r.Bar);
                Assert.Equal(St.GET_ITEM, ApplicationController.itemInfo[I.COIN4]);
                Assert.Equal(St.DELETE_ITEM, ApplicationController.itemInfo[I.COPPER_KEY]);
                Assert.True(ApplicationController.eventInfo[6]);
                r.TapCell(0);
                Assert.Equal(St.SELECT_ITEM, ApplicationController.itemInfo[I.COIN4]);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
