/*
 * Looks up each path of the room registry once, in Finish, under the first scene object that bears
 * the room's tag, and reports each one that finds nothing as its own error.
 */
namespace Lanternfish.Game.DevTools;

/// <summary>Every path the room script binds under its root finds an object of the main scene's room.</summary>
public sealed class RoomBindingsRule : ContentRule
{
    public override string Subsystem => "room";

    public override void Finish(ContentCheckContext ctx)
    {
        // A missing list only warns; an empty one goes on and still needs a room root.
        if (ctx.Options.RegistryPaths is not { } paths)
        {
            ctx.Warning("room registry paths: not checked");
            return;
        }
        if (!ctx.SceneLoaded) return;
        var room = ctx.SceneObjectsWithTag(Lanternfish.Game.Room.RoomController.RoomTag).FirstOrDefault();
        if (room is null)
        {
            ctx.Error($"room registry: no room root (tag \"{Lanternfish.Game.Room.RoomController.RoomTag}\") in the main scene; {paths.Count} paths not resolved");
            return;
        }
        foreach (var p in paths)
            if (room.Transform.Find(p) is null) ctx.Error($"room registry: path \"{p}\" finds nothing under the room root \"{room.Name}\"");
    }
}
