using System.Numerics;
using Lanternfish.Engine;
using RlColor = Raylib_cs.Color;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame meets raylib's right-handed one: Z is mirrored.
/// A shape symmetric in Z (every primitive we generate) is its own mirror, so only matrices and data meshes convert.
/// </summary>
internal static class Conv
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine world matrix (row vectors) as the model matrix raylib wants.</summary>
    public static Matrix4x4 Model(Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(ModelRows(engineLocalToWorld));

    /// <summary>The same in row-vector form (v * M), for transforming vertices here.</summary>
    public static Matrix4x4 ModelRows(Matrix4x4 engineLocalToWorld) => Mirror * engineLocalToWorld * Mirror;

    public static RlColor Color(Engine.Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
