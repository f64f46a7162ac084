using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Cars;

/// <summary>Fits a car with its damage: the damage controller on the root, an engine part behind the nose, doors,
/// bonnet, boot and bumpers that come loose on hinges, and windows and lamps that break.</summary>
public static class CarDamage
{
    public const string EngineName = "Engine", ShardsName = "Shards", HullName = "Hull";
    /// <summary>Layer of parts that fell off.</summary>
    public const int DetachedLayer = Layers.DetachedParts;
    /// <summary>Points of a panel mesh kept for its collider once it comes loose.</summary>
    private const int PanelHullPoints = 40;

    /// <summary>Dents of about a dozen centimetres at the nose after a 50 km/h hit and some thirty after 100 km/h.</summary>
    public const float DeformMultiplier = 0.7f;
    public const float EngineHealth = 100f;
    /// <summary>Lamps break in a 50 km/h hit on their corner; the windows (one pane round the cabin, its centre in the
    /// middle of the car) in a hard hit on the cabin, such as an 80 km/h blow on a door.</summary>
    public const float LampHealth = 4f, WindowHealth = 0.5f;

    /// <summary>How one kind of panel comes loose and hangs.</summary>
    internal readonly record struct PanelTuning(float Mass, float LooseForce, float BreakForce);

    // Bumpers come off at 100 km/h head-on (not at 70 into another car's tail) and hang by one end until the next jolt
    // breaks them off; doors and the bonnet need harder or repeated hits.
    private static readonly PanelTuning Bumper = new(8f, 60f, 90f);
    private static readonly PanelTuning Door = new(18f, 30f, 900f);
    private static readonly PanelTuning Bonnet = new(12f, 40f, 700f);

    internal static readonly Material BrokenWindow = new("Broken Window", new Color(0.82f, 0.86f, 0.9f, 0.72f)) { Transparent = true, DoubleSided = true, Specular = 0.6f };
    internal static readonly Material BrokenLamp = new("Broken Lamp", new Color(0.16f, 0.16f, 0.17f)) { Specular = 0.3f };

    /// <summary>Adds the damage components to the assembled car.</summary>
    public static VehicleDamageController Fit(SceneObject car, CarController controller)
    {
        var damage = car.AddComponent(new VehicleDamageController { DeformMultiplier = DeformMultiplier });
        // Wheels, brakes and the steering wheel keep their shape: a bent tyre would wobble as it spins.
        foreach (var suffix in CarModelBuilder.WheelSuffixes)
        {
            var view = car.Find($"Wheel{suffix}View");
            Ignore(damage, view);
            if (view?.GetComponent<MeshCollider>() is { } tumbling) damage.IgnoreDeformColliders.Add(tumbling);
            Ignore(damage, car.Find($"Wheel{suffix}View/{CarModelBuilder.RimName}"));
            Ignore(damage, car.Find("Caliper" + suffix));
        }
        Ignore(damage, car.Find(CarModelBuilder.SteerWheelName));

        controller.EngineDamageableObject = AddEngine(car);

        AddBumper(car, CarModelBuilder.BumperFrontName, front: true);
        AddBumper(car, CarModelBuilder.BumperRearName, front: false);
        AddDoor(car, CarModelBuilder.DoorLeftName, -1f);
        AddDoor(car, CarModelBuilder.DoorRightName, 1f);
        AddBonnet(car);
        AddBoot(car);

        AddGlass(car.Find(CarModelBuilder.GlassName), WindowHealth, BrokenWindow, 40);
        foreach (var lamp in new[]
                 {
                     CarModelBuilder.HeadlightLeftName, CarModelBuilder.HeadlightRightName, CarModelBuilder.TailLightLeftName,
                     CarModelBuilder.TailLightRightName, CarModelBuilder.BrakeLightLeftName, CarModelBuilder.BrakeLightRightName,
                     CarModelBuilder.TurnFrontLeftName, CarModelBuilder.TurnFrontRightName, CarModelBuilder.TurnRearLeftName,
                     CarModelBuilder.TurnRearRightName, CarModelBuilder.ReverseLightLeftName, CarModelBuilder.ReverseLightRightName,
                 })
            AddGlass(car.Find(lamp), LampHealth, BrokenLamp, 12);
        return damage;
    }

    internal static void Ignore(VehicleDamageController damage, SceneObject? node)
    {
        if (node?.GetComponent<MeshFilter>() is { } filter) damage.IgnoreDeformMeshes.Add(filter);
    }

    /// <summary>The engine sits between the front bumper and the bonnet's hinge, at bumper height.</summary>
    private static EngineDO AddEngine(SceneObject car)
    {
        var bumper = Require(car, CarModelBuilder.BumperFrontName).LocalPosition;
        var bonnet = Require(car, CarModelBuilder.BonnetName).LocalPosition;
        var node = new SceneObject(EngineName, car) { Layer = car.Layer, LocalPosition = new Vector3(0f, (bumper.Y + bonnet.Y) * 0.5f, GameMath.Lerp(bumper.Z, bonnet.Z, 0.4f)) };
        return node.AddComponent(new EngineDO { Health = EngineHealth });
    }

