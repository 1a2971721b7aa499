using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>
/// The octopus pots: a tap brings the octopuses out (event 51, a cinema of 2.5 s), and taps meanwhile are dropped;
/// once they are out the left pots lead to 856 and the right ones to 857.
/// </summary>
public sealed class Screen855 : Component
{
    public const float DetekuruTime = 2.5f;

    /// <summary>Busy while the octopuses come out.</summary>
    public bool m_OnButton;

    public void OnLeftButton() => OnPot(856);
    public void OnRightButton() => OnPot(857);

    private void OnPot(int screenNo)
    {
        if (m_OnButton) return;
        if (ApplicationController.eventInfo[51]) SendToTag(PanelWall.TagName, "OnScreenButton", screenNo);
        else StartCoroutine(CoDetekuruTako());
    }

    private IEnumerator CoDetekuruTako()
    {
        m_OnButton = true;
        SendToTag(RoomController.RoomTag, "DetekuruTako");
        yield return new WaitForSeconds(DetekuruTime);
        m_OnButton = false;
    }
}
