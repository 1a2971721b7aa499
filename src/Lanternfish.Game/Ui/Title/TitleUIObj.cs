using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

/// <summary>The start and continue labels: Japanese for a Japanese game, English for every other language.</summary>
public sealed class TitleUIObj : Component
{
    public GameObject? m_StartButtonTextJPNObj;
    public GameObject? m_StartButtonTextENGObj;
    public GameObject? m_LoadButtonTextJPNObj;
    public GameObject? m_LoadButtonTextENGObj;

    protected override void OnEnable() => SetLocalize();

    /// <summary>Receiver of "SetLocalize", sent to the objects tagged "TitleLocalize" after a language change.</summary>
    public void SetLocalize()
    {
        var japanese = ApplicationController.language == Const.Language.JAPANESE;
        m_StartButtonTextJPNObj?.SetActive(japanese);
        m_LoadButtonTextJPNObj?.SetActive(japanese);
        m_StartButtonTextENGObj?.SetActive(!japanese);
        m_LoadButtonTextENGObj?.SetActive(!japanese);
    }
}
