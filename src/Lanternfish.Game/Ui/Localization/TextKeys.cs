namespace Lanternfish.Game.Ui.Localization;

/// <summary>The keys of the rows of assets/Localization/texts.tsv that the game reads.</summary>
public static class TextKeys
{
    // The localizers' keys, in their numbered order (0 to 27).
    public const string BtnPlayStart = "BtnPlayStart";
    public const string BtnLoadGame = "BtnLoadGame";
    public const string BtnHowToPlay = "BtnHowToPlay";
    public const string Menu = "Menu";
    public const string Language = "Language";
    public const string HelpTitle1 = "HelpTitle1";
    public const string HelpTips1 = "HelpTips1";
    public const string HelpTitle2 = "HelpTitle2";
    public const string HelpTips2 = "HelpTips2";
    public const string HelpTitle3 = "HelpTitle3";
    public const string HelpTips3 = "HelpTips3";
    public const string HelpTitle4 = "HelpTitle4";
    public const string HelpTips4 = "HelpTips4";
    public const string HelpTitle5 = "HelpTitle5";
    public const string HelpTips5 = "HelpTips5";
    public const string WatchAds = "WatchAds";
    public const string Congrats = "Congrats";
    public const string EscapeSuccess = "EscapeSuccess";
    public const string LostData = "LostData";
    public const string WantToProceed = "WantToProceed";
    public const string EscapeGame = "EscapeGame";
    public const string Title = "Title";
    public const string Answer = "Answer";
    public const string AdsError = "AdsError";
    public const string TryAgain = "TryAgain";
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const string AdsInternet = "AdsInternet";

    /// <summary>The 28 localizer keys in their numbered order: index = the key's number.</summary>
    public static readonly IReadOnlyList<string> Numbered =
    [
        BtnPlayStart, BtnLoadGame, BtnHowToPlay, Menu, Language,
        HelpTitle1, HelpTips1, HelpTitle2, HelpTips2, HelpTitle3, HelpTips3,
        HelpTitle4, HelpTips4, HelpTitle5, HelpTips5,
        WatchAds, Congrats, EscapeSuccess, LostData, WantToProceed, EscapeGame,
        Title, Answer, AdsError, TryAgain, Music, Sound, AdsInternet,
    ];

    // Texts of the boards that have no numbered key.
    /// <summary>Second watch-video board: the one before an answer.</summary>
    public const string WatchAdsAnswer = "WATCH_ADS_ANSWER";
    /// <summary>Caption of a hint view.</summary>
    public const string Hint = "HINT";
    /// <summary>The go-title buttons of the menu board and the clear panel.</summary>
    public const string BackToTitle = "BACK_TO_TITLE";
    public const string PrivacyPolicy = "PRIVACY_POLICY";
    public const string Credits = "CREDITS";
    /// <summary>The clear panel's line asking for a store review, and its button.</summary>
    public const string ReviewRequest = "REVIEW_REQUEST";
    public const string ReviewButton = "REVIEW_BUTTON";
    /// <summary>The notice that progress cannot be saved right now.</summary>
    public const string SaveFailed = "SAVE_FAILED";

    public static readonly IReadOnlyList<string> Boards =
        [WatchAdsAnswer, Hint, BackToTitle, PrivacyPolicy, Credits, ReviewRequest, ReviewButton, SaveFailed];

    private const string LanguageNamePrefix = "LANG_NAME_";

    /// <summary>
    /// The row holding a language's own name ("日本語", "Deutsch"), the same text in every column.
    /// It is drawn with the font of the language it names, whatever the current language.
    /// </summary>
    public static string LanguageName(string lang) =>
        LanguageNamePrefix + lang.ToUpperInvariant().Replace('-', '_');

    /// <summary>The language a language-name row names, or null for any other key.</summary>
    public static string? NamedLanguage(string key)
    {
        if (!key.StartsWith(LanguageNamePrefix, StringComparison.Ordinal)) return null;
        foreach (var lang in TextTable.Languages)
            if (LanguageName(lang) == key) return lang;
        return null;
    }

    /// <summary>Every key the game reads; a table without a row for one of them does not load.</summary>
    public static readonly IReadOnlyList<string> All =
        [.. Numbered, .. Boards, .. TextTable.Languages.Select(LanguageName)];
}
