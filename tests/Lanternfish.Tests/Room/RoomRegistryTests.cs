/*
 * Tests the room's registry, the table that ties controller fields to object paths, without using
 * the real template. A fixture builds a room from the registry's own path list, optionally leaving
 * parts out, and adding the controller then binds the fields and records the starting poses at
 * once. The tests therefore prepare the room first, create the controller second and assert
 * straight afterwards. They cover complete binding, the single error report for missing parts,
 * poses that survive later movement, the one group hidden at creation, and the values a bare
 * controller starts with.
 */
using System.Numerics;
using System.Reflection;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Room;

namespace Lanternfish.Tests.Room;

public class RoomRegistryTests
{
    /// <summary>A room root with every registry path, each at its own pose, and renderers where the registry takes one.</summary>
    private static GameObject BuildFixtureRoom(World world, params string[] leaveOut)
    {
        // The scene's main camera, with its screen-transition effect.
        var camera = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // The leave-out list also accepts this type name, which is not a path: it keeps the camera
        // but omits its effect.
        if (!leaveOut.Contains(nameof(ScreenTransition))) camera.AddComponent<ScreenTransition>();
        var root = new GameObject(world, "Room") { Tag = RoomController.RoomTag };
        var renderers = RoomController.Bindings.Where(b => b.Kind == BindKind.Renderer).Select(b => b.Path).ToHashSet();
        int n = 0;
        foreach (var path in RoomController.AllPaths)
        {
            // Leaving out a path drops its whole subtree. The added slash limits the prefix match
            // to real children: "NoBakeStaticObj/cafe_glass_water3" removes
            // "NoBakeStaticObj/cafe_glass_water3/cafe_glass_water3_1" but would keep a sibling
            // whose name merely begins the same way.
            if (leaveOut.Any(l => path == l || path.StartsWith(l + "/", StringComparison.Ordinal))) continue;
            var t = root.Transform;
            foreach (var part in path.Split('/'))
            {
                // Parents are reused when already built, so paths sharing a prefix meet in one
                // object and the order of the path list does not matter.
                var next = t.Find(part);
                if (next is null)
                {
                    // Counting before use gives each object its own nonzero position, so a pose
                    // read from the wrong object shows up. The third object created stands at (3,
                    // 0.3, -3) with Euler angles (0, 21, 0).
                    n++;
                    var go = new GameObject(world, part, t);
                    go.Transform.LocalPosition = new Vector3(n, n * 0.1f, -n);
                    go.Transform.LocalRotation = Quat.Euler(0, n * 7, 0);
                    next = go.Transform;
                }
                t = next;
            }
            if (renderers.Contains(path) && t.GameObject.GetComponent<MeshRenderer>() is null)
                t.GameObject.AddComponent<MeshRenderer>();
        }
        return root;
    }

    private static RoomController Create(GameObject root) => root.AddComponent<RoomController>();

    /// <summary>The value of a registry field by its table name ("m_X" or "m_X[2]").</summary>
    private static object? FieldValue(RoomController rc, string name)
    {
        // For "m_X[2]" the bracket is at 3, so the field name is "m_X" and the text between the
        // brackets, "2", is the array index. Without a bracket the field's value is returned
        // whole.
        int bracket = name.IndexOf('[');
        var field = typeof(RoomController).GetField(bracket < 0 ? name : name[..bracket],
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"no field {name}");
        var value = field.GetValue(rc);
        if (bracket < 0) return value;
        var index = int.Parse(name[(bracket + 1)..^1]);
        return ((Array)value!).GetValue(index);
    }

