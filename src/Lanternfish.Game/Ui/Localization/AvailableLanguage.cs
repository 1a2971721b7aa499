namespace Lanternfish.Game.Ui.Localization;

/// <summary>The languages that have texts. There is no value 0; Arabic is not one of them.</summary>
public enum AvailableLanguage
{
    English = 1,
    Japanese = 2,
    ChineseSimplified = 3,
    ChineseTraditional = 4,
    Korean = 5,
    Spanish = 6,
    German = 7,
    French = 8,
    Russian = 9,
    Italian = 10,
    Portuguese = 11,
}

/// <summary>The keys of the texts the localizers show; the name is the row's key in the text table.</summary>
public enum LocalizedTextKey
{
    BtnPlayStart, BtnLoadGame, BtnHowToPlay, Menu, Language,
    HelpTitle1, HelpTips1, HelpTitle2, HelpTips2, HelpTitle3, HelpTips3,
    HelpTitle4, HelpTips4, HelpTitle5, HelpTips5,
    WatchAds, Congrats, EscapeSuccess, LostData, WantToProceed, EscapeGame,
    Title, Answer, AdsError, TryAgain, Music, Sound, AdsInternet,
}

public static class AvailableLanguages
{
    public static readonly IReadOnlyList<AvailableLanguage> All = Enum.GetValues<AvailableLanguage>();

    /// <summary>The column of the text table that holds the language ("en", "zh-Hans", ...).</summary>
    public static string Column(AvailableLanguage language)
    {
        var i = (int)language - 1;
        if ((uint)i >= (uint)TextTable.Languages.Count)
            throw new ArgumentOutOfRangeException(nameof(language), language, "not a language with texts");
        return TextTable.Languages[i];
    }
}
