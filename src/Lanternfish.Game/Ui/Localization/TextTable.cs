using System.Text;
using System.Text.Json;

namespace Lanternfish.Game.Ui.Localization;

/// <summary>
/// The game's texts in eleven languages (assets/Localization/texts.tsv) and the font of each
/// language (assets/Fonts/fonts.json).
///
/// texts.tsv is UTF-8, tab-separated: the header "key", then one column per language in
/// <see cref="Languages"/> order; one row per key. A line break inside a text is written \n and
/// a backslash \\. Every row must hold a text for every language: there is no fallback.
/// Arabic has no column: it shows the English texts (and prepared pictures on some boards).
/// </summary>
public sealed class TextTable
{
    /// <summary>The columns of the table, in order.</summary>
    public static readonly IReadOnlyList<string> Languages =
        ["en", "ja", "zh-Hans", "zh-Hant", "ko", "es", "de", "fr", "ru", "it", "pt"];

    /// <summary>Paths inside the assets folder.</summary>
    public const string TextsFile = "Localization/texts.tsv";
    public const string FontsFile = "Fonts/fonts.json";
    public const string FontsFolder = "Fonts";

    private readonly Dictionary<string, string[]> _rows;
    private readonly List<string> _keys;
    private readonly Dictionary<string, string> _fonts;

    private TextTable(Dictionary<string, string[]> rows, List<string> keys, Dictionary<string, string> fonts)
    {
        _rows = rows;
        _keys = keys;
        _fonts = fonts;
    }

    /// <summary>Keys in the order of the file.</summary>
    public IReadOnlyList<string> Keys => _keys;

    /// <summary>Reads the table and the font map from an assets folder, requiring every key the game reads.</summary>
    public static TextTable Load(string assetsRoot)
    {
        var textsPath = Path.Combine(assetsRoot, TextsFile);
        var fontsPath = Path.Combine(assetsRoot, FontsFile);
        return Parse(File.ReadAllText(textsPath, Encoding.UTF8), File.ReadAllText(fontsPath, Encoding.UTF8), TextKeys.All);
    }

    /// <summary>
    /// Parses and checks a table. Every fault found is collected; when there is any, one
    /// <see cref="TextTableException"/> lists them all, each naming its line, key and language.
    /// </summary>
    public static TextTable Parse(string tsv, string fontsJson, IEnumerable<string> requiredKeys)
    {
        var problems = new List<string>();
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        var keys = new List<string>();

        var lines = tsv.Split('\n');
        var header = lines.Length > 0 ? lines[0].TrimStart('\uFEFF').TrimEnd('\r') : "";
        var expectedHeader = "key\t" + string.Join('\t', Languages);
        if (header != expectedHeader)
            problems.Add($"{TextsFile} line 1: the header must be \"{expectedHeader.Replace("\t", "<TAB>")}\"");

        for (var i = 1; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var cells = line.Split('\t');
            var key = cells[0].Trim();
            if (key.Length == 0)
            {
                problems.Add($"{TextsFile} line {number}: no key");
                continue;
            }
            if (cells.Length != Languages.Count + 1)
            {
                problems.Add($"{TextsFile} line {number}: key '{key}' has {cells.Length - 1} texts, expected {Languages.Count} (one per language, tab-separated)");
                continue;
            }
            if (firstLine.TryGetValue(key, out var earlier))
            {
                problems.Add($"{TextsFile} line {number}: key '{key}' repeats the row of line {earlier}");
                continue;
            }
            var texts = new string[Languages.Count];
            for (var l = 0; l < Languages.Count; l++)
            {
                var cell = cells[l + 1];
                if (cell.Trim().Length == 0)
                {
                    problems.Add($"{TextsFile} line {number}: key '{key}' has no text for '{Languages[l]}'");
                    continue;
                }
                texts[l] = Unescape(cell, key, Languages[l], number, problems);
            }
            firstLine[key] = number;
            rows[key] = texts;
            keys.Add(key);
        }

        foreach (var key in requiredKeys)
            if (!firstLine.ContainsKey(key))
                problems.Add($"{TextsFile}: key '{key}' has no row");

        var fonts = ParseFonts(fontsJson, problems);

        if (problems.Count > 0) throw new TextTableException(problems);
        return new TextTable(rows, keys, fonts);
    }

