using Lanternfish.Engine;

namespace Lanternfish.Game.Ui.Localization;

public interface LocalizerInterface
{
    void UpdateUI();
}

/// <summary>
/// Base of the components that show a UI object in the current language: subscribed to the language change from
/// its creation to its destruction, and shown in the current language at once when created.
/// </summary>
public abstract class UILocalizer : Component, LocalizerInterface
{
    private LocalizationData? _data;
    private Action? _handler;

    protected override void Awake()
    {
        _data = LocalizationData.Entity;
        if (_data is null) return;
        _handler = UpdateUI;
        _data.Subscribe(_handler);
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (_data != null && _handler != null) _data.Unsubscribe(_handler);
        _handler = null;
    }

    /// <summary>The localization data this localizer follows; null when none could be loaded.</summary>
    protected LocalizationData? Data => _data;

    public virtual void UpdateUI() { }
}

/// <summary>A text in the current language, drawn with the language's font.</summary>
public sealed class TextLocalizer : UILocalizer
{
    private Text? _text;
    public LocalizedTextKey Key;

    public override void UpdateUI()
    {
        if (Data is null) return;
        _text ??= GetComponent<Text>();
        if (_text is null) { Log.Error($"{this}: no Text to localize"); return; }
        _text.Value = Data.GetLocalizedText(Key);
        _text.Font = Data.GetLocalizedFont();
    }
}

/// <summary>A picture of one language.</summary>
public sealed class SpriteData
{
    public AvailableLanguage Language;
    public Texture2D? Sprite;
}

/// <summary>A picture in the current language, else the English one, else none.</summary>
public sealed class ImageLocalizer : UILocalizer
{
    private Image? _image;
    public List<SpriteData> _spriteDataList = new();

    public override void UpdateUI()
    {
        if (Data is null) return;
        _image ??= GetComponent<Image>();
        if (_image is null) { Log.Error($"{this}: no Image to localize"); return; }
        _image.Sprite = GetSprite(Data.CurrentLanguage) ?? GetSprite(AvailableLanguage.English);
    }

    public Texture2D? GetSprite(AvailableLanguage language)
    {
        foreach (var s in _spriteDataList)
            if (s.Language == language) return s.Sprite;
        return null;
    }

    /// <summary>Replaces the last entry of the language (if any) by a new one at the end.</summary>
    public void SetSprite(AvailableLanguage language, Texture2D? sprite)
    {
        var last = _spriteDataList.FindLastIndex(s => s.Language == language);
        if (last >= 0) _spriteDataList.RemoveAt(last);
        _spriteDataList.Add(new SpriteData { Language = language, Sprite = sprite });
    }
}
