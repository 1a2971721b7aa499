/*
 * Copies its colours and fog values into the settings object shared by the world, once per
 * enabling: a property changed afterwards waits for the next enabling, and nothing here restores
 * the earlier values.
 */
namespace Lanternfish.Engine;

/// <summary>Scene data for the world's <see cref="RenderSettings"/>: applied when the object is enabled.</summary>
public sealed class SceneAmbience : Component
{
    public Color AmbientColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public Color SkyColor { get; set; } = new(0.5f, 0.7f, 0.9f, 1f);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = Color.Gray;
    public float FogStart { get; set; }
    public float FogEnd { get; set; } = 300f;

    protected internal override void OnEnable()
    {
        var s = World.Service<RenderSettings>();
        // All six are overwritten, untouched defaults included, so the component enabled last
        // decides the whole look.
        s.AmbientColor = AmbientColor;
        s.SkyColor = SkyColor;
        s.Fog = Fog;
        s.FogColor = FogColor;
        s.FogStart = FogStart;
        s.FogEnd = FogEnd;
    }
}
