using Lanternfish.Game.State;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// The stove after a restart between the closed iron (event 70) and the making-of (event 71): the stove screen
/// does nothing once the iron is closed, so its screens must lead the player on into the baking by themselves; and
/// once the making-of has been shown they must not lead into it again.
/// </summary>
public sealed class BakingRestartRule : ContentRule
{
    public const int StoveScreen = 910;
    public const int IronClosedEvent = 70;
    public const int MakingOfEvent = 71;
    /// <summary>The first step of the baking: the screen that sends it starts the chain to the making-of.</summary>
    public const string BakingStart = "CloseFutaWaffleFuta";

    private readonly ScreenFlow _flow = new();

    public override string Subsystem => "room";

    public override void Visit(ContentCheckContext ctx, ContentComponent site) => _flow.Visit(site);

    public override void Finish(ContentCheckContext ctx)
    {
        if (!_flow.Screens.TryGetValue(StoveScreen, out var stove)) return;

        var cutOff = Events(upTo: IronClosedEvent);
        var way = _flow.Follow(StoveScreen, cutOff);
        if (!way.Any(s => s.RoomCommands.Contains(BakingStart)))
            ctx.Error($"{stove.File}: after a restart with event {IronClosedEvent} set and {MakingOfEvent} not, the stove leads " +
                      $"{string.Join(" → ", way.Select(s => s.Screen))} and stops there: it must lead by itself to the screen that " +
                      $"sends \"{BakingStart}\", or the waffles are never baked");

        var done = Events(upTo: MakingOfEvent);
        var again = _flow.Follow(StoveScreen, done);
        if (again.Any(s => s.RoomCommands.Contains(BakingStart)))
            ctx.Error($"{stove.File}: once event {MakingOfEvent} is set the stove still leads into the baking " +
                      $"({string.Join(" → ", again.Select(s => s.Screen))})");
    }

    // Every event of the game up to this one, as a game that got that far has them.
    private static bool[] Events(int upTo)
    {
        var e = new bool[ApplicationController.EventCount];
        for (int i = 1; i <= upTo; i++) e[i] = true;
        return e;
    }
}
