using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>Fluent settings of tweens, and the tweens of transforms.</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseType = ease;
        return tween;
    }

    /// <summary>Waits this long before the first loop; in a sequence, a gap before the part.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.SetDelayCore(delay);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for endless).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, loopType);
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.StartCallback = action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.CompleteCallback = action;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.UpdateCallback = action;
        return tween;
    }

    /// <summary>Ties the tween to an object: it stops, without completing, once the object is destroyed.</summary>
    public static T SetTarget<T>(this T tween, GameObject? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>With false the tween stays after its end, paused at its end, until restarted or killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    // ---- transforms --------------------------------------------------------------------------------------

    public static Vector3Tween DoLocalMove(this Transform t, Vector3 to, float duration) =>
        On(t, new Vector3Tween(() => t.LocalPosition, v => t.LocalPosition = v, to), duration);

    /// <summary>Moves only the local x; y and z stay free for others to change meanwhile.</summary>
    public static FloatTween DoLocalMoveX(this Transform t, float to, float duration) =>
        On(t, new FloatTween(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, to), duration);

    public static FloatTween DoLocalMoveY(this Transform t, float to, float duration) =>
        On(t, new FloatTween(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, to), duration);

    public static FloatTween DoLocalMoveZ(this Transform t, float to, float duration) =>
        On(t, new FloatTween(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, to), duration);

    public static Vector3Tween DoMove(this Transform t, Vector3 to, float duration) =>
        On(t, new Vector3Tween(() => t.Position, v => t.Position = v, to), duration);

    public static Vector3Tween DoScale(this Transform t, Vector3 to, float duration) =>
        On(t, new Vector3Tween(() => t.LocalScale, v => t.LocalScale = v, to), duration);

    public static Vector3Tween DoScale(this Transform t, float to, float duration) => t.DoScale(new Vector3(to), duration);

    /// <summary>Turns the world rotation to the Euler angles.</summary>
    public static RotateTween DoRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        On(t, new RotateTween(t, euler, mode, local: false), duration);

    public static RotateTween DoLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        On(t, new RotateTween(t, euler, mode, local: true), duration);

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and shakes back to where it was:
    /// <paramref name="vibrato"/> vibrations, each swing back past the start <paramref name="elasticity"/> (0..1) as far.
    /// </summary>
    public static PunchTween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(t, new PunchTween(t, punch, vibrato, elasticity), duration);

    public static PunchTween DoPunchScale(this Transform t, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        t.DoPunchScale(new Vector3(punch), duration, vibrato, elasticity);

    /// <summary>Moves the local position through the points, straight from one to the next, free in three dimensions.</summary>
    public static PathTween DoLocalPath(this Transform t, Vector3[] points, float duration, int resolution = 10) =>
        On(t, new PathTween(t, points, resolution), duration);

    private static T On<T>(Transform t, T tween, float duration) where T : Tween
    {
        tween.Target = t.GameObject;
        return Tween.Register(t.GameObject.World, tween, duration);
    }
}
