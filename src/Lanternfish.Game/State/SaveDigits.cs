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
    /// Reads the first <paramref name="into"/>.Length characters as digits. False, with <paramref name="into"/>
    /// untouched, when the string is shorter or one of those characters is not a decimal digit.
    /// </summary>
    public static bool TryDecode(string? text, Span<int> into)
    {
        if (text is null || text.Length < into.Length) return false;
        for (int i = 0; i < into.Length; i++)
            if (!char.IsAsciiDigit(text[i])) return false;
        for (int i = 0; i < into.Length; i++) into[i] = text[i] - '0';
        return true;
    }
}
