using Lanternfish.Game.Room;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// The dolphin's bubble clue stays within reach after a restart or a return to the title. The room rebuild stops its
/// bubble loop, so each of the dolphin's screens starts it again on arrival ("DispIrukaHintLoop" to the room), and
/// every way into those screens from elsewhere is open only while the dolphin is there: event 77 set (it came) and
/// 78 unset (it has not left), the multi-event rule of a hotspot.
/// </summary>
public sealed class DolphinScreensRule : ContentRule
{
    public static readonly int[] Screens = [591, 592, 593];
    public const int DolphinCame = 77;
    public const int DolphinLeft = 78;
    public const string StartLoop = "DispIrukaHintLoop";

    private readonly HashSet<int> _starting = new();
    private readonly HashSet<int> _seen = new();

    public override string Subsystem => "room";

    public override void Visit(ContentCheckContext ctx, ContentComponent site)
    {
        var from = ScreenOf(site.File);
        var inside = from is { } f && Screens.Contains(f);
        switch (site.Component)
        {
            case ScreenController sc when site.Component.GameObject == site.InstanceRoot:
                if (inside)
                {
                    _seen.Add(from!.Value);
                    if (sc.m_OnMoveStartSendMessageObj && sc.m_OnMoveStartSendTag == RoomController.RoomTag && sc.m_OnMoveStartSendMessage == StartLoop)
                        _starting.Add(from.Value);
                }
                else
                    foreach (var (role, n, member) in FieldRoles.Numbers(sc))
                        if (role is ScreenNoAttribute && Screens.Contains(n))
                            ctx.Error($"{site.Where(member)}: leads to the dolphin's screen {n} whether the dolphin is there or not: " +
                                      $"go there by a hotspot open only between events {DolphinCame} and {DolphinLeft}");
                break;
            case ScreenButton b when !inside:
                var target = new[] { b.m_ScreenNo, b.m_ChangeScreenNo, b.m_ChangeScreenNo2, b.m_ChangeScreenNo3, b.m_UseItemScreenNo }
                    .FirstOrDefault(Screens.Contains);
                if (target == 0) break;
                if (!(b.m_OnEnableMultiEvent && b.m_EnableMultiEventFromNo == DolphinCame && b.m_EnableMultiEventToNo == DolphinLeft))
                    ctx.Error($"{site.Where(nameof(ScreenButton.m_OnEnableMultiEvent))}: leads to the dolphin's screen {target}: " +
                              $"open it only between events {DolphinCame} and {DolphinLeft} (m_OnEnableMultiEvent, from {DolphinCame} to {DolphinLeft})");
                break;
        }
    }

    public override void Finish(ContentCheckContext ctx)
    {
        foreach (var n in Screens)
            if (_seen.Contains(n) && !_starting.Contains(n))
                ctx.Error($"{PanelWall.ScreenPath(n)}.json: the dolphin's screen does not start its bubble loop on arrival " +
                          $"(m_OnMoveStartSendMessage \"{StartLoop}\" to \"{RoomController.RoomTag}\"): after a restart its clue would be gone");
    }

    private static int? ScreenOf(string file)
    {
        var prefix = PanelWall.ScreenPathPrefix;
        if (!file.StartsWith(prefix, StringComparison.Ordinal) || !file.EndsWith(".json", StringComparison.Ordinal)) return null;
        return int.TryParse(file.AsSpan(prefix.Length, file.Length - prefix.Length - 5), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
