using Lanternfish.Engine;

namespace Lanternfish.Game.State;

/// <summary>
/// Owner of the game state: one copy per process in static fields, read and written directly by every part of
/// the game. The arrays are made once at their fixed sizes and never replaced; loads and resets write their
/// elements in place, so a component may keep a reference to one. The component itself sits on the object
/// tagged "ApplicationController" and receives "DeleteDataProc" and "NoSaveGameDataInit".
/// </summary>
public partial class ApplicationController : Component
{
    public const int EventCount = 100;
    public const int ItemInfoCount = 40;
    public const int ItemSlotCount = 20;
    /// <summary>The slot value of an empty inventory slot.</summary>
    public const int EmptySlot = 99;

    // ---- scene-set values ---------------------------------------------------------------------------

    /// <summary>The build's version number; the load raises a smaller stored one to it.</summary>
    public int setVersionNo;
    /// <summary>The build number, copied to <see cref="buildNo"/> by the load.</summary>
    public int setBuildNo;

    // ---- game state, in declaration order -----------------------------------------------------------

    public static bool m_OnDispButtonArea;
    public static int versionNo;
    public static int buildNo;
    public static int soundOn;
    public static int language;
    public static float musicVolume;
    public static float effectVolume;
    public static bool onNewGame;
    public static int saveGameOn;
    public static bool onAspect34;
    public static bool onAspect919;
    public static bool onAspect12;
    public static bool onMoveLock;
    public static readonly bool[] eventInfo = new bool[EventCount];
    /// <summary>State of item i (items 0 to 31); elements 32 to 39 belong to no item and stay 0.</summary>
    public static readonly int[] itemInfo = new int[ItemInfoCount];
    /// <summary>Inventory slots in display order: an item number, or 99 for an empty slot.</summary>
    public static readonly int[] itemTBL = new int[ItemSlotCount];
    public static int hintNo;
    public static int nowScreenNo;
    public static int beforeScreenNo;
    public static int moveScreenButton;

    // Puzzle positions: current settings of each kind's controls, shared by every unit of the kind. Not saved.
    public static readonly int[] shikakeDial3Pass = new int[3];
    public static readonly int[] shikakeDial4Pass = new int[4];
    public static readonly int[] shikakeDial5Pass = new int[5];
    public static readonly int[] shikakeSuji3Pass = new int[3];
    public static readonly int[] shikakeSuji4Pass = new int[4];
    public static readonly int[] shikakeSuji5Pass = new int[5];
    public static readonly int[] shikakeSuji6Pass = new int[6];
    public static readonly int[] shikakeMoji4Pass = new int[4];
    public static readonly int[] shikakeMoji5Pass = new int[5];
    public static readonly int[] shikakeRomanSuji4Pass = new int[4];
    public static readonly int[] shikakeZukei3Pass = new int[3];
    public static readonly int[] shikakeZukei4Pass = new int[4];
    public static readonly int[] shikakeZukei2x2Pass = new int[4];
    public static readonly int[] shikakeZukeiKaiten4Pass = new int[4];
    public static readonly int[] shikakeNarabikae4Pass = new int[4];
    public static readonly int[] shikakeNarabikae5Pass = new int[5];
    public static readonly int[] shikakeToggle5Pass = new int[5];
    public static readonly int[] shikakeTokei2Pass = new int[2];
    public static readonly int[] shikakeSwitch5Pass = new int[5];
    public static readonly int[] shikakeSwitch6Pass = new int[6];
    public static readonly int[] shikakeTakasa4Pass = new int[4];
    public static readonly int[] shikakeSoroban5x3Pass = new int[3];
    public static readonly int[] shikakePicturePuzzle3x4Pass = new int[11];
    public static readonly int[] shikakeIroAwase3Pass = new int[3];
    public static readonly int[] shikakeIroAwase6Pass = new int[6];

    public static bool onDebugMode;
    /// <summary>Garden-eel riddle: one of three fixed orders of the digits 0 to 3, drawn once per game.</summary>
    public static readonly int[] nazoChinAnago = new int[4];
    /// <summary>Item number of the pufferfish figure in glass 1 to 4 (6 to 9), 0 when empty.</summary>
    public static readonly int[] glassTBL = new int[4];
    public static int nazoPukuPuku;
    /// <summary>The trump lock's four letters; null until built.</summary>
    public static string? nazoTrump;
    /// <summary>The coin box's nine places: a <see cref="Const.CoinBox"/> value, NASHI for an empty place.</summary>
    public static readonly int[] coinBoxTBL = new int[9];
    /// <summary>The slot machine's coin slots: a coin item number (15 to 23), 0 when empty.</summary>
    public static readonly int[] insertCoin = new int[3];
    /// <summary>The slot machine's return tray, encoded as <see cref="insertCoin"/>.</summary>
    public static readonly int[] returnCoin = new int[3];
    public static int waffleType;
    public static int waffleCreamType;
    public static int waffleFruitsType;
    public static readonly int[] silverKeyTakasa4Pass = new int[4];
    /// <summary>The side room's light; on again at every reset.</summary>
    public static bool kobeyaAkari;
    public static readonly int[] slotReelPos = new int[3];

