using Lanternfish.Engine;
using Lanternfish.Game.State;
using static Lanternfish.Game.Ui.BoardNames;

namespace Lanternfish.Game.Ui;

/// <summary>
/// The sound board: music and effect volume sliders. A change is heard at once and kept in memory; both volumes
/// reach the preference store only when the board is closed.
/// </summary>
public sealed class SoundBoard : Component
{
    public const float PunchTime = 0.2f;

    public Slider? m_MusicVolumeSlider;
    public Slider? m_EffectVolumeSlider;
    public GameObject? m_CloseImageObj;
    public GameObject? m_MusicTitleTextObj;
    public GameObject? m_SoundTitleTextObj;
    public GameObject? m_ARMusicTitleImageObj;
    public GameObject? m_ARSoundTitleImageObj;
    public bool m_OnButton;

    protected override void Awake()
    {
        BoardMotion.ShowByLanguage(m_MusicTitleTextObj, m_ARMusicTitleImageObj);
        BoardMotion.ShowByLanguage(m_SoundTitleTextObj, m_ARSoundTitleImageObj);
    }

    protected override void Start()
    {
        // A value other than the slider's own fires its handler, which sends the same volume to the mixer.
        if (m_MusicVolumeSlider != null) m_MusicVolumeSlider.Value = ApplicationController.musicVolume;
        if (m_EffectVolumeSlider != null) m_EffectVolumeSlider.Value = ApplicationController.effectVolume;
    }

    public void OnValueChangeMusicSlider(Slider slider)
    {
        SendToTag(AudioTag, "SetMusicVolume", slider.Value);
        ApplicationController.musicVolume = slider.Value;
    }

    public void OnValueChangeSoundSlider(Slider slider)
    {
        SendToTag(AudioTag, "SetEffectVolume", slider.Value);
        ApplicationController.effectVolume = slider.Value;
    }

    public void OnCloseButton()
    {
        if (m_OnButton) return;
        SendToTag(AudioTag, SystemTapSound);
        m_OnButton = true;
        BoardMotion.Punch(this, m_CloseImageObj, PunchTime, () =>
        {
            World.Prefs.SetFloat(Const.PreferenceKey.MusicVolume, ApplicationController.musicVolume);
            World.Prefs.SetFloat(Const.PreferenceKey.EffectVolume, ApplicationController.effectVolume);
            World.Prefs.Flush();
            Destroy(GameObject);
        });
    }
}
