namespace Lanternfish.Game.State;

/// <summary>The save's digit strings: one decimal digit per element of a table, always at the table's full length.</summary>
public static class SaveDigits
{
    /// <summary>
    /// The table as a digit string. An element outside 0 to 9 has no digit: it is refused before anything is
    /// written, so a bad value in memory never reaches the store as a string the load cannot read back.
    /// </summary>
    public static string Encode(ReadOnlySpan<int> values)
    {
        var chars = new char[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            if ((uint)values[i] > 9)
                throw new ArgumentOutOfRangeException(nameof(values), values[i], $"element {i} is not a single digit");
            chars[i] = (char)('0' + values[i]);
        }
        return new string(chars);
    }

    public static string Encode(ReadOnlySpan<bool> flags)
    {
        var chars = new char[flags.Length];
        for (int i = 0; i < flags.Length; i++) chars[i] = flags[i] ? '1' : '0';
        return new string(chars);
    }

    /// <summary>
    /// Reads the table element by element, so that one damaged character costs one element and not the table:
    /// element i takes the digit at position i when <paramref name="isValue"/> accepts it, else
    /// <paramref name="fallback"/> of i (also for the positions a short string lacks). False when any element
    /// had to fall back or the string is longer than the table.
    /// </summary>
    public static bool Decode(string text, Span<int> into, Func<int, bool> isValue, Func<int, int> fallback)
    {
        var clean = text.Length == into.Length;
        for (int i = 0; i < into.Length; i++)
        {
            if (i < text.Length && char.IsAsciiDigit(text[i]) && isValue(text[i] - '0'))
            {
                into[i] = text[i] - '0';
                continue;
            }
            into[i] = fallback(i);
            clean = false;
        }
        return clean;
    }
}
