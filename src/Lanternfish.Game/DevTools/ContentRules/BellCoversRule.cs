using Lanternfish.Game.State;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// A rebuild of the room shows both call-bell covers gone once the sea wall is open, so play must fade both in the
/// sea wall's own sequence: the screens that follow its command by themselves fire both fades.
/// </summary>
public sealed class BellCoversRule : ContentRule
{
    public static readonly string[] Fades = ["UnDispYobirinKameCover", "UnDispYobirinIrukaCover"];

    private readonly ScreenFlow _flow = new();

    public override string Subsystem => "room";

    public override void Visit(ContentCheckContext ctx, ContentComponent site) => _flow.Visit(site);

    public override void Finish(ContentCheckContext ctx)
    {
        var all = Enumerable.Repeat(true, ApplicationController.EventCount).ToArray();
        foreach (var start in _flow.Screens.Values.Where(s => s.RoomCommands.Contains(SeaWallEventRule.Command)).OrderBy(s => s.Screen))
        {
            var sequence = _flow.Follow(start.Screen, all);
            var fired = sequence.SelectMany(s => s.RoomCommands).ToHashSet();
            foreach (var fade in Fades.Where(f => !fired.Contains(f)))
                ctx.Error($"{start.File}: the sea wall's sequence ({string.Join(" → ", sequence.Select(s => s.Screen))}) never fires \"{fade}\": " +
                          "a rebuild shows both bell covers gone once the wall is open, so play must fade both on the way");
        }
    }
}
