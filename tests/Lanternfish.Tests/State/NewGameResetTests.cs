/*
 * Checks that starting a new game removes the progress and nothing else, both in the store and in
 * memory. SeedAPlayedGame fills the store with a finished-looking game, settings and a developer
 * snapshot, and loads it. One test then sends the DeleteDataProc message and compares the keys one
 * by one; the other calls ResetForNewGame and simulates the next program start. The keys fall into
 * three groups: progress is deleted, the two riddles are drawn again, and the rest must keep their
 * values.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;
using AC = Lanternfish.Game.State.ApplicationController;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.State;

public class NewGameResetTests : StateTestBase
{
    /// <summary>
    /// This key belongs to the localization module and is not in K, so a new game must leave it
    /// alone although it is not one of the game's own keys.
    /// </summary>
    private const string LocalizationKey = "UNI_LOCALIZATION_CURRENT_LANGUAGE_SAVE_KEY";

    /// <summary>
    /// The order counts: the store is filled and flushed, then loaded, and only then are the
    /// unsaved values changed, since the reset before them would undo the change.
    /// </summary>
    private void SeedAPlayedGame()
    {
        Store.SetInt(K.VersionNo, 5);
        Store.SetInt(K.SoundOn, 0);
        Store.SetFloat(K.MusicVolume, 0.3f);
        Store.SetFloat(K.EffectVolume, 0.6f);
        Store.SetInt(K.Language, Const.Language.KOREAN);
        Store.SetString(LocalizationKey, "Korean");
        Store.SetInt(K.SaveGameOn, 1);
        // One digit for each of the 100 events; the items below have 40.
        Store.SetString(K.EventInfo, "1" + new string('1', 99));
        Store.SetString(K.ItemInfo, new string('1', 40));
        foreach (var key in K.Item) Store.SetInt(key, 3);
        Store.SetString(K.NazoChinAnago, "1023");
        Store.SetString(K.GlassTBL, "6789");
        Store.SetInt(K.NazoPukuPuku, 0);
        Store.SetString(K.NazoTrump, "QKJA");
        Store.SetString(K.CoinBoxTBL, "999999999");
        foreach (var key in K.InsertCoin.Concat(K.ReturnCoin)) Store.SetInt(key, 16);
        Store.SetInt(K.WaffleType, 1);
        Store.SetInt(K.WaffleCreamType, 2);
        Store.SetInt(K.WaffleFruitsType, 3);
        // A developer snapshot, which a new game keeps.
        Store.SetString(K.SaveEventInfo, new string('1', 100));
        Store.SetString(K.SaveItemInfo, new string('2', 40));
        // The snapshot values, 7 and the text snap, are only compared and need not be valid game
        // data.
        foreach (var key in K.SaveItem.Concat(K.SaveInsertCoin).Concat(K.SaveReturnCoin)) Store.SetInt(key, 7);
        foreach (var key in new[] { K.SaveNazoChinAnago, K.SaveGlassTBL, K.SaveNazoTrump, K.SaveCoinBoxTBL })
            Store.SetString(key, "snap");
        foreach (var key in new[] { K.SaveNazoPukuPuku, K.SaveWaffleType, K.SaveWaffleCreamType, K.SaveWaffleFruitsType })
            Store.SetInt(key, 1);
        // Flushing here leaves nothing pending, so the check on Pending at the end speaks for the
        // new game alone.
        Store.Flush();
        Load();
        AC.ResetUnsavedPositions();
        Array.Fill(AC.shikakeSuji4Pass, 5);
        AC.kobeyaAkari = false;
    }

    [Fact]
    public void A_new_game_deletes_exactly_the_progress_and_keeps_settings_and_snapshot()
    {
        SeedAPlayedGame();
        // A copy of the contents, to be compared after the deletion.
        var before = Store.Snapshot.ToDictionary(kv => kv.Key, kv => kv.Value);
        var progress = new[] { K.SaveGameOn, K.EventInfo, K.ItemInfo, K.GlassTBL, K.NazoTrump, K.CoinBoxTBL,
                K.WaffleType, K.WaffleCreamType, K.WaffleFruitsType }
            .Concat(K.Item).Concat(K.InsertCoin).Concat(K.ReturnCoin).ToHashSet();
        // These keys are neither deleted nor kept: they must exist afterwards with new values.
        var redrawn = new[] { K.NazoChinAnago, K.NazoPukuPuku };
        var app = new GameObject("app") { Tag = "ApplicationController" };
        app.AddComponent<AC>();
        // Fixes the random draws so the results can be stated: riddle 2301 and nazoPukuPuku 1,
        // both different from the seeded 1023 and 0.
        Random.Queue(2, 1);

        Assert.True(app.SendMessage("DeleteDataProc"));

        // Store: progress gone, riddles drawn anew, every other key as it was.
        foreach (var key in progress) Assert.False(Store.HasKey(key), key);
        Assert.Equal("2301", Store.GetString(K.NazoChinAnago));
        Assert.Equal(1, Store.GetInt(K.NazoPukuPuku));
        var kept = before.Where(kv => !progress.Contains(kv.Key) && !redrawn.Contains(kv.Key));
        // The store side is not filtered by progress, so a leftover progress key or an unexpected
        // new one also fails here.
        Assert.Equal(kept.OrderBy(kv => kv.Key), Store.Snapshot.Where(kv => !redrawn.Contains(kv.Key)).OrderBy(kv => kv.Key));
        Assert.Contains(LocalizationKey, Store.Snapshot.Keys);
        // The new game must flush its own changes, or a crash soon after could bring the old
        // progress back.
        Assert.Empty(Store.Pending);

        // Memory: a fresh game, settings untouched.
        Assert.Equal(Const.SaveGame.DATA_NASHI, AC.saveGameOn);
        Assert.All(AC.eventInfo, Assert.False);
        Assert.All(AC.itemInfo, v => Assert.Equal(0, v));
        Assert.All(AC.itemTBL, v => Assert.Equal(99, v));
        Assert.Equal(new[] { 0, 0, 0, 0 }, AC.shikakeSuji4Pass);
        Assert.True(AC.kobeyaAkari);
        Assert.Equal(new[] { 2, 3, 0, 1 }, AC.nazoChinAnago);
        Assert.Equal(new[] { 0, 0, 0, 0 }, AC.glassTBL);
        Assert.Equal(Const.NazoPukuPuku.URA, AC.nazoPukuPuku);
        Assert.Null(AC.nazoTrump);
        // A place holds its own index when its coin is there and 9 when it is empty: coins 0, 2, 6
        // and 7 are in, five places are empty.
        Assert.Equal(new[] { 0, 9, 2, 9, 9, 9, 6, 7, 9 }, AC.coinBoxTBL);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0 }, AC.insertCoin.Concat(AC.returnCoin));
        Assert.Equal((0, 0, 0), (AC.waffleType, AC.waffleCreamType, AC.waffleFruitsType));
        Assert.Equal((0, 0.3f, 0.6f, Const.Language.KOREAN, 5), (AC.soundOn, AC.musicVolume, AC.effectVolume, AC.language, AC.versionNo));
    }

    [Fact]
    public void After_a_new_game_the_next_start_loads_a_fresh_game_with_the_old_settings()
    {
        SeedAPlayedGame();
        AC.ResetForNewGame();
        // Digits turns the riddle into text before the statics are cleared, so the comparison does
        // not read the array it is meant to check.
        var riddle = Digits(AC.nazoChinAnago);
        // Clears the statics as a program end would, so what Load gives next can only come from
        // the store.
        AC.ResetForTests();

        Load();

        Assert.Equal(Const.SaveGame.DATA_NASHI, AC.saveGameOn);
        Assert.All(AC.eventInfo, Assert.False);
        // The riddle drawn by the new game has to be read back, not drawn a second time.
        Assert.Equal(riddle, Digits(AC.nazoChinAnago));
        Assert.Equal(Const.Language.KOREAN, AC.language);
        Assert.Equal(0.3f, AC.musicVolume);
    }
}
