/*
 * Plays the tap sound and punches the button, then sends "StartLoadGame" from the punch's
 * callback; m_OnButton drops further taps until that callback clears it.
 */
using Lanternfish.Engine;

namespace Lanternfish.Game.Ui;

/// <summary>Continue: play resumes from the save.</summary>
public sealed class LoadGameButton : Component
{
    public bool m_OnButton;

    public void OnLoadGameButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        SendToTag("AudioMixerController", "PlayTapSound");
        ButtonPunch.Punch(GameObject, StartButton.PunchStrength, () =>
        {
            SendToTag(UIController.TagName, "StartLoadGame");
            m_OnButton = false;
        });
    }
}