    [Fact]
    public void Every_field_of_the_table_holds_the_object_at_its_path()
    {
        using var host = new HeadlessHost();
        var root = BuildFixtureRoom(host.World);
        var rc = Create(root);

        Assert.DoesNotContain(host.LogRecorder.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        // Pins the size of the table: adding or removing a distinct path means changing this
        // number too.
        Assert.Equal(145, RoomController.AllPaths.Count);
        foreach (var b in RoomController.Bindings)
        {
            var expected = root.Transform.Find(b.Path)!.GameObject;
            object? want = b.Kind == BindKind.Object ? expected : expected.GetComponent<MeshRenderer>();
            // Compares identity, because another object with the same name or pose would still be
            // a wrong binding. The message names the field and path, which a plain assertion
            // inside the loop would not.
            Assert.True(ReferenceEquals(want, FieldValue(rc, b.Field)), $"{b.Field} is not bound to \"{b.Path}\"");
        }
        Assert.Same(host.World.FindWithTag(Camera.MainCameraTag)!.GetComponent<ScreenTransition>(), rc._transition);
        // Element 3 of each glass's stages gives that glass's drink renderer.
        Assert.Same(root.Transform.Find("NoBakeStaticObj/cafe_glass_water2/cafe_glass_water2_4")!.GameObject.GetComponent<MeshRenderer>(),
            rc.m_GlassWaterRenderer[1]);
        // Paths count from one and array elements from zero, so coin 9 belongs in element 8.
        Assert.Equal("m_CoinBoxCoinObj[8]", RoomController.Bindings.Single(b => b.Path == "set_item_coin9").Field);
    }

    [Fact]
    public void Missing_paths_are_reported_together_and_leave_their_fields_empty()
    {
        using var host = new HeadlessHost();
        var root = BuildFixtureRoom(host.World, "Character/chara_kame", "NoBakeStaticObj/cafe_glass_water3", "kobeya_light",
            RoomController.LightingOnlyPath);
        // An object that is there but has no renderer is reported as well.
        var bell = root.Transform.Find("NoBakeStaticObj/yobirin_kame_cover")!.GameObject;
        Component.Destroy(bell.GetComponent<MeshRenderer>());
        // The world is stepped between the removal and the controller's creation, so the registry
        // looks at the bell after the destroy has been processed.
        host.World.Step(0.02f);

        var rc = Create(root);

        var errors = host.LogRecorder.Lines.Where(l => l.StartsWith("error", StringComparison.Ordinal)).ToList();
        // One line must carry the whole report; an error per missing path would fail here.
        var report = Assert.Single(errors);
        foreach (var p in new[] { "Character/chara_kame", "cafe_glass_water3_1", "cafe_glass_water3_4", "kobeya_light",
                     RoomController.LightingOnlyPath, "yobirin_kame_cover (no renderer)" })
            Assert.Contains(p, report);
        Assert.Contains("8 room path(s)", report); // turtle, four glass stages (one also a renderer), lamp, lighting group, bell renderer
        Assert.Null(rc.m_CharaKameObj);
        // The array itself remains, with null in its elements, so code indexing it must allow for
        // empty entries.
        Assert.All(rc.m_GlassWater3Obj, Assert.Null);
        Assert.Null(rc.m_GlassWaterRenderer[2]);
        Assert.Null(rc.m_KobeyaLightRenderer);
        Assert.Null(rc.m_YobirinKameCoverRenderer);
        // Object and renderer are separate bindings of one path, so losing the renderer leaves the
        // object field filled.
        Assert.Same(bell, rc.m_YobirinKameCoverObj);
        // Everything else still bound, and the records of a missing object stay at rest values.
        Assert.NotNull(rc.m_CharaIrukaObj);
        Assert.NotNull(rc.m_GlassWaterRenderer[3]);
        // Zero cannot be a fixture pose, since positions there start at (1, 0.1, -1), so this
        // value shows that nothing was recorded.
        Assert.Equal(Vector3.Zero, rc.m_CharaKamePosBK);
        Assert.Equal(Quaternion.Identity, rc.m_CharaKameRotateBK);
    }

    [Fact]
    public void A_main_camera_without_its_transition_effect_is_reported_and_the_room_still_binds()
    {
        using var host = new HeadlessHost();
        var rc = Create(BuildFixtureRoom(host.World, nameof(ScreenTransition)));
        var report = Assert.Single(host.LogRecorder.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.Contains(nameof(ScreenTransition), report);
        Assert.Null(rc._transition);
        Assert.NotNull(rc.m_SlotDaiObj);
    }

    [Fact]
    public void Start_poses_are_read_at_creation_and_stay_when_things_move()
    {
        using var host = new HeadlessHost();
        var root = BuildFixtureRoom(host.World);
        Vector3 P(string path) => root.Transform.Find(path)!.LocalPosition;
        Quaternion R(string path) => root.Transform.Find(path)!.LocalRotation;
        // Vectors and quaternions are value types, so these are snapshots taken before creation
        // and do not follow the later moves.
        var whale = P("Character/chara_kujira");
        var turtle = (P("Character/chara_kame"), R("Character/chara_kame"));
        var key = (P("anime_sensuikan_lastkey"), R("anime_sensuikan_lastkey"));
        var coins = Enumerable.Range(1, 9).Select(i => P($"set_item_coin{i}")).ToArray();
        var hints = Enumerable.Range(1, 4).Select(i => P($"ent_coin_box_hint_bar{i}")).ToArray();
        var door = P("kitchen_door");

        var rc = Create(root);
        foreach (var t in new[] { "Character/chara_kujira", "Character/chara_kame", "anime_sensuikan_lastkey", "set_item_coin1",
                     "ent_coin_box_hint_bar4", "kitchen_door" })
        {
            root.Transform.Find(t)!.LocalPosition += new Vector3(5, 5, 5);
            root.Transform.Find(t)!.LocalRotation = Quat.Euler(10, 20, 30);
        }

        Assert.Equal(whale, rc.m_CharaKujiraPosBK);
        Assert.Equal(turtle, (rc.m_CharaKamePosBK, rc.m_CharaKameRotateBK));
        Assert.Equal(key, (rc.m_AnimeSensuikanLastKeyPosBK, rc.m_AnimeSensuikanLastKeyRotateBK));
        Assert.Equal(coins, rc.m_CoinBoxCoinPos);
        Assert.Equal(hints, rc.m_CoinBoxHintPosBK);
        Assert.Equal(door, rc.m_KitchenDoorPosBK);
        // Coin value 8 lying in slot 0 is shown where set_item_coin1 stood.
        Assert.Equal(coins[0], rc.m_CoinBoxCoinPos[0]);
        Assert.NotEqual(coins[8], rc.m_CoinBoxCoinPos[0]);
    }

    [Fact]
    public void Creation_hides_only_the_lighting_group()
    {
        using var host = new HeadlessHost();
        var root = BuildFixtureRoom(host.World);
        // Establishes that everything starts active, so whatever is inactive afterwards was hidden
        // by creating the controller.
        Assert.DoesNotContain(AllUnder(root), go => !go.ActiveSelf);
        Create(root);
        var hidden = AllUnder(root).Where(go => !go.ActiveSelf).Select(go => go.Name).ToList();
        Assert.Equal(new[] { RoomController.LightingOnlyPath }, hidden);
    }

    private static IEnumerable<GameObject> AllUnder(GameObject go)
    {
        yield return go;
        foreach (var c in go.Transform.Children)
            foreach (var d in AllUnder(c.GameObject)) yield return d;
    }

    [Fact]
    public void Constructor_tables_and_defaults()
    {
        using var host = new HeadlessHost();
        // This room has no children and no template data, so the values below come from the
        // controller's own defaults.
        var rc = new GameObject(host.World, "Room").AddComponent<RoomController>();
        Assert.Equal(new float[] { 0, 45, 90, 135, 180, 225, 270, 315 }, rc.m_ShikakeTakoDialKaitenKakudo);
        Assert.Equal(new Vector3(-7.248389f, 1.0508f, -9.590217f), rc.m_PukuPukuTrumpPos[RoomController.CONST_CLOVER]);
        Assert.Equal(new Vector3(11.09f, 3.81f, 3.33f), rc.m_CharaKameHintPos);
        Assert.Equal(new Vector3(0, -80, 0), rc.m_CharaIrukaHintRotate);
        Assert.Equal(new Color(152 / 255f, 236 / 255f, 243 / 255f, 80 / 255f), rc.m_GlassWaterColor);
        Assert.Equal(new Color(248 / 255f, 147 / 255f, 0, 150 / 255f), rc.m_GlassJuiceColor);
        Assert.Equal(30, rc.m_GetItemObj.Length);
        // A bare controller holds one blank entry here, whereas the room template supplies three,
        // for events 40, 61 and 92.
        var only = Assert.Single(rc.setItemInfo);
        Assert.Equal(0, only.eventNo);
        Assert.Null(only.setItemObj);
        Assert.Equal(9, rc.m_CoinBoxCoinPos.Length);
        Assert.Equal(5, rc.m_CoinBoxCircleLightObj.Length);
        Assert.Equal(4, rc.DrinkBubbleTransform.Length);
    }
}
