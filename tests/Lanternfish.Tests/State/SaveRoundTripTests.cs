/*
 * Plays a short game against a real SQLite store in a temporary folder, then loads it again as a
 * restarted process would. RunProcess opens the store, loads, runs the given steps, closes
 * everything and resets the static state, so only what was written to disk can reach the second
 * run. SavedState takes a copy of the saved fields in each run, and the test compares the two.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;
using AC = Lanternfish.Game.State.ApplicationController;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.State;

/// <summary>
/// A game played through the save procedures, the process gone, and a new process over the same store folder.
/// </summary>
public class SaveRoundTripTests : StateTestBase
{
    private static IPreferenceStore OpenStore(string dir) => SqlitePreferenceStore.Open(dir);

    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfish-save-").FullName;

    /// <summary>
    /// The base class closes its own host first. The folder can go afterwards, because RunProcess
    /// has already closed each store it opened there.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void RunProcess(Action play)
    {
        // Each run opens the folder anew and must close the store before the next run opens it.
        // The host is disposed first, since its world uses the store.
        var store = OpenStore(_dir);
        using (var host = NewHost(store))
        {
            Load();
            AC.ResetUnsavedPositions();
            play();
        }
        (store as IDisposable)?.Dispose();
        AC.ResetForTests();   // the process is gone: nothing in memory survives
    }

    /// <summary>
    /// The arrays are copied because the fields are static and reset between runs; a shared
    /// reference would compare an array with itself. The order matters: the final check reads the
    /// event flags at index 6.
    /// </summary>
    private static object[] SavedState() =>
    [
        AC.versionNo, AC.soundOn, AC.language, AC.musicVolume, AC.effectVolume, AC.saveGameOn,
        AC.eventInfo.ToArray(), AC.itemInfo.ToArray(), AC.itemTBL.ToArray(), AC.nazoChinAnago.ToArray(),
        AC.glassTBL.ToArray(), AC.nazoPukuPuku, AC.nazoTrump ?? "(none)", AC.coinBoxTBL.ToArray(),
        AC.insertCoin.ToArray(), AC.returnCoin.ToArray(), AC.waffleType, AC.waffleCreamType, AC.waffleFruitsType,
    ];

    [Fact]
    public void A_game_stored_step_by_step_is_all_there_after_a_restart()
    {
        object[]? played = null;
        RunProcess(() =>
        {
            var prefs = World.Current.Prefs;
            AC.ResetForNewGame();
            // Goes straight to the store, so the field in memory has to be set separately below to
            // keep both in step.
            prefs.SetInt(K.SaveGameOn, Const.SaveGame.DATA_ARI);   // as the title's start button does
            prefs.Flush();
            AC.saveGameOn = Const.SaveGame.DATA_ARI;

            // Deliberately unsorted, and including both ends of the range, 0 and 99.
            foreach (var e in new[] { 3, 57, 0, 99, 28 }) AC.SaveEventInfoProc(e);
            var picked = new[] { Const.Item.COPPER_KEY, Const.Item.MEMO, Const.Item.COIN1, Const.Item.WAFFLE };
            for (int k = 0; k < picked.Length; k++)
            {
                // Each pickup stores the item's state and its slot separately, the k-th item going
                // to slot k. Skipping either save would leave the two tables disagreeing after a
                // restart.
                AC.itemInfo[picked[k]] = Const.ItemInfo.GET_ITEM;
                AC.SaveItemInfoProc();
                AC.itemTBL[k] = picked[k];
                AC.SaveItemTBLProc(k);
            }
            // The memo went into slot 1, so using it up means marking the item as deleted and
            // emptying that slot, with a save for each.
            AC.itemInfo[Const.Item.MEMO] = Const.ItemInfo.DELETE_ITEM;
            AC.SaveItemInfoProc();
            AC.itemTBL[1] = AC.EmptySlot;
            AC.SaveItemTBLProc(1);

            // Values other parts of the game store with their own writes, each flushed.
            AC.glassTBL[2] = Const.Item.PUKUPUKU3;
            // Uses SaveDigits, so the text has the one digit per element that loading expects.
            prefs.SetString(K.GlassTBL, SaveDigits.Encode(AC.glassTBL)); prefs.Flush();
            AC.coinBoxTBL[0] = Const.CoinBox.NASHI;
            prefs.SetString(K.CoinBoxTBL, SaveDigits.Encode(AC.coinBoxTBL)); prefs.Flush();
            AC.insertCoin[1] = Const.Item.COIN1;
            prefs.SetInt(K.InsertCoin[1], AC.insertCoin[1]); prefs.Flush();
            AC.nazoTrump = "QJKA";
            prefs.SetString(K.NazoTrump, AC.nazoTrump); prefs.Flush();
            AC.waffleFruitsType = Const.WaffleFruitsType.KIWI;
            prefs.SetInt(K.WaffleFruitsType, AC.waffleFruitsType); prefs.Flush();
            AC.language = Const.Language.GERMAN;
            prefs.SetInt(K.Language, AC.language); prefs.Flush();
            AC.musicVolume = 0.4f;
            prefs.SetFloat(K.MusicVolume, AC.musicVolume); prefs.Flush();

            played = SavedState();
        });

        object[]? loaded = null;
        // The second run plays nothing, so its state comes from loading alone.
        RunProcess(() => loaded = SavedState());

        Assert.NotNull(played);
        Assert.Equal(played, loaded);
        // Equal states would also pass if both runs had lost the flags, so the numbers themselves
        // are checked, ascending because the indexes are scanned in order.
        Assert.Equal(new[] { 0, 3, 28, 57, 99 }, Enumerable.Range(0, 100).Where(i => (loaded![6] as bool[])![i]));
    }
}
