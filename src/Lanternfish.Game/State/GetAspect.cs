using Lanternfish.Engine;

namespace Lanternfish.Game.State;

/// <summary>
/// Shape-class tests of the virtual screen, on the ratio of its long side to its short side in single precision.
/// A screen of exactly 1:2 is of the 9:19 class too.
/// </summary>
public sealed class GetAspect
{
    /// <summary>3:4 class: 1.3 &lt; r &lt; 1.35.</summary>
    public bool CheckAspect34() => Ratio() is float r && r > 1.3f && r < 1.35f;

    /// <summary>Tall 9:19 class: 1.9 &lt; r &lt; 2.3.</summary>
    public bool CheckAspect919() => Ratio() is float r && r > 1.9f && r < 2.3f;

    /// <summary>Exactly 1:2.</summary>
    public bool CheckAspect12() => Ratio() is float r && r == 2.0f;

    private static float? Ratio()
    {
        var w = World.Current.ScreenWidth;
        var h = World.Current.ScreenHeight;
        if (w <= 0 || h <= 0) return null;
        float r = w > h ? (float)w / h : (float)h / w;
        return r;
    }
}
