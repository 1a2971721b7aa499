using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>A directional light shining along its object's forward (+Z) axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Vector3 Direction => Transform.Forward;

    public static List<Light> AllLights(World world) => world.FindObjectsOfType<Light>().Where(l => l.IsActiveAndEnabled).ToList();
}

/// <summary>Scene-wide light and fog: <c>world.Service&lt;RenderSettings&gt;()</c>.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    /// <summary>The colour a camera clearing to the sky fills with.</summary>
    public Color SkyColor { get; set; } = new(0.5f, 0.7f, 0.9f, 1f);
    /// <summary>Linear fog from <see cref="FogStart"/> to <see cref="FogEnd"/> along the view distance.</summary>
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = Color.Gray;
    public float FogStart { get; set; }
    public float FogEnd { get; set; } = 300f;
}
