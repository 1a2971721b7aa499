using System.Numerics;

namespace Lanternfish.Engine;

public enum CameraClearFlags { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>
/// A perspective view of the scene from its object's transform (looking along +Z, Y up). Cameras draw by
/// <see cref="Depth"/>, lower first, each into its normalized viewport of the screen, or into
/// <see cref="RenderTarget"/> when set.
/// </summary>
public sealed class Camera : Component
{
    private float? _aspect;

    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>The part of the screen (or target) drawn into, in 0..1 with the origin bottom left.</summary>
    public Rect Viewport { get; set; } = Rect.Unit;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);
    public float Depth { get; set; }
    /// <summary>Bits of the object layers it draws (all by default; 0 draws no objects).</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>A dynamic texture to draw into instead of the screen; a raw image can show it.</summary>
    public Texture2D? RenderTarget { get; set; }

    /// <summary>Width over height: the viewport's own unless set; <see cref="ResetAspect"/> follows the viewport again.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is { } a) return a;
            var px = PixelRect;
            return px.Height > 0 ? px.Width / px.Height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The viewport in pixels of its target (the virtual screen, or the render target), origin bottom left.</summary>
    public Rect PixelRect
    {
        get
        {
            float w = RenderTarget?.Width ?? World.ScreenWidth;
            float h = RenderTarget?.Height ?? World.ScreenHeight;
            var v = Viewport;
            var x0 = Mathf.Clamp01(v.X) * w;
            var y0 = Mathf.Clamp01(v.Y) * h;
            var x1 = Mathf.Clamp01(v.XMax) * w;
            var y1 = Mathf.Clamp01(v.YMax) * h;
            return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
    }

    /// <summary>True when the object's layer is in the culling mask.</summary>
    public bool Sees(GameObject go) => (CullingMask & (1 << go.Layer)) != 0;

    /// <summary>The first active, enabled camera tagged "MainCamera" of the current world, or null.</summary>
    public static Camera? Main => MainOf(World.Current);

    public static Camera? MainOf(World world)
    {
        foreach (var go in world.FindAllWithTag(MainCameraTag))
            foreach (var c in go.GetComponents<Camera>())
                if (c.IsActiveAndEnabled) return c;
        return null;
    }

    /// <summary>Active, enabled cameras in drawing order (lowest depth first; ties in tree order).</summary>
    public static List<Camera> AllCameras(World world) =>
        world.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();

    /// <summary>World to view in row-vector form, left-handed: the camera at the origin looking along +Z.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }
}
