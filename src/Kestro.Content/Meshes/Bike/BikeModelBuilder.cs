using Kestro.Content.Meshes.Cars;
using Kestro.Engine;
using static Kestro.Content.Meshes.VehicleModelParts;

namespace Kestro.Content.Meshes.Bike;

/// <summary>Builds the sports bike's look in code: a detached tree with the parts named Body, Glass, COM, COMFront,
/// COMRear, WheelF and WheelR (physics wheel nodes at full extension), Handlebar (turns with the steering) holding
/// FrontFork (rides with the front suspension) holding WheelFView, SwingArm (pivots after the rear wheel) holding
/// WheelRView, the Rider with its RiderTorso, the nose Fairing, and the Headlight, TailLight, BrakeLight and the four turn
/// signals. Origin on the ground under the middle of
/// the wheelbase, nose along +z.</summary>
public static class BikeModelBuilder
{
    public const string BodyName = "Body", GlassName = "Glass", ComName = "COM", ComFrontName = "COMFront", ComRearName = "COMRear";
    public const string WheelFrontName = "WheelF", WheelRearName = "WheelR", HandlebarName = "Handlebar", FrontForkName = "FrontFork";
    public const string SwingArmName = "SwingArm", RiderName = "Rider", RiderTorsoName = "RiderTorso";
    public const string HeadlightName = "Headlight", TailLightName = "TailLight", BrakeLightName = "BrakeLight", FairingName = "Fairing";
    public const string TurnFrontLeftName = "TurnFL", TurnFrontRightName = "TurnFR", TurnRearLeftName = "TurnRL", TurnRearRightName = "TurnRR";
    /// <summary>The nose fairing's centre: a part of its own, so that a hard hit can tear it off.</summary>
    public static readonly Vector3 FairingCentre = new(0f, 0.83f, 0.55f);

    /// <summary>Steering head (top of the fork) and swing-arm pivot in the model's frame.</summary>
    public static readonly Vector3 SteeringHead = new(0f, 0.95f, 0.6f), SwingArmPivot = new(0f, 0.45f, -0.12f);
    /// <summary>Where the rider's hips sit.</summary>
    public static readonly Vector3 RiderHips = new(0f, 0.98f, -0.24f);
    /// <summary>How far forward and back of the normal centre of mass the rider can shift it, m.</summary>
    public const float ComShift = 0.3f;

    private static readonly Color Paint = new(0.86f, 0.08f, 0.1f), Accent = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Dark = new(0.09f, 0.09f, 0.1f), Engine = new(0.32f, 0.32f, 0.34f), Chrome = new(0.75f, 0.76f, 0.78f);
    private static readonly Color Leather = new(0.12f, 0.13f, 0.2f), Helmet = new(0.95f, 0.78f, 0.1f), Visor = new(0.05f, 0.05f, 0.07f);

    /// <summary>The bike's sizes in the car terms the shared wheel meshes and effects read.</summary>
    public static readonly CarModelSpec Spec = new()
    {
        Name = "Bike", Length = 2.06f, Width = 0.72f, Height = 1.3f, Wheelbase = 1.4f, TrackWidth = 0.01f, FrontOverhang = 0.34f,
        GroundClearance = 0.3f, WheelRadius = 0.3f, WheelWidth = 0.16f, SuspensionDrop = 0.04f, CentreOfMassHeight = 0.62f,
        Silhouette = new[] { new ProfilePoint(0f, 0.6f), new ProfilePoint(1f, 0.7f) },
        BeltHeight = 0.85f, WindscreenStart = 0.1f, RoofStart = 0.2f, RoofEnd = 0.3f, RearWindowEnd = 0.4f, DoorLength = 0.5f,
        BodyColor = Paint, AccentColor = Accent, RimColor = new Color(0.15f, 0.15f, 0.16f),
    };

