using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// Frames that must agree: an object whose world rotation is tweened while its local rotation is set elsewhere sits
/// under parents with no rotation; the rotator's pivot, whose local position is taken as a world point, and the
/// pools' roots, under which spawns are placed by world pose and tweened by local one, sit at the origin unrotated
/// and unscaled. Lists every offender.
/// </summary>
public sealed class TurnedParentsRule : ContentRule
{
    private const float AngleTolerance = 0.01f;
    private const float Tolerance = 1e-4f;

    public override string Subsystem => "room";

    public override void Finish(ContentCheckContext ctx)
    {
        if (!ctx.SceneLoaded || ctx.SceneObjectsWithTag(RoomController.RoomTag).FirstOrDefault() is not { } room) return;
        var holder = ctx.Holder?.Transform;
        var errors = new List<string>();
        Check(ctx.World, room, go => holder is null || !go.Transform.IsChildOf(holder), errors);
        foreach (var e in errors) ctx.Error(e);
    }

    public static void Check(World world, GameObject room, Func<GameObject, bool> inScene, List<string> errors)
    {
        foreach (var path in RoomController.WorldTurnedPaths)
            if (room.Transform.Find(path) is { } t) Turned(t, $"room object \"{path}\" (turned by the room's commands)", errors);

        foreach (var door in world.FindObjectsOfType<HirakiController>(includeInactive: true).Where(c => inScene(c.GameObject)))
        {
            var where = $"hinged door {door.GameObject.Transform.Path} ({door.Tag})";
            if (door.m_Hiraki1Obj is { } leaf1) Turned(leaf1.Transform, where + ", leaf 1", errors);
            if (door.m_OnDoubleHiraki && door.m_Hiraki2Obj is { } leaf2) Turned(leaf2.Transform, where + ", leaf 2", errors);
        }

        foreach (var rotator in world.FindObjectsOfType<KaitenController>(includeInactive: true).Where(c => inScene(c.GameObject)))
            if (rotator.m_KaitenGridObj?.Transform.Parent is { } pivotParent)
                AtOrigin(pivotParent, $"rotator {rotator.GameObject.Transform.Path}: the pivot's parent", errors);

        foreach (var pool in world.FindObjectsOfType<PoolTemplates>(includeInactive: true).Where(c => inScene(c.GameObject)))
            if (pool.m_PoolName.Length > 0)
                AtOrigin(Pool.Get(world, pool.m_PoolName).Root, $"pool \"{pool.m_PoolName}\": its root", errors);
    }

    private static void Turned(Transform t, string what, List<string> errors)
    {
        if (t.Parent is not { } parent || Quat.Angle(parent.Rotation, Quaternion.Identity) <= AngleTolerance) return;
        // Name the rotated ancestor nearest the object: that is the one to change.
        var rotated = parent;
        while (Quat.Angle(rotated.LocalRotation, Quaternion.Identity) <= AngleTolerance && rotated.Parent is { } up) rotated = up;
        errors.Add($"{what} is turned in world space but sits under \"{rotated.Path}\", which is rotated " +
                   $"{Fmt(Quat.ToEuler(rotated.LocalRotation))}; its turns and its rebuilt pose would disagree");
    }

    private static void AtOrigin(Transform t, string what, List<string> errors)
    {
        var problems = new List<string>();
        if (t.Position.Length() > Tolerance) problems.Add($"at {Fmt(t.Position)}");
        if (Quat.Angle(t.Rotation, Quaternion.Identity) > AngleTolerance) problems.Add($"rotated {Fmt(Quat.ToEuler(t.Rotation))}");
        if (Vector3.Distance(t.LossyScale, Vector3.One) > Tolerance) problems.Add($"scaled {Fmt(t.LossyScale)}");
        if (problems.Count > 0)
            errors.Add($"{what} \"{t.Path}\" must sit at the world origin unrotated and unscaled, but is {string.Join(", ", problems)}");
    }

    private static string Fmt(Vector3 v) => FormattableString.Invariant($"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}
