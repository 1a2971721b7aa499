/*
 * Names the integers that stand for items, item states, coins, languages and other choices, and
 * the strings used as preference keys. The only logic is PreferenceKey.Numbered, which builds the
 * key arrays when that class is initialised. The groups are plain ints and not enums, so the
 * compiler does not stop a value of one group from being passed where another is meant. Being
 * const, the ints can stand in patterns, as GameplayController.GameStart uses the item states.
 */
using Lanternfish.Engine;

namespace Lanternfish.Game.State;

/// <summary>The game's named numbers and store keys. Code compares and stores these, never bare numbers.</summary>
public static class Const
{
    /// <summary>Item numbers: the index into itemInfo, the item pictures and the rows of the item-size sheet.</summary>
    public static class Item
    {
        /// <summary>
        /// Zero is a real item, so a zeroed item field means this key and not "no item";
        /// ItemNoAttribute therefore excuses no value unless None is set.
        /// </summary>
        public const int LAST_KEY = 0;
        public const int COPPER_KEY = 1;
        public const int TICKET = 2;
        public const int PUKUPUKU_BOX = 3;
        /// <summary>A picture of the zoom view, never an item state.</summary>
        public const int PUKUPUKU_BOX_OPEN_ARI = 4;
        /// <summary>
        /// Stays 5 because the picture before it takes up number 4: DataSheets.ItemSize(5) reads
        /// list[5], the sheet's sixth row.
        /// </summary>
        public const int PUKUPUKU_BOX_OPEN = 5;
        public const int PUKUPUKU1 = 6;
        public const int PUKUPUKU2 = 7;
        public const int PUKUPUKU3 = 8;
        public const int PUKUPUKU4 = 9;
        public const int WATER = 10;
        public const int SENNUKI = 11;
        public const int SILVER_KEY = 12;
        public const int MEMO = 13;
        public const int TSUMAMI_SWITCH = 14;
        /// <summary>
        /// The nine coins must stay consecutive and in order for the minus-15 rule to hold: COIN1
        /// gives 15 - 15 = 0 and COIN9 gives 23 - 15 = 8.
        /// </summary>
        public const int COIN1 = 15;
        public const int COIN2 = 16;
        public const int COIN3 = 17;
        public const int COIN4 = 18;
        public const int COIN5 = 19;
        public const int COIN6 = 20;
        public const int COIN7 = 21;
        public const int COIN8 = 22;
        public const int COIN9 = 23;
        public const int MOPPU = 24;
        public const int KAITYU_TOKEI = 25;
        public const int LIGHT = 26;
        public const int WAFFLE_KIJI = 27;
        public const int WAFFLE_PLATE = 28;
        public const int WATER_KAISEN = 29;
        public const int WAFFLE = 30;
        /// <summary>
        /// The highest item number, so the item-size sheet needs 32 rows; with fewer, ItemSize logs
        /// an error and returns null for the items past its end.
        /// </summary>
        public const int PENGUIN_JUICE = 31;
    }

    /// <summary>Item states; each fits one decimal digit of the save string.</summary>
    public static class ItemInfo
    {
        public const int NO_ITEM = 0;
        public const int GET_ITEM = 1;
        /// <summary>
        /// Does not outlast the start of play: GameStart turns this state and ZOOM_ITEM back into
        /// GET_ITEM before it saves the table.
        /// </summary>
        public const int SELECT_ITEM = 2;
        public const int PUT_ITEM = 3;
        public const int ZOOM_ITEM = 4;
        /// <summary>
        /// The largest value SaveDigits.Encode takes; a state of 10 would make it throw.
        /// </summary>
        public const int DELETE_ITEM = 9;
    }

    public static class Language
    {
        public const int ENGLISH = 0;
        public const int JAPANESE = 1;
        public const int CHINESE_SIMPLIFIED = 2;
        public const int CHINESE_TRADITIONAL = 3;
        public const int KOREAN = 4;
        public const int SPANISH = 5;
        public const int GERMAN = 6;
        public const int FRENCH = 7;
        public const int RUSSIAN = 8;
        public const int ITALIAN = 9;
        public const int PORTUGUESE = 10;
        /// <summary>
        /// Two digits long, so a language number does not fit a SaveDigits position as the item
        /// states do.
        /// </summary>
        public const int ARABIC = 11;
    }

    /// <summary>What lies in a place of the coin box. A coin's box value is its item number minus 15.</summary>
    public static class CoinBox
    {
        public const int COIN1 = 0;
        public const int COIN2 = 1;
        public const int COIN3 = 2;
        public const int COIN4 = 3;
        public const int COIN5 = 4;
        public const int COIN6 = 5;
        public const int COIN7 = 6;
        public const int COIN8 = 7;
        public const int COIN9 = 8;
        /// <summary>
        /// Zero is taken by COIN1, so an empty place needs this value written to it; a freshly
        /// zeroed table would read as COIN1 in every place.
        /// </summary>
        public const int NASHI = 9;
    }

    /// <summary>Rows of the camera sheet for the title and clear views.</summary>
    public static class CameraPos
    {
        public const int TITLE = 1;
        public const int CLEAR = 9;
    }

    public static class Event
    {
        public const int DOOR = 0;
    }

    /// <summary>
    /// The same 0 and 1 that SaveDigits.Encode writes as characters for a table of bool flags.
    /// </summary>
    public static class EventInfo
    {
        public const int OFF = 0;
        public const int ON = 1;
    }

