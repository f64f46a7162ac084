using Kestro.Engine;

namespace Kestro;

/// <summary>Visual feedback of any vehicle: a skid trail behind each slipping wheel (pooled), surface particles under
/// every wheel, and collision effects chosen by the layer hit and the strength of the impact.</summary>
public class VehicleVFX : Component
{
    /// <summary>Height of a trail above the tyre's contact point, metres.</summary>
    public const float OffsetHitHeightForTrail = 0.05f;
    /// <summary>Continuing contacts play effects only while the vehicle moves at least this fast, m/s.</summary>
    public const float MinSpeedForStayEffects = 1f;
    /// <summary>Speed at which speed-dependent surface particles reach full strength, m/s.</summary>
    public const float FullParticleSpeed = 30f;
    /// <summary>Surface particles are at least this big (or the system's own size when that is smaller), metres.</summary>
    public const float MinSurfaceParticleSize = 1f;
    /// <summary>How far a burst leans along the surface at full sweep (1 = 45 degrees), and the share of that per m/s of sliding.</summary>
    private const float MaxSweep = 1.5f, SweepPerSpeed = 0.1f;
    /// <summary>Below this relative speed an impact has no direction, m/s.</summary>
    private const float DirectionlessImpact = 0.00001f;
    // Queue slots made up front: a car seldom has more trails free or fading at once.
    private const int TrailQueueRoom = 16;

    /// <summary>One collision effect: the layers of the other object it serves and its strength range [min, max).</summary>
    public struct CollissionParticles
    {
        public ParticleSystem? Particles;
        public int CollisionLayer;
        public float MinMagnitudeCollision;
        public float MaxMagnitudeCollision;
    }

    /// <summary>Shortest time between two collision effects, seconds.</summary>
    public float MinTimeBetweenCollisions = 0.1f;
    /// <summary>Collision effect used when no entry of the list matches.</summary>
    public ParticleSystem? DefaultCollisionParticles;
    /// <summary>Collision effects by layer and strength, tried in order.</summary>
    public List<CollissionParticles> CollisionParticlesList = new();
    /// <summary>Template of a skid trail; hidden at start and copied as needed.</summary>
    public TrailRenderer? TrailRef;
    /// <summary>Seed of the effect's random numbers; 0 draws a fresh one.</summary>
    public int Seed;
    /// <summary>Trails made with the effect for each wheel, so no skid copies the template mid-drive. With any made the
    /// pool keeps that size: a skid that finds no free trail takes over the one that has been fading longest. With
    /// none the pool grows to the most trails in use at once.</summary>
    public int TrailsMadeAtStartPerWheel;

    public VehicleController Vehicle { get; private set; } = null!;
    /// <summary>Holder of every trail copy; stays in the scene when the vehicle goes.</summary>
    public SceneObject ParentForEffects { get; private set; } = null!;
    /// <summary>Game time of the last collision effect.</summary>
    public float LastCollisionTime { get; private set; } = float.NegativeInfinity;

    private readonly Dictionary<Wheel, TrailRenderer?> _activeTrails = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<TrailRenderer> _freeTrails = new(TrailQueueRoom);
    private readonly Queue<(TrailRenderer Trail, double Until)> _fading = new(TrailQueueRoom);
    private RandomSource _random = null!;
    private bool _ready, _fixedPool;

    /// <summary>The trail each wheel is drawing now (none while it is not marking).</summary>
    public IReadOnlyDictionary<Wheel, TrailRenderer?> ActiveTrails => _activeTrails;
    /// <summary>Trails ready for reuse, oldest first.</summary>
    public IReadOnlyCollection<TrailRenderer> FreeTrails => _freeTrails;

    protected override void OnCreate()
    {
        // From the host's source, so a seeded run repeats its effects and every draw that follows them.
        _random = Seed != 0 ? new RandomSource(Seed) : Host.Random.Split();
        if (TrailRef.IsAlive()) TrailRef!.Object.SetActive(false);
        var vehicle = GetComponentInParent<VehicleController>();
        if (vehicle is null)
        {
            Log.Error($"[{Object.Name}] VehicleVFX without VehicleController in parent");
            Enabled = false;
            return;
        }
        Vehicle = vehicle;
        vehicle.ResetVehicleAction += ResetAllTrails;
        vehicle.CollisionAction += PlayCollisionParticles;
        vehicle.CollisionStayAction += OnCollisionStay;
        ParentForEffects = Host.ActiveScene.Create($"Effects for {vehicle.Object.Name}");
        for (var i = 0; i < vehicle.Wheels.Length; i++)
        {
            if (vehicle.Wheels[i] is not { } wheel) continue;
            _activeTrails[wheel] = null;
            // A marking wheel carries its trail: room for it now, not at the first skid.
            wheel.Object.ReserveChildren(wheel.Object.ChildCount + 1);
        }
        var made = Math.Max(0, TrailsMadeAtStartPerWheel) * _activeTrails.Count;
        // Room for every trail of the pool in each queue, so neither grows while driving.
        _freeTrails.EnsureCapacity(made);
        _fading.EnsureCapacity(made);
        for (var i = made; i > 0 && TrailRef.IsAlive(); i--)
            _freeTrails.Enqueue(CopyTrail());
        _fixedPool = _freeTrails.Count > 0;
        _ready = true;
    }

