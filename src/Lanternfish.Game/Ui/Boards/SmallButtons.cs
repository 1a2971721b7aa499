using System.Text;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using static Lanternfish.Game.Ui.BoardNames;

namespace Lanternfish.Game.Ui;

/// <summary>
/// The share button: composes the share text (title, store links, hashtags). There is no share service on the
/// desktop: the text and the share picture go nowhere.
/// </summary>
public sealed class ShareButton : Component
{
    public const string ShareImagePath = "Share/shareImage";

    public GameObject? m_ShareImageObj;
    public Image? m_ShareButtonImage;
    public Texture2D? m_AppleShareImage;
    public Texture2D? m_GoogleShareImage;
    public Texture2D? m_ShareImage;
    public bool m_OnButton;

    /// <summary>The last text composed, for whoever wants to see it.</summary>
    public string? LastShareMessage { get; private set; }

    protected override void OnEnable()
    {
        if (m_ShareButtonImage != null) m_ShareButtonImage.Sprite = m_GoogleShareImage;
        var db = World.Service<AssetDatabase>();
        m_ShareImage = db.Exists<Texture2D>(ShareImagePath) ? db.Load<Texture2D>(ShareImagePath) : null;
    }

    public void OnShareButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        SendToTag(AudioTag, SystemTapSound);
        BoardMotion.Punch(this, m_ShareImageObj, 0.2f, () =>
        {
            m_OnButton = false;
            PostNativeShare();
        });
    }

    public void PostNativeShare() => LastShareMessage = GetShareMessage();

    public string GetShareMessage() => ShareText.Compose(LinkConfig.For(World), ApplicationController.language);
}

public static class ShareText
{
    /// <summary>
    /// The title of the game language (English for an unknown one), " iOS[link] Android[link]", the maker's
    /// hashtag, and for Japanese the escape-game hashtag.
    /// </summary>
    public static string Compose(LinkConfig config, int language)
    {
        var titles = config.ShareTitles;
        var title = language >= 0 && language < titles.Count ? titles[language] : titles.Count > 0 ? titles[Const.Language.ENGLISH] : "";
        var sb = new StringBuilder(title);
        sb.Append(" iOS[").Append(config.StoreIos).Append("] Android[").Append(config.StoreAndroid).Append(']');
        sb.Append(" #").Append(config.MakerHashtag);
        if (language == Const.Language.JAPANESE) sb.Append(" #").Append(config.EscapeGameHashtagJa);
        return sb.ToString();
    }
}

/// <summary>Opens the maker's account page on the messaging app.</summary>
public sealed class LineButton : Component
{
    public void OnLineButton() => Links.Open(World, LinkKind.Line);
}

/// <summary>Opens the privacy-policy page (the same page as the menu board's button).</summary>
public sealed class PrivacyPolicyButton : Component
{
    public void OnPrivacyPolicyButton() => Links.Open(World, LinkKind.PrivacyPolicy);
}

/// <summary>
/// Opens the memo view; no sound, no busy flag. A memo that stores its event when read names it, and the view shows
/// that memo's page.
/// </summary>
public sealed class DispMemoButton : Component
{
    public bool m_OnEvent;
    [EventNo] public int m_EventNo;

    public void OnDispMemoButton()
    {
        if (m_OnEvent) SendToTag(HubTag, "DispZoomMemoBoard", m_EventNo);
        else SendToTag(HubTag, "DispZoomMemoBoard");
    }
}

/// <summary>Plays every clip of its object's animation at this speed from the first frame on.</summary>
public sealed class SetAnimeSpeed : Component
{
    public float m_Speed = 1f;

    protected override void Start()
    {
        if (GetComponent<Animation>() is not { } anim) { Log.Error($"{this}: no Animation"); return; }
        foreach (var state in anim.States) state.Speed = m_Speed;
    }
}

/// <summary>A 3:4 screen scales its canvas by the height, any other by the width.</summary>
public sealed class SetCanvasScale : Component
{
    protected override void Start()
    {
        if (GetComponent<CanvasScaler>() is not { } scaler) { Log.Error($"{this}: no CanvasScaler"); return; }
        scaler.MatchWidthOrHeight = new GetAspect().CheckAspect34() ? 1f : 0f;
    }
}

/// <summary>Colours its object's image with the theme colour.</summary>
public sealed class SetThemeColor : Component
{
    protected override void Start()
    {
        if (GetComponent<Image>() is not { } image) { Log.Error($"{this}: no Image"); return; }
        image.Color = Const.ThemeColor.COLOR;
    }
}

/// <summary>Forwards its number to a receiver chosen in the scene ("OnPuzzleButton").</summary>
public sealed class TamaPuzzleButton : Component
{
    public int m_ButtonNo;
    public GameObject? m_SendObj;

    public void OnPuzzleButton()
    {
        if (m_SendObj is null || m_SendObj.IsDestroyed) { Log.Error($"{this}: no receiver for OnPuzzleButton"); return; }
        // A receiver with a relay of its own would take the message back into this handler's kind.
        if (m_SendObj.GetComponent<TamaPuzzleButton>() != null) { Log.Error($"{this}: the receiver {m_SendObj} is a relay itself"); return; }
        m_SendObj.SendMessage("OnPuzzleButton", m_ButtonNo);
    }
}

/// <summary>Forwards its number to its parent object ("OnToriNekoButton").</summary>
public sealed class ToriNekoButton : Component
{
    public int m_ButtonNo;

    public void OnToriNekoButton()
    {
        if (Transform.Parent?.GameObject is not { } parent) { Log.Error($"{this}: no parent for OnToriNekoButton"); return; }
        if (parent.GetComponent<ToriNekoButton>() != null) { Log.Error($"{this}: the parent is a relay itself"); return; }
        parent.SendMessage("OnToriNekoButton", m_ButtonNo);
    }
}
