using Kestro.Engine;
using static Kestro.Content.Meshes.VehicleModelParts;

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
    public const string TurnFrontLeftName = "TurnFrontLeft", TurnFrontRightName = "TurnFrontRight";
    public const string TurnRearLeftName = "TurnRearLeft", TurnRearRightName = "TurnRearRight";
    public const string ReverseLightLeftName = "ReverseLightLeft", ReverseLightRightName = "ReverseLightRight";
    public const string SteerWheelName = "SteerWheel", ComName = "COM", RimName = "Rim";
    public const string LightBarMountName = "LightBarMount", TowHitchName = "TowHitch";
    public const string SpoilerName = "Spoiler", RoofRackName = "RoofRack", BedName = "Bed", RoofVentName = "RoofVent", MudFlapsName = "MudFlaps";
    /// <summary>Wheel suffixes in the model's wheel order.</summary>
    public static readonly IReadOnlyList<string> WheelSuffixes = new[] { "FL", "FR", "RL", "RR" };

    /// <summary>Tilt of the steering wheel's top towards the driver (degrees).</summary>
    private const float SteerWheelTilt = 25f;
    /// <summary>Driver's seat: share of the width left of the centre line, and distance behind the windscreen base (m).</summary>
    private const float DriverOffsetShare = 0.2f, DriverBehindScreen = 0.45f;

    private const string TyreKey = "Tyre", RimLeftKey = "RimLeft", RimRightKey = "RimRight";
    private static readonly Func<CarPartKit, (Mesh, Mesh)> BodyRecipe = static k => CarBodyMesh.Build(k.Shape, k.Scheme);
    private static readonly Func<CarPartKit, (Mesh, Vector3)> DoorLeftRecipe = static k => CarPanels.Door(k.Shape, k.Scheme, -1f);
    private static readonly Func<CarPartKit, (Mesh, Vector3)> DoorRightRecipe = static k => CarPanels.Door(k.Shape, k.Scheme, 1f);
    private static readonly Func<CarPartKit, (Mesh, Vector3)> BonnetRecipe = static k => CarPanels.Bonnet(k.Shape, k.Scheme);
    // Cars without a boot deck keep a null mesh here.
    private static readonly Func<CarPartKit, (Mesh? Mesh, Vector3 Origin)> BootRecipe = static k => CarPanels.Boot(k.Shape, k.Scheme) is { } lid ? lid : (null, default);
    private static readonly Func<CarPartKit, (Mesh, Vector3)> BumperFrontRecipe = static k => CarPanels.Bumper(k.Shape, front: true);
    private static readonly Func<CarPartKit, (Mesh, Vector3)> BumperRearRecipe = static k => CarPanels.Bumper(k.Shape, front: false);
    private static readonly Func<CarPartKit, Mesh> TyreRecipe = static k => CarWheelMeshes.Tyre(k.Shape.Spec);
    private static readonly Func<CarPartKit, Mesh> RimLeftRecipe = static k => CarWheelMeshes.Rim(k.Shape.Spec, left: true);
    private static readonly Func<CarPartKit, Mesh> RimRightRecipe = static k => CarWheelMeshes.Rim(k.Shape.Spec, left: false);

    /// <summary>Builds the costly meshes of <paramref name="spec"/>'s model ahead of its first car, so a worker
    /// thread can do it at start-up while the window opens; safe to call beside <see cref="Build"/>.</summary>
    public static void Prepare(CarModelSpec spec)
    {
        var kit = CarPartKit.For(spec);
        kit.Get(BodyName, BodyRecipe);
        kit.Get(DoorLeftName, DoorLeftRecipe);
        kit.Get(DoorRightName, DoorRightRecipe);
        kit.Get(BonnetName, BonnetRecipe);
        kit.Get(BootName, BootRecipe);
        kit.Get(BumperFrontName, BumperFrontRecipe);
        kit.Get(BumperRearName, BumperRearRecipe);
        kit.Get(TyreKey, TyreRecipe);
        kit.Get(RimLeftKey, RimLeftRecipe);
        kit.Get(RimRightKey, RimRightRecipe);
    }

    /// <summary>Builds the model; throws a message naming the car when its spec is out of shape.</summary>
    public static CarModel Build(CarModelSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        spec.Validate();
        // Meshes are built once per model; what dents (everything but the wheels and the steering wheel) is copied.
        var kit = CarPartKit.For(spec);
        var shape = kit.Shape;
        var paint = CarMaterials.Paint(spec);
        var glassMaterial = CarMaterials.Glass(spec);
        var root = new SceneObject(spec.Name) { Layer = Layers.Vehicles };

        var (bodyMesh, glassMesh) = kit.Get(BodyName, BodyRecipe);
        bodyMesh = bodyMesh.Clone();
        var body = Part(root, BodyName, Vector3.Zero, bodyMesh, paint);
        var glass = Part(root, GlassName, Vector3.Zero, glassMesh.Clone(), glassMaterial);

        var (leftDoor, leftHinge) = kit.Get(DoorLeftName, DoorLeftRecipe);
        var (rightDoor, rightHinge) = kit.Get(DoorRightName, DoorRightRecipe);
        var doorLeft = Part(root, DoorLeftName, leftHinge, leftDoor.Clone(), paint);
        var doorRight = Part(root, DoorRightName, rightHinge, rightDoor.Clone(), paint);
        var (bonnetMesh, bonnetHinge) = kit.Get(BonnetName, BonnetRecipe);
        var bonnet = Part(root, BonnetName, bonnetHinge, bonnetMesh.Clone(), paint);
        var boot = kit.Get(BootName, BootRecipe) is { Mesh: { } lidMesh } lid ? Part(root, BootName, lid.Origin, lidMesh.Clone(), paint) : null;
        var (frontMesh, frontOrigin) = kit.Get(BumperFrontName, BumperFrontRecipe);
        var (rearMesh, rearOrigin) = kit.Get(BumperRearName, BumperRearRecipe);
        var bumperFront = Part(root, BumperFrontName, frontOrigin, frontMesh.Clone(), CarMaterials.Trim);
        var bumperRear = Part(root, BumperRearName, rearOrigin, rearMesh.Clone(), CarMaterials.Trim);

        var wheels = BuildWheels(root, kit);

        var steer = Part(root, SteerWheelName, new Vector3(-spec.Width * DriverOffsetShare, spec.BeltHeight + 0.04f, shape.ZAt(spec.WindscreenStart) - DriverBehindScreen),
            kit.Get(SteerWheelName, static k => CarWheelMeshes.SteeringWheel(k.Shape.Spec)), CarMaterials.Trim);
        // The wheel faces the driver (−z); its top leans back towards them.
        steer.LocalRotation = Rotations.Euler(-SteerWheelTilt, 0f, 0f);
        var com = Marker(root, ComName, new Vector3(0f, spec.CentreOfMassHeight, 0f));

        SceneObject? lightBar = null, hitch = null;
        var roofZ = shape.ZAt((spec.RoofStart + spec.RoofEnd) * 0.5f);
        if (spec.Has(CarStyle.LightBarMount)) lightBar = Marker(root, LightBarMountName, new Vector3(0f, shape.Top(roofZ), roofZ));
        // Every car has a hitch point; the cars made for towing also show the tow bar.
        hitch = Marker(root, TowHitchName, CarPanels.HitchPoint(shape));
        if (spec.Has(CarStyle.Spoiler)) Part(root, SpoilerName, Vector3.Zero, kit.Get(SpoilerName, static k => CarExtras.Spoiler(k.Shape)).Clone(), paint);
        if (spec.Has(CarStyle.RoofRack)) Part(root, RoofRackName, Vector3.Zero, kit.Get(RoofRackName, static k => CarExtras.RoofRack(k.Shape)).Clone(), CarMaterials.Trim);
        if (spec.Has(CarStyle.PickupBed)) Part(root, BedName, Vector3.Zero, kit.Get(BedName, static k => CarExtras.Bed(k.Shape)).Clone(), paint);
        if (spec.Has(CarStyle.RoofVent)) Part(root, RoofVentName, Vector3.Zero, kit.Get(RoofVentName, static k => CarExtras.RoofVent(k.Shape)).Clone(), paint);
        if (spec.Has(CarStyle.MudFlaps)) Part(root, MudFlapsName, Vector3.Zero, kit.Get(MudFlapsName, static k => CarExtras.MudFlaps(k.Shape)).Clone(), CarMaterials.Trim);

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
            HeadlightLeft = Lamp(root, kit, HeadlightLeftName, CarExtras.LampKind.Head, -1f),
            HeadlightRight = Lamp(root, kit, HeadlightRightName, CarExtras.LampKind.Head, 1f),
            TailLightLeft = Lamp(root, kit, TailLightLeftName, CarExtras.LampKind.Tail, -1f),
            TailLightRight = Lamp(root, kit, TailLightRightName, CarExtras.LampKind.Tail, 1f),
            BrakeLightLeft = Lamp(root, kit, BrakeLightLeftName, CarExtras.LampKind.Brake, -1f),
            BrakeLightRight = Lamp(root, kit, BrakeLightRightName, CarExtras.LampKind.Brake, 1f),
            TurnFrontLeft = Lamp(root, kit, TurnFrontLeftName, CarExtras.LampKind.TurnFront, -1f),
            TurnFrontRight = Lamp(root, kit, TurnFrontRightName, CarExtras.LampKind.TurnFront, 1f),
            TurnRearLeft = Lamp(root, kit, TurnRearLeftName, CarExtras.LampKind.TurnRear, -1f),
            TurnRearRight = Lamp(root, kit, TurnRearRightName, CarExtras.LampKind.TurnRear, 1f),
            ReverseLightLeft = Lamp(root, kit, ReverseLightLeftName, CarExtras.LampKind.Reverse, -1f),
            ReverseLightRight = Lamp(root, kit, ReverseLightRightName, CarExtras.LampKind.Reverse, 1f),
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

    // Wheels keep their shape, so every car of a model draws the same wheel meshes.
    private static CarWheelParts[] BuildWheels(SceneObject root, CarPartKit kit)
    {
        var spec = kit.Shape.Spec;
        var tyre = kit.Get(TyreKey, TyreRecipe);
        Mesh rimLeft = kit.Get(RimLeftKey, RimLeftRecipe);
        Mesh rimRight = kit.Get(RimRightKey, RimRightRecipe);
        Mesh caliperLeft = kit.Get("CaliperLeft", static k => CarWheelMeshes.Caliper(k.Shape.Spec, left: true));
        Mesh caliperRight = kit.Get("CaliperRight", static k => CarWheelMeshes.Caliper(k.Shape.Spec, left: false));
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

    private static CarLamp Lamp(SceneObject root, CarPartKit kit, string name, CarExtras.LampKind kind, float side)
    {
        var (centre, half, lens) = CarExtras.Lamp(kit.Shape, kind, side);
        var material = CarMaterials.Lamp($"{kit.Shape.Spec.Name} {name}", lens);
        var mesh = kit.Get(name, k => CarExtras.LampMesh($"{k.Shape.Spec.Name} {name}", half));
        var lamp = Part(root, name, centre, mesh.Clone(), material);
        return new CarLamp(lamp, lamp.GetComponent<MeshRenderer>()!, material);
    }
}
