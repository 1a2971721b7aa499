/*
 * Checks how locale names become a game language. FromLocale turns a name into a system language,
 * ToGameLanguage maps that to the game's own numbers, and Resolve picks which of three settings
 * counts. The locale texts are passed in as arguments, so these tests need no host, store or reset
 * state.
 */
using Lanternfish.Game.State;

namespace Lanternfish.Tests.State;

public class SystemLanguageTests
{
    [Theory]
    [InlineData("ja_JP.UTF-8", Const.Language.JAPANESE)]
    [InlineData("zh", Const.Language.CHINESE_SIMPLIFIED)]
    [InlineData("zh_CN.UTF-8", Const.Language.CHINESE_SIMPLIFIED)]
    [InlineData("zh_SG", Const.Language.CHINESE_SIMPLIFIED)]
    [InlineData("zh_TW.UTF-8", Const.Language.CHINESE_TRADITIONAL)]
    [InlineData("zh_HK.Big5", Const.Language.CHINESE_TRADITIONAL)]
    [InlineData("ko_KR.UTF-8", Const.Language.KOREAN)]
    [InlineData("es_MX", Const.Language.SPANISH)]
    [InlineData("de_DE@euro", Const.Language.GERMAN)]
    [InlineData("fr_CA.UTF-8", Const.Language.FRENCH)]
    [InlineData("ru_RU.KOI8-R", Const.Language.RUSSIAN)]
    [InlineData("it_IT", Const.Language.ITALIAN)]
    [InlineData("pt_BR.UTF-8", Const.Language.PORTUGUESE)]
    [InlineData("ar_EG.UTF-8", Const.Language.ARABIC)]
    [InlineData("en_GB.UTF-8", Const.Language.ENGLISH)]
    [InlineData("nl_NL.UTF-8", Const.Language.ENGLISH)]
    [InlineData("C.UTF-8", Const.Language.ENGLISH)]
    [InlineData("POSIX", Const.Language.ENGLISH)]
    public void A_locale_gives_its_game_language_and_anything_else_english(string locale, int expected) =>
        Assert.Equal(expected, SystemLocale.ToGameLanguage(SystemLocale.FromLocale(locale)));

    /// <summary>
    /// An empty string counts as unset, just like null, so the third row falls through to LANG.
    /// With nothing set the result is Unknown.
    /// </summary>
    [Theory]
    [InlineData("fr_FR", "ja_JP", "de_DE", SystemLanguage.French)]
    [InlineData(null, "ja_JP", "de_DE", SystemLanguage.Japanese)]
    [InlineData("", "", "de_DE", SystemLanguage.German)]
    [InlineData(null, null, null, SystemLanguage.Unknown)]
    public void LC_ALL_wins_over_LC_MESSAGES_which_wins_over_LANG(string? all, string? messages, string? lang, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLocale.Resolve(all, messages, lang));
}