    public static BikeModel Build()
    {
        var spec = Spec;
        var r = spec.WheelRadius;
        var axleHeight = r - spec.SuspensionDrop;
        var half = spec.Wheelbase * 0.5f;
        var paint = CarMaterials.Paint(spec);
        var root = new SceneObject(spec.Name) { Layer = Layers.Vehicles };

        var body = Part(root, BodyName, Vector3.Zero, BodyMesh(withNose: false), paint);
        var fairing = Part(root, FairingName, FairingCentre, FairingMesh(), paint);
        Part(root, GlassName, Vector3.Zero, ScreenMesh(), CarMaterials.Glass(spec));
        var com = Marker(root, ComName, new Vector3(0f, spec.CentreOfMassHeight, -0.02f));
        var comFront = Marker(root, ComFrontName, com.LocalPosition + new Vector3(0f, 0f, ComShift));
        var comRear = Marker(root, ComRearName, com.LocalPosition - new Vector3(0f, 0f, ComShift));

        var wheelFront = new SceneObject(WheelFrontName, root) { Layer = Layers.Wheels, LocalPosition = new Vector3(0f, axleHeight, half) };
        var wheelRear = new SceneObject(WheelRearName, root) { Layer = Layers.Wheels, LocalPosition = new Vector3(0f, axleHeight, -half) };
        var tyre = CarWheelMeshes.Tyre(spec);
        var rim = CarWheelMeshes.Rim(spec, left: false);

        var handlebar = Part(root, HandlebarName, SteeringHead, BarsMesh(), paint);
        var forkAt = wheelFront.LocalPosition - SteeringHead;
        var fork = Part(handlebar, FrontForkName, forkAt, ForkMesh(-forkAt), paint);
        var frontView = Part(fork, WheelFrontName + "View", Vector3.Zero, tyre, CarMaterials.Tyre);
        Part(frontView, CarModelBuilder.RimName, Vector3.Zero, rim, CarMaterials.Metal);

        var armTo = wheelRear.LocalPosition - SwingArmPivot;
        var arm = Part(root, SwingArmName, SwingArmPivot, SwingArmMesh(armTo), paint);
        var rearView = Part(arm, WheelRearName + "View", armTo, tyre, CarMaterials.Tyre);
        Part(rearView, CarModelBuilder.RimName, Vector3.Zero, rim, CarMaterials.Metal);

        var rider = Part(root, RiderName, RiderHips, LegsMesh(), paint);
        var torso = Part(rider, RiderTorsoName, Vector3.Zero, TorsoMesh(), paint);

        return new BikeModel
        {
            Spec = spec, Root = root, Body = body, Com = com, ComFront = comFront, ComRear = comRear,
            WheelFront = wheelFront, WheelRear = wheelRear, WheelFrontView = frontView, WheelRearView = rearView,
            Handlebar = handlebar, FrontFork = fork, SwingArm = arm, Rider = rider, RiderTorso = torso,
            Headlight = Lamp(root, HeadlightName, new Vector3(0f, 0.84f, 0.79f), new Vector3(0.07f, 0.045f, 0.03f), new Color(0.95f, 0.95f, 0.9f)),
            TailLight = Lamp(root, TailLightName, new Vector3(0f, 0.98f, -0.74f), new Vector3(0.06f, 0.025f, 0.02f), new Color(0.75f, 0.05f, 0.04f)),
            BrakeLight = Lamp(root, BrakeLightName, new Vector3(0f, 0.94f, -0.735f), new Vector3(0.045f, 0.015f, 0.015f), new Color(0.75f, 0.05f, 0.04f)),
            TurnFrontLeft = Lamp(root, TurnFrontLeftName, new Vector3(-0.16f, 0.86f, 0.68f), TurnSize, TurnLens),
            TurnFrontRight = Lamp(root, TurnFrontRightName, new Vector3(0.16f, 0.86f, 0.68f), TurnSize, TurnLens),
            TurnRearLeft = Lamp(root, TurnRearLeftName, new Vector3(-0.1f, 0.9f, -0.7f), TurnSize, TurnLens),
            TurnRearRight = Lamp(root, TurnRearRightName, new Vector3(0.1f, 0.9f, -0.7f), TurnSize, TurnLens),
            Fairing = fairing,
            HullMesh = BodyMesh(withNose: true),
        };
    }