    private static void AddBumper(SceneObject car, string name, bool front)
    {
        var node = Require(car, name);
        var box = MeshBox(node);
        var inward = front ? -1f : 1f;
        // Anchors at either end of the bumper: it droops from one of them and swings about the car's length.
        var endZ = box.Center.Z + inward * box.Extents.Z * 0.6f;
        var y = box.Center.Y;
        var reach = box.Extents.X * 0.85f;
        var joints = new[] { Hinge(new Vector3(-reach, y, endZ), Vector3.UnitZ, -50f, 50f), Hinge(new Vector3(reach, y, endZ), Vector3.UnitZ, -50f, 50f) };
        var outer = box.Center.Z - inward * box.Extents.Z * 0.5f;
        var points = new[] { new Vector3(0f, y, outer), new Vector3(-reach * 0.7f, y, outer), new Vector3(reach * 0.7f, y, outer) };
        AddDetachable(node, Bumper, joints, points);
    }

    /// <summary>A door hangs on its front edge and swings outwards.</summary>
    private static void AddDoor(SceneObject car, string name, float side)
    {
        var node = Require(car, name);
        var box = MeshBox(node);
        var open = side < 0f ? (-5f, 75f) : (-75f, 5f);
        var joints = new[] { Hinge(new Vector3(0f, box.Center.Y, 0f), Vector3.UnitY, open.Item1, open.Item2) };
        var points = new[] { box.Center, new Vector3(box.Center.X, box.Center.Y, box.Min.Z), new Vector3(box.Center.X, box.Center.Y, box.Max.Z) };
        AddDetachable(node, Door, joints, points);
    }

    /// <summary>The bonnet hangs on its rear edge and flips up.</summary>
    private static void AddBonnet(SceneObject car)
    {
        var node = Require(car, CarModelBuilder.BonnetName);
        var box = MeshBox(node);
        var joints = new[] { Hinge(new Vector3(0f, 0f, 0f), Vector3.UnitX, -70f, 3f) };
        var points = new[] { box.Center, new Vector3(box.Center.X, box.Center.Y, box.Max.Z) };
        AddDetachable(node, Bonnet, joints, points);
    }

    /// <summary>The boot lid hangs on its front edge and flips up, on the cars that have one.</summary>
    private static void AddBoot(SceneObject car)
    {
        if (car.Find(CarModelBuilder.BootName) is not { } node) return;
        var box = MeshBox(node);
        var joints = new[] { Hinge(Vector3.Zero, Vector3.UnitX, -3f, 70f) };
        var points = new[] { box.Center, new Vector3(box.Center.X, box.Center.Y, box.Min.Z) };
        AddDetachable(node, Bonnet, joints, points);
    }

    internal static PartJoint Hinge(Vector3 anchor, Vector3 axis, float min, float max) => new()
    {
        hingeAnchor = anchor,
        hingeAxis = axis,
        useLimits = true,
        minLimit = min,
        maxLimit = max,
        bounciness = 0.2f,
    };

    internal static void AddDetachable(SceneObject node, PanelTuning tuning, PartJoint[] joints, Vector3[] checkPoints)
    {
        var mesh = node.GetComponent<MeshFilter>()!.Mesh!;
        // The panel collides only once it is loose; its hull is a spread of its own points, on a child of its own so
        // that the hull keeps its few points instead of taking the whole dented mesh.
        var source = mesh.Vertices;
        var step = Math.Max(1, source.Length / PanelHullPoints);
        var points = new List<Vector3>(PanelHullPoints + 1);
        for (var i = 0; i < source.Length; i += step) points.Add(source[i]);
        var hull = new SceneObject(HullName, node) { Layer = node.Layer }.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SetMesh(points.ToArray(), Array.Empty<int>());
        hull.Enabled = false;
        node.AddComponent(new DetachableObject
        {
            Mass = tuning.Mass,
            AngularDrag = 0.2f,
            LooseForce = tuning.LooseForce,
            BreakForce = tuning.BreakForce,
            Joints = joints,
            DamageCheckPoints = checkPoints,
            SetNewLayerAfterDetach = true,
            LayerAfterDetach = DetachedLayer,
        });
    }

    internal static void AddGlass(SceneObject? node, float health, Material broken, int shards)
    {
        if (node is null) return;
        var mesh = node.GetComponent<MeshFilter>()?.Mesh;
        var centre = Vector3.Zero;
        if (mesh is { VertexCount: > 0 })
        {
            foreach (var v in mesh.Vertices) centre += v;
            centre /= mesh.VertexCount;
        }
        var shardsNode = new SceneObject(ShardsName, node) { Layer = node.Layer, LocalPosition = centre };
        var particles = shardsNode.AddComponent(new ParticleSystem
        {
            StartSize = 0.035f,
            StartLifetime = 0.9f,
            StartColor = new Color(0.85f, 0.92f, 0.97f, 0.9f),
            StartSpeed = 2.5f,
            EmissionRate = 0f,
            GravityModifier = 1f,
            MaxParticles = shards,
            ConeAngle = 70f,
            EndSizeScale = 1f,
            PlayOnStart = false,
        });
        node.AddComponent(new GlassDO
        {
            Health = health,
            BrokenGlassMaterial = broken,
            ShardsParticles = particles,
            ShardsBurst = shards,
            DestroyClip = GlassBreakSound.Clip,
        });
    }

    internal static Bounds MeshBox(SceneObject node) => node.GetComponent<MeshFilter>()?.Mesh?.Bounds ?? default;

    private static SceneObject Require(SceneObject car, string name) =>
        car.Find(name) ?? throw new InvalidOperationException($"car '{car.Name}': its model has no \"{name}\" part");
}
