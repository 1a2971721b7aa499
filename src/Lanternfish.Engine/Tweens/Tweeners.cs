using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>To the target orientation, the shortest way.</summary>
    Fast,
    /// <summary>Through the whole difference of the Euler angles, so angles beyond 360 degrees make full turns.</summary>
    FullWay,
    /// <summary>Adds the Euler angles about the object's own axes to its rotation at the start.</summary>
    LocalAxisAdd,
}

public sealed class FloatTween : Tweener
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _end;
    private float _start, _change;
    private bool _relative;

    internal FloatTween(Func<float> get, Action<float> set, float end)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _end = end;
    }

    /// <summary>The end is an amount added to the start value.</summary>
    public FloatTween SetRelative(bool relative = true) { _relative = relative; return this; }

    private protected override void Startup()
    {
        _start = _get();
        _change = _relative ? _end : _end - _start;
    }

    private protected override void Apply(float v) => _set(_start + _change * v);
}

public sealed class Vector3Tween : Tweener
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _end;
    private Vector3 _start, _change;
    private bool _relative;

    internal Vector3Tween(Func<Vector3> get, Action<Vector3> set, Vector3 end)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _end = end;
    }

    /// <summary>The end is an offset added to the start value.</summary>
    public Vector3Tween SetRelative(bool relative = true) { _relative = relative; return this; }

    private protected override void Startup()
    {
        _start = _get();
        _change = _relative ? _end : _end - _start;
    }

    private protected override void Apply(float v) => _set(_start + _change * v);
}

public sealed class ColorTween : Tweener
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;
    private readonly Color _end;
    private Color _start;

    internal ColorTween(Func<Color> get, Action<Color> set, Color end)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _end = end;
    }

    private protected override void Startup() => _start = _get();
    private protected override void Apply(float v) => _set(Color.Lerp(_start, _end, v));
}

public sealed class RotateTween : Tweener
{
    private readonly Transform _transform;
    private readonly Vector3 _euler;
    private readonly RotateMode _mode;
    private readonly bool _local;
    private Quaternion _q0, _q1;
    private Vector3 _e0;

    internal RotateTween(Transform transform, Vector3 euler, RotateMode mode, bool local)
    {
        _transform = transform;
        _euler = euler;
        _mode = mode;
        _local = local;
    }

    private protected override void Startup()
    {
        _q0 = _local ? _transform.LocalRotation : _transform.Rotation;
        _q1 = Quat.Euler(_euler);
        _e0 = Quat.ToEuler(_q0);
    }

    private protected override void Apply(float v)
    {
        var q = _mode switch
        {
            RotateMode.FullWay => Quat.Euler(_e0 + (_euler - _e0) * v),
            RotateMode.LocalAxisAdd => _q0 * Quat.Euler(_euler * v),
            _ => Quaternion.Slerp(_q0, _q1, v),
        };
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }
}

/// <summary>
/// Shakes the local scale around its start: out by the punch, back past the start by the elasticity's share,
/// and so on with shrinking swings, ending exactly at the start scale.
/// </summary>
public sealed class PunchTween : Tweener
{
    private readonly Transform _transform;
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;
    private Vector3 _start;

    internal PunchTween(Transform transform, Vector3 punch, int vibrato, float elasticity)
    {
        _transform = transform;
        _punch = punch;
        // Each vibration is a swing out and, but for the last, a swing back past the start.
        _swings = Math.Max(1, 2 * vibrato - 1);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override void Startup() => _start = _transform.LocalScale;

    private protected override void Apply(float v)
    {
        _transform.LocalScale = _start + _punch * Offset(v);
    }

    private float Offset(float v)
    {
        if (v <= 0f || v >= 1f) return 0f;
        var s = v * _swings;
        var i = (int)s;
        var amplitude = 1f - (float)i / _swings;
        if ((i & 1) == 1) amplitude *= -_elasticity;
        return amplitude * MathF.Sin((s - i) * MathF.PI);
    }
}

/// <summary>
/// Moves the local position through points with straight segments, at an even speed, starting from where the
/// object stands. With a look-ahead the object turns to face a point further along the path.
/// </summary>
public sealed class PathTween : Tweener
{
    private readonly Transform _transform;
    private readonly Vector3[] _nodes;
    private readonly float[] _cumulative;
    private float _length;
    private float _lookAhead = -1f;
    private Quaternion _axisToFront = Quaternion.Identity;
    private Vector3 _up = Vector3.UnitY;

    internal PathTween(Transform transform, Vector3[] points, int resolution)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "path resolution must be 1 or more");
        _transform = transform;
        Resolution = resolution;
        _nodes = new Vector3[points.Length + 1];
        Array.Copy(points, 0, _nodes, 1, points.Length);
        _cumulative = new float[_nodes.Length];
    }

    /// <summary>Samples per segment for curved paths; straight segments need none.</summary>
    public int Resolution { get; }

    /// <summary>
    /// Turns the object along the path: it faces the point <paramref name="lookAhead"/> (a share of the path's
    /// length, 0..1) further on, with its own <paramref name="forwardAxis"/> as its front.
    /// </summary>
    public PathTween SetLookAt(float lookAhead, Vector3 forwardAxis, Vector3? up = null)
    {
        if (!(lookAhead >= 0f && lookAhead <= 1f))
            throw new ArgumentOutOfRangeException(nameof(lookAhead), lookAhead, "look-ahead is a share of the path, 0 to 1");
        if (forwardAxis.LengthSquared() < 1e-12f) throw new ArgumentException("the forward axis must not be zero", nameof(forwardAxis));
        _lookAhead = lookAhead;
        _up = up ?? Vector3.UnitY;
        _axisToFront = Quaternion.Inverse(Quat.LookRotation(Vector3.Normalize(forwardAxis), _up));
        return this;
    }

    private protected override void Startup()
    {
        _nodes[0] = _transform.LocalPosition;
        _length = 0f;
        for (int i = 1; i < _nodes.Length; i++)
        {
            _length += Vector3.Distance(_nodes[i - 1], _nodes[i]);
            _cumulative[i] = _length;
        }
    }

    private protected override void Apply(float v)
    {
        var p = PointAt(v);
        if (_lookAhead >= 0f)
        {
            var dir = PointAt(MathF.Min(v + _lookAhead, 1f)) - p;
            // At the very end there is nothing ahead: keep the last heading.
            if (dir.LengthSquared() > 1e-10f)
                _transform.SetLocalPositionAndRotation(p, Quat.LookRotation(dir, _up) * _axisToFront);
            else _transform.LocalPosition = p;
        }
        else _transform.LocalPosition = p;
    }

    private Vector3 PointAt(float v)
    {
        if (_length <= 0f || v <= 0f) return v >= 1f ? _nodes[^1] : _nodes[0];
        if (v >= 1f) return _nodes[^1];
        var d = v * _length;
        var i = 1;
        while (i < _nodes.Length - 1 && _cumulative[i] < d) i++;
        var segment = _cumulative[i] - _cumulative[i - 1];
        var f = segment > 0f ? (d - _cumulative[i - 1]) / segment : 1f;
        return Vector3.Lerp(_nodes[i - 1], _nodes[i], f);
    }
}
