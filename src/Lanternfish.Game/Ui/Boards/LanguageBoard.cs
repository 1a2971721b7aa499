/*
 * Handles a language choice and, in a second component, the button that asks the hub for the
 * board. Each language handler goes through Choose, which first has ChangeLanguage set, store and
 * display the new game language and then switches the localized texts if a text language was
 * given. The static ApplicationController.language is the shared state: saving and the check mark
 * both read it rather than a parameter. Both components use a busy flag to ignore repeated taps
 * while a punch animation runs.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui.Localization;
using static Lanternfish.Game.Ui.BoardNames;
using L = Lanternfish.Game.State.Const.Language;

namespace Lanternfish.Game.Ui;

/// <summary>
/// The language board: a check mark on the current language; a choice is stored at once, switches every localized
/// text and refreshes the title's labels. The board stays open until closed.
/// </summary>
public sealed class LanguageBoard : Component
{
    public const float PunchTime = 0.1f;

    public Image? m_EnglishButtonImage;
    public Image? m_JapaneseButtonImage;
    public Image? m_CSButtonImage;
    public Image? m_CTButtonImage;
    public Image? m_SpanishButtonImage;
    public Image? m_FrenchButtonImage;
    public Image? m_GermanButtonImage;
    public Image? m_RussianButtonImage;
    public Image? m_PortugueseButtonImage;
    public Image? m_ItalianButtonImage;
    public Image? m_KoreanButtonImage;
    public Image? m_ArabicButtonImage;
    public Texture2D? m_CheckedSprite;
    public Texture2D? m_UnCheckedSprite;
    public GameObject? m_CloseImageObj;
    public GameObject? m_TitleTextObj;
    public GameObject? m_TitleARImageObj;
    /// <summary>
    /// Guards the close button only; the language handlers don't look at it, so a choice still acts
    /// while the board is closing.
    /// </summary>
    public bool m_OnButton;

    protected override void Awake() => DispTitle();
    protected override void Start() => DispCheck();

    public void OnEnglishButton() => Choose(L.ENGLISH, AvailableLanguage.English);
    public void OnJapaneseButton() => Choose(L.JAPANESE, AvailableLanguage.Japanese);
    public void OnCSButton() => Choose(L.CHINESE_SIMPLIFIED, AvailableLanguage.ChineseSimplified);
    public void OnCTButton() => Choose(L.CHINESE_TRADITIONAL, AvailableLanguage.ChineseTraditional);
    public void OnKoreanButton() => Choose(L.KOREAN, AvailableLanguage.Korean);
    public void OnSpanishButton() => Choose(L.SPANISH, AvailableLanguage.Spanish);
    public void OnGermanButton() => Choose(L.GERMAN, AvailableLanguage.German);
    public void OnFrenchButton() => Choose(L.FRENCH, AvailableLanguage.French);
    public void OnRussianButton() => Choose(L.RUSSIAN, AvailableLanguage.Russian);
    public void OnItalianButton() => Choose(L.ITALIAN, AvailableLanguage.Italian);
    public void OnPortugueseButton() => Choose(L.PORTUGUESE, AvailableLanguage.Portuguese);

    /// <summary>Arabic changes the game language only: the texts stay as they are until the next start.</summary>
    public void OnArabicButton() => Choose(L.ARABIC, null);

    /// <summary>
    /// Takes two values because the game language and the text language are separate types; each
    /// handler must pass a matching pair. With null texts, or no LocalizationData.Entity, the game
    /// language is still changed and stored, and only the text switch is skipped.
    /// </summary>
    private void Choose(int language, AvailableLanguage? texts)
    {
        ChangeLanguage(language);
        if (texts is { } t)
        {
            if (LocalizationData.Entity is { } data) data.ChangeLanguage(t);
        }
    }

    /// <summary>Every tap acts, the same language again included.</summary>
    public void ChangeLanguage(int language)
    {
        PlayTapSound();
        // Must come before the calls below: SaveLanguage and DispCheck read this value, so setting
        // it later would store and check the previous language.
        ApplicationController.language = language;
        SaveLanguage();
        DispTitle();
        DispCheck();
        foreach (var label in FindAllWithTag(TitleLocalizeTag)) label.SendMessage("SetLocalize");
    }

    public void PlayTapSound() => SendToTag(AudioTag, SystemTapSound);

    public void SaveLanguage()
    {
        World.Prefs.SetInt(Const.PreferenceKey.Language, ApplicationController.language);
        // Flushed on each choice, so storing it doesn't depend on the board being closed.
        World.Prefs.Flush();
    }

    public void DispTitle() => BoardMotion.ShowByLanguage(m_TitleTextObj, m_TitleARImageObj);

    public void DispCheck()
    {
        // Clearing first keeps at most one check mark. Going from French to Korean, all the
        // pictures are unchecked, then only m_KoreanButtonImage gets m_CheckedSprite.
        SetAllUnCheckedSprite();
        if (ButtonImage(ApplicationController.language) is { } img) img.Sprite = m_CheckedSprite;
    }

    public void SetAllUnCheckedSprite()
    {
        foreach (var img in ButtonImages())
            if (img != null) img.Sprite = m_UnCheckedSprite;
    }

    /// <summary>The button picture of a game language; a value that is none of the twelve checks English.</summary>
    private Image? ButtonImage(int language) => language switch
    {
        L.JAPANESE => m_JapaneseButtonImage,
        L.CHINESE_SIMPLIFIED => m_CSButtonImage,
        L.CHINESE_TRADITIONAL => m_CTButtonImage,
        L.KOREAN => m_KoreanButtonImage,
        L.SPANISH => m_SpanishButtonImage,
        L.GERMAN => m_GermanButtonImage,
        L.FRENCH => m_FrenchButtonImage,
        L.RUSSIAN => m_RussianButtonImage,
        L.ITALIAN => m_ItalianButtonImage,
        L.PORTUGUESE => m_PortugueseButtonImage,
        L.ARABIC => m_ArabicButtonImage,
        _ => m_EnglishButtonImage,
    };

    /// <summary>
    /// Must list each picture ButtonImage can return; one left out would keep its check mark after
    /// another language is chosen. The order doesn't matter, and unassigned entries are skipped by
    /// the caller.
    /// </summary>
    private Image?[] ButtonImages() =>
    [
        m_EnglishButtonImage, m_JapaneseButtonImage, m_CSButtonImage, m_CTButtonImage, m_SpanishButtonImage,
        m_FrenchButtonImage, m_GermanButtonImage, m_RussianButtonImage, m_PortugueseButtonImage,
        m_ItalianButtonImage, m_KoreanButtonImage, m_ArabicButtonImage,
    ];

    public void OnCloseButton()
    {
        if (m_OnButton) return;
        PlayTapSound();
        // Not reset anywhere here, since the punch callback destroys the board's object.
        m_OnButton = true;
        BoardMotion.Punch(this, m_CloseImageObj, PunchTime, () => Destroy(GameObject));
    }
}

/// <summary>A separate button that opens the language board; its child "Image" is the picture punched.</summary>
public sealed class LanguageButton : Component
{
    public bool m_OnButton;

    public void OnLanguageButton()
    {
        if (m_OnButton) return;
        // Set before the punch starts, so further taps are dropped until the callback runs.
        m_OnButton = true;
        SendToTag(AudioTag, TapSound);
        BoardMotion.Punch(this, Transform.Find("Image")?.GameObject, 0.2f, () =>
        {
            SendToTag(HubTag, "DispLanguageBoard");
            // Released only after the hub has been sent the message, which lets the same button
            // open the board again later.
            m_OnButton = false;
        });
    }
}
