using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

/// <summary>Start: a first game straight away, or over a save the new-game confirmation.</summary>
public sealed class StartButton : Component
{
    public const float PunchStrength = 0.2f;
    public bool m_OnButton;

    public void OnStartButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        SendToTag("AudioMixerController", "PlayTapSound");
        ButtonPunch.Punch(GameObject, PunchStrength, () =>
        {
            m_OnButton = false;
            if (ApplicationController.saveGameOn != Const.SaveGame.DATA_NASHI)
            {
                SendToTag(UIController.TagName, "DispNewGameKakuninBoard");
                return;
            }
            MarkSavePresent(World);
            SendToTag(UIController.TagName, "StartNewGame");
        });
    }

    /// <summary>From now on there is a game to continue: stored and flushed at once.</summary>
    internal static void MarkSavePresent(World world)
    {
        ApplicationController.saveGameOn = Const.SaveGame.DATA_ARI;
        world.Prefs.SetInt(Const.PreferenceKey.SaveGameOn, ApplicationController.saveGameOn);
        world.Prefs.Flush();
    }
}
