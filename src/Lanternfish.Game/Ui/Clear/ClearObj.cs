using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

/// <summary>The congratulation: the text, or its prepared picture when the game language is Arabic.</summary>
public sealed class ClearObj : Component
{
    public GameObject? m_TextObj;
    public GameObject? m_ARTextObj;

    protected override void OnEnable()
    {
        var arabic = ApplicationController.language == Const.Language.ARABIC;
        m_TextObj?.SetActive(!arabic);
        m_ARTextObj?.SetActive(arabic);
    }
}
