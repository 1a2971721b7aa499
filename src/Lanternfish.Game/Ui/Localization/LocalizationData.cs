using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui.Localization;

/// <summary>The font of one language.</summary>
public sealed class FontData
{
    public AvailableLanguage Language;
    public FontAsset? Font;
}

/// <summary>One row of the text table: the key, then the text of language 1 to 11.</summary>
public sealed class ExcelData
{
    public List<string> DataList = new();
}

/// <summary>
/// The texts and fonts of every language and the language in use. Read through <c>Entity</c>: the first read
/// loads the text table (assets/Localization/texts.tsv) and the fonts (assets/Fonts/fonts.json), checks them and
/// picks the language from the module's own key or the system language.
/// </summary>
public sealed class LocalizationData : AssetSingleton<LocalizationData>, IAssetSource<LocalizationData>
{
    public const string CURRENT_LANGUAGE_SAVE_KEY = "UNI_LOCALIZATION_CURRENT_LANGUAGE_SAVE_KEY";

    /// <summary>The asset's name in log lines.</summary>
    public const string DataName = "Localization/texts";

    private AvailableLanguage _currentLanguage = AvailableLanguage.English;
    // Starts with one empty handler, so raising it never finds it empty.
    private readonly List<Action> _onUpdateLocalizer = new() { static () => { } };

    public List<FontData> FontDataList { get; } = new();
    public List<ExcelData> ExcelDataList { get; } = new();

    public AvailableLanguage CurrentLanguage => _currentLanguage;
    public static AvailableLanguage DefaultLanguage => AvailableLanguage.English;

    /// <summary>The table and fonts of the world's assets folder; none when they are missing or faulty.</summary>
    public static IReadOnlyList<LocalizationData> LoadAll(World world)
    {
        var db = world.Service<AssetDatabase>();
        if (!File.Exists(Path.Combine(db.Root, TextTable.TextsFile))) return [];
        try
        {
            return [FromTable(TextTable.Load(db.Root), db)];
        }
        catch (TextTableException e)
        {
            foreach (var p in e.Problems) Log.Error("localization: " + p);
            return [];
        }
    }

