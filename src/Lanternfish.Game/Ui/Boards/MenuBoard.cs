using System.Collections;
using System.Globalization;
using System.Text;
using Lanternfish.Engine;
using Lanternfish.Game.Ads;
using Lanternfish.Game.State;
using static Lanternfish.Game.Ui.BoardNames;

namespace Lanternfish.Game.Ui;

/// <summary>
/// The menu board: version, how to play, language, privacy policy, back to the title, and either the credits or,
/// in a development build or debug mode, the developer buttons. Made by the hub on "DispMenuBoard"; it destroys
/// itself once one of its acting buttons has run.
/// </summary>
public sealed class MenuBoard : Component
{
    public const float PunchTime = 0.2f;
    /// <summary>Game time between the interstitial request and the title.</summary>
    public const float TitleDelay = 0.5f;

    public GameObject? m_TitleImageObj;
    public GameObject? m_CloseImageObj;
    public GameObject? m_HowToPlayTextObj;
    public GameObject? m_HowToPlayARImageObj;
    public GameObject? m_LanguageTextObj;
    public GameObject? m_LanguageARImageObj;
    public GameObject? m_CreditObj;
    public Text? m_VersionText;
    public GameObject? m_GrpDebugButtonObj;
    public bool m_OnButton;

    protected override void Awake()
    {
        BoardMotion.ShowByLanguage(m_HowToPlayTextObj, m_HowToPlayARImageObj);
        BoardMotion.ShowByLanguage(m_LanguageTextObj, m_LanguageARImageObj);
        if (m_VersionText != null) m_VersionText.Value = VersionLabel(ApplicationController.versionNo, ApplicationController.buildNo);
        var debug = BoardMotion.DebugShown(World);
        BoardMotion.Show(m_GrpDebugButtonObj, debug);
        BoardMotion.Show(m_CreditObj, !debug);
    }

    /// <summary>
    /// "Ver." and the first three characters of the version number joined by points, then the build number in
    /// brackets: 123 and 7 give "Ver.1.2.3 (7)". A shorter number shows the characters it has.
    /// </summary>
    public static string VersionLabel(int versionNo, int buildNo)
    {
        var digits = versionNo.ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder("Ver.");
        for (int i = 0; i < Math.Min(3, digits.Length); i++)
        {
            if (i > 0) sb.Append('.');
            sb.Append(digits[i]);
        }
        return sb.Append(" (").Append(buildNo.ToString(CultureInfo.InvariantCulture)).Append(')').ToString();
    }

    /// <summary>Accepts the first guarded tap only: plays the tap sound and marks the board busy for good.</summary>
    private bool Accept()
    {
        if (m_OnButton) return false;
        SendToTag(AudioTag, SystemTapSound);
        m_OnButton = true;
        return true;
    }

    public void OnGoTitleButton()
    {
        if (!Accept()) return;
        BoardMotion.Punch(this, m_TitleImageObj, PunchTime, GoTitle);
    }

    private void GoTitle()
    {
        if (BoardMotion.DebugShown(World))
        {
            SendToTag(HubTag, "DispTitle");
            DestroyBoard();
            return;
        }
        // The interstitial shows only when one is loaded; the title comes either way.
        if (FindWithTag(AdTag)?.GetComponent<AdController>() is { } ad) ad.ShowMovieInterstitialAds();
        else Log.Error($"MenuBoard: no ad controller tagged \"{AdTag}\"; going to the title without an interstitial");
        StartCoroutine(TitleAfterDelay());
    }

    private IEnumerator TitleAfterDelay()
    {
        yield return new WaitForSeconds(TitleDelay);
        SendToTag(HubTag, "DispTitle");
        DestroyBoard();
    }

    public void OnHowToPlayButton() => SendAndClose("DispHowToPlayBoard");
    public void OnLanguageButton() => SendAndClose("DispLanguageBoard");
    public void OnDebugTitleButton() => SendAndClose("DispDebugTitle");
    public void OnDebugShareButton() => SendAndClose("DispDebugShare");
    public void OnDebugScreenShotButton() => SendAndClose("DispDebugScreenShot");

    private void SendAndClose(string message)
    {
        if (!Accept()) return;
        SendToTag(HubTag, message);
        DestroyBoard();
    }

    public void OnCloseButton()
    {
        if (!Accept()) return;
        BoardMotion.Punch(this, m_CloseImageObj, PunchTime, DestroyBoard);
    }

    /// <summary>Works at any time and leaves the board open.</summary>
    public void OnPrivacyPolicyButton() => Links.Open(World, LinkKind.PrivacyPolicy);

    public void OnLinkBGMButton()
    {
        if (m_OnButton) return;
        Links.Open(World, LinkKind.BgmCredit);
    }

    public void OnLinkSoundButton()
    {
        if (m_OnButton) return;
        Links.Open(World, LinkKind.SoundCredit);
    }

    /// <summary>The progress-skip board; unguarded and silent.</summary>
    public void OnTestSkipButton()
    {
        SendToTag(HubTag, "DispTestSkipBoard");
        DestroyBoard();
    }

    public void DestroyBoard() => Destroy(GameObject);
}
