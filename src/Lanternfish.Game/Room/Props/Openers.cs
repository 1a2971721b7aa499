using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Room;

/// <summary>What the room rebuild makes of an opener: the pose its event flag says, or none when the flag is bad data.</summary>
internal enum InitPose { Closed, Open, Unchanged }

/// <summary>Shared ground of the drawers, hinged and sliding doors and the rotator.</summary>
internal static class Openers
{
    public const string AudioTag = "AudioMixerController";

    /// <summary>The pose an opener takes at the room rebuild. A flag number outside the table is logged and changes nothing.</summary>
    public static InitPose FromEvent(Component opener, bool onOpenEvent, int eventNo)
    {
        if (!onOpenEvent) return InitPose.Closed;
        if ((uint)eventNo >= (uint)ApplicationController.EventCount)
        {
            Log.Error($"{opener}: event {eventNo} is outside 0 to {ApplicationController.EventCount - 1}; its pose is left as it is");
            return InitPose.Unchanged;
        }
        return ApplicationController.eventInfo[eventNo] ? InitPose.Open : InitPose.Closed;
    }
}

/// <summary>The tweens one prop started, so that its init can stop them without letting them complete.</summary>
internal sealed class OwnTweens
{
    private readonly List<Tween> _tweens = new();

    public T Add<T>(T tween) where T : Tween
    {
        _tweens.RemoveAll(static t => !t.IsActive);
        _tweens.Add(tween);
        return tween;
    }

    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }

    public int Running => _tweens.Count(static t => t.IsActive);
}
