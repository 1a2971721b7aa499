using System.Diagnostics;
using System.Numerics;
using Lanternfish.Desktop.Rendering;
using Lanternfish.Engine;
using Raylib_cs;

namespace Lanternfish.Desktop;

/// <summary>The window: it steps the world, draws it into the virtual screen and shows that letterboxed.</summary>
internal sealed class DesktopApp : IDisposable, IFramePlatform
{
    private readonly Options _options;
    private readonly World _world;
    private readonly RaylibRenderer _renderer;
    private RaylibAudio? _audio;
    private readonly Func<Asset, string?> _fileOf;
    private readonly MouseInput _mouse;
    private readonly RawButtons? _rawButtons;
    private readonly WindowEvents? _events;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Stopwatch _work = new();
    private bool _screenshotTaken;
    private bool _focused = true, _minimized;
    private readonly bool _copies;
    private bool _presentAll = true;
    private bool _windowHolds;
    private (int W, int H) _presented;
    private bool _drawnSinceTrim;
    private bool _shown;
    private double _trimmedAt = double.NegativeInfinity;
    private double _releasedAt = double.NegativeInfinity;

    /// <summary>
    /// Real seconds a picture, camera target or font face may go undrawn and unshown before it is freed. Long
    /// enough that walking round a room and back, or a board opened again, finds them loaded; short enough that
    /// close-ups, boards and the language board's faces do not stay for the rest of the session.
    /// </summary>
    public const double ReleaseAfter = 60;

