/*
 * Sets up a headless host running 0.02 s frames and assembles a test car in code, so vehicle tests
 * need no assets. The constructor fills the settings and hands them to TestSettings before a car
 * can be built, and lays a road unless told not to. A test then calls Build, advances time with
 * Run or RunSeconds, reads the car's state, and disposes the object, which disposes the host.
 */
using Kestro.Engine;
using Kestro.Game.Tests.core;
using Kestro.GameBalance;

namespace Kestro.Game.Tests.vehicle;

/// <summary>A headless host with game settings registered, a ground and a simple four-wheeled car.</summary>
internal sealed class TestCar : IDisposable
{
    public const float Step = 0.02f;

    public TestCar(MeasurementSystem units = MeasurementSystem.KM, bool ground = true)
    {
        Test = new TestHost(new EngineOptions { FixedFrameTime = Step });
        Defaults = new GroundConfig { Caption = "Default", WheelStiffness = 1f };
        var registry = new SceneObject("GroundDetection");
        registry.AddComponent(new GroundDetection { DefaultGroundConfig = Defaults });
        Settings = new Settings();
        Settings.GameSettings.EnumMeasurementSystem = units;
        Settings.ResourcesSettings.DefaultGroundDetection = registry;
        var player = new SceneObject("PlayerController");
        player.AddComponent<PlayerController>();
        Settings.ResourcesSettings.PlayerControllerPrefab = player;
        Settings.ResourcesSettings.PlayerControllerPrefab_ForMobile = player;
        TestSettings.Use(Settings);
        if (ground)
        {
            // The box is 1 m thick and centred at -0.5, so the road surface lies at y = 0 and car
            // heights read as heights above it.
            var g = new SceneObject("Ground") { Layer = Layers.Road, LocalPosition = new Vector3(0f, -0.5f, 0f) };
            g.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            Host.ActiveScene.Add(g);
        }
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public Settings Settings { get; }
    public GroundConfig Defaults { get; }

    /// <summary>A 1,200 kg box car with four wheels; front wheels steer, rear wheels drive and take the hand brake.</summary>
    public VehicleController Build(Vector3 position, Quaternion rotation, Action<SceneObject>? before = null) =>
        Build(position, rotation, new VehicleController(), before);

    /// <summary>The same car with <paramref name="vehicle"/> as its vehicle component.</summary>
    public T Build<T>(Vector3 position, Quaternion rotation, T vehicle, Action<SceneObject>? before = null, bool addToScene = true) where T : VehicleController
    {
        var car = new SceneObject("TestCar") { Layer = Layers.Vehicles };
        car.SetPositionAndRotation(position, rotation);
        var com = new SceneObject("COM", car) { LocalPosition = new Vector3(0f, -0.1f, 0.1f) };
        var bodyView = new SceneObject("Body", car) { LocalPosition = new Vector3(0f, 0.3f, 0f) };
        // The mesh, 4 m long and centred 0.3 m up, is what the bounds test expects to measure; the
        // collider below has its own, lower shape.
        bodyView.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(1.8f, 1f, 4f));
        bodyView.AddComponent<MeshRenderer>();
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        car.AddComponent<RigidBody>().Mass = 1200f;
        vehicle.VehicleName = "TestCar";
        vehicle.COM = com;
        car.AddComponent(vehicle);
        var wheels = new List<Wheel>();
        // The order fixes the indices tests rely on: 0 and 1 are the front left and right wheels,
        // 2 and 3 the rear ones.
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var node = new SceneObject(z > 0 ? "FrontWheel" : "RearWheel", car) { LocalPosition = new Vector3(x, -0.25f, z), Layer = Layers.Wheels };
            var view = new SceneObject("View", car);
            new SceneObject("Rim", view);
            node.AddComponent(new PhysicsWheel { Radius = 0.34f, Mass = 20f, SuspensionDistance = 0.2f, CastLayerMask = Layers.WheelCastMask });
            wheels.Add(node.AddComponent(new Wheel
            {
                SteerPercent = z > 0 ? 1f : 0f,
                DriveWheel = z < 0,
                HandBrakeWheel = z < 0,
                MaxBrakeTorque = 1500f,
                WheelView = view,
            }));
        }
        vehicle.Wheels = wheels.ToArray();
        // The callback sees a complete car, wheels included, that is not yet in the scene, so
        // components it adds are in place when the car enters.
        before?.Invoke(car);
        if (addToScene) Host.ActiveScene.Add(car);
        return vehicle;
    }

    public void Run(int frames)
    {
        Test.Run(frames);
    }

    /// <summary>
    /// Rounding keeps a float quotient just under a whole number from losing a frame: 0.5 s gives
    /// 25 frames.
    /// </summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Step));

    public void Dispose() => Test.Dispose();
}
