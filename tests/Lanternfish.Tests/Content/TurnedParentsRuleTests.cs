/*
 * Builds a small room by hand in a headless world, runs TurnedParentsRule.Check over it once and
 * compares the errors it collects. Four arrangements are meant to be reported: a turned object
 * under a rotated parent, a door leaf with a rotated ancestor, a displaced pivot parent and a
 * scaled pool root. Harmless look-alikes stand beside them and must stay out of the list. The
 * object names matter, as the expected messages quote them.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.DevTools;
using Lanternfish.Game.Room;

namespace Lanternfish.Tests.Content;

public sealed class TurnedParentsRuleTests
{
    [Fact]
    public void Every_turned_object_under_a_rotated_parent_and_every_displaced_pivot_or_pool_root_is_listed()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var room = new GameObject(w, "Room") { Tag = RoomController.RoomTag };
        // Whatever is not passed stays at its default, so an object is rotated or displaced only
        // where the call says so.
        GameObject Add(string name, Transform parent, Vector3? euler = null, Vector3? pos = null)
        {
            var go = new GameObject(w, name, parent);
            if (euler is { } e) go.Transform.LocalRotation = Quat.Euler(e);
            if (pos is { } p) go.Transform.LocalPosition = p;
            return go;
        }
        // A command-turned object under a rotated parent; another under an unrotated one.
        var door = Add("kitchen_door", room.Transform, euler: new Vector3(0, 0, 30));
        Add("set_item_tsumami_switch", door.Transform);
        // This object is turned itself, but its parent, the room, is not, so it must not be
        // reported.
        Add("ent_gateL", room.Transform, euler: new Vector3(0, -90, 0));
        // A rotated parent whose child nobody turns is no offender.
        var sw = Add("kobeya_switch", room.Transform, euler: new Vector3(0, 0, -60));
        Add("kobeya_switch_lever", sw.Transform);
        // Hinged doors: leaf 2 counts only on a two-leaf door; the rotation two levels up still shows.
        var shelf = Add("shelf", room.Transform, euler: new Vector3(0, 45, 0));
        // The inner object has no rotation of its own, so the error for the leaf has to name the
        // shelf above it.
        var inner = Add("inner", shelf.Transform);
        // Waking is held back until the block ends, so the components find their fields already
        // filled in.
        using (w.SuspendAwake())
        {
            var h = Add("door", inner.Transform).AddComponent<HirakiController>();
            h.m_Hiraki1Obj = Add("leaf1", inner.Transform);
            h.m_Hiraki2Obj = Add("leaf2", inner.Transform);
            var k = Add("rotator", room.Transform).AddComponent<KaitenController>();
            // The grid itself sits at its default place; only its parent is moved, by (0, 1, 0).
            k.m_KaitenGridObj = Add("grid", Add("grid_root", room.Transform, pos: new Vector3(0, 1, 0)).Transform);
            Add("pools", room.Transform).AddComponent<PoolTemplates>().m_PoolName = "Effect";
        }
        // The name must match m_PoolName above for the error to appear. Scale alone is enough to
        // offend.
        Pool.Get(w, "Effect").Root.LocalScale = new Vector3(2, 2, 2);

        var errors = new List<string>();
        TurnedParentsRule.Check(w, room, _ => true, errors);

        // The exact count catches any extra error, also one whose text the checks below do not
        // look for.
        Assert.Equal(4, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("room object \"kitchen_door/set_item_tsumami_switch\"") && e.Contains("\"Room/kitchen_door\", which is rotated (0, 0, 30)"));
        Assert.Contains(errors, e => e.Contains("leaf 1") && e.Contains("\"Room/shelf\", which is rotated (0, 45, 0)"));
        Assert.Contains(errors, e => e.StartsWith("rotator Room/rotator: the pivot's parent \"Room/grid_root\"") && e.Contains("at (0, 1, 0)"));
        Assert.Contains(errors, e => e.StartsWith("pool \"Effect\": its root") && e.Contains("scaled (2, 2, 2)"));
        Assert.DoesNotContain(errors, e => e.Contains("kobeya_switch") || e.Contains("leaf 2") || e.Contains("ent_gateL"));
    }
}
