namespace Lanternfish.Engine.Host;

/// <summary>
/// The frame loop on a fixed clock with no window: for tests and tools. Frames are 1/60 s of game time unless
/// told otherwise; the store is in memory unless one is given.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(IPreferenceStore? store = null, int screenWidth = 1080, int screenHeight = 1920, int seed = 12345)
    {
        World = new World
        {
            Prefs = store ?? new MemoryPreferenceStore(),
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Random = new Random(seed),
        };
        LogRecorder = Log.Record();
    }

    public World World { get; }
    public LogRecorder LogRecorder { get; }
    public float FrameTime { get; set; } = 1f / 60f;

    public void RunFrame() => World.Step(FrameTime);

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(FrameTime);
    }

    /// <summary>Runs frames until at least this much game time has passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = World.Time + seconds - 1e-9;
        while (World.Time < end) World.Step(FrameTime);
    }

    /// <summary>Runs frames until the condition holds; fails after the given game time.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 30)
    {
        var end = World.Time + timeoutSeconds;
        while (!condition())
        {
            if (World.Time > end) throw new TimeoutException($"condition not met within {timeoutSeconds} s of game time");
            World.Step(FrameTime);
        }
    }

    public void Dispose() => LogRecorder.Dispose();
}
