using Kestro.Engine;
using Kestro.Game.Tests.core;
using Kestro.GameBalance;

namespace Kestro.Game.Tests.control;

/// <summary>A car that counts the actions the input asks of it.</summary>
internal sealed class RecordingCar : CarController
{
    public int TrailerCalls, ResetCalls;

    public override void TryConnectDisconnectTrailer() => TrailerCalls++;

    public override void ResetVehicle()
    {
        ResetCalls++;
        base.ResetVehicle();
    }
}

/// <summary>Lamps that record what they were asked to do.</summary>
internal sealed class RecordingLighting : Component, ICarLighting
{
    public readonly List<string> Calls = new();
    public void SwitchMainLights() => Calls.Add("Main");
    public void TurnsEnable(TurnsStates state) => Calls.Add(state.ToString());
}

/// <summary>A stand-in for a computer driver that follows a route.</summary>
internal sealed class RouteDriver : Component, IPositioningAIControl
{
    public float Acceleration => 0f;
    public float BrakeReverse => 0f;
    public float Horizontal => 0f;
    public float Pitch => 0f;
    public bool HandBrake => false;
    public bool Boost => false;
}

/// <summary>A headless engine at 60 frames per second whose input reads a <see cref="FakeInputDevice"/> (sticks without
/// a dead zone, so readings arrive unchanged), with game settings, an on-screen panel of known layout and helpers to
/// add a car and the player's input. Disposing destroys the scene first, so the panel singleton and the list of
/// live inputs are free for the next test.</summary>
internal sealed class ControlRig : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public static readonly Vector2 ButtonSize = new(100f, 100f);
    // Panel buttons' top-left corners in window pixels (the canvas matches the 1280x720 window).
    public static readonly Vector2 LeftAt = new(20f, 600f), RightAt = new(140f, 600f);
    public static readonly Vector2 BrakeAt = new(1020f, 600f), GasAt = new(1160f, 600f);
    public static readonly Vector2 HandBrakeAt = new(1020f, 480f), BoostAt = new(1160f, 480f);
    public static readonly Vector2 FreeScreen = new(640f, 300f);

    public ControlRig(bool mobile = false, bool panel = true)
    {
        Test = new TestHost(new EngineOptions { FixedFrameTime = FrameTime, Mobile = mobile });
        Host.AddSystem(new InputSystem(Host, Device, WithoutDeadZones()));
        Host.AddSystem(new UiSystem(Host));
        var settings = new Settings();
        settings.ResourcesSettings.DefaultGroundDetection = new SceneObject("GroundDetection");
        settings.ResourcesSettings.DefaultGroundDetection.AddComponent(new GroundDetection { DefaultGroundConfig = new GroundConfig { Caption = "Default" } });
        TestSettings.Use(settings);
        if (panel) Panel = BuildPanel();
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public FakeInputDevice Device { get; } = new() { PadConnected = true };
    public MobileUI? Panel { get; }
    public IReadOnlyList<string> Errors => Test.Errors;

    public static Vector2 Centre(Vector2 topLeft) => topLeft + ButtonSize * 0.5f;

    /// <summary>A car with a manual gearbox (so gears move only when asked); <paramref name="extras"/> adds components first.</summary>
    public RecordingCar AddCar(Action<SceneObject>? extras = null)
    {
        var flat = Curve.Constant(0f, 100f, 1f);
        var obj = new SceneObject("Car") { Layer = Layers.Vehicles };
        obj.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        obj.AddComponent<RigidBody>().Mass = 1200f;
        // The vehicle measures its size from its renderers.
        var view = new SceneObject("Body", obj);
        view.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(1.8f, 1f, 4f));
        view.AddComponent<MeshRenderer>();
        extras?.Invoke(obj);
        var car = obj.AddComponent(new RecordingCar
        {
            VehicleName = "Car",
            Engine = new EngineConfig { MotorTorqueFromRpmCurve = flat },
            Gearbox = new GearboxConfig { GearsRatio = new[] { 3.5f, 2f, 1.5f }, MainRatio = 4f, ReversGearRatio = 3f, AutomaticGearBox = false },
            Steer = new SteerConfig { SteerLimitCurve = flat },
        });
        Host.ActiveScene.Add(obj);
        return car;
    }

    /// <summary>The player's input, created and bound the way the game controller does it.</summary>
    public UserInput AddInput(VehicleController? vehicle)
    {
        var obj = new SceneObject("PlayerController");
        var input = obj.AddComponent<UserInput>();
        Host.ActiveScene.Add(obj);
        // Input read without a car: binding to nothing is refused with an error by design.
        if (vehicle is null) Test.ExpectError("Error initialize player: Car is null");
        input.Initialize(vehicle);
        return input;
    }

    public void Frames(int count = 1)
    {
        Test.Run(count);
    }

    public void Touch(int finger, Vector2 at)
    {
        Lift(finger);
        Device.Touches.Add(new RawTouch(finger, at));
    }

    public void Lift(int finger) => Device.Touches.RemoveAll(t => t.FingerId == finger);

    /// <summary>The vertical stick, +1 forward (the pad's y reads down-positive).</summary>
    public void Stick(float vertical, float horizontal = 0f)
    {
        Device.PadAxes[GamepadAxis.LeftY] = -vertical;
        Device.PadAxes[GamepadAxis.LeftX] = horizontal;
    }

    public void Dispose()
    {
        var roots = Host.ActiveScene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--) roots[i].Destroy();
        Test.Run();
        Test.Dispose();
    }

    private MobileUI BuildPanel()
    {
        var root = new SceneObject("MobileUI");
        root.AddComponent<Canvas>();
        var ui = root.AddComponent<MobileUI>();
        ui.LeftButton = Button<CustomButton>(root, "Left", LeftAt);
        ui.RightButton = Button<CustomButton>(root, "Right", RightAt);
        ui.BrakeButton = Button<CustomButton>(root, "Brake", BrakeAt);
        ui.AccelerometrButton = Button<CustomButton>(root, "Gas", GasAt);
        ui.HandBrakeButton = Button<CustomButton>(root, "HandBrake", HandBrakeAt);
        ui.BoostButton = Button<CustomButton>(root, "Boost", BoostAt);
        var x = 20f;
        UiButton Action(string name)
        {
            var b = Button<UiButton>(root, name, new Vector2(x, 20f));
            x += 120f;
            return b;
        }
        ui.LeftTurnButton = Action("LeftTurn");
        ui.RightTurnButton = Action("RightTurn");
        ui.AlarmButton = Action("Alarm");
        ui.LightsButton = Action("Lights");
        ui.TrailerButton = Action("Trailer");
        ui.ChangeViewButton = Action("ChangeView");
        ui.ResetCarButton = Action("ResetCar");
        ui.RestartSceneButton = Action("Restart");
        ui.SelectNextCarButton = Action("NextCar");
        Host.ActiveScene.Add(root);
        return ui;
    }

    private static T Button<T>(SceneObject parent, string name, Vector2 topLeft) where T : UiButton, new()
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, topLeft, ButtonSize);
        obj.AddComponent<UiImage>();
        return obj.AddComponent(new T());
    }

    private static InputBindings WithoutDeadZones()
    {
        var defaults = DefaultInputBindings.Create();
        var axes = new List<AxisBinding>();
        foreach (var a in defaults.Axes) axes.Add(a with { DeadZone = 0f });
        return new InputBindings(axes, defaults.Buttons);
    }
}
