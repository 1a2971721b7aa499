using System.Numerics;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// What moves in a frame, joined into one mesh made afresh each frame: software GL pays for every draw far more
/// than for a few hundred vertices moved on the CPU, so twenty moving parts or a cloud of bubbles cost one draw.
/// The mesh is in world space (raylib's frame) with each surface's colour in its vertices.
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    private Mesh _mesh;
    private int _capacity;
    private float[] _pos = [], _nor = [], _uv = [];
    private byte[] _col = [];

    /// <summary>Vertices gathered this frame.</summary>
    public int Count { get; private set; }

    public void Begin() => Count = 0;

    /// <summary>A mesh's triangles at a pose (row-vector model matrix in raylib's frame), in one colour.</summary>
    public void Add(Mesh src, Matrix4x4 modelRows, Engine.Color color)
    {
        var n = src.TriangleCount * 3;
        Reserve(Count + n);
        Matrix4x4.Invert(modelRows, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        byte r = B(color.R), g = B(color.G), b = B(color.B), a = B(color.A);
        var k = Count;
        for (int t = 0; t < n; t++, k++)
        {
            int i = src.Indices != null ? src.Indices[t] : t;
            var v = Vector3.Transform(new Vector3(src.Vertices[i * 3], src.Vertices[i * 3 + 1], src.Vertices[i * 3 + 2]), modelRows);
            var nn = src.Normals != null
                ? Vector3.Normalize(Vector3.TransformNormal(new Vector3(src.Normals[i * 3], src.Normals[i * 3 + 1], src.Normals[i * 3 + 2]), normalM))
                : Vector3.UnitY;
            _pos[k * 3] = v.X; _pos[k * 3 + 1] = v.Y; _pos[k * 3 + 2] = v.Z;
            _nor[k * 3] = nn.X; _nor[k * 3 + 1] = nn.Y; _nor[k * 3 + 2] = nn.Z;
            if (src.Colors != null)
            {
                _col[k * 4] = (byte)(r * src.Colors[i * 4] / 255); _col[k * 4 + 1] = (byte)(g * src.Colors[i * 4 + 1] / 255);
                _col[k * 4 + 2] = (byte)(b * src.Colors[i * 4 + 2] / 255); _col[k * 4 + 3] = (byte)(a * src.Colors[i * 4 + 3] / 255);
            }
            else { _col[k * 4] = r; _col[k * 4 + 1] = g; _col[k * 4 + 2] = b; _col[k * 4 + 3] = a; }
        }
        Count = k;
    }

    /// <summary>Draws what was gathered with the material (its colour white, its texture none) as one mesh.</summary>
    public void Draw(Material material)
    {
        if (Count == 0) return;
        if (_mesh.VaoId == 0 || _capacity < Count) Grow();
        fixed (float* p = _pos) Raylib.UpdateMeshBuffer(_mesh, 0, p, Count * 12, 0);
        fixed (float* n = _nor) Raylib.UpdateMeshBuffer(_mesh, 2, n, Count * 12, 0);
        fixed (byte* c = _col) Raylib.UpdateMeshBuffer(_mesh, 3, c, Count * 4, 0);
        var mesh = _mesh;
        mesh.VertexCount = Count;
        mesh.TriangleCount = Count / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    private void Reserve(int n)
    {
        if (_pos.Length >= n * 3) return;
        var cap = Math.Max(n, _pos.Length / 3 * 2);
        Array.Resize(ref _pos, cap * 3);
        Array.Resize(ref _nor, cap * 3);
        Array.Resize(ref _uv, cap * 2);
        Array.Resize(ref _col, cap * 4);
    }

    /// <summary>GPU buffers large enough for what is gathered, with room to spare.</summary>
    private void Grow()
    {
        if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
        _capacity = Math.Max(Count, _capacity * 2);
        _capacity = Math.Max(_capacity, 1024);
        Reserve(_capacity);
        var m = new Mesh { VertexCount = _capacity, TriangleCount = _capacity / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        Raylib.UploadMesh(ref m, true);
        _mesh = m;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}
