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
    /// so that a damaged save still starts; a damaged riddle is drawn again and stored. A digit string is read
    /// element by element: an element the game never writes takes its default and the others load.
    /// </summary>
    public static void DataLoadProc(int buildVersionNo, int buildNumber)
    {
        var p = Prefs;

        // 1. version
        if (TryInt(p, K.VersionNo, out var storedVersion))
        {
            versionNo = storedVersion;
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
        soundOn = LoadInt(p, K.SoundOn, Const.Sound.SOUND_ON, v => v is Const.Sound.SOUND_OFF or Const.Sound.SOUND_ON);
        musicVolume = LoadVolume(p, K.MusicVolume);
        effectVolume = LoadVolume(p, K.EffectVolume);
        saveGameOn = LoadInt(p, K.SaveGameOn, Const.SaveGame.DATA_NASHI, v => v is Const.SaveGame.DATA_NASHI or Const.SaveGame.DATA_ARI);

        // 3. event flags: a flag is set only where its digit is 1
        Span<int> flags = stackalloc int[EventCount];
        if (LoadDigits(p, K.EventInfo, flags, d => d is 0 or 1, _ => 0))
            for (int i = 0; i < EventCount; i++) eventInfo[i] = flags[i] == 1;
        else
            Array.Clear(eventInfo);

        // 4. item states
        if (!LoadDigits(p, K.ItemInfo, itemInfo, IsItemState, _ => Const.ItemInfo.NO_ITEM)) Array.Clear(itemInfo);

        // 5. inventory slots
        for (int k = 0; k < ItemSlotCount; k++)
            itemTBL[k] = LoadInt(p, K.Item[k], EmptySlot, v => v == EmptySlot || IsItemNumber(v));

        // 6. language
        var systemLanguage = SystemLocale.ToGameLanguage(SystemLocale.Current);
        language = LoadInt(p, K.Language, systemLanguage, v => v is >= Const.Language.ENGLISH and <= Const.Language.ARABIC);

        // 7. garden-eel order: one of the three orders, else a new draw
        if (!TryString(p, K.NazoChinAnago, out var eels)) SetNazoChinAnago();
        else if (ChinAnagoOrders.FirstOrDefault(o => SaveDigits.Encode(o) == eels) is { } order) order.CopyTo(nazoChinAnago, 0);
        else
        {
            ReportBad(K.NazoChinAnago, Quote(eels), "a new order is drawn");
            SetNazoChinAnago();
        }

        // 8. glasses: empty, or a pufferfish figure
        if (!LoadDigits(p, K.GlassTBL, glassTBL, d => d == 0 || IsPukuPukuFigure(d), _ => 0)) Array.Clear(glassTBL);

        // 9. pufferfish side, else a new draw
        if (!TryInt(p, K.NazoPukuPuku, out var side)) SetNazoPukuPuku();
        else if (side is Const.NazoPukuPuku.OMOTE or Const.NazoPukuPuku.URA) nazoPukuPuku = side;
        else
        {
            ReportBad(K.NazoPukuPuku, side.ToString(CultureInfo.InvariantCulture), "a new side is drawn");
            SetNazoPukuPuku();
        }

        // 10. trump answer: kept as it is when absent
        if (TryString(p, K.NazoTrump, out var trump)) nazoTrump = trump;

        // 11. coin box
        if (TryString(p, K.CoinBoxTBL, out var box)) LoadCoinBox(box);
        else InitCoinBox();

        // 12. slot machine coins
        for (int k = 0; k < 3; k++)
        {
            insertCoin[k] = LoadInt(p, K.InsertCoin[k], 0, IsCoinOrEmpty);
            returnCoin[k] = LoadInt(p, K.ReturnCoin[k], 0, IsCoinOrEmpty);
        }

        // 13. waffle
        waffleType = LoadInt(p, K.WaffleType, 0, v => v is >= 0 and <= Const.WaffleType.MARU);
        waffleCreamType = LoadInt(p, K.WaffleCreamType, 0, v => v is >= 0 and <= Const.WaffleCreamType.WHIP);
        waffleFruitsType = LoadInt(p, K.WaffleFruitsType, 0, v => v is >= 0 and <= Const.WaffleFruitsType.KIWI);

        // 14.
        p.Flush();
    }

    private static bool IsItemNumber(int v) => v is >= Const.Item.LAST_KEY and <= Const.Item.PENGUIN_JUICE;

    private static bool IsCoinOrEmpty(int v) => v == 0 || v is >= Const.Item.COIN1 and <= Const.Item.COIN9;

    private static bool IsPukuPukuFigure(int v) => v is >= Const.Item.PUKUPUKU1 and <= Const.Item.PUKUPUKU4;

    private static bool IsItemState(int v) => v is Const.ItemInfo.NO_ITEM or Const.ItemInfo.GET_ITEM
        or Const.ItemInfo.SELECT_ITEM or Const.ItemInfo.PUT_ITEM or Const.ItemInfo.ZOOM_ITEM or Const.ItemInfo.DELETE_ITEM;

    /// <summary>
    /// The coin box element by element. A coin the box holds twice keeps its first place; a place that holds no
    /// readable digit takes its start-layout coin unless that coin lies elsewhere, else it is empty.
    /// </summary>
    private static void LoadCoinBox(string text)
    {
        const int unread = -1;
        var clean = SaveDigits.Decode(text, coinBoxTBL, _ => true, _ => unread);
        Span<bool> seen = stackalloc bool[Const.CoinBox.NASHI];
        for (int i = 0; i < coinBoxTBL.Length; i++)
        {
            var code = coinBoxTBL[i];
            if (code is unread or Const.CoinBox.NASHI) continue;
            if (seen[code]) { coinBoxTBL[i] = Const.CoinBox.NASHI; clean = false; }
            seen[code] = true;
        }
        for (int i = 0; i < coinBoxTBL.Length; i++)
        {
            if (coinBoxTBL[i] != unread) continue;
            var start = CoinBoxStartLayout[i];
            coinBoxTBL[i] = start != Const.CoinBox.NASHI && !seen[start] ? start : Const.CoinBox.NASHI;
            if (coinBoxTBL[i] != Const.CoinBox.NASHI) seen[start] = true;
        }
        if (!clean) ReportBad(K.CoinBoxTBL, Quote(text), "those places take their start layout or stay empty");
    }

    /// <summary>The stored int; false when absent, or (with one line) when the key holds another kind.</summary>
    private static bool TryInt(IPreferenceStore p, string key, out int value)
    {
        value = 0;
        if (!p.TryGetValue(key, out var v)) return false;
        if (v.Kind == PrefKind.Int) { value = v.Int; return true; }
        ReportKind(key, v);
        return false;
    }

    private static bool TryString(IPreferenceStore p, string key, out string value)
    {
        value = "";
        if (!p.TryGetValue(key, out var v)) return false;
        if (v.Kind == PrefKind.String) { value = v.String ?? ""; return true; }
        ReportKind(key, v);
        return false;
    }

    /// <summary>The stored int when it is one the game writes; else the default (with one line when present).</summary>
    private static int LoadInt(IPreferenceStore p, string key, int defaultValue, Func<int, bool> valid)
    {
        if (!TryInt(p, key, out var v)) return defaultValue;
        if (valid(v)) return v;
        ReportBad(key, v.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>
    /// A digit string read element by element into <paramref name="into"/>; false when absent (or of another
    /// kind), with <paramref name="into"/> untouched. One line names the key when an element took its default.
    /// </summary>
    private static bool LoadDigits(IPreferenceStore p, string key, Span<int> into, Func<int, bool> valid, Func<int, int> fallback)
    {
        if (!TryString(p, key, out var s)) return false;
        if (!SaveDigits.Decode(s, into, valid, fallback)) ReportBad(key, Quote(s), "those elements take their defaults");
        return true;
    }

    private static float LoadVolume(IPreferenceStore p, string key)
    {
        if (!p.TryGetValue(key, out var stored)) return 1f;
        if (stored.Kind != PrefKind.Float) { ReportKind(key, stored); return 1f; }
        var v = stored.Float;
        if (v is >= 0f and <= 1f) return v;   // NaN fails both tests
        ReportBad(key, v.ToString(CultureInfo.InvariantCulture));
        return 1f;
    }

    private static string Quote(string s) => "\"" + s + "\"";

    private static void ReportBad(string key, string shown, string taken = "the default is taken") =>
        Log.Warning($"save: \"{key}\" holds {shown}, which the game never writes; {taken}");

    private static void ReportKind(string key, PrefValue v) =>
        Log.Warning($"save: \"{key}\" holds a value of the kind {v.Kind.ToString().ToLowerInvariant()}, which the game never writes there; the default is taken");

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
