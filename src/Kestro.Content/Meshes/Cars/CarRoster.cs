/*
 * Keeps the fixed table of car specs and turns a car index into a finished model. Build checks the
 * index, picks the spec at that position and hands it to CarModelBuilder, which does the mesh
 * work. The named indices and the order of the table must agree, because the position in the table
 * is the only link between them. Line runs while the table is being initialised and turns each
 * car's silhouette pairs into profile points. The spec objects are created once and stay
 * referenced by the table, so every build of one index passes the same object.
 */
using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>The looks of the eight cars, in the game's fixed car order.</summary>
public static class CarRoster
{
    /// <summary>
    /// Each value is the position of that car's entry in Specs, so adding, moving or removing an
    /// entry means changing both together; the compiler does not tie them. As public constants they
    /// are copied into assemblies that use them, which must be rebuilt when a value changes.
    /// </summary>
    public const int Hatch = 0, Pickup = 1, Muscle = 2, Rally = 3, Coupe = 4, Interceptor = 5, Offroad = 6, Super = 7;

    /// <summary>
    /// Along runs from 0 at the nose to 1 at the tail, on the same scale as WindscreenStart and
    /// RearWindowEnd. Height is a share of the car's Height, which is why each table peaks at 1:
    /// the hatch's 0.62 at the foot of the windscreen is 0.62 * 1.46 = about 0.91 m, close to its
    /// belt at 0.92 m.
    /// </summary>
    private static ProfilePoint[] Line(params (float Along, float Height)[] points)
    {
        // Sized to the number of pairs, so each spec owns its own array and a call without pairs
        // gives an empty one.
        var line = new ProfilePoint[points.Length];
        // Points keep the order they are written in; nothing is sorted or checked here, so each
        // table has to be listed from nose to tail with rising Along values.
        for (var i = 0; i < points.Length; i++) line[i] = new ProfilePoint(points[i].Along, points[i].Height);
        return line;
    }

