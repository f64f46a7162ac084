using Kestro.Content.Cars;
using Kestro.Engine;

namespace Kestro.Content.Scenes.CrashLab;

/// <summary>A wall-crash stand: two copies of the hatch from one template on an asphalt pad; one runs straight into a
/// concrete wall at a set speed and the other stands parked beside its lane. A camera watches the nose.</summary>
public static class CrashLabScene
{
    public const string Name50 = "crash-lab-50", Name100 = "crash-lab-100";
    public const string CrashCarName = "CrashCar", ParkedCarName = "ParkedCar", WallName = "Wall";
    /// <summary>Distance from the crash car's start to the wall face (m).</summary>
    public const float WallDistance = 22f;
    /// <summary>Sideways offset of the parked car from the crash lane (m).</summary>
    public const float ParkedOffset = -5f;
    private static readonly Vector3 WallSize = new(12f, 3f, 1f);
    private const int HingeSeed = 5;

    public static void Build50(SceneBuildContext ctx) => Build(ctx, 50f, 0);

    public static void Build100(SceneBuildContext ctx) => Build(ctx, 100f, 0);

    /// <summary>The stand with car <paramref name="carIndex"/> arriving at <paramref name="speedKmh"/>.</summary>
    public static void Build(SceneBuildContext ctx, float speedKmh, int carIndex)
    {
        var asphalt = new Material("Asphalt", Color.FromHex("#3b3d42"));
        var concrete = new Material("Concrete", Color.FromHex("#a9a59c"));
        var pad = ctx.Create("AsphaltPad");
        pad.Layer = Layers.Road;
        var padSize = new Vector3(60f, 1f, 120f);
        pad.LocalPosition = new Vector3(0f, -0.5f, 20f);
        pad.AddComponent<BoxCollider>().Size = padSize;
        pad.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(padSize);
        pad.AddComponent<MeshRenderer>().Material = asphalt;
        pad.AddComponent(new ObjectGroundEntity { GroundConfig = Surfaces.Surfaces.Asphalt() });

        var template = CarCatalog.Build(carIndex).Object;
        var noseZ = template.GetComponent<VehicleController>() is not null ? NoseOf(template) : 2f;
        var wall = ctx.Create(WallName);
        wall.Layer = Layers.Buildings;
        wall.LocalPosition = new Vector3(0f, WallSize.Y * 0.5f, noseZ + WallDistance + WallSize.Z * 0.5f);
        wall.AddComponent<BoxCollider>().Size = WallSize;
        wall.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(WallSize);
        wall.AddComponent<MeshRenderer>().Material = concrete;

        var crash = TemplateCopier.Copy(template);
        crash.Name = CrashCarName;
        // The same hinges every run, so the stand repeats.
        var random = new RandomSource(HingeSeed);
        foreach (var part in crash.GetComponentsInChildren<DetachableObject>()) part.UseRandom(random);
        crash.AddComponent(new CrashLabDriver { TargetSpeedKmh = speedKmh });
        ctx.Add(crash);
        var parked = TemplateCopier.Copy(template);
        parked.Name = ParkedCarName;
        parked.LocalPosition = new Vector3(ParkedOffset, 0f, WallDistance * 0.6f);
        ctx.Add(parked);

        var sun = ctx.Create("Sun");
        sun.LocalRotation = Rotations.Euler(50f, -40f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional });
        var camera = ctx.Create("Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent(new CrashLabCamera { Target = crash });
    }

    private static float NoseOf(SceneObject car)
    {
        var bumper = car.Find(Meshes.Cars.CarModelBuilder.BumperFrontName);
        return bumper is null ? 2f : bumper.LocalPosition.Z + 0.1f;
    }
}

/// <summary>Brings its car up to speed at once and holds it straight on; after the hit it lets the car settle, then
/// backs it off the wall and stops.</summary>
public sealed class CrashLabDriver : Component, ICarControl
{
    public float TargetSpeedKmh = 50f;
    /// <summary>Seconds after the hit before backing off, and how long to back off.</summary>
    public float SettleSeconds = 1f, ReverseSeconds = 1f;

    /// <summary>Physics steps the speed is held while the wheels spin up.</summary>
    private const int LaunchSteps = 25;

    private CarController? _car;
    private int _launchSteps;
    private float _hitTime;

    public float Acceleration { get; private set; }
    public float BrakeReverse { get; private set; }
    public float Horizontal => 0f;
    public float Pitch => 0f;
    public bool HandBrake => false;
    public bool Boost => false;
    /// <summary>Speed at the first contact (km/h), or null before it.</summary>
    public float? ImpactSpeedKmh { get; private set; }

    protected override void OnStart()
    {
        _car = GetComponent<CarController>();
        if (_car is null) { Log.Error($"[{Name}] CrashLabDriver without CarController"); return; }
        _car.CarControl = this;
        _car.CollisionAction += OnHit;
    }

    protected override void OnPhysicsStep()
    {
        if (_car is null) return;
        if (_launchSteps < LaunchSteps)
        {
            _launchSteps++;
            _car.RB.Velocity = _car.Object.Forward * (TargetSpeedKmh / C.KPHMult);
        }
        if (ImpactSpeedKmh is null)
        {
            Acceleration = _car.CurrentSpeed * C.KPHMult < TargetSpeedKmh ? 1f : 0f;
            return;
        }
        Acceleration = 0f;
        var since = Time.Time - _hitTime;
        BrakeReverse = since >= SettleSeconds && since < SettleSeconds + ReverseSeconds ? 1f : 0f;
    }

    private void OnHit(VehicleController vehicle, Collision collision)
    {
        if (ImpactSpeedKmh is not null || collision.Object.Name != CrashLabScene.WallName) return;
        ImpactSpeedKmh = vehicle.CurrentSpeed * C.KPHMult;
        _hitTime = Time.Time;
    }

    protected override void OnDestroyed()
    {
        if (_car.IsAlive()) _car!.CollisionAction -= OnHit;
    }
}

/// <summary>Looks at its car's nose from its right, on the near side of the wall.</summary>
public sealed class CrashLabCamera : Component
{
    public SceneObject? Target;
    public Vector3 Offset = new(2.7f, 1.1f, -0.9f);

    protected override void OnAfterUpdate()
    {
        if (!Target.IsAlive()) return;
        var aim = Target!.Position + new Vector3(0f, 0.55f, 1.6f);
        Object.Position = aim + Offset;
        Object.LookAt(aim);
    }
}
