/*
 * Guards the constants the save depends on, above all the preference key names, since a changed
 * name would lose the value stored under the old one. ConstTests uses reflection to hold each key
 * to the name of its field. SaveKeyNameTests compares the same fields with lists written out by
 * hand, so renaming a field together with its value still fails there. It also plays through the
 * saving calls on a recording store to see which keys are really written.
 */
using System.Reflection;
using Lanternfish.Game.State;
using AC = Lanternfish.Game.State.ApplicationController;

namespace Lanternfish.Tests.State;

public class ConstTests
{
    [Fact]
    public void Every_preference_key_holds_its_own_name_and_arrays_number_from_one()
    {
        var fields = typeof(Const.PreferenceKey).GetFields(BindingFlags.Public | BindingFlags.Static);
        // An array counts as one field: 19 for the running game and 13 for the snapshot. A new key
        // has to be added to this count and to the lists below.
        Assert.Equal(32, fields.Length);
        foreach (var f in fields)
        {
            switch (f.GetValue(null))
            {
                case string s:
                    Assert.Equal(f.Name, s);
                    break;
                case string[] keys:
                    // The suffix test covers both Item and SaveItem, which have 20 places; the
                    // coin arrays have 3. Index 0 holds number 1, so Item[0] is Item1.
                    Assert.Equal(f.Name.EndsWith("Item") ? 20 : 3, keys.Length);
                    for (int k = 0; k < keys.Length; k++) Assert.Equal(f.Name + (k + 1), keys[k]);
                    break;
                default:
                    Assert.Fail($"{f.Name} is neither a key nor a key table");
                    break;
            }
        }
        Assert.Equal("Item1", Const.PreferenceKey.Item[0]);
        Assert.Equal("SaveReturnCoin3", Const.PreferenceKey.SaveReturnCoin[2]);
    }

    [Fact]
    public void The_values_that_break_a_pattern_are_as_the_save_expects()
    {
        // The states are 0 to 4 and 9; the empty coin-box place is one past the last coin.
        Assert.Equal(9, Const.ItemInfo.DELETE_ITEM);
        Assert.Equal(9, Const.CoinBox.NASHI);
        // A coin's number in the box is its item number less 15, checked for the first and the
        // last coin.
        Assert.Equal(Const.Item.COIN1 - 15, Const.CoinBox.COIN1);
        Assert.Equal(Const.Item.COIN9 - 15, Const.CoinBox.COIN9);
        Assert.Equal(31, Const.Item.PENGUIN_JUICE);
        Assert.Equal(11, Const.Language.ARABIC);
    }
}

/// <summary>The key names as the save format lists them, written out here and not built from the constants.</summary>
public class SaveKeyNameTests : StateTestBase
{
    /// <summary>
    /// The order matters: the tests below cut the arrays out by position, with Item1 at index 7,
    /// InsertCoin1 at 33 and ReturnCoin1 at 36. A name put in earlier shifts those ranges.
    /// </summary>
    private static readonly string[] GameKeys =
    [
        "VersionNo", "SoundOn", "MusicVolume", "EffectVolume", "SaveGameOn", "EventInfo", "ItemInfo",
        "Item1", "Item2", "Item3", "Item4", "Item5", "Item6", "Item7", "Item8", "Item9", "Item10",
        "Item11", "Item12", "Item13", "Item14", "Item15", "Item16", "Item17", "Item18", "Item19", "Item20",
        "Language", "NazoChinAnago", "GlassTBL", "NazoPukuPuku", "NazoTrump", "CoinBoxTBL",
        "InsertCoin1", "InsertCoin2", "InsertCoin3", "ReturnCoin1", "ReturnCoin2", "ReturnCoin3",
        "WaffleType", "WaffleCreamType", "WaffleFruitsType",
    ];

    /// <summary>
    /// SaveItem1 has to stay at index 2, where the range 2..22 begins.
    /// </summary>
    private static readonly string[] SnapshotKeys =
    [
        "SaveEventInfo", "SaveItemInfo",
        "SaveItem1", "SaveItem2", "SaveItem3", "SaveItem4", "SaveItem5", "SaveItem6", "SaveItem7", "SaveItem8",
        "SaveItem9", "SaveItem10", "SaveItem11", "SaveItem12", "SaveItem13", "SaveItem14", "SaveItem15",
        "SaveItem16", "SaveItem17", "SaveItem18", "SaveItem19", "SaveItem20",
        "SaveNazoChinAnago", "SaveGlassTBL", "SaveNazoPukuPuku", "SaveNazoTrump", "SaveCoinBoxTBL",
        "SaveInsertCoin1", "SaveInsertCoin2", "SaveInsertCoin3", "SaveReturnCoin1", "SaveReturnCoin2", "SaveReturnCoin3",
        "SaveWaffleType", "SaveWaffleCreamType", "SaveWaffleFruitsType",
    ];

    [Fact]
    public void The_key_table_holds_exactly_the_keys_of_the_save_format_in_element_order()
    {
        // Flattens single keys and arrays into one list of names.
        var held = typeof(Const.PreferenceKey).GetFields(BindingFlags.Public | BindingFlags.Static)
            .SelectMany(f => f.GetValue(null) switch { string k => [k], string[] ks => ks, _ => [] })
            .ToArray();
        // Reflection promises no field order, so both sides are sorted. A missing, extra or
        // doubled key fails here, and the ranges that follow check the order within the arrays.
        Assert.Equal(GameKeys.Concat(SnapshotKeys).Order(StringComparer.Ordinal), held.Order(StringComparer.Ordinal));
        Assert.Equal(GameKeys[7..27], Const.PreferenceKey.Item);
        Assert.Equal(GameKeys[33..36], Const.PreferenceKey.InsertCoin);
        Assert.Equal(GameKeys[36..39], Const.PreferenceKey.ReturnCoin);
        Assert.Equal(SnapshotKeys[2..22], Const.PreferenceKey.SaveItem);
    }

    [Fact]
    public void A_whole_game_writes_no_key_outside_the_save_format()
    {
        var store = new RecordingStore();
        UseStore(store);
        Load();
        AC.ResetForNewGame();
        // Steps through events 0, 7, 14 up to 98, which stays inside the 100 places.
        for (int e = 0; e < 100; e += 7) AC.SaveEventInfoProc(e);
        AC.SaveItemInfoProc();
        for (int k = 0; k < 20; k++) AC.SaveItemTBLProc(k);
        AC.SetNazoChinAnago();
        AC.SetNazoPukuPuku();
        Load();

        // Assert.All passes on an empty list, so there must be writes first. Snapshot keys are not
        // allowed either, because only GameKeys is searched.
        Assert.NotEmpty(store.Writes);
        Assert.All(store.Writes, k => Assert.Contains(k, GameKeys));
    }
}
