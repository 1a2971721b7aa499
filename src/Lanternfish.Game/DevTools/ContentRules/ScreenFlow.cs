using System.Globalization;
using Lanternfish.Game.Room;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;

namespace Lanternfish.Game.DevTools;

/// <summary>What a screen template does by itself, as the room's scene rules follow it: its cinema, its arrival
/// events, the room commands it fires and the screens it moves on to without a tap.</summary>
public sealed record ScreenSteps(int Screen, string File, bool Cinema, IReadOnlyList<int> Saves,
    IReadOnlyList<string> RoomCommands, int NextScreen, Redirect? Switch, Redirect? Before);

/// <summary>A screen's redirect rule: its events and the screen it switches to.</summary>
public sealed record Redirect(IReadOnlyList<int> Events, int Screen);

/// <summary>
/// Collects the screens of the scene data while the check walks it, so a rule can follow a sequence through them:
/// a screen's redirects, its automatic next screen and the screens its room commands open later.
/// </summary>
public sealed class ScreenFlow
{
    public Dictionary<int, ScreenSteps> Screens { get; } = new();

    /// <summary>Call from a rule's Visit: takes the screen's root controller, ignores everything else.</summary>
    public void Visit(ContentComponent site)
    {
        if (site.Component is not ScreenController c || site.ObjectPath.Contains('/')) return;
        var file = Path.ChangeExtension(site.File, null);
        if (!file.StartsWith(PanelWall.ScreenPathPrefix, StringComparison.Ordinal) ||
            !int.TryParse(file[PanelWall.ScreenPathPrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return;
        var saves = new List<int>();
        if (c.m_OnSaveEvent)
        {
            saves.Add(c.m_SaveEventNo);
            if (c.m_OnSaveEvent2) saves.Add(c.m_SaveEventNo2);
        }
        var commands = new List<string>();
        foreach (var (member, on, tag, message) in Messages(c))
            if (on && member != nameof(ScreenController.m_OnLeaveSendMessage) && tag == RoomController.RoomTag && message.Length > 0)
                commands.Add(message);
        // Copies: the instance the check built goes once the visit is over.
        Screens[n] = new ScreenSteps(n, site.File, c.m_OnCinema, saves, commands,
            c.m_OnMoveEndChangeScreen ? c.m_OnMoveEndChangeScreenNo : 0,
            c.m_OnSwitchScreen ? new Redirect([.. c.m_OnSwitchEventNo], c.m_OnSwitchScreenNo) : null,
            c.m_OnSwitchScreenBeforeEvent ? new Redirect([.. c.m_OnSwitchBeforeEventNo], c.m_OnSwitchBeforeEventScreenNo) : null);
    }

    /// <summary>The screen's sends to tags (arrival, both move-end messages, leave) with whether each is on.</summary>
    public static IEnumerable<(string Member, bool On, string Tag, string Message)> Messages(ScreenController c)
    {
        yield return (nameof(c.m_OnMoveStartSendMessage), c.m_OnMoveStartSendMessageObj, c.m_OnMoveStartSendTag, c.m_OnMoveStartSendMessage);
        yield return (nameof(c.m_OnMoveEndSendMessage), c.m_OnMoveEndSendMessageObj,
            c.m_OnMoveEndSendRC ? RoomController.RoomTag : c.m_OnMoveEndSendTag, c.m_OnMoveEndSendMessage);
        yield return (nameof(c.m_OnMoveEndSendMessage2), c.m_OnMoveEndSendMessageObj2, c.m_OnMoveEndSendTag2, c.m_OnMoveEndSendMessage2);
        yield return (nameof(c.m_OnLeaveSendMessage), c.m_OnLeaveSendMessageObj, c.m_OnLeaveSendTag, c.m_OnLeaveSendMessage);
    }

    /// <summary>
    /// Where the screen leads with the given events set and no tap, 0 when it waits for the player. The last change
    /// wins: a room command's later screen comes after the move end; there, a redirect comes after the automatic
    /// next screen (and a delayed one is dropped when the redirect leaves the screen).
    /// </summary>
    public int Next(ScreenSteps s, IReadOnlyList<bool> events)
    {
        foreach (var command in s.RoomCommands)
            if (ChangesScreenLaterAttribute.OfRoomCommands.TryGetValue(command, out var later) && later.Screens.Count > 0)
                // A command that picks its screen by the state (the glass chain) ends what can be followed here.
                return later.Screens.Count == 1 ? later.Screens[0] : 0;
        // A number outside the flag table is the event rule's to report; here it only ends the sequence.
        bool Set(int e) => (uint)e < (uint)events.Count && events[e];
        if (s.Switch is { } sw && sw.Events.All(Set)) return sw.Screen;
        if (s.Before is { } before && !before.Events.Any(Set)) return before.Screen;
        return s.NextScreen;
    }

    /// <summary>The screens from <paramref name="start"/> on, as long as each leads on by itself (at most 30).</summary>
    public List<ScreenSteps> Follow(int start, IReadOnlyList<bool> events)
    {
        var path = new List<ScreenSteps>();
        for (var n = start; n != 0 && path.Count < 30 && Screens.TryGetValue(n, out var s); n = Next(s, events))
        {
            if (path.Contains(s)) break;
            path.Add(s);
        }
        return path;
    }
}