    /// <summary>
    /// Opens the window. Of the world it touches only the screen's size and <paramref name="input"/>: the first scene may
    /// be built in it meanwhile, on another thread.
    /// </summary>
    public DesktopApp(Options options, World world, UiInput input, Func<Asset, string?> fileOf, Func<FontAsset, IEnumerable<int>> glyphs)
    {
        _options = options;
        _world = world;
        var (vw, vh) = options.VirtualScreen;
        if ((world.ScreenWidth, world.ScreenHeight) != (vw, vh)) (world.ScreenWidth, world.ScreenHeight) = (vw, vh);
        var fixedSize = options.WindowWidth > 0;
        var (ww, wh) = fixedSize ? (options.WindowWidth, options.WindowHeight) : WindowSize.First(vw, vh, 0, 0);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Without a size on the command line the window waits hidden until it knows the monitor it opens on.
        Raylib.SetConfigFlags(fixedSize ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(ww, wh, "Lanternfish");
        if (!fixedSize) FitMonitor(vw, vh);
        Raylib.SetWindowMinSize(180, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        _renderer = new RaylibRenderer(vw, vh, fileOf, glyphs) { Clock = () => _clock.Elapsed.TotalSeconds };
        // With a copy of part of the back buffer to the window, there is no swap: the back buffer keeps the last
        // frame, and a frame that changed a little is drawn and shown as that little.
        _copies = Gl.CanCopyToWindow;
        _fileOf = fileOf;
        _mouse = new MouseInput(input, vw, vh);
        _rawButtons = RawButtons.Open(out var why);
        if (_rawButtons is null) Log.Info($"mouse: clicks read once a frame ({why}); a very quick click may be missed");
        _events = WindowEvents.Open(out why);
        if (_events is null) Log.Info($"window: no event wait ({why}); a still window looks for input ten times a second");
        else _events.Watch(_rawButtons?.Display ?? IntPtr.Zero);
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
    public void RequestQuit(string why)
    {
        _quitReason ??= why;
        _events?.Wake();
    }

    /// <summary>What asked the game to quit, when it was not the window.</summary>
    public string? QuitReason => _quitReason;

    /// <summary>Set when the first frame has been shown.</summary>
    public Action? FirstFrameShown { get; set; }

    public int Run()
    {
        var pacer = new FramePacer(_world, this)
        {
            Uncapped = _options.Uncapped,
            ExtraDue = () => new FrameDue(Math.Max(0, _world.GameToReal(NextOwnTime() - _world.Time)), this),
        };
        var first = true;
        while (!Raylib.WindowShouldClose() && _quitReason is null)
        {
            _work.Restart();
            pacer.DrawNext = ShotDue;
            pacer.RunOnce();
            if (!_options.Uncapped) _work.Stop();
            FrameTimes.Add(_work.Elapsed.TotalMilliseconds);
            if (first)
            {
                first = false;
                FirstFrameShown?.Invoke();
                _shown = true;
                // The sound device comes up after the loading view is on the screen: finding it takes a while, and
                // the loading view plays nothing.
                _audio = new RaylibAudio(_fileOf);
                AudioSystem.For(_world).Attach(_audio);
            }
            if (_options.Screenshot is { } file && ShotDue && pacer.Draws > 0)
            {
                if (!SaveScreenshot(file)) return 1;
                _screenshotTaken = true;
                if (_options.QuitAfter is null) return Done(pacer);
            }
            if (_options.QuitAfter is { } q && _world.Time >= q) return Done(pacer);
        }
        return Done(pacer);
    }

    private bool ShotDue => _options.Screenshot is not null && !_screenshotTaken && _world.Time >= _options.ScreenshotAfter;

    /// <summary>The next game time the program itself acts at: the screenshot, then the quit.</summary>
    private double NextOwnTime()
    {
        var t = double.PositiveInfinity;
        if (_options.Screenshot is not null && !_screenshotTaken) t = _options.ScreenshotAfter;
        if (_options.QuitAfter is { } q) t = Math.Min(t, q);
        return t;
    }

    // ---- what the frame loop needs of the window ---------------------------------------------------------

    double IFramePlatform.Now => _clock.Elapsed.TotalSeconds;

    void IFramePlatform.PollEvents() => Raylib.PollInputEvents();

    void IFramePlatform.ReadInput() => PollInput();

    void IFramePlatform.WaitForEvents(double seconds)
    {
        _work.Stop();
        ReleaseIdle();
        TrimWhenIdle(seconds);
        // Wake when something left alone is due to go, so a still window gives it back too.
        var release = _renderer.NextRelease - _clock.Elapsed.TotalSeconds;
        if (release < seconds) seconds = Math.Min(seconds, Math.Max(1, release + 0.1));
        // Without a connection to wait on, look for input ten times a second.
        if (_events is null) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(seconds, 0.1)));
        else _events.Wait(Math.Min(seconds, _audio?.NextFeed ?? double.PositiveInfinity));
        _work.Start();
    }

    /// <summary>
    /// Going still after drawing, the C heap's free pages go back to the system (software GL leaves some 10 MiB of
    /// them after a scene or a still view is made). It takes a millisecond or two: before a wait of a second or more,
    /// or every few seconds where something is drawn now and then. The .NET heap is compacted first, at any still
    /// moment, once enough was allocated since it last was.
    /// </summary>
    private void TrimWhenIdle(double wait)
    {
        var now = _clock.Elapsed.TotalSeconds;
        // Not in the first frame's wait: the start's garbage goes at the next still moment, after the frame is reported.
        var compact = _shown && ManagedHeap.Due;
        if (!compact && (!_drawnSinceTrim || (wait < 1 && now - _trimmedAt < 5))) return;
        _drawnSinceTrim = false;
        _trimmedAt = now;
        if (compact) ManagedHeap.Compact();
        NativeHeap.Trim();
    }

    /// <summary>
    /// Frees what nothing drawn or shown has used for <see cref="ReleaseAfter"/>: between frames, every few seconds
    /// or when something is due to go. The pages it gives back to the C heap go to the system at the next trim.
    /// </summary>
    private void ReleaseIdle()
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (now - _releasedAt < 5 && now < _renderer.NextRelease) return;
        _releasedAt = now;
        if (_renderer.ReleaseIdle(_world, ReleaseAfter) > 0) { _drawnSinceTrim = true; _trimmedAt = double.NegativeInfinity; }
    }

    void IFramePlatform.Sleep(double seconds)
    {
        _work.Stop();
        ReleaseIdle();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        _work.Start();
    }

    void IFramePlatform.BeforeStep()
    {
        if (_options.Screenshot is null) FitResolution();
    }

    void IFramePlatform.AfterStep() => _audio?.Update();

