/*
 * Checks how a message named by a string finds methods on a game object's components: who receives
 * it, how its one argument is matched or defaulted, and what is logged when nothing matches. Small
 * component classes write down each call, and the tests compare that record with the expected text
 * and order. A test makes a HeadlessHost before its first GameObject, and the host's LogRecorder
 * collects the lines its sends log. Sends to one object, to a tag and down a tree are covered, as
 * are the allocations of repeated sends and the Receives query, which must agree with a real send.
 */
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Engine;

public class MessagingTests
{
    public sealed record Info(int A, string B);

    /// <summary>
    /// Ping writes the runtime type's name, so First and Second leave different entries although
    /// both inherit the same private method.
    /// </summary>
    private abstract class BaseReceiver : Component
    {
        public readonly List<string> Got = new();
        // A private method of a base class still receives: the game's room commands are private.
        private void Ping() => Got.Add($"{GetType().Name}.Ping");
    }

    /// <summary>
    /// Each entry starts with the parameter's type, so the text in Got shows both which method ran
    /// and what value arrived.
    /// </summary>
    private sealed class First : BaseReceiver
    {
        public void Take(int v) => Got.Add($"int {v}");
        public void Flag(bool v) => Got.Add($"bool {v}");
        public void Ratio(float v) => Got.Add($"float {v}");
        public void Label(string v) => Got.Add($"string {v}");
        public void Record(Info v) => Got.Add($"record {v.A} {v.B}");
    }

    /// <summary>
    /// Shares the name Take with First, which gives one send two receivers on the same object.
    /// </summary>
    private sealed class Second : BaseReceiver
    {
        public void Take(int v) => Got.Add($"second {v}");
    }

