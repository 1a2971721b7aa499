using Lanternfish.Engine;
using Lanternfish.Game.State;
using static Lanternfish.Game.Ui.BoardNames;

namespace Lanternfish.Game.Ui;

/// <summary>The menu group's menu button: opens the menu board.</summary>
public sealed class MenuButton : Component
{
    public bool m_OnButton;

    public void OnMenuButton()
    {
        if (ApplicationController.onMoveLock || m_OnButton) return;
        SendToTag(AudioTag, SystemTapSound);
        m_OnButton = true;
        try { SendToTag(HubTag, "DispMenuBoard"); }
        finally { m_OnButton = false; }
    }
}

/// <summary>The menu group's sound button (tag "MenuMusicButton"): opens the sound board; its icon follows the sound switch.</summary>
public sealed class MenuMusicButton : Component
{
    public GameObject? m_OnImageObj;
    public GameObject? m_OffImageObj;
    public bool m_OnButton;

    protected override void OnEnable() => SetButtonImage();

    public void OnMusicButton()
    {
        if (ApplicationController.onMoveLock || m_OnButton) return;
        SendToTag(AudioTag, SystemTapSound);
        m_OnButton = true;
        try { SendToTag(HubTag, "DispSoundBoard"); }
        finally { m_OnButton = false; }
    }

    /// <summary>Also the message "SetButtonImage" from the sound switch.</summary>
    public void SetButtonImage() => MusicButton.ShowSoundState(m_OnImageObj, m_OffImageObj);
}

/// <summary>The sound on/off switch: mutes or unmutes every sound and stores the choice at once.</summary>
public sealed class MusicButton : Component
{
    public GameObject? m_OnImageObj;
    public GameObject? m_OffImageObj;
    public bool m_OnButton;

    protected override void OnEnable() => SetButtonImage();

    public void OnMusicButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        try
        {
            if (ApplicationController.soundOn == Const.Sound.SOUND_ON)
            {
                ApplicationController.soundOn = Const.Sound.SOUND_OFF;
                SendToTag(AudioTag, "MuteSoundVolume");
            }
            else
            {
                ApplicationController.soundOn = Const.Sound.SOUND_ON;
                SendToTag(AudioTag, "UnmuteSoundVolume");
            }
            SetButtonImage();
            World.Prefs.SetInt(Const.PreferenceKey.SoundOn, ApplicationController.soundOn);
            World.Prefs.Flush();
            // The menu group's icon follows, when it is shown.
            FindWithTag(MenuMusicButtonTag)?.SendMessage("SetButtonImage");
        }
        finally { m_OnButton = false; }
    }

    public void SetButtonImage() => ShowSoundState(m_OnImageObj, m_OffImageObj);

    internal static void ShowSoundState(GameObject? on, GameObject? off)
    {
        var soundOn = ApplicationController.soundOn == Const.Sound.SOUND_ON;
        BoardMotion.Show(on, soundOn);
        BoardMotion.Show(off, !soundOn);
    }
}