    /// <summary>Whether set-up found its vehicle.</summary>
    protected bool IsReady => _ready;

    protected override void OnUpdate() => UpdateEffects();

    /// <summary>One frame of the effects: surface particles and trails for every wheel (the frame hook runs it).</summary>
    public virtual void UpdateEffects()
    {
        if (!_ready) return;
        FinishFading();
        var r = _random.Value;
        var visible = Vehicle.VehicleIsVisible;
        var speedShare = (Vehicle.CurrentSpeed / FullParticleSpeed).Clamp();
        var wheels = Vehicle.Wheels;
        for (var i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (!wheel.IsAlive()) continue;
            var slip = wheel.HasForwardSlip || wheel.HasSideSlip;
            if (!wheel.IsDead && visible && wheel.CurrentGroundConfig is { } config)
                EmitSurfaceParticle(wheel, config, slip, r, speedShare);
            UpdateTrail(wheel, slip && !wheel.IsDead && !wheel.StopEmitFX && wheel.IsGrounded && MarksSurface(wheel.CurrentGroundConfig));
        }
    }

    private static void EmitSurfaceParticle(Wheel wheel, GroundConfig config, bool slip, float r, float speedShare)
    {
        var system = slip ? config.SlipParticles : config.IdleParticles;
        if (!system.IsAlive() || !system!.IsActiveAndEnabled) return;
        var hit = wheel.GetHit;
        var at = wheel.Object.Position;
        at.Y = hit.Point.Y;
        var velocity = hit.SidewaysDir * hit.SidewaysSlip - hit.ForwardDir * hit.ForwardSlip;
        var f = SurfaceParticleFactor(r, config, wheel.WheelTemperature, slip, speedShare);
        var size = MathF.Max(MathF.Min(MinSurfaceParticleSize, system.StartSize), f * system.StartSize);
        system.Emit(at, velocity, size, f * system.StartLifetime, system.StartColor);
    }

    /// <summary>Strength of one surface particle: the frame's random number times the tyre's temperature (on surfaces
    /// that smoke when hot) times the speed share (on surfaces that throw dust while rolling).</summary>
    public static float SurfaceParticleFactor(float random, GroundConfig config, float wheelTemperature, bool slip, float speedShare)
    {
        var t = config.TemperatureDependent ? wheelTemperature : 1f;
        var s = !slip && config.SpeedDependent ? speedShare.Clamp() : 1f;
        return random * t * s;
    }

    /// <summary>Whether a tyre leaves a streak here at all (grass takes none; it throws bits instead).</summary>
    private static bool MarksSurface(GroundConfig? config) => config is null || config.SkidmarkIntensity > 0f;

    /// <summary>Keeps a wheel's trail in step with whether it marks the road now.</summary>
    public void UpdateTrail(Wheel wheel, bool hasSlip)
    {
        _activeTrails.TryGetValue(wheel, out var trail);
        if (hasSlip)
        {
            var point = TrailPoint(wheel);
            if (trail is null)
            {
                trail = GetTrail(point);
                if (trail is null) return;
                trail.Object.Rotation = wheel.Object.Rotation;
                trail.Object.SetParent(wheel.Object, keepWorldPose: true);
                _activeTrails[wheel] = trail;
            }
            else trail.Object.Position = point;
        }
        else if (trail is not null)
        {
            SetTrailAsFree(trail);
            _activeTrails[wheel] = null;
        }
    }

    /// <summary>The tyre's contact point raised by <see cref="OffsetHitHeightForTrail"/>.</summary>
    private static Vector3 TrailPoint(Wheel wheel)
    {
        var centre = wheel.WheelView.IsAlive() ? wheel.WheelView!.Position : wheel.Position;
        return centre + wheel.Object.Up * (OffsetHitHeightForTrail - wheel.Radius);
    }

    /// <summary>A cleared, active trail at <paramref name="startPos"/>: the oldest free one; else, in a pool of fixed
    /// size, the one fading longest; else a new copy of the template.</summary>
    public TrailRenderer? GetTrail(Vector3 startPos)
    {
        TrailRenderer? trail = null;
        if (_freeTrails.Count > 0) trail = _freeTrails.Dequeue();
        else if (_fixedPool) trail = TakeOldestFading();
        if (trail is null)
        {
            if (!TrailRef.IsAlive()) return null;
            trail = CopyTrail();
        }
        trail.Object.Position = startPos;
        trail.Object.SetActive(true);
        trail.Clear();
        return trail;
    }

    /// <summary>A new, hidden copy of the trail template under <see cref="ParentForEffects"/>, its points already made.</summary>
    private TrailRenderer CopyTrail()
    {
        var trail = Host.Spawn(TrailRef!.Object, ParentForEffects).GetComponent<TrailRenderer>()!;
        trail.ReservePoints();
        return trail;
    }

