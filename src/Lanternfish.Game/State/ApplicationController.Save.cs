using System.Globalization;
using Lanternfish.Engine;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Game.State;

// The save: every key of Const.PreferenceKey, its load at start-up, the shared store procedures and the
// new-game reset. Each store writes and flushes before it returns.
public partial class ApplicationController
{
    private static IPreferenceStore Prefs => World.Current.Prefs;

    /// <summary>The three garden-eel orders a draw picks from.</summary>
    internal static readonly int[][] ChinAnagoOrders =
    {
        new[] { 1, 0, 2, 3 },
        new[] { 2, 1, 3, 0 },
        new[] { 2, 3, 0, 1 },
    };

    /// <summary>The coin box at the start of a game: coins 1, 3, 7 and 8 in places 1, 3, 7 and 8.</summary>
    internal static readonly int[] CoinBoxStartLayout =
    {
        Const.CoinBox.COIN1, Const.CoinBox.NASHI, Const.CoinBox.COIN3,
        Const.CoinBox.NASHI, Const.CoinBox.NASHI, Const.CoinBox.NASHI,
        Const.CoinBox.COIN7, Const.CoinBox.COIN8, Const.CoinBox.NASHI,
    };

    // ---- shared store procedures ----------------------------------------------------------------------

    /// <summary>Sets event flag <paramref name="eventNo"/> once and stores all flags; an already set flag stores nothing.</summary>
    public static void SaveEventInfoProc(int eventNo)
    {
        CheckEventNo(eventNo);
        if (eventInfo[eventNo]) return;
        eventInfo[eventNo] = true;
        StoreEventInfo();
    }

    /// <summary>Sets two event flags and stores them once; nothing is stored when both are already set.</summary>
    public static void SaveEventInfoProc(int eventNo1, int eventNo2)
    {
        CheckEventNo(eventNo1);
        CheckEventNo(eventNo2);
        if (eventInfo[eventNo1] && eventInfo[eventNo2]) return;
        eventInfo[eventNo1] = true;
        eventInfo[eventNo2] = true;
        StoreEventInfo();
    }

    /// <summary>Writes the 40 item states and flushes; memory is unchanged.</summary>
    public static void SaveItemInfoProc()
    {
        Prefs.SetString(K.ItemInfo, SaveDigits.Encode(itemInfo));
        Prefs.Flush();
    }

