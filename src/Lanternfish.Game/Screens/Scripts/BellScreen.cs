using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>
/// A call bell on the sea side: it rings only once the sea wall is open (event 57) and until its creature has come;
/// then, under cinema, the screen where the creature is called follows a second later.
/// </summary>
public abstract class BellScreen : Component
{
    public const int SeaWallOpenEvent = 57;

    /// <summary>The event that says the creature has come.</summary>
    protected abstract int CameEvent { get; }
    protected abstract int CallScreen { get; }

    public void OnBellButton()
    {
        var e = ApplicationController.eventInfo;
        if (!e[SeaWallOpenEvent] || e[CameEvent]) return;
        SendToTag("UIController", "StartCinema");
        SendToTag("AudioMixerController", "PlayBellSound");
        StartCoroutine(CoCall());
    }

    // On the screen: leaving it first drops the call.
    private IEnumerator CoCall()
    {
        yield return new WaitForSeconds(1f);
        SendToTag(PanelWall.TagName, "OnScreenButton", CallScreen);
    }
}

/// <summary>The turtle's bell: the turtle comes to show its hint (event 80).</summary>
public sealed class Screen406 : BellScreen
{
    protected override int CameEvent => 80;
    protected override int CallScreen => 585;
}

/// <summary>The dolphin's bell: the dolphin comes (event 77).</summary>
public sealed class Screen521 : BellScreen
{
    protected override int CameEvent => 77;
    protected override int CallScreen => 590;
}
