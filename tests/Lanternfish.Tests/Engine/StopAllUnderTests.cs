/*
 * Checks what World.StopAllUnder does to running tweens and coroutines. Each test builds a small
 * tree plus an object beside it, starts work on both sides, lets the headless host advance
 * simulated time, stops everything under the root and then runs on long enough for surviving work
 * to finish. What was stopped must stay frozen without completing, and what lay outside must reach
 * its end. The returned pair of counts, tweens then routines, is checked against the number
 * started inside the tree.
 */
using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Engine;

public class StopAllUnderTests
{
    /// <summary>
    /// A quarter-second frame is exact in binary, so two frames make exactly 0.5 s and a one-second
    /// linear tween to 4 stands at 2.
    /// </summary>
    private static HeadlessHost Host() => new() { FrameTime = 0.25f };

    private sealed class Ticker : Component
    {
        public int Steps;
        public bool Finished;

        /// <summary>
        /// Steps rises only after a wait ends, and Finished only after the last one: Tick(0.5f, 4)
        /// needs about two seconds, so a routine stopped earlier leaves Finished false.
        /// </summary>
        public IEnumerator Tick(float every, int count)
        {
            for (int i = 0; i < count; i++)
            {
                yield return new WaitForSeconds(every);
                Steps++;
            }
            Finished = true;
        }
    }

    /// <summary>root/child/grandchild and an object beside them.</summary>
    private static (GameObject Root, GameObject Child, GameObject Grandchild, GameObject Outside) Tree(World world)
    {
        var root = new GameObject(world, "Root");
        var child = new GameObject(world, "Child", root.Transform);
        var grandchild = new GameObject(world, "Grandchild", child.Transform);
        var outside = new GameObject(world, "Outside");
        return (root, child, grandchild, outside);
    }

    [Fact]
    public void Tweens_below_the_object_stop_where_they_are_and_never_complete_while_others_run_on()
    {
        using var host = Host();
        var (root, child, grandchild, outside) = Tree(host.World);
        var completed = new List<string>();
        root.Transform.DoLocalMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("root"));
        grandchild.Transform.DoLocalMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("grandchild"));
        outside.Transform.DoLocalMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("outside"));
        // A tween with no target belongs to nobody and is left alone.
        float free = 0;
        Tween.To(() => free, v => free = v, 1f, 1f).OnComplete(() => completed.Add("free"));
        host.RunFrames(2);   // half way

        // Two tweens count: the root's own and the grandchild's, two levels down. The child has
        // none, and the outside and targetless tweens are not under the root.
        var (tweens, routines) = host.World.StopAllUnder(root);

        Assert.Equal(2, tweens);
        Assert.Equal(0, routines);
        var held = grandchild.Transform.LocalPosition;
        Assert.Equal(2f, held.X, 3);
        // Two more seconds exceed what any tween here has left, so a stopped one that was still
        // alive would show up at 4 or in the completed list.
        host.RunSeconds(2);
        Assert.Equal(held, grandchild.Transform.LocalPosition);
        Assert.Equal(2f, root.Transform.LocalPosition.X, 3);
        Assert.Equal(4f, outside.Transform.LocalPosition.X, 3);
        Assert.Equal(["outside", "free"], completed);
        Assert.Same(child, grandchild.Transform.Parent!.GameObject);
    }

    [Fact]
    public void A_sequence_with_one_part_below_the_object_is_killed_whole_and_its_callbacks_never_run()
    {
        using var host = Host();
        var (root, child, _, outside) = Tree(host.World);
        var calls = new List<string>();
        // The first part moves the outside object and only the second moves the child, so one part
        // under the root is enough to take the whole sequence.
        var mixed = Tween.Sequence(host.World)
            .Append(outside.Transform.DoLocalMove(new Vector3(1, 0, 0), 0.5f))
            .Append(child.Transform.DoLocalMove(new Vector3(1, 0, 0), 0.5f))
            .AppendCallback(() => calls.Add("mixed end"));
        mixed.OnComplete(() => calls.Add("mixed complete"));
        // This sequence also moves the outside object but has no part under the root, so it must
        // survive and run its callback.
        var apart = Tween.Sequence(host.World)
            .Append(outside.Transform.DoLocalMove(new Vector3(0, 1, 0), 0.5f))
            .AppendCallback(() => calls.Add("apart end"));

        // Killed in the frame they were made, before they ever moved.
        Assert.Equal(1, host.World.StopAllUnder(root).Tweens);
        host.RunSeconds(2);

        Assert.False(mixed.IsActive);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(["apart end"], calls);
        Assert.Equal(1f, outside.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Routines_of_components_below_the_object_take_no_further_step_and_others_run_on()
    {
        using var host = Host();
        var (root, _, grandchild, outside) = Tree(host.World);
        var onRoot = root.AddComponent<Ticker>();
        var below = grandchild.AddComponent<Ticker>();
        var beside = outside.AddComponent<Ticker>();
        onRoot.StartCoroutine(onRoot.Tick(0.5f, 4));
        below.StartCoroutine(below.Tick(0.5f, 4));
        below.StartCoroutine(below.Tick(0.25f, 8));
        beside.StartCoroutine(beside.Tick(0.5f, 4));
        // No ticker is done by now: each needs about two seconds in total.
        host.RunSeconds(0.6);

        var (_, routines) = host.World.StopAllUnder(root);

        Assert.Equal(3, routines);
        // The step counts are compared with themselves rather than with fixed numbers, so the test
        // does not depend on how 0.6 s falls on frames.
        var (a, b) = (onRoot.Steps, below.Steps);
        host.RunSeconds(3);
        Assert.Equal((a, b), (onRoot.Steps, below.Steps));
        Assert.False(onRoot.Finished || below.Finished);
        Assert.True(beside.Finished);
        // The components themselves are untouched: a new routine runs.
        below.StartCoroutine(below.Tick(0.25f, 1));
        host.RunSeconds(0.5);
        Assert.True(below.Finished);
    }

    private sealed class SelfStopper : Component
    {
        public int After;

        public IEnumerator Run()
        {
            yield return new WaitForSeconds(0.25f);
            World.StopAllUnder(GameObject);
            After++;        // the rest of this step still runs, as after any stop
            yield return null;
            // Never reached: the routine is gone once it yields, so After stays at 1 instead of
            // becoming 2.
            After++;
        }
    }

    [Fact]
    public void A_routine_that_stops_its_own_object_ends_with_that_step()
    {
        using var host = Host();
        var (root, _, _, _) = Tree(host.World);
        var s = root.AddComponent<SelfStopper>();
        s.StartCoroutine(s.Run());
        host.RunSeconds(1);
        Assert.Equal(1, s.After);
        Assert.Equal(0, host.World.Routines.Count);
    }
}
