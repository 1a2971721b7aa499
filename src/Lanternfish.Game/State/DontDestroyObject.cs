using Lanternfish.Engine;

namespace Lanternfish.Game.State;

/// <summary>Keeps its object alive across the change from the boot scene to the main scene.</summary>
public sealed class DontDestroyObject : Component
{
    protected override void Awake() => GameObject.Persistent = true;
}
