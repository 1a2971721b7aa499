using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Lanternfish.Engine;

namespace Lanternfish.Game.State;

/// <summary>
/// The game's two data sheets, read from CSV files under assets/ by run-time path ("Data/RoomCameraPos" is
/// assets/Data/RoomCameraPos.csv) and checked on load: a row with a missing or extra cell, or a value of the
/// wrong kind, is reported with its line number and the whole sheet is refused. A sheet is read once and kept;
/// a refused or missing one is reported once.
/// </summary>
public static class DataSheets
{
    public const string CameraPosPath = "Data/RoomCameraPos";
    public const string ItemSizePath = "Data/RoomItemSize";

    private static string? _assetsRoot;
    private static readonly Dictionary<string, object?> Cache = new();

    /// <summary>
    /// The assets folder: by default the first folder named "assets" with a "Data" folder in it, walking up from
    /// the program's folder. Setting it forgets every sheet read so far; setting null goes back to the search.
    /// </summary>
    [AllowNull]
    public static string AssetsRoot
    {
        get => _assetsRoot ??= FindAssetsRoot(Environment.GetEnvironmentVariable(AssetDatabase.RootVariable));
        set { _assetsRoot = value; Cache.Clear(); }
    }

    /// <summary>The text of the sheet file at a run-time path, or null when there is none.</summary>
    public static string? LoadText(string runTimePath)
    {
        var file = Path.Combine(AssetsRoot, runTimePath.Replace('/', Path.DirectorySeparatorChar) + ".csv");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    /// <summary>The camera sheet, or null when it is missing or refused.</summary>
    public static Entity_CameraPos? LoadCameraPos() =>
        Load(CameraPosPath, text =>
        {
            var rows = Parse(CameraPosPath, text, Entity_CameraPos.Columns, () => new Entity_CameraPos.Param());
            if (rows is null) return null;
            var e = new Entity_CameraPos();
            e.sheets.Add(new Entity_CameraPos.Sheet { name = "RoomCameraPos", list = rows });
            return e;
        });

    /// <summary>The item-size sheet, or null when it is missing or refused.</summary>
    public static Entity_ItemSize? LoadItemSize() =>
        Load(ItemSizePath, text =>
        {
            var rows = Parse(ItemSizePath, text, Entity_ItemSize.Columns, () => new Entity_ItemSize.Param());
            if (rows is null) return null;
            var e = new Entity_ItemSize();
            e.sheets.Add(new Entity_ItemSize.Sheet { name = "RoomItemSize", list = rows });
            return e;
        });

    /// <summary>The sizes of one item's pictures (row = item number), or null when the sheet has no such row.</summary>
    public static Entity_ItemSize.Param? ItemSize(int itemNo)
    {
        var list = LoadItemSize()?.sheets[0].list;
        if (list is null) return null;
        if ((uint)itemNo < (uint)list.Count) return list[itemNo];
        Log.Error($"{ItemSizePath}: no row for item {itemNo}");
        return null;
    }

    /// <summary>Forgets every sheet read, so the next request reads the files again.</summary>
    public static void ClearCache() => Cache.Clear();

    private static T? Load<T>(string path, Func<string, T?> build) where T : class
    {
        if (Cache.TryGetValue(path, out var cached)) return (T?)cached;
        T? result = null;
        var text = LoadText(path);
        if (text is null) Log.Error($"{path}: no sheet file under {AssetsRoot}");
        else result = build(text);
        Cache[path] = result;
        return result;
    }

    /// <summary>
    /// Reads a sheet's rows: the first line that is neither blank nor a comment ('#') names the columns, every
    /// further such line is a row. Null, with every fault logged, when any line is bad.
    /// </summary>
    internal static List<TRow>? Parse<TRow>(string path, string text, SheetColumn<TRow>[] columns, Func<TRow> newRow)
    {
        var faults = new List<string>();
        var rows = new List<TRow>();
        SheetColumn<TRow>?[]? order = null;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split(',');
            for (int c = 0; c < cells.Length; c++) cells[c] = cells[c].Trim();
            var lineNo = n + 1;

            if (order is null)
            {
                order = ReadHeader(cells, columns, lineNo, faults);
                if (order is null) break;
                continue;
            }

            var row = newRow();
            var bad = false;
            for (int c = 0; c < order.Length; c++)
            {
                var col = order[c]!;
                if (c >= cells.Length || cells[c].Length == 0)
                {
                    faults.Add($"line {lineNo}: column {col.Name} is missing");
                    bad = true;
                    continue;
                }
                if (!SetCell(row, col, cells[c]))
                {
                    faults.Add($"line {lineNo}: column {col.Name} holds \"{cells[c]}\", not {KindName(col.Kind)}");
                    bad = true;
                }
            }
            if (cells.Length > order.Length)
            {
                faults.Add($"line {lineNo}: {cells.Length} cells, but the header names {order.Length} columns");
                bad = true;
            }
            if (!bad) rows.Add(row);
        }

        if (order is null && faults.Count == 0) faults.Add("no header line");
        if (faults.Count == 0) return rows;
        foreach (var f in faults) Log.Error($"{path}: {f}");
        Log.Error($"{path}: sheet refused");
        return null;
    }

    private static SheetColumn<TRow>?[]? ReadHeader<TRow>(string[] names, SheetColumn<TRow>[] columns, int lineNo, List<string> faults)
    {
        var order = new SheetColumn<TRow>?[names.Length];
        var ok = true;
        for (int c = 0; c < names.Length; c++)
        {
            var col = Array.Find(columns, x => x.Name == names[c]);
            if (col is null) { faults.Add($"line {lineNo}: unknown column \"{names[c]}\""); ok = false; }
            else if (Array.IndexOf(order, col) >= 0) { faults.Add($"line {lineNo}: column {col.Name} named twice"); ok = false; }
            order[c] = col;
        }
        foreach (var col in columns)
            if (Array.IndexOf(order, col) < 0) { faults.Add($"line {lineNo}: header lacks column {col.Name}"); ok = false; }
        return ok ? order : null;
    }

    private static bool SetCell<TRow>(TRow row, SheetColumn<TRow> col, string cell)
    {
        switch (col.Kind)
        {
            case SheetValueKind.Int:
                if (!int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) return false;
                col.SetInt!(row, i);
                return true;
            case SheetValueKind.Float:
                if (!float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    return false;
                col.SetFloat!(row, f);
                return true;
            default:
                col.SetString!(row, cell);
                return true;
        }
    }

    private static string KindName(SheetValueKind k) => k switch
    {
        SheetValueKind.Int => "a whole number",
        SheetValueKind.Float => "a number",
        _ => "a text",
    };

    /// <summary>The folder the sheets are read from: the one the asset variable names, as for every other asset.</summary>
    internal static string FindAssetsRoot(string? named)
    {
        if (!string.IsNullOrEmpty(named)) return Path.GetFullPath(named);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Data"))) return candidate;
        }
        // Nothing found: the sheets then report themselves missing under this path.
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
