namespace Lanternfish.Engine;

/// <summary>
/// When the world next has work for a frame, in real seconds from now: 0 for the very next frame (something
/// animates), <see cref="double.PositiveInfinity"/> for none until input arrives. <see cref="Cause"/> is what asked
/// for the earliest frame (a component, a routine's owner, a system), for diagnostics.
/// </summary>
public readonly record struct FrameDue(double Seconds, object? Cause)
{
    public static readonly FrameDue Never = new(double.PositiveInfinity, null);

    public static FrameDue Now(object? cause) => new(0, cause);

    public bool EveryFrame => Seconds <= 0;

    public FrameDue Min(FrameDue other) => other.Seconds < Seconds ? other : this;
}

/// <summary>
/// What the window knows of a component's per-frame work: the seconds until it must be stepped anyway, when its
/// work shows nothing now (a particle cloud or a character no camera sees); 0 when it cannot tell.
/// </summary>
public delegate double Waiver(Component c);

/// <summary>A frame system that can say when it next has work; one that cannot is taken to have none of its own.</summary>
public interface IFrameDue
{
    FrameDue NextFrame(World world, Waiver? waive);
}
