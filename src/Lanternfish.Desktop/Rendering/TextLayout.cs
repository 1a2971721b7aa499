/*
 * Text is split at newlines, each paragraph cut into tokens, and the tokens packed greedily into
 * lines that carry their measured width. Size then adds those lines up into a block, so it must be
 * given the font size they were measured at. Nothing is kept between calls.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Lanternfish.Desktop.Rendering;

/// <summary>Breaks a text into lines that fit a width: at spaces, and between any two CJK characters.</summary>
internal static class TextLayout
{
    public readonly record struct Line(string Text, float Width);

    public static float Spacing(float size) => size * 0.02f;

    public static float Measure(RlFont font, string s, float size) =>
        s.Length == 0 ? 0 : Raylib.MeasureTextEx(font, s, size, Spacing(size)).X;

    public static List<Line> Lines(RlFont font, string text, float size, float maxWidth, bool wrap)
    {
        var lines = new List<Line>();
        foreach (var para in text.Replace("\r", "").Split('\n'))
        {
            // Unwrapped paragraphs stay whole, so trailing spaces count in their width, unlike in
            // wrapped lines.
            if (!wrap || maxWidth <= 0)
            {
                lines.Add(new Line(para, Measure(font, para, size)));
                continue;
            }
            var current = new StringBuilder();
            foreach (var token in Tokens(para))
            {
                var candidate = current.ToString() + token;
                // The candidate is measured without its trailing space, so a word that just fits
                // is not pushed down by it. A token wider than maxWidth on an empty line is still
                // taken, and overflows.
                if (current.Length > 0 && Measure(font, candidate.TrimEnd(), size) > maxWidth)
                {
                    var done = current.ToString().TrimEnd();
                    lines.Add(new Line(done, Measure(font, done, size)));
                    current.Clear();
                    current.Append(token.TrimStart());
                }
                else current.Append(token);
            }
            // An empty paragraph has no tokens but still adds a line of width 0 here, which keeps
            // blank lines in the height.
            var last = current.ToString().TrimEnd();
            lines.Add(new Line(last, Measure(font, last, size)));
        }
        return lines;
    }

    /// <summary>Words with their trailing space; each CJK character is a token of its own.</summary>
    private static IEnumerable<string> Tokens(string s)
    {
        var sb = new StringBuilder();
        foreach (var r in s.EnumerateRunes())
        {
            if (IsCjk(r.Value))
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                // Closing punctuation stays with the character before it.
                yield return r.ToString();
                continue;
            }
            sb.Append(r.ToString());
            // The space ends its token: "ab cd" gives "ab " and "cd".
            if (r.Value == ' ') { yield return sb.ToString(); sb.Clear(); }
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    private static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    /// <summary>
    /// Here spacing multiplies the line height: size 20 with spacing 1.5 gives 36.
    /// </summary>
    public static float LineHeight(float size, float spacing) => size * 1.2f * spacing;

    public static Vector2 Size(List<Line> lines, float size, float spacing)
    {
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return new Vector2(w, lines.Count * LineHeight(size, spacing));
    }
}