    private static readonly Vector3 TurnSize = new(0.03f, 0.018f, 0.025f);
    private static readonly Color TurnLens = new(0.95f, 0.55f, 0.08f);

    /// <summary>The nose fairing about its own centre.</summary>
    private static Mesh FairingMesh()
    {
        var b = new PartMeshBuilder();
        b.Paint = Paint;
        b.Ellipsoid(Vector3.Zero, new Vector3(0.17f, 0.17f, 0.24f), 16, 10);
        b.OrientByNormals(0);
        return b.Build("Bike Fairing");
    }

    /// <summary>Tank, seat, tail, engine, frame and exhaust in one mesh; with the nose fairing it is the shape the body's
    /// collider follows.</summary>
    private static Mesh BodyMesh(bool withNose)
    {
        var b = new PartMeshBuilder();
        b.Paint = Paint;
        b.Ellipsoid(new Vector3(0f, 0.9f, 0.2f), new Vector3(0.17f, 0.11f, 0.27f), 16, 10);   // tank
        if (withNose) b.Ellipsoid(FairingCentre, new Vector3(0.17f, 0.17f, 0.24f), 16, 10);
        b.Ellipsoid(new Vector3(0f, 0.97f, -0.52f), new Vector3(0.1f, 0.08f, 0.23f), 12, 8);   // tail
        b.Paint = Accent;
        b.Ellipsoid(new Vector3(0f, 0.6f, 0.3f), new Vector3(0.165f, 0.17f, 0.33f), 16, 10);   // side panels
        b.Ellipsoid(new Vector3(0f, 0.44f, 0.1f), new Vector3(0.12f, 0.07f, 0.3f), 12, 8);     // belly pan
        b.Paint = Dark;
        b.Box(new Vector3(0f, 0.95f, -0.23f), new Vector3(0.23f, 0.07f, 0.4f));                 // seat
        b.Paint = Engine;
        b.Box(new Vector3(0f, 0.5f, -0.02f), new Vector3(0.28f, 0.26f, 0.36f));                 // engine
        b.Paint = Chrome;
        for (var side = -1f; side <= 1f; side += 2f)
            b.Tube(new Vector3(side * 0.11f, 0.88f, 0.55f), new Vector3(side * 0.11f, 0.5f, -0.14f), 0.03f, 8);   // frame spars
        b.Tube(new Vector3(0.12f, 0.4f, 0.02f), new Vector3(0.15f, 0.62f, -0.62f), 0.055f, 12);                    // exhaust
        b.OrientByNormals(0);
        return b.Build("Bike Body");
    }

    private static Mesh ScreenMesh()
    {
        var b = new PartMeshBuilder();
        b.Ellipsoid(new Vector3(0f, 1.0f, 0.5f), new Vector3(0.14f, 0.08f, 0.14f), 14, 8);
        b.OrientByNormals(0);
        return b.Build("Bike Screen");
    }

    /// <summary>Clip-on bars and the top yoke, about the steering head.</summary>
    private static Mesh BarsMesh()
    {
        var b = new PartMeshBuilder();
        b.Paint = Dark;
        b.Tube(new Vector3(-0.34f, 0.02f, -0.04f), new Vector3(0.34f, 0.02f, -0.04f), 0.018f, 8);
        b.Box(new Vector3(0f, 0f, 0f), new Vector3(0.26f, 0.035f, 0.12f));
        b.Paint = Chrome;
        b.Box(new Vector3(0f, 0.06f, 0.03f), new Vector3(0.12f, 0.07f, 0.03f));   // clocks
        b.OrientByNormals(0);
        return b.Build("Bike Bars");
    }

    /// <summary>Fork legs from the axle up to <paramref name="toHead"/> and the mudguard; origin at the axle.</summary>
    private static Mesh ForkMesh(Vector3 toHead)
    {
        var b = new PartMeshBuilder();
        b.Paint = Chrome;
        for (var side = -1f; side <= 1f; side += 2f)
            b.Tube(new Vector3(side * 0.1f, 0f, 0f), new Vector3(side * 0.1f, toHead.Y - 0.02f, toHead.Z), 0.028f, 10);
        b.Paint = Paint;
        b.Box(new Vector3(0f, 0.33f, 0.02f), new Vector3(0.14f, 0.03f, 0.34f), Rotations.Euler(-8f, 0f, 0f));
        b.OrientByNormals(0);
        return b.Build("Bike Fork");
    }

