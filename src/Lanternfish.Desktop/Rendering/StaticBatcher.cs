using System.Numerics;
using System.Runtime.InteropServices;
using Lanternfish.Engine;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// Joins the room's still, plain surfaces into a few meshes, one per patch of floor, so that software GL pays for
/// a handful of draws instead of hundreds. A renderer joins once it has kept still for a moment (as the still
/// tracker decides) and leaves the moment it moves, changes or hides; the patch it was in is then rebuilt without it.
/// </summary>
internal sealed unsafe class StaticBatcher : IDisposable
{
    private const float PatchSize = 6f, PatchHeight = 8f;

    private sealed class Entry
    {
        public required MeshRenderer Renderer;
        public Patch? In;
        public long SeenFrame;
    }

    public sealed class Patch
    {
        public (int X, int Y, int Z, int Layer, bool Casts) Key;
        public readonly List<MeshRenderer> Members = new();
        public Mesh Mesh;
        public bool Built;
        public bool Dirty;
        public Vector3 Center;
        public float Radius;
        public int Layer => Key.Layer;
        public bool CastsShadows => Key.Casts;
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int, int, int, int, bool), Patch> _patches = new();
    private readonly List<MeshRenderer> _gone = new();
    private long _frame, _changes = -1;

    public IEnumerable<Patch> Patches => _patches.Values;

    public bool IsBatched(MeshRenderer r) => _entries.TryGetValue(r, out var e) && e.In is { Built: true, Dirty: false };

    /// <summary>Once a frame, before drawing: still, plain renderers join their patch, the rest leave; changed patches are rebuilt.</summary>
    public void Update(List<MeshRenderer> renderers, StillTracker still, MeshCache meshes)
    {
        // Nothing came, went, settled or stirred: every renderer is where it was, in a patch or out of one.
        if (still.Changes == _changes) return;
        _changes = still.Changes;
        _frame++;
        foreach (var r in renderers)
        {
            if (!_entries.TryGetValue(r, out var e)) _entries[r] = e = new Entry { Renderer = r };
            e.SeenFrame = _frame;
            if (!still.IsStill(r) || !Eligible(r)) Leave(e);
            else if (e.In == null) Join(e);
        }
        foreach (var (r, e) in _entries)
            if (e.SeenFrame != _frame) { Leave(e); _gone.Add(r); }
        foreach (var r in _gone) _entries.Remove(r);
        _gone.Clear();
        foreach (var p in _patches.Values)
            if (p.Dirty) Rebuild(p, meshes);
    }

    private static bool Eligible(MeshRenderer r)
    {
        if (!r.IsVisible) return false;
        var m = r.SharedMaterial;
        return !m.Transparent && m.Texture is null && !m.Unlit && m.EmissionColor is { R: 0, G: 0, B: 0 };
    }

    private void Join(Entry e)
    {
        var p = e.Renderer.Transform.Position;
        // Sets built one over another (the dock over the café) stay apart: what lies far above the eye casts nothing.
        var key = ((int)MathF.Floor(p.X / PatchSize), (int)MathF.Floor(p.Y / PatchHeight), (int)MathF.Floor(p.Z / PatchSize),
            e.Renderer.GameObject.Layer, e.Renderer.CastShadows);
        if (!_patches.TryGetValue(key, out var patch)) _patches[key] = patch = new Patch { Key = key };
        patch.Members.Add(e.Renderer);
        patch.Dirty = true;
        e.In = patch;
    }

    private static void Leave(Entry e)
    {
        if (e.In is null) return;
        e.In.Members.Remove(e.Renderer);
        e.In.Dirty = true;
        e.In = null;
    }

