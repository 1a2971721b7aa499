using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
}

/// <summary>
/// Emits particles from a sphere of <see cref="ShapeRadius"/> around its object, outwards at <see cref="StartSpeed"/>,
/// and moves them in game time. The particles are plain data the backend draws as billboards.
/// </summary>
public sealed class ParticleSystem : Component
{
    private readonly List<Particle> _particles = new();
    private float _emitDebt;
    private float _playTime;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public float ShapeRadius { get; set; } = 1f;
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Seconds of one cycle; without <see cref="Loop"/> emission ends after it.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Metres per second squared added downwards (-Y).</summary>
    public float Gravity { get; set; }

    /// <summary>True while emitting.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || _particles.Count > 0;
    public IReadOnlyList<Particle> Particles => _particles;
    public int ParticleCount => _particles.Count;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (!IsPlaying) { _playTime = 0; _emitDebt = 0; }
        IsPlaying = true;
    }

    /// <summary>Stops emitting; live particles run out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _particles.Clear();

    public void Emit(int count)
    {
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) _particles.Add(NewParticle());
    }

    protected internal override void Update() => Simulate(World.DeltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds: ages, moves and expires particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var fall = new Vector3(0, -Gravity * dt, 0);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (!IsPlaying) return;
        var emitTime = dt;
        if (!Loop)
        {
            emitTime = MathF.Min(dt, MathF.Max(0, Duration - _playTime));
        }
        _playTime += dt;
        _emitDebt += EmissionRate * emitTime;
        var n = (int)_emitDebt;
        _emitDebt -= n;
        // Spread over the step, the last one just out: a long step (the window slept while nobody saw them)
        // leaves the same cloud as many short ones, not a clump at the emitter.
        for (int k = 0; k < n && _particles.Count < MaxParticles; k++)
        {
            var age = n > 1 ? emitTime * (n - 1 - k) / n : 0f;
            if (age >= StartLifetime) continue;
            var p = NewParticle();
            p.Age = age;
            var accel = new Vector3(0, -Gravity, 0);
            p.Position += p.Velocity * age + accel * (0.5f * age * age);
            p.Velocity += accel * age;
            _particles.Add(p);
        }
        if (!Loop && _playTime >= Duration) IsPlaying = false;
    }

    /// <summary>Every frame while particles live or are emitted.</summary>
    protected internal override double NextFrameIn() => IsAlive ? 0 : double.PositiveInfinity;

    private Particle NewParticle()
    {
        var rnd = World.Random;
        // A uniform direction on the sphere, a start point inside it along that direction.
        var z = (float)(rnd.NextDouble() * 2 - 1);
        var a = (float)(rnd.NextDouble() * Math.PI * 2);
        var r = MathF.Sqrt(1 - z * z);
        var dir = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        var dist = ShapeRadius * MathF.Cbrt((float)rnd.NextDouble());
        var worldDir = Vector3.Transform(dir, Transform.Rotation);
        return new Particle
        {
            Position = Transform.Position + worldDir * dist,
            Velocity = worldDir * StartSpeed,
            Size = StartSize,
            Color = StartColor,
            Lifetime = StartLifetime,
        };
    }
}
