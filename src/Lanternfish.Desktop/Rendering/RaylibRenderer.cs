using System.Numerics;
using System.Runtime.CompilerServices;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Raylib_cs;
using Camera = Lanternfish.Engine.Camera;
using Image = Lanternfish.Engine.Image;
using Material = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;
using Text = Lanternfish.Engine.Text;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// Draws the engine's world with raylib: every camera (3D) in depth order, then every root canvas, into a render
/// texture the size of the virtual screen (or of the window, when that is smaller). The window shows that texture
/// letter- or pillar-boxed.
/// A camera at rest keeps its still view: everything that has not changed for a moment is drawn once, at its best
/// (twice the resolution filtered down, soft shadows, occlusion in corners), into a colour and depth texture; each
/// frame copies that and draws over it only what moves, with the light, a few shadow taps and a soft spot beneath.
/// A moving camera draws everything, plainly, each frame.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    private LitShader? _litShader;
    private PostShaders? _postShaders;

    /// <summary>
    /// The lit shader and the material it draws with, made at the first 3D drawing: the loading view, the first thing
    /// on the screen, draws none.
    /// </summary>
    private LitShader _lit
    {
        get
        {
            if (_litShader is { } l) return l;
            _litShader = l = new LitShader();
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = l.Shader;
            return l;
        }
    }

    /// <summary>
    /// The still view's passes, compiled when the first still view is made: the loading view, the first thing on the
    /// screen, needs none of them.
    /// </summary>
    private PostShaders _post => _postShaders ??= new PostShaders();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly List<UiDrawItem> _uiItems = new();
    private readonly List<(MeshRenderer R, float Dist)> _transparent = new();
    private readonly List<(MeshRenderer R, float Dist)> _opaque = new();
    private readonly FrameContents _contents = new();
    private readonly StaticBatcher _batcher = new();
    private readonly DynamicBatch _moving = new(), _bubbles = new();
    private readonly StillView _still = new();
    private readonly Dictionary<Camera, (long Pose, long Frame)> _poses = new(ReferenceEqualityComparer.Instance);
    private Material _material;
    private readonly Raylib_cs.Texture2D _white;
    private bool _keepStill;

    public RaylibRenderer(int width, int height, Func<Asset, string?> fileOf, Func<FontAsset, IEnumerable<int>> glyphs)
    {
        Width = width;
        Height = height;
        (PictureWidth, PictureHeight) = (width, height);
        Scale = 1f;
        _textures = new TextureCache(t => fileOf(t));
        _fonts = new FontCache(f => fileOf(f), glyphs);
        _white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _keepStill = Environment.GetEnvironmentVariable(FullRedrawVariable) != "1";
    }

    /// <summary>Set to 1, every frame draws every camera whole, as a camera in motion does (for comparisons).</summary>
    public const string FullRedrawVariable = "LANTERNFISH_FULL_REDRAW";

    /// <summary>How many times a still view was drawn: once per rest, and again when something in it changes.</summary>
    public int StillViewDraws => _still.Builds;

    /// <summary>Whether a resting camera keeps its still view; off, every camera is drawn whole each frame.</summary>
    public bool KeepStillView
    {
        get => _keepStill;
        set => _keepStill = value;
    }

    /// <summary>The virtual screen's size: every position the game gives is in these pixels.</summary>
    public int Width { get; }
    public int Height { get; }
    private RenderTexture2D _screen;

    /// <summary>
    /// The screen target: the picture for screenshots, and for windows that cannot be drawn into directly. Made on
    /// first use: a window drawn into directly never needs one.
    /// </summary>
    public RenderTexture2D Screen
    {
        get
        {
            if (_screen.Id != 0) return _screen;
            _screen = Gl.LoadTarget(PictureWidth, PictureHeight);
            Raylib.SetTextureFilter(_screen.Texture, TextureFilter.Bilinear);
            return _screen;
        }
    }

    /// <summary>The picture's size in pixels: the virtual screen's at the drawing scale.</summary>
    public int PictureWidth { get; private set; }
    public int PictureHeight { get; private set; }

    /// <summary>
    /// The resolution drawn at, as a part of the virtual screen's: a window smaller than the virtual screen shows no
    /// more pixels than it has, so drawing more is wasted. Screenshots draw at 1.
    /// </summary>
    public float Scale { get; private set; }

    public void SetScale(float scale)
    {
        scale = Math.Clamp(scale, 0.25f, 1f);
        if (MathF.Abs(scale - Scale) < 0.01f) return;
        Gl.Unload(ref _screen);
        (PictureWidth, PictureHeight) = (Math.Max(1, (int)MathF.Round(Width * scale)), Math.Max(1, (int)MathF.Round(Height * scale)));
        Scale = scale;
    }

    /// <summary>
    /// A fingerprint of everything the frame would draw, and of whether a camera has come to rest or the still
    /// set changed (the still view is then drawn anew): the same as the last drawn frame's means the same picture.
    /// </summary>
    public long Fingerprint(World world)
    {
        Gather(world);
        var h = new HashCode();
        h.Add(_contents.Fingerprint(world, Scale, withInterface: false));
        foreach (var e in InterfaceNow(world)) { h.Add(e.Item.Graphic); h.Add(e.Hash); }
        if (_keepStill)
        {
            h.Add(_contents.Still.SetVersion);
            foreach (var cam in _contents.Cameras) h.Add(AtRest(world, cam));
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// When the renderer itself next wants a frame: the frame after a camera's last move (it is then at rest and its
    /// still view is drawn), and when a renderer that stopped changing counts as still.
    /// </summary>
    public FrameDue NextFrame(World world)
    {
        Gather(world);
        if (_keepStill)
            foreach (var cam in _contents.Cameras)
                if (Keepable(cam) && !AtRest(world, cam)) return FrameDue.Now(cam);
        return _contents.NextSettle(world);
    }

    /// <summary>Per-frame work that shows nothing now, and how long it may wait: particles and characters no camera sees.</summary>
    public double Waive(Component c) => _contents.Waive(c);

    /// <summary>Draws the frame into the screen target.</summary>
    public void Render(World world) => Render(world, Screen.Id, PictureWidth, PictureHeight, 0, 0);

    /// <summary>The screen target's pixels as RGB, bottom row first (as GL keeps them), for comparing pictures.</summary>
    public byte[] ScreenPixelsRgb()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromTexture(Screen.Texture);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        var data = new byte[img.Width * img.Height * 3];
        new ReadOnlySpan<byte>(img.Data, data.Length).CopyTo(data);
        Raylib.UnloadImage(img);
        return data;
    }

    /// <summary>
    /// Draws the frame straight into the window's back buffer, the picture's lower left corner at (x, y) of a
    /// w by h window: no copy of a whole screen target each frame. Only where the back buffer keeps its contents
    /// from frame to frame (no swap: the driver shows parts of it), since a frame may draw only what changed.
    /// </summary>
    public void RenderToWindow(World world, int x, int y, int w, int h) => Render(world, 0, w, h, x, y);

    private uint _targetFbo;
    private int _tw, _th, _ox, _oy;
    private (uint, int, int, int, int) _composedTarget;

    /// <summary>Binds the frame's target with a 2D projection over all of it.</summary>
    private void BeginTarget()
    {
        if (_targetFbo != 0) { Raylib.BeginTextureMode(Screen); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _tw, _th);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _tw, _th, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void EndTarget()
    {
        if (_targetFbo != 0) Raylib.EndTextureMode();
        else Rlgl.DrawRenderBatchActive();
    }

    /// <summary>2D drawing in the picture's own coordinates (origin top left), wherever the picture sits in the target.</summary>
    private void PushPicture()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        if (_th > 0) Rlgl.Translatef(_ox, _th - _oy - PictureHeight, 0);
    }

    /// <summary>The next frame draws all of the picture (the target lost it, or it was cleared).</summary>
    public void DrawAllNext() => _composedKey = 0;

    private static void PopPicture()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    private void Render(World world, uint fbo, int tw, int th, int ox, int oy)
    {
        _textures.Now = _fonts.Now = Clock();
        Gather(world);
        // Cameras that draw into textures first, so the UI can show this frame's picture.
        foreach (var cam in _contents.Cameras)
        {
            if (cam.RenderTarget is not { } target) continue;
            var rt = _textures.TargetFor(target);
            Raylib.BeginTextureMode(rt);
            DrawCamera(world, cam, PixelRect(cam, 1f), target.Width, target.Height);
            Raylib.EndTextureMode();
        }

        // The resting camera's still view: made anew when what it shows changed.
        var keeper = _keepStill ? _contents.Cameras.FirstOrDefault(Keepable) : null;
        var kpx = keeper is null ? default : PixelRect(keeper, Scale);
        long key = 0;
        var kept = false;
        if (keeper != null && kpx.Width >= 1 && kpx.Height >= 1)
        {
            key = StillKey(world, keeper, kpx);
            if (AtRest(world, keeper) && key != _still.Key && !Settling()) BuildStillView(world, keeper, kpx, key);
            kept = key == _still.Key;
        }

        // What this frame must draw again: where moving things were and are, and what of the interface changed.
        InterfaceNow(world);
        (_movingNow, _movingLast) = (_movingLast, _movingNow);
        _movingNow.Clear();
        if (kept) PrepareOver(keeper!, kpx);
        var (sw, sh) = (PictureWidth, PictureHeight);
        var transition = _contents.Cameras.Any(c => c.GetComponent<ScreenTransition>() is { Transitioning: true });
        Rect? clip = null;
        if (kept && _composedKey == key && _composedSize == (sw, sh) && _composedTarget == (fbo, tw, th, ox, oy) && !transition
            && !_transitionLast && OnlyKeeperDraws(keeper!))
        {
            var d = new Damage();
            d.AddAll(_movingNow);
            d.AddAll(_movingLast);
            InterfaceDamage(ref d, sh);
            var b = d.Bounds(sw, sh);

            // Most of the picture: drawing it all is no dearer.
            if (b.Width * b.Height < 0.6f * sw * sh) clip = b;
        }
        _composedKey = kept ? key : 0;
        _composedSize = (sw, sh);
        _composedTarget = (fbo, tw, th, ox, oy);
        _transitionLast = transition;
        Drawn = clip;
        // What is drawn now is what the next frame is compared with.
        (_uiNow, _uiLast) = (_uiLast, _uiNow);
        _uiFrame = -1;
        if (clip is { } c0 && (c0.Width < 1 || c0.Height < 1)) return;

        _clip = clip;
        (_targetFbo, _tw, _th, _ox, _oy) = (fbo, tw, th, ox, oy);
        BeginTarget();
        Scissor(null);
        // Where the still view covers all of this frame's part, what lies under it need not be cleared: a clear
        // before the copy would cost software GL a pass of its own.
        var covered = clip is { } cl && kept && Damage.Intersect(cl, kpx) == cl;
        if (!covered) Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        foreach (var cam in _contents.Cameras)
        {
            if (cam.RenderTarget is not null) continue;
            if (cam == keeper && kept) DrawOverStillView(world, cam, kpx);
            else if (!covered || cam.Depth > keeper!.Depth) DrawCamera(world, cam, PixelRect(cam, Scale), tw, th);
        }
        // The interface is laid out in virtual pixels; one scale maps them onto the target.
        PushPicture();
        Rlgl.Scalef(Scale, Scale, 1f);
        DrawInterface(_uiLast);
        PopPicture();
        _clip = null;
        Rlgl.DisableScissorTest();
        EndTarget();
        (_targetFbo, _tw, _th, _ox, _oy) = (0, 0, 0, 0, 0);
    }

    /// <summary>Real seconds on a steady clock: when a texture or a face was last drawn or shown.</summary>
    public Func<double> Clock { get; set; } = Raylib.GetTime;

    /// <summary>Pictures and camera targets in GPU memory now, and font faces baked now.</summary>
    public (int Files, int Targets, int Fonts) Loaded => (_textures.FileCount, _textures.TargetCount, _fonts.BakedCount);

    /// <summary>How many pictures were read from their files and faces baked so far, counting loads again after a release.</summary>
    public (int Textures, int Fonts) Loads => (_textures.Loads, _fonts.Bakes);

    /// <summary>
    /// Frees the pictures, camera targets and font faces that nothing drawn or shown has used for
    /// <paramref name="idleSeconds"/>; the next frame that needs one loads it again. What the window shows now (the
    /// objects in a camera's view, kept still view or not, and the interface) counts as used, so a screen looked at
    /// for long keeps its own. Between frames only: never while a frame is being drawn.
    /// </summary>
    public int ReleaseIdle(World world, double idleSeconds)
    {
        var now = Clock();
        _textures.Now = _fonts.Now = now;
        Gather(world);
        foreach (var r in _contents.Renderers)
            if (r.IsVisible && _contents.InView(r)) _textures.Touch(r.SharedMaterial.Texture);
        foreach (var cam in _contents.Cameras) _textures.Touch(cam.RenderTarget);
        foreach (var e in InterfaceNow(world))
            switch (e.Item.Graphic)
            {
                case Image i: _textures.Touch(i.Sprite); break;
                case RawImage ri: _textures.Touch(ri.Texture); break;
                case Text t: _fonts.Touch(t.Font); break;
            }
        // Nothing queued may still name what is freed.
        Rlgl.DrawRenderBatchActive();
        var n = _textures.ReleaseIdle(now - idleSeconds) + _fonts.ReleaseIdle(now - idleSeconds);
        NextRelease = Math.Min(_textures.OldestUnused(), _fonts.OldestUnused()) + idleSeconds;
        return n;
    }

    /// <summary>When, on <see cref="Clock"/>, the last release found something else would be left alone long enough to go.</summary>
    public double NextRelease { get; private set; } = double.PositiveInfinity;

    /// <summary>What the last frame drew, in the screen target's pixels (origin bottom left); null when it drew all.</summary>
    public Rect? Drawn { get; private set; }

    private readonly record struct UiEntry(Canvas Canvas, UiDrawItem Item, int Hash, Rect Area);

    private List<UiEntry> _uiNow = new(), _uiLast = new();
    private long _uiFrame = -1;

    /// <summary>The interface of this frame of the world, collected once for the fingerprint and the drawing.</summary>
    private List<UiEntry> InterfaceNow(World world)
    {
        if (_uiFrame != world.FrameCount)
        {
            _uiFrame = world.FrameCount;
            CollectInterface(world, _uiNow);
        }
        return _uiNow;
    }
    private List<Rect> _movingNow = new(), _movingLast = new();
    private readonly List<(object Mover, Vector3 Centre, float Radius, float Reach)> _spots = new();
    private readonly Dictionary<object, (Vector3 Min, Vector3 Max, bool Whole)> _movers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, Rect> _boxes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Drops what lies wholly outside this frame's part: software GL pays for each draw, seen or not.</summary>
    private void CullToClip(List<(MeshRenderer R, float Dist)> list)
    {
        if (_clip is not { } c) return;
        list.RemoveAll(e => !_boxes.TryGetValue(e.R, out var b) || Damage.Intersect(b, c) is { Width: <= 0 } or { Height: <= 0 });
    }

    /// <summary>What a moving renderer moves with: the character or clip player above it, else itself.</summary>
    private static object Mover(MeshRenderer r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Animator>() is { } a) return a;
            else if (t.GameObject.GetComponent<Lanternfish.Engine.Animation>() is { } clip) return clip;
        return r;
    }

    /// <summary>No part of the mover keeps still: it moves as a whole.</summary>
    private bool MovesWhole(object mover)
    {
        if (mover is not Component c || mover is MeshRenderer) return true;
        foreach (var r in _contents.PartsOf(c))
            if (r.IsVisible && _contents.Still.IsStill(r)) return false;
        return true;
    }
    private long _composedKey;
    private (int W, int H) _composedSize;
    private bool _transitionLast;
    private Rect? _clip;
    private View _overView;

    /// <summary>Only the still view's camera draws objects onto the screen; the others only clear (the bars).</summary>
    private bool OnlyKeeperDraws(Camera keeper)
    {
        foreach (var c in _contents.Cameras)
            if (c != keeper && c.RenderTarget is null && c.CullingMask != 0) return false;
        return true;
    }

    /// <summary>Scissors to a rectangle of the target (origin bottom left) within this frame's part; null: the frame's part.</summary>
    private void Scissor(Rect? r)
    {
        Rlgl.DrawRenderBatchActive();
        Rect? s = r is { } a ? (_clip is { } c ? Damage.Intersect(a, c) : a) : _clip;
        if (s is { } q)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)q.X + _ox, (int)q.Y + _oy, Math.Max(0, (int)q.Width), Math.Max(0, (int)q.Height));
        }
        else Rlgl.DisableScissorTest();
    }

    /// <summary>Every item the canvases draw, in order, with what it looks like and the part of the screen it covers.</summary>
    private void CollectInterface(World world, List<UiEntry> into)
    {
        into.Clear();
        foreach (var canvas in _contents.Canvases)
        {
            _uiItems.Clear();
            canvas.BuildDrawList(_uiItems);
            foreach (var item in _uiItems)
            {
                if (!item.Visible || item.Color.A <= 0.001f && item.Graphic is not RawImage) continue;
                var h = new HashCode();
                h.Add(item.Graphic); h.Add(item.Rect); h.Add(item.Color); h.Add(item.Clip); h.Add(item.Scale);
                var grow = 2f;
                switch (item.Graphic)
                {
                    case Text t:
                        h.Add(t.Value); h.Add(t.Font); h.Add(t.FontSize); h.Add(t.Alignment);
                        // Glyphs may reach a little past their box.
                        grow += t.FontSize * canvas.ScaleFactor * item.Scale;
                        break;
                    case Image i: h.Add(i.Sprite); h.Add(i.FillAmount); h.Add(i.Type); break;
                    case RawImage ri: h.Add(ri.Texture); h.Add(ri.UvRect); if (ri.Texture is { Dynamic: true }) h.Add(world.FrameCount); break;
                }
                var area = canvas.CanvasToScreen(item.Rect);
                if (item.Clip is { } clip) area = Damage.Intersect(Damage.Grow(area, grow), canvas.CanvasToScreen(clip));
                else area = Damage.Grow(area, grow);
                into.Add(new UiEntry(canvas, item, h.ToHashCode(),
                    new Rect(area.X * Scale, area.Y * Scale, area.Width * Scale, area.Height * Scale)));
            }
        }
    }

    /// <summary>From the first item that differs from the last frame's on, everything either frame drew is damaged.</summary>
    private void InterfaceDamage(ref Damage d, int targetH)
    {
        var n = Math.Min(_uiNow.Count, _uiLast.Count);
        var first = 0;
        while (first < n && ReferenceEquals(_uiNow[first].Item.Graphic, _uiLast[first].Item.Graphic) && _uiNow[first].Hash == _uiLast[first].Hash) first++;
        for (int i = first; i < _uiNow.Count; i++) d.Add(Damage.FromTop(_uiNow[i].Area, targetH));
        for (int i = first; i < _uiLast.Count; i++) d.Add(Damage.FromTop(_uiLast[i].Area, targetH));
    }

    private void DrawInterface(List<UiEntry> items)
    {
        var h = PictureHeight;
        foreach (var e in items)
        {
            // Wholly outside this frame's part: its draw (and a text's layout) would change nothing.
            if (_clip is { } c && Damage.Intersect(Damage.FromTop(e.Area, h), c) is { Width: <= 0 } or { Height: <= 0 }) continue;
            DrawItem(e.Canvas, e.Item);
        }
    }

    /// <summary>What a frame draws, looked up once per frame of the world for the fingerprint and the drawing alike.</summary>
    private void Gather(World world)
    {
        if (!_contents.Gather(world)) return;
        _batcher.Update(_contents.Renderers, _contents.Still, _meshes);
        foreach (var cam in _contents.Cameras)
        {
            var pose = PoseKey(cam);
            if (!_poses.TryGetValue(cam, out var p) || p.Pose != pose) _poses[cam] = (pose, world.FrameCount);
        }
        if (_poses.Count > _contents.Cameras.Count)
            foreach (var cam in _poses.Keys.Where(c => !_contents.Cameras.Contains(c)).ToList()) _poses.Remove(cam);
    }

    // ---- the still view ------------------------------------------------------------------------------

    /// <summary>A camera whose still view can be kept: it draws objects onto the screen over a clear of its own.</summary>
    private static bool Keepable(Camera cam) =>
        cam.RenderTarget is null && cam.CullingMask != 0 && cam.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;

    private static long PoseKey(Camera cam)
    {
        var t = cam.Transform;
        return HashCode.Combine(t.Position, t.Rotation, cam.FieldOfView, cam.NearClipPlane, cam.FarClipPlane, cam.Viewport);
    }

    /// <summary>The camera has not moved since the frame before this one.</summary>
    private bool AtRest(World world, Camera cam) => _poses.TryGetValue(cam, out var p) && p.Frame < world.FrameCount;

    /// <summary>Everything the still view depends on: the camera, the picture's size, the light, and the still set.</summary>
    private long StillKey(World world, Camera cam, Rect px)
    {
        var settings = world.Service<RenderSettings>();
        var h = new HashCode();
        h.Add(PoseKey(cam)); h.Add(px); h.Add(cam.ClearFlags); h.Add(cam.BackgroundColor); h.Add(cam.CullingMask);
        h.Add(settings.AmbientColor); h.Add(settings.SkyColor); h.Add(settings.Fog); h.Add(settings.FogColor);
        h.Add(settings.FogStart); h.Add(settings.FogEnd);
        h.Add(LightKey());
        h.Add(_contents.Still.SetVersion);
        h.Add(FindAnchored(world, cam));
        return h.ToHashCode();
    }

    private long LightKey()
    {
        var l = _contents.Lights.FirstOrDefault();
        return l is null ? 0 : HashCode.Combine(l.Transform.Rotation, l.Color, l.Intensity);
    }

    /// <summary>
    /// Most of what is in view has not kept still yet (a scene just made, a room just rebuilt): the still view
    /// would hold next to nothing and be made again a moment later. Until then, frames are drawn whole.
    /// </summary>
    private bool Settling()
    {
        int seen = 0, settling = 0;
        foreach (var r in _contents.Renderers)
        {
            if (!r.IsVisible || !_contents.InView(r)) continue;
            seen++;
            if (!_contents.Still.IsStill(r)) settling++;
        }
        return settling * 2 > seen;
    }

    private bool IsStillOpaque(MeshRenderer r) => _contents.Still.IsStill(r) && !r.SharedMaterial.Transparent;

    private void BuildStillView(World world, Camera cam, Rect px, long key)
    {
        _ = _lit;
        if (!_post.Ready)
        {
            Log.Warning("renderer: the still view's shaders did not compile; every frame is drawn whole");
            _keepStill = false;
            return;
        }
        // The light's depth first: it depends on what keeps still, and on the camera only through what lies far
        // above its eye.
        var shadowKey = ShadowKey(cam);
        if (_contents.Lights.FirstOrDefault() is { } light && _still.ShadowKey != shadowKey)
            DrawShadowMap(light, cam, shadowKey);
        var (w, h) = ((int)px.Width, (int)px.Height);
        ChooseKeptGlass(cam, px);
        _still.Begin(w, h, key);
        foreach (var band in _still.Bands(w, h))
        {
            Raylib.BeginTextureMode(_still.Tile);
            Rlgl.DrawRenderBatchActive();
            var clear = ClearColor(world, cam) ?? new Engine.Color(0, 0, 0, 1);
            Rlgl.ClearColor((byte)(clear.R * 255), (byte)(clear.G * 255), (byte)(clear.B * 255), 255);
            Rlgl.ClearScreenBuffers();
            // The whole picture at twice the size, placed so that this band's rows land in the target.
            var view = Setup(world, cam, new Rect(0, -band.Y, w * 2, h * 2), LitShader.Shadows.Soft);
            DrawStill(cam, view);
            Finish(_still.Tile.Texture.Width, _still.Tile.Texture.Height);
            Raylib.EndTextureMode();
            _still.Resolve(_post, band);
        }
        _still.Occlude(_post, ProjParams(cam, (float)w / h));
        _spotsKept.Clear();
        // Where they stand now: the spot is made once, with the view.
        _anchoredSpots.Clear();
        foreach (var c in _anchored)
            if (SpotOf(c) is { } spot) _anchoredSpots.Add((c, spot.Centre, spot.Radius, spot.Reach));
        if (_anchoredSpots.Count > 0 && _contents.Lights.Count > 0)
        {
            var t = cam.Transform;
            var viewMatrix = Raymath.MatrixLookAt(Conv.Point(t.Position), Conv.Point(t.Position + t.Forward), Conv.Point(t.Up));
            var spotView = new View(new Frustum(cam, px.Width / px.Height), t.Position, viewMatrix,
                Raymath.MatrixMultiply(viewMatrix, Projection(cam, px.Width, px.Height)));
            Raylib.BeginTextureMode(_still.KeptColor);
            DrawSpots(cam, px, spotView, _anchoredSpots, intoKept: true);
            Raylib.EndTextureMode();
            foreach (var a in _anchoredSpots) _spotsKept.Add(a.Mover);
        }
        _still.End();
    }

    /// <summary>
    /// What moves over the still view this frame, with the part of the screen each covers (and its soft spot):
    /// gathered before drawing, so that the frame knows what it must draw again.
    /// </summary>
    private void PrepareOver(Camera cam, Rect px)
    {
        var t = cam.Transform;
        var viewMatrix = Raymath.MatrixLookAt(Conv.Point(t.Position), Conv.Point(t.Position + t.Forward), Conv.Point(t.Up));
        var viewProj = Raymath.MatrixMultiply(viewMatrix, Projection(cam, px.Width, px.Height));
        _overView = new View(new Frustum(cam, px.Width / px.Height), t.Position, viewMatrix, viewProj);
        var light = _contents.Lights.FirstOrDefault();
        var lightDir = light is null ? Vector3.Zero : Vector3.Normalize(Conv.Point(light.Direction));
        _opaque.Clear();
        _transparent.Clear();
        _spots.Clear();
        _movers.Clear();
        _boxes.Clear();
        foreach (var r in _contents.Renderers)
        {
            if (!r.IsVisible || !cam.Sees(r.GameObject) || IsStillOpaque(r)) continue;
            if (!_overView.Frustum.MayContain(r.Transform, Bounds.Radius(r))) continue;
            var d = Vector3.DistanceSquared(_overView.CamPos, r.Transform.Position);
            var radius = Bounds.Radius(r) * MaxScale(r.Transform);
            var centre = Conv.Point(r.Transform.Position);
            // Glass that keeps still is drawn over the still view each frame, but changes nothing by itself.
            var moves = !_contents.Still.IsStill(r);
            if (!ScreenBox(viewProj, px, centre, Vector3.UnitY, radius, 0, out var box)) continue;
            box = Damage.Grow(box, 2);
            if (moves) _movingNow.Add(box);
            _boxes[r] = box;
            if (r.SharedMaterial.Transparent)
            {
                if (!moves && _keptGlass.Contains(r)) continue;
                _transparent.Add((r, d));
                continue;
            }
            _opaque.Add((r, d));
            if (light is null || r.SharedMaterial.Unlit || !r.CastShadows || radius < 0.01f) continue;
            // One spot under each thing that moves as a whole (a character, a fish, a door's leaf); the moving
            // parts of something that otherwise keeps still keep the still view's shadow of the rest.
            var mover = Mover(r);
            if (_movers.TryGetValue(mover, out var m))
            {
                var lo = Vector3.Min(m.Min, centre - new Vector3(radius));
                var hi = Vector3.Max(m.Max, centre + new Vector3(radius));
                _movers[mover] = (lo, hi, m.Whole);
            }
            else _movers[mover] = (centre - new Vector3(radius), centre + new Vector3(radius), MovesWhole(mover));
        }
        foreach (var (mover, (lo, hi, whole)) in _movers)
        {
            // A thing moving in place has its spot in the still view.
            if (!whole || _spotsKept.Contains(mover)) continue;
            var (centre, radius, reach) = Spot(lo, hi);
            if (!ScreenBox(viewProj, px, centre, lightDir, radius * 1.3f, reach, out var spot)) continue;
            _spots.Add((mover, centre, radius, reach));
            _movingNow.Add(Damage.Grow(spot, 2));
        }
        foreach (var ps in _contents.Particles)
        {
            if (!cam.Sees(ps.GameObject) || ps.ParticleCount == 0 || !_contents.Seen(ps)) continue;
            foreach (var p in ps.Particles)
                if (ScreenBox(viewProj, px, Conv.Point(p.Position), Vector3.UnitY, p.Size, 0, out var box)) _movingNow.Add(Damage.Grow(box, 2));
        }
    }

    /// <summary>The still view, then what moves: a soft spot under each, then the things themselves.</summary>
    private void DrawOverStillView(World world, Camera cam, Rect px)
    {
        Rlgl.DrawRenderBatchActive();
        // Both keep to the scissor: only this frame's part of the still view is copied.
        if (_targetFbo != 0)
            Gl.Blit(_still.Kept.Id, _targetFbo, 0, 0, (int)px.Width, (int)px.Height, (int)px.X + _ox, (int)px.Y + _oy, Gl.ColorBufferBit | Gl.DepthBufferBit);
        else CopyStillView(px);
        // The spots are 2D passes over the still view's depth: before the camera's projection is set.
        if (_spots.Count > 0) DrawSpots(cam, px, _overView, _spots, intoKept: false);
        var view = Setup(world, cam, px, LitShader.Shadows.Few);
        CullToClip(_opaque);
        CullToClip(_transparent);
        // Plain moving surfaces as one mesh; the rest (pictures, lamps) each on its own.
        _moving.Begin();
        foreach (var (r, _) in _opaque)
        {
            if (!Plain(r.SharedMaterial)) { DrawRenderer(r); continue; }
            if (TryMesh(r, out var mesh, Detail(r, view.CamPos))) _moving.Add(mesh, Conv.ModelRows(r.Transform.LocalToWorld), r.SharedMaterial.Color);
        }
        DrawBatch(_moving, unlit: false);
        DrawTransparent();
        DrawParticles(cam);
        Finish(_tw, _th);
        if (cam.GetComponent<ScreenTransition>() is { } transition) DrawTransition(transition, px, Screen.Texture.Height);
    }

    /// <summary>The still view and its depth drawn into the window, whose formats a blit cannot copy to.</summary>
    private void CopyStillView(Rect px)
    {
        PushPicture();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Gl.glDepthFunc(Gl.Always);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_post.Copy);
        _post.SetCopy(_still.Kept.Depth);
        var (w, h) = (_still.Kept.Texture.Width, _still.Kept.Texture.Height);
        Raylib.DrawTexturePro(_still.Kept.Texture, new Rectangle(0, 0, w, -h), new Rectangle(px.X, PictureHeight - px.Y - h, w, h),
            Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Gl.glDepthFunc(Gl.LEqual);
        Rlgl.DisableDepthTest();
        PopPicture();
    }

    /// <summary>
    /// A soft dark spot on the still surfaces beneath each of <paramref name="spots"/>, where its shadow falls: into
    /// the frame, or (<paramref name="intoKept"/>) into the still view's own colour, whose pixels start at the
    /// camera's corner.
    /// </summary>
    private void DrawSpots(Camera cam, Rect px, in View view, List<(object Mover, Vector3 Centre, float Radius, float Reach)> spots, bool intoKept)
    {
        if (_contents.Lights.FirstOrDefault() is not { } light) return;
        var proj = ProjParams(cam, px.Width / px.Height);
        var lightDir = Conv.Point(light.Direction);
        var lightView = Vector3.Normalize(ToView(view.ViewMatrix, lightDir, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.BeginShaderMode(_post.Blob);
        if (!intoKept) PushPicture();
        var (targetH, ox, oy) = intoKept ? (px.Height, px.X, px.Y) : (PictureHeight, 0f, 0f);
        foreach (var (_, centre, radius, reach) in spots)
        {
            var c = ToView(view.ViewMatrix, centre, 1);
            if (c.Z <= cam.NearClipPlane) continue;
            if (!ScreenBox(view.ViewProj, px, centre, lightDir, radius * 1.3f, reach, out var box)) continue;
            _post.SetBlob(proj, c, lightView, radius, reach, 0.45f);
            // The kept depth is stored bottom-up: its rows in the target's (top-down) order.
            var src = new Rectangle(box.X - px.X, box.Y - px.Y, box.Width, box.Height);
            var dst = new Rectangle(box.X - ox, targetH - (box.Y - oy) - box.Height, box.Width, box.Height);
            Raylib.DrawTexturePro(_still.Kept.Depth, new Rectangle(src.X, src.Y, src.Width, -src.Height), dst,
                Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
        }
        if (!intoKept) PopPicture();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthTest();
    }

    // ---- things that move in place ---------------------------------------------------------------------

    private readonly Dictionary<Component, (Matrix4x4 Pose, double Since)> _anchors = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Component> _anchorsSeen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _anchored = new();
    private readonly List<(object Mover, Vector3 Centre, float Radius, float Reach)> _anchoredSpots = new();
    private readonly HashSet<object> _spotsKept = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The characters and clip players in view that move in place: their parts move, but the object they hang from
    /// has kept its place for a moment (an eel swaying, the robot idling). The soft spot beneath such a thing hardly
    /// moves, so it is drawn into the still view once, where spots are paid per pixel of every frame otherwise.
    /// Returns what the still view depends on of them: which they are and where they stand.
    /// </summary>
    private int FindAnchored(World world, Camera cam)
    {
        _anchored.Clear();
        _anchorsSeen.Clear();
        var now = world.Time;
        var h = new HashCode();
        foreach (var r in _contents.Renderers)
        {
            if (!r.IsVisible || _contents.Still.IsStill(r) || !cam.Sees(r.GameObject) || !_contents.InView(r)) continue;
            if (Mover(r) is not Component c || c is MeshRenderer || !_anchorsSeen.Add(c)) continue;
            var pose = c.Transform.LocalToWorld;
            if (!_anchors.TryGetValue(c, out var a) || a.Pose != pose) { _anchors[c] = (pose, now); continue; }
            if (now - a.Since < StillTracker.StillAfter - 1e-9 || !MovesWhole(c)) continue;
            _anchored.Add(c);
            h.Add(RuntimeHelpers.GetHashCode(c));
            h.Add(pose);
        }
        if (_anchors.Count > _anchorsSeen.Count)
            foreach (var c in _anchors.Keys.Where(c => !_anchorsSeen.Contains(c)).ToList()) _anchors.Remove(c);
        return h.ToHashCode();
    }

    /// <summary>The soft spot of a thing that moves as a whole, from its shown, lit parts that cast: none without any.</summary>
    private (Vector3 Centre, float Radius, float Reach)? SpotOf(Component mover)
    {
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var r in _contents.PartsOf(mover))
        {
            if (!r.IsVisible || r.SharedMaterial.Transparent || r.SharedMaterial.Unlit || !r.CastShadows) continue;
            var radius = Bounds.Radius(r) * MaxScale(r.Transform);
            if (radius < 0.01f) continue;
            var centre = Conv.Point(r.Transform.Position);
            lo = Vector3.Min(lo, centre - new Vector3(radius));
            hi = Vector3.Max(hi, centre + new Vector3(radius));
        }
        return lo.X > hi.X ? null : Spot(lo, hi);
    }

    /// <summary>A contact shadow around a box of parts: it falls on what is near, not through a table onto the floor below.</summary>
    private static (Vector3 Centre, float Radius, float Reach) Spot(Vector3 lo, Vector3 hi)
    {
        var radius = (hi - lo).Length() / 2 / MathF.Sqrt(3);
        return ((lo + hi) / 2, radius, Math.Clamp(radius * 2.5f, 0.15f, 1.0f));
    }

    /// <summary>
    /// How far above the eye, in metres, the lowest point of a thing may be and still cast into the still view: more
    /// than the café's beams or the sea bay's top, less than the sets built over the café (the dock, 16 m up).
    /// Those would shade the café through its ceiling, which casts nothing so that the sun falls in.
    /// </summary>
    public const float CastersAboveEye = 6f;

    private static bool FarAbove(Vector3 centre, float radius, float eyeY) => centre.Y - radius > eyeY + CastersAboveEye;

    /// <summary>Which still things cast for this camera: the light, the still set, and those left out far above the eye.</summary>
    private int ShadowKey(Camera cam)
    {
        var eyeY = cam.Transform.Position.Y;
        var h = new HashCode();
        h.Add(LightKey());
        h.Add(_contents.Still.SetVersion);
        foreach (var p in _batcher.Patches)
            if (p.Built && p.CastsShadows && FarAbove(p.Center, p.Radius, eyeY)) h.Add(p);
        foreach (var r in _contents.Renderers)
            if (r.IsVisible && r.CastShadows && IsStillOpaque(r) && !_batcher.IsBatched(r) && !r.SharedMaterial.Unlit
                && FarAbove(Conv.Point(r.Transform.Position), Bounds.Radius(r) * MaxScale(r.Transform), eyeY)) h.Add(r);
        return h.ToHashCode();
    }

    private void DrawShadowMap(Light light, Camera cam, int shadowKey)
    {
        var dir = Vector3.Normalize(Conv.Point(light.Direction));
        // Around everything that keeps still and casts: a box in the light's frame.
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY;
        var lightView = Raymath.MatrixLookAt(Vector3.Zero, dir, up);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        void Take(Vector3 c, float r)
        {
            var p = Raymath.Vector3Transform(c, lightView);
            min = Vector3.Min(min, p - new Vector3(r));
            max = Vector3.Max(max, p + new Vector3(r));
        }
        var eyeY = cam.Transform.Position.Y;
        foreach (var p in _batcher.Patches)
            if (p.Built && p.CastsShadows && !FarAbove(p.Center, p.Radius, eyeY)) Take(p.Center, p.Radius);
        foreach (var r in _contents.Renderers)
        {
            if (!r.IsVisible || !r.CastShadows || !IsStillOpaque(r) || _batcher.IsBatched(r) || r.SharedMaterial.Unlit) continue;
            var (c, radius) = (Conv.Point(r.Transform.Position), Bounds.Radius(r) * MaxScale(r.Transform));
            if (!FarAbove(c, radius, eyeY)) Take(c, radius);
        }
        if (min.X > max.X) { _still.ClearShadow(shadowKey); return; }
        // Looking down -Z in the light's view: near and far are the negated depths.
        var proj = Raymath.MatrixOrtho(min.X, max.X, min.Y, max.Y, -max.Z - 1f, -min.Z + 1f);
        var lightVP = Raymath.MatrixMultiply(lightView, proj);
        var texel = MathF.Max(max.X - min.X, max.Y - min.Y) / StillView.ShadowSize;

        var target = _still.ShadowTarget();
        Raylib.BeginTextureMode(target);
        Rlgl.DrawRenderBatchActive();
        Gl.glClear(Gl.DepthBufferBit);
        Rlgl.Viewport(0, 0, StillView.ShadowSize, StillView.ShadowSize);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(lightView);
        Rlgl.EnableDepthTest();
        var material = _material;
        material.Shader = _post.Depth;
        foreach (var p in _batcher.Patches)
            if (p.Built && p.CastsShadows && (cam.CullingMask & (1 << p.Layer)) != 0 && !FarAbove(p.Center, p.Radius, eyeY))
                Raylib.DrawMesh(p.Mesh, material, Matrix4x4.Identity);
        foreach (var r in _contents.Renderers)
        {
            if (!r.IsVisible || !r.CastShadows || !IsStillOpaque(r) || _batcher.IsBatched(r) || r.SharedMaterial.Unlit) continue;
            if (!cam.Sees(r.GameObject) || FarAbove(Conv.Point(r.Transform.Position), Bounds.Radius(r) * MaxScale(r.Transform), eyeY)) continue;
            if (!TryMesh(r, out var mesh)) continue;
            Raylib.DrawMesh(mesh, material, Conv.Model(r.Transform.LocalToWorld));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        _still.SetShadow(shadowKey, lightVP, texel * 1.5f);
    }

    // ---- 3D ------------------------------------------------------------------------------------------

    private readonly record struct View(Frustum Frustum, Vector3 CamPos, Matrix4x4 ViewMatrix, Matrix4x4 ViewProj);

    private static Rect PixelRect(Camera cam, float scale)
    {
        var v = cam.PixelRect;
        return new Rect(MathF.Round(v.X * scale), MathF.Round(v.Y * scale), MathF.Round(v.Width * scale), MathF.Round(v.Height * scale));
    }

    private static Engine.Color? ClearColor(World world, Camera cam) => cam.ClearFlags switch
    {
        CameraClearFlags.SolidColor => cam.BackgroundColor,
        CameraClearFlags.Skybox => world.Service<RenderSettings>().SkyColor,
        _ => null,
    };

    /// <summary>Everything drawn whole, as a moving camera (or one that draws into a texture) does each frame.</summary>
    private void DrawCamera(World world, Camera cam, Rect px, int targetW, int targetH)
    {
        if (px.Width < 1 || px.Height < 1) return;
        var clearColor = ClearColor(world, cam);
        Rlgl.DrawRenderBatchActive();
        if (cam.ClearFlags != CameraClearFlags.Nothing)
        {
            // A scissored clear is a fill of memory; a drawn rectangle would be a full pass of the pipeline.
            Scissor(px);
            if (clearColor is { } cc)
            {
                Rlgl.ClearColor((byte)(cc.R * 255), (byte)(cc.G * 255), (byte)(cc.B * 255), 255);
                Rlgl.ClearScreenBuffers();
            }
            else Gl.glClear(Gl.DepthBufferBit);
            Scissor(null);
        }
        if (cam.CullingMask == 0) return;

        var view = Setup(world, cam, px, LitShader.Shadows.Off);
        _transparent.Clear();
        _opaque.Clear();
        foreach (var r in _contents.Renderers)
        {
            if (!r.IsVisible || !cam.Sees(r.GameObject)) continue;
            if (_batcher.IsBatched(r) || !view.Frustum.MayContain(r.Transform, Bounds.Radius(r))) continue;
            var d = Vector3.DistanceSquared(view.CamPos, r.Transform.Position);
            if (r.SharedMaterial.Transparent) _transparent.Add((r, d));
            else _opaque.Add((r, d));
        }
        // Near to far, so the depth test rejects hidden pixels before they are shaded.
        _opaque.Sort(static (a, b) => a.Dist.CompareTo(b.Dist));
        foreach (var (r, _) in _opaque) DrawRenderer(r);
        DrawPatches(cam, view.Frustum);
        DrawTransparent();
        DrawParticles(cam);
        Finish(targetW, targetH);
        if (cam.GetComponent<ScreenTransition>() is { } transition) DrawTransition(transition, px, targetH);
    }

    /// <summary>What keeps still, at its best: the batched patches and the still renderers that are not in them.</summary>
    private void DrawStill(Camera cam, in View view)
    {
        _opaque.Clear();
        foreach (var r in _contents.Renderers)
        {
            if (!r.IsVisible || !cam.Sees(r.GameObject) || !IsStillOpaque(r) || _batcher.IsBatched(r)) continue;
            if (!view.Frustum.MayContain(r.Transform, Bounds.Radius(r))) continue;
            _opaque.Add((r, Vector3.DistanceSquared(view.CamPos, r.Transform.Position)));
        }
        _opaque.Sort(static (a, b) => a.Dist.CompareTo(b.Dist));
        foreach (var (r, _) in _opaque) DrawRenderer(r);
        DrawPatches(cam, view.Frustum);
        _transparent.Clear();
        foreach (var r in _keptGlass)
            if (view.Frustum.MayContain(r.Transform, Bounds.Radius(r))) _transparent.Add((r, Vector3.DistanceSquared(view.CamPos, r.Transform.Position)));
        DrawTransparent();
    }

    private readonly HashSet<MeshRenderer> _keptGlass = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Still glass and pictures with clear parts go into the still view, except where something moving shows on
    /// the screen where they are: that one must be drawn over what moves (and behind it), each frame.
    /// </summary>
    private void ChooseKeptGlass(Camera cam, Rect px)
    {
        _keptGlass.Clear();
        var t = cam.Transform;
        var viewMatrix = Raymath.MatrixLookAt(Conv.Point(t.Position), Conv.Point(t.Position + t.Forward), Conv.Point(t.Up));
        var viewProj = Raymath.MatrixMultiply(viewMatrix, Projection(cam, px.Width, px.Height));
        var moving = new List<Rect>();
        var glass = new List<(MeshRenderer R, Rect Box)>();
        foreach (var r in _contents.Renderers)
        {
            if (!r.IsVisible || !cam.Sees(r.GameObject) || !_contents.InView(r)) continue;
            var still = _contents.Still.IsStill(r);
            if (still && !r.SharedMaterial.Transparent) continue;
            if (!ScreenBox(viewProj, px, Conv.Point(r.Transform.Position), Vector3.UnitY, Bounds.Radius(r) * MaxScale(r.Transform), 0, out var box)) continue;
            if (!still) moving.Add(Damage.Grow(box, 4));
            else glass.Add((r, box));
        }
        foreach (var (r, box) in glass)
            if (!moving.Any(m => Damage.Intersect(m, box) is { Width: > 0, Height: > 0 })) _keptGlass.Add(r);
    }

    /// <summary>The camera's projection and view for a viewport of the bound target, the scene's light and fog.</summary>
    private View Setup(World world, Camera cam, Rect viewport, LitShader.Shadows shadows)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)viewport.X + _ox, (int)viewport.Y + _oy, (int)viewport.Width, (int)viewport.Height);
        var aspect = viewport.Width / viewport.Height;
        var proj = Projection(cam, viewport.Width, viewport.Height);
        _focal = viewport.Height / 2 / MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var t = cam.Transform;
        var eye = Conv.Point(t.Position);
        var viewMatrix = Raymath.MatrixLookAt(eye, Conv.Point(t.Position + t.Forward), Conv.Point(t.Up));
        Rlgl.MultMatrixf(viewMatrix);
        Rlgl.EnableDepthTest();

        var settings = world.Service<RenderSettings>();
        var light = _contents.Lights.FirstOrDefault();
        var lightDir = light is null ? new Vector3(0.3f, -1f, 0.4f) : Conv.Point(light.Direction);
        var lightCol = light is null ? Vector3.Zero : Conv.Rgb(light.Color) * light.Intensity;
        var fog = settings.Fog ? new Vector2(settings.FogStart, settings.FogEnd) : Vector2.Zero;
        _lit.SetScene(lightDir, lightCol, Conv.Rgb(settings.AmbientColor), eye, Conv.Rgb(settings.FogColor), fog);
        if (shadows != LitShader.Shadows.Off && _still.HasShadow)
        {
            SetShadows(shadows, _still.LightVP, StillView.ShadowSize, _still.NormalOffset);
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _still.ShadowMap;
        }
        else
        {
            SetShadows(LitShader.Shadows.Off, default, 0, 0);
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        }
        return new View(new Frustum(cam, aspect), t.Position, viewMatrix, Raymath.MatrixMultiply(viewMatrix, proj));
    }

    /// <summary>The lit shader's shadow mode, and the program that draws it on the material.</summary>
    private void SetShadows(LitShader.Shadows mode, Matrix4x4 lightVP, int mapSize, float normalOffset)
    {
        _lit.SetShadows(mode, lightVP, mapSize, normalOffset);
        _material.Shader = _lit.Shader;
    }

    private static Matrix4x4 Projection(Camera cam, float w, float h) =>
        Raymath.MatrixPerspective(cam.FieldOfView * Mathf.Deg2Rad, w / h, cam.NearClipPlane, cam.FarClipPlane);

    /// <summary>The projection's x and y scale, near and far, as the passes that read depth back want them.</summary>
    private static Vector4 ProjParams(Camera cam, float aspect)
    {
        var f = 1f / MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2);
        return new Vector4(f / aspect, f, cam.NearClipPlane, cam.FarClipPlane);
    }

    private void Finish(int targetW, int targetH)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetW, targetH);
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        // Glass takes the light without the shadow taps: it is drawn thin over much of the screen.
        SetShadows(LitShader.Shadows.Off, default, 0, 0);
        _transparent.Sort(static (a, b) => b.Dist.CompareTo(a.Dist));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (r, _) in _transparent) DrawRenderer(r);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A point (w 1) or direction (w 0) in raylib's world frame in view space, z as the distance ahead.</summary>
    private static Vector3 ToView(Matrix4x4 view, Vector3 v, float w)
    {
        var p = w == 0 ? Raymath.Vector3Transform(v, view) - Raymath.Vector3Transform(Vector3.Zero, view) : Raymath.Vector3Transform(v, view);
        return new Vector3(p.X, p.Y, -p.Z);
    }

    /// <summary>The screen rectangle (target pixels, origin bottom left) of a sphere swept along a direction, clipped to the viewport.</summary>
    private static bool ScreenBox(Matrix4x4 viewProj, Rect px, Vector3 centre, Vector3 dir, float radius, float reach, out Rect box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        dir = Vector3.Normalize(dir);
        var m = Matrix4x4.Transpose(viewProj);
        var behind = 0;
        for (int i = 0; i < 16; i++)
        {
            var c = centre + dir * (i >= 8 ? reach : 0);
            var p = c + new Vector3((i & 1) == 0 ? -radius : radius, (i & 2) == 0 ? -radius : radius, (i & 4) == 0 ? -radius : radius);
            var q = Vector4.Transform(new Vector4(p, 1), m);
            if (q.W <= 1e-3f) { behind++; continue; }
            var nx = q.X / q.W; var ny = q.Y / q.W;
            x0 = MathF.Min(x0, nx); x1 = MathF.Max(x1, nx); y0 = MathF.Min(y0, ny); y1 = MathF.Max(y1, ny);
        }
        // Wholly behind the eye: nothing of it shows. Partly: it may reach anywhere; take the whole viewport.
        if (behind == 16) { box = default; return false; }
        if (behind > 0) { box = px; return true; }
        var bx0 = MathF.Max(px.X, MathF.Floor(px.X + (x0 * 0.5f + 0.5f) * px.Width));
        var bx1 = MathF.Min(px.X + px.Width, MathF.Ceiling(px.X + (x1 * 0.5f + 0.5f) * px.Width));
        var by0 = MathF.Max(px.Y, MathF.Floor(px.Y + (y0 * 0.5f + 0.5f) * px.Height));
        var by1 = MathF.Min(px.Y + px.Height, MathF.Ceiling(px.Y + (y1 * 0.5f + 0.5f) * px.Height));
        box = new Rect(bx0, by0, bx1 - bx0, by1 - by0);
        return box.Width >= 1 && box.Height >= 1;
    }

    private static float MaxScale(Engine.Transform t)
    {
        var s = t.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    /// <summary>The camera's transition curtain over its picture, in the target's 2D space (origin top left).</summary>
    private void DrawTransition(ScreenTransition transition, Rect px, int targetH)
    {
        PushPicture();
        var top = targetH - px.Y - px.Height;
        foreach (var (t, b, coverTop, coverBottom) in transition.Bands())
        {
            var c = transition.Color;
            RlColor Shade(float cover) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)MathF.Round(cover * 255));
            var y0 = top + t * px.Height;
            var y1 = top + b * px.Height;
            Raylib.DrawRectangleGradientV((int)px.X, (int)MathF.Floor(y0), (int)MathF.Ceiling(px.Width), (int)MathF.Ceiling(y1 - y0),
                Shade(coverTop), Shade(coverBottom));
        }
        PopPicture();
    }

    /// <summary>Pixels per metre at one metre from the eye, for the detail of round shapes.</summary>
    private float _focal;

    /// <summary>
    /// How coarse a round shape may be for the pixels it covers (its bounding radius): fine above 32, coarse below 12.
    /// Software GL pays for each small triangle far more than for its pixels, and at a dozen pixels across, drawn
    /// without smoothing, six sides look as round as fourteen.
    /// </summary>
    private int Detail(MeshRenderer r, Vector3 eye)
    {
        if (_focal <= 0) return 0;
        var d = MathF.Max(0.01f, Vector3.Distance(eye, r.Transform.Position));
        var px = Bounds.Radius(r) * MaxScale(r.Transform) * _focal / d;
        return px < 12 ? 2 : px < 32 ? 1 : 0;
    }

    /// <summary>Opaque, untextured, lit, without light of its own: drawn from vertex colours alone.</summary>
    private static bool Plain(Engine.Material m) =>
        !m.Transparent && m.Texture is null && !m.Unlit && m.EmissionColor is { R: 0, G: 0, B: 0 };

    private void DrawBatch(DynamicBatch batch, bool unlit)
    {
        if (batch.Count == 0) return;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _lit.SetSurface(Vector3.Zero, unlit);
        batch.Draw(_material);
    }

    private bool TryMesh(MeshRenderer r, out Mesh mesh, int detail = 0)
    {
        try { mesh = _meshes.For(r, detail); return true; }
        catch (Exception e) { Log.Error(e.Message); r.Enabled = false; mesh = default; return false; }
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var m = r.SharedMaterial;
        if (!TryMesh(r, out var mesh)) return;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Conv.Color(m.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.For(m.Texture) ?? _white;
        _lit.SetSurface(Conv.Rgb(m.EmissionColor), m.Unlit);
        Raylib.DrawMesh(mesh, _material, Conv.Model(r.Transform.LocalToWorld));
    }

    private void DrawPatches(Camera cam, Frustum frustum)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _lit.SetSurface(Vector3.Zero, false);
        foreach (var p in _batcher.Patches)
        {
            if (!p.Built || (cam.CullingMask & (1 << p.Layer)) == 0) continue;
            if (!frustum.MayContainMirrored(p.Center, p.Radius)) continue;
            Raylib.DrawMesh(p.Mesh, _material, Matrix4x4.Identity);
        }
    }

    private readonly MeshRenderer _particleProbe = new() { Shape = MeshShape.Sphere, Radius = 0.5f };

    private void DrawParticles(Camera cam)
    {
        var systems = _contents.Particles;
        if (systems.Count == 0) return;
        _bubbles.Begin();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var eye = cam.Transform.Position;
        foreach (var ps in systems)
        {
            if (!cam.Sees(ps.GameObject) || ps.ParticleCount == 0 || !_contents.Seen(ps)) continue;
            // Particles live in world space; a cloud is one draw. Unlit, only their outline shows: a bubble a few
            // pixels across is as round with eight faces as with more.
            foreach (var p in ps.Particles)
            {
                var px = _focal <= 0 ? float.PositiveInfinity : p.Size / 2 * _focal / MathF.Max(0.01f, Vector3.Distance(eye, p.Position));
                var mesh = _meshes.For(_particleProbe, px < 4 ? MeshCache.Coarsest : px < 12 ? 2 : px < 32 ? 1 : 0);
                _bubbles.Add(mesh, Conv.ModelRows(Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position)), p.Color);
            }
        }
        DrawBatch(_bubbles, unlit: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // ---- UI ------------------------------------------------------------------------------------------

    private void DrawItem(Canvas canvas, UiDrawItem item)
    {
        var dst = canvas.CanvasToScreen(item.Rect);
        var clipped = false;
        if (item.Clip is { } clip)
        {
            var c = canvas.CanvasToScreen(clip);
            if (c.Width < 1 || c.Height < 1) return;
            // The mask, within what this frame draws.
            Scissor(Damage.FromTop(new Rect(c.X * Scale, c.Y * Scale, MathF.Ceiling(c.Width * Scale), MathF.Ceiling(c.Height * Scale)),
                PictureHeight));
            clipped = true;
        }
        switch (item.Graphic)
        {
            case Image img: DrawImage(img, dst, item.Color); break;
            case RawImage raw: DrawRaw(raw, dst, item.Color); break;
            case Text txt: DrawText(txt, dst, item.Color, canvas.ScaleFactor * item.Scale); break;
        }
        if (clipped) Scissor(null);
    }

    private void DrawImage(Image img, Rect dst, Engine.Color color)
    {
        if (img.Sprite is { Missing: true }) return;   // a picture whose file is gone is left out, not painted over
        var tint = Conv.Color(color);
        var tex = _textures.For(img.Sprite);
        if (tex is not { } t)
        {
            if (img.Type == ImageType.Filled) dst = Fill(img, dst, out _);
            Raylib.DrawRectangleRec(new Rectangle(dst.X, dst.Y, dst.Width, dst.Height), tint);
            return;
        }
        if (img.PreserveAspect)
        {
            // DrawRect works bottom-up; a centred fit is the same either way up.
            var fit = img.DrawRect(new Rect(0, 0, dst.Width, dst.Height));
            dst = new Rect(dst.X + fit.X, dst.Y + fit.Y, fit.Width, fit.Height);
        }
        var src = new Rectangle(0, 0, t.Width, t.Height);
        switch (img.Type)
        {
            case ImageType.Sliced when img.Border != Vector4.Zero:
                var b = img.Border; // left, bottom, right, top
                var info = new NPatchInfo
                {
                    Source = src, Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W,
                    Layout = NPatchLayout.NinePatch,
                };
                Raylib.DrawTextureNPatch(t, info, new Rectangle(dst.X, dst.Y, dst.Width, dst.Height), Vector2.Zero, 0, tint);
                return;
            case ImageType.Filled:
                dst = Fill(img, dst, out var frac);
                src = img.FillMethod == FillMethod.Vertical
                    ? new Rectangle(0, t.Height * (1 - frac.Y - frac.X), t.Width, t.Height * frac.Y)
                    : new Rectangle(t.Width * frac.X, 0, t.Width * frac.Y, t.Height);
                break;
        }
        Raylib.DrawTexturePro(t, src, new Rectangle(dst.X, dst.Y, dst.Width, dst.Height), Vector2.Zero, 0, tint);
    }

    /// <summary>The shown part of a filled image (a radial fill is drawn as a horizontal one).</summary>
    private static Rect Fill(Image img, Rect dst, out Vector2 frac)
    {
        var a = img.FillAmount;
        if (img.FillMethod == FillMethod.Vertical)
        {
            // Origin 0 is the bottom: on screen (top-left origin) the kept part hangs from the bottom edge.
            var h = dst.Height * a;
            frac = new Vector2(img.FillOrigin == 0 ? 0 : 1 - a, a);
            return img.FillOrigin == 0 ? new Rect(dst.X, dst.Y + dst.Height - h, dst.Width, h) : new Rect(dst.X, dst.Y, dst.Width, h);
        }
        var w = dst.Width * a;
        frac = new Vector2(img.FillOrigin == 1 ? 1 - a : 0, a);
        return img.FillOrigin == 1 ? new Rect(dst.X + dst.Width - w, dst.Y, w, dst.Height) : new Rect(dst.X, dst.Y, w, dst.Height);
    }

    private void DrawRaw(RawImage raw, Rect dst, Engine.Color color)
    {
        var tex = _textures.For(raw.Texture);
        if (tex is not { } t) return;
        var uv = raw.UvRect;
        // Render targets are stored bottom-up; pictures from files top-down.
        var flip = raw.Texture is { Dynamic: true };
        var src = flip
            ? new Rectangle(uv.X * t.Width, (1 - uv.Y - uv.Height) * t.Height, uv.Width * t.Width, -uv.Height * t.Height)
            : new Rectangle(uv.X * t.Width, (1 - uv.Y - uv.Height) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        Raylib.DrawTexturePro(t, src, new Rectangle(dst.X, dst.Y, dst.Width, dst.Height), Vector2.Zero, 0, Conv.Color(color));
    }

    private void DrawText(Text txt, Rect dst, Engine.Color color, float scale)
    {
        if (string.IsNullOrEmpty(txt.Value)) return;
        var font = _fonts.For(txt.Font, txt.Value);
        var size = txt.FontSize * scale;
        var lines = TextLayout.Lines(font, txt.Value, size, dst.Width, txt.Wrap);
        if (txt.BestFit)
        {
            size = txt.BestFitMaxSize * scale;
            for (; ; size -= MathF.Max(1, scale))
            {
                lines = TextLayout.Lines(font, txt.Value, size, dst.Width, txt.Wrap);
                var s = TextLayout.Size(lines, size, txt.LineSpacing);
                if (s.X <= dst.Width + 0.5f && s.Y <= dst.Height + 0.5f || size <= txt.BestFitMinSize * scale) break;
            }
        }
        var block = TextLayout.Size(lines, size, txt.LineSpacing);
        var pivot = txt.AlignmentPivot; // x: 0 left .. 1 right; y: 0 bottom .. 1 top
        var y = dst.Y + (dst.Height - block.Y) * (1 - pivot.Y);
        var lh = TextLayout.LineHeight(size, txt.LineSpacing);
        var tint = Conv.Color(color);
        foreach (var line in lines)
        {
            var x = dst.X + (dst.Width - line.Width) * pivot.X;
            // Centre the glyphs in the line box.
            Raylib.DrawTextEx(font, line.Text, new Vector2(MathF.Round(x), MathF.Round(y + (lh - size) / 2)), size,
                TextLayout.Spacing(size), tint);
            y += lh;
        }
    }

    public void Dispose()
    {
        _batcher.Dispose();
        _moving.Dispose();
        _bubbles.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        _litShader?.Dispose();
        _postShaders?.Dispose();
        _still.Dispose();
        Gl.Unload(ref _screen);
    }
}
