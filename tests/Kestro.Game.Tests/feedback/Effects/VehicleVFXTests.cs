/*
 * Exercises VehicleVFX and CarVFX on a TestCar. Make builds a Rig, the car with its particle
 * systems, trail template and effects component, and runs it for 0.6 seconds so that tests start
 * with a settled car. Tests then either call the effect methods directly or change pedals, engine
 * damage or the camera and run frames. Particles live 100 seconds and the collision systems emit
 * one per play, so ParticleCount works as a counter of plays. Trails take 0.5 seconds to fade,
 * which sets the waits in the pool tests.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.feedback.Effects;

/// <summary>The vehicle effects on the test box car: pooled skid trails, surface particles, collision effects chosen by
/// layer and strength and rate-limited, and the car's exhaust, boost, backfire and engine-smoke stages.</summary>
public class VehicleVFXTests
{
    /// <summary>
    /// Make fills the fields, and disposing the rig disposes the car's host. Engine stays null when
    /// the rig is made without an engine part, so only tests that keep the part may touch it.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public TestCar Track = null!;
        public VehicleController Vehicle = null!;
        public VehicleVFX Vfx = null!;
        public ParticleSystem Default = null!, Sparks = null!, Dust = null!;
        public ParticleSystem Smoke75 = null!, Smoke50 = null!, Smoke25 = null!;
        public List<ParticleSystem> Exhaust = new(), Boost = new(), Backfire = new();
        public DamageableObject Engine = null!;
        public Pedals Pedals = null!;
        public IReadOnlyList<string> Errors => Track.Test.Errors;
        public void Dispose() => Track.Dispose();
    }

    /// <summary>A burst of one long-lived particle per play, so plays can be counted.</summary>
    private static ParticleSystem Burst(SceneObject parent, string name) =>
        new SceneObject(name, parent).AddComponent(new ParticleSystem { Burst = 1, EmissionRate = 0f, PlayOnStart = false, StartLifetime = 100f, StartSpeed = 0f, Seed = 7 });

    /// <summary>
    /// Without play the system neither starts nor emits by itself, so particles in it were caused
    /// by the effects code. With play it emits 30 a second from its start, which suits the smoke
    /// stages, where the effects only switch the object on and off.
    /// </summary>
    private static ParticleSystem Manual(SceneObject parent, string name, bool play = false) =>
        new SceneObject(name, parent).AddComponent(new ParticleSystem { EmissionRate = play ? 30f : 0f, PlayOnStart = play, StartLifetime = 100f, Seed = 7 });

    /// <summary>
    /// Builds the whole rig in one call; the caller disposes it. The flags remove one thing each:
    /// the camera, the engine part, or the 75 and 25 smoke stages. A positive trailsPerWheel asks
    /// for a pool made at start, while 0 leaves it empty until the first skid.
    /// </summary>
    private static Rig Make(bool car = true, bool camera = true, bool withEngine = true, bool only50 = false, Action<Rig>? configure = null, int trailsPerWheel = 0)
    {
        var rig = new Rig { Track = new TestCar() };
        VehicleController vehicle = car ? new CarController
        {
            Engine = new EngineConfig { MotorTorqueFromRpmCurve = Curve.Constant(0f, 100f, 1f), EnableBoost = true, MaxMotorTorque = 800f },
            Gearbox = new GearboxConfig { GearsRatio = new[] { 3.5f, 2f }, MainRatio = 4f, ReversGearRatio = 3f, AutomaticGearBox = true },
            Steer = new SteerConfig
            {
                SteerLimitCurve = Curve.Constant(0f, 100f, 1f),
                SteerChangeSpeedToVelocity = Curve.Constant(0f, 360f, 10000f),
                SteerChangeSpeedFromVelocity = Curve.Constant(0f, 360f, 10000f),
                HandBrakeAngularHelpCurve = Curve.Constant(0f, 100f, 0.5f),
            },
        } : new VehicleController();
        // The children and effects are added inside the Build callback, and rig.Vehicle is
        // assigned only when Build returns. Code in the callback must therefore use the local
        // vehicle.
        rig.Vehicle = rig.Track.Build(new Vector3(0f, 0.6f, 0f), Quaternion.Identity, vehicle, o =>
        {
            rig.Pedals = o.AddComponent<Pedals>();
            var fx = new SceneObject("Effects", o);
            // The half-second Time decides how long a released trail stays busy: tests find it
            // still fading after 0.3 seconds and free after 0.6.
            var trail = new SceneObject("Trail", fx).AddComponent(new TrailRenderer { Time = 0.5f, Alignment = TrailAlignment.Surface });
            rig.Default = Burst(fx, "Default");
            rig.Sparks = Burst(fx, "Sparks");
            rig.Dust = Burst(fx, "Dust");
            if (car && withEngine)
            {
                rig.Engine = new SceneObject("Engine", o).AddComponent(new DamageableObject { Health = 100f });
                ((CarController)vehicle).EngineDamageableObject = rig.Engine;
            }
            rig.Smoke75 = Manual(fx, "Smoke75", play: true);
            rig.Smoke50 = Manual(fx, "Smoke50", play: true);
            rig.Smoke25 = Manual(fx, "Smoke25", play: true);
            rig.Exhaust.Add(Manual(fx, "Exhaust"));
            rig.Boost.Add(Manual(fx, "Boost"));
            rig.Backfire.Add(Manual(fx, "Backfire"));
            // The ranges include their minimum and exclude their maximum: buildings serve
            // strengths from 2 upwards without limit, terrain from 0 to just under 5. Each layer
            // mask is a single bit, so a hit matches at most one entry.
            var list = new List<VehicleVFX.CollissionParticles>
            {
                new() { Particles = rig.Sparks, CollisionLayer = 1 << Layers.Buildings, MinMagnitudeCollision = 2f, MaxMagnitudeCollision = float.PositiveInfinity },
                new() { Particles = rig.Dust, CollisionLayer = 1 << Layers.Terrain, MinMagnitudeCollision = 0f, MaxMagnitudeCollision = 5f },
            };
            // With only50 the other two smoke systems still exist in the rig but are not handed to
            // the car's effects.
            VehicleVFX vfx = car
                ? new CarVFX
                {
                    EngineHealth75Particles = only50 ? null : rig.Smoke75, EngineHealth50Particles = rig.Smoke50, EngineHealth25Particles = only50 ? null : rig.Smoke25,
                    ExhaustParticles = rig.Exhaust, BoostParticles = rig.Boost, BackFireParticles = rig.Backfire,
                }
                : new VehicleVFX();
            vfx.TrailRef = trail;
            vfx.DefaultCollisionParticles = rig.Default;
            vfx.CollisionParticlesList = list;
            // A fixed seed makes the effects' random choices repeat from run to run.
            vfx.Seed = 3;
            vfx.TrailsMadeAtStartPerWheel = trailsPerWheel;
            // Runs before the component joins the object, so changes made here are in place at its
            // set-up. rig.Vfx and rig.Vehicle are still null at this point.
            configure?.Invoke(rig);
            rig.Vfx = fx.AddComponent(vfx);
        });
        // Collision and idle effects play only for a vehicle that is seen, so a rig without a
        // camera stands for an unseen car.
        if (camera)
        {
            var cam = rig.Track.Host.ActiveScene.Create("Camera");
            cam.AddComponent<Camera>();
            cam.SetPositionAndRotation(new Vector3(0f, 3f, -12f), Quaternion.Identity);
        }
        rig.Track.RunSeconds(0.6f);
        return rig;
    }

    /// <summary>
    /// The points lie one unit apart along X and share one normal, so three points end at x = 2.
    /// </summary>
    private static ContactPoint[] Hit(Vector3 normal, int points = 1)
    {
        var list = new ContactPoint[points];
        for (var i = 0; i < points; i++) list[i] = new ContactPoint(new Vector3(i, 0.5f, 2f), normal, 0f);
        return list;
    }

    [Fact]
    public void EffectsWithoutAVehicleAndCarEffectsOnAPlainVehicleLogAndTurnThemselvesOff()
    {
        using var t = new TestCar();
        t.Test.ExpectError("VehicleVFX without VehicleController");
        var loose = t.Host.ActiveScene.Create("Loose").AddComponent<VehicleVFX>();
        // This object does have a vehicle above it, yet it logs the same text as the loose one: to
        // CarVFX a plain vehicle counts as none.
        var plain = t.Build(new Vector3(0f, 0.6f, 0f), Quaternion.Identity, o => new SceneObject("Fx", o).AddComponent<CarVFX>());
        t.Run(2);
        Assert.False(loose.Enabled);
        Assert.False(plain.Object.Find("Fx")!.GetComponent<CarVFX>()!.Enabled);
        Assert.Equal(new[] { "[Loose] VehicleVFX without VehicleController in parent", "[Fx] VehicleVFX without VehicleController in parent" }, t.Test.Errors);
    }

    [Fact]
    public void SetUpHidesTheTrailTemplateMakesTheEffectsHolderAndAnEmptyEntryPerWheel()
    {
        using var rig = Make();
        // The template is only a model for copies, so it must not draw a streak of its own.
        Assert.False(rig.Vfx.TrailRef!.Object.ActiveSelf);
        Assert.Equal("Effects for TestCar", rig.Vfx.ParentForEffects.Name);
        // The holder is a scene root. Under the car, the trails left on the road would move along
        // with it.
        Assert.Null(rig.Vfx.ParentForEffects.Parent);
        Assert.Equal(4, rig.Vfx.ActiveTrails.Count);
        // Each wheel has its key from the start, and null means that it is not skidding, so a
        // lookup by wheel needs no check for a missing key.
        Assert.All(rig.Vfx.ActiveTrails.Values, Assert.Null);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void AWheelThatStopsSlippingLeavesItsTrailOnTheRoadAndTheNextSkidReusesIt()
    {
        using var rig = Make();
        var wheel = rig.Vehicle.Wheels[2];
        // The slip is passed in by hand, so the pool can be tested without making the car slide.
        rig.Vfx.UpdateTrail(wheel, hasSlip: true);
        var trail = rig.Vfx.ActiveTrails[wheel]!;
        Assert.Same(wheel.Object, trail.Object.Parent);
        Assert.True(trail.Object.ActiveInHierarchy);
        // The contact point, raised a little: the wheel's centre minus its radius along its up axis.
        var expectedY = wheel.WheelView!.Position.Y + VehicleVFX.OffsetHitHeightForTrail - wheel.Radius;
        Assert.Equal(expectedY, trail.Object.Position.Y, 3);

        rig.Vfx.UpdateTrail(wheel, hasSlip: false);
        Assert.Null(rig.Vfx.ActiveTrails[wheel]);
        // Moving the trail from the wheel to the holder, still active, lets it fade where it was
        // laid.
        Assert.Same(rig.Vfx.ParentForEffects, trail.Object.Parent);
        Assert.True(trail.Object.ActiveSelf);
        // 0.3 seconds is short of the trail's 0.5, so it may not be reused yet; the second 0.3
        // takes it past the limit.
        rig.Track.RunSeconds(0.3f);
        Assert.Empty(rig.Vfx.FreeTrails); // still fading
        rig.Track.RunSeconds(0.3f);
        Assert.False(trail.Object.ActiveSelf);
        Assert.Same(trail, Assert.Single(rig.Vfx.FreeTrails));

        rig.Vfx.UpdateTrail(rig.Vehicle.Wheels[3], hasSlip: true);
        Assert.Same(trail, rig.Vfx.ActiveTrails[rig.Vehicle.Wheels[3]]);
        // The old points must be gone, or the reused trail would draw a streak from its former
        // place to the new wheel.
        Assert.Equal(0, trail.PointCount);
        Assert.Empty(rig.Vfx.FreeTrails);
    }

    [Fact]
    public void ThePoolGrowsToTheMostTrailsInUseAtOnceAndAResetReleasesThemAll()
    {
        using var rig = Make();
        // No frame runs between the calls, so all four wheels hold a trail at the same moment. The
        // set below then shows that no two share one.
        foreach (var w in rig.Vehicle.Wheels) rig.Vfx.UpdateTrail(w, hasSlip: true);
        var trails = new HashSet<TrailRenderer>();
        foreach (var w in rig.Vehicle.Wheels) trails.Add(rig.Vfx.ActiveTrails[w]!);
        Assert.Equal(4, trails.Count);
        rig.Vehicle.ResetVehicle();
        Assert.All(rig.Vfx.ActiveTrails.Values, Assert.Null);
        // The reset detaches the trails but they still have to fade, hence the wait before they
        // count as free.
        rig.Track.RunSeconds(0.6f);
        Assert.Equal(4, rig.Vfx.FreeTrails.Count);
        Assert.Equal(5, rig.Vfx.ParentForEffects.ChildCount + 1); // four copies under the holder, the template stays on the car
    }

    [Fact]
    public void APoolMadeAtStartKeepsItsSizeAndASkidWithNoFreeTrailTakesOverTheOneFadingLongest()
    {
        using var rig = Make(trailsPerWheel: 1);
        // One trail for each of four wheels gives four copies, free before any skid.
        var made = rig.Vfx.ParentForEffects.ChildCount;
        Assert.Equal(4, made);
        Assert.Equal(4, rig.Vfx.FreeTrails.Count);
        // One wheel skids and lets go five times in a row, faster than a trail fades.
        var wheel = rig.Vehicle.Wheels[0];
        var used = new List<TrailRenderer>();
        for (var i = 0; i < 5; i++)
        {
            rig.Vfx.UpdateTrail(wheel, hasSlip: true);
            used.Add(rig.Vfx.ActiveTrails[wheel]!);
            // One frame per round keeps the five rounds well within the 0.5 second fade, so no
            // trail becomes free again on the way.
            rig.Track.Run(1);
            rig.Vfx.UpdateTrail(wheel, hasSlip: false);
        }
        Assert.Equal(made, rig.Vfx.ParentForEffects.ChildCount);
        // Rounds one to four use up the four free trails and the fifth finds none. The unchanged
        // child count shows that it did not create another.
        Assert.Equal(4, used.Distinct().Count());
        // The fifth skid took the first trail let go, still fading, cleared for its new streak.
        Assert.Same(used[0], used[4]);
        rig.Track.RunSeconds(0.6f);
        Assert.Equal(4, rig.Vfx.FreeTrails.Count);
        Assert.All(rig.Vfx.FreeTrails, t => Assert.False(t.Object.ActiveSelf));
    }

    [Theory]
    [InlineData(0.04f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.3f, 2)]
    public void CollisionEffectsAreRateLimited(float gap, int plays)
    {
        // The rows place the shortest allowed gap above 0.04 and no higher than 0.1 seconds. The
        // first play must succeed, as it starts the interval being measured.
        using var rig = Make();
        var wall = Hit(-Vector3.UnitZ);
        Assert.True(rig.Vfx.PlayCollisionParticles(rig.Vehicle, Layers.Buildings, new Vector3(0f, 0f, -10f), wall));
        // Time advances in steps of 0.01, and the small tolerance in the loop keeps float rounding
        // from adding one step too many.
        var start = rig.Track.Host.Time.Time;
        while (rig.Track.Host.Time.Time - start < gap - 1e-4f) rig.Track.Test.RunFrame(0.01f);
        rig.Vfx.PlayCollisionParticles(rig.Vehicle, Layers.Buildings, new Vector3(0f, 0f, -10f), wall);
        // The hit has a single contact point and each play bursts one particle, so this count
        // equals the number of plays.
        Assert.Equal(plays, rig.Sparks.ParticleCount);
    }

    [Fact]
    public void AnUnseenVehiclePlaysNoCollisionEffects()
    {
        using var rig = Make(camera: false);
        Assert.False(rig.Vfx.PlayCollisionParticles(rig.Vehicle, Layers.Buildings, new Vector3(0f, 0f, -10f), Hit(-Vector3.UnitZ)));
        // Counts cannot be negative, so a sum of zero means that neither the matching effect nor
        // the default played.
        Assert.Equal(0, rig.Sparks.ParticleCount + rig.Default.ParticleCount);
    }

    /// <summary>
    /// The strength is the size of the velocity's part along the normal, with the sign dropped. For
    /// (6, 0, -8) against (0, 0, 1) that part is -8, giving 8; the total speed of 10 does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 0f, 0f, 1f, 10f)]   // head-on along the normal
    [InlineData(10f, 0f, 0f, 0f, 0f, 1f, 0f)]     // a scrape at right angles to it
    [InlineData(6f, 0f, -8f, 0f, 0f, 1f, 8f)]     // the part along the normal
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 0f)]      // no relative motion
    [InlineData(0f, 0f, 0.000001f, 0f, 0f, 1f, 0f)] // too slow to have a direction
    public void ImpactStrengthIsTheRelativeSpeedAlongTheFirstNormal(float vx, float vy, float vz, float nx, float ny, float nz, float strength) =>
        Assert.Equal(strength, VehicleVFX.CollisionStrength(new Vector3(vx, vy, vz), new Vector3(nx, ny, nz)), 4);

    /// <summary>
    /// Layer and strength must both fit an entry. A miss in either falls back to the default: 1.9
    /// on a building is below its minimum of 2, and 5 on terrain has just left its range.
    /// </summary>
    [Theory]
    [InlineData(Layers.Buildings, 10f, "Sparks")]
    [InlineData(Layers.Buildings, 2f, "Sparks")]     // minimum inclusive
    [InlineData(Layers.Buildings, 1.9f, "Default")]
    [InlineData(Layers.Terrain, 4.9f, "Dust")]
    [InlineData(Layers.Terrain, 5f, "Default")] // maximum exclusive
    [InlineData(8, 10f, "Default")]            // a layer no entry serves
    public void TheEffectIsTheFirstEntryForTheLayerAndStrengthElseTheDefault(int layer, float strength, string expected)
    {
        using var rig = Make();
        Assert.Equal(expected, rig.Vfx.GetParticlesForCollision(layer, strength)!.Object.Name);
    }

    [Fact]
    public void AnEffectPlaysAtEveryContactPointSprayingOutOfTheSurface()
    {
        using var rig = Make();
        rig.Vfx.PlayCollisionParticles(rig.Vehicle, Layers.Buildings, new Vector3(0f, 0f, -10f), Hit(-Vector3.UnitZ, points: 3));
        Assert.Equal(3, rig.Sparks.ParticleCount);
        // One system is moved from point to point and played at each, so it ends at the last of
        // the three, (2, 0.5, 2).
        Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 2f), rig.Sparks.Object.Position) < 1e-4f, $"at {rig.Sparks.Object.Position}");
        // Head-on, the burst sprays straight back out along the normal.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, rig.Sparks.Object.Up) < 1e-3f, $"up {rig.Sparks.Object.Up}");
        // Sliding along the wall sweeps it the way the vehicle moves.
        var spray = VehicleVFX.SprayDirection(-Vector3.UnitZ, new Vector3(-20f, 0f, 0f));
        // The relative velocity points against the car's own motion, so -20 along X sweeps the
        // spray towards +X. Z stays negative, which keeps it leaving the wall.
        Assert.True(spray.X > 0.5f && spray.Z < 0f, $"spray {spray}");
    }

    [Theory]
    [InlineData(1f, false, false, 0.5f, 0.3f, 1f)]     // no dependence: the random number alone
    [InlineData(0.5f, true, false, 0.5f, 0.3f, 0.25f)] // temperature-dependent: times the temperature
    [InlineData(0.5f, false, true, 0.5f, 0.3f, 0.15f)] // speed-dependent while rolling: times the speed share
    [InlineData(0.5f, true, true, 0.5f, 0.3f, 0.075f)]
    [InlineData(1f, false, true, 0f, 2f, 1f)]          // the speed share is clamped to 1
    public void SurfaceParticleStrengthFollowsTemperatureAndSpeed(float random, bool temperature, bool speed, float wheelTemperature, float speedShare, float expected)
    {
        // The factors multiply: with both dependences on, 0.5 × 0.5 × 0.3 = 0.075. In the last row
        // a share of 2 counts as 1, and the wheel temperature of 0 has no effect because that
        // dependence is off.
        var config = new GroundConfig { TemperatureDependent = temperature, SpeedDependent = speed };
        Assert.Equal(expected, VehicleVFX.SurfaceParticleFactor(random, config, wheelTemperature, slip: false, speedShare), 4);
        // A slipping wheel ignores the speed.
        Assert.Equal(random * (temperature ? wheelTemperature : 1f), VehicleVFX.SurfaceParticleFactor(random, config, wheelTemperature, slip: true, speedShare), 4);
    }

    [Fact]
    public void StandingWheelsThrowTheIdleParticlesOfTheirSurfaceOnlyWhileSeen()
    {
        using var rig = Make();
        // The scene's surface is the registry's copy of the test's default.
        var surface = GroundDetection.GetDefaultGroundConfig;
        // This system has no emission of its own, so particles in it come from the effects
        // emitting for the standing wheels.
        var idle = surface.IdleParticles = Manual(rig.Track.Host.ActiveScene.Create("Surface"), "Idle");
        rig.Track.RunSeconds(0.2f);
        Assert.True(idle.ParticleCount > 0, "idle particles under standing wheels");
        idle.Clear();
        rig.Track.Host.ActiveScene.FindByName("Camera")!.Destroy();
        // Visibility is tested at intervals, not every frame, so the car still counts as seen for
        // a while after the camera is gone.
        rig.Track.RunSeconds(0.6f); // past the next visibility test
        // Particles thrown before the change was noticed would live on for 100 seconds, so they
        // are cleared before counting.
        idle.Clear();
        for (var i = 0; i < 10; i++)
        {
            rig.Track.Run(1);
            Assert.True(idle.ParticleCount == 0, $"frame {i}: {idle.ParticleCount} particles, visible {rig.Vehicle.VehicleIsVisible}, cameras {rig.Track.Host.Rendering.CameraCount}");
        }
    }

    /// <summary>
    /// Each limit belongs to the worse stage: exactly 0.75, 0.5 and 0.25 already switch. The 50
    /// stage replaces the 75 one, but the 25 stage is added to the 50 one, which stays on.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false, false)]
    [InlineData(0.75f, true, false, false)]
    [InlineData(0.6f, true, false, false)]
    [InlineData(0.5f, false, true, false)]
    [InlineData(0.4f, false, true, false)]
    [InlineData(0.25f, false, true, true)]
    [InlineData(0.2f, false, true, true)]
    public void EngineSmokeShowsInStagesAsTheEngineFails(float health, bool show75, bool show50, bool show25)
    {
        using var rig = Make();
        // The smoke systems were made to play on start, so finding them inactive shows that the
        // effects' set-up hid them.
        Assert.False(rig.Smoke75.Object.ActiveSelf || rig.Smoke50.Object.ActiveSelf || rig.Smoke25.Object.ActiveSelf);
        // SetDamage takes an amount, not a target: for a health of 0.4 it is given 60 of an
        // initial 100. The stages are read with no frame in between, so they must change within
        // this call.
        rig.Engine.SetDamage(rig.Engine.InitHealth * (1f - health));
        Assert.Equal((show75, show50, show25), (rig.Smoke75.Object.ActiveSelf, rig.Smoke50.Object.ActiveSelf, rig.Smoke25.Object.ActiveSelf));
        rig.Track.RunSeconds(0.2f);
        if (show25) Assert.True(rig.Smoke25.ParticleCount > 0);
    }

    [Fact]
    public void ACarWithOnlyThe50StageStartsWithItHiddenAndACarWithoutAnEnginePartCarriesOn()
    {
        // rig.Engine is null in this rig, and the effects must stay enabled and log no error all
        // the same.
        using var rig = Make(withEngine: false, only50: true);
        Assert.True(rig.Vfx.Enabled);
        Assert.False(rig.Smoke50.Object.ActiveSelf);
        Assert.True(rig.Smoke75.Object.ActiveSelf); // not the car's: left alone
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ExhaustSmokesUnderLoadBoostFlamesBurnWhileBoostingAndABackfireBursts()
    {
        using var rig = Make();
        var car = (CarController)rig.Vehicle;
        rig.Track.RunSeconds(0.2f);
        // With the pedal untouched the engine has stayed below the exhaust limit, so the later
        // count starts from zero.
        Assert.Equal(0, rig.Exhaust[0].ParticleCount);
        rig.Pedals.Acceleration = 1f;
        var loaded = 0;
        for (var i = 0; i < 30; i++)
        {
            rig.Track.Run(1);
            // Loaded frames are counted from the car's own EngineLoad. The puffs are then compared
            // with at least, because a frame may emit more than one.
            if (car.EngineLoad >= CarVFX.MinExhaustLoad) loaded++;
        }
        Assert.True(loaded > 0, "the engine pulls under load");
        Assert.True(rig.Exhaust[0].ParticleCount >= loaded, $"{rig.Exhaust[0].ParticleCount} puffs for {loaded} loaded frames");
        // Full throttle alone must not light the boost flames; they need the boost pedal pressed
        // below.
        Assert.Equal(0, rig.Boost[0].ParticleCount);
        rig.Pedals.Boost = true;
        rig.Track.RunSeconds(0.2f);
        Assert.True(car.InBoost);
        var flames = rig.Boost[0].ParticleCount;
        // At one flame a frame, 0.2 seconds gives about ten; the range allows one frame either
        // way.
        Assert.InRange(flames, 9, 11); // one a frame
        // Shifts may have backfired already, by chance.
        var before = rig.Backfire[0].ParticleCount;
        // A probability of 1 takes chance out of it, so this one call must add exactly one
        // particle to whatever the shifts left.
        car.PlayBackfireWithProbability(1f);
        Assert.Equal(before + 1, rig.Backfire[0].ParticleCount);
    }
}
