/*
 * Checks which screen the back button leads to and the rules that decide whether a screen's event
 * list is met. BackHistory keeps one entry per screen, written on arrival and used up by going
 * back, while ScreenRules compares a list of event numbers with a table of flags. Neither needs a
 * scene, so each test works on fresh objects and plain numbers.
 */
using Lanternfish.Game.Screens;

namespace Lanternfish.Tests.Screens;

public class BackHistoryTests
{
    [Fact]
    public void First_arrival_wins_until_back_uses_it()
    {
        var h = new BackHistory();
        Assert.True(h.RecordArrival(300, 200, onBeforeBack: true, enteredByBack: false));
        // Screen 300 already has an entry from 200, so this arrival from 400 is refused and the
        // first one stands.
        Assert.False(h.RecordArrival(300, 400, onBeforeBack: true, enteredByBack: false));
        Assert.Equal(200, h.ChooseBackTarget(300, false, 0, onBeforeBack: true, backNo: 999));
        // The entry is used up: the next back falls to the fixed target, and a later arrival records afresh.
        Assert.Equal(999, h.ChooseBackTarget(300, false, 0, onBeforeBack: true, backNo: 999));
        // With the entry gone the same arrival is accepted, which shows that the refusal depended
        // on the entry and not on screen 300.
        Assert.True(h.RecordArrival(300, 400, true, false));
        Assert.Equal(400, h.ChooseBackTarget(300, false, 0, true, 999));
    }

    [Theory]
    [InlineData(300, 200, false, false)] // screen keeps no history
    [InlineData(300, 200, true, true)]   // entered by back
    [InlineData(765, 763, true, false)]  // 765 from 763 keeps what 765 had
    [InlineData(750, 0, true, false)]    // from the title: back would lead to no screen
    public void Arrivals_that_record_nothing(int now, int before, bool onBeforeBack, bool byBack)
    {
        var h = new BackHistory();
        Assert.False(h.RecordArrival(now, before, onBeforeBack, byBack));
        // Refusing is not enough: no entry may have been left behind, not even one leading to 0.
        Assert.Equal(0, h.Count);
    }

    [Fact]
    public void Arrival_at_765_from_elsewhere_records()
    {
        var h = new BackHistory();
        Assert.True(h.RecordArrival(765, 764, true, false));
        // Only 763 is an exception for screen 765; an arrival from its neighbour 764 is recorded
        // as usual.
        Assert.Equal(764, h.Entries[765]);
    }

    [Fact]
    public void Event_target_wins_and_leaves_the_entry()
    {
        var h = new BackHistory();
        h.RecordArrival(300, 200, true, false);
        // The event's target is chosen before the history is looked at, so the entry for 300
        // survives for a later back.
        Assert.Equal(500, h.ChooseBackTarget(300, useEventTarget: true, eventBackNo: 500, onBeforeBack: true, backNo: 999));
        Assert.Equal(200, h.Entries[300]);
    }

    [Fact]
    public void Entry_is_not_used_on_a_screen_without_history()
    {
        var h = new BackHistory();
        h.RecordArrival(300, 200, true, false);
        // Without history the fixed target is used, and the stored entry is neither followed nor
        // removed.
        Assert.Equal(999, h.ChooseBackTarget(300, false, 0, onBeforeBack: false, backNo: 999));
        Assert.Equal(200, h.Entries[300]);
    }

    [Fact]
    public void Explicit_entry_only_when_absent_and_never_to_zero()
    {
        var h = new BackHistory();
        // A target of 0 is refused even though 765 has no entry yet, so the next call can still
        // record 700.
        Assert.False(h.RecordIfAbsent(765, 0));
        Assert.True(h.RecordIfAbsent(765, 700));
        Assert.False(h.RecordIfAbsent(765, 701));
        Assert.Equal(700, h.Entries[765]);
    }
}

public class ScreenRulesTests
{
    /// <summary>
    /// Builds a table of 100 flags, numbers 0 to 99, with just the given ones set.
    /// </summary>
    private static bool[] Flags(params int[] set)
    {
        var f = new bool[100];
        foreach (var n in set) f[n] = true;
        return f;
    }

    /// <summary>
    /// The list holding only 0 is a special case where event 0 stands for the game being cleared. A
    /// list that is partly set, such as 3 and 5 with only 3, satisfies neither rule.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0], true, true)]      // empty lists: both rules fire
    [InlineData(new[] { 0 }, new int[0], false, true)]    // default list, game not cleared
    [InlineData(new[] { 0 }, new[] { 0 }, true, false)]   // default list, game cleared
    [InlineData(new[] { 3, 5 }, new[] { 3 }, false, false)]
    [InlineData(new[] { 3, 5 }, new[] { 3, 5 }, true, false)]
    [InlineData(new[] { 3, 5 }, new[] { 7 }, false, true)]
    public void All_set_and_none_set(int[] list, int[] set, bool all, bool none)
    {
        Assert.Equal(all, ScreenRules.AllSet(list, Flags(set)));
        Assert.Equal(none, ScreenRules.NoneSet(list, Flags(set)));
    }

    [Fact]
    public void Event_number_outside_the_table_is_a_clear_error()
    {
        // 100 is the first number past the end of the table. The message must name the valid range
        // instead of letting a plain index error through.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ScreenRules.AllSet(new[] { 100 }, Flags()));
        Assert.Contains("0 to 99", e.Message);
    }
}