    // ---- unsaved positions ---------------------------------------------------------------------------

    /// <summary>Receiver of "NoSaveGameDataInit": every puzzle position back to its start arrangement.</summary>
    public void NoSaveGameDataInit() => ResetUnsavedPositions();

    /// <summary>
    /// Puzzle positions, silver-key heights, side-room light and reel stops to their start arrangements,
    /// element by element. Touches nothing that is saved and stores nothing.
    /// </summary>
    public static void ResetUnsavedPositions()
    {
        Array.Clear(shikakeDial3Pass);
        Fill(shikakeDial4Pass, 2, 4, 7, 5);
        Array.Clear(shikakeDial5Pass);
        Array.Clear(shikakeSuji3Pass);
        Array.Clear(shikakeSuji4Pass);
        Array.Clear(shikakeSuji5Pass);
        Array.Clear(shikakeSuji6Pass);
        Array.Clear(shikakeMoji4Pass);
        Array.Clear(shikakeMoji5Pass);
        Array.Clear(shikakeRomanSuji4Pass);
        Array.Clear(shikakeZukei3Pass);
        Array.Clear(shikakeZukei4Pass);
        Array.Clear(shikakeZukei2x2Pass);
        Array.Clear(shikakeZukeiKaiten4Pass);
        Fill(shikakeNarabikae4Pass, 2, 3, 1, 0);
        Fill(shikakeNarabikae5Pass, 4, 2, 0, 1, 3);
        Array.Clear(shikakeToggle5Pass);
        Array.Clear(shikakeTokei2Pass);
        Array.Clear(shikakeSwitch5Pass);
        Array.Clear(shikakeSwitch6Pass);
        Array.Clear(shikakeTakasa4Pass);
        Array.Clear(shikakeSoroban5x3Pass);
        Fill(shikakePicturePuzzle3x4Pass, 7, 5, 9, 11, 2, 8, 1, 0, 3, 10, 4);
        Array.Clear(shikakeIroAwase3Pass);
        Array.Clear(shikakeIroAwase6Pass);

        Array.Clear(silverKeyTakasa4Pass);
        kobeyaAkari = true;
        Fill(slotReelPos, 2, 7, 4);
    }

    private static void Fill(int[] target, params ReadOnlySpan<int> values) => values.CopyTo(target);

    /// <summary>Every field back to its process-start value, arrays in place. For tests, which share the process.</summary>
    internal static void ResetForTests()
    {
        m_OnDispButtonArea = false;
        versionNo = 0;
        buildNo = 0;
        soundOn = 0;
        language = 0;
        musicVolume = 0f;
        effectVolume = 0f;
        onNewGame = false;
        saveGameOn = 0;
        onAspect34 = onAspect919 = onAspect12 = false;
        onMoveLock = false;
        Array.Clear(eventInfo);
        Array.Clear(itemInfo);
        Array.Clear(itemTBL);
        hintNo = 0;
        nowScreenNo = 0;
        beforeScreenNo = 0;
        moveScreenButton = 0;
        foreach (var a in PuzzlePositionArrays) Array.Clear(a);
        onDebugMode = false;
        Array.Clear(nazoChinAnago);
        Array.Clear(glassTBL);
        nazoPukuPuku = 0;
        nazoTrump = null;
        Array.Clear(coinBoxTBL);
        Array.Clear(insertCoin);
        Array.Clear(returnCoin);
        waffleType = waffleCreamType = waffleFruitsType = 0;
        Array.Clear(silverKeyTakasa4Pass);
        kobeyaAkari = false;
        Array.Clear(slotReelPos);
    }

    /// <summary>The 25 puzzle-position arrays, in declaration order.</summary>
    internal static readonly int[][] PuzzlePositionArrays =
    {
        shikakeDial3Pass, shikakeDial4Pass, shikakeDial5Pass, shikakeSuji3Pass, shikakeSuji4Pass,
        shikakeSuji5Pass, shikakeSuji6Pass, shikakeMoji4Pass, shikakeMoji5Pass, shikakeRomanSuji4Pass,
        shikakeZukei3Pass, shikakeZukei4Pass, shikakeZukei2x2Pass, shikakeZukeiKaiten4Pass, shikakeNarabikae4Pass,
        shikakeNarabikae5Pass, shikakeToggle5Pass, shikakeTokei2Pass, shikakeSwitch5Pass, shikakeSwitch6Pass,
        shikakeTakasa4Pass, shikakeSoroban5x3Pass, shikakePicturePuzzle3x4Pass, shikakeIroAwase3Pass,
        shikakeIroAwase6Pass,
    };
}
