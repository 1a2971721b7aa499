/*
 * Times World.Step over two worlds that differ only in the clip their animators play, so the gap
 * between the two figures is the cost of animators that move. Setup makes both through Build,
 * which gives each character a small object tree and runs a few frames. It then checks that the
 * still world has no awake animators before anything is measured.
 */
using BenchmarkDotNet.Attributes;
using Lanternfish.Engine;

namespace Lanternfish.Benchmarks;

/// <summary>
/// One frame of a world with 100 characters of three posed parts each: all resting on a still pose (the frame's cost
/// with nothing to move: none for the animators), or all playing a looping clip on their three parts.
/// </summary>
[MemoryDiagnoser]
public class AnimatorFrameBenchmarks
{
    private World _still = null!;
    private World _moving = null!;

    [Params(100)]
    public int Characters;

    /// <summary>
    /// The track paths match the object names Build puts under each root, so the two must change
    /// together. In the moving clip each track ends on the value it starts with, so the loop closes
    /// without a jump.
    /// </summary>
    private static AnimationClip Clip(bool moving) => AnimationClip.Parse(moving
        ? """
          { "length": 2, "loop": true, "tracks": [
            { "path": "a", "property": "rotation", "curve": "smooth", "keys": [[0, [0, 0, -10]], [1, [0, 0, 10]], [2, [0, 0, -10]]] },
            { "path": "a/b", "property": "rotation", "keys": [[0, [5, 0, 0]], [0.5, [-5, 0, 0]], [1.5, [5, 0, 0]], [2, [5, 0, 0]]] },
            { "path": "c", "property": "position", "keys": [[0, [0, 0, 0]], [1, [0, 0.1, 0]], [2, [0, 0, 0]]] } ] }
          """
        : """
          { "length": 1, "loop": true, "tracks": [
            { "path": "a", "property": "rotation", "keys": [[0, [0, 0, 4]]] },
            { "path": "a/b", "property": "rotation", "keys": [[0, [2, 0, 0]]] },
            { "path": "c", "property": "position", "keys": [[0, [0, 0.05, 0]]] } ] }
          """);

    private World Build(bool moving)
    {
        var world = new World();
        // One controller, and so one parsed clip, is shared by all the characters of a world.
        var c = new AnimatorController { States = { new AnimatorState("idle", Clip(moving)) } };
        for (int i = 0; i < Characters; i++)
        {
            var root = new GameObject(world, "chara" + i);
            var a = new GameObject(world, "a", root.Transform);
            new GameObject(world, "b", a.Transform);
            new GameObject(world, "c", root.Transform);
            root.AddComponent<Animator>().Controller = c;
        }
        // Setup reads AwakeCount only after these frames.
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        return world;
    }

    [GlobalSetup]
    public void Setup()
    {
        _still = Build(moving: false);
        _moving = Build(moving: true);
        // An animator still awake here would put animation work into the baseline, so the run
        // stops instead.
        if (AnimationSystem.For(_still).AwakeCount != 0) throw new InvalidOperationException("still animators are in the frame");
    }

    [Benchmark(Baseline = true)]
    public void StillFrame() => _still.Step(1f / 60f);

    [Benchmark]
    public void MovingFrame() => _moving.Step(1f / 60f);
}