    long IFramePlatform.Fingerprint(World world) =>
        HashCode.Combine(_renderer.Fingerprint(world), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    void IFramePlatform.Draw(World world)
    {
        _drawnSinceTrim = true;
        if (DrawsIntoWindow(out var x, out var y))
        {
            DrawIntoWindow(world, x, y);
            return;
        }
        _windowHolds = false;
        _renderer.Render(world);
        Present(_renderer.Drawn);
    }

    void IFramePlatform.Present()
    {
        if (_windowHolds && (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) == _presented)
        {
            // The back buffer still holds the last frame: the window is given it again.
            Gl.CopyToWindow(0, 0, _presented.W, _presented.H);
            Raylib.PollInputEvents();
            return;
        }
        _presentAll = true;
        Present(null);
    }

    /// <summary>
    /// Where the driver shows parts of the back buffer and the picture fills its box at the window's own size, the
    /// frame is drawn straight into the window: no whole-screen copy, and only what changed is drawn and shown.
    /// Screenshots and other windows go through the screen target.
    /// </summary>
    private bool DrawsIntoWindow(out int x, out int y)
    {
        var (ww, wh) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var box = MouseInput.Letterbox(ww, wh, _renderer.Width, _renderer.Height);
        var (pw, ph) = (_renderer.PictureWidth, _renderer.PictureHeight);
        x = (int)MathF.Round(box.X);
        y = wh - (int)MathF.Round(box.Y) - ph;
        return _copies && _options.Screenshot is null
            && pw == (int)MathF.Round(box.Width) && ph == (int)MathF.Round(box.Height);
    }

    private void DrawIntoWindow(World world, int x, int y)
    {
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != _presented || !_windowHolds) _presentAll = true;
        if (_presentAll)
        {
            // The bars are black; the picture is drawn whole over them.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            _renderer.DrawAllNext();
        }
        _renderer.RenderToWindow(world, x, y, size.Item1, size.Item2);
        var part = _renderer.Drawn;
        if (_presentAll || part is null) Gl.CopyToWindow(0, 0, size.Item1, size.Item2);
        else if (part is { Width: >= 1, Height: >= 1 } p) Gl.CopyToWindow(x + (int)p.X, y + (int)p.Y, (int)p.Width, (int)p.Height);
        Raylib.PollInputEvents();
        _presentAll = false;
        _presented = size;
        _windowHolds = true;
    }

    bool IFramePlatform.TakeExposed()
    {
        // The server's expose events where we can read them; raylib itself tells focus and minimising.
        var exposed = _events?.TakeExposed() ?? false;
        var focused = Raylib.IsWindowFocused();
        var minimized = Raylib.IsWindowMinimized();
        if (focused && !_focused || !minimized && _minimized) exposed = true;
        if (exposed) _presentAll = true;
        _focused = focused;
        _minimized = minimized;
        return exposed;
    }

    FrameDue IFramePlatform.NextFrame(World world) =>
        _renderer.NextFrame(world).Min(new FrameDue(_audio?.NextFeed ?? double.PositiveInfinity, _audio));

    double IFramePlatform.Waive(Component c) => _renderer.Waive(c);

    private int Done(FramePacer pacer)
    {
        Log.Info($"frames: {pacer.Steps} steps, {pacer.Draws} drawn, {pacer.Presents} shown again over {_world.Time:0.0} s of game time");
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

    /// <summary>
    /// Shows the screen target in the window: only the part the frame drew where the driver can show a part (the
    /// window keeps the rest), and nothing (only the events taken in) when the frame drew nothing.
    /// </summary>
    private void Present(Rect? drawn)
    {
        var (ww, wh) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if ((ww, wh) != _presented) _presentAll = true;
        _presented = (ww, wh);
        var part = _presentAll ? null : drawn;
        _presentAll = false;
        if (part is { } p0 && (p0.Width < 1 || p0.Height < 1))
        {
            Raylib.PollInputEvents();
            return;
        }
        var box = MouseInput.Letterbox(ww, wh, _renderer.Width, _renderer.Height);
        var tex = _renderer.Screen.Texture;
        var (x, y) = ((int)MathF.Round(box.X), (int)MathF.Round(box.Y));
        var fits = tex.Width == (int)MathF.Round(box.Width) && tex.Height == (int)MathF.Round(box.Height);
        if (fits && _copies)
        {
            // Drawn at the window's own size: a copy of the pixels, then of that part to the window.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
            var r = part ?? new Rect(0, 0, tex.Width, tex.Height);
            var (dx, dy) = (x + (int)r.X, wh - y - tex.Height + (int)r.Y);
            if (part is null && (x > 0 || y > 0 || tex.Width < ww || tex.Height < wh)) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Gl.Blit(_renderer.Screen.Id, 0, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, dx, dy, Gl.ColorBufferBit);
            if (part is null) Gl.CopyToWindow(0, 0, ww, wh);
            else Gl.CopyToWindow(dx, dy, (int)r.Width, (int)r.Height);
            Raylib.PollInputEvents();
            return;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        if (fits)
        {
            Gl.Blit(_renderer.Screen.Id, 0, 0, 0, tex.Width, tex.Height, x, wh - y - tex.Height, Gl.ColorBufferBit);
        }
        else
        {
            // The picture is copied, not blended: semi-transparent interface leaves alpha below 1 in the virtual
            // screen, and blending it over the window's black would show it darker than the screenshot of the frame.
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
                new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Raylib.EndDrawing();
        // A swap leaves the back buffer as the driver likes: the next frame is shown whole.
        _presentAll = true;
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
        _events?.Dispose();
        _renderer.Dispose();
        _audio?.Dispose();
        Raylib.CloseWindow();
    }
}
