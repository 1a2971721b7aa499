namespace Lanternfish.Engine;

/// <summary>
/// A camera's screen-transition effect, steered by one number, the cutoff. While it is transitioning, a curtain
/// of <see cref="Color"/> hangs over the camera's picture (under the interface) from the top down: a row at
/// height y (0 top, 1 bottom) is covered by (cutoff - y) / <see cref="Softness"/>, within 0 and 1. A cutoff of 0
/// covers nothing, 1 + softness covers everything; in between the curtain's lower edge fades out.
/// </summary>
public sealed class ScreenTransition : Component
{
    /// <summary>The curtain's colour; its alpha scales the cover.</summary>
    public Color Color { get; set; } = new(0.07f, 0.05f, 0.04f, 1f);

    /// <summary>How much of the picture's height the curtain's edge fades over.</summary>
    public float Softness { get; set; } = 1.5f;

    public bool Transitioning { get; private set; }

    public float Cutoff { get; private set; }

    public void SetTransitioning(bool on) => Transitioning = on;

    /// <summary>A cutoff that is not a number covers nothing.</summary>
    public void SetCutoff(float cutoff) => Cutoff = float.IsFinite(cutoff) ? cutoff : 0f;

    /// <summary>How much of a row at <paramref name="fromTop"/> (0 top, 1 bottom) the curtain covers now.</summary>
    public float CoverAt(float fromTop)
    {
        if (!Transitioning || !IsActiveAndEnabled) return 0f;
        var soft = Softness > 1e-4f ? Softness : 1e-4f;
        return Mathf.Clamp01((Cutoff - fromTop) / soft) * Mathf.Clamp01(Color.A);
    }

    /// <summary>
    /// The curtain as at most two bands of the picture's height (0 top, 1 bottom), each with its cover at the top
    /// and at the bottom, linear between; nothing when it covers nothing.
    /// </summary>
    public IEnumerable<(float Top, float Bottom, float CoverTop, float CoverBottom)> Bands()
    {
        if (!Transitioning || !IsActiveAndEnabled) yield break;
        var soft = Softness > 1e-4f ? Softness : 1e-4f;
        // Fully covered above cutoff - softness; fading to nothing at the cutoff.
        var full = Mathf.Clamp01(Cutoff - soft);
        var end = Mathf.Clamp01(Cutoff);
        if (full > 0) yield return (0, full, CoverAt(0), CoverAt(full));
        if (end > full) yield return (full, end, CoverAt(full), CoverAt(end));
    }
}
