/*
 * Checks the parser of the text table and the reader of font character maps, against the shipped
 * assets as well as small inputs built in memory. Header, Fonts and Row produce valid table parts
 * from TextTable.Languages, and the fault tests spoil one part at a time or several together.
 * TinyFont does the same job for fonts by writing the binary layout by hand. The tests share only
 * these read-only strings, so they can run in any order.
 */
using Lanternfish.Game.Ui.Localization;

namespace Lanternfish.Tests.Localization;

public class TextTableTests
{
    /// <summary>
    /// Built from the language list, so the columns follow its order and a new language needs no
    /// edit here.
    /// </summary>
    private static readonly string Header = "key\t" + string.Join('\t', TextTable.Languages);

    private static readonly string Fonts =
        "{" + string.Join(",", TextTable.Languages.Select(l => $"\"{l}\":\"Latin.ttf\"")) + "}";

    /// <summary>
    /// Each cell ends with its language code, as in "T pt" for Row("Title", "T"), so a lookup that
    /// reads the wrong column is noticed.
    /// </summary>
    private static string Row(string key, string text) =>
        key + "\t" + string.Join('\t', TextTable.Languages.Select(l => text + " " + l));

    /// <summary>The repository's assets folder, found by walking up from the test's output folder.</summary>
    internal static string AssetsRoot()
    {
        // An "assets" folder counts only if it holds the texts file, so an unrelated folder of
        // that name is passed over. The loop ends when the drive root has no parent.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(assets, TextTable.TextsFile))) return assets;
        }
        throw new DirectoryNotFoundException("No assets folder with " + TextTable.TextsFile + " above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void ShippedTableLoadsWithEveryKeyTheGameReads()
    {
        var table = TextTable.Load(AssetsRoot());

        Assert.Equal(TextKeys.All.Count, TextKeys.All.Distinct().Count());
        Assert.All(TextKeys.All, k => Assert.True(table.Contains(k), k));
        // A fixed count, so adding or removing a numbered key means changing this number too.
        Assert.Equal(28, TextKeys.Numbered.Count);
        Assert.Equal("Start", table.Get(TextKeys.BtnPlayStart, "en"));
        Assert.Equal("脱出ゲーム", table.Get(TextKeys.EscapeGame, "ja"));
        // Escaped line breaks come back as real ones.
        Assert.Contains('\n', table.Get(TextKeys.HelpTips1, "en"));
        Assert.DoesNotContain("\\n", table.Get(TextKeys.HelpTips1, "en"));
        Assert.Equal("Fonts/Japanese.otf", table.FontFor("ja"));
        Assert.Equal("Fonts/Latin.ttf", table.FontFor("ru"));
        // A language's own name is drawn with that language's font on every board.
        Assert.Equal("한국어", table.Get(TextKeys.LanguageName("ko"), "de"));
        Assert.Equal("Fonts/Korean.otf", table.FontForText(TextKeys.LanguageName("ko"), "de"));
        Assert.Equal("Fonts/Latin.ttf", table.FontForText(TextKeys.Menu, "de"));
    }

    [Fact]
    public void EveryTextCanBeDrawnWithItsShippedFont()
    {
        var assets = AssetsRoot();
        var table = TextTable.Load(assets);
        // Fonts are cached by file because several languages share one; each file is parsed once
        // for the whole table.
        var fonts = new Dictionary<string, FontCoverage>();
        var failures = new List<string>();
        foreach (var key in table.Keys)
            foreach (var lang in TextTable.Languages)
            {
                var file = table.FontForText(key, lang);
                if (!fonts.TryGetValue(file, out var font))
                    fonts[file] = font = FontCoverage.Load(Path.Combine(assets, file));
                var missing = font.Missing(table.Get(key, lang));
                if (missing.Count > 0)
                    failures.Add($"{key} [{lang}] in {file}: " + string.Join(" ", missing.Select(c => $"U+{c:X4}")));
            }
        // Failures are gathered first, so one run lists every key, language and code point that
        // cannot be drawn.
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
        // The game draws the version label and the debug overlay in every language's font.
        foreach (var font in fonts.Values)
            Assert.Empty(font.Missing("Ver.1.2.3 (45) 0123456789 :×… ABCXYZ"));
    }

    [Fact]
    public void TableFaultsAreAllReportedNamingKeyAndLanguage()
    {
        var cells = TextTable.Languages.Select(l => "x").ToArray();
        // Index 3 is the zh-Hant column, and a lone space must count as no text.
        cells[3] = " "; // zh-Hant left blank
        var tsv = string.Join("\n",
            Header,
            Row("Menu", "Menu"),
            "Music\t" + string.Join('\t', cells),
            Row("Menu", "Again"),               // duplicate
            "Sound\tonly\ttwo",                 // malformed
            "Answer\tbad \\q escape\t" + string.Join('\t', cells.Skip(1).Select(_ => "ok")), // unknown escape
            "");

        // "Title" is required but has no row. "Music" is required too, yet its faulty row counts
        // as present, so it is not also reported as missing.
        var e = Assert.Throws<TextTableException>(() =>
            TextTable.Parse(tsv, Fonts, ["Menu", "Music", "Title"]));

        // Assert.Collection demands exactly these five problems in this order: row faults by line,
        // then missing keys, which have no line to name.
        Assert.Collection(e.Problems,
            p => Assert.Contains("line 3: key 'Music' has no text for 'zh-Hant'", p),
            p => Assert.Contains("line 4: key 'Menu' repeats the row of line 2", p),
            p => Assert.Contains("line 5: key 'Sound' has 2 texts, expected 11", p),
            p => Assert.Contains("line 6: key 'Answer', 'en': unknown escape '\\q'", p),
            p => Assert.Contains("key 'Title' has no row", p));
        Assert.Contains("key 'Title' has no row", e.Message);
    }

    [Theory]
    [InlineData("key\ten\tja", "the header must be")]
    [InlineData(null, "no font for 'ko'", "{\"en\":\"Latin.ttf\"}")]
    [InlineData(null, "not valid JSON", "{\"en\":")]
    [InlineData(null, "'en' must name a font file", "{\"en\":\"../x.ttf\"}")]
    public void HeaderAndFontMapFaultsAreReported(string? header, string expected, string? fonts = null)
    {
        // A null header or font map stands for the valid one, so each case breaks one input only.
        var tsv = (header ?? Header) + "\n" + Row("Menu", "Menu") + "\n";
        var e = Assert.Throws<TextTableException>(() => TextTable.Parse(tsv, fonts ?? Fonts, ["Menu"]));
        // Looks for one matching problem among possibly several: a map that names only "en" lacks
        // every other language as well, not just "ko".
        Assert.Contains(e.Problems, p => p.Contains(expected));
    }

    [Fact]
    public void GetFindsTextsByKeyAndLanguage()
    {
        // Covers a leading byte order mark, Windows line ends and an empty line between rows. The
        // file text a\\b\nc, with its backslashes written out, must load as a, one backslash, b, a
        // real line break and c.
        var tsv = "\uFEFF" + Header + "\r\n" + Row("Menu", "a\\\\b\\nc") + "\r\n\r\n" + Row("Title", "T") + "\r\n";
        var table = TextTable.Parse(tsv, Fonts, ["Menu", "Title"]);

        Assert.Equal(["Menu", "Title"], table.Keys);
        Assert.Equal("a\\b\nc fr", table.Get("Menu", "fr"));
        Assert.Equal("T pt", table.Get("Title", "pt"));
        // An unknown key and an unknown language fail differently: KeyNotFoundException here,
        // ArgumentException for "ar" below. TryGet turns the unknown key into false.
        Assert.Throws<KeyNotFoundException>(() => table.Get("Nope", "en"));
        Assert.False(table.TryGet("Nope", "en", out _));
        // Arabic has no column of its own: the game asks for English.
        Assert.Throws<ArgumentException>(() => table.Get("Menu", "ar"));
    }

    [Fact]
    public void CoverageOfShippedFonts()
    {
        var assets = AssetsRoot();
        var latin = FontCoverage.Load(Path.Combine(assets, "Fonts/Latin.ttf"));
        var japanese = FontCoverage.Load(Path.Combine(assets, "Fonts/Japanese.otf"));

        Assert.True(latin.Has('A') && latin.Has('é') && latin.Has('Я'));
        Assert.False(latin.Has('日'));
        // Line breaks and tabs need no glyph, a repeated character is reported once, and the
        // emoji, two chars in the string, comes back as one code point.
        Assert.Equal([(int)'日', 0x1F600], latin.Missing("Aé\n日\t日😀"));
        Assert.True(japanese.Has('ゲ') && japanese.Has('A'));
        // Cut to the texts: nowhere near a full CJK face.
        Assert.InRange(japanese.Count, 100, 2000);
    }

    [Fact]
    public void CmapFormats4And12AreRead()
    {
        var font = FontCoverage.Parse(TinyFont(), "tiny.ttf");

        // Format 4, segment by delta: A to C.
        Assert.True(font.Has('A') && font.Has('B') && font.Has('C'));
        Assert.False(font.Has('D'));
        // Format 4, segment through the glyph array, whose middle entry is glyph 0 (none).
        Assert.True(font.Has(0x3042));
        Assert.False(font.Has(0x3043));
        Assert.True(font.Has(0x3044));
        // Format 12, beyond the basic plane.
        Assert.True(font.Has(0x1F600) && font.Has(0x1F601));
        Assert.False(font.Has(0x1F602));
        Assert.False(font.Has(0xFFFF));
        // Three from A to C, two from the glyph array and two from format 12 make 7. The closing
        // 0xFFFF segment adds none, as its delta of 1 wraps it round to glyph 0.
        Assert.Equal(7, font.Count);
    }

    [Theory]
    [InlineData("ttcf", "collection")]
    [InlineData("wOFF", "not a TrueType")]
    [InlineData("truncated", "truncated")]
    [InlineData("no-cmap", "no 'cmap'")]
    public void UnusableFontFilesAreClearErrors(string kind, string expected)
    {
        // The 40 bytes keep the 12-byte header and 16-byte table record whole but cut into the
        // cmap itself. The last case is a valid header that announces zero tables.
        byte[] data = kind switch
        {
            "ttcf" => [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1],
            "wOFF" => [.. "wOFF"u8, 0, 0, 0, 0],
            "truncated" => TinyFont()[..40],
            _ => [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0],
        };
        var e = Assert.Throws<InvalidDataException>(() => FontCoverage.Parse(data, "bad.ttf"));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>A font of one table, 'cmap', with a (3,1) format 4 and a (3,10) format 12 subtable.</summary>
    private static byte[] TinyFont()
    {
        var f4 = new List<byte>();
        // Font files are big-endian, so the high byte is written first.
        void U16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
        void U32(List<byte> b, long v) { U16(b, (int)(v >> 16)); U16(b, (int)(v & 0xFFFF)); }
        // Segments: A..C by delta, U+3042..U+3044 by glyph array, the closing 0xFFFF.
        int[] ends = [0x43, 0x3044, 0xFFFF], starts = [0x41, 0x3042, 0xFFFF], deltas = [-0x41 + 1, 0, 1];
        const int segCount = 3;
        // The second value is the subtable length, left at 0 until the size is known. Next come
        // the language, twice the segment count, and the three search fields for three segments.
        U16(f4, 4); U16(f4, 0); U16(f4, 0); U16(f4, segCount * 2); U16(f4, 4); U16(f4, 1); U16(f4, 2);
        foreach (var e in ends) U16(f4, e);
        U16(f4, 0);
        foreach (var s in starts) U16(f4, s);
        foreach (var d in deltas) U16(f4, d & 0xFFFF);
        // idRangeOffset of segment 1 points from its own slot to the glyph array after the last slot.
        U16(f4, 0); U16(f4, 2 * 2); U16(f4, 0);
        // The glyph array for U+3042 to U+3044; the 0 in the middle leaves U+3043 without a glyph.
        U16(f4, 10); U16(f4, 0); U16(f4, 11);
        // Fills in the length at bytes 2 and 3, now that the whole subtable is written: 46 bytes.
        var len4 = f4.Count; f4[2] = (byte)(len4 >> 8); f4[3] = (byte)len4;

        var f12 = new List<byte>();
        // The length is a 16-byte header plus one 12-byte group, which maps U+1F600 and U+1F601 to
        // glyphs from 20 on.
        U16(f12, 12); U16(f12, 0); U32(f12, 16 + 12); U32(f12, 0); U32(f12, 1);
        U32(f12, 0x1F600); U32(f12, 0x1F601); U32(f12, 20);

        var cmap = new List<byte>();
        U16(cmap, 0); U16(cmap, 2);
        // Offsets count from the start of cmap: 4 header bytes and two 8-byte records put format 4
        // at 20, and format 12 follows at 20 + 46 = 66. Changing the number of records shifts
        // both.
        U16(cmap, 3); U16(cmap, 1); U32(cmap, 4 + 16);
        U16(cmap, 3); U16(cmap, 10); U32(cmap, 4 + 16 + f4.Count);
        cmap.AddRange(f4);
        cmap.AddRange(f12);

        var font = new List<byte>();
        U32(font, 0x00010000); U16(font, 1); U16(font, 16); U16(font, 0); U16(font, 0);
        // Unlike the offsets inside cmap, this one counts from the start of the file: 12 + 16 =
        // 28, right after the only table record. The checksum is left at 0, which the reader must
        // accept.
        font.AddRange("cmap"u8.ToArray()); U32(font, 0); U32(font, 12 + 16); U32(font, cmap.Count);
        font.AddRange(cmap);
        return [.. font];
    }
}
