namespace Lanternfish.Game.Screens;

/// <summary>
/// Which screen back returns to from each screen that takes part in the history. The first arrival at a screen
/// wins until back is used on it; lives as long as the scene and is never saved.
/// </summary>
public sealed class BackHistory
{
    private readonly Dictionary<int, int> _table = new();

    public int Count => _table.Count;
    public IReadOnlyDictionary<int, int> Entries => _table;

    public void Clear() => _table.Clear();

    public bool TryGet(int screenNo, out int backTo) => _table.TryGetValue(screenNo, out backTo);

    /// <summary>
    /// Records <paramref name="nowScreenNo"/> → <paramref name="beforeScreenNo"/> on an arrival, unless the screen
    /// keeps no history, was entered by back, already has an entry, or is 765 reached from 763 (which keeps the
    /// entry of the screen before 763). Returns whether an entry was made.
    /// </summary>
    public bool RecordArrival(int nowScreenNo, int beforeScreenNo, bool onBeforeBack, bool enteredByBack)
    {
        if (!onBeforeBack || enteredByBack) return false;
        if (nowScreenNo == 765 && beforeScreenNo == 763) return false;
        return RecordIfAbsent(nowScreenNo, beforeScreenNo);
    }

    /// <summary>Records an entry when the screen has none. An entry back to 0 (the title) is never made: back would lead nowhere.</summary>
    public bool RecordIfAbsent(int screenNo, int backTo)
    {
        if (backTo == 0 || _table.ContainsKey(screenNo)) return false;
        _table[screenNo] = backTo;
        return true;
    }

    /// <summary>
    /// The target of a back press on <paramref name="nowScreenNo"/>, first match wins: the event target while its
    /// flag is set (history untouched); the history entry, which is used up; else the fixed target.
    /// </summary>
    public int ChooseBackTarget(int nowScreenNo, bool useEventTarget, int eventBackNo, bool onBeforeBack, int backNo)
    {
        if (useEventTarget) return eventBackNo;
        if (onBeforeBack && _table.Remove(nowScreenNo, out var backTo)) return backTo;
        return backNo;
    }
}
