/*
 * Assembles a complete car in code: body, collider, rigid body, engine part, controller and four
 * wheels. Build attaches the controller first and gives it the wheels last, once the loop has made
 * them. DashboardDemoScene then adds the car to the scene, attaches the driver and binds the
 * dashboard to the returned controller.
 */
using Kestro.Engine;

namespace Kestro.Content.Ui.Dashboard;

/// <summary>A box car with a turbo, a boost reserve and an engine part, so that every gauge of the dashboard moves.</summary>
public static class DashboardDemoCar
{
    private const float Mass = 1250f;
    private const float WheelRadius = 0.34f;
    private const float WheelMountHeight = -0.25f;
    private static readonly Vector3 BodySize = new(1.7f, 0.6f, 4f);
    private static readonly Vector3 CabinSize = new(1.4f, 0.45f, 2f);
    /// <summary>
    /// Order matters: front left, front right, rear left, rear right. DashboardDemoDriver damages
    /// wheels 0 and 3 by index, and the sign of Z decides which wheels steer.
    /// </summary>
    private static readonly (float X, float Z)[] WheelSpots = { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) };

    public static CarController Build(string name, Vector3 position)
    {
        var car = new SceneObject(name) { Layer = Layers.Vehicles, LocalPosition = position, Tag = "Player" };
        // Below the body's centre, which makes the car less inclined to roll.
        var com = new SceneObject("COM", car) { LocalPosition = new Vector3(0f, -0.15f, 0.05f) };
        Box(car, "Body", BodySize, Vector3.Zero, new Material("DemoPaint", Color.FromHex("#2f6fd6")));
        // Half of both heights, (0.6 + 0.45) / 2 = 0.525, rests the cabin's floor on the body's
        // top at 0.3.
        Box(car, "Cabin", CabinSize, new Vector3(0f, (BodySize.Y + CabinSize.Y) * 0.5f, -0.2f), new Material("DemoGlass", Color.FromHex("#1f2833")));
        // Only the body collides; Box adds nothing but a mesh and its material.
        car.AddComponent<BoxCollider>().Size = BodySize;
        car.AddComponent<RigidBody>().Mass = Mass;
        var engine = new SceneObject("Engine", car) { LocalPosition = new Vector3(0f, 0f, 1.4f) }.AddComponent(new DamageableObject());

        // Keys are in thousands of rpm: the last one, 7.5, matches the MaxRPM of 7500 below.
        var torque = Curve.Smooth((0f, 0.5f), (3f, 0.9f), (5.5f, 1f), (7.5f, 0.8f));
        var flat = Curve.Constant(0f, 100f, 1f);
        // Turbo and boost are both enabled so the layout keeps every gauge, and 7500 rpm prints
        // marks 0 to 7. The next-gear speed of 6900 lies below the cut-off at 7200.
        var controller = new CarController
        {
            VehicleName = name,
            COM = com,
            EngineDamageableObject = engine,
            Engine = new EngineConfig
            {
                MaxMotorTorque = 320f, MotorTorqueFromRpmCurve = torque, MaxRPM = 7500f, CutOffRPM = 7200f, TargetCutOffRPM = 6800f,
                RPMToNextGear = 6900f, EnableTurbo = true, EnableBoost = true, BoostAmount = 3f,
            },
            Gearbox = new GearboxConfig { GearsRatio = new[] { 3.4f, 2.1f, 1.5f, 1.15f, 0.92f }, MainRatio = 3.9f, ReversGearRatio = 3.2f },
            Steer = new SteerConfig
            {
                SteerLimitCurve = flat,
                SteerChangeSpeedToVelocity = Curve.Constant(0f, 360f, 200f),
                SteerChangeSpeedFromVelocity = Curve.Constant(0f, 360f, 200f),
                HandBrakeAngularHelpCurve = Curve.Constant(0f, 100f, 0.5f),
            },
        };
        car.AddComponent(controller);

        var rubber = new Material("DemoTyre", Color.FromHex("#1d1d1f"));
        // One mesh serves all four wheels.
        var wheelMesh = MeshShapes.Cylinder(WheelRadius, 0.25f, segments: 20);
        var wheels = new Wheel[WheelSpots.Length];
        for (var i = 0; i < WheelSpots.Length; i++)
        {
            var (x, z) = WheelSpots[i];
            var front = z > 0f;
            var node = new SceneObject($"Wheel{i}", car) { Layer = Layers.Wheels, LocalPosition = new Vector3(x, WheelMountHeight, z) };
            node.AddComponent(new PhysicsWheel { Radius = WheelRadius, Mass = 20f, SuspensionDistance = 0.2f, CastLayerMask = Layers.WheelCastMask });
            // The visible wheel is a sibling of the physics node, not its child, and starts at the
            // same spot; the Wheel gets it as WheelView.
            var view = new SceneObject($"Wheel{i}View", car) { LocalPosition = node.LocalPosition };
            // Lays the cylinder on its side along the axle. The turn is on a child, so the view's
            // own rotation stays free.
            var tyre = new SceneObject("Tyre", view) { LocalRotation = Rotations.Euler(0f, 0f, 90f) };
            tyre.AddComponent<MeshFilter>().Mesh = wheelMesh;
            tyre.AddComponent<MeshRenderer>().Material = rubber;
            // Front wheels steer; rear wheels drive and take the handbrake.
            wheels[i] = node.AddComponent(new Wheel
            {
                SteerPercent = front ? 1f : 0f, DriveWheel = !front, HandBrakeWheel = !front, MaxBrakeTorque = 1500f, WheelView = view,
            });
        }
        // Must be set before the driver starts, as it indexes this array.
        controller.Wheels = wheels;
        return controller;
    }

    private static void Box(SceneObject car, string name, Vector3 size, Vector3 at, Material material)
    {
        var node = new SceneObject(name, car) { LocalPosition = at };
        node.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(size);
        node.AddComponent<MeshRenderer>().Material = material;
    }
}
