namespace Kestro.Engine;

/// <summary>The picture every particle of a system is drawn with; the renderer makes each texture in code.</summary>
public enum ParticleShape
{
    /// <summary>A soft round glow.</summary>
    Glow,
    /// <summary>A lumpy, cloudy puff for smoke, dust and spray.</summary>
    Puff,
    /// <summary>A bright hot core with a quick falloff, for sparks and flames.</summary>
    Spark,
    /// <summary>A small solid, ragged fleck: grass bits, grit, snow lumps.</summary>
    Fleck,
}

/// <summary>How a particle's quad is laid out.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,
    /// <summary>Stretched along the particle's velocity (streaking sparks).</summary>
    Stretched,
}

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>In the world: they stay behind as the emitter moves.</summary>
    World,
    /// <summary>In the emitter's frame: they ride along with it (flames from a pipe).</summary>
    Local,
}

/// <summary>Camera-facing particles from a fixed pool (no allocation while running). While playing it emits
/// <see cref="EmissionRate"/> particles per second and <see cref="RateOverDistance"/> per metre the emitter moves, in a
/// cone around the object's up axis; <see cref="Play()"/> fires <see cref="Burst"/> at once; <see cref="Emit(Vector3, Vector3, float, float, Color)"/>
/// adds one by hand. Particles fall with <see cref="GravityModifier"/> times gravity, slow with <see cref="Drag"/>, grow
/// and fade over their life (<see cref="ColorOverLife"/>, <see cref="SizeOverLife"/>).</summary>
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
    /// <summary>Share (0..1) by which a cone particle's size, lifetime and speed may fall short of the start values, at random.</summary>
    public float StartRandomness;
    /// <summary>Share (0..1) by which a particle's brightness varies at random (shades of grass, grit).</summary>
    public float ColorVariation;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 20f;
    /// <summary>Particles per metre the emitter moves while playing (a smoke trail that stays whole at any speed).</summary>
    public float RateOverDistance;
    /// <summary>Particles fired at once by <see cref="Play()"/>.</summary>
    public int Burst;
    /// <summary>Seconds a play lasts before it stops by itself; 0 plays until stopped.</summary>
    public float Duration;
    /// <summary>Share of gravity that pulls particles down (0 floats, 1 falls, negative rises).</summary>
    public float GravityModifier;
    /// <summary>Share of velocity lost per second (air resistance).</summary>
    public float Drag;
    /// <summary>Velocity added to every particle at birth, world axes, m/s (grass thrown up).</summary>
    public Vector3 BaseVelocity;
    /// <summary>Half-ranges of a random velocity added to every particle at birth, world axes, m/s.</summary>
    public Vector3 RandomVelocity;
    /// <summary>Share of the emitter's own velocity that cone particles inherit.</summary>
    public float InheritVelocity;
    /// <summary>Particles stop at the height they were born at and bounce back with this share of their speed;
    /// negative lets them fall through.</summary>
    public float Bounce = -1f;
    /// <summary>Pool size; the quality level's particle budget may allow fewer.</summary>
    public int MaxParticles = 500;
    /// <summary>Half-angle of the emission cone around the object's up axis, in degrees.</summary>
    public float ConeAngle = 20f;
    /// <summary>Size at the end of life relative to the start (used without <see cref="SizeOverLife"/>).</summary>
    public float EndSizeScale = 1.5f;
    /// <summary>Size factor over the life share 0..1; null grows linearly to <see cref="EndSizeScale"/>.</summary>
    public Curve? SizeOverLife;
    /// <summary>Colour over the life share, multiplied with the start colour; null fades alpha out linearly.</summary>
    public ParticleGradient? ColorOverLife;
    /// <summary>Turns each particle by a random start angle and spins it by up to this many degrees per second.</summary>
    public float SpinSpeed;
    /// <summary>Share (0..1) by which size and brightness jitter frame to frame (flames that flicker).</summary>
    public float Flicker;
    /// <summary>Within this many metres of the camera particles fade out, so a puff never fills the view.</summary>
    public float NearFade;
    /// <summary>Each particle is drawn pulled this many metres towards the camera, so the surface it springs from
    /// (a wall, a car body) does not cut it.</summary>
    public float ViewOffset;
    /// <summary>Drawn no lower than resting on the height it was born at, so the ground never cuts a puff with a hard edge.</summary>
    public bool RestOnBirthHeight;
    /// <summary>Lit by the sun and ambient light (smoke, dust) instead of showing its colour as it is (fire, sparks).</summary>
    public bool Lit;
    /// <summary>Blended by adding light (sparks, fire) instead of by alpha (smoke, dust).</summary>
    public bool Additive;
    /// <summary>The picture drawn.</summary>
    public ParticleShape Shape = ParticleShape.Glow;
    /// <summary>How each quad is laid out.</summary>
    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;
    /// <summary>Stretched particles are this many seconds of their velocity long (plus their size).</summary>
    public float LengthScale = 0.05f;
    /// <summary>Where particles live.</summary>
    public ParticleSpace Space = ParticleSpace.World;
    /// <summary>Starts emitting as soon as it is enabled.</summary>
    public bool PlayOnStart = true;
    /// <summary>Seed of the system's random numbers; 0 draws a fresh one.</summary>
    public int Seed;

    private Particle[]? _pool;
    private int _count;
    private bool _playing;
    private float _emitDebt;
    private float _played;
    private RandomSource? _random;
    // A source made by Prepare, seeded when the system wakes.
    private RandomSource? _preparedRandom;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private Vector3 _emitterVelocity;

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Color Color;
        public float Size;
        public float Age;
        public float Lifetime;
        public float BirthY;
        public float Rotation;
        public float Spin;
        public float Seed;
    }

    /// <summary>Whether it is emitting on its own.</summary>
    public bool IsPlaying => _playing;
    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;
    /// <summary>Most particles alive at once under the current quality level.</summary>
    public int Budget => Math.Max(0, Math.Min(MaxParticles, (OwnerObject?.Host?.Quality.Current ?? QualitySettings.Fallback).ParticleBudget));

    internal ReadOnlySpan<Particle> Alive => _pool is null ? default : _pool.AsSpan(0, _count);

    /// <summary>Starts emitting, fires the burst at the object's position and restarts the play's duration.</summary>
    public void Play()
    {
        _playing = true;
        _played = 0f;
        _emitDebt = 0f;
        if (OwnerObject is { } o) { _lastPosition = o.Position; _hasLastPosition = true; }
        if (Burst > 0 && OwnerObject is not null) Emit(Burst);
    }

    /// <summary>Plays this system and, with <paramref name="withChildren"/>, every system below its object.</summary>
    public void Play(bool withChildren)
    {
        Play();
        if (withChildren && OwnerObject is { } o) PlayChildren(o);
    }

    private static void PlayChildren(SceneObject o)
    {
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            child.GetComponent<ParticleSystem>()?.Play();
            PlayChildren(child);
        }
    }

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every living particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Adds one particle at a world position with a world velocity; false when the budget is full.
    /// The system's base and random velocity, spin, colour variation and space still apply.</summary>
    public bool Emit(Vector3 position, Vector3 velocity, float size, float lifetime, Color color)
    {
        EnsurePool();
        if (_count >= Math.Min(Budget, _pool!.Length) || lifetime <= 0f) return false;
        var random = Random;
        velocity += BaseVelocity;
        if (RandomVelocity != Vector3.Zero)
            velocity += new Vector3(random.Range(-1f, 1f) * RandomVelocity.X, random.Range(-1f, 1f) * RandomVelocity.Y, random.Range(-1f, 1f) * RandomVelocity.Z);
        if (ColorVariation > 0f)
        {
            var k = 1f - random.Range(0f, ColorVariation);
            color = new Color(color.R * k, color.G * k, color.B * k, color.A);
        }
        if (Space == ParticleSpace.Local && OwnerObject is { } o)
        {
            position = o.InverseTransformPoint(position);
            velocity = o.InverseTransformDirection(velocity);
        }
        _pool[_count++] = new Particle
        {
            Position = position, Velocity = velocity, Size = size, Lifetime = lifetime, Color = color, BirthY = position.Y,
            Rotation = SpinSpeed != 0f ? random.Range(0f, MathF.Tau) : 0f,
            Spin = SpinSpeed != 0f ? random.Range(-SpinSpeed, SpinSpeed) * GameMath.Deg2Rad : 0f,
            Seed = random.Range(0f, 1000f),
        };
        return true;
    }

    /// <summary>Emits <paramref name="count"/> particles now from the cone with the start values.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
            if (!EmitFromCone()) return;
    }

    protected override void OnCreate()
    {
        EnsurePool();
        // Split here rather than at the first emission, which may come mid-level.
        _ = Random;
    }

    protected override void OnEnabled()
    {
        RenderWorld.Join(Host.Rendering.ParticleSystems, this);
        _hasLastPosition = false;
        if (PlayOnStart) Play();
    }

    protected override void OnDisabled() => Host.Rendering.ParticleSystems.Remove(this);

    protected override void OnUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        EnsurePool();
        if (dt <= 0f) return;
        if (IsIdle)
        {
            // Nothing alive and nothing to emit: the frame would only follow the emitter, which matters between
            // emissions only to a system that hands its velocity on to new particles.
            if (!_playing) _emitDebt = 0f;
            return;
        }
        var budget = Math.Min(Budget, _pool!.Length);
        if (_count > budget) _count = budget;
        var fall = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (Space == ParticleSpace.Local && OwnerObject is { } lo) fall = lo.InverseTransformDirection(fall);
        var keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var bounce = Bounce;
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
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            if (bounce >= 0f && p.Position.Y < p.BirthY)
            {
                // The ground it was born on: it skips along and comes to rest.
                p.Position.Y = p.BirthY;
                p.Velocity = new Vector3(p.Velocity.X * 0.7f, -p.Velocity.Y * bounce, p.Velocity.Z * 0.7f);
            }
            i++;
        }
        UpdateEmitterMotion(dt, out var moved);
        if (!_playing) { _emitDebt = 0f; return; }
        if (Duration > 0f)
        {
            _played += dt;
            if (_played >= Duration) { _playing = false; _emitDebt = 0f; return; }
        }
        _emitDebt += MathF.Max(0f, EmissionRate) * dt + MathF.Max(0f, RateOverDistance) * moved;
        if (_emitDebt < 1f) return;
        // Spread the particles of a long move along the path instead of stacking them at its end.
        var count = (int)_emitDebt;
        _emitDebt -= count;
        var here = OwnerObject?.Position ?? Vector3.Zero;
        var from = _lastStep;
        for (var k = 0; k < count; k++)
        {
            var at = count > 1 && moved > 0f ? Vector3.Lerp(from, here, (k + 1f) / count) : here;
            if (!EmitFromCone(at)) { _emitDebt = 0f; break; }
        }
    }

    private Vector3 _lastStep;

    /// <summary>No particle alive, none due from the emitter this frame, and no emitter velocity to keep up to date.</summary>
    private bool IsIdle =>
        _count == 0 && InheritVelocity == 0f && (!_playing || (Duration <= 0f && EmissionRate <= 0f && RateOverDistance <= 0f));

    private void UpdateEmitterMotion(float dt, out float moved)
    {
        moved = 0f;
        if (OwnerObject is not { } o) return;
        var here = o.Position;
        _lastStep = _hasLastPosition ? _lastPosition : here;
        if (_hasLastPosition)
        {
            var delta = here - _lastPosition;
            moved = delta.Length();
            _emitterVelocity = delta / dt;
        }
        _lastPosition = here;
        _hasLastPosition = true;
    }

    // Unseeded systems split their stream from the host's source, so a seeded host repeats them too.
    private RandomSource Random => _random ??= NewRandom();

    private RandomSource NewRandom()
    {
        var seed = Seed != 0 ? Seed : Host.Random.NextSeed();
        if (_preparedRandom is not { } prepared) return new RandomSource(seed);
        _preparedRandom = null;
        prepared.Reseed(seed);
        return prepared;
    }

    /// <summary>Makes the particle store and the random source now, for a system that wakes mid-drive (the shards of
    /// a lamp that breaks, a finish's fireworks): it then allocates nothing. The source still takes its seed when the system wakes, so the
    /// numbers drawn stay the same.</summary>
    public void Prepare()
    {
        EnsurePool();
        if (_random is null) _preparedRandom ??= new RandomSource(0);
    }

    private bool EmitFromCone() => EmitFromCone(Object.Position);

    private bool EmitFromCone(Vector3 at)
    {
        var o = Object;
        var random = Random;
        // A random direction inside the cone: tilt the up axis by up to ConeAngle towards a random side.
        var tilt = random.Range(0f, ConeAngle) * GameMath.Deg2Rad;
        var turn = random.Range(0f, MathF.Tau);
        var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(turn), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(turn));
        var dir = o.TransformDirection(local);
        var k = StartRandomness > 0f ? 1f - random.Range(0f, StartRandomness) : 1f;
        var k2 = StartRandomness > 0f ? 1f - random.Range(0f, StartRandomness) : 1f;
        var k3 = StartRandomness > 0f ? 1f - random.Range(0f, StartRandomness) : 1f;
        var velocity = dir * (StartSpeed * k) + _emitterVelocity * InheritVelocity;
        return Emit(at, velocity, StartSize * k2, StartLifetime * k3, StartColor);
    }

    /// <summary>Size of a particle at its age.</summary>
    internal float SizeOf(in Particle p)
    {
        var t = p.Age / p.Lifetime;
        var scale = SizeOverLife is { } curve ? curve.Evaluate(t) : GameMath.LerpUnclamped(1f, EndSizeScale, t);
        return p.Size * scale;
    }

    /// <summary>Colour of a particle at its age: the start colour times the colour over life, or fading out linearly.</summary>
    internal Color ColorAt(in Particle p)
    {
        var t = p.Age / p.Lifetime;
        if (ColorOverLife is { } gradient) return p.Color * gradient.Evaluate(t);
        return p.Color.WithAlpha(p.Color.A * (1f - t));
    }

    /// <summary>Colour of a particle at its age with the default linear fade.</summary>
    internal static Color ColorOf(in Particle p)
    {
        var life = 1f - p.Age / p.Lifetime;
        return p.Color.WithAlpha(p.Color.A * life);
    }

    /// <summary>Where a particle is in the world now.</summary>
    internal Vector3 WorldPosition(in Particle p) =>
        Space == ParticleSpace.Local && OwnerObject is { } o ? o.TransformPoint(p.Position) : p.Position;

    /// <summary>A particle's velocity in world axes.</summary>
    internal Vector3 WorldVelocity(in Particle p) =>
        Space == ParticleSpace.Local && OwnerObject is { } o ? o.TransformDirection(p.Velocity) : p.Velocity;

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
