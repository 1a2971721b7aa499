using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

/// <summary>The boot logo: Japanese on a Japanese system, English on any other; the game language plays no part.</summary>
public sealed class NowLoadingTitle : Component
{
    public GameObject? m_JPNObj;
    public GameObject? m_ENGObj;

    protected override void Awake()
    {
        var japanese = SystemLocale.Current == SystemLanguage.Japanese;
        m_JPNObj?.SetActive(japanese);
        m_ENGObj?.SetActive(!japanese);
    }
}
