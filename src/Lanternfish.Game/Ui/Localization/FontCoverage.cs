using System.Buffers.Binary;
using System.Collections;
using System.Text;

namespace Lanternfish.Game.Ui.Localization;

/// <summary>
/// Which code points a TrueType/OpenType font maps to a glyph, read from its 'cmap' table
/// (Unicode subtables of formats 4 and 12). Raylib draws a missing glyph as a box or a '?'
/// with no warning, so this is how the game checks that a text can be drawn with a font.
/// </summary>
public sealed class FontCoverage
{
    private const int MaxCodePoint = 0x10FFFF;
    private readonly BitArray _mapped = new(MaxCodePoint + 1);

    public string Name { get; }

    /// <summary>Number of code points that have a glyph.</summary>
    public int Count { get; private set; }

    private FontCoverage(string name) => Name = name;

    public static FontCoverage Load(string path) => Parse(File.ReadAllBytes(path), Path.GetFileName(path));

    /// <exception cref="InvalidDataException">Not a single-face font, no Unicode cmap, or a truncated table.</exception>
    public static FontCoverage Parse(ReadOnlySpan<byte> font, string name)
    {
        var coverage = new FontCoverage(name);
        var reader = new Reader(font, name);
        var version = reader.U32(0);
        if (version == 0x74746366) // 'ttcf'
            throw new InvalidDataException($"{name}: a font collection; the game needs a single-face .ttf or .otf.");
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) // 1.0, 'OTTO', 'true'
            throw new InvalidDataException($"{name}: not a TrueType or OpenType font.");

        int numTables = reader.U16(4);
        int cmap = -1, cmapLength = 0;
        for (var i = 0; i < numTables; i++)
        {
            var record = 12 + 16 * i;
            if (reader.U32(record) == 0x636D6170) // 'cmap'
            {
                cmap = reader.Offset(record + 8);
                cmapLength = reader.Offset(record + 12);
                break;
            }
        }
        if (cmap < 0) throw new InvalidDataException($"{name}: no 'cmap' table.");
        var table = new Reader(reader.Slice(cmap, cmapLength), name);

        int subtables = table.U16(2);
        var used = false;
        for (var i = 0; i < subtables; i++)
        {
            var record = 4 + 8 * i;
            int platform = table.U16(record), encoding = table.U16(record + 2);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            var offset = table.Offset(record + 4);
            switch (table.U16(offset))
            {
                case 4: coverage.ReadFormat4(table, offset); used = true; break;
                case 12: coverage.ReadFormat12(table, offset); used = true; break;
            }
        }
        if (!used) throw new InvalidDataException($"{name}: no Unicode 'cmap' subtable of format 4 or 12.");
        return coverage;
    }

    private void ReadFormat4(Reader t, int at)
    {
        int segCount = t.U16(at + 6) / 2;
        var ends = at + 14;
        var starts = ends + 2 * segCount + 2;
        var deltas = starts + 2 * segCount;
        var rangeOffsets = deltas + 2 * segCount;
        for (var s = 0; s < segCount; s++)
        {
            int start = t.U16(starts + 2 * s), end = t.U16(ends + 2 * s);
            var delta = t.U16(deltas + 2 * s);
            var rangeOffsetAt = rangeOffsets + 2 * s;
            int rangeOffset = t.U16(rangeOffsetAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = t.U16(rangeOffsetAt + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) Mark(c);
            }
        }
    }

    private void ReadFormat12(Reader t, int at)
    {
        var groups = t.Offset(at + 12);
        for (var g = 0; g < groups; g++)
        {
            var group = at + 16 + 12 * g;
            long start = t.U32(group), end = t.U32(group + 4), glyph = t.U32(group + 8);
            if (start > end || start > MaxCodePoint) continue;
            end = Math.Min(end, MaxCodePoint);
            for (var c = start; c <= end; c++, glyph++)
                if (glyph != 0) Mark((int)c);
        }
    }

    private void Mark(int c)
    {
        if (_mapped[c]) return;
        _mapped[c] = true;
        Count++;
    }

    public bool Has(int codePoint) => codePoint >= 0 && codePoint <= MaxCodePoint && _mapped[codePoint];

    /// <summary>
    /// The code points of a text that the font lacks, each once, in order of first appearance.
    /// Control characters (line breaks, tabs) are skipped: they are never drawn.
    /// </summary>
    public IReadOnlyList<int> Missing(string text)
    {
        var missing = new List<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (!Has(rune.Value) && !missing.Contains(rune.Value)) missing.Add(rune.Value);
        }
        return missing;
    }

    /// <summary>Bounds-checked big-endian reads; a read past the end is a damaged font.</summary>
    private readonly ref struct Reader(ReadOnlySpan<byte> data, string name)
    {
        private readonly ReadOnlySpan<byte> _data = data;

        public ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Take(at, 2));
        public uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Take(at, 4));

        /// <summary>A 32-bit offset or count, which must fit an int.</summary>
        public int Offset(int at)
        {
            var v = U32(at);
            if (v > int.MaxValue) throw Damaged();
            return (int)v;
        }

        public ReadOnlySpan<byte> Slice(int at, int length) => Take(at, length);

        private ReadOnlySpan<byte> Take(int at, int length)
        {
            if (at < 0 || length < 0 || at > _data.Length - length) throw Damaged();
            return _data.Slice(at, length);
        }

        private InvalidDataException Damaged() => new($"{name}: truncated or damaged font data.");
    }
}
