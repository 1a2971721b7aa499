using System.Numerics;
using System.Runtime.CompilerServices;
using Lanternfish.Engine;
using Camera = Lanternfish.Engine.Camera;
using Image = Lanternfish.Engine.Image;
using Text = Lanternfish.Engine.Text;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// What a frame of the world draws: cameras, lights, renderers, particle systems and root canvases, gathered once
/// per world frame for the fingerprint and the drawing alike. Needs no window, so the frame loop's decisions can
/// be tested headless.
/// </summary>
internal sealed class FrameContents
{
    private readonly List<UiDrawItem> _uiItems = new();
    private long _gatheredFrame = -1;
    private World? _gatheredWorld;

    public List<Camera> Cameras { get; private set; } = new();
    public List<Light> Lights { get; private set; } = new();
    public List<ParticleSystem> Particles { get; private set; } = new();
    public List<Canvas> Canvases { get; private set; } = new();
    public List<MeshRenderer> Renderers { get; } = new();

    /// <summary>Which renderers have kept still, followed at every gathering.</summary>
    public StillTracker Still { get; } = new();

    private long _structure = -1;
    private readonly List<Camera> _allCameras = new();
    private readonly List<Canvas> _allCanvases = new();

    /// <summary>
    /// True when this call gathered afresh (a new frame of the world). The tree is searched again only when it
    /// changed; otherwise the last search's objects are still the ones there are.
    /// </summary>
    public bool Gather(World world)
    {
        if (_gatheredFrame == world.FrameCount && _gatheredWorld == world) return false;
        _gatheredFrame = world.FrameCount;
        if (_gatheredWorld != world || _structure != world.StructureVersion)
        {
            _gatheredWorld = world;
            _structure = world.StructureVersion;
            _allCameras.Clear();
            _allCameras.AddRange(world.FindObjectsOfType<Camera>());
            Lights = Light.AllLights(world);
            Particles = world.FindObjectsOfType<ParticleSystem>();
            _allCanvases.Clear();
            _allCanvases.AddRange(world.FindObjectsOfType<Canvas>());
            Renderers.Clear();
            Renderers.AddRange(world.FindObjectsOfType<MeshRenderer>());
        }
        // Orders may change without the tree changing.
        Cameras = _allCameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        Canvases = _allCanvases.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).OrderBy(c => c.SortOrder).ToList();
        _cameraKey = CameraKey();
        Still.Update(Renderers, world.Time, InView);
        return true;
    }

    private long _cameraKey;

    private long CameraKey()
    {
        var h = new HashCode();
        foreach (var cam in Cameras)
        {
            h.Add(cam.Transform.Version); h.Add(cam.FieldOfView); h.Add(cam.Viewport); h.Add(cam.CullingMask);
            h.Add(cam.NearClipPlane); h.Add(cam.FarClipPlane); h.Add(cam.RenderTarget);
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// Whether some camera may see the renderer, remembered until it or a camera moves: a change to what no camera
    /// sees changes no picture, and still renderers out of view are no part of any still view.
    /// </summary>
    public bool InView(MeshRenderer r)
    {
        var e = StillTracker.Entry.Of(r);
        var v = r.Transform.Version;
        if (e.ViewVersion == v && e.ViewCameras == _cameraKey) return e.InView;
        e.ViewVersion = v;
        e.ViewCameras = _cameraKey;
        return e.InView = Seen(r);
    }

    /// <summary>When a renderer that stopped changing will count as still, in real seconds.</summary>
    public FrameDue NextSettle(World world)
    {
        Gather(world);
        return new FrameDue(world.GameToReal(Still.NextSettle(world.Time)), Still);
    }

    /// <summary>
    /// A fingerprint of everything the frame would draw: the cameras, lights, renderers, particles some camera
    /// sees, and every canvas's draw list. The same fingerprint as the last drawn frame means the same picture.
    /// </summary>
    public long Fingerprint(World world, float scale, bool withInterface = true)
    {
        Gather(world);
        var h = new HashCode();
        h.Add(scale);
        foreach (var cam in Cameras)
        {
            h.Add(cam.Transform.Version); h.Add(cam.Transform.Position); h.Add(cam.Transform.Rotation);
            h.Add(cam.FieldOfView); h.Add(cam.Viewport); h.Add(cam.BackgroundColor); h.Add(cam.ClearFlags); h.Add(cam.CullingMask);
            if (cam.GetComponent<ScreenTransition>() is { } tr) { h.Add(tr.Transitioning); h.Add(tr.Cutoff); h.Add(tr.Color); h.Add(tr.Softness); }
        }
        foreach (var l in Lights) { h.Add(l.Transform.Rotation); h.Add(l.Color); h.Add(l.Intensity); }
        var settings = world.Service<RenderSettings>();
        h.Add(settings.AmbientColor); h.Add(settings.SkyColor); h.Add(settings.Fog); h.Add(settings.FogColor);
        h.Add(settings.FogStart); h.Add(settings.FogEnd);
        foreach (var r in Renderers)
        {
            if (!r.IsVisible || !InView(r)) continue;
            // A transform's version changes with every change of it or of a parent: no need to read the pose.
            h.Add(RuntimeHelpers.GetHashCode(r)); h.Add(r.Transform.Version);
            h.Add(r.Shape); h.Add(r.Size); h.Add(r.Radius); h.Add(r.Height); h.Add(r.Mesh);
            var m = r.SharedMaterial;
            h.Add(m.Color); h.Add(m.EmissionColor); h.Add(m.Texture); h.Add(m.Unlit); h.Add(m.Transparent);
        }
        // Particles move every frame, but only those a camera sees change the picture.
        foreach (var ps in Particles)
            if (ps.ParticleCount > 0 && Seen(ps)) h.Add(world.FrameCount);
        foreach (var canvas in withInterface ? Canvases : [])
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

    /// <summary>How often an animation that no camera sees is stepped anyway, so that it can come into view.</summary>
    public const double UnseenCheck = 0.25;

    private readonly Dictionary<Component, (long Structure, MeshRenderer[] Renderers)> _animated = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Per-frame work whose only result is a picture nobody sees, and how long it may wait: a particle cloud
    /// outside every camera's view (it cannot come into view by itself), or a character or prop whose every part
    /// is out of view (checked on four times a second: it may walk into view). 0 for everything else.
    /// </summary>
    public double Waive(Component c)
    {
        switch (c)
        {
            case ParticleSystem ps:
                return Seen(ps) ? 0 : double.PositiveInfinity;
            case Animator or Animation:
                foreach (var r in PartsOf(c))
                    if (Seen(r)) return 0;
                return UnseenCheck;
            default:
                return 0;
        }
    }

    /// <summary>The renderers a character or clip player moves: those at and under its object, shown or not.</summary>
    public MeshRenderer[] PartsOf(Component c)
    {
        var world = c.World;
        if (!_animated.TryGetValue(c, out var parts) || parts.Structure != world.StructureVersion)
            _animated[c] = parts = (world.StructureVersion, c.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray());
        return parts.Renderers;
    }

    /// <summary>Whether any drawing camera may see the renderer, shown or not (a clip may show it).</summary>
    public bool Seen(MeshRenderer r)
    {
        foreach (var cam in Cameras)
        {
            if (cam.CullingMask == 0 || !cam.Sees(r.GameObject)) continue;
            var px = cam.PixelRect;
            if (px.Width < 1 || px.Height < 1) continue;
            if (new Frustum(cam, px.Width / px.Height).MayContain(r.Transform, Bounds.Radius(r))) return true;
        }
        return false;
    }

    /// <summary>Whether any drawing camera may see one of the system's particles (or, before it has any, its emitter).</summary>
    public bool Seen(ParticleSystem ps)
    {
        foreach (var cam in Cameras)
        {
            if (!cam.IsActiveAndEnabled || cam.CullingMask == 0 || !cam.Sees(ps.GameObject)) continue;
            var px = cam.PixelRect;
            if (px.Width < 1 || px.Height < 1) continue;
            var f = new Frustum(cam, px.Width / px.Height);
            if (ps.ParticleCount == 0)
            {
                var (c, r) = ParticleBounds(ps);
                if (f.MayContain(c, r)) return true;
                continue;
            }
            // Where each may be by the next frame too.
            var drift = ps.StartSpeed * 0.1f;
            foreach (var p in ps.Particles)
                if (f.MayContain(p.Position, p.Size + drift)) return true;
        }
        return false;
    }

    public static (Vector3 Centre, float Radius) ParticleBounds(ParticleSystem ps)
    {
        var parts = ps.Particles;
        // A system about to emit shows its first particles around the emitter.
        if (parts.Count == 0) return (ps.Transform.Position, ps.ShapeRadius + ps.StartSize + ps.StartSpeed * 0.1f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var size = 0f;
        foreach (var p in parts)
        {
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
            size = MathF.Max(size, p.Size);
        }
        // Where they may be by the next frame too.
        var drift = ps.StartSpeed * 0.1f;
        return ((min + max) / 2, (max - min).Length() / 2 + size + drift);
    }
}
