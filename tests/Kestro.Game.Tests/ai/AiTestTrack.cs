using Kestro.Engine;
using Kestro.Game.Tests.vehicle;
using Kestro.GameBalance;

namespace Kestro.Game.Tests.ai;

/// <summary>A flat oval on open ground with a looped route: two 160 m straights joined by right-hand bends of 30 m
/// radius, fast on the straights with overtake zones, slow and narrow in the bends.</summary>
internal sealed class AiTestTrack : IDisposable
{
    public const float StraightLength = 160f;
    public const float BendRadius = 30f;
    public const float StraightLimit = 26f;
    public const float BendLimit = 13f;
    /// <summary>Narrow enough that the rear-corner ray still sees the car being passed.</summary>
    public const float StraightZone = 2.8f;
    public const float BendZone = 0.5f;
    /// <summary>Ray height that meets the test car's body collider.</summary>
    public const float TestCarRayHeight = 0.1f;
    private const float WaypointSpacing = 10f;
    private const int BendSegments = 12;

    public AiTestTrack(bool looped = true, float bendLimit = BendLimit)
    {
        Track = new TestCar();
        // Routes of earlier tests' hosts are never destroyed, so they would stay the first route.
        AIPath.AIPaths.Clear();
        Route = BuildRoute(looped, bendLimit);
    }

    public TestCar Track { get; }
    public EngineHost Host => Track.Host;
    public AIPath Route { get; }

    /// <summary>Waypoints whose speed limit is the bend limit: the bends' own points.</summary>
    public static bool InBend(Vector3 p) => MathF.Abs(p.Z) > StraightLength * 0.5f + 0.01f;

    /// <summary>A position on the route line <paramref name="distance"/> along it, lifted to the car's ride height.</summary>
    public (Vector3 Position, Quaternion Rotation) PlaceAt(float distance, float sideways = 0f)
    {
        var p = Route.GetRoutePoint(distance);
        var right = Vector3.Cross(Vector3.UnitY, p.Direction);
        var rotation = Rotations.LookRotation(p.Direction, Vector3.UnitY);
        return (p.Position + right * sideways + Vector3.UnitY * 0.6f, rotation);
    }

    /// <summary>A car with a race-worthy engine and steering, driven by <paramref name="driver"/>, placed on the route.</summary>
    public CarController AddCar(BaseAIControl driver, float distance, float sideways = 0f, string name = "AiCar")
    {
        var (position, rotation) = PlaceAt(distance, sideways);
        return AddCarAt(driver, position, rotation, name);
    }

    public CarController AddCarAt(BaseAIControl? driver, Vector3 position, Quaternion rotation, string name = "AiCar")
    {
        var car = NewCar();
        Track.Build(position, rotation, car, o =>
        {
            o.Name = name;
            if (driver is not null) o.AddComponent(driver);
        });
        return car;
    }

    /// <summary>A static wall of layer 12 (obstacles) across <paramref name="centre"/>.</summary>
    public SceneObject AddWall(Vector3 centre, Vector3 size)
    {
        var wall = new SceneObject("Wall") { Layer = Layers.Obstacles, LocalPosition = centre };
        wall.AddComponent<BoxCollider>().Size = size;
        Host.ActiveScene.Add(wall);
        return wall;
    }

    /// <summary>The time-averaged speed the route's limits allow a driver capped at <paramref name="maxSpeed"/>.</summary>
    public float AllowedMeanSpeed(float minSpeed, float maxSpeed)
    {
        const float step = 0.5f;
        var time = 0f;
        for (var d = 0f; d < Route.Length; d += step)
            time += step / Math.Clamp(Route.GetRoutePoint(d).SpeedLimit, minSpeed, maxSpeed);
        return Route.Length / time;
    }

    public void RunSeconds(float seconds) => Track.RunSeconds(seconds);

    public void Dispose() => Track.Dispose();

    /// <summary>A configuration asset for a race driver tuned for this track's test car.</summary>
    public static RaceAIConfigAsset RaceConfig(float maxSpeed = 40f, float aggressiveness = 0.5f) => new()
    {
        AIConfig = new BaseAIConfig { MaxSpeed = maxSpeed, MinSpeed = 6f, OffsetToTargetPoint = 5f, SpeedFactorToTargetPoint = 0.5f, OffsetTurnPrediction = 11f, SpeedFactorToTurnPrediction = 0.6f },
        // The test car's box collider is 0.6 m tall around its origin: rays at the default 0.5 m pass over it.
        RaceAIConfig = new RaceAIConfig { Aggressiveness = aggressiveness, HitPointHeight = TestCarRayHeight, ObstacleHitDistance = 25f, ChangeHorizontalOffsetSpeed = 6f },
    };

