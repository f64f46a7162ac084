using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>Builds a car's look from its <see cref="CarModelSpec"/>: a detached object tree (not in any scene) with
/// fixed part names under the root: Body, Glass, DoorLeft, DoorRight, Bonnet, Boot (cars with a boot deck), BumperFront, BumperRear, the lamps
/// (HeadlightLeft/Right, TailLightLeft/Right, BrakeLightLeft/Right), SteerWheel, COM, per wheel a node (WheelFL, WheelFR,
/// WheelRL, WheelRR), a view (WheelFLView ...) with its "Rim" child and a calliper (CaliperFL ...), and extras.
/// No window is needed: all meshes are CPU arrays.</summary>
public static class CarModelBuilder
{
    public const string BodyName = "Body", GlassName = "Glass", DoorLeftName = "DoorLeft", DoorRightName = "DoorRight";
    public const string BonnetName = "Bonnet", BootName = "Boot", BumperFrontName = "BumperFront", BumperRearName = "BumperRear";
    public const string HeadlightLeftName = "HeadlightLeft", HeadlightRightName = "HeadlightRight";
    public const string TailLightLeftName = "TailLightLeft", TailLightRightName = "TailLightRight";
    public const string BrakeLightLeftName = "BrakeLightLeft", BrakeLightRightName = "BrakeLightRight";
    public const string SteerWheelName = "SteerWheel", ComName = "COM", RimName = "Rim";
    public const string LightBarMountName = "LightBarMount", TowHitchName = "TowHitch";
    public const string SpoilerName = "Spoiler", RoofRackName = "RoofRack", BedName = "Bed", RoofVentName = "RoofVent", MudFlapsName = "MudFlaps";
    /// <summary>Wheel suffixes in the model's wheel order.</summary>
    public static readonly IReadOnlyList<string> WheelSuffixes = new[] { "FL", "FR", "RL", "RR" };

    /// <summary>Tilt of the steering wheel's top towards the driver (degrees).</summary>
    private const float SteerWheelTilt = 25f;
    /// <summary>Driver's seat: share of the width left of the centre line, and distance behind the windscreen base (m).</summary>
    private const float DriverOffsetShare = 0.2f, DriverBehindScreen = 0.45f;

    /// <summary>Builds the model; throws a message naming the car when its spec is out of shape.</summary>
    public static CarModel Build(CarModelSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        spec.Validate();
        var shape = new CarBodyShape(spec);
        var (doorFront, doorRear) = CarPanels.DoorSpan(shape);
        var scheme = new CarPaintScheme(shape, doorFront, doorRear);
        var paint = CarMaterials.Paint(spec);
        var glassMaterial = CarMaterials.Glass(spec);
        var root = new SceneObject(spec.Name) { Layer = Layers.Vehicles };

        var (bodyMesh, glassMesh) = CarBodyMesh.Build(shape, scheme);
        var body = Part(root, BodyName, Vector3.Zero, bodyMesh, paint);
        var glass = Part(root, GlassName, Vector3.Zero, glassMesh, glassMaterial);

        var (leftDoor, leftHinge) = CarPanels.Door(shape, scheme, -1f);
        var (rightDoor, rightHinge) = CarPanels.Door(shape, scheme, 1f);
        var doorLeft = Part(root, DoorLeftName, leftHinge, leftDoor, paint);
        var doorRight = Part(root, DoorRightName, rightHinge, rightDoor, paint);
        var (bonnetMesh, bonnetHinge) = CarPanels.Bonnet(shape, scheme);
        var bonnet = Part(root, BonnetName, bonnetHinge, bonnetMesh, paint);
        var boot = CarPanels.Boot(shape, scheme) is { } lid ? Part(root, BootName, lid.Origin, lid.Mesh, paint) : null;
        var (frontMesh, frontOrigin) = CarPanels.Bumper(shape, front: true);
        var (rearMesh, rearOrigin) = CarPanels.Bumper(shape, front: false);
        var bumperFront = Part(root, BumperFrontName, frontOrigin, frontMesh, CarMaterials.Trim);
        var bumperRear = Part(root, BumperRearName, rearOrigin, rearMesh, CarMaterials.Trim);

        var wheels = BuildWheels(root, shape);

        var steer = Part(root, SteerWheelName, new Vector3(-spec.Width * DriverOffsetShare, spec.BeltHeight + 0.04f, shape.ZAt(spec.WindscreenStart) - DriverBehindScreen),
            CarWheelMeshes.SteeringWheel(spec), CarMaterials.Trim);
        // The wheel faces the driver (−z); its top leans back towards them.
        steer.LocalRotation = Rotations.Euler(-SteerWheelTilt, 0f, 0f);
        var com = Marker(root, ComName, new Vector3(0f, spec.CentreOfMassHeight, 0f));

        SceneObject? lightBar = null, hitch = null;
        var roofZ = shape.ZAt((spec.RoofStart + spec.RoofEnd) * 0.5f);
        if (spec.Has(CarStyle.LightBarMount)) lightBar = Marker(root, LightBarMountName, new Vector3(0f, shape.Top(roofZ), roofZ));
        if (spec.Has(CarStyle.TowHitch)) hitch = Marker(root, TowHitchName, CarPanels.HitchPoint(shape));
        if (spec.Has(CarStyle.Spoiler)) Part(root, SpoilerName, Vector3.Zero, CarExtras.Spoiler(shape), paint);
        if (spec.Has(CarStyle.RoofRack)) Part(root, RoofRackName, Vector3.Zero, CarExtras.RoofRack(shape), CarMaterials.Trim);
        if (spec.Has(CarStyle.PickupBed)) Part(root, BedName, Vector3.Zero, CarExtras.Bed(shape), paint);
        if (spec.Has(CarStyle.RoofVent)) Part(root, RoofVentName, Vector3.Zero, CarExtras.RoofVent(shape), paint);
        if (spec.Has(CarStyle.MudFlaps)) Part(root, MudFlapsName, Vector3.Zero, CarExtras.MudFlaps(shape), CarMaterials.Trim);

        return new CarModel
        {
            Spec = spec,
            Root = root,
            Body = body,
            BodyMesh = bodyMesh,
            Glass = glass,
            DoorLeft = doorLeft,
            DoorRight = doorRight,
            Bonnet = bonnet,
            Boot = boot,
            BumperFront = bumperFront,
            BumperRear = bumperRear,
            HeadlightLeft = Lamp(root, shape, HeadlightLeftName, CarExtras.LampKind.Head, -1f),
            HeadlightRight = Lamp(root, shape, HeadlightRightName, CarExtras.LampKind.Head, 1f),
            TailLightLeft = Lamp(root, shape, TailLightLeftName, CarExtras.LampKind.Tail, -1f),
            TailLightRight = Lamp(root, shape, TailLightRightName, CarExtras.LampKind.Tail, 1f),
            BrakeLightLeft = Lamp(root, shape, BrakeLightLeftName, CarExtras.LampKind.Brake, -1f),
            BrakeLightRight = Lamp(root, shape, BrakeLightRightName, CarExtras.LampKind.Brake, 1f),
            SteerWheel = steer,
            Com = com,
            Wheels = wheels,
            Paint = paint,
            GlassMaterial = glassMaterial,
            LightBarMount = lightBar,
            TowHitch = hitch,
        };
    }

