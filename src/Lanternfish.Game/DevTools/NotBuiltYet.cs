using System.Runtime.CompilerServices;
using Lanternfish.Engine;

namespace Lanternfish.Game.DevTools;

/// <summary>A message that scene data or code sends today and that a part of the game still to come will receive.</summary>
public sealed record ExpectedReceiver(string Tag, string Message, string Owner);

/// <summary>
/// The one list of receivers not built yet, pair by pair. The content check warns of each (and fails on a listed
/// pair that has its receiver now), and the game's log notes a send to one once instead of calling it an error.
/// The part of the game that lands a receiver takes its pairs out of here.
/// </summary>
public static class NotBuiltYet
{
    public const string RoomScript = "the room script";
    public const string SlotMachine = "the room's props: the slot machine";

    public static readonly IReadOnlyList<ExpectedReceiver> Entries = Build();

    private static readonly Dictionary<(string, string), ExpectedReceiver> ByPair =
        Entries.ToDictionary(e => (e.Tag, e.Message));

    /// <summary>The part of the game that will receive the pair, or null when it is not listed.</summary>
    public static string? Owner(string tag, string message) => ByPair.TryGetValue((tag, message), out var e) ? e.Owner : null;

    public static ExpectedReceiver? Find(string tag, string message) => ByPair.GetValueOrDefault((tag, message));

    private static List<ExpectedReceiver> Build()
    {
        var list = new List<ExpectedReceiver>();
        void Add(string tag, string owner, params string[] messages)
        {
            foreach (var m in messages) list.Add(new ExpectedReceiver(tag, m, owner));
        }

        // Room commands of the glass riddle, the waffle baking and the coin box that screens start at the move end.
        Add("RoomController", RoomScript,
            "CloseFutaWaffleFuta", "DetekuruCoinBoxHint", "FireKonro", "KakimazeruGlass1", "KakimazeruGlass2", "KakimazeruGlass3",
            "KakimazeruGlass4", "MiseruWaffleTukuruToko", "OpenFutaWaffleFuta");
        Add("SlotController", SlotMachine, "DetekuruLastKeyProc", "MoveLever", "ReturnCoinProc", "TurnReel");
        return list;
    }
}

internal static class GameModule
{
    // Registered as soon as the game's code loads, so that no send of the game is logged by another rule.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init() => Messaging.AddExpectedGaps(NotBuiltYet.Owner);
}