    /// <summary>Index order fixed: 0 Hatch, 1 Pickup, 2 Muscle, 3 Rally, 4 Coupe, 5 Interceptor, 6 Offroad, 7 Super.</summary>
    public static readonly IReadOnlyList<CarModelSpec> Specs = new[]
    {
        // A small front-drive hatchback: short bonnet, tall cabin, near-upright tailgate.
        new CarModelSpec
        {
            // Shares of the length must be kept in step with the silhouette: WindscreenStart 0.2
            // and RoofStart 0.38 are also points of the outline, at 0.78 m and about 1.48 m from
            // the nose, so moving one without the other parts the glass from the slope it lies on.
            // RearWindowEnd 0.94 leaves about 0.23 m of deck; less the 0.03 m gap and 0.3 * 0.22 m
            // of tail rounding, some 0.14 m remains, below MinBootLength, so CarPanels.Boot
            // returns null for this car. The axles leave 3.9 - 0.78 - 2.45 = 0.67 m of rear
            // overhang.
            Name = "Hatch", Length = 3.9f, Width = 1.72f, Height = 1.46f, Wheelbase = 2.45f, TrackWidth = 1.48f, FrontOverhang = 0.78f,
            GroundClearance = 0.15f, WheelRadius = 0.30f, WheelWidth = 0.19f, SuspensionDrop = 0.09f, CentreOfMassHeight = 0.5f,
            Silhouette = Line((0f, 0.42f), (0.03f, 0.5f), (0.08f, 0.55f), (0.2f, 0.62f), (0.38f, 1f), (0.8f, 0.99f), (0.86f, 0.93f), (0.95f, 0.7f), (0.985f, 0.63f), (1f, 0.5f)),
            BeltHeight = 0.92f, WindscreenStart = 0.2f, RoofStart = 0.38f, RoofEnd = 0.82f, RearWindowEnd = 0.94f,
            RoofWidthShare = 0.8f, NoseRounding = 0.38f, TailRounding = 0.22f, DoorLength = 1.05f,
            BodyColor = new Color(0.78f, 0.12f, 0.1f), AccentColor = new Color(0.1f, 0.1f, 0.1f),
        },
        // A pickup: tall square nose, a short cab and an open bed, with a tow hitch.
        new CarModelSpec
        {
            Name = "Pickup", Length = 5.3f, Width = 1.95f, Height = 1.85f, Wheelbase = 3.3f, TrackWidth = 1.66f, FrontOverhang = 0.95f,
            GroundClearance = 0.24f, WheelRadius = 0.38f, WheelWidth = 0.26f, SuspensionDrop = 0.14f, CentreOfMassHeight = 0.75f,
            Silhouette = Line((0f, 0.54f), (0.02f, 0.6f), (0.07f, 0.63f), (0.24f, 0.645f), (0.33f, 1f), (0.51f, 1f), (0.55f, 0.49f), (1f, 0.49f)),
            BeltHeight = 1.22f, WindscreenStart = 0.24f, RoofStart = 0.33f, RoofEnd = 0.51f, RearWindowEnd = 0.55f,
            RoofWidthShare = 0.86f, Crown = 0.03f, NoseRounding = 0.22f, TailRounding = 0.08f, LowerRounding = 0.1f, ShoulderRounding = 0.05f, DoorLength = 1.2f,
            BodyColor = new Color(0.16f, 0.36f, 0.22f), AccentColor = new Color(0.75f, 0.75f, 0.77f), BumperColor = new Color(0.72f, 0.72f, 0.74f),
            Style = CarStyle.PickupBed | CarStyle.TowHitch,
        },
        // A long rear-drive muscle car: long bonnet with a scoop, fastback roof, stripes.
        new CarModelSpec
        {
            Name = "Muscle", Length = 4.9f, Width = 1.9f, Height = 1.32f, Wheelbase = 2.9f, TrackWidth = 1.58f, FrontOverhang = 0.95f,
            GroundClearance = 0.13f, WheelRadius = 0.34f, WheelWidth = 0.26f, SuspensionDrop = 0.1f, CentreOfMassHeight = 0.48f,
            Silhouette = Line((0f, 0.5f), (0.02f, 0.57f), (0.06f, 0.61f), (0.35f, 0.66f), (0.5f, 1f), (0.66f, 1f), (0.8f, 0.72f), (0.97f, 0.69f), (1f, 0.57f)),
            BeltHeight = 0.86f, WindscreenStart = 0.35f, RoofStart = 0.5f, RoofEnd = 0.66f, RearWindowEnd = 0.8f,
            RoofWidthShare = 0.76f, NoseRounding = 0.24f, TailRounding = 0.2f, DoorLength = 1.25f,
            BodyColor = new Color(0.95f, 0.42f, 0.05f), AccentColor = new Color(0.07f, 0.07f, 0.08f), BumperColor = new Color(0.75f, 0.75f, 0.78f),
            Livery = CarLivery.CentreStripes, Style = CarStyle.BonnetScoop,
        },
        // An all-wheel-drive rally car: compact saloon on raised suspension, roof vent, mud flaps, a side band.
        new CarModelSpec
        {
            Name = "Rally", Length = 4.25f, Width = 1.8f, Height = 1.42f, Wheelbase = 2.6f, TrackWidth = 1.55f, FrontOverhang = 0.85f,
            GroundClearance = 0.2f, WheelRadius = 0.32f, WheelWidth = 0.22f, SuspensionDrop = 0.13f, CentreOfMassHeight = 0.52f,
            Silhouette = Line((0f, 0.47f), (0.03f, 0.54f), (0.08f, 0.59f), (0.25f, 0.655f), (0.42f, 1f), (0.74f, 0.99f), (0.86f, 0.76f), (0.97f, 0.72f), (1f, 0.58f)),
            BeltHeight = 0.94f, WindscreenStart = 0.25f, RoofStart = 0.42f, RoofEnd = 0.74f, RearWindowEnd = 0.86f,
            NoseRounding = 0.32f, TailRounding = 0.25f, DoorLength = 1.05f,
            BodyColor = new Color(0.93f, 0.93f, 0.91f), AccentColor = new Color(0.08f, 0.28f, 0.78f),
            RimColor = new Color(0.85f, 0.72f, 0.28f), CaliperColor = new Color(0.85f, 0.1f, 0.08f),
            Livery = CarLivery.SideStripe, Style = CarStyle.RoofVent | CarStyle.MudFlaps,
        },
        // A sports coupe: low fastback, wide rear, a wing on the boot.
        new CarModelSpec
        {
            Name = "Coupe", Length = 4.4f, Width = 1.84f, Height = 1.3f, Wheelbase = 2.6f, TrackWidth = 1.56f, FrontOverhang = 0.9f,
            GroundClearance = 0.12f, WheelRadius = 0.33f, WheelWidth = 0.24f, SuspensionDrop = 0.08f, CentreOfMassHeight = 0.45f,
            Silhouette = Line((0f, 0.44f), (0.03f, 0.52f), (0.08f, 0.56f), (0.3f, 0.63f), (0.48f, 1f), (0.6f, 0.99f), (0.8f, 0.72f), (0.96f, 0.7f), (1f, 0.58f)),
            BeltHeight = 0.84f, WindscreenStart = 0.3f, RoofStart = 0.48f, RoofEnd = 0.6f, RearWindowEnd = 0.8f,
            RoofWidthShare = 0.74f, NoseRounding = 0.4f, TailRounding = 0.3f, DoorLength = 1.2f,
            BodyColor = new Color(0.1f, 0.3f, 0.78f), AccentColor = new Color(0.06f, 0.06f, 0.07f), CaliperColor = new Color(0.85f, 0.1f, 0.08f),
            Style = CarStyle.Spoiler,
        },
        // A police interceptor: a long three-box saloon, black with white doors and roof, light-bar mount.
        new CarModelSpec
        {
            Name = "Interceptor", Length = 5.0f, Width = 1.88f, Height = 1.47f, Wheelbase = 2.95f, TrackWidth = 1.6f, FrontOverhang = 0.95f,
            GroundClearance = 0.15f, WheelRadius = 0.34f, WheelWidth = 0.24f, SuspensionDrop = 0.1f, CentreOfMassHeight = 0.55f,
            Silhouette = Line((0f, 0.48f), (0.03f, 0.55f), (0.07f, 0.59f), (0.3f, 0.635f), (0.44f, 1f), (0.66f, 1f), (0.76f, 0.7f), (0.97f, 0.68f), (1f, 0.56f)),
            BeltHeight = 0.95f, WindscreenStart = 0.3f, RoofStart = 0.44f, RoofEnd = 0.66f, RearWindowEnd = 0.76f,
            NoseRounding = 0.3f, TailRounding = 0.25f, DoorLength = 1.25f,
            BodyColor = new Color(0.06f, 0.06f, 0.07f), AccentColor = new Color(0.93f, 0.93f, 0.93f),
            RimColor = new Color(0.55f, 0.56f, 0.58f),
            Livery = CarLivery.TwoTone, Style = CarStyle.LightBarMount,
        },
        // A tall off-road 4x4: boxy, upright, big tyres, roof rack and bull bar.
        new CarModelSpec
        {
            Name = "Offroad", Length = 4.5f, Width = 1.9f, Height = 1.92f, Wheelbase = 2.7f, TrackWidth = 1.6f, FrontOverhang = 0.8f,
            GroundClearance = 0.3f, WheelRadius = 0.42f, WheelWidth = 0.3f, SuspensionDrop = 0.18f, CentreOfMassHeight = 0.8f,
            Silhouette = Line((0f, 0.56f), (0.02f, 0.62f), (0.05f, 0.635f), (0.22f, 0.64f), (0.3f, 0.98f), (0.32f, 1f), (0.9f, 1f), (0.985f, 0.72f), (1f, 0.66f)),
            BeltHeight = 1.25f, WindscreenStart = 0.22f, RoofStart = 0.31f, RoofEnd = 0.9f, RearWindowEnd = 0.985f,
            RoofWidthShare = 0.88f, Crown = 0.03f, NoseRounding = 0.22f, TailRounding = 0.2f, LowerRounding = 0.08f, ShoulderRounding = 0.05f, DoorLength = 1.1f,
            BodyColor = new Color(0.62f, 0.56f, 0.4f), AccentColor = new Color(0.15f, 0.15f, 0.15f), RimColor = new Color(0.3f, 0.3f, 0.32f),
            Style = CarStyle.RoofRack | CarStyle.BullBar | CarStyle.TowHitch,
        },
        // A low wide supercar: wedge nose, cab forward, long engine deck, fenders over the wheels.
        new CarModelSpec
        {
            Name = "Super", Length = 4.5f, Width = 2.0f, Height = 1.15f, Wheelbase = 2.7f, TrackWidth = 1.7f, FrontOverhang = 1.0f,
            GroundClearance = 0.1f, WheelRadius = 0.34f, WheelWidth = 0.3f, SuspensionDrop = 0.07f, CentreOfMassHeight = 0.4f,
            Silhouette = Line((0f, 0.33f), (0.04f, 0.42f), (0.12f, 0.5f), (0.28f, 0.6f), (0.45f, 1f), (0.55f, 0.99f), (0.78f, 0.72f), (0.95f, 0.7f), (1f, 0.6f)),
            BeltHeight = 0.72f, WindscreenStart = 0.28f, RoofStart = 0.45f, RoofEnd = 0.55f, RearWindowEnd = 0.78f,
            RoofWidthShare = 0.7f, Crown = 0.06f, NoseRounding = 0.45f, TailRounding = 0.3f, LowerRounding = 0.1f, ShoulderRounding = 0.1f, DoorLength = 1.2f,
            BodyColor = new Color(0.98f, 0.78f, 0.06f), AccentColor = new Color(0.06f, 0.06f, 0.07f),
            RimColor = new Color(0.22f, 0.22f, 0.24f), CaliperColor = new Color(0.85f, 0.1f, 0.08f),
        },
    };

    /// <summary>Builds the model of car <paramref name="index"/>.</summary>
    public static CarModel Build(int index)
    {
        // The cast to uint lets one comparison reject both ends: -1 becomes 4294967295 and fails
        // just as 8 does, while 0 to 7 pass. The limit and the message both read Specs.Count, so
        // they follow the table when it grows.
        if ((uint)index >= (uint)Specs.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the roster has cars 0..{Specs.Count - 1}");
        // Passes the table's own spec object rather than a copy. CarPartKit.For looks kits up by
        // object identity, so this same object finds the parts already built for it, while a new
        // spec with equal values would get a kit of its own and build its parts again.
        return CarModelBuilder.Build(Specs[index]);
    }
}
