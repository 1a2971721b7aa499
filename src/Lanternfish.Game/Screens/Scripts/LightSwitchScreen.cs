using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>
/// The small room's light switch, seen lit (812) and in the dark (881). A tap flips the light flag, turns the switch
/// and swaps the darkness; the light itself follows when the switch's turn ends, which is after the screen has
/// changed, since the turn belongs to the room's switch and not to the screen.
/// </summary>
public abstract class LightSwitchScreen : Component
{
    public const float SwitchTurnTime = 0.15f;

    public GameObject? m_KobeyaSwitchObj;

    protected abstract bool LightOn { get; }
    protected abstract Vector3 SwitchAngle { get; }
    protected abstract string DarknessMessage { get; }
    protected abstract int NextScreen { get; }

    protected override void Awake()
    {
        m_KobeyaSwitchObj = FindWithTag(RoomController.RoomTag)?.Transform.Find("kobeya_switch")?.GameObject;
        if (m_KobeyaSwitchObj is null) Log.Error($"{this}: the small room's switch is not in the room");
    }

    public void OnSwitchButton()
    {
        SendToTag("AudioMixerController", "PlaySwitchSound");
        ApplicationController.kobeyaAkari = LightOn;
        var world = World;
        m_KobeyaSwitchObj?.Transform.DoRotate(SwitchAngle, SwitchTurnTime)
            .OnComplete(() => world.FindWithTag(RoomController.RoomTag)?.SendMessage("ChangeKobeyaDentoSwitch"));
        SendToTag(RoomController.RoomTag, DarknessMessage);
        SendToTag(PanelWall.TagName, "OnScreenButton", NextScreen);
    }
}

/// <summary>The switch with the light on: off it goes, into the dark (881).</summary>
public sealed class Screen812 : LightSwitchScreen
{
    protected override bool LightOn => false;
    protected override Vector3 SwitchAngle => new(0, 0, -60);
    protected override string DarknessMessage => "DispKurayami";
    protected override int NextScreen => 881;
}

/// <summary>The switch in the dark: the light always comes back on, and the lit view (812) with it.</summary>
#pragma warning disable IDE1006 // the screen's own name
public sealed class screen881 : LightSwitchScreen
#pragma warning restore IDE1006
{
    protected override bool LightOn => true;
    protected override Vector3 SwitchAngle => Vector3.Zero;
    protected override string DarknessMessage => "UnDispKurayami";
    protected override int NextScreen => 812;
}