    /// <summary>
    /// Builds the data from a checked table, loading each language's font. Every text must be drawable with the
    /// font it is shown in: a missing character is a fault naming the key and the language. A font file that is
    /// missing or cannot be read is a fault too, except for a database that goes on without media (the game):
    /// then it is said once and the texts of its languages are drawn with the built-in font.
    /// </summary>
    public static LocalizationData FromTable(TextTable table, AssetDatabase db)
    {
        var problems = new List<string>();
        var fonts = new Dictionary<string, (FontAsset? Asset, FontCoverage? Coverage)>(StringComparer.Ordinal);
        (FontAsset? Asset, FontCoverage? Coverage) Font(string file)
        {
            if (fonts.TryGetValue(file, out var f)) return f;
            // A file the database could not load has been named in the log by it already.
            var asset = db.Load<FontAsset>(Path.ChangeExtension(file, null).Replace('\\', '/'));
            FontCoverage? coverage = null;
            if (asset is { Missing: false })
            {
                try { coverage = FontCoverage.Load(Path.Combine(db.Root, file)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
                {
                    var why = $"{file}: the font cannot be read ({e.Message})";
                    if (db.GoesOnWithoutMedia) Log.Error($"localization: {why}; its texts are drawn with the built-in font");
                    else problems.Add(why);
                    asset = null;
                }
            }
            else asset = null;
            return fonts[file] = (asset, coverage);
        }

        var data = new LocalizationData();
        foreach (var key in table.Keys)
        {
            var row = new ExcelData();
            row.DataList.Add(key);
            foreach (var lang in TextTable.Languages)
            {
                var text = table.Get(key, lang);
                row.DataList.Add(text);
                var file = table.FontForText(key, lang);
                if (Font(file).Coverage is { } font && font.Missing(text) is { Count: > 0 } missing)
                    problems.Add($"{TextTable.TextsFile}: key '{key}', '{lang}': {file} has no glyph for " +
                                 string.Join(" ", missing.Select(ch => $"U+{ch:X4}")));
            }
            data.ExcelDataList.Add(row);
        }
        foreach (var language in AvailableLanguages.All)
        {
            var file = table.FontFor(AvailableLanguages.Column(language));
            var font = Font(file).Asset;
            if (font is null && !db.GoesOnWithoutMedia)
                problems.Add($"{TextTable.FontsFile}: the font {file} of '{AvailableLanguages.Column(language)}' cannot be loaded");
            data.FontDataList.Add(new FontData { Language = language, Font = font });
        }
        if (problems.Count > 0) throw new TextTableException(problems);
        return data;
    }

    /// <summary>The language from the module's key, or the system language when the key is absent; English otherwise.</summary>
    protected override void Init()
    {
        var name = World.Current.Prefs.GetString(CURRENT_LANGUAGE_SAVE_KEY, SystemLocale.Current.ToString());
        if (!IsAvailableLanguage(name)) name = DefaultLanguage.ToString();
        _currentLanguage = Enum.Parse<AvailableLanguage>(name);
    }

    /// <summary>True when the name is, character for character, one of the eleven languages' names.</summary>
    public static bool IsAvailableLanguage(string? name)
    {
        foreach (var l in AvailableLanguages.All)
            if (string.Equals(l.ToString(), name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Switches the language, writes its name under the module's key (flushed by the next save) and refreshes every localizer.</summary>
    public void ChangeLanguage(AvailableLanguage language)
    {
        if (!Enum.IsDefined(language)) throw new ArgumentOutOfRangeException(nameof(language), language, "not a language with texts");
        _currentLanguage = language;
        World.Current.Prefs.SetString(CURRENT_LANGUAGE_SAVE_KEY, language.ToString());
        UpdateLocalizer();
    }

    /// <summary>Refreshes every living localizer, in the order they subscribed.</summary>
    public void UpdateLocalizer()
    {
        foreach (var handler in _onUpdateLocalizer.ToArray()) handler();
    }

    public void Subscribe(Action handler) => _onUpdateLocalizer.Add(handler);
    public void Unsubscribe(Action handler) => _onUpdateLocalizer.Remove(handler);
    internal int HandlerCount => _onUpdateLocalizer.Count;

    /// <summary>The first row of the key, or null (with an error line) when there is none.</summary>
    public ExcelData? GetExcelData(string key)
    {
        foreach (var row in ExcelDataList)
            if (row.DataList.Count > 0 && row.DataList[0] == key) return row;
        Log.Error($"No data found.(Key : {key}, DataName : {DataName})");
        return null;
    }

    public List<string>? GetAllText(LocalizedTextKey key) => GetExcelData(key.ToString())?.DataList;

    /// <summary>The key's text in the current language; "" when the key has no row.</summary>
    public string GetLocalizedText(LocalizedTextKey key) => GetLocalizedText(key.ToString());

    /// <summary>A text of the table by its row key (the boards' texts that have no numbered key).</summary>
    public string GetLocalizedText(string key)
    {
        var row = GetExcelData(key)?.DataList;
        var i = (int)_currentLanguage;
        return row != null && i < row.Count ? row[i] : "";
    }

    public FontAsset? GetFont(AvailableLanguage language)
    {
        foreach (var f in FontDataList)
            if (f.Language == language) return f.Font;
        return null;
    }

    public FontAsset? GetLocalizedFont() => GetFont(_currentLanguage) ?? GetFont(AvailableLanguage.English);

    /// <summary>Sets the font of every entry of the language, or adds one, then refreshes the localizers.</summary>
    public void SetFont(AvailableLanguage language, FontAsset? font)
    {
        var found = false;
        foreach (var f in FontDataList)
            if (f.Language == language) { f.Font = font; found = true; }
        if (!found) FontDataList.Add(new FontData { Language = language, Font = font });
        UpdateLocalizer();
    }
}
