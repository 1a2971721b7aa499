using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Ui;

/// <summary>The tap answer of the game's buttons: a punch of the picture's scale, one vibration, then the action.</summary>
public static class ButtonPunch
{
    public const float Duration = 0.2f;

    public static Tween Punch(GameObject? target, float strength, Action onComplete, float duration = Duration)
    {
        if (target is null)
        {
            // Without a picture there is nothing to punch; the action still follows.
            onComplete();
            return Tween.To(() => 0f, _ => { }, 0f, 0f);
        }
        return target.Transform.DoPunchScale(new Vector3(strength), duration, 1, 0f).OnComplete(onComplete);
    }
}