    /// <summary>The resting centre of wheel <paramref name="index"/> (FL, FR, RL, RR): wheels touch the ground at y = 0.</summary>
    public static Vector3 WheelRestCentre(CarModelSpec spec, int index)
    {
        var left = index % 2 == 0;
        var front = index < 2;
        return new Vector3((left ? -0.5f : 0.5f) * spec.TrackWidth, spec.WheelRadius, (front ? 0.5f : -0.5f) * spec.Wheelbase);
    }

    private static CarWheelParts[] BuildWheels(SceneObject root, CarBodyShape shape)
    {
        var spec = shape.Spec;
        var tyre = CarWheelMeshes.Tyre(spec);
        Mesh rimLeft = CarWheelMeshes.Rim(spec, left: true), rimRight = CarWheelMeshes.Rim(spec, left: false);
        Mesh caliperLeft = CarWheelMeshes.Caliper(spec, left: true), caliperRight = CarWheelMeshes.Caliper(spec, left: false);
        var wheels = new CarWheelParts[WheelSuffixes.Count];
        for (var i = 0; i < wheels.Length; i++)
        {
            var suffix = WheelSuffixes[i];
            var left = i % 2 == 0;
            var rest = WheelRestCentre(spec, i);
            var node = new SceneObject("Wheel" + suffix, root) { Layer = Layers.Wheels, LocalPosition = rest - new Vector3(0f, spec.SuspensionDrop, 0f) };
            var view = Part(root, $"Wheel{suffix}View", rest, tyre, CarMaterials.Tyre);
            var rim = Part(view, RimName, Vector3.Zero, left ? rimLeft : rimRight, CarMaterials.Metal);
            var caliper = Part(root, "Caliper" + suffix, rest, left ? caliperLeft : caliperRight, CarMaterials.Metal);
            wheels[i] = new CarWheelParts(suffix, node, view, rim, caliper, Front: i < 2, Left: left);
        }
        return wheels;
    }

    private static CarLamp Lamp(SceneObject root, CarBodyShape shape, string name, CarExtras.LampKind kind, float side)
    {
        var (centre, half, lens) = CarExtras.Lamp(shape, kind, side);
        var material = CarMaterials.Lamp($"{shape.Spec.Name} {name}", lens);
        var lamp = Part(root, name, centre, CarExtras.LampMesh($"{shape.Spec.Name} {name}", half), material);
        return new CarLamp(lamp, lamp.GetComponent<MeshRenderer>()!, material);
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var part = new SceneObject(name, parent) { Layer = Layers.Vehicles, LocalPosition = localPosition };
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
        return part;
    }

    private static SceneObject Marker(SceneObject parent, string name, Vector3 localPosition) =>
        new(name, parent) { Layer = Layers.Vehicles, LocalPosition = localPosition };
}
