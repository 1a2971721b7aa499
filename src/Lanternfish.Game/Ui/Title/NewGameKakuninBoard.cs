/*
 * Shows its texts as text objects or, for Arabic, as pictures, then waits for one of two buttons.
 * Each button plays a sound, punches itself and acts in the punch's callback, which ends by
 * destroying the board.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

/// <summary>The confirmation before a new game over a save: OK resets the progress and starts; close leaves all as it was.</summary>
public sealed class NewGameKakuninBoard : Component
{
    public const float PunchStrength = 0.5f;

    public GameObject? m_CheckButtonObj;
    public GameObject? m_CloseButtonObj;
    public GameObject? m_Text1Obj;
    public GameObject? m_Text2Obj;
    public GameObject? m_ARTextImage1Obj;
    public GameObject? m_ARTextImage2Obj;
    /// <summary>
    /// Shared by both buttons, so the first tap wins and a close cannot follow an OK. It stays true
    /// because either path destroys the board.
    /// </summary>
    public bool m_OnButton;

    protected override void Awake()
    {
        var arabic = ApplicationController.language == Const.Language.ARABIC;
        m_Text1Obj?.SetActive(!arabic);
        m_Text2Obj?.SetActive(!arabic);
        m_ARTextImage1Obj?.SetActive(arabic);
        m_ARTextImage2Obj?.SetActive(arabic);
    }

    public void OnCheckButton()
    {
        if (m_OnButton) return;
        SendToTag("AudioMixerController", "PlayTapSound");
        m_OnButton = true;
        ButtonPunch.Punch(m_CheckButtonObj, PunchStrength, () =>
        {
            SendToTag("ApplicationController", "DeleteDataProc");
            // Comes after the reset request, so the flag is stored and flushed before
            // "StartNewGame" goes out.
            StartButton.MarkSavePresent(World);
            SendToTag(UIController.TagName, "StartNewGame");
            Destroy(GameObject);
        });
    }

    public void OnCloseButton()
    {
        if (m_OnButton) return;
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        m_OnButton = true;
        ButtonPunch.Punch(m_CloseButtonObj, PunchStrength, () => Destroy(GameObject));
    }
}