    /// <summary>Twin arms from the pivot back to the axle at <paramref name="toAxle"/>; origin at the pivot.</summary>
    private static Mesh SwingArmMesh(Vector3 toAxle)
    {
        var b = new PartMeshBuilder();
        b.Paint = Dark;
        for (var side = -1f; side <= 1f; side += 2f)
            b.Tube(new Vector3(side * 0.1f, 0f, 0f), new Vector3(side * 0.1f, toAxle.Y, toAxle.Z), 0.035f, 10);
        b.Paint = Engine;
        b.Tube(new Vector3(0.16f, 0.08f, -0.02f), new Vector3(0.09f, 0.5f, 0.1f), 0.03f, 8);   // shock
        b.OrientByNormals(0);
        return b.Build("Bike Swing-arm");
    }

    /// <summary>The rider's legs on the pegs; origin at the hips.</summary>
    private static Mesh LegsMesh()
    {
        var b = new PartMeshBuilder();
        b.Paint = Leather;
        b.Ellipsoid(new Vector3(0f, 0.02f, 0f), new Vector3(0.17f, 0.1f, 0.13f), 12, 8);
        for (var side = -1f; side <= 1f; side += 2f)
        {
            var hip = new Vector3(side * 0.12f, 0f, 0.02f);
            var knee = new Vector3(side * 0.21f, -0.1f, 0.36f);
            var foot = new Vector3(side * 0.17f, -0.5f, 0.1f);
            b.Tube(hip, knee, 0.075f, 10);
            b.Tube(knee, foot, 0.06f, 10);
            b.Paint = Dark;
            b.Box(foot + new Vector3(0f, -0.02f, 0.06f), new Vector3(0.08f, 0.07f, 0.2f));
            b.Paint = Leather;
        }
        b.OrientByNormals(0);
        return b.Build("Rider Legs");
    }

    /// <summary>Back, head and arms reaching for the bars; origin at the hips.</summary>
    private static Mesh TorsoMesh()
    {
        var b = new PartMeshBuilder();
        b.Paint = Leather;
        var shoulders = new Vector3(0f, 0.4f, 0.3f);
        b.Tube(new Vector3(0f, 0.05f, 0f), shoulders, 0.15f, 12);
        b.Ellipsoid(shoulders, new Vector3(0.2f, 0.09f, 0.11f), 12, 8);
        var bars = SteeringHead - RiderHips;
        for (var side = -1f; side <= 1f; side += 2f)
        {
            var shoulder = shoulders + new Vector3(side * 0.18f, 0f, 0f);
            var elbow = new Vector3(side * 0.27f, 0.2f, 0.56f);
            var hand = new Vector3(side * 0.3f, bars.Y + 0.03f, bars.Z - 0.04f);
            b.Tube(shoulder, elbow, 0.05f, 8);
            b.Tube(elbow, hand, 0.045f, 8);
        }
        b.Paint = Helmet;
        b.Ellipsoid(shoulders + new Vector3(0f, 0.17f, 0.1f), new Vector3(0.13f, 0.14f, 0.15f), 16, 10);
        b.Paint = Visor;
        b.Ellipsoid(shoulders + new Vector3(0f, 0.17f, 0.19f), new Vector3(0.1f, 0.06f, 0.07f), 12, 6);
        b.OrientByNormals(0);
        return b.Build("Rider Torso");
    }

    private static CarLamp Lamp(SceneObject root, string name, Vector3 centre, Vector3 half, Color lens)
    {
        var b = new PartMeshBuilder();
        b.Ellipsoid(Vector3.Zero, half, 12, 6);
        b.OrientByNormals(0);
        var material = CarMaterials.Lamp("Bike " + name, lens);
        var lamp = Part(root, name, centre, b.Build("Bike " + name), material);
        return new CarLamp(lamp, lamp.GetComponent<MeshRenderer>()!, material);
    }
}
