/*
 * Checks how the static fields of ApplicationController are filled from a preference store. Each
 * test seeds Store, calls Load, and then compares the fields, the stored keys and the log.
 * StateTestBase puts the static state back before each test, so anything a test wants in memory or
 * in the store must be set between construction and Load. The cases run from an empty store
 * through a complete save to damaged values, which take defaults, and damaged riddles, which are
 * drawn again and stored. The last test goes on to save what was loaded, to show how little a
 * damaged character costs.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;
using AC = Lanternfish.Game.State.ApplicationController;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.State;

/// <summary>A memory store that also records every key written.</summary>
public sealed class RecordingStore : MemoryPreferenceStore
{
    /// <summary>
    /// Keys in the order written, repeats included. Seeding a store is recorded too, so a test
    /// clears the list before the step it wants to observe.
    /// </summary>
    public List<string> Writes { get; } = new();
    /// <summary>
    /// The key is noted before the base call, so an attempted write shows up even if the base call
    /// throws. Recording relies on the typed setters ending here; the version test's rewritten case
    /// fails if SetInt goes another way.
    /// </summary>
    protected override void Set(string key, PrefValue v) { Writes.Add(key); base.Set(key, v); }
}

public class SaveLoadTests : StateTestBase
{
    /// <summary>
    /// The three orders a garden eel draw can give, as digit strings. A first start may draw any of
    /// them, so the test checks membership and not one fixed order.
    /// </summary>
    private static readonly string[] Orders = { "1023", "2130", "2301" };

    [Fact]
    public void First_start_with_an_empty_store_stores_the_version_and_the_riddles_only()
    {
        // Nothing is queued in Random here, so both riddle draws come from its fallback sequence.
        Load();

        Assert.Equal(BuildVersion, AC.versionNo);
        Assert.Equal(BuildNumber, AC.buildNo);
        Assert.Equal(BuildVersion, Store.GetInt(K.VersionNo));
        Assert.Contains(Store.GetString(K.NazoChinAnago), Orders);
        Assert.Equal(Store.GetString(K.NazoChinAnago), Digits(AC.nazoChinAnago));
        // The fallback of -1 lies outside 0 to 1, so a missing key fails here instead of passing
        // as side 0.
        Assert.InRange(Store.GetInt(K.NazoPukuPuku, -1), 0, 1);
        Assert.Equal(AC.nazoPukuPuku, Store.GetInt(K.NazoPukuPuku));
        // The full sorted key list shows that defaults such as sound, volume and language stay in
        // memory and are not written. A new key stored on first start has to be added here in
        // sorted position.
        Assert.Equal(new[] { K.NazoChinAnago, K.NazoPukuPuku, K.VersionNo }, Store.Snapshot.Keys.Order());
        // Nothing pending means the load flushed its own writes.
        Assert.Empty(Store.Pending);

        Assert.Equal(Const.Sound.SOUND_ON, AC.soundOn);
        Assert.Equal((1f, 1f), (AC.musicVolume, AC.effectVolume));
        Assert.Equal(Const.SaveGame.DATA_NASHI, AC.saveGameOn);
        Assert.Equal(Const.Language.ENGLISH, AC.language);
        Assert.All(AC.itemTBL, v => Assert.Equal(99, v));
        // In the start layout, places 0, 2, 6 and 7 hold the coin of their own number, and 9 marks
        // a place without one.
        Assert.Equal(new[] { 0, 9, 2, 9, 9, 9, 6, 7, 9 }, AC.coinBoxTBL);
        Assert.Equal(new[] { 0, 0, 0, 0 }, AC.glassTBL);
        Assert.Null(AC.nazoTrump);
    }

    [Fact]
    public void The_language_of_a_first_start_comes_from_the_system_and_is_not_stored()
    {
        // The base constructor has already fixed English, so this must come after it and before
        // Load.
        SystemLocale.Override = SystemLanguage.ChineseTraditional;
        Load();
        Assert.Equal(Const.Language.CHINESE_TRADITIONAL, AC.language);
        Assert.False(Store.HasKey(K.Language));
    }

    /// <summary>
    /// BuildVersion is 5, so the three rows lie below, at and above it. Only the first may cause a
    /// write.
    /// </summary>
    [Theory]
    [InlineData(3, 5, true)]   // older save: raised to the build's version and stored
    [InlineData(5, 5, false)]
    [InlineData(9, 9, false)]  // newer save: kept, not rewritten
    public void A_stored_version_is_raised_to_the_build_but_never_lowered(int stored, int expected, bool rewritten)
    {
        var store = new RecordingStore();
        store.SetInt(K.VersionNo, stored);
        // The seeding write above went through the recorder. Left in the list, it would make the
        // two cases without a rewrite fail.
        store.Writes.Clear();
        // The base constructor built its world over another store, so the host has to be replaced
        // before Load can see this one.
        UseStore(store);

        Load();

        Assert.Equal(expected, AC.versionNo);
        Assert.Equal(expected, store.GetInt(K.VersionNo));
        Assert.Equal(rewritten, store.Writes.Contains(K.VersionNo));
    }

    [Fact]
    public void A_flag_is_set_exactly_where_its_digit_is_1()
    {
        var flags = new string('0', 100).ToCharArray();
        // The 2 at index 5 is a digit but not a flag the game writes, so it loads as false: only
        // indexes 0 and 99 count, which makes two.
        flags[0] = '1'; flags[5] = '2'; flags[99] = '1';
        Store.SetString(K.EventInfo, new string(flags));

        Load();

        Assert.True(AC.eventInfo[0]);
        Assert.False(AC.eventInfo[5]);
        Assert.True(AC.eventInfo[99]);
        Assert.Equal(2, AC.eventInfo.Count(f => f));
    }

    [Fact]
    public void A_whole_save_loads_into_every_field()
    {
        // Version 7 is above the build's 5, so it is kept. A lower number would be raised and
        // stored, and the comparison with the earlier snapshot would fail.
        Store.SetInt(K.VersionNo, 7);
        Store.SetInt(K.SoundOn, 0);
        Store.SetFloat(K.MusicVolume, 0.25f);
        Store.SetFloat(K.EffectVolume, 0f);
        Store.SetInt(K.SaveGameOn, 1);
        Store.SetString(K.EventInfo, "1001" + new string('0', 96));
        // The string has 40 characters: 1 at index 0, eleven zeros, 9 at index 12, two zeros, 1 at
        // index 15, and 24 zeros.
        Store.SetString(K.ItemInfo, "1" + new string('0', 11) + "9" + "00" + "1" + new string('0', 24));
        // Only slots 0, 1 and 19 are stored. Slot 19 holds 99, the empty mark, and the 17 absent
        // slots default to the same value, which gives the 18 entries of 99 expected below.
        Store.SetInt(K.Item[0], 0);
        Store.SetInt(K.Item[1], 15);
        Store.SetInt(K.Item[19], 99);
        Store.SetInt(K.Language, Const.Language.ARABIC);
        Store.SetString(K.NazoChinAnago, "2301");
        Store.SetString(K.GlassTBL, "6090");
        Store.SetInt(K.NazoPukuPuku, 1);
        Store.SetString(K.NazoTrump, "QKJA");
        Store.SetString(K.CoinBoxTBL, "999999990");
        Store.SetInt(K.InsertCoin[2], 23);
        Store.SetInt(K.ReturnCoin[0], 15);
        Store.SetInt(K.WaffleType, 1);
        Store.SetInt(K.WaffleCreamType, 3);
        Store.SetInt(K.WaffleFruitsType, 4);
        Store.Flush();
        // A separate dictionary keeps the values from before the load, so a rewrite during Load
        // cannot change both sides of the comparison.
        var before = Store.Snapshot.ToDictionary(kv => kv.Key, kv => kv.Value);

        Load();

        Assert.Equal(7, AC.versionNo);
        Assert.Equal((0, 0.25f, 0f, 1), (AC.soundOn, AC.musicVolume, AC.effectVolume, AC.saveGameOn));
        Assert.Equal(new[] { 0, 3 }, Enumerable.Range(0, 100).Where(i => AC.eventInfo[i]));
        Assert.Equal((1, 9, 1), (AC.itemInfo[0], AC.itemInfo[12], AC.itemInfo[15]));
        Assert.Equal(new[] { 0, 15 }.Concat(Enumerable.Repeat(99, 18)), AC.itemTBL);
        Assert.Equal(Const.Language.ARABIC, AC.language);
        Assert.Equal(new[] { 2, 3, 0, 1 }, AC.nazoChinAnago);
        Assert.Equal(new[] { 6, 0, 9, 0 }, AC.glassTBL);
        Assert.Equal(1, AC.nazoPukuPuku);
        Assert.Equal("QKJA", AC.nazoTrump);
        Assert.Equal(new[] { 9, 9, 9, 9, 9, 9, 9, 9, 0 }, AC.coinBoxTBL);
        Assert.Equal(new[] { 0, 0, 23 }, AC.insertCoin);
        Assert.Equal(new[] { 15, 0, 0 }, AC.returnCoin);
        Assert.Equal((1, 3, 4), (AC.waffleType, AC.waffleCreamType, AC.waffleFruitsType));
        Assert.Equal(before, Store.Snapshot);   // a whole save is read, not rewritten
        // Both riddles were stored with values the game writes, so neither may be drawn. A draw
        // would replace the puzzle answers of a running game.
        Assert.Empty(Random.Draws);
    }

    [Fact]
    public void An_absent_trump_answer_keeps_the_value_in_memory()
    {
        // Set after the base constructor's reset and before Load, so the value can survive only if
        // an absent key leaves the field alone.
        AC.nazoTrump = "ABCD";
        Load();
        Assert.Equal("ABCD", AC.nazoTrump);
    }

    /// <summary>
    /// One damaged value: Seed writes it, Key names the entry the log line must mention, and Check
    /// runs after Load. Check is a delegate because the rows are built before the load and must
    /// read the fields only afterwards.
    /// </summary>
    public sealed record BadValue(string Name, Action<IPreferenceStore> Seed, string Key, Action Check)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print the delegates, so a case shows
        /// under its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each row wraps one BadValue in an object array, the form MemberData needs. Every case must
    /// cause exactly one log line, so a row may damage one key only.
    /// </summary>
    public static IEnumerable<object[]> BadValues()
    {
        BadValue C(string name, Action<IPreferenceStore> seed, string key, Action check) => new(name, seed, key, check);
        // 99 zeros, so that one more character makes a full string of 100 flags.
        var zeros = new string('0', 99);
        // Gives the indexes of the set flags, read when a check calls it and not when the rows are
        // built.
        int[] Flags() => Enumerable.Range(0, 100).Where(i => AC.eventInfo[i]).ToArray();
        // Digit strings: the element that is not one the game writes takes its default, the others load.
        yield return [C("flags too short", s => s.SetString(K.EventInfo, "1101"), K.EventInfo,
            () => Assert.Equal(new[] { 0, 1, 3 }, Flags()))];
        // This makes 102 characters. The 1 at index 101 lies past the last flag and is dropped,
        // while index 1 still loads.
        yield return [C("flags too long", s => s.SetString(K.EventInfo, "01" + zeros + "1"), K.EventInfo,
            () => Assert.Equal(new[] { 1 }, Flags()))];
        // 1 + 50 + 1 + 48 makes 100 characters, so the length is right and only the x at index 51
        // is wrong.
        yield return [C("flag not a digit", s => s.SetString(K.EventInfo, "1" + zeros[..50] + "x" + zeros[..48]), K.EventInfo,
            () => Assert.Equal(new[] { 0 }, Flags()))];
        yield return [C("flag 2", s => s.SetString(K.EventInfo, "12" + zeros[..98]), K.EventInfo,
            () => Assert.Equal(new[] { 0 }, Flags()))];
        yield return [C("flags stored as an int", s => s.SetInt(K.EventInfo, 1), K.EventInfo,
            () => Assert.Empty(Flags()))];
        // The three stored states load and the missing 37 become 0, making the full 40.
        yield return [C("item states too short", s => s.SetString(K.ItemInfo, "193"), K.ItemInfo,
            () => Assert.Equal(new[] { 1, 9, 3 }.Concat(Enumerable.Repeat(0, 37)), AC.itemInfo))];
        yield return [C("item state not a digit", s => s.SetString(K.ItemInfo, "1-" + new string('1', 38)), K.ItemInfo,
            () => Assert.Equal(new[] { 1, 0 }.Concat(Enumerable.Repeat(1, 38)), AC.itemInfo))];
        // 7 is a digit but not a known item state, so it becomes 0 while its neighbours 4 and 2
        // load.
        yield return [C("item state 7", s => s.SetString(K.ItemInfo, "4" + "7" + "2" + new string('0', 37)), K.ItemInfo,
            () => Assert.Equal((4, 0, 2), (AC.itemInfo[0], AC.itemInfo[1], AC.itemInfo[2])))];
        yield return [C("glasses not digits", s => s.SetString(K.GlassTBL, "6 70"), K.GlassTBL,
            () => Assert.Equal(new[] { 6, 0, 7, 0 }, AC.glassTBL))];
        // A glass accepts only certain digits: 5 is turned into 0, while 6 and 9 are kept.
        yield return [C("glass holds 5", s => s.SetString(K.GlassTBL, "6509"), K.GlassTBL,
            () => Assert.Equal(new[] { 6, 0, 0, 9 }, AC.glassTBL))];
        // Places 0 to 4 come from the string. The missing places 5 to 8 take the start layout, 9,
        // 6, 7 and 9, and not plain zeros.
        yield return [C("coin box too short", s => s.SetString(K.CoinBoxTBL, "01299"), K.CoinBoxTBL,
            () => Assert.Equal(new[] { 0, 1, 2, 9, 9, 9, 6, 7, 9 }, AC.coinBoxTBL))];
        // The unreadable places 0, 2, 4 and 8 take their start values 0, 2, 9 and 9. The digits
        // between them stay.
        yield return [C("coin box not digits", s => s.SetString(K.CoinBoxTBL, "x1-3x567x"), K.CoinBoxTBL,
            () => Assert.Equal(new[] { 0, 1, 2, 3, 9, 5, 6, 7, 9 }, AC.coinBoxTBL))];
        // A coin may lie in one place only, and the first one found stays. The zeros at places 7
        // and 8 repeat place 0, so both become 9; place 7 does not fall back to its start coin.
        yield return [C("coin box holds a coin twice", s => s.SetString(K.CoinBoxTBL, "012345600"), K.CoinBoxTBL,
            () => Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 9, 9 }, AC.coinBoxTBL))];
        // Place 0 is unreadable and would start with coin 0, but that coin already lies at place
        // 1, so place 0 becomes 9. The second 0, at place 2, is a repeat and becomes 9 as well.
        yield return [C("coin box place lost where its start coin lies elsewhere", s => s.SetString(K.CoinBoxTBL, "x00999679"), K.CoinBoxTBL,
            () => Assert.Equal(new[] { 9, 0, 9, 9, 9, 9, 6, 7, 9 }, AC.coinBoxTBL))];
        // Whole values.
        yield return [C("slot past the item table", s => s.SetInt(K.Item[2], 32), K.Item[2], () => Assert.Equal(99, AC.itemTBL[2]))];
        yield return [C("slot below 0", s => s.SetInt(K.Item[2], -1), K.Item[2], () => Assert.Equal(99, AC.itemTBL[2]))];
        // 98 is neither an item number nor the empty mark 99, so the slot ends up empty.
        yield return [C("slot 98", s => s.SetInt(K.Item[2], 98), K.Item[2], () => Assert.Equal(99, AC.itemTBL[2]))];
        // The type has to match: text is not parsed, even when it spells a number that would be
        // valid.
        yield return [C("slot stored as text", s => s.SetString(K.Item[2], "5"), K.Item[2], () => Assert.Equal(99, AC.itemTBL[2]))];
        // The fallback is the system language, which the theory sets to Japanese, and not a fixed
        // English.
        yield return [C("language 12", s => s.SetInt(K.Language, 12), K.Language, () => Assert.Equal(Const.Language.JAPANESE, AC.language))];
        yield return [C("language -1", s => s.SetInt(K.Language, -1), K.Language, () => Assert.Equal(Const.Language.JAPANESE, AC.language))];
        yield return [C("music volume above 1", s => s.SetFloat(K.MusicVolume, 1.5f), K.MusicVolume, () => Assert.Equal(1f, AC.musicVolume))];
        // Every ordered comparison with NaN is false, so a check that only asks for below 0 or
        // above 1 would let it through.
        yield return [C("music volume not a number", s => s.SetFloat(K.MusicVolume, float.NaN), K.MusicVolume, () => Assert.Equal(1f, AC.musicVolume))];
        yield return [C("effect volume below 0", s => s.SetFloat(K.EffectVolume, -0.1f), K.EffectVolume, () => Assert.Equal(1f, AC.effectVolume))];
        // Converting the int 0 would give silence. Expecting 1 shows that an int is refused for a
        // float key.
        yield return [C("effect volume stored as an int", s => s.SetInt(K.EffectVolume, 0), K.EffectVolume, () => Assert.Equal(1f, AC.effectVolume))];
        yield return [C("sound 5", s => s.SetInt(K.SoundOn, 5), K.SoundOn, () => Assert.Equal(Const.Sound.SOUND_ON, AC.soundOn))];
        yield return [C("sound -1", s => s.SetInt(K.SoundOn, -1), K.SoundOn, () => Assert.Equal(Const.Sound.SOUND_ON, AC.soundOn))];
        yield return [C("sound stored as text", s => s.SetString(K.SoundOn, "0"), K.SoundOn, () => Assert.Equal(Const.Sound.SOUND_ON, AC.soundOn))];
        yield return [C("save flag 3", s => s.SetInt(K.SaveGameOn, 3), K.SaveGameOn, () => Assert.Equal(Const.SaveGame.DATA_NASHI, AC.saveGameOn))];
        yield return [C("save flag -1", s => s.SetInt(K.SaveGameOn, -1), K.SaveGameOn, () => Assert.Equal(Const.SaveGame.DATA_NASHI, AC.saveGameOn))];
        yield return [C("waffle shape 2", s => s.SetInt(K.WaffleType, 2), K.WaffleType, () => Assert.Equal(0, AC.waffleType))];
        yield return [C("cream 4", s => s.SetInt(K.WaffleCreamType, 4), K.WaffleCreamType, () => Assert.Equal(0, AC.waffleCreamType))];
        yield return [C("fruit 5", s => s.SetInt(K.WaffleFruitsType, 5), K.WaffleFruitsType, () => Assert.Equal(0, AC.waffleFruitsType))];
        yield return [C("fruit -1", s => s.SetInt(K.WaffleFruitsType, -1), K.WaffleFruitsType, () => Assert.Equal(0, AC.waffleFruitsType))];
        // A coin slot accepts coins or 0 only. The switch and the mop are item constants too, so a
        // check against the item range alone would not be enough.
        yield return [C("coin slot holds a switch", s => s.SetInt(K.InsertCoin[0], Const.Item.TSUMAMI_SWITCH), K.InsertCoin[0], () => Assert.Equal(0, AC.insertCoin[0]))];
        yield return [C("coin slot holds the mop", s => s.SetInt(K.InsertCoin[1], Const.Item.MOPPU), K.InsertCoin[1], () => Assert.Equal(0, AC.insertCoin[1]))];
        yield return [C("coin slot -15", s => s.SetInt(K.InsertCoin[1], -15), K.InsertCoin[1], () => Assert.Equal(0, AC.insertCoin[1]))];
        // 99 means empty in the item slots but not here, where an empty place is 0.
        yield return [C("return tray holds 99", s => s.SetInt(K.ReturnCoin[2], 99), K.ReturnCoin[2], () => Assert.Equal(0, AC.returnCoin[2]))];
        yield return [C("trump answer stored as an int", s => s.SetInt(K.NazoTrump, 4), K.NazoTrump, () => Assert.Null(AC.nazoTrump))];
    }

    /// <summary>Riddle values the game never writes are drawn again, and the new draw is stored.</summary>
    public static IEnumerable<object[]> BadRiddles()
    {
        BadValue C(string name, Action<IPreferenceStore> seed, string key, Action check) => new(name, seed, key, check);
        // The expected order is what draw 1 gives; the theory queues that 1 before loading.
        yield return [C("garden eels 9999", s => s.SetString(K.NazoChinAnago, "9999"), K.NazoChinAnago, () => Assert.Equal(new[] { 2, 1, 3, 0 }, AC.nazoChinAnago))];
        // A riddle is not repaired digit by digit as the tables above are. One bad character
        // discards the whole order.
        yield return [C("garden eels damaged", s => s.SetString(K.NazoChinAnago, "2x30"), K.NazoChinAnago, () => Assert.Equal(new[] { 2, 1, 3, 0 }, AC.nazoChinAnago))];
        yield return [C("garden eels too short", s => s.SetString(K.NazoChinAnago, "21"), K.NazoChinAnago, () => Assert.Equal(new[] { 2, 1, 3, 0 }, AC.nazoChinAnago))];
        yield return [C("garden eels too long", s => s.SetString(K.NazoChinAnago, "10230"), K.NazoChinAnago, () => Assert.Equal(new[] { 2, 1, 3, 0 }, AC.nazoChinAnago))];
        yield return [C("garden eels stored as an int", s => s.SetInt(K.NazoChinAnago, 1023), K.NazoChinAnago, () => Assert.Equal(new[] { 2, 1, 3, 0 }, AC.nazoChinAnago))];
        // The theory first stores OMOTE and queues 1, which gives URA, so a value left over from
        // the seeding cannot pass for a new draw.
        yield return [C("pufferfish side 7", s => s.SetInt(K.NazoPukuPuku, 7), K.NazoPukuPuku, () => Assert.Equal(Const.NazoPukuPuku.URA, AC.nazoPukuPuku))];
        yield return [C("pufferfish side -1", s => s.SetInt(K.NazoPukuPuku, -1), K.NazoPukuPuku, () => Assert.Equal(Const.NazoPukuPuku.URA, AC.nazoPukuPuku))];
        yield return [C("pufferfish side stored as text", s => s.SetString(K.NazoPukuPuku, "1"), K.NazoPukuPuku, () => Assert.Equal(Const.NazoPukuPuku.URA, AC.nazoPukuPuku))];
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_the_game_never_writes_takes_the_default_with_one_line_and_the_load_goes_on(BadValue c)
    {
        // Differs from the English set by the base class, so the language rows can tell the
        // system's language from a fixed default.
        SystemLocale.Override = SystemLanguage.Japanese;
        // Good values around the bad one must still load.
        Store.SetInt(K.SoundOn, 0);
        Store.SetInt(K.WaffleCreamType, Const.WaffleCreamType.CHOCO);
        Store.SetInt(K.ReturnCoin[0], Const.Item.COIN2);
        // Runs after the good values, so a case about one of those keys overwrites it. The last
        // three checks skip the key under test for that reason.
        c.Seed(Store);
        Host.LogRecorder.Clear();

        Load();

        c.Check();
        // The key is matched with its quotes, so that Item1 would not also match Item10.
        Assert.Single(Host.LogRecorder.Lines, l => l.Contains($"\"{c.Key}\"", StringComparison.Ordinal));
        // No other line is allowed. The riddles and the version are absent from this store, so
        // absence alone must not be logged.
        Assert.Single(Host.LogRecorder.Lines);
        if (c.Key != K.SoundOn) Assert.Equal(0, AC.soundOn);
        if (c.Key != K.WaffleCreamType) Assert.Equal(Const.WaffleCreamType.CHOCO, AC.waffleCreamType);
        if (c.Key != K.ReturnCoin[0]) Assert.Equal(Const.Item.COIN2, AC.returnCoin[0]);
    }

    [Theory]
    [MemberData(nameof(BadRiddles))]
    public void A_riddle_value_the_game_never_writes_is_drawn_again_and_stored_with_one_line(BadValue c)
    {
        // Both riddles sound in the same store: the good one must not be drawn again.
        Store.SetString(K.NazoChinAnago, "2301");
        Store.SetInt(K.NazoPukuPuku, Const.NazoPukuPuku.OMOTE);
        c.Seed(Store);
        // One answer is enough, because only the damaged riddle may be drawn. A second draw would
        // come from the fallback and fail the count below.
        Random.Queue(1);
        Host.LogRecorder.Clear();

        Load();

        c.Check();
        Assert.Single(Random.Draws);
        Assert.Equal(SaveDigits.Encode(AC.nazoChinAnago), Store.GetString(K.NazoChinAnago));
        // The fallback of -1 is no valid side, so a missing key cannot match the field.
        Assert.Equal(AC.nazoPukuPuku, Store.GetInt(K.NazoPukuPuku, -1));
        if (c.Key != K.NazoChinAnago) Assert.Equal(new[] { 2, 3, 0, 1 }, AC.nazoChinAnago);
        if (c.Key != K.NazoPukuPuku) Assert.Equal(Const.NazoPukuPuku.OMOTE, AC.nazoPukuPuku);
        Assert.Contains($"\"{c.Key}\"", Assert.Single(Host.LogRecorder.Lines));
        Assert.Empty(Store.Pending);
    }

    [Fact]
    public void One_bad_character_costs_one_element_and_the_next_save_keeps_every_other_one()
    {
        // 51 flags set and one character the game never writes, where flag 61 would be.
        var flags = Enumerable.Range(0, 100).Select(i => i % 2 == 0 ? '1' : '0').ToArray();
        // Index 61 is odd and held 0, so the x takes no set flag away: 50 even indexes plus index
        // 99 still make 51.
        flags[61] = 'x';
        flags[99] = '1';
        var stored = new string(flags);
        Assert.Equal(51, stored.Count(ch => ch == '1'));
        Store.SetString(K.EventInfo, stored);
        // Items: a held coin, a used key and one damaged state between them.
        Store.SetString(K.ItemInfo, "9" + "?" + new string('0', 13) + "1" + new string('0', 24));

        Load();
        Assert.Equal(51, AC.eventInfo.Count(f => f));
        Assert.False(AC.eventInfo[61]);
        Assert.Equal((9, 0, 1), (AC.itemInfo[0], AC.itemInfo[1], AC.itemInfo[15]));

        // Flag 1 was clear, so this call really stores. It writes the whole string from memory, so
        // any flag lost in loading would now be lost in the store as well.
        AC.SaveEventInfoProc(1);
        AC.SaveItemInfoProc();

        var events = Store.GetString(K.EventInfo);
        // The expected string differs from the stored one in two places: the x is now 0, and index
        // 1 holds the new flag.
        Assert.Equal(stored.Replace('x', '0').Remove(1, 1).Insert(1, "1"), events);
        Assert.Equal(52, events.Count(ch => ch == '1'));
        Assert.Equal("90" + new string('0', 13) + "1" + new string('0', 24), Store.GetString(K.ItemInfo));
    }
}
