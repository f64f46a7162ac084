using Kestro.Engine;
using Kestro.Game.Tests.control;
using Kestro.Game.Tests.vehicle;
using CameraPreset = Kestro.CameraController.CameraPreset;

namespace Kestro.Game.Tests.camera;

/// <summary>A car that can be handed a trailer without the coupling physics.</summary>
internal sealed class TowCar : CarController
{
    public void Hitch(TrailerController? trailer)
    {
        ConnectedTrailer = trailer;
        RaiseConnectTrailer();
    }
}

/// <summary>A view pose designed for small cars and optionally one for large cars; pitch in degrees.</summary>
internal sealed record RigPreset(CameraPreset Preset, Vector3 Small, Vector3? Large = null, float SmallPitch = 0f, float LargePitch = 0f);

/// <summary>A headless track with a test car and a player set-up holding the player's input (reading a fake mouse and
/// keyboard) and a chase-camera rig; without the input the car's own test driver controls it.</summary>
internal sealed class CameraFixture : IDisposable
{
    public static readonly Vector3 NearPose = new(0f, 1.5f, -5f);

    public CameraFixture(IReadOnlyList<RigPreset> presets, bool ground = false, bool gravity = false, float carHeight = 0.6f,
        CarController? car = null, int? storedIndex = null, Action<CameraController>? configure = null, bool userInput = true)
    {
        Track = new TestCar(ground: ground);
        Host.AddSystem(new InputSystem(Host, Device));
        Car = Track.Build(new Vector3(0f, carHeight, 0f), Quaternion.Identity, car ?? NewCar(), o =>
        {
            Driver = o.AddComponent<Pedals>();
            o.GetComponent<RigidBody>()!.UseGravity = gravity;
        });
        if (storedIndex is { } index) Host.Progress.SetInt("CameraIndex0", index);

        var root = new SceneObject("PlayerController");
        Player = root.AddComponent<PlayerController>();
        if (userInput)
        {
            Input = root.AddComponent<UserInput>();
            Player.InitializeObjects.Add(Input);
        }
        var pivot = new SceneObject("Camera", root);
        var horizontal = new SceneObject("HorizontalAngle", pivot);
        var vertical = new SceneObject("VerticalAngle", horizontal);
        var view = new SceneObject("CameraView", vertical);
        var shake = new SceneObject("Shake", view);
        var cameraNode = new SceneObject("MainCamera", shake);
        var wind = new SceneObject("Wind", pivot).AddComponent<AudioSource>();
        wind.Clip = AudioClip.Generate("test-wind", 4410, 44100, i => 0.1f * MathF.Sin(i * 0.3f));
        wind.Loop = true;
        Camera = new CameraController
        {
            HorizontalRotation = horizontal,
            VerticalRotation = vertical,
            CameraViewTransform = view,
            CameraShakeTransform = shake,
            MainCamera = cameraNode.AddComponent<Camera>(),
            SpeedWindSource = wind,
            ShakeRandom = new RandomSource(5),
        };
        foreach (var entry in presets)
        {
            entry.Preset.MinCameraLocalPosition = new SceneObject(entry.Preset.PresetName + " min", vertical)
            {
                LocalPosition = entry.Small,
                LocalRotation = Rotations.Euler(entry.SmallPitch, 0f, 0f),
            };
            if (entry.Large is { } large)
                entry.Preset.MaxCameraLocalPosition = new SceneObject(entry.Preset.PresetName + " max", vertical)
                {
                    LocalPosition = large,
                    LocalRotation = Rotations.Euler(entry.LargePitch, 0f, 0f),
                };
            Camera.CameraPresets.Add(entry.Preset);
        }
        configure?.Invoke(Camera);
        pivot.AddComponent(Camera);
        Player.InitializeObjects.Add(Camera);
        Host.ActiveScene.Add(root);
        Player.Initialize(Car);
    }

    public TestCar Track { get; }
    public EngineHost Host => Track.Host;
    public CarController Car { get; }
    public Pedals Driver { get; private set; } = null!;
    public FakeInputDevice Device { get; } = new();
    public UserInput? Input { get; }
    public PlayerController Player { get; }
    public CameraController Camera { get; }
    public SceneObject Pivot => Camera.Object;
    public SceneObject View => Camera.CameraViewTransform!;
    public SceneObject Shake => Camera.CameraShakeTransform!;
    public AudioSource Wind => Camera.SpeedWindSource!;

    /// <summary>The heading of the rig's yaw node, degrees in −180..180.</summary>
    public float Yaw => Signed(Camera.HorizontalRotation!.EulerAngles.Y);

    /// <summary>A rotating chase preset with the given tweaks.</summary>
    public static CameraPreset Chase(string name = "Chase", Action<CameraPreset>? tweak = null)
    {
        var p = new CameraPreset { PresetName = name, EnableRotation = true, EnableShake = false };
        tweak?.Invoke(p);
        return p;
    }

    public static RigPreset WithPose(CameraPreset preset, Vector3? small = null, Vector3? large = null) => new(preset, small ?? NearPose, large);

    /// <summary>A car with a flat engine curve and boost, enough for the camera's reads.</summary>
    public static CarController NewCar(CarController? into = null)
    {
        var car = into ?? new CarController();
        var flat = Curve.Constant(0f, 100f, 1f);
        car.Engine = new EngineConfig { MotorTorqueFromRpmCurve = flat, EnableBoost = true, BoostAmount = 100f, MaxMotorTorque = 400f };
        car.Gearbox = new GearboxConfig { GearsRatio = new[] { 3.5f, 2f, 1.5f }, MainRatio = 4f, ReversGearRatio = 3f, AutomaticGearBox = true };
        car.Steer = new SteerConfig
        {
            SteerLimitCurve = flat,
            SteerChangeSpeedToVelocity = Curve.Constant(0f, 360f, 100f),
            SteerChangeSpeedFromVelocity = Curve.Constant(0f, 360f, 100f),
            HandBrakeAngularHelpCurve = Curve.Constant(0f, 100f, 0.5f),
        };
        return car;
    }

    public void Run(int frames) => Track.Run(frames);

    /// <summary>Drags the view with the mouse by <paramref name="pixels"/> in one frame, then lets go for a frame.</summary>
    public void Drag(Vector2 pixels)
    {
        Device.MouseButtons.Add(MouseButton.Left);
        Device.MousePosition += pixels;
        Run(1);
        Device.MouseButtons.Remove(MouseButton.Left);
        Run(1);
    }

    /// <summary>Presses and releases the change-view key, one frame each.</summary>
    public void PressChangeView()
    {
        Device.Keys.Add(Key.C);
        Run(1);
        Device.Keys.Remove(Key.C);
        Run(1);
    }

    public void RunSeconds(float seconds) => Track.RunSeconds(seconds);

    public static float Signed(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Destroys the scene before the host so class-wide registries (the panel singleton, live inputs) are free.</summary>
    public void Dispose()
    {
        var roots = Host.ActiveScene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--) roots[i].Destroy();
        Track.Test.Run();
        Track.Dispose();
    }
}
