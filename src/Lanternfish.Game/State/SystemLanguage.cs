namespace Lanternfish.Game.State;

/// <summary>The desktop's language, as far as the game tells languages apart.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Japanese,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Korean,
    Spanish,
    German,
    French,
    Russian,
    Italian,
    Portuguese,
    Arabic,
    /// <summary>A language the game has no texts for.</summary>
    Other,
}

/// <summary>
/// The system language, read from the desktop's locale variables in the order the C library honours them:
/// LC_ALL, then LC_MESSAGES, then LANG (an empty variable counts as unset).
/// </summary>
public static class SystemLocale
{
    /// <summary>When set, taken instead of the environment (tests, or a command-line choice).</summary>
    public static SystemLanguage? Override { get; set; }

    public static SystemLanguage Current => Override ?? Resolve(
        Environment.GetEnvironmentVariable("LC_ALL"),
        Environment.GetEnvironmentVariable("LC_MESSAGES"),
        Environment.GetEnvironmentVariable("LANG"));

    public static SystemLanguage Resolve(string? lcAll, string? lcMessages, string? lang)
    {
        foreach (var v in new[] { lcAll, lcMessages, lang })
            if (!string.IsNullOrEmpty(v)) return FromLocale(v);
        return SystemLanguage.Unknown;
    }

    /// <summary>A POSIX locale name ("ja_JP.UTF-8", "zh_TW", "pt_BR@euro", "C") to its language.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        var name = locale;
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.Split('_', '-');
        var code = parts[0].ToLowerInvariant();
        return code switch
        {
            "" or "c" or "posix" => SystemLanguage.Unknown,
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "zh" => ChineseVariant(parts),
            "ko" => SystemLanguage.Korean,
            "es" => SystemLanguage.Spanish,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "ru" => SystemLanguage.Russian,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "ar" => SystemLanguage.Arabic,
            _ => SystemLanguage.Other,
        };
    }

    private static SystemLanguage ChineseVariant(string[] parts)
    {
        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANT" or "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
                case "HANS" or "CN" or "SG": return SystemLanguage.ChineseSimplified;
            }
        }
        return SystemLanguage.Chinese;
    }

    /// <summary>The game language for a system language, used when the player has chosen none.</summary>
    public static int ToGameLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Japanese => Const.Language.JAPANESE,
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => Const.Language.CHINESE_SIMPLIFIED,
        SystemLanguage.ChineseTraditional => Const.Language.CHINESE_TRADITIONAL,
        SystemLanguage.Korean => Const.Language.KOREAN,
        SystemLanguage.Spanish => Const.Language.SPANISH,
        SystemLanguage.German => Const.Language.GERMAN,
        SystemLanguage.French => Const.Language.FRENCH,
        SystemLanguage.Russian => Const.Language.RUSSIAN,
        SystemLanguage.Italian => Const.Language.ITALIAN,
        SystemLanguage.Portuguese => Const.Language.PORTUGUESE,
        SystemLanguage.Arabic => Const.Language.ARABIC,
        _ => Const.Language.ENGLISH,
    };
}
