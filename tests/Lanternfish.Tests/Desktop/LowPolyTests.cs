using System.Numerics;
using Lanternfish.Desktop.Rendering;
using Lanternfish.Engine;

namespace Lanternfish.Tests.Desktop;

public class LowPolyTests
{
    /// <summary>
    /// Triangles that face away from the shape's middle (their front, the side from which they run clockwise, turned
    /// outwards) and their area, leaving out those with no area.
    /// </summary>
    private static (int Outward, int Triangles, float SideArea) Faces(CustomMesh m)
    {
        int outward = 0, triangles = 0;
        float side = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]]; var b = m.Positions[m.Indices[i + 1]]; var c = m.Positions[m.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue;
            triangles++;
            if (Vector3.Dot(n, (a + b + c) / 3) > 0) outward++;
            if (MathF.Abs(n.X) + MathF.Abs(n.Z) > 1e-6f) side += n.Length() / 2;
        }
        return (outward, triangles, side);
    }

    [Fact]
    public void Round_shapes_face_outwards_and_a_cones_side_is_whole()
    {
        // The sphere has always been drawn right: it sets which way "outwards" turns.
        var sphere = Faces(LowPoly.Sphere(0.5f, 7, 12));
        Assert.Equal(sphere.Triangles, sphere.Outward);
        var cylinder = Faces(LowPoly.Cylinder(0.5f, 0.5f, 1, 14));
        Assert.Equal((56, 56), (cylinder.Outward, cylinder.Triangles));
        var cone = Faces(LowPoly.Cylinder(0.5f, 0, 1, 14));
        Assert.Equal((28, 28), (cone.Outward, cone.Triangles));
        // 14 slices of a cone of radius 0.5 and slant sqrt(1.25): nearly pi * r * slant.
        var slant = MathF.Sqrt(1.25f);
        Assert.InRange(cone.SideArea, 0.95f * MathF.PI * 0.5f * slant, MathF.PI * 0.5f * slant);
    }
}
