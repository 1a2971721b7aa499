using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

/// <summary>
/// The clear panel's buttons: back to the title (after the interstitial, outside debug mode) and the store page.
/// Each showing re-arms them and asks for a review 4 s later unless the title button has been tapped.
/// </summary>
public sealed class ClearButtonObj : Component
{
    public const float ReviewDelay = 4f;
    public const float TitleDelay = 0.5f;
    public const float PunchStrength = 0.5f;

    public GameObject? m_TitleImageObj;
    public GameObject? m_ReviewImageObj;
    public bool m_OnButton;

    protected override void OnEnable()
    {
        m_OnButton = false;
        StartCoroutine(CoDispReview());
    }

    private IEnumerator CoDispReview()
    {
        yield return new WaitForSeconds(ReviewDelay);
        if (!m_OnButton) ReviewManager.Instance?.RequestReview();
    }

    public void OnGoTitleButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        ButtonPunch.Punch(m_TitleImageObj, PunchStrength, () =>
        {
            if (World.IsDevelopmentBuild || ApplicationController.onDebugMode)
            {
                SendToTag(UIController.TagName, "DispTitle");
                return;
            }
            SendToTag("AdController", "ShowMovieInterstitialAds");
            StartCoroutine(CoDispTitle());
        });
    }

    private IEnumerator CoDispTitle()
    {
        yield return new WaitForSeconds(TitleDelay);
        SendToTag(UIController.TagName, "DispTitle");
    }

    public void OnReviewButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        ButtonPunch.Punch(m_ReviewImageObj, PunchStrength, () =>
        {
            Links.OpenAddress(World, ReviewManager.Instance?.StorePageUrl ?? ReviewManager.DefaultStorePageUrl);
            m_OnButton = false;
        });
    }
}
