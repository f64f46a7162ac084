namespace Kestro.Engine;

/// <summary>Camera-facing particles from a fixed pool (no allocation while running). While playing it emits
/// <see cref="EmissionRate"/> particles per second in a cone around the object's up axis; <see cref="Emit"/> adds one by hand.
/// Particles live in world space, fall with <see cref="GravityModifier"/> times gravity, grow and fade over their life.</summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Gravity on particles at a modifier of 1, in m/s².</summary>
    public const float Gravity = 9.81f;

    /// <summary>Size of emitted particles, in metres.</summary>
    public float StartSize = 0.25f;
    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime = 1.5f;
    /// <summary>Colour of emitted particles (alpha fades over their life).</summary>
    public Color StartColor = Color.White;
    /// <summary>Speed of emitted particles in m/s.</summary>
    public float StartSpeed = 4f;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 20f;
    /// <summary>Share of gravity that pulls particles down (0 floats, 1 falls).</summary>
    public float GravityModifier;
    /// <summary>Pool size; the quality level's particle budget may allow fewer.</summary>
    public int MaxParticles = 500;
    /// <summary>Half-angle of the emission cone around the object's up axis, in degrees.</summary>
    public float ConeAngle = 20f;
    /// <summary>Size at the end of life relative to the start.</summary>
    public float EndSizeScale = 1.5f;
    /// <summary>Blended by adding light (sparks, fire) instead of by alpha (smoke, dust).</summary>
    public bool Additive;
    /// <summary>Starts emitting as soon as it is enabled.</summary>
    public bool PlayOnStart = true;

    private Particle[]? _pool;
    private int _count;
    private bool _playing;
    private float _emitDebt;
    private RandomSource? _random;

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Color Color;
        public float Size;
        public float Age;
        public float Lifetime;
    }

    /// <summary>Whether it is emitting on its own.</summary>
    public bool IsPlaying => _playing;
    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;
    /// <summary>Most particles alive at once under the current quality level.</summary>
    public int Budget => Math.Max(0, Math.Min(MaxParticles, (OwnerObject?.Host?.Quality.Current ?? QualitySettings.Fallback).ParticleBudget));

    internal ReadOnlySpan<Particle> Alive => _pool is null ? default : _pool.AsSpan(0, _count);

    /// <summary>Starts emitting.</summary>
    public void Play() => _playing = true;

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every living particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Adds one particle; false when the budget is full.</summary>
    public bool Emit(Vector3 position, Vector3 velocity, float size, float lifetime, Color color)
    {
        EnsurePool();
        if (_count >= Math.Min(Budget, _pool!.Length) || lifetime <= 0f) return false;
        _pool[_count++] = new Particle { Position = position, Velocity = velocity, Size = size, Lifetime = lifetime, Color = color };
        return true;
    }

    /// <summary>Emits <paramref name="count"/> particles now from the cone with the start values.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) EmitFromCone();
    }

    protected override void OnCreate() => EnsurePool();

    protected override void OnEnabled()
    {
        RenderWorld.Join(Host.Rendering.ParticleSystems, this);
        if (PlayOnStart) _playing = true;
    }

    protected override void OnDisabled() => Host.Rendering.ParticleSystems.Remove(this);

    protected override void OnUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        EnsurePool();
        if (dt <= 0f) return;
        var budget = Math.Min(Budget, _pool!.Length);
        if (_count > budget) _count = budget;
        var fall = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        var pool = _pool;
        for (var i = 0; i < _count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--_count];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!_playing || EmissionRate <= 0f) { _emitDebt = 0f; return; }
        _emitDebt += EmissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (!EmitFromCone()) { _emitDebt = 0f; break; }
        }
    }

    private bool EmitFromCone()
    {
        var o = Object;
        _random ??= Host.Random.Split();
        // A random direction inside the cone: tilt the up axis by up to ConeAngle towards a random side.
        var tilt = _random.Range(0f, ConeAngle) * GameMath.Deg2Rad;
        var turn = _random.Range(0f, MathF.Tau);
        var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(turn), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(turn));
        var dir = o.TransformDirection(local);
        return Emit(o.Position, dir * StartSpeed, StartSize, StartLifetime, StartColor);
    }

    /// <summary>Size of a particle at its age.</summary>
    internal float SizeOf(in Particle p) => p.Size * GameMath.LerpUnclamped(1f, EndSizeScale, p.Age / p.Lifetime);

    /// <summary>Colour of a particle at its age: it fades out over its life.</summary>
    internal static Color ColorOf(in Particle p)
    {
        var life = 1f - p.Age / p.Lifetime;
        return p.Color.WithAlpha(p.Color.A * life);
    }

    private void EnsurePool()
    {
        var size = Math.Max(1, MaxParticles);
        if (_pool is null || _pool.Length != size)
        {
            var old = _pool;
            _pool = new Particle[size];
            if (old is not null) { _count = Math.Min(_count, size); Array.Copy(old, _pool, _count); }
        }
    }
}
