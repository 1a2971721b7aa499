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
    public static readonly IReadOnlyList<ExpectedReceiver> Entries = Build();

    private static readonly Dictionary<(string, string), ExpectedReceiver> ByPair =
        Entries.ToDictionary(e => (e.Tag, e.Message));

    /// <summary>The part of the game that will receive the pair, or null when it is not listed.</summary>
    public static string? Owner(string tag, string message) => ByPair.TryGetValue((tag, message), out var e) ? e.Owner : null;

    public static ExpectedReceiver? Find(string tag, string message) => ByPair.GetValueOrDefault((tag, message));

    // A part still to come lists its pairs here as (tag, message, the part's name); nothing sent today waits for one.
    private static List<ExpectedReceiver> Build() => [];
}

internal static class GameModule
{
    // Registered as soon as the game's code loads, so that no send of the game is logged by another rule.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init() => Messaging.AddExpectedGaps(NotBuiltYet.Owner);
}
