using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.feedback.Dashboard;

/// <summary>A test car in the air (no ground, so its wheels spin freely) and a dashboard wired to plain UI nodes.</summary>
internal sealed class DashboardFixture : IDisposable
{
    public static readonly Color Low = new(0f, 0f, 1f);
    public static readonly Color Medium = new(1f, 1f, 0f);
    public static readonly Color High = new(1f, 0f, 0f);
    public static readonly Color Full = new(0f, 1f, 0f);
    public static readonly Color HighHp = new(1f, 1f, 0f);
    public static readonly Color LowHp = new(1f, 0f, 0f, 0.5f);
    public static readonly Color Dead = new(0.2f, 0.2f, 0.2f);

    public DashboardFixture(MeasurementSystem units = MeasurementSystem.KM) => Track = new TestCar(units, ground: false);

    public TestCar Track { get; }
    public EngineHost Host => Track.Host;
    public CarStateUI Dash { get; private set; } = null!;
    public SceneObject Diagram { get; private set; } = null!;
    public Pedals? Driver { get; private set; }

    /// <summary>A manual car high in the air, with an engine part; <paramref name="wheelsAt"/> moves the four wheels.</summary>
    public CarController Car(bool turbo = false, bool boost = false, bool enginePart = true, Vector3[]? wheelsAt = null)
    {
        var car = new CarController
        {
            Engine = new EngineConfig { MotorTorqueFromRpmCurve = Curve.Constant(0f, 100f, 1f), EnableTurbo = turbo, EnableBoost = boost },
            Gearbox = new GearboxConfig { GearsRatio = new[] { 3.5f, 2f, 1.5f }, MainRatio = 4f, ReversGearRatio = 3f, AutomaticGearBox = false },
            Steer = new SteerConfig { SteerLimitCurve = Curve.Constant(0f, 100f, 1f) },
        };
        Track.Build(new Vector3(0f, 200f, 0f), Quaternion.Identity, car, o =>
        {
            Driver = o.AddComponent<Pedals>();
            if (enginePart) car.EngineDamageableObject = new SceneObject("Engine", o).AddComponent(new DamageableObject());
            if (wheelsAt is null) return;
            for (var i = 0; i < car.Wheels.Length; i++) car.Wheels[i].Object.LocalPosition = wheelsAt[i];
        });
        return car;
    }

    /// <summary>The dashboard with every read-out on its own node, created in the scene (not yet bound).</summary>
    public CarStateUI Dashboard(Action<CarStateUI>? configure = null)
    {
        var root = new SceneObject("Dashboard");
        UiText Text(string name) => new SceneObject(name, root).AddComponent(new UiText());
        UiImage Image(string name, SceneObject parent) => new SceneObject(name, parent).AddComponent(new UiImage());
        var turbo = new SceneObject("Turbo", root);
        var boost = new SceneObject("Boost", root);
        Diagram = new SceneObject("Diagram", root);
        var dash = new CarStateUI
        {
            CurrentSpeedText = Text("Speed"),
            CurrentGearText = Text("Gear"),
            MeasurementUnits = Text("Units"),
            GearCircleImage = Image("GearRing", root),
            ArrowImage = Image("Arrow", root),
            ArrowRotateTransform = new SceneObject("Needle", root).AddComponent(new RectTransform()),
            FillTachometrImage = Image("Fill", root),
            TurboStateGO = turbo,
            TurboArrowTransform = new SceneObject("TurboNeedle", turbo).AddComponent(new RectTransform()),
            BoostStateGO = boost,
            BoostFillImage = Image("BoostFill", boost),
            WheelImageRef = Image("Wheel", Diagram),
            EngineImage = Image("Engine", Diagram),
            LowRpmColor = Low, MediumRpmColor = Medium, HighRpmColor = High,
            FullHPPartColor = Full, HightHPPartColor = HighHp, LowHPPartColor = LowHp, DeadPartColor = Dead,
        };
        dash.CurrentGearText!.Text = CarStateUI.NeutralGear;
        configure?.Invoke(dash);
        root.AddComponent(dash);
        Host.ActiveScene.Add(root);
        Dash = dash;
        return dash;
    }

    /// <summary>Builds the car and the dashboard, runs one frame so both exist, then binds them.</summary>
    public CarController Bound(bool turbo = false, bool boost = false, bool enginePart = true, Action<CarStateUI>? configure = null)
    {
        var car = Car(turbo, boost, enginePart);
        Dashboard(configure);
        Run(1);
        Assert.True(Dash.Initialize(car));
        return car;
    }

    public void Run(int frames) => Track.Run(frames);

    public void RunSeconds(float seconds) => Track.RunSeconds(seconds);

    /// <summary>A horizontal velocity whose speed converts to exactly <paramref name="perHour"/> with <paramref name="factor"/>.</summary>
    public static float MetresPerSecondFor(float perHour, float factor)
    {
        var v = perHour / factor;
        // The division may land an ulp or two away from a value that converts back exactly.
        for (var i = 0; i < 64 && v * factor != perHour; i++) v = v * factor < perHour ? MathF.BitIncrement(v) : MathF.BitDecrement(v);
        Assert.Equal(perHour, v * factor);
        return v;
    }

    /// <summary>The angle about the screen normal of a node's local rotation, degrees.</summary>
    public static float AngleOf(RectTransform node)
    {
        var q = node.Object.LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * GameMath.Rad2Deg;
    }

    public void Dispose() => Track.Dispose();
}
