using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Screens;

/// <summary>
/// A back arrow inside a screen template. It checks no lock and leaves the move kind alone, so for the back
/// history its move counts as a forward one.
/// </summary>
public sealed class BackButton : Component
{
    public bool m_UseEvent;
    [EventNo] public int m_EventNo;
    [ScreenNo] public int m_ScreenNo;
    [ScreenNo] public int m_EventScreenNo;

    public void OnBackButton()
    {
        if (!m_UseEvent || !ScreenRules.Flag(ApplicationController.eventInfo, m_EventNo)) BackScreen();
        else if (m_EventScreenNo != 0) SendToTag(PanelWall.TagName, "OnScreenButton", m_EventScreenNo);
    }

    public void BackScreen()
    {
        if (m_ScreenNo != 0) SendToTag(PanelWall.TagName, "OnScreenButton", m_ScreenNo);
    }

    public void HideButton() => SetPictures(false);

    public void UnHideButton() => SetPictures(true);

    private void SetPictures(bool on)
    {
        if (GetComponent<Image>() is { } own) own.Enabled = on;
        if (Transform.Find("Image")?.GameObject.GetComponent<Image>() is { } child) child.Enabled = on;
    }
}