    /// <summary>Writes inventory slot <paramref name="slot"/> (0 to 19) under "Item" followed by slot+1 and flushes.</summary>
    public static void SaveItemTBLProc(int slot)
    {
        if ((uint)slot >= ItemSlotCount)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "inventory slots are 0 to 19");
        Prefs.SetInt(K.Item[slot], itemTBL[slot]);
        Prefs.Flush();
    }

    /// <summary>
    /// Writes the slot machine's three coin slots and its three tray places, then flushes once: a coin moving between
    /// them is never stored in both (a later rebuild would pay it out twice) nor in neither.
    /// </summary>
    public static void SaveSlotCoinProc()
    {
        for (int k = 0; k < 3; k++)
        {
            Prefs.SetInt(K.InsertCoin[k], insertCoin[k]);
            Prefs.SetInt(K.ReturnCoin[k], returnCoin[k]);
        }
        Prefs.Flush();
    }

    /// <summary>Draws one of the three garden-eel orders for this game, stores it and flushes.</summary>
    public static void SetNazoChinAnago()
    {
        var r = World.Current.Random.Next(0, 3);
        ChinAnagoOrders[r].CopyTo(nazoChinAnago, 0);
        Prefs.SetString(K.NazoChinAnago, SaveDigits.Encode(nazoChinAnago));
        Prefs.Flush();
    }

    /// <summary>Draws the pufferfish side for this game (either with equal chance), stores it and flushes.</summary>
    public static void SetNazoPukuPuku()
    {
        nazoPukuPuku = World.Current.Random.Next(0, 2) == 0 ? Const.NazoPukuPuku.OMOTE : Const.NazoPukuPuku.URA;
        Prefs.SetInt(K.NazoPukuPuku, nazoPukuPuku);
        Prefs.Flush();
    }

    /// <summary>The coin box's start layout, in memory only.</summary>
    public static void InitCoinBox() => CoinBoxStartLayout.CopyTo(coinBoxTBL, 0);

    private static void CheckEventNo(int eventNo)
    {
        if ((uint)eventNo >= EventCount)
            throw new ArgumentOutOfRangeException(nameof(eventNo), eventNo, "event numbers are 0 to 99");
    }

    private static void StoreEventInfo()
    {
        Prefs.SetString(K.EventInfo, SaveDigits.Encode(eventInfo));
        Prefs.Flush();
    }

    // ---- load -------------------------------------------------------------------------------------------

    /// <summary>The load at start-up, with this controller's build version and build number.</summary>
    public void DataLoadProc() => DataLoadProc(setVersionNo, setBuildNo);

    /// <summary>
    /// Reads the whole save into the game state. Absent keys take their defaults; an absent riddle is drawn and
    /// stored at once. A stored value the game never writes is taken as absent, with one log line naming its key,
    /// so that a damaged save still starts.
    /// </summary>
    public static void DataLoadProc(int buildVersionNo, int buildNumber)
    {
        var p = Prefs;

        // 1. version
        if (p.HasKey(K.VersionNo))
        {
            versionNo = p.GetInt(K.VersionNo);
            if (versionNo < buildVersionNo)
            {
                versionNo = buildVersionNo;
                p.SetInt(K.VersionNo, versionNo);
                p.Flush();
            }
        }
        else
        {
            versionNo = buildVersionNo;
            p.SetInt(K.VersionNo, versionNo);
            p.Flush();
        }
        buildNo = buildNumber;

        // 2. settings
        soundOn = p.HasKey(K.SoundOn) ? p.GetInt(K.SoundOn, Const.Sound.SOUND_ON) : Const.Sound.SOUND_ON;
        musicVolume = LoadVolume(p, K.MusicVolume);
        effectVolume = LoadVolume(p, K.EffectVolume);
        saveGameOn = p.HasKey(K.SaveGameOn) ? p.GetInt(K.SaveGameOn, Const.SaveGame.DATA_NASHI) : Const.SaveGame.DATA_NASHI;

        // 3. event flags: a flag is set exactly when its digit is 1
        Span<int> flags = stackalloc int[EventCount];
        if (TryLoadDigits(p, K.EventInfo, flags))
            for (int i = 0; i < EventCount; i++) eventInfo[i] = flags[i] == 1;
        else
            Array.Clear(eventInfo);

        // 4. item states
        if (!TryLoadDigits(p, K.ItemInfo, itemInfo)) Array.Clear(itemInfo);

        // 5. inventory slots
        for (int k = 0; k < ItemSlotCount; k++)
        {
            itemTBL[k] = EmptySlot;
            var key = K.Item[k];
            if (!p.HasKey(key)) continue;
            var v = p.GetInt(key, EmptySlot);
            if (v == EmptySlot || IsItemNumber(v)) itemTBL[k] = v;
            else ReportBad(key, v.ToString(CultureInfo.InvariantCulture));
        }

        // 6. language
        language = SystemLocale.ToGameLanguage(SystemLocale.Current);
        if (p.HasKey(K.Language))
        {
            var v = p.GetInt(K.Language, language);
            if (v is >= Const.Language.ENGLISH and <= Const.Language.ARABIC) language = v;
            else ReportBad(K.Language, v.ToString(CultureInfo.InvariantCulture));
        }

        // 7. garden-eel order
        if (!TryLoadDigits(p, K.NazoChinAnago, nazoChinAnago)) SetNazoChinAnago();

        // 8. glasses
        if (!TryLoadDigits(p, K.GlassTBL, glassTBL)) Array.Clear(glassTBL);

        // 9. pufferfish side
        if (p.HasKey(K.NazoPukuPuku)) nazoPukuPuku = p.GetInt(K.NazoPukuPuku);
        else SetNazoPukuPuku();

        // 10. trump answer: kept as it is when absent
        if (p.HasKey(K.NazoTrump)) nazoTrump = p.GetString(K.NazoTrump);

        // 11. coin box
        if (!TryLoadDigits(p, K.CoinBoxTBL, coinBoxTBL)) InitCoinBox();

        // 12. slot machine coins
        for (int k = 0; k < 3; k++)
        {
            insertCoin[k] = LoadCoin(p, K.InsertCoin[k]);
            returnCoin[k] = LoadCoin(p, K.ReturnCoin[k]);
        }

        // 13. waffle
        waffleType = LoadChoice(p, K.WaffleType, Const.WaffleType.MARU);
        waffleCreamType = LoadChoice(p, K.WaffleCreamType, Const.WaffleCreamType.WHIP);
        waffleFruitsType = LoadChoice(p, K.WaffleFruitsType, Const.WaffleFruitsType.KIWI);

        // 14.
        p.Flush();
    }

    private static bool IsItemNumber(int v) => v is >= Const.Item.LAST_KEY and <= Const.Item.PENGUIN_JUICE;

    private static bool IsCoinItem(int v) => v is >= Const.Item.COIN1 and <= Const.Item.COIN9;

    /// <summary>True when the key holds a digit string as long as the table; a malformed one is reported.</summary>
    private static bool TryLoadDigits(IPreferenceStore p, string key, Span<int> into)
    {
        if (!p.HasKey(key)) return false;
        var s = p.GetString(key);
        if (SaveDigits.TryDecode(s, into)) return true;
        ReportBad(key, "\"" + s + "\"");
        return false;
    }

    private static float LoadVolume(IPreferenceStore p, string key)
    {
        if (!p.HasKey(key)) return 1f;
        var v = p.GetFloat(key, 1f);
        if (v is >= 0f and <= 1f) return v;   // NaN fails both tests
        ReportBad(key, v.ToString(CultureInfo.InvariantCulture));
        return 1f;
    }

    private static int LoadCoin(IPreferenceStore p, string key)
    {
        if (!p.HasKey(key)) return 0;
        var v = p.GetInt(key);
        if (v == 0 || IsCoinItem(v)) return v;
        ReportBad(key, v.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>A waffle choice, 0 to <paramref name="last"/>; 0 when absent or out of its table.</summary>
    private static int LoadChoice(IPreferenceStore p, string key, int last)
    {
        if (!p.HasKey(key)) return 0;
        var v = p.GetInt(key);
        if (v >= 0 && v <= last) return v;
        ReportBad(key, v.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static void ReportBad(string key, string shown) =>
        Log.Warning($"save: \"{key}\" holds {shown}, which the game never writes; the default is taken");

    // ---- new game ---------------------------------------------------------------------------------------

    /// <summary>
    /// Receiver of "DeleteDataProc": the new-game reset. Deletes every progress key, resets the state, draws new
    /// riddles and flushes. Settings, language and the developer snapshot keys are kept.
    /// </summary>
    public void DeleteDataProc() => ResetForNewGame();

    /// <summary>The new-game reset, callable without the controller.</summary>
    public static void ResetForNewGame()
    {
        var p = Prefs;
        p.DeleteKey(K.SaveGameOn);
        saveGameOn = Const.SaveGame.DATA_NASHI;

        p.DeleteKey(K.EventInfo);
        Array.Clear(eventInfo);

        p.DeleteKey(K.ItemInfo);
        Array.Clear(itemInfo);

        for (int k = 0; k < ItemSlotCount; k++)
        {
            itemTBL[k] = EmptySlot;
            p.DeleteKey(K.Item[k]);
        }

        ResetUnsavedPositions();

        p.DeleteKey(K.NazoChinAnago);
        SetNazoChinAnago();

        p.DeleteKey(K.GlassTBL);
        Array.Clear(glassTBL);

        p.DeleteKey(K.NazoPukuPuku);
        SetNazoPukuPuku();

        p.DeleteKey(K.NazoTrump);
        nazoTrump = null;

        p.DeleteKey(K.CoinBoxTBL);
        InitCoinBox();

        for (int k = 0; k < 3; k++)
        {
            insertCoin[k] = 0;
            p.DeleteKey(K.InsertCoin[k]);
        }
        for (int k = 0; k < 3; k++)
        {
            returnCoin[k] = 0;
            p.DeleteKey(K.ReturnCoin[k]);
        }

        p.DeleteKey(K.WaffleType);
        waffleType = Const.WaffleType.SHIKAKU;
        p.DeleteKey(K.WaffleCreamType);
        waffleCreamType = Const.WaffleCreamType.NASHI;
        p.DeleteKey(K.WaffleFruitsType);
        waffleFruitsType = Const.WaffleFruitsType.NASHI;

        p.Flush();
    }
}
