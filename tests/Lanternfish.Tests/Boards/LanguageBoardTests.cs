/*
 * Checks the language board: which button is marked, what a choice changes, and how the board
 * closes. A choice is followed through the global language, the stored preference, the text data,
 * the board's own caption and the title labels elsewhere in the world. Arabic is the special case,
 * since it changes the game language and the pictures but leaves the text language as it was.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;
using Lanternfish.Game.Ui.Localization;
using L = Lanternfish.Game.State.Const.Language;

namespace Lanternfish.Tests.Boards;

public class LanguageBoardTests : BoardTestBase
{
    /// <summary>
    /// The names of the button objects under Panel. A button missing from this list would escape
    /// the check that a single one is marked.
    /// </summary>
    private static readonly string[] Buttons =
        ["English", "Japanese", "CS", "CT", "Korean", "Spanish", "German", "French", "Russian", "Italian", "Portuguese", "Arabic"];

    /// <summary>
    /// Finds the marked buttons by comparing each sprite with the board's checked sprite. The
    /// result follows the order of Buttons and is empty when none is marked, so comparing it with a
    /// one-name list also rules out extra marks.
    /// </summary>
    private string[] Checked()
    {
        var board = Obj("LanguageBoard").GetComponent<LanguageBoard>()!;
        return Buttons.Where(b => Obj("LanguageBoard/Panel/" + b).GetComponent<Image>()!.Sprite == board.m_CheckedSprite).ToArray();
    }

    /// <summary>
    /// The board is not handed this label; the label only carries the tag TitleLocalize. Its Count
    /// then shows how often it was told to refresh.
    /// </summary>
    private FakeTitleLabel TitleLabel()
    {
        return new GameObject(World, "TitleLabel") { Tag = "TitleLocalize" }.AddComponent<FakeTitleLabel>();
    }

    /// <summary>
    /// The value 42 matches no language and falls back to the English button.
    /// </summary>
    [Theory]
    [InlineData(L.GERMAN, "German")]
    [InlineData(L.ARABIC, "Arabic")]
    [InlineData(L.ENGLISH, "English")]
    [InlineData(42, "English")]
    public void OpeningChecksTheCurrentLanguageOnly(int language, string button)
    {
        ApplicationController.language = language;
        Open("LanguageBoard");
        Assert.Equal([button], Checked());
    }

    [Fact]
    public void ChoosingALanguageStoresItSwitchesTheTextsAndTheTitleLabelsAndKeepsTheBoardOpen()
    {
        // Two labels, so that a change reaching just the first one found would fail.
        var labels = new[] { TitleLabel(), TitleLabel() };
        Open("LanguageBoard");
        var caption = Obj("LanguageBoard/Panel/Title").GetComponent<Text>()!;
        Assert.Equal("Language", caption.Value);

        Tap("LanguageBoard/Panel/French");
        Assert.Equal(L.FRENCH, ApplicationController.language);
        // The default of -1 keeps a missing key from passing as a stored language.
        Assert.Equal(7, Store.GetInt(Const.PreferenceKey.Language, -1));
        // The value must be written out already, not merely waiting for a later flush.
        Assert.DoesNotContain(Const.PreferenceKey.Language, Store.Pending);
        Assert.Equal(["French"], Checked());
        Assert.Equal(AvailableLanguage.French, LocalizationData.Entity!.CurrentLanguage);
        Assert.Equal("Langue", caption.Value);
        Assert.All(labels, l => Assert.Equal(1, l.Count));
        Assert.True(Shown("LanguageBoard"));

        // A second tap on the same language repeats the whole change, the sound included.
        Tap("LanguageBoard/Panel/French");
        Assert.Equal(["PlaySystemButtonTapSound", "PlaySystemButtonTapSound"], Mixer.Calls);
        Assert.All(labels, l => Assert.Equal(2, l.Count));
    }

    [Fact]
    public void ArabicChangesTheGameLanguageAndCaptionButLeavesTheTexts()
    {
        Open("LanguageBoard");
        // Japanese is chosen first so that the text language differs from English; a fallback to
        // English on choosing Arabic would then be noticed.
        Tap("LanguageBoard/Panel/Japanese");
        var caption = Obj("LanguageBoard/Panel/Title").GetComponent<Text>()!;
        Assert.Equal("言語", caption.Value);
        Assert.True(Shown("LanguageBoard/Panel/Title"));

        Tap("LanguageBoard/Panel/Arabic");
        Assert.Equal(11, Store.GetInt(Const.PreferenceKey.Language, -1));
        Assert.Equal(["Arabic"], Checked());
        Assert.False(Shown("LanguageBoard/Panel/Title"));
        Assert.True(Shown("LanguageBoard/Panel/ARTitle"));
        Assert.Equal(AvailableLanguage.Japanese, LocalizationData.Entity!.CurrentLanguage);
        // The caption object is hidden in favour of ARTitle, yet its text still holds the Japanese
        // word.
        Assert.Equal("言語", caption.Value);
    }

    [Fact]
    public void LanguageNamesAreDrawnInTheirOwnFont()
    {
        Open("LanguageBoard");
        var data = LocalizationData.Entity!;
        var korean = Obj("LanguageBoard/Panel/Korean/Name").GetComponent<Text>()!;
        Assert.Equal("한국어", korean.Value);
        Assert.Same(data.GetFont(AvailableLanguage.Korean), korean.Font);
        // Without this check the test would also pass if both languages shared one font.
        Assert.NotSame(data.GetFont(AvailableLanguage.English), korean.Font);
    }

    [Fact]
    public void ASecondCloseTapDuringTheShortPunchIsIgnored()
    {
        var board = Open("LanguageBoard");
        Tap("LanguageBoard/Panel/Close");
        Tap("LanguageBoard/Panel/Close");
        Assert.Single(Mixer.Calls);
        // The punch here is short: 0.12 s and one more frame are enough for the board to be gone.
        Host.RunSeconds(0.12);
        Host.RunFrame();
        Assert.False(Alive(board));
    }

    [Fact]
    public void TheSeparateLanguageButtonOpensTheBoardAfterItsPunch()
    {
        var go = new GameObject(World, "LanguageButton");
        new GameObject(World, "Image", go.Transform);
        var button = go.AddComponent<LanguageButton>();
        button.OnLanguageButton();
        button.OnLanguageButton();
        Assert.Equal(["PlayTapSound"], Mixer.Calls);
        // The sound comes at the tap, but the message to the hub waits for the end of the punch.
        Assert.Empty(Hub.Calls);
        Host.RunSeconds(0.25);
        Assert.Equal(["DispLanguageBoard"], Hub.Names);
        Assert.False(button.m_OnButton);
    }
}
