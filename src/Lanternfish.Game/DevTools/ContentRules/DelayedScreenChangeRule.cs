using System.Reflection;
using Lanternfish.Game.Room;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// A room command that opens its screen some time after it runs (<see cref="ChangesScreenLaterAttribute"/>) runs
/// under cinema: fired from a cinema screen's arrival or move end, from a key hotspot whose unlock screen is a
/// cinema screen, or the command starts cinema itself. Anywhere else the player could walk off meanwhile and be
/// pulled back by the late change.
/// </summary>
public sealed class DelayedScreenChangeRule : ContentRule
{
    private readonly ScreenFlow _flow = new();
    private readonly List<(int UnlockScreen, string Command, string Where)> _keys = new();

    public override string Subsystem => "room";

    public override void Visit(ContentCheckContext ctx, ContentComponent site)
    {
        _flow.Visit(site);
        foreach (var (tag, message, member) in FieldRoles.Sends(site.Component))
        {
            if (tag != RoomController.RoomTag || message is null) continue;
            if (!ChangesScreenLaterAttribute.OfRoomCommands.TryGetValue(message, out var later) || later.StartsCinema) continue;
            var where = site.Where(member);
            switch (site.Component)
            {
                case ScreenController c when member is nameof(c.m_OnMoveStartSendMessage) or nameof(c.m_OnMoveEndSendMessage) or nameof(c.m_OnMoveEndSendMessage2):
                    if (!c.m_OnCinema) ctx.Error($"{where}: \"{message}\" opens screen {Screens(later)} later, but this screen is no cinema: " +
                                                 "the player could leave it meanwhile (set m_OnCinema)");
                    break;
                case var key when key.GetType().Name == "UseKeyButton" && UnlockScreen(key) is { } unlock:
                    _keys.Add((unlock, message, where));
                    break;
                default:
                    ctx.Error($"{where}: \"{message}\" opens screen {Screens(later)} later, and nothing holds the player under cinema meanwhile: " +
                              "fire it from a cinema screen's arrival or move end");
                    break;
            }
        }
    }

    public override void Finish(ContentCheckContext ctx)
    {
        foreach (var (unlock, message, where) in _keys)
            if (!_flow.Screens.TryGetValue(unlock, out var s) || !s.Cinema)
                ctx.Error($"{where}: \"{message}\" opens its screen later, but the key's unlock screen {unlock} is no cinema screen, " +
                          "which would end the key's cinema at once");
    }

    private static string Screens(ChangesScreenLaterAttribute a) => string.Join(" or ", a.Screens);

    // The key hotspot starts cinema and moves to its unlock screen at once: that screen keeps the cinema or ends it.
    private static int? UnlockScreen(object key) =>
        key.GetType().GetField("m_UnlockScreenNo", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(key) as int?;
}
