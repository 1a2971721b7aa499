using System.Globalization;
using Lanternfish.Engine;
using Lanternfish.Game.Ui.Localization;

namespace Lanternfish.Game.State;

// The start of the main scene in its fixed order, the language choice, the debug overlay and the screen fades.
public partial class ApplicationController
{
    /// <summary>The debug switch set in the scene, copied to <see cref="onDebugMode"/> when the controller is created.</summary>
    public bool m_OnDebug;
    public GameObject? m_DebugObj;
    public Text? m_DebugFPSText;
    public Text? m_DebugScreenText;
    /// <summary>Full-screen black and white images for the fades.</summary>
    public Image? m_FadeImage;
    public Image? m_FlashImage;

    private int m_FrameCount;
    private float m_PrevTime;

    private static readonly Color FadeColor = new(0, 0, 0, 0);
    private static readonly Color FlashColor = new(1, 1, 1, 0);

    private bool DebugOverlayRuns => World.IsDevelopmentBuild || onDebugMode;

    protected override void Awake()
    {
        SetClear(m_FadeImage, FadeColor);
        SetClear(m_FlashImage, FlashColor);
        onDebugMode = m_OnDebug;
    }

    private static void SetClear(Image? image, Color color)
    {
        if (image is null) return;
        image.Color = color;
        image.RaycastTarget = false;
    }

    /// <summary>Runs after every object of the scene has been created: the room is bound and the localizers are listening.</summary>
    protected override void Start()
    {
        // The UI input follows a single pointer, so there is no multi-touch to switch off.
        SetAspect();
        DataLoadProc();
        NoSaveGameDataInit();
        LocalizeProc();
        SendToTag("UIController", "InitUI");
        SendToTag("UIController", "DispTitle");
        SendToTag("AudioMixerController", soundOn == Const.Sound.SOUND_ON ? "UnmuteSoundVolume" : "MuteSoundVolume");
        SendToTag("AudioMixerController", "SetMusicVolumeValue", musicVolume);
        SendToTag("AudioMixerController", "SetEffectVolumeValue", effectVolume);
        SendToTag("AdController", "InitAdProc");
        m_DebugObj?.SetActive(DebugOverlayRuns);
        m_OnDispButtonArea = false;
    }

    /// <summary>The screen's shape class, computed once.</summary>
    public static void SetAspect()
    {
        var aspect = new GetAspect();
        onAspect34 = aspect.CheckAspect34();
        onAspect919 = aspect.CheckAspect919();
        onAspect12 = aspect.CheckAspect12();
    }

    /// <summary>The game language selects the language of the texts; Arabic has none and shows the English ones.</summary>
    public static void LocalizeProc()
    {
        if (LocalizationData.Entity is { } data) data.ChangeLanguage(ToAvailableLanguage(language));
    }

    public static AvailableLanguage ToAvailableLanguage(int gameLanguage) => gameLanguage switch
    {
        Const.Language.JAPANESE => AvailableLanguage.Japanese,
        Const.Language.CHINESE_SIMPLIFIED => AvailableLanguage.ChineseSimplified,
        Const.Language.CHINESE_TRADITIONAL => AvailableLanguage.ChineseTraditional,
        Const.Language.KOREAN => AvailableLanguage.Korean,
        Const.Language.SPANISH => AvailableLanguage.Spanish,
        Const.Language.GERMAN => AvailableLanguage.German,
        Const.Language.FRENCH => AvailableLanguage.French,
        Const.Language.RUSSIAN => AvailableLanguage.Russian,
        Const.Language.ITALIAN => AvailableLanguage.Italian,
        Const.Language.PORTUGUESE => AvailableLanguage.Portuguese,
        _ => AvailableLanguage.English,
    };

    /// <summary>Receiver of "SetActiveDebugObj": shows or hides the debug overlay.</summary>
    public void SetActiveDebugObj(bool active) => m_DebugObj?.SetActive(active);

    /// <summary>The overlay's next refresh; nothing while it is off.</summary>
    protected override double NextFrameIn() =>
        DebugOverlayRuns ? Math.Max(0, 0.5 - (World.RealTime - m_PrevTime)) : double.PositiveInfinity;

    /// <summary>The debug overlay: frame rate about twice a second, and the screen number.</summary>
    protected override void Update()
    {
        if (!DebugOverlayRuns) return;
        m_FrameCount++;
        var now = (float)World.RealTime;
        var elapsed = now - m_PrevTime;
        if (elapsed >= 0.5f)
        {
            if (m_DebugFPSText != null) m_DebugFPSText.Value = (m_FrameCount / elapsed).ToString("F2", CultureInfo.InvariantCulture);
            m_FrameCount = 0;
            m_PrevTime = now;
        }
        if (m_DebugScreenText != null) m_DebugScreenText.Value = nowScreenNo.ToString(CultureInfo.InvariantCulture);
    }

    internal int DebugFrameCount => m_FrameCount;

    // ---- fades (nothing in the game calls them yet) -------------------------------------------------------

    public void FadeOut(float time) => FadeTo(m_FadeImage, FadeColor, 1f, time);
    public void FadeIn(float time) => FadeTo(m_FadeImage, FadeColor, 0f, time);
    public void FlashOut(float time) => FadeTo(m_FlashImage, FlashColor, 1f, time);
    public void FlashIn(float time) => FadeTo(m_FlashImage, FlashColor, 0f, time);

    /// <summary>Out: from clear, taking taps, to opaque. In: to clear, letting taps through once clear.</summary>
    private static void FadeTo(Image? image, Color color, float alpha, float time)
    {
        if (image is null) return;
        if (alpha > 0f)
        {
            image.Color = color;
            image.RaycastTarget = true;
        }
        var tween = Tween.To(() => image.Color, c => image.Color = c, color.WithAlpha(alpha), time).SetTarget(image.GameObject);
        if (alpha == 0f) tween.OnComplete(() => image.RaycastTarget = false);
    }
}