    [Fact]
    public void Every_receiving_component_of_the_target_gets_the_message_in_component_order()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("target");
        var a = go.AddComponent<First>();
        var b = go.AddComponent<Second>();
        go.SendMessage("Take", 7);
        go.SendMessage("Ping");
        Assert.Equal(new[] { "int 7", "First.Ping" }, a.Got);
        Assert.Equal(new[] { "second 7", "Second.Ping" }, b.Got);
        // Both messages found a receiver, so the line logged for a missing one must not appear.
        Assert.Empty(host.LogRecorder.Lines);
    }

    [Fact]
    public void One_argument_of_each_kind_reaches_its_receiver()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("target");
        var a = go.AddComponent<First>();
        go.SendMessage("Flag", true);
        go.SendMessage("Ratio", 0.5f);
        go.SendMessage("Label", "hi");
        go.SendMessage("Record", new Info(3, "x"));
        Assert.Equal(new[] { "bool True", "float 0.5", "string hi", "record 3 x" }, a.Got);
    }

    private class Shapes : Component
    {
        public readonly List<string> Got = new();
        protected virtual void Turn() => Got.Add("base turn");
        public bool Asked() { Got.Add("asked"); return true; }
        public int Scaled(int v) { Got.Add($"scaled {v}"); return v * 2; }
        public void Any(object v) => Got.Add($"any {v}");
        public void Named(IFormattable v) => Got.Add($"named {v.ToString(null, null)}");
        public void Count(int v) => Got.Add($"count {v}");
        /// <summary>
        /// Null is written as a word so that a missing argument can be told from an empty string.
        /// </summary>
        public void Label(string v) => Got.Add($"label {v ?? "null"}");
        public void Bare() => Got.Add("bare");
    }

    private sealed class MoreShapes : Shapes
    {
        /// <summary>
        /// Replaces the base entry, so "base turn" in the record would mean the send bypassed
        /// virtual dispatch.
        /// </summary>
        protected override void Turn() => Got.Add("override turn");
    }

    [Fact]
    public void Receivers_of_every_shape_are_called_as_a_direct_call_would()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("target");
        var s = go.AddComponent<MoreShapes>();
        go.SendMessage("Turn");            // declared on the base, overridden: the override runs
        go.SendMessage("Asked");           // a result is dropped
        go.SendMessage("Scaled", 4);
        go.SendMessage("Any", "text");     // to a base class
        go.SendMessage("Any", 5);          // boxed
        go.SendMessage("Named", 1.5);      // to an interface
        go.SendMessage("Count");           // sent nothing: the parameter's default
        go.SendMessage("Label");
        go.SendMessage("Bare", 9);         // sent something it does not take
        // "scaled 4" is the argument as received; the method's result, 8, shows up nowhere. "count
        // 0" and "label null" are the defaults of int and string, filled in because those sends
        // carried no argument.
        Assert.Equal(new[] { "override turn", "asked", "scaled 4", "any text", "any 5", "named 1.5", "count 0", "label null", "bare" }, s.Got);
        Assert.Empty(host.LogRecorder.Lines);
    }

    [Fact]
    public void A_name_nobody_receives_is_one_log_line_unless_no_receiver_is_required()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("target");
        go.AddComponent<First>();
        // The result tells the caller whether anything received the message; the log line is
        // separate and names the message, which is what Count searches for.
        Assert.False(go.SendMessage("Nobody"));
        Assert.Equal(1, host.LogRecorder.Count("Nobody"));
        // Uses a second name so that the line already logged for the first cannot affect this
        // count.
        Assert.False(go.SendMessage("MoveEnd", SendOptions.DontRequireReceiver));
        Assert.Equal(0, host.LogRecorder.Count("MoveEnd"));
    }

    [Fact]
    public void A_broadcast_reaches_the_active_tree_only()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var r = root.AddComponent<Second>();
        var on = new GameObject("on", root.Transform).AddComponent<Second>();
        var off = new GameObject("off", root.Transform).AddComponent<Second>();
        // Only this object is switched off; its parent and sibling stay active, so the broadcast
        // must skip it without stopping.
        off.GameObject.SetActive(false);
        root.BroadcastMessage("Take", 1);
        // The object the broadcast starts from receives the message too, not just its descendants.
        Assert.Single(r.Got);
        Assert.Single(on.Got);
        Assert.Empty(off.Got);
    }

    /// <summary>
    /// Two methods share the name Take, so a send must pick by argument: none goes to the first, an
    /// int to the second.
    /// </summary>
    private sealed class Order : Component
    {
        /// <summary>
        /// One list is shared by all the objects, which makes the delivery order between them
        /// visible. It must be set before any send, since Take uses it without a null check.
        /// </summary>
        public List<string>? Into;
        public void Take() => Into!.Add(Name);
        public void Take(int v) => Into!.Add($"{Name} {v}");
    }

    [Fact]
    public void A_broadcast_reaches_each_object_before_its_children_depth_first_in_child_order()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // Children take their place under the parent in the order of these calls, and the expected
        // list depends on that order.
        GameObject Make(string name, GameObject? parent)
        {
            var go = new GameObject(name, parent?.Transform);
            go.AddComponent<Order>().Into = seen;
            return go;
        }
        var root = Make("root", null);
        var a = Make("a", root);
        Make("a1", a);
        Make("a2", a);
        Make("b", root);
        root.BroadcastMessage("Take");
        root.BroadcastMessage("Take", 2);
        // The children of "a" come before its sibling "b", which a breadth-first walk would visit
        // second to last round: it would give root, a, b, a1, a2.
        Assert.Equal(["root", "a", "a1", "a2", "b", "root 2", "a 2", "a1 2", "a2 2", "b 2"], seen);
    }

    /// <summary>
    /// One round of Tick and Add(2) raises Count by 3. The gap test also uses this class as a plain
    /// sender and as a component that lacks the message.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count;
        public void Tick() => Count++;
        public void Add(int n) => Count += n;
    }

    [Fact]
    public void A_send_to_a_cached_receiver_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("target");
        var c = go.AddComponent<Counter>();
        // The runtime may allocate once while it tiers the loop up; what matters is nothing per send.
        long Sends(int n)
        {
            // This counter covers the current thread only, so work on other threads does not
            // disturb the difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                go.SendMessage("Tick");
                go.SendMessage("Add", 2);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Warms up the receiver cache and the compiled code; its byte count is dropped because
        // first-time costs are allowed.
        Sends(2000);
        var small = Sends(1000);
        var large = Sends(10_000);
        // The larger run has 9,000 more rounds, so even one 24-byte object per round would add
        // 216,000 bytes, far over the 64 allowed.
        Assert.True(large <= small + 64, $"1,000 sends allocated {small} bytes, 10,000 sends {large}");
        // The three runs make 2,000 + 1,000 + 10,000 = 13,000 rounds of 3 each, which proves that
        // the sends measured were really delivered.
        Assert.Equal(3 * 13_000, c.Count);
    }

    [Fact]
    public void A_send_to_a_receiver_still_to_come_is_one_notice_per_world_while_any_other_miss_stays_an_error()
    {
        // The function gives a reason for a tag and message that are expected to miss, and null
        // for any other pair. It stays registered across both hosts below, because the second
        // relies on it too.
        using var gaps = Messaging.AddExpectedGaps((tag, message) => (tag, message) switch
        {
            ("GapProbeRoom", "LaterCommand") or ("GapProbeNobody", "LaterCommand") => "the probe's later part",
            _ => null,
        });
        using (var host = new HeadlessHost())
        {
            // This tag has an object whose component lacks the message, while "GapProbeNobody" has
            // no object at all. Both kinds of miss must end in the same notice.
            var room = new GameObject("room") { Tag = "GapProbeRoom" };
            var sender = new GameObject("sender").AddComponent<Counter>();
            room.AddComponent<Counter>();
            for (int i = 0; i < 3; i++)
            {
                Assert.False(sender.SendToTag("GapProbeRoom", "LaterCommand"));
                Assert.False(sender.SendToTag("GapProbeNobody", "LaterCommand", 1));
            }
            // A misspelt message on the same object, and a listed message to another tag, are faults.
            sender.SendToTag("GapProbeRoom", "LaterComand");
            sender.SendToTag("GapProbeNobody", "OtherCommand");
            // Six sends of the listed pairs leave two notices, one for each tag, and the two
            // unlisted sends leave one error each.
            Assert.Equal(
            [
                "notice: SendMessage LaterCommand to \"GapProbeRoom\": not built yet (the probe's later part); further sends are not logged",
                "notice: SendMessage LaterCommand to \"GapProbeNobody\": not built yet (the probe's later part); further sends are not logged",
                "error: SendMessage LaterComand has no receiver! (target room)",
                "error: SendMessage OtherCommand: no object tagged \"GapProbeNobody\"",
            ], host.LogRecorder.Lines);
        }
        // A new world (a new run of the game) notes the gap afresh.
        using (var host = new HeadlessHost())
        {
            new GameObject("sender").AddComponent<Counter>().SendToTag("GapProbeNobody", "LaterCommand");
            Assert.Equal(1, host.LogRecorder.Count("notice: SendMessage LaterCommand"));
        }
    }

    [Theory]
    [InlineData("Tick", null, true)]
    [InlineData("Add", null, true)]          // sent none, a one-parameter receiver gets its default
    [InlineData("Add", typeof(int), true)]
    [InlineData("Tick", typeof(string), true)] // a receiver taking nothing takes any send
    [InlineData("Add", typeof(string), false)]
    [InlineData("Tock", null, false)]
    public void Receives_follows_the_rules_of_a_send(string message, Type? arg, bool expected)
    {
        // Asks by component type alone, before any object exists; the real send below must give
        // the same answer.
        Assert.Equal(expected, Messaging.Receives(typeof(Counter), message, arg));
        using var host = new HeadlessHost();
        var go = new GameObject("target");
        go.AddComponent<Counter>();
        // The theory passes only a type, so a sample value of that type is sent here. The option
        // keeps the expected misses from being reported as errors.
        var delivered = arg == typeof(int) ? go.SendMessage(message, 1, SendOptions.DontRequireReceiver)
            : arg == typeof(string) ? go.SendMessage(message, "x", SendOptions.DontRequireReceiver)
            : go.SendMessage(message, SendOptions.DontRequireReceiver);
        Assert.Equal(expected, delivered);
    }
}
