using Lanternfish.Engine;
using Lanternfish.Game.Ui.Localization;

namespace Lanternfish.Game.Ui;

/// <summary>A board text that has no numbered key ("BACK_TO_TITLE", "CREDITS"...), in the current language and its font.</summary>
public sealed class BoardTextLocalizer : UILocalizer
{
    private Text? _text;
    public string Key = "";

    public override void UpdateUI()
    {
        if (Data is null) return;
        _text ??= GetComponent<Text>();
        if (_text is null) { Log.Error($"{this}: no Text to localize"); return; }
        _text.Value = Data.GetLocalizedText(Key);
        _text.Font = Data.GetLocalizedFont();
    }
}

/// <summary>
/// A language's own name ("日本語", "Deutsch") on the language board: the same text whatever the current language,
/// drawn with the font of the language it names.
/// </summary>
public sealed class LanguageNameText : Component
{
    public AvailableLanguage Language = AvailableLanguage.English;

    protected override void Awake()
    {
        if (LocalizationData.Entity is not { } data) return;
        if (GetComponent<Text>() is not { } text) { Log.Error($"{this}: no Text for the language name"); return; }
        text.Value = data.GetLocalizedText(TextKeys.LanguageName(AvailableLanguages.Column(Language)));
        text.Font = data.GetFont(Language) ?? data.GetFont(AvailableLanguage.English);
    }
}

/// <summary>A label of a view that is not a board of its own: its text, or in Arabic its prepared picture.</summary>
public sealed class TextOrArabicPicture : Component
{
    public GameObject? m_TextObj;
    public GameObject? m_ARImageObj;

    protected override void Awake() => BoardMotion.ShowByLanguage(m_TextObj, m_ARImageObj);
}
