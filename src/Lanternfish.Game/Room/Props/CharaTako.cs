using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Room;

/// <summary>An octopus of the small room (four in the room): inside its pot until they come out (event 51).</summary>
public sealed class CharaTako : Component
{
    internal Animator? m_Animator;

    protected override void Awake() => m_Animator = GetComponent<Animator>();

    public void InitCharacter() => m_Animator?.Play(ApplicationController.eventInfo[51] ? "idle" : "tsubononaka");
    public void Detekuru() => m_Animator?.SetTrigger("detekuru");
}
