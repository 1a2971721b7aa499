using System.Numerics;

namespace Lanternfish.Engine;

public enum MeshShape { Box, Sphere, Cylinder, Cone, Plane, Quad, Capsule, Torus, Custom }

/// <summary>A mesh given in data: triangles as index triples into the vertex lists (clockwise from the front).</summary>
public sealed class CustomMesh
{
    public List<Vector3> Positions { get; init; } = new();
    public List<int> Indices { get; init; } = new();
    /// <summary>One per position, or null to let the backend compute flat normals.</summary>
    public List<Vector3>? Normals { get; init; }
    /// <summary>One per position, or null for the material's colour alone.</summary>
    public List<Color>? Colors { get; init; }
    /// <summary>One per position, or null (a texture then has nothing to map by).</summary>
    public List<Vector2>? Uvs { get; init; }

    /// <summary>Throws with the first fault: triangles not in threes, an index out of range, a list of the wrong length.</summary>
    public void Validate(string name = "mesh")
    {
        if (Indices.Count % 3 != 0) throw new FormatException($"{name}: {Indices.Count} indices is not a whole number of triangles");
        for (int i = 0; i < Indices.Count; i++)
            if (Indices[i] < 0 || Indices[i] >= Positions.Count)
                throw new FormatException($"{name}: index {i} is {Indices[i]}, outside the {Positions.Count} vertices");
        Check(Normals?.Count, "normals");
        Check(Colors?.Count, "colours");
        Check(Uvs?.Count, "texture coordinates");

        void Check(int? n, string what)
        {
            if (n is { } k && k != Positions.Count)
                throw new FormatException($"{name}: {k} {what} for {Positions.Count} vertices");
        }
    }
}

/// <summary>How a surface is drawn.</summary>
public sealed class Material
{
    private bool? _transparent;

    public string Name { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    /// <summary>Light of its own, added after lighting (black for none).</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    /// <summary>Drawn in flat colour, ignoring the lights.</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended and drawn after opaque surfaces: when set in data, or else when the colour's alpha is below 1.</summary>
    public bool Transparent
    {
        get => _transparent ?? Color.A < 1f;
        set => _transparent = value;
    }

    public Material Clone() => new()
    {
        Name = Name, Color = Color, Texture = Texture, EmissionColor = EmissionColor, Unlit = Unlit, _transparent = _transparent,
    };
}

/// <summary>
/// Draws a primitive shape or a custom mesh in its object's transform, centred on the origin. Sizes per shape:
/// Box <see cref="Size"/>; Sphere <see cref="Radius"/>; Cylinder, Cone and Capsule <see cref="Radius"/> and
/// <see cref="Height"/> along Y; Plane <see cref="Size"/> X by Z facing +Y; Quad <see cref="Size"/> X by Y facing -Z;
/// Torus <see cref="Radius"/> (ring) and <see cref="TubeRadius"/> around Y.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material _material = new();
    private bool _instanced;

    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 1f;
    public float TubeRadius { get; set; } = 0.2f;
    public CustomMesh? Mesh { get; set; }

    /// <summary>What the drawing backend keeps for this renderer from frame to frame (no look-up by renderer needed).</summary>
    public object? BackendState { get; set; }

    /// <summary>Blocks the light from what lies behind it (the café's walls and ceilings do not: the sun falls in).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// The material as assigned; what the backend draws. Assigning the same material to several renderers shares it.
    /// </summary>
    public Material SharedMaterial
    {
        get => _material;
        set { _material = value ?? throw new ArgumentNullException(nameof(value)); _instanced = false; }
    }

    /// <summary>This renderer's own material: a shared one is copied on first use, so changing it touches no other.</summary>
    public Material Material
    {
        get
        {
            if (!_instanced) { _material = _material.Clone(); _instanced = true; }
            return _material;
        }
        set { _material = value ?? throw new ArgumentNullException(nameof(value)); _instanced = true; }
    }

    /// <summary>Enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;
}