    private static void Rebuild(Patch p, MeshCache meshes)
    {
        p.Dirty = false;
        if (p.Built) { Raylib.UnloadMesh(p.Mesh); p.Built = false; }
        if (p.Members.Count == 0) return;

        var verts = 0;
        foreach (var r in p.Members) verts += meshes.For(r).TriangleCount * 3;
        var pos = (float*)NativeMemory.Alloc((nuint)verts * 3, sizeof(float));
        var nor = (sbyte*)NativeMemory.Alloc((nuint)verts * 4);
        var col = (byte*)NativeMemory.Alloc((nuint)verts * 4);
        int k = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in p.Members)
        {
            var src = meshes.For(r);
            var model = Conv.ModelRows(r.Transform.LocalToWorld);
            Matrix4x4.Invert(model, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            var c = r.SharedMaterial.Color;
            for (int t = 0; t < src.TriangleCount * 3; t++, k++)
            {
                int i = src.Indices != null ? src.Indices[t] : t;
                var v = Vector3.Transform(new Vector3(src.Vertices[i * 3], src.Vertices[i * 3 + 1], src.Vertices[i * 3 + 2]), model);
                var n = src.Normals != null
                    ? Vector3.Normalize(Vector3.TransformNormal(new Vector3(src.Normals[i * 3], src.Normals[i * 3 + 1], src.Normals[i * 3 + 2]), normalM))
                    : Vector3.UnitY;
                pos[k * 3] = v.X; pos[k * 3 + 1] = v.Y; pos[k * 3 + 2] = v.Z;
                nor[k * 4] = Snorm(n.X); nor[k * 4 + 1] = Snorm(n.Y); nor[k * 4 + 2] = Snorm(n.Z); nor[k * 4 + 3] = 0;
                float vr = 1, vg = 1, vb = 1, va = 1;
                if (src.Colors != null)
                {
                    vr = src.Colors[i * 4] / 255f; vg = src.Colors[i * 4 + 1] / 255f;
                    vb = src.Colors[i * 4 + 2] / 255f; va = src.Colors[i * 4 + 3] / 255f;
                }
                col[k * 4] = Byte(c.R * vr); col[k * 4 + 1] = Byte(c.G * vg); col[k * 4 + 2] = Byte(c.B * vb); col[k * 4 + 3] = Byte(c.A * va);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }
        var mesh = Upload(verts, pos, nor, col);
        NativeMemory.Free(pos);
        NativeMemory.Free(nor);
        NativeMemory.Free(col);
        p.Mesh = mesh;
        p.Built = true;
        p.Center = (min + max) / 2;
        p.Radius = (max - min).Length() / 2;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static sbyte Snorm(float v) => (sbyte)Math.Clamp((int)MathF.Round(v * 127f), -127, 127);

    /// <summary>
    /// A joined mesh in GL memory only, 20 bytes a vertex: its position, its normal in three bytes and its colour.
    /// raylib's upload takes 36 (normals as floats, and texture coordinates the untextured surfaces never read), and
    /// the joined meshes are most of the room's vertices.
    /// </summary>
    private static Mesh Upload(int verts, float* pos, sbyte* nor, byte* col)
    {
        const int floatType = 0x1406, byteType = 0x1400, unsignedByteType = 0x1401;
        // As raylib lays them out, so that its unload frees them: one slot per kind of buffer, the unused ones 0.
        const int slots = 16, position = 0, normal = 2, color = 3;
        var mesh = new Mesh { VertexCount = verts, TriangleCount = verts / 3 };
        mesh.VboId = (uint*)Raylib.MemAlloc(slots * sizeof(uint));
        new Span<uint>(mesh.VboId, slots).Clear();
        mesh.VaoId = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mesh.VaoId);
        mesh.VboId[position] = Rlgl.LoadVertexBuffer(pos, verts * 3 * sizeof(float), false);
        Rlgl.SetVertexAttribute(position, 3, floatType, false, 0, 0);
        Rlgl.EnableVertexAttribute(position);
        mesh.VboId[normal] = Rlgl.LoadVertexBuffer(nor, verts * 4, false);
        Rlgl.SetVertexAttribute(normal, 3, byteType, true, 4, 0);
        Rlgl.EnableVertexAttribute(normal);
        mesh.VboId[color] = Rlgl.LoadVertexBuffer(col, verts * 4, false);
        Rlgl.SetVertexAttribute(color, 4, unsignedByteType, true, 0, 0);
        Rlgl.EnableVertexAttribute(color);
        Rlgl.DisableVertexArray();
        return mesh;
    }

    public void Dispose()
    {
        foreach (var p in _patches.Values)
            if (p.Built) Raylib.UnloadMesh(p.Mesh);
        _patches.Clear();
    }
}
