using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Screens;

/// <summary>The developer switch that tints every hotspot so its tap area shows. The flag is never saved.</summary>
public sealed class DispButtonAreaButton : Component
{
    public void OnDispButtonAreaButton()
    {
        ApplicationController.m_OnDispButtonArea = !ApplicationController.m_OnDispButtonArea;
        foreach (var go in FindAllWithTag(ScreenButton.TagName))
            go.SendMessage("SetDispButtonArea", SendOptions.DontRequireReceiver);
    }
}
