using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>
/// A door that ends the game when it opens: the menu, the move buttons and the inventory go, the door turns to its
/// open angle, and the game is cleared. The café ends at the submarine instead, so no scene places one; it stays
/// for a room that ends at a door.
/// </summary>
public sealed class LastDoor : Component
{
    /// <summary>The open door's world rotation, as Euler angles in degrees.</summary>
    public Vector3 m_OpenAngle;

    /// <summary>Seconds the door takes to open.</summary>
    public float m_OpenTime = 3f;

    public void OpenTobira()
    {
        SendToTag("UIController", "UnDispMenuButton");
        SendToTag("PanelWall", "UnDispMoveButton");
        SendToTag("ItemController", "SetActiveItemSlot", false);
        SendToTag("AudioMixerController", "PlayOpenDoorSound");
        var seq = Tween.Sequence(World);
        seq.Append(Transform.DoRotate(m_OpenAngle, m_OpenTime).OnComplete(() => SendToTag("UIController", "DispGameClear")));
    }
}