    public static class MoveScreenButton
    {
        public const int NONE = 0;
        public const int BACK = 1;
    }

    public static class NazoPukuPuku
    {
        public const int OMOTE = 0;
        public const int URA = 1;
    }

    /// <summary>
    /// Numbered from 1, so an int left at its default of 0 matches neither type.
    /// </summary>
    public static class RewardedVideoType
    {
        public const int HINT = 1;
        public const int ANSWER = 2;
    }

    public static class SaveGame
    {
        public const int DATA_NASHI = 0;
        public const int DATA_ARI = 1;
    }

    public static class Sound
    {
        public const int SOUND_OFF = 0;
        public const int SOUND_ON = 1;
    }

    public static class ThemeColor
    {
        /// <summary>
        /// Built by a constructor at run time, so it is static readonly and not const. The f suffix
        /// keeps the divisions in floating point: 78 / 255f is about 0.306, while 78 / 255 in ints
        /// would be 0.
        /// </summary>
        public static readonly Color COLOR = new(0 / 255f, 78 / 255f, 203 / 255f, 255 / 255f);
    }

    public static class WaffleType
    {
        public const int SHIKAKU = 0;
        public const int MARU = 1;
    }

    public static class WaffleCreamType
    {
        /// <summary>
        /// Here NASHI is 0, as in WaffleFruitsType, but CoinBox.NASHI is 9, so the two are not
        /// interchangeable.
        /// </summary>
        public const int NASHI = 0;
        public const int VANILLA = 1;
        public const int CHOCO = 2;
        public const int WHIP = 3;
    }

    public static class WaffleFruitsType
    {
        public const int NASHI = 0;
        public const int ICHIGO = 1;
        public const int BLUEBERRY = 2;
        public const int PINEAPPLE = 3;
        public const int KIWI = 4;
    }

    /// <summary>
    /// Not the item states of the same names: GET_ITEM is 0 here but 1 in ItemInfo, and ZOOM_ITEM
    /// is 1 here but 4 there.
    /// </summary>
    public static class ZoomItemType
    {
        public const int GET_ITEM = 0;
        public const int ZOOM_ITEM = 1;
    }

    /// <summary>
    /// Preference-store keys. Each string holds its own field name; each array holds the keys of its table's
    /// elements in order (element k is key k+1). The "Save" keys are the developer snapshot.
    /// </summary>
    public static class PreferenceKey
    {
        public static readonly string VersionNo = "VersionNo";
        public static readonly string SoundOn = "SoundOn";
        public static readonly string MusicVolume = "MusicVolume";
        public static readonly string EffectVolume = "EffectVolume";
        public static readonly string SaveGameOn = "SaveGameOn";
        /// <summary>
        /// Inside this class the bare name EventInfo means this string, because the field hides the
        /// outer class; the same goes for the other keys that share a group's name.
        /// </summary>
        public static readonly string EventInfo = "EventInfo";
        public static readonly string ItemInfo = "ItemInfo";
        /// <summary>
        /// Runs from "Item1" at index 0 to "Item20" at index 19.
        /// </summary>
        public static readonly string[] Item = Numbered("Item", 20);
        public static readonly string Language = "Language";
        public static readonly string SaveEventInfo = "SaveEventInfo";
        public static readonly string SaveItemInfo = "SaveItemInfo";
        public static readonly string[] SaveItem = Numbered("SaveItem", 20);
        public static readonly string NazoChinAnago = "NazoChinAnago";
        public static readonly string SaveNazoChinAnago = "SaveNazoChinAnago";
        public static readonly string GlassTBL = "GlassTBL";
        public static readonly string SaveGlassTBL = "SaveGlassTBL";
        public static readonly string NazoPukuPuku = "NazoPukuPuku";
        public static readonly string SaveNazoPukuPuku = "SaveNazoPukuPuku";
        public static readonly string NazoTrump = "NazoTrump";
        public static readonly string SaveNazoTrump = "SaveNazoTrump";
        public static readonly string CoinBoxTBL = "CoinBoxTBL";
        public static readonly string SaveCoinBoxTBL = "SaveCoinBoxTBL";
        public static readonly string[] InsertCoin = Numbered("InsertCoin", 3);
        public static readonly string[] SaveInsertCoin = Numbered("SaveInsertCoin", 3);
        public static readonly string[] ReturnCoin = Numbered("ReturnCoin", 3);
        public static readonly string[] SaveReturnCoin = Numbered("SaveReturnCoin", 3);
        public static readonly string WaffleType = "WaffleType";
        public static readonly string SaveWaffleType = "SaveWaffleType";
        public static readonly string WaffleCreamType = "WaffleCreamType";
        public static readonly string SaveWaffleCreamType = "SaveWaffleCreamType";
        public static readonly string WaffleFruitsType = "WaffleFruitsType";
        public static readonly string SaveWaffleFruitsType = "SaveWaffleFruitsType";

        /// <summary>
        /// Keys count from 1 while the array counts from 0, hence the k + 1: Numbered("InsertCoin",
        /// 3) gives "InsertCoin1", "InsertCoin2", "InsertCoin3". Changing the stem or the offset
        /// would leave values stored under the old keys unfound.
        /// </summary>
        private static string[] Numbered(string stem, int count)
        {
            var keys = new string[count];
            for (int k = 0; k < count; k++) keys[k] = stem + (k + 1);
            return keys;
        }
    }
}
