/*
 * Checks the static game state on ApplicationController: the array sizes, the start arrangement of
 * the puzzles, and the line between saved progress and positions that are never saved.
 * ResetUnsavedPositions restores only the latter, and the NoSaveGameDataInit message must do the
 * same without touching progress or the store. The last test runs Load and then the reset, as a
 * start without a save does.
 */
using Lanternfish.Game.State;
using AC = Lanternfish.Game.State.ApplicationController;

namespace Lanternfish.Tests.State;

public class GameStateTests : StateTestBase
{
    [Fact]
    public void Arrays_have_their_fixed_sizes()
    {
        Assert.Equal(100, AC.eventInfo.Length);
        Assert.Equal(40, AC.itemInfo.Length);
        Assert.Equal(20, AC.itemTBL.Length);
        // The lengths follow the order of PuzzlePositionArrays, so moving an entry there means
        // moving it here.
        Assert.Equal(new[] { 3, 4, 5, 3, 4, 5, 6, 4, 5, 4, 3, 4, 4, 4, 4, 5, 5, 2, 5, 6, 4, 3, 11, 3, 6 },
            AC.PuzzlePositionArrays.Select(a => a.Length));
        // Distinct compares arrays by reference, so this shows that no array is listed twice, not
        // that their contents differ.
        Assert.Equal(25, AC.PuzzlePositionArrays.Distinct().Count());
        Assert.Equal(new[] { 4, 4, 9, 3, 3, 4, 3 },
            new[] { AC.nazoChinAnago, AC.glassTBL, AC.coinBoxTBL, AC.insertCoin, AC.returnCoin, AC.silverKeyTakasa4Pass, AC.slotReelPos }
                .Select(a => a.Length));
        Assert.Null(AC.nazoTrump);
    }

    [Fact]
    public void Reset_sets_every_start_arrangement_in_place()
    {
        // Keeps the array object itself, because code holding a reference must see the reset; a
        // new array in the field would fail the Same check.
        var takasa = AC.shikakeTakasa4Pass;
        // Everything is moved off its start values first, so an array the reset leaves out shows
        // up below.
        foreach (var a in AC.PuzzlePositionArrays) Array.Fill(a, 8);
        Array.Fill(AC.silverKeyTakasa4Pass, 3);
        Array.Fill(AC.slotReelPos, 1);
        AC.kobeyaAkari = false;

        AC.ResetUnsavedPositions();

        Assert.Same(takasa, AC.shikakeTakasa4Pass);
        Assert.Equal(new[] { 0, 0, 0, 0 }, takasa);
        Assert.Equal(new[] { 2, 4, 7, 5 }, AC.shikakeDial4Pass);
        Assert.Equal(new[] { 2, 3, 1, 0 }, AC.shikakeNarabikae4Pass);
        Assert.Equal(new[] { 4, 2, 0, 1, 3 }, AC.shikakeNarabikae5Pass);
        // Eleven different numbers from 0 to 11; 6 is the one that does not occur.
        Assert.Equal(new[] { 7, 5, 9, 11, 2, 8, 1, 0, 3, 10, 4 }, AC.shikakePicturePuzzle3x4Pass);
        var withValues = new[] { AC.shikakeDial4Pass, AC.shikakeNarabikae4Pass, AC.shikakeNarabikae5Pass, AC.shikakePicturePuzzle3x4Pass };
        // Except also compares by reference, which leaves the 21 arrays that start with zeros
        // only.
        foreach (var a in AC.PuzzlePositionArrays.Except(withValues)) Assert.All(a, v => Assert.Equal(0, v));
        Assert.Equal(new[] { 0, 0, 0, 0 }, AC.silverKeyTakasa4Pass);
        Assert.Equal(new[] { 2, 7, 4 }, AC.slotReelPos);
        Assert.True(AC.kobeyaAkari);
    }

    [Fact]
    public void Reset_changes_nothing_that_is_saved_and_stores_nothing()
    {
        // Each saved field gets a value other than its fresh one, so a reset that reached too far
        // would be seen.
        AC.eventInfo[57] = true;
        AC.itemInfo[3] = Const.ItemInfo.GET_ITEM;
        AC.itemTBL[0] = 3;
        AC.nazoChinAnago[0] = 2;
        AC.glassTBL[1] = 7;
        AC.nazoPukuPuku = 1;
        AC.nazoTrump = "ABCD";
        AC.coinBoxTBL[4] = 5;
        AC.insertCoin[0] = 16;
        AC.returnCoin[2] = 17;
        AC.waffleType = 1; AC.waffleCreamType = 2; AC.waffleFruitsType = 3;

        var app = new Lanternfish.Engine.GameObject("app") { Tag = "ApplicationController" };
        app.AddComponent<AC>();
        // SendMessage finds the method by name; the true result shows that a receiver was there,
        // without which the checks below would prove little.
        Assert.True(app.SendMessage("NoSaveGameDataInit"));

        Assert.True(AC.eventInfo[57]);
        Assert.Equal(1, AC.itemInfo[3]);
        Assert.Equal(3, AC.itemTBL[0]);
        Assert.Equal(2, AC.nazoChinAnago[0]);
        Assert.Equal(7, AC.glassTBL[1]);
        Assert.Equal(1, AC.nazoPukuPuku);
        Assert.Equal("ABCD", AC.nazoTrump);
        Assert.Equal(5, AC.coinBoxTBL[4]);
        Assert.Equal((16, 17), (AC.insertCoin[0], AC.returnCoin[2]));
        Assert.Equal((1, 2, 3), (AC.waffleType, AC.waffleCreamType, AC.waffleFruitsType));
        Assert.Equal(new[] { 2, 4, 7, 5 }, AC.shikakeDial4Pass);
        // The values above were set in memory only, so anything in the store now would have been
        // written by the reset.
        Assert.Empty(Store.Snapshot);
        Assert.Equal(0, Store.FlushCount);
    }

    [Fact]
    public void Start_up_without_a_save_gives_the_documented_state()
    {
        // Load fills the saved part and the reset the unsaved part, so both are needed for the
        // full state.
        Load();
        AC.ResetUnsavedPositions();

        Assert.All(AC.eventInfo, Assert.False);
        Assert.All(AC.itemInfo, v => Assert.Equal(0, v));
        // An empty item place holds 99, not 0.
        Assert.All(AC.itemTBL, v => Assert.Equal(99, v));
        Assert.True(AC.kobeyaAkari);
        Assert.Equal(new[] { 2, 7, 4 }, AC.slotReelPos);
        Assert.Equal(new[] { 2, 4, 7, 5 }, AC.shikakeDial4Pass);
        Assert.Equal(new[] { 7, 5, 9, 11, 2, 8, 1, 0, 3, 10, 4 }, AC.shikakePicturePuzzle3x4Pass);
    }
}
