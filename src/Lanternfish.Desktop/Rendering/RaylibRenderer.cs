using System.Numerics;
using System.Runtime.InteropServices;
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
/// texture the size of the virtual screen. The window shows that texture letter- or pillar-boxed.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    [DllImport("libGL.so.1")] private static extern void glClear(uint mask);
    private const uint DepthBufferBit = 0x100;

    private readonly LitShader _lit = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly List<UiDrawItem> _uiItems = new();
    private readonly List<(MeshRenderer R, float Dist)> _transparent = new();
    private readonly List<(MeshRenderer R, float Dist)> _opaque = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly StaticBatcher _batcher = new();
    private List<Camera> _cameras = new();
    private List<Light> _lights = new();
    private List<ParticleSystem> _particles = new();
    private List<Canvas> _canvases = new();
    private long _gatheredFrame = -1;
    private World? _gatheredWorld;
    private Material _material;
    private readonly Raylib_cs.Texture2D _white;

    public RaylibRenderer(int width, int height, Func<Asset, string?> fileOf, Func<FontAsset, IEnumerable<int>> glyphs)
    {
        Width = width;
        Height = height;
        Screen = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(Screen.Texture, TextureFilter.Bilinear);
        Scale = 1f;
        _textures = new TextureCache(t => fileOf(t));
        _fonts = new FontCache(f => fileOf(f), glyphs);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>The virtual screen's size: every position the game gives is in these pixels.</summary>
    public int Width { get; }
    public int Height { get; }
    public RenderTexture2D Screen { get; private set; }

    /// <summary>
    /// The resolution drawn at, as a part of the virtual screen's: a window smaller than the virtual screen shows no
    /// more pixels than it has, so drawing more is wasted. Screenshots draw at 1.
    /// </summary>
    public float Scale { get; private set; }

    public void SetScale(float scale)
    {
        scale = Math.Clamp(scale, 0.25f, 1f);
        if (MathF.Abs(scale - Scale) < 0.01f) return;
        Raylib.UnloadRenderTexture(Screen);
        Screen = Raylib.LoadRenderTexture(Math.Max(1, (int)MathF.Round(Width * scale)), Math.Max(1, (int)MathF.Round(Height * scale)));
        Raylib.SetTextureFilter(Screen.Texture, TextureFilter.Bilinear);
        Scale = scale;
    }

    /// <summary>
    /// A fingerprint of everything the frame would draw: the cameras, lights, renderers and every canvas's draw
    /// list. The same fingerprint as the last drawn frame means the same picture, which need not be drawn again.
    /// </summary>
    public long Fingerprint(World world)
    {
        Gather(world);
        var h = new HashCode();
        h.Add(Scale);
        foreach (var cam in _cameras)
        {
            h.Add(cam.Transform.Version); h.Add(cam.Transform.Position); h.Add(cam.Transform.Rotation);
            h.Add(cam.FieldOfView); h.Add(cam.Viewport); h.Add(cam.BackgroundColor); h.Add(cam.ClearFlags); h.Add(cam.CullingMask);
            if (cam.GetComponent<ScreenTransition>() is { } tr) { h.Add(tr.Transitioning); h.Add(tr.Cutoff); h.Add(tr.Color); h.Add(tr.Softness); }
        }
        foreach (var l in _lights) { h.Add(l.Transform.Rotation); h.Add(l.Color); h.Add(l.Intensity); }
        var settings = world.Service<RenderSettings>();
        h.Add(settings.AmbientColor); h.Add(settings.SkyColor); h.Add(settings.Fog); h.Add(settings.FogColor);
        foreach (var r in _renderers)
        {
            h.Add(r.IsVisible);
            if (!r.IsVisible) continue;
            h.Add(r.Transform.Position); h.Add(r.Transform.Rotation); h.Add(r.Transform.LossyScale);
            var m = r.SharedMaterial;
            h.Add(m.Color); h.Add(m.EmissionColor); h.Add(m.Texture);
        }
        foreach (var ps in _particles)
            if (ps.ParticleCount > 0) h.Add(world.FrameCount);
        foreach (var canvas in _canvases)
        {
            _uiItems.Clear();
            canvas.BuildDrawList(_uiItems);
            foreach (var item in _uiItems)
            {
                h.Add(item.Graphic); h.Add(item.Rect); h.Add(item.Color); h.Add(item.Clip); h.Add(item.Visible); h.Add(item.Scale);
                switch (item.Graphic)
                {
                    case Text t: h.Add(t.Value); h.Add(t.Font); h.Add(t.FontSize); h.Add(t.Alignment); break;
                    case Image i: h.Add(i.Sprite); h.Add(i.FillAmount); h.Add(i.Type); break;
                    // A camera's picture may change under the same fields.
                    case RawImage ri: h.Add(ri.Texture); h.Add(ri.UvRect); if (ri.Texture is { Dynamic: true }) h.Add(world.FrameCount); break;
                }
            }
        }
        return h.ToHashCode();
    }

    public void Render(World world)
    {
        Gather(world);
        // Cameras that draw into textures first, so the UI can show this frame's picture.
        foreach (var cam in _cameras)
        {
            if (cam.RenderTarget is not { } target) continue;
            var rt = _textures.Target(target);
            Raylib.BeginTextureMode(rt);
            DrawCamera(world, cam, target.Width, target.Height, 1f);
            Raylib.EndTextureMode();
        }

        Raylib.BeginTextureMode(Screen);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        foreach (var cam in _cameras)
            if (cam.RenderTarget is null) DrawCamera(world, cam, Screen.Texture.Width, Screen.Texture.Height, Scale);
        // The interface is laid out in virtual pixels; one scale maps them onto the target.
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Scalef(Scale, Scale, 1f);
        foreach (var canvas in _canvases) DrawCanvas(canvas);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
    }

    /// <summary>What a frame draws, looked up once per frame of the world for the fingerprint and the drawing alike.</summary>
    private void Gather(World world)
    {
        if (_gatheredFrame == world.FrameCount && _gatheredWorld == world) return;
        _gatheredFrame = world.FrameCount;
        _gatheredWorld = world;
        _cameras = Camera.AllCameras(world);
        _lights = Light.AllLights(world);
        _particles = world.FindObjectsOfType<ParticleSystem>();
        _canvases = Canvas.RootCanvases(world);
        _renderers.Clear();
        _renderers.AddRange(world.FindObjectsOfType<MeshRenderer>());
        _batcher.Update(_renderers, _meshes);
    }

    // ---- 3D ------------------------------------------------------------------------------------------

    private void DrawCamera(World world, Camera cam, int targetW, int targetH, float scale)
    {
        var v = cam.PixelRect;
        var px = new Rect(v.X * scale, v.Y * scale, v.Width * scale, v.Height * scale);
        if (px.Width < 1 || px.Height < 1) return;
        var settings = world.Service<RenderSettings>();
        // Clear the viewport in 2D (top-left origin), then the depth buffer.
        var clearColor = cam.ClearFlags switch
        {
            CameraClearFlags.SolidColor => cam.BackgroundColor,
            CameraClearFlags.Skybox => settings.SkyColor,
            _ => (Engine.Color?)null,
        };
        Rlgl.DrawRenderBatchActive();
        if (cam.ClearFlags != CameraClearFlags.Nothing)
        {
            // A scissored clear is a fill of memory; a drawn rectangle would be a full pass of the pipeline.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)px.X, (int)px.Y, (int)px.Width, (int)px.Height);
            if (clearColor is { } cc)
            {
                Rlgl.ClearColor((byte)(cc.R * 255), (byte)(cc.G * 255), (byte)(cc.B * 255), 255);
                Rlgl.ClearScreenBuffers();
            }
            else glClear(DepthBufferBit);
            Rlgl.DisableScissorTest();
        }
        if (cam.CullingMask == 0) return;

        Rlgl.Viewport((int)px.X, (int)px.Y, (int)px.Width, (int)px.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var aspect = px.Width / px.Height;
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(cam.FieldOfView * Mathf.Deg2Rad, aspect, cam.NearClipPlane, cam.FarClipPlane));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var t = cam.Transform;
        var eye = Conv.Point(t.Position);
        var target = Conv.Point(t.Position + t.Forward);
        var up = Conv.Point(t.Up);
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, target, up));
        Rlgl.EnableDepthTest();

        var light = _lights.FirstOrDefault();
        var lightDir = light is null ? new Vector3(0.3f, -1f, 0.4f) : Conv.Point(light.Direction);
        var lightCol = light is null ? Vector3.Zero : Conv.Rgb(light.Color) * light.Intensity;
        var fog = settings.Fog ? new Vector2(settings.FogStart, settings.FogEnd) : Vector2.Zero;
        _lit.SetScene(lightDir, lightCol, Conv.Rgb(settings.AmbientColor), eye, Conv.Rgb(settings.FogColor), fog);

        _transparent.Clear();
        var camPos = t.Position;
        _opaque.Clear();
        var frustum = new Frustum(cam, aspect);
        foreach (var r in _renderers)
        {
            if (!r.IsVisible || !cam.Sees(r.GameObject)) continue;
            if (_batcher.IsBatched(r) || !frustum.MayContain(r.Transform, Bounds.Radius(r))) continue;
            var d = Vector3.DistanceSquared(camPos, r.Transform.Position);
            if (r.SharedMaterial.Transparent) _transparent.Add((r, d));
            else _opaque.Add((r, d));
        }
        // Near to far, so the depth test rejects hidden pixels before they are shaded.
        _opaque.Sort(static (a, b) => a.Dist.CompareTo(b.Dist));
        foreach (var (r, _) in _opaque) DrawRenderer(r);
        DrawPatches(cam, frustum);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Dist.CompareTo(a.Dist));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) DrawRenderer(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        DrawParticles(world, cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetW, targetH);
        if (cam.GetComponent<ScreenTransition>() is { } transition) DrawTransition(transition, px, targetH);
    }

    /// <summary>The camera's transition curtain over its picture, in the target's 2D space (origin top left).</summary>
    private static void DrawTransition(ScreenTransition transition, Rect px, int targetH)
    {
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
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var m = r.SharedMaterial;
        Mesh mesh;
        try { mesh = _meshes.For(r); }
        catch (Exception e) { Log.Error(e.Message); r.Enabled = false; return; }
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

    private void DrawParticles(World world, Camera cam)
    {
        var systems = _particles;
        if (systems.Count == 0) return;
        var mesh = _meshes.For(_particleProbe);
        _lit.SetSurface(Vector3.Zero, true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var ps in systems)
        {
            if (!cam.Sees(ps.GameObject)) continue;
            var toWorld = ps.Transform.LocalToWorld;
            foreach (var p in ps.Particles)
            {
                var world_ = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(Vector3.Transform(p.Position, toWorld));
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = Conv.Color(p.Color);
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
                Raylib.DrawMesh(mesh, _material, Conv.Model(world_));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // ---- UI ------------------------------------------------------------------------------------------

    private void DrawCanvas(Canvas canvas)
    {
        _uiItems.Clear();
        canvas.BuildDrawList(_uiItems);
        var k = canvas.ScaleFactor;
        foreach (var item in _uiItems)
        {
            if (!item.Visible || item.Color.A <= 0.001f && item.Graphic is not RawImage) continue;
            var dst = canvas.CanvasToScreen(item.Rect);
            var clipped = false;
            if (item.Clip is { } clip)
            {
                var c = canvas.CanvasToScreen(clip);
                if (c.Width < 1 || c.Height < 1) continue;
                Raylib.BeginScissorMode((int)(c.X * Scale), (int)(c.Y * Scale), (int)MathF.Ceiling(c.Width * Scale), (int)MathF.Ceiling(c.Height * Scale));
                clipped = true;
            }
            switch (item.Graphic)
            {
                case Image img: DrawImage(img, dst, item.Color); break;
                case RawImage raw: DrawRaw(raw, dst, item.Color); break;
                case Text txt: DrawText(txt, dst, item.Color, k * item.Scale); break;
            }
            if (clipped) Raylib.EndScissorMode();
        }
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
        _meshes.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        _lit.Dispose();
        Raylib.UnloadRenderTexture(Screen);
    }
}
