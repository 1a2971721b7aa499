using System.Runtime.InteropServices;
using Lanternfish.Engine;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Lanternfish.Desktop.Rendering;

/// <summary>GPU meshes: one per primitive shape and size, one per data mesh.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<(MeshShape, float, float, float, float), Mesh> _shapes = new();
    private readonly Dictionary<CustomMesh, Mesh> _custom = new(ReferenceEqualityComparer.Instance);

    /// <summary>The renderer's mesh; <paramref name="detail"/> 1 or 2 makes round shapes coarser for what is small on the screen.</summary>
    /// <summary>The coarsest detail: a ball of eight faces, for what is a few pixels across.</summary>
    public const int Coarsest = 3;

    public Mesh For(MeshRenderer r, int detail = 0)
    {
        if (r.Shape == MeshShape.Custom)
        {
            if (r.Mesh is null) throw new InvalidOperationException($"{r.GameObject.Transform.Path}: custom shape without a mesh");
            if (!_custom.TryGetValue(r.Mesh, out var cm)) _custom[r.Mesh] = cm = Build(r.Mesh);
            return cm;
        }
        if (r.Shape is MeshShape.Box or MeshShape.Plane or MeshShape.Quad) detail = 0;
        var key = r.Shape switch
        {
            MeshShape.Box or MeshShape.Plane or MeshShape.Quad => (r.Shape, r.Size.X, r.Size.Y, r.Size.Z, 0f),
            MeshShape.Sphere => (r.Shape, r.Radius, 0f, 0f, (float)detail),
            MeshShape.Torus => (r.Shape, r.Radius, r.TubeRadius, 0f, (float)detail),
            _ => (r.Shape, r.Radius, r.Height, 0f, (float)detail),
        };
        if (_shapes.TryGetValue(key, out var m)) return m;
        // Rings and slices of round shapes: fewer where the shape covers few pixels.
        var (rings, slices) = detail switch { 0 => (7, 12), 1 => (5, 8), Coarsest => (2, 4), _ => (3, 6) };
        var around = detail switch { 0 => 14, 1 => 9, _ => 6 };
        m = r.Shape switch
        {
            MeshShape.Box => Raylib.GenMeshCube(r.Size.X, r.Size.Y, r.Size.Z),
            MeshShape.Sphere => Build(LowPoly.Sphere(r.Radius, rings, slices)),
            MeshShape.Cylinder => Build(LowPoly.Cylinder(r.Radius, r.Radius, r.Height, around)),
            MeshShape.Cone => Build(LowPoly.Cylinder(r.Radius, 0, r.Height, around)),
            MeshShape.Plane => Raylib.GenMeshPlane(r.Size.X, r.Size.Z, 1, 1),
            MeshShape.Quad => Quad(r.Size.X, r.Size.Y),
            MeshShape.Capsule => Capsule(r.Radius, r.Height, around),
            MeshShape.Torus => Raylib.GenMeshTorus(r.TubeRadius / MathF.Max(r.Radius, 1e-4f) * 2f, r.Radius * 2f, detail == 0 ? 24 : 12, detail == 0 ? 12 : 6),
            _ => Raylib.GenMeshCube(1, 1, 1),
        };
        _shapes[key] = m;
        return m;
    }

    private static Mesh Quad(float w, float h)
    {
        // Facing -Z in our frame, i.e. +Z in raylib's: a plane stood up.
        var cm = new CustomMesh
        {
            Positions = { new(-w / 2, -h / 2, 0), new(w / 2, -h / 2, 0), new(w / 2, h / 2, 0), new(-w / 2, h / 2, 0) },
            Indices = { 0, 2, 1, 0, 3, 2 },
            Normals = new() { new(0, 0, -1), new(0, 0, -1), new(0, 0, -1), new(0, 0, -1) },
            Uvs = new() { new(0, 1), new(1, 1), new(1, 0), new(0, 0) },
        };
        return Build(cm);
    }

    private static Mesh Capsule(float radius, float height, int around) =>
        Build(LowPoly.Cylinder(radius, radius, MathF.Max(height - radius * 2, 0.01f), around));

    /// <summary>A data mesh (left-handed, clockwise from the front) as a raylib mesh (right-handed, counter-clockwise).</summary>
    private static unsafe Mesh Build(CustomMesh src)
    {
        src.Validate();
        // Unshared vertices so flat normals and per-vertex colours stay exact.
        var tris = src.Indices.Count / 3;
        var mesh = new Mesh { VertexCount = tris * 3, TriangleCount = tris };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        var pos = mesh.Vertices; var nor = mesh.Normals; var uv = mesh.TexCoords; var col = mesh.Colors;
        int k = 0;
        for (int t = 0; t < tris; t++)
        {
            // Mirroring Z keeps the turn a triangle makes on screen, and raylib's fronts turn the other way
            // (counter-clockwise): swap two corners so the data's front is the side drawn.
            int i0 = src.Indices[t * 3], i1 = src.Indices[t * 3 + 2], i2 = src.Indices[t * 3 + 1];
            var p0 = Conv.Point(src.Positions[i0]); var p1 = Conv.Point(src.Positions[i1]); var p2 = Conv.Point(src.Positions[i2]);
            var flat = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(p1 - p0, p2 - p0));
            if (float.IsNaN(flat.X)) flat = System.Numerics.Vector3.UnitY;
            foreach (var (idx, p) in new[] { (i0, p0), (i1, p1), (i2, p2) })
            {
                pos[k * 3] = p.X; pos[k * 3 + 1] = p.Y; pos[k * 3 + 2] = p.Z;
                var n = src.Normals is { } ns ? Conv.Point(ns[idx]) : flat;
                nor[k * 3] = n.X; nor[k * 3 + 1] = n.Y; nor[k * 3 + 2] = n.Z;
                var u = src.Uvs is { } us ? us[idx] : default;
                uv[k * 2] = u.X; uv[k * 2 + 1] = u.Y;
                var c = src.Colors is { } cs ? Conv.Color(cs[idx]) : new Raylib_cs.Color(255, 255, 255, 255);
                col[k * 4] = c.R; col[k * 4 + 1] = c.G; col[k * 4 + 2] = c.B; col[k * 4 + 3] = c.A;
                k++;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _shapes.Values) Raylib.UnloadMesh(m);
        foreach (var m in _custom.Values) Raylib.UnloadMesh(m);
        _shapes.Clear();
        _custom.Clear();
    }
}
