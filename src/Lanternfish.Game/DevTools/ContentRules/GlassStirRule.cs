using Lanternfish.Game.Screens;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// Each glass is stirred from a screen's move end, on a screen that stored the glass's stirred flag (23 + k) on
/// arrival, and where the scene has a glass table every glass has such a screen. The stir that finds all four flags set builds the trump answer: a
/// flag stored any later, or a stir from anywhere else, leaves the answer unbuilt and the game unwinnable.
/// </summary>
public sealed class GlassStirRule : ContentRule
{
    public const string StirMessage = "KakimazeruGlass";

    private static readonly HashSet<string> MoveEndMembers =
        [nameof(ScreenController.m_OnMoveEndSendMessage), nameof(ScreenController.m_OnMoveEndSendMessage2)];

    private readonly bool[] _stirred = new bool[5];
    private bool _glassTable;

    public override string Subsystem => "room";

    public override void Visit(ContentCheckContext ctx, ContentComponent site)
    {
        if (site.Component is Lanternfish.Game.Screens.Scripts.Screen265) _glassTable = true;
        foreach (var (_, message, member) in FieldRoles.Sends(site.Component))
        {
            if (message is null || !message.StartsWith(StirMessage, StringComparison.Ordinal)) continue;
            if (!int.TryParse(message.AsSpan(StirMessage.Length), out var k) || k is < 1 or > 4) continue;
            var flag = 23 + k;
            if (site.Component is not ScreenController screen || !MoveEndMembers.Contains(member))
            {
                ctx.Error($"{site.Where(member)}: \"{message}\" must be sent at a screen's move end, after the screen has stored event {flag} on arrival");
                continue;
            }
            var stores = screen.m_OnSaveEvent && (screen.m_SaveEventNo == flag || (screen.m_OnSaveEvent2 && screen.m_SaveEventNo2 == flag));
            if (!stores)
            {
                ctx.Error($"{site.Where(member)}: stirs glass {k} but does not store event {flag} on arrival: the stir that finds " +
                          "all four glasses stirred builds the trump answer, so each glass's flag must be stored before its stir");
                continue;
            }
            _stirred[k] = true;
        }
    }

    public override void Finish(ContentCheckContext ctx)
    {
        if (!_glassTable) return;
        for (int k = 1; k <= 4; k++)
            if (!_stirred[k]) ctx.Error($"glass riddle: no screen stirs glass {k} (\"{StirMessage}{k}\" at a move end, storing event {23 + k} on arrival)");
    }
}
