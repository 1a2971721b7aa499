using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>The turtle: it swims to the rock and turns its shell to the café to show its hint.</summary>
public sealed class CharaKame : Component
{
    internal Animator? m_Animator;

    protected override void Awake() => m_Animator = GetComponent<Animator>();

    public void InitCharacter() => m_Animator?.Play("idle");
    public void PlayAnimeSwim() => m_Animator?.Play("swim");
    public void MiseruHint() => m_Animator?.SetTrigger("miseru");
}
