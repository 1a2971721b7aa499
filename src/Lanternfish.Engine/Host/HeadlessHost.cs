using System.Numerics;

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
        Audio = new RecordingAudioDevice();
        AudioSystem.For(World).Device = Audio;
        Input = UiInput.For(World);
    }

    /// <summary>Every sound call of the world, recorded.</summary>
    public RecordingAudioDevice Audio { get; }
    public UiInput Input { get; }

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

    // ---- taps ---------------------------------------------------------------------------------------

    /// <summary>
    /// Taps the centre of the active button at <paramref name="objectPath"/>: a press in one frame, the release in the
    /// next. Throws, naming what was hit instead, when the tap would not reach that button.
    /// </summary>
    public void Tap(string objectPath)
    {
        var go = World.Find(objectPath) ?? throw new InvalidOperationException(
            World.FindIncludingInactive(objectPath) is null ? $"Tap {objectPath}: no such object" : $"Tap {objectPath}: the object is not active");
        if (go.GetComponent<Button>() is not { } button || !button.IsActiveAndEnabled)
            throw new InvalidOperationException($"Tap {objectPath}: the object has no enabled Button");
        if (go.Rect is null) throw new InvalidOperationException($"Tap {objectPath}: the object has no rectangle");
        var screen = UiLayout.ScreenCenter(go.Rect);
        var hit = Hit(screen);
        var target = hit?.ClickTarget;
        if (target != go)
        {
            var what = hit is null ? "nothing" : $"{hit}" + (target is null ? " (no button)" : $" (button {target.Transform.Path})");
            throw new InvalidOperationException($"Tap {objectPath}: the tap at {screen} would hit {what}");
        }
        TapScreen(screen);
    }

    /// <summary>A press and, a frame later, a release at a virtual-screen point (pixels, origin top left).</summary>
    public void TapScreen(Vector2 screenPoint)
    {
        Input.PointerDown(screenPoint);
        RunFrame();
        Input.PointerUp(screenPoint);
        RunFrame();
    }

    /// <summary>A tap at a point in a canvas's units (origin bottom left); the topmost root canvas unless given.</summary>
    public void TapAt(Vector2 canvasPoint, Canvas? canvas = null) => TapScreen(ToScreen(canvasPoint, canvas));

    /// <summary>What a tap at a virtual-screen point would hit, or null.</summary>
    public UiHit? Hit(Vector2 screenPoint) => Input.Raycast(screenPoint);

    public UiHit? HitAt(Vector2 canvasPoint, Canvas? canvas = null) => Hit(ToScreen(canvasPoint, canvas));

    /// <summary>A press at one screen point, moves in even steps a frame apart, and the release at the other.</summary>
    public void Drag(Vector2 fromScreen, Vector2 toScreen, int steps = 5)
    {
        Input.PointerDown(fromScreen);
        RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            Input.PointerMove(Vector2.Lerp(fromScreen, toScreen, (float)i / steps));
            RunFrame();
        }
        Input.PointerUp(toScreen);
        RunFrame();
    }

    private Vector2 ToScreen(Vector2 canvasPoint, Canvas? canvas)
    {
        canvas ??= Canvas.RootCanvases(World) is { Count: > 0 } all ? all[^1] : throw new InvalidOperationException("no active canvas");
        canvas.Refresh();
        return canvas.CanvasToScreen(canvasPoint);
    }

    public void Dispose() => LogRecorder.Dispose();
}
