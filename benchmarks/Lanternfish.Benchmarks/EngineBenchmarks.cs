/*
 * Holds three independent benchmarks of the engine's inner loops: a message sent by name, a frame
 * over many components, and a tick over many tweens. Each class builds its own world in its setup
 * and runs the message or a frame there before timing starts, which keeps first-time work out of
 * the figures.
 */
using BenchmarkDotNet.Attributes;
using Lanternfish.Engine;

namespace Lanternfish.Benchmarks;

/// <summary>A by-name message to a receiver whose handler is already cached. Goal: under 200 ns, nothing allocated.</summary>
[MemoryDiagnoser]
public class SendMessageBenchmarks
{
    private sealed class Receiver : Component
    {
        public int Sum;
        /// <summary>
        /// SendMessage looks the handlers up by the strings used below, so a rename here must be
        /// made there too.
        /// </summary>
        private void OnPing() => Sum++;
        private void OnScreenButton(int screen) => Sum += screen;
    }

    private World _world = null!;
    private GameObject _go = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _go = new GameObject(_world, "PanelWall");
        _go.AddComponent<Receiver>();
        // One send of each message fills the handler cache. Without these the first measured call
        // would pay for the lookup.
        _go.SendMessage("OnPing");
        _go.SendMessage("OnScreenButton", 750);
    }

    [Benchmark]
    public bool NoArgument() => _go.SendMessage("OnPing");

    [Benchmark]
    public bool IntArgument() => _go.SendMessage("OnScreenButton", 750);
}

/// <summary>One frame over 2,000 objects with a per-frame component each. Goal: under 0.5 ms.</summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    private sealed class Spinner : Component
    {
        private float _angle;
        /// <summary>
        /// The body is kept to one addition, so the figure is mostly the cost of reaching 2,000
        /// components.
        /// </summary>
        protected internal override void Update() => _angle += World.DeltaTime;
    }

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < 2000; i++) new GameObject(_world, "obj" + i).AddComponent<Spinner>();
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void Step2000() => _world.Step(1f / 60f);
}

/// <summary>One tick of the tween manager over 500 running tweens of several kinds.</summary>
[MemoryDiagnoser]
public class TweenTickBenchmarks
{
    private World _world = null!;
    private TweenManager _tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var points = new[] { new System.Numerics.Vector3(1, 0, 0), new System.Numerics.Vector3(1, 0, 1), new System.Numerics.Vector3(0, 0, 1) };
        for (int i = 0; i < 500; i++)
        {
            var t = new GameObject(_world, "obj" + i).Transform;
            // The remainder spreads the 500 tweens evenly, 100 of each kind. The last kind is a
            // sequence that runs a scale and a move side by side.
            Tween x = (i % 5) switch
            {
                0 => t.DoLocalMove(new System.Numerics.Vector3(1, 2, 3), 2f),
                1 => t.DoRotate(new System.Numerics.Vector3(0, 350, 0), 2f, RotateMode.FullWay),
                2 => t.DoPunchScale(0.5f, 2f, 1, 0f),
                3 => t.DoLocalPath(points, 2f).SetLookAt(0.05f, -System.Numerics.Vector3.UnitX),
                _ => Tween.Sequence(_world).Append(t.DoScale(2f, 1f)).Join(t.DoLocalMove(System.Numerics.Vector3.One, 1f)),
            };
            // Looping keeps the load constant. A single pass lasts one or two seconds of game
            // time, after which the ticks would have less to do.
            x.SetLoops(-1, LoopType.Yoyo);
        }
        _tweens = Tween.Manager(_world);
        _world.Step(1f / 60f);
    }

    /// <summary>
    /// Calls the manager directly, so the rest of a world step is not in the figure.
    /// </summary>
    [Benchmark]
    public void Tick500() => _tweens.Tick(_world);
}
