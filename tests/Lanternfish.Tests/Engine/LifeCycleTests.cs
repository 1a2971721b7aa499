/*
 * Pins down the order in which components are called, when destroyed and hidden objects drop out,
 * how routines wait, and how rotations and transforms compose. Probe writes each life cycle call
 * into one shared list, which tests clear and then compare as a whole. Waiter notes the frame
 * numbers before and after a wait, so a routine that was stopped shows as a missing second entry.
 * The last tests need no frames: they compare turns and positions within a small tolerance.
 */
using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Engine;

public class LifeCycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so calls on different objects land in one list and their order can be compared.
        /// It outlives a test, so a test must clear it first; xUnit runs the tests of one class one
        /// after another.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Id}.Start");
        protected internal override void Update() => Calls.Add($"{Id}.Update");
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    [Fact]
    public void Creation_set_up_of_a_whole_tree_runs_before_any_enable_or_start()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        // Inside this block components are added but not woken. Disposing it runs Awake for the
        // whole tree and then OnEnable, so an Awake can rely on the children being there.
        using (host.World.SuspendAwake())
        {
            var a = new GameObject("a");
            // Id is given in the initialiser because Awake already writes it into the list.
            a.AddComponent(new Probe { Id = "a" });
            var b = new GameObject("b", a.Transform);
            b.AddComponent(new Probe { Id = "b" });
            Assert.Empty(Probe.Calls);
        }
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable" }, Probe.Calls);
        host.RunFrame();
        // Skips the four calls checked above. Both Starts come before the first Update, so an
        // Update can count on the others having started.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, Probe.Calls.Skip(4));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_but_leaves_look_ups_at_once()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        var go = new GameObject("x") { Tag = "T" };
        go.AddComponent(new Probe { Id = "x" });
        host.RunFrame();
        // Drops the calls of the first frame, so the final list shows what happens from Destroy
        // on: one more Update, and then OnDisable before OnDestroy.
        Probe.Calls.Clear();
        Component.Destroy(go);
        Assert.False(go.IsDestroyed);
        Assert.Null(host.World.FindWithTag("T"));
        host.RunFrame();
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "x.Update", "x.OnDisable", "x.OnDestroy" }, Probe.Calls);
    }

    [Fact]
    public void Tag_look_ups_can_include_hidden_objects_but_never_ones_on_their_way_out()
    {
        using var host = new HeadlessHost();
        var shown = new GameObject("shown") { Tag = "T" };
        var parent = new GameObject("parent");
        var hidden = new GameObject("hidden", parent.Transform) { Tag = "T" };
        // Hides the child through its parent; the child's own setting is not touched. That is
        // enough to leave it out of the plain look-up.
        parent.SetActive(false);
        var going = new GameObject("going") { Tag = "T" };
        var parentGoing = new GameObject("parentGoing");
        var underGoing = new GameObject("underGoing", parentGoing.Transform) { Tag = "T" };
        Component.Destroy(going);
        // The tagged object is the child of this one and was not itself passed to Destroy, yet it
        // must be left out at once as well, before the frame that removes it.
        Component.Destroy(parentGoing);

        Assert.Equal(new[] { shown }, host.World.FindAllWithTag("T"));
        Assert.Equal(new[] { shown, hidden }, host.World.FindAllWithTag("T", includeInactive: true));
        host.RunFrame();
        Assert.True(underGoing.IsDestroyed);
        Assert.Equal(new[] { shown, hidden }, host.World.FindAllWithTag("T", includeInactive: true));
    }

    private sealed class Waiter : Component
    {
        public readonly List<long> Frames = new();
        public IEnumerator Wait(float s)
        {
            // Runs inside StartCoroutine, up to the first yield, so the first entry is there
            // before another frame has run.
            Frames.Add(World.FrameCount);
            yield return new WaitForSeconds(s);
            Frames.Add(World.FrameCount);
        }
    }

    [Fact]
    public void A_zero_second_wait_still_costs_a_frame()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        host.RunFrame();
        w.StartCoroutine(w.Wait(0));
        Assert.Single(w.Frames);
        host.RunFrame();
        // Started after frame 1, the routine goes on in frame 2: even a wait of 0 s does not
        // continue in the same call.
        Assert.Equal(new long[] { 1, 2 }, w.Frames);
    }

    [Theory]
    [InlineData("owner")]
    [InlineData("parent")]
    [InlineData("grandparent")]
    public void Hiding_the_owner_or_anything_above_it_stops_a_routine_for_good(string hide)
    {
        using var host = new HeadlessHost();
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent", grandparent.Transform);
        var w = new GameObject("owner", parent.Transform).AddComponent<Waiter>();
        w.StartCoroutine(w.Wait(0.1f));
        var hidden = hide switch { "owner" => w.GameObject, "parent" => parent, _ => grandparent };
        // Hidden and shown again with no frame in between, so the routine must be stopped by the
        // hiding itself and not by a check in the next frame. Showing the object does not bring it
        // back.
        hidden.SetActive(false);
        hidden.SetActive(true);
        // Far longer than the 0.1 s wait, so a routine still alive would have added its second
        // entry.
        host.RunSeconds(1);
        Assert.Single(w.Frames);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 120, 200)]
    public void Euler_angles_round_trip_in_z_x_y_order(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var back = Quat.Euler(Quat.ToEuler(q));
        // Compares the turns, not the numbers: one rotation can be written with different angles,
        // such as 350 and -10 degrees.
        Assert.True(Quat.Angle(q, back) < 0.01f);
        // Z then X then Y: the same as composing the three single-axis turns.
        var composed = Quat.Euler(0, y, 0) * Quat.Euler(x, 0, 0) * Quat.Euler(0, 0, z);
        Assert.True(Quat.Angle(q, composed) < 0.01f);
    }

    [Fact]
    public void A_quarter_turn_about_y_takes_forward_to_right()
    {
        // Fixes the direction of positive angles: +90 degrees about y takes +z to +x. The opposite
        // sign would give -x.
        var v = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(v, Vector3.UnitX) < 1e-5f);
    }

    [Fact]
    public void World_position_follows_parent_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalRotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale comes first, then rotation, then position: (0, 0, 1) becomes (0, 0, 2), turns to
        // (2, 0, 0), and moved by (1, 0, 0) is (3, 0, 0).
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(3, 0, 0)) < 1e-5f);
        child.Transform.Position = new Vector3(1, 4, 0);
        // Setting the world position undoes those steps in reverse: (1, 4, 0) less (1, 0, 0) is
        // (0, 4, 0), the turn about y leaves it as it is, and dividing by the scale of 2 gives (0,
        // 2, 0).
        Assert.True(Vector3.Distance(child.Transform.LocalPosition, new Vector3(0, 2, 0)) < 1e-5f);
    }
}
