/*
 * Times a simulation step with ten autopilot cars on a flat oval. Setup makes a headless host and
 * a ground slab, turns the waypoints from Oval into a route, spreads cars from BoxCar evenly along
 * it and attaches an autopilot to each. StepOnce serves both as the warm-up and as the measured
 * call, so a measured step carries on from wherever the previous one left the cars. The scene
 * lives in _host, which must exist before StepOnce runs and is disposed by Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Kestro.Content.Ai;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>One 50 Hz step of ten race drivers and their cars (1,200 kg box cars, rear-wheel drive, the hatch's
/// driver tuning) lapping a flat 508 m oval route with overtake zones, single thread.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class AiBenchmarks
{
    private const int CarCount = 10;
    private const float Step = 0.02f;
    /// <summary>
    /// 250 steps of 0.02 s are 5 s of driving, so the measurement starts with cars under way
    /// instead of dropping onto their wheels.
    /// </summary>
    private const int WarmUpSteps = 250;
    /// <summary>
    /// Spacing should divide Straight exactly, because Oval truncates the quotient. 160 / 10 gives
    /// 16 waypoints a side, while a spacing of 15 would give 10 and leave a 25 m gap before the
    /// bend.
    /// </summary>
    private const float Straight = 160f, Radius = 30f, Spacing = 10f;
    /// <summary>
    /// Each bend is a half circle, so 12 segments turn 15 degrees each and lie about 7.9 m apart
    /// along the arc, close to the spacing on the straights.
    /// </summary>
    private const int BendSegments = 12;
    private const float StraightLimit = 26f, BendLimit = 13f, StraightZone = 2.8f, BendZone = 0.5f;

    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Content.Settings.GameBalanceContent.Register(); // the wheels' surface registry
        B.ResetCache();
        _host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var scene = _host.ActiveScene;
        // The slab is 1 m thick and centred at -0.5, which puts its top at y = 0, the height of
        // the waypoints.
        var ground = new SceneObject("Ground") { Layer = 10, LocalPosition = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        scene.Add(ground);
        // The path list is static and outlives a host, so it is emptied before this run's route is
        // built.
        AIPath.AIPaths.Clear();
        var route = AiRouteBuilder.Build(scene, Oval());
        // The lap is about 508 m, so the cars start roughly 51 m apart and the last one is also
        // one gap behind the first.
        var gap = route.Length / CarCount;
        for (var i = 0; i < CarCount; i++)
        {
            var p = route.GetRoutePoint(i * gap);
            // At 0.6 m up, the wheel nodes (0.25 m below the car's origin) sit 0.35 m above the
            // ground, just over the 0.34 m wheel radius, so the car starts almost in contact.
            var car = BoxCar(p.Position + Vector3.UnitY * 0.6f, Rotations.LookRotation(p.Direction, Vector3.UnitY), i);
            scene.Add(car.Object);
            AiAutopilot.Attach(car, route);
        }
        for (var i = 0; i < WarmUpSteps; i++) StepOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Ai10: one 50 Hz step of ten race drivers and their cars")]
    public void StepOnce() => _host.RunFrame(Step);

    /// <summary>
    /// Lists the waypoints in driving order as two identical halves, each a straight followed by
    /// its bend. That makes 2 × (16 + 12) = 56 points, and the last one leads back to the first
    /// without repeating it.
    /// </summary>
    private static AiRouteData Oval()
    {
        var data = new AiRouteData { Name = "BenchOval", Player = true };
        var half = Straight * 0.5f;
        var perStraight = (int)(Straight / Spacing);
        for (var side = 0; side < 2; side++)
        {
            // Negating x and z turns a point half a lap around the centre, so the second half is
            // the first one rotated by 180 degrees.
            var sign = side == 0 ? 1f : -1f;
            for (var i = 0; i < perStraight; i++)
            {
                // The last waypoint of a straight already carries the bend's limit, so slowing
                // down is asked for 10 m before the bend. On the first side that is i = 15, at z =
                // 70, with the bend starting at z = 80.
                var limit = perStraight - i == 1 ? BendLimit : StraightLimit;
                data.Waypoints.Add(new AiWaypointData(new Vector3(-sign * Radius, 0f, sign * (-half + i * Spacing)), StraightZone, StraightZone, limit));
            }
            for (var j = 0; j < BendSegments; j++)
            {
                // The angle runs from 180 degrees down to 15 and stops short of 0, because that
                // point, (30, 0, 80) on the first side, is the first waypoint of the next
                // straight.
                var theta = MathF.PI * (1f - (float)j / BendSegments);
                var p = new Vector3(Radius * MathF.Cos(theta), 0f, half + Radius * MathF.Sin(theta));
                data.Waypoints.Add(new AiWaypointData(p * sign, BendZone, BendZone, BendLimit));
            }
        }
        return data;
    }

    /// <summary>A 1,200 kg box car on four ray-cast wheels, rear-wheel drive, with a hatch-like engine and steering.</summary>
    private static CarController BoxCar(Vector3 position, Quaternion rotation, int index)
    {
        var o = new SceneObject($"Hatch{index}") { Layer = 8 };
        o.SetPositionAndRotation(position, rotation);
        // The centre of mass is placed slightly below and ahead of the car's origin.
        var com = new SceneObject("COM", o) { LocalPosition = new Vector3(0f, -0.1f, 0.1f) };
        var view = new SceneObject("Body", o) { LocalPosition = new Vector3(0f, 0.3f, 0f) };
        view.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(1.8f, 1f, 4f));
        view.AddComponent<MeshRenderer>();
        o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        o.AddComponent<RigidBody>().Mass = 1200f;
        var wheels = new List<Wheel>();
        // Positive z is the front: the first two entries steer, the last two drive and take the
        // hand brake.
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var node = new SceneObject(z > 0 ? "FrontWheel" : "RearWheel", o) { LocalPosition = new Vector3(x, -0.25f, z), Layer = 9 };
            node.AddComponent(new PhysicsWheel { Radius = 0.34f, Mass = 20f, SuspensionDistance = 0.2f, CastLayerMask = Layers.WheelCastMask });
            // The view object hangs under the car, not under the wheel node.
            wheels.Add(node.AddComponent(new Wheel { SteerPercent = z > 0 ? 1f : 0f, DriveWheel = z < 0, HandBrakeWheel = z < 0, MaxBrakeTorque = 1500f, WheelView = new SceneObject("View", o) }));
        }
        // The torque curve is keyed in thousands of rpm, unlike the limits beside it: its peak of
        // 1 at key 4 means the full 260 at 4,000 rpm. The next gear is due at 6,300 rpm, below the
        // 6,600 cut-off. A backfire probability of 0 keeps that random event out of the timing.
        var car = new CarController
        {
            VehicleName = "Hatch",
            COM = com,
            Wheels = wheels.ToArray(),
            Engine = new EngineConfig
            {
                MaxMotorTorque = 260f,
                MotorTorqueFromRpmCurve = Curve.Smooth((0.8f, 0.55f), (2.5f, 0.85f), (4f, 1f), (5.5f, 0.95f), (6.5f, 0.8f), (7f, 0.7f)),
                MinRPM = 800f, MaxRPM = 6800f, CutOffRPM = 6600f, TargetCutOffRPM = 6200f, RPMToNextGear = 6300f, ProbabilityBackfire = 0f,
            },
            Gearbox = new GearboxConfig { GearsRatio = new[] { 3.4f, 2.1f, 1.5f, 1.15f, 0.9f }, MainRatio = 4.1f, ReversGearRatio = 3.3f },
            Steer = new SteerConfig
            {
                MaxSteerAngle = 32f,
                SteerLimitCurve = Curve.Smooth((0f, 1f), (10f, 0.75f), (25f, 0.42f), (45f, 0.26f), (70f, 0.18f)),
                SteerChangeSpeedToVelocity = Curve.Smooth((0f, 70f), (10f, 140f), (40f, 280f)),
                SteerChangeSpeedFromVelocity = Curve.Smooth((0f, 45f), (30f, 130f)),
                HandBrakeAngularHelpCurve = Curve.Smooth((-4f, 0.01f), (0f, 0.06f), (2f, 0.12f)),
                AngularHelperCurve = Curve.Smooth((0f, 0f), (35f, 0.035f), (120f, 0f)),
                PositiveChangeIntensity = Curve.Smooth((0f, 1f), (3f, 0.1f)),
                OppositeChangeIntensity = Curve.Smooth((0f, 1f), (2f, 1.6f)),
            },
        };
        return o.AddComponent(car);
    }
}
