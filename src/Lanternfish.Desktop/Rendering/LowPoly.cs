using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// Round shapes with few vertices, in our frame (centred, Y up, clockwise from the front): raylib's own
/// generators make a cylinder of a thousand vertices, and vertices are what software GL pays for in a still room.
/// </summary>
internal static class LowPoly
{
    /// <summary>A cylinder (or a cone, with a top radius of 0) along Y, centred on the origin: smooth sides, flat caps.</summary>
    public static CustomMesh Cylinder(float bottom, float top, float height, int slices)
    {
        var m = new CustomMesh { Normals = new(), Uvs = new() };
        float y0 = -height / 2, y1 = height / 2;
        var slope = (bottom - top) / MathF.Max(height, 1e-6f);
        for (int i = 0; i < slices; i++)
        {
            float a0 = MathF.Tau * i / slices, a1 = MathF.Tau * (i + 1) / slices;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            Vector3 b0 = d0 * bottom + new Vector3(0, y0, 0), b1 = d1 * bottom + new Vector3(0, y0, 0);
            Vector3 t0 = d0 * top + new Vector3(0, y1, 0), t1 = d1 * top + new Vector3(0, y1, 0);
            // Seen from outside, clockwise: b0, t0, t1 and b0, t1, b1 (angles run counter-clockwise seen from above).
            // A cone's apex is one point: the triangle with two corners at the top would have no area.
            if (top > 0) Tri(m, (b0, n0), (t0, n0), (t1, n1));
            Tri(m, (b0, n0), (t1, n1), (b1, n1));
            if (top > 0) Tri(m, (new Vector3(0, y1, 0), Vector3.UnitY), (t1, Vector3.UnitY), (t0, Vector3.UnitY));
            Tri(m, (new Vector3(0, y0, 0), -Vector3.UnitY), (b0, -Vector3.UnitY), (b1, -Vector3.UnitY));
        }
        return m;
    }

    /// <summary>A sphere of rings by slices, smooth.</summary>
    public static CustomMesh Sphere(float radius, int rings, int slices)
    {
        var m = new CustomMesh { Normals = new(), Uvs = new() };
        Vector3 P(int ring, int slice)
        {
            var phi = MathF.PI * ring / rings;
            var th = MathF.Tau * slice / slices;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                var a = P(r, s); var b = P(r + 1, s); var c = P(r + 1, s + 1); var d = P(r, s + 1);
                if (r > 0) Tri(m, (a * radius, a), (d * radius, d), (b * radius, b));
                if (r < rings - 1) Tri(m, (b * radius, b), (d * radius, d), (c * radius, c));
            }
        return m;
    }

    private static void Tri(CustomMesh m, (Vector3 P, Vector3 N) a, (Vector3 P, Vector3 N) b, (Vector3 P, Vector3 N) c)
    {
        foreach (var (p, n) in new[] { a, b, c })
        {
            m.Indices.Add(m.Positions.Count);
            m.Positions.Add(p);
            m.Normals!.Add(n);
            m.Uvs!.Add(Vector2.Zero);
        }
    }
}
