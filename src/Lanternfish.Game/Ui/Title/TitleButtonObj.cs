using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

/// <summary>The title's button group: start without a save; continue, with an arrow to reach start, over one.</summary>
public sealed class TitleButtonObj : Component
{
    public GameObject? m_StartButtonObj;
    public GameObject? m_LoadButtonObj;
    public GameObject? m_MoveButtonObj;

    protected override void OnEnable()
    {
        var noSave = ApplicationController.saveGameOn == Const.SaveGame.DATA_NASHI;
        m_StartButtonObj?.SetActive(noSave);
        m_LoadButtonObj?.SetActive(!noSave);
        m_MoveButtonObj?.SetActive(!noSave);
    }

    /// <summary>The arrow: swaps start and continue at once.</summary>
    public void OnMoveButton()
    {
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        var startShown = m_StartButtonObj is { ActiveSelf: true };
        m_StartButtonObj?.SetActive(!startShown);
        m_LoadButtonObj?.SetActive(startShown);
    }
}
