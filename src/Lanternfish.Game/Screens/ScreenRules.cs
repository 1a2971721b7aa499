namespace Lanternfish.Game.Screens;

/// <summary>The event-list tests of a screen's redirect rules.</summary>
public static class ScreenRules
{
    /// <summary>True when every listed event is set; an empty list counts as all set.</summary>
    public static bool AllSet(IReadOnlyList<int> eventNos, IReadOnlyList<bool> eventInfo)
    {
        foreach (var n in eventNos)
            if (!Flag(eventInfo, n)) return false;
        return true;
    }

    /// <summary>True when no listed event is set; an empty list counts as none set.</summary>
    public static bool NoneSet(IReadOnlyList<int> eventNos, IReadOnlyList<bool> eventInfo)
    {
        foreach (var n in eventNos)
            if (Flag(eventInfo, n)) return false;
        return true;
    }

    /// <summary>An event flag, with a clear error for a number outside the flag table.</summary>
    public static bool Flag(IReadOnlyList<bool> eventInfo, int eventNo)
    {
        if ((uint)eventNo >= (uint)eventInfo.Count)
            throw new ArgumentOutOfRangeException(nameof(eventNo), eventNo, $"event numbers lie in 0 to {eventInfo.Count - 1}");
        return eventInfo[eventNo];
    }
}