    /// <summary>The test car's engine, gearbox and steering: about 60 m/s flat out, a lock that shrinks with speed.</summary>
    public static CarController NewCar() => new()
    {
        Engine = new EngineConfig
        {
            MaxMotorTorque = 260f,
            MotorTorqueFromRpmCurve = Curve.Smooth((0.8f, 0.55f), (2.5f, 0.85f), (4f, 1f), (5.5f, 0.95f), (6.5f, 0.8f), (7f, 0.7f)),
            MinRPM = 800f, MaxRPM = 6800f, CutOffRPM = 6600f, TargetCutOffRPM = 6200f, RPMToNextGear = 6300f,
            ProbabilityBackfire = 0f,
            EnableBoost = true, BoostAmount = 2f,
        },
        Gearbox = new GearboxConfig { GearsRatio = new[] { 3.4f, 2.1f, 1.5f, 1.15f, 0.9f }, MainRatio = 4.1f, ReversGearRatio = 3.3f },
        Steer = new SteerConfig
        {
            MaxSteerAngle = 32f,
            SteerLimitCurve = Curve.Smooth((0f, 1f), (10f, 0.75f), (25f, 0.42f), (45f, 0.26f), (70f, 0.18f)),
            SteerChangeSpeedToVelocity = Curve.Smooth((0f, 70f), (10f, 140f), (40f, 280f)),
            SteerChangeSpeedFromVelocity = Curve.Smooth((0f, 45f), (30f, 130f)),
            HandBrakeAngularHelpCurve = Curve.Smooth((-4f, 0.01f), (-1f, 0.035f), (0f, 0.06f), (1f, 0.1f), (2f, 0.12f)),
            AngularHelperCurve = Curve.Smooth((0f, 0f), (10f, 0.015f), (35f, 0.035f), (90f, 0.01f), (120f, 0f)),
            PositiveChangeIntensity = Curve.Smooth((0f, 1f), (1.5f, 0.55f), (3f, 0.1f)),
            OppositeChangeIntensity = Curve.Smooth((0f, 1f), (2f, 1.6f)),
        },
    };

    /// <summary>Drift tuning on top of <see cref="NewCar"/>: more torque and rear tyres that let go early.</summary>
    public static void MakeDriftCar(CarController car)
    {
        car.Engine.MaxMotorTorque = DriftTorque;
        for (var i = 0; i < car.Wheels.Length; i++)
        {
            if (!car.Wheels[i].DriveWheel) continue;
            var grip = car.Wheels[i].PhysicsWheel.SidewaysFriction;
            grip.ExtremumValue = DriftRearGrip;
            grip.AsymptoteValue = DriftRearGrip * 0.8f;
        }
    }

    public const float DriftTorque = 420f;
    public const float DriftRearGrip = 0.85f;

    private AIPath BuildRoute(bool looped, float bendLimit)
    {
        var root = new SceneObject("Route");
        var path = new AIPath { LoopedPath = looped };
        var half = StraightLength * 0.5f;
        var count = 0;
        void Add(Vector3 p, float limit, float zone)
        {
            var marker = new SceneObject($"WP{count++}", root) { LocalPosition = p };
            path.Waypoints.Add(new WaypointData(marker, zone, zone, limit));
        }
        var perStraight = (int)(StraightLength / WaypointSpacing);
        // Left straight northwards, then the north bend, the right straight southwards and the south bend.
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? -BendRadius : BendRadius;
            var sign = side == 0 ? 1f : -1f;
            for (var i = 0; i < perStraight; i++)
            {
                var z = sign * (-half + i * WaypointSpacing);
                // Brake ahead of the bend: the last two straight points step the limit down.
                var toGo = perStraight - i;
                var limit = toGo switch { 1 => bendLimit, 2 => (bendLimit + StraightLimit) * 0.5f, _ => StraightLimit };
                Add(new Vector3(x, 0f, z), limit, i == 0 ? BendZone : StraightZone);
            }
            for (var j = 0; j < BendSegments; j++)
            {
                var theta = MathF.PI * (1f - (float)j / BendSegments);
                var local = new Vector3(BendRadius * MathF.Cos(theta), 0f, half + BendRadius * MathF.Sin(theta));
                Add(side == 0 ? local : new Vector3(-local.X, 0f, -local.Z), bendLimit, BendZone);
            }
        }
        root.AddComponent(path);
        Host.ActiveScene.Add(root);
        return path;
    }
}
