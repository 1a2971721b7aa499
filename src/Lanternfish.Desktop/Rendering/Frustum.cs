using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// What a camera can see, as a test of bounding spheres in the camera's own frame. Each draw costs software GL
/// more than its pixels do, so what is out of view is not drawn at all.
/// </summary>
internal readonly struct Frustum
{
    private readonly Matrix4x4 _toCamera;
    private readonly float _near, _far;
    private readonly Vector2 _h, _v; // (cos, sin) of the half angles

    public Frustum(Camera cam, float aspect)
    {
        _toCamera = cam.WorldToCamera;
        _near = cam.NearClipPlane;
        _far = cam.FarClipPlane;
        var halfV = cam.FieldOfView * 0.5f * Mathf.Deg2Rad;
        var halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        _v = new Vector2(MathF.Cos(halfV), MathF.Sin(halfV));
        _h = new Vector2(MathF.Cos(halfH), MathF.Sin(halfH));
    }

    /// <summary>A sphere given in raylib's frame (Z mirrored).</summary>
    public bool MayContainMirrored(Vector3 centre, float radius)
    {
        var c = Vector3.Transform(Conv.Point(centre), _toCamera);
        return InView(c, radius);
    }

    /// <summary>A sphere given in the engine's frame.</summary>
    public bool MayContain(Vector3 centre, float radius) => InView(Vector3.Transform(centre, _toCamera), radius);

    public bool MayContain(Transform t, float localRadius)
    {
        var s = t.LossyScale;
        var r = localRadius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return InView(Vector3.Transform(t.Position, _toCamera), r);
    }

    private bool InView(Vector3 c, float r)
    {
        if (c.Z + r < _near || c.Z - r > _far) return false;
        // Distance outside each side plane through the eye.
        if (MathF.Abs(c.X) * _h.X - c.Z * _h.Y > r) return false;
        if (MathF.Abs(c.Y) * _v.X - c.Z * _v.Y > r) return false;
        return true;
    }
}

/// <summary>Bounding-sphere radii of renderers in their own units, around their origin.</summary>
internal static class Bounds
{
    private static readonly Dictionary<CustomMesh, float> Custom = new(ReferenceEqualityComparer.Instance);

    public static float Radius(MeshRenderer r) => r.Shape switch
    {
        MeshShape.Box => r.Size.Length() * 0.5f,
        // Flat shapes have no depth, whatever their size's third number says.
        MeshShape.Quad => new Vector2(r.Size.X, r.Size.Y).Length() * 0.5f,
        MeshShape.Plane => new Vector2(r.Size.X, r.Size.Z).Length() * 0.5f,
        MeshShape.Sphere => r.Radius,
        MeshShape.Torus => r.Radius + r.TubeRadius,
        MeshShape.Custom => r.Mesh is { } m ? CustomRadius(m) : 0f,
        _ => MathF.Sqrt(r.Radius * r.Radius + r.Height * r.Height * 0.25f),
    };

    private static float CustomRadius(CustomMesh m)
    {
        if (Custom.TryGetValue(m, out var v)) return v;
        foreach (var p in m.Positions) v = MathF.Max(v, p.Length());
        Custom[m] = v;
        return v;
    }
}
