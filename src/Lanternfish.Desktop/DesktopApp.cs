using System.Diagnostics;
using System.Numerics;
using Lanternfish.Desktop.Rendering;
using Lanternfish.Engine;
using Raylib_cs;

namespace Lanternfish.Desktop;

/// <summary>The window: it steps the world, draws it into the virtual screen and shows that letterboxed.</summary>
internal sealed class DesktopApp : IDisposable
{
    private readonly Options _options;
    private readonly World _world;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudio _audio;
    private readonly MouseInput _mouse;
    private readonly RawButtons? _rawButtons;
    private bool _screenshotTaken;
    private long _lastPrint;
    private double _lastPresent;
    private double _lastFrame;

    public DesktopApp(Options options, World world, Func<Asset, string?> fileOf, Func<FontAsset, IEnumerable<int>> glyphs)
    {
        _options = options;
        _world = world;
        var (vw, vh) = options.VirtualScreen;
        world.ScreenWidth = vw;
        world.ScreenHeight = vh;
        var fixedSize = options.WindowWidth > 0;
        var (ww, wh) = fixedSize ? (options.WindowWidth, options.WindowHeight) : WindowSize.First(vw, vh, 0, 0);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Without a size on the command line the window waits hidden until it knows the monitor it opens on.
        Raylib.SetConfigFlags(fixedSize ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(ww, wh, "Lanternfish");
        if (!fixedSize) FitMonitor(vw, vh);
        Raylib.SetWindowMinSize(180, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        _renderer = new RaylibRenderer(vw, vh, fileOf, glyphs);
        _audio = new RaylibAudio(fileOf);
        AudioSystem.For(world).Device = _audio;
        _mouse = new MouseInput(UiInput.For(world), vw, vh);
        _rawButtons = RawButtons.Open(out var why);
        if (_rawButtons is null) Log.Info($"mouse: clicks read once a frame ({why}); a very quick click may be missed");
    }

    /// <summary>Sizes the hidden window to the monitor it is on, centres it there and shows it.</summary>
    private static void FitMonitor(int vw, int vh)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = WindowSize.First(vw, vh, mw, mh);
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Milliseconds of each frame's work (step and drawing), for the frame benchmark.</summary>
    public List<double> FrameTimes { get; } = new();

    private volatile string? _quitReason;

    /// <summary>Ends the loop before the next frame, as closing the window does; safe from any thread.</summary>
    public void RequestQuit(string why) => _quitReason ??= why;

    /// <summary>What asked the game to quit, when it was not the window.</summary>
    public string? QuitReason => _quitReason;

    /// <summary>Set when the first frame has been shown.</summary>
    public Action? FirstFrameShown { get; set; }

    private const double FramePeriod = 1.0 / 60.0;

    public int Run()
    {
        var sw = new Stopwatch();
        var pace = Stopwatch.StartNew();
        var next = 0.0;
        var first = true;
        while (!Raylib.WindowShouldClose() && _quitReason is null)
        {
            sw.Restart();
            // The clock is ours: raylib measures its frame time only in frames that it draws.
            var now = pace.Elapsed.TotalSeconds;
            var dt = first ? 1f / 60f : (float)Math.Clamp(now - _lastFrame, 0, 0.1);
            _lastFrame = now;
            PollInput();
            if (_options.Screenshot is null) FitResolution();
            _world.Step(dt);
            _audio.Update();
            // A still picture is not drawn again; it is shown again now and then in case the window was covered.
            var print = HashCode.Combine(_renderer.Fingerprint(_world), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var shotDue = _options.Screenshot is not null && !_screenshotTaken && _world.Time >= _options.ScreenshotAfter;
            if (first || shotDue || _options.Uncapped || print != _lastPrint || pace.Elapsed.TotalSeconds - _lastPresent > 0.5)
            {
                _renderer.Render(_world);
                Present();
                _lastPrint = print;
                _lastPresent = pace.Elapsed.TotalSeconds;
            }
            else Raylib.PollInputEvents();
            FrameTimes.Add(sw.Elapsed.TotalMilliseconds);
            if (!_options.Uncapped)
            {
                // Sleep to the next frame: raylib's own cap spins on the clock, a core's worth of waiting.
                next = Math.Max(next + FramePeriod, pace.Elapsed.TotalSeconds - FramePeriod);
                var wait = next - pace.Elapsed.TotalSeconds;
                if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            if (first) { first = false; FirstFrameShown?.Invoke(); }

            if (_options.Screenshot is { } file && !_screenshotTaken && _world.Time >= _options.ScreenshotAfter)
            {
                if (!SaveScreenshot(file)) return 1;
                _screenshotTaken = true;
                if (_options.QuitAfter is null) return 0;
            }
            if (_options.QuitAfter is { } q && _world.Time >= q) return Done();
        }
        return Done();
    }

    private int Done()
    {
        if (_options.Uncapped && FrameTimes.Count > 1)
        {
            // The first frame carries the start-up; the figure is about the frames after it.
            var t = FrameTimes.Skip(1).OrderBy(x => x).ToArray();
            double P(double q) => t[Math.Min(t.Length - 1, (int)(q * t.Length))];
            Log.Info($"frames {t.Length}: median {P(0.5):0.00} ms, 99th percentile {P(0.99):0.00} ms, worst {t[^1]:0.00} ms");
        }
        return 0;
    }

    /// <summary>Draws at the window's resolution when it is smaller than the virtual screen.</summary>
    private void FitResolution()
    {
        var box = MouseInput.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _renderer.Width, _renderer.Height);
        _renderer.SetScale(box.Height / _renderer.Height);
    }

    private void PollInput()
    {
        MouseState state;
        if (_rawButtons is not null)
        {
            var edges = _rawButtons.Drain();
            // The window's own events up to these edges (the pointer's moves, its entering the window) were sent no
            // later than the edges: take them in now, so the position and the on-window test are at least as new.
            if (edges.Count > 0) Raylib.PollInputEvents();
            // A button the window itself sees held is a press on the window, whatever its crossing events said.
            var onWindow = Raylib.IsCursorOnScreen() || Raylib.IsMouseButtonDown(MouseButton.Left);
            state = new MouseState(Raylib.GetMousePosition(), edges, onWindow);
        }
        else
        {
            state = MouseState.Polled(Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left),
                Raylib.IsMouseButtonReleased(MouseButton.Left));
        }
        _mouse.Feed(state, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void Present()
    {
        var box = MouseInput.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _renderer.Width, _renderer.Height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var tex = _renderer.Screen.Texture;
        // The picture is copied, not blended: semi-transparent interface leaves alpha below 1 in the virtual screen,
        // and blending it over the window's black would show it darker than the screenshot of the same frame.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    /// <summary>Writes the virtual screen as an opaque PNG.</summary>
    private bool SaveScreenshot(string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir != null) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Lanternfish: cannot write the screenshot {file}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromTexture(_renderer.Screen.Texture);
        Raylib.ImageFlipVertical(ref img);
        // Semi-transparent UI leaves alpha below 255 in the target; the picture is opaque.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        var ok = Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
        if (!ok) Console.Error.WriteLine($"Lanternfish: cannot write the screenshot {file}");
        else Log.Info($"screenshot written to {file}");
        return ok;
    }

    public void Dispose()
    {
        _rawButtons?.Dispose();
        _renderer.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}