    /// <summary>Leaves the trail on the road, and after its fade time clears it and queues it for reuse.</summary>
    public void SetTrailAsFree(TrailRenderer trail)
    {
        trail.Object.SetParent(ParentForEffects, keepWorldPose: true);
        // Every trail of the pool is a copy of one template, so they fade in the order they were let go.
        _fading.Enqueue((trail, Time.GameSeconds + trail.Time));
    }

    // The trail let go first, cut short, or none when nothing is fading.
    private TrailRenderer? TakeOldestFading()
    {
        while (_fading.Count > 0)
        {
            var trail = _fading.Dequeue().Trail;
            if (trail.IsAlive()) return trail;
        }
        return null;
    }

    /// <summary>Puts the trails whose fade time is over back into the pool.</summary>
    private void FinishFading()
    {
        var now = Time.GameSeconds;
        while (_fading.Count > 0 && _fading.Peek().Until <= now)
        {
            var trail = _fading.Dequeue().Trail;
            if (!trail.IsAlive()) continue;
            trail.Clear();
            trail.Object.SetActive(false);
            _freeTrails.Enqueue(trail);
        }
    }

    private void ResetAllTrails()
    {
        var wheels = Vehicle.Wheels;
        for (var i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (wheel is null || !_activeTrails.TryGetValue(wheel, out var trail) || trail is null) continue;
            SetTrailAsFree(trail);
            _activeTrails[wheel] = null;
        }
    }

    private void OnCollisionStay(VehicleController vehicle, Collision collision)
    {
        if (vehicle.CurrentSpeed >= MinSpeedForStayEffects) PlayCollisionParticles(vehicle, collision);
    }

    /// <summary>Plays the effect for this impact at every contact point, at most once per <see cref="MinTimeBetweenCollisions"/>.</summary>
    public void PlayCollisionParticles(VehicleController vehicle, Collision collision) =>
        PlayCollisionParticles(vehicle, collision.Object.Layer, collision.RelativeVelocity, collision.Contacts);

    /// <summary>Plays the effect for an impact on an object of <paramref name="layer"/>; false when it was skipped
    /// (the vehicle unseen, or too soon after the last effect).</summary>
    public bool PlayCollisionParticles(VehicleController vehicle, int layer, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> contacts)
    {
        if (!vehicle.VehicleIsVisible) return false;
        var now = Time.Time;
        if (now - LastCollisionTime < MinTimeBetweenCollisions) return false;
        LastCollisionTime = now;
        if (contacts.Length == 0) return true;
        var strength = CollisionStrength(relativeVelocity, contacts[0].Normal);
        var effect = GetParticlesForCollision(layer, strength);
        if (!effect.IsAlive()) return true;
        var o = effect!.Object;
        for (var i = 0; i < contacts.Length; i++)
        {
            o.Position = contacts[i].Point;
            var spray = SprayDirection(contacts[i].Normal, relativeVelocity);
            if (spray.LengthSquared() > 1e-6f) o.Rotation = Rotations.FromToRotation(Vector3.UnitY, spray);
            effect.Play(withChildren: true);
        }
        return true;
    }

    /// <summary>Which way a burst sprays: out of the surface hit, swept along the way this vehicle slides over it.</summary>
    public static Vector3 SprayDirection(Vector3 normal, Vector3 relativeVelocity)
    {
        if (normal.LengthSquared() < 1e-12f) return Vector3.Zero;
        normal = Vector3.Normalize(normal);
        // The other body's velocity relative to us, reversed, is how we move over it; keep its part along the surface.
        var along = -relativeVelocity - normal * Vector3.Dot(-relativeVelocity, normal);
        var speed = along.Length();
        var sweep = speed > DirectionlessImpact ? along / speed * MathF.Min(1f, speed * SweepPerSpeed) * MaxSweep : Vector3.Zero;
        return Vector3.Normalize(normal + sweep);
    }

    /// <summary>How hard an impact is: the relative speed along the contact normal.</summary>
    public static float CollisionStrength(Vector3 relativeVelocity, Vector3 normal)
    {
        var speed = relativeVelocity.Length();
        var unit = speed > DirectionlessImpact ? relativeVelocity / speed : Vector3.Zero;
        return speed * MathF.Abs(Vector3.Dot(unit, normal));
    }

    /// <summary>The first list entry for this layer and strength, else the default effect.</summary>
    public ParticleSystem? GetParticlesForCollision(int layer, float collisionMagnitude)
    {
        var list = CollisionParticlesList;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.CollisionLayer.LayerInMask(layer) && entry.MinMagnitudeCollision <= collisionMagnitude && collisionMagnitude < entry.MaxMagnitudeCollision)
                return entry.Particles;
        }
        return DefaultCollisionParticles;
    }

    protected override void OnDestroyed()
    {
        if (!_ready || !Vehicle.IsAlive()) return;
        Vehicle.ResetVehicleAction -= ResetAllTrails;
        Vehicle.CollisionAction -= PlayCollisionParticles;
        Vehicle.CollisionStayAction -= OnCollisionStay;
    }
}
