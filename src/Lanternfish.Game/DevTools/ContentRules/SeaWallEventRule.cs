using Lanternfish.Game.Room;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// The sea wall's command starts the timed whale and manta passes only if the wall's event is stored by then, so
/// whatever fires it must have stored the event first: the move end of a screen that stores it on arrival, or a
/// hotspot that only sends once it is set.
/// </summary>
public sealed class SeaWallEventRule : ContentRule
{
    public const string Command = "OpenWallUmi";

    public override string Subsystem => "room";

    public override void Visit(ContentCheckContext ctx, ContentComponent site)
    {
        foreach (var (tag, message, member) in FieldRoles.Sends(site.Component))
        {
            if (tag != RoomController.RoomTag || message != Command) continue;
            var ok = site.Component switch
            {
                ScreenController c => member is nameof(c.m_OnMoveEndSendMessage) or nameof(c.m_OnMoveEndSendMessage2) &&
                                      c.m_OnSaveEvent && (c.m_SaveEventNo == GameplayController.SeaWallOpenEvent ||
                                                          c.m_OnSaveEvent2 && c.m_SaveEventNo2 == GameplayController.SeaWallOpenEvent),
                SendMessageButton b => b.m_OnSendTriggerEvent && b.m_SendTriggerEventNo == GameplayController.SeaWallOpenEvent,
                _ => false,
            };
            if (!ok)
                ctx.Error($"{site.Where(member)}: \"{Command}\" must come after event {GameplayController.SeaWallOpenEvent} is stored, or the sea " +
                          "creatures' timed passes do not start this session: send it at the move end of a screen that stores the event on arrival");
        }
    }
}
