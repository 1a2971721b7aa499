using Lanternfish.Engine;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// Every message that scene data sends by tag has a receiver on the tagged object (an object of the main scene,
/// or of the sender's own template), found by the rules of the engine's messages; a pair listed as still to come
/// (<see cref="NotBuiltYet"/>) is a warning instead, and a listed pair that is received now is an error.
/// </summary>
public sealed class MessageReceiversRule : ContentRule
{
    public override string Subsystem => "messages";

    public override void Visit(ContentCheckContext ctx, ContentComponent site)
    {
        foreach (var (tag, message, member) in FieldRoles.Sends(site.Component))
        {
            var where = site.Where(member);
            if (message is null) { ctx.Error($"{where}: the send is on but names no message"); continue; }
            if (tag is null) { ctx.Error($"{where}: sends \"{message}\" to no tag"); continue; }
            if (!ctx.SceneLoaded) continue;

            var targets = ctx.SceneObjectsWithTag(tag)
                .Concat(ContentCheckContext.Walk(site.InstanceRoot).Where(g => g.CompareTag(tag)))
                .ToList();
            if (targets.Any(t => Messaging.Receives(t, message))) continue;
            if (ctx.Options.ExpectedReceivers.FirstOrDefault(e => e.Tag == tag && e.Message == message) is { } expected)
            {
                ctx.Result.NotBuiltYetSends[expected] = ctx.Result.NotBuiltYetSends.GetValueOrDefault(expected) + 1;
                continue;
            }
            if (targets.Count == 0)
                ctx.Error($"{where}: sends \"{message}\" to tag \"{tag}\", which no object of the main scene or of this template has");
            else
                ctx.Error($"{where}: sends \"{message}\" to \"{tag}\", but nothing there receives it " +
                          $"({string.Join("; ", targets.Select(Describe))})");
        }
    }

    public override void Finish(ContentCheckContext ctx)
    {
        if (!ctx.SceneLoaded) return;
        foreach (var e in ctx.Options.ExpectedReceivers)
        {
            if (ctx.SceneObjectsWithTag(e.Tag).FirstOrDefault(t => Messaging.Receives(t, e.Message)) is { } got)
            {
                ctx.Error($"not built yet: \"{e.Message}\" to \"{e.Tag}\" is listed as still to come ({e.Owner}), but {Describe(got)} receives it now: take it off the list");
                continue;
            }
            var n = ctx.Result.NotBuiltYetSends.GetValueOrDefault(e);
            ctx.Warning($"not built yet ({e.Owner}): \"{e.Message}\" to \"{e.Tag}\", " +
                        (n == 0 ? "sent from code" : $"{n} send{(n == 1 ? "" : "s")} in scene data"));
        }
    }

    private static string Describe(GameObject go)
    {
        var types = go.Components.Where(c => !c.IsDestroyed).Select(c => c.GetType().Name).ToList();
        return $"{go.Transform.Path}: {(types.Count == 0 ? "no components" : string.Join(", ", types))}";
    }
}