    private static string Unescape(string cell, string key, string lang, int number, List<string> problems)
    {
        if (cell.IndexOf('\\') < 0) return cell;
        var sb = new StringBuilder(cell.Length);
        for (var i = 0; i < cell.Length; i++)
        {
            var c = cell[i];
            if (c != '\\') { sb.Append(c); continue; }
            var next = i + 1 < cell.Length ? cell[i + 1] : '\0';
            if (next == 'n') sb.Append('\n');
            else if (next == '\\') sb.Append('\\');
            else
            {
                problems.Add($"{TextsFile} line {number}: key '{key}', '{lang}': unknown escape '\\{(next == '\0' ? "" : next.ToString())}' (only \\n and \\\\)");
                return cell;
            }
            i++;
        }
        return sb.ToString();
    }

    private static Dictionary<string, string> ParseFonts(string json, List<string> problems)
    {
        var fonts = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{FontsFile}: expected an object of language code to font file");
                return fonts;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var file = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                if (string.IsNullOrWhiteSpace(file) || file.Contains('/') || file.Contains('\\') || file.Contains(".."))
                    problems.Add($"{FontsFile}: '{p.Name}' must name a font file of the {FontsFolder} folder");
                else
                    fonts[p.Name] = file;
            }
        }
        catch (JsonException e)
        {
            problems.Add($"{FontsFile}: not valid JSON ({e.Message})");
            return fonts;
        }
        foreach (var lang in Languages)
            if (!fonts.ContainsKey(lang))
                problems.Add($"{FontsFile}: no font for '{lang}'");
        return fonts;
    }

    public bool Contains(string key) => _rows.ContainsKey(key);

    /// <summary>The text of a key in a language (line breaks as '\n').</summary>
    /// <exception cref="KeyNotFoundException">The key has no row.</exception>
    /// <exception cref="ArgumentException">The language is not a column of the table.</exception>
    public string Get(string key, string lang)
    {
        var column = Column(lang);
        if (!_rows.TryGetValue(key, out var texts))
            throw new KeyNotFoundException($"No text row for key '{key}'.");
        return texts[column];
    }

    /// <summary>Like <see cref="Get"/>, but false when the key has no row.</summary>
    public bool TryGet(string key, string lang, out string text)
    {
        var column = Column(lang);
        if (_rows.TryGetValue(key, out var texts)) { text = texts[column]; return true; }
        text = "";
        return false;
    }

    /// <summary>The font file of a language, relative to the assets folder ("Fonts/Latin.ttf").</summary>
    public string FontFor(string lang)
    {
        Column(lang);
        return FontsFolder + "/" + _fonts[lang];
    }

    /// <summary>
    /// The font to draw a key's text with in a language: the language's own font, except for the
    /// rows of language names, which are drawn with the font of the language they name.
    /// </summary>
    public string FontForText(string key, string lang) => FontFor(TextKeys.NamedLanguage(key) ?? lang);

    private static int Column(string lang)
    {
        for (var i = 0; i < Languages.Count; i++)
            if (Languages[i] == lang) return i;
        throw new ArgumentException($"'{lang}' is not a language of the text table.", nameof(lang));
    }
}

/// <summary>A text table or font map with faults; <see cref="Problems"/> lists every one found.</summary>
public sealed class TextTableException : Exception
{
    public IReadOnlyList<string> Problems { get; }

    public TextTableException(IReadOnlyList<string> problems)
        : base($"The text table has {problems.Count} problem(s):{Environment.NewLine}  " +
               string.Join(Environment.NewLine + "  ", problems))
    {
        Problems = problems;
    }
}
