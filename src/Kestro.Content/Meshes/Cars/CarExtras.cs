using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>Lamp placement and the extras some cars carry (spoiler, roof rack, load bed, roof vent, mud flaps).
/// Extras are built in model space for objects at the root's origin.</summary>
internal static class CarExtras
{
    /// <summary>Lamp half sizes (m).</summary>
    private static readonly Vector3 HeadlightHalf = new(0.15f, 0.055f, 0.05f);
    private static readonly Vector3 TailLightHalf = new(0.13f, 0.06f, 0.045f);
    private static readonly Vector3 BrakeLightHalf = new(0.07f, 0.03f, 0.04f);
    private static readonly Vector3 TurnLightHalf = new(0.05f, 0.035f, 0.035f);
    private static readonly Vector3 ReverseLightHalf = new(0.05f, 0.03f, 0.035f);
    /// <summary>Lamp x as a share of the half width.</summary>
    private const float HeadlightSpread = 0.66f, TailLightSpread = 0.72f, BrakeLightSpread = 0.42f;
    private const float TurnFrontSpread = 0.9f, TurnRearSpread = 0.93f, ReverseLightSpread = 0.22f;
    /// <summary>How far a lamp's centre sits inside the shell (m); the rest of it bulges out.</summary>
    private const float LampInset = 0.02f;
    private static readonly Color HeadlightLens = new(0.92f, 0.93f, 0.9f);
    private static readonly Color TailLightLens = new(0.72f, 0.05f, 0.04f);
    private static readonly Color BrakeLightLens = new(0.55f, 0.03f, 0.03f);
    private static readonly Color TurnLightLens = new(0.85f, 0.45f, 0.08f);
    private static readonly Color ReverseLightLens = new(0.8f, 0.8f, 0.82f);

    /// <summary>Gap between a lamp and the shoulder above it, and the bumper below it (m).</summary>
    private const float LampBelowShoulder = 0.04f, LampAboveBumper = 0.01f;
    /// <summary>Spoiler: distance ahead of the tail, height of the wing above the deck, span share, chord, thickness, tilt.</summary>
    private const float SpoilerFromTail = 0.2f, SpoilerRise = 0.17f, SpoilerSpanShare = 0.86f, SpoilerChord = 0.28f, SpoilerThickness = 0.035f, SpoilerTilt = -6f;
    /// <summary>Roof rack: height of its rails over the roof, rail spread share and bar size (m).</summary>
    private const float RackRise = 0.09f, RackSpreadShare = 0.85f, RackBar = 0.035f, RackInset = 0.08f;
    private const int RackCrossBars = 4;
    /// <summary>Load bed: wall thickness and how far the rail stands above the belt (m).</summary>
    private const float BedWall = 0.07f, BedRailAboveBelt = 0.02f;
    /// <summary>Roof vent: distance ahead of the roof start and its size (m).</summary>
    private const float VentAhead = 0.25f;
    private static readonly Vector3 VentSize = new(0.32f, 0.06f, 0.26f);
    /// <summary>Mud flaps: height as a share of the wheel radius, gap behind the tyre and height above the ground (m).</summary>
    private const float FlapHeightShare = 1.05f, FlapBehindTyre = 0.07f, FlapAboveGround = 0.07f, FlapThickness = 0.012f;
    private static readonly Color RackColor = new(0.13f, 0.13f, 0.14f);
    private static readonly Color FlapColor = new(0.09f, 0.09f, 0.1f);
    private static readonly Color BedLiner = new(0.12f, 0.12f, 0.13f);

    public enum LampKind { Head, Tail, Brake, TurnFront, TurnRear, Reverse }

    /// <summary>Centre, half size and lens colour of a lamp on the side given by <paramref name="side"/> (+1 right).</summary>
    public static (Vector3 Centre, Vector3 Half, Color Lens) Lamp(CarBodyShape shape, LampKind kind, float side)
    {
        var spec = shape.Spec;
        var halfWidth = spec.Width * 0.5f;
        var front = kind is LampKind.Head or LampKind.TurnFront;
        var spread = kind switch
        {
            LampKind.Head => HeadlightSpread, LampKind.Tail => TailLightSpread, LampKind.Brake => BrakeLightSpread,
            LampKind.TurnFront => TurnFrontSpread, LampKind.TurnRear => TurnRearSpread, _ => ReverseLightSpread,
        };
        var half = kind switch
        {
            LampKind.Head => HeadlightHalf, LampKind.Tail => TailLightHalf, LampKind.Brake => BrakeLightHalf,
            LampKind.Reverse => ReverseLightHalf, _ => TurnLightHalf,
        };
        var lens = kind switch
        {
            LampKind.Head => HeadlightLens, LampKind.Tail => TailLightLens, LampKind.Brake => BrakeLightLens,
            LampKind.Reverse => ReverseLightLens, _ => TurnLightLens,
        };
        var x = halfWidth * spread;
        var z = EndSurfaceZ(shape, x, front);
        // Under the shoulder, but never behind the bumper (low noses get lamps that sit up on the top).
        var y = MathF.Max(MathF.Min(shape.Shoulder(z), shape.RoofEdge(z)) - half.Y - LampBelowShoulder, CarPanels.BumperTop(shape, front) + half.Y + LampAboveBumper);
        var inward = front ? -1f : 1f;
        return (new Vector3(side * x, y, z + inward * (half.Z - LampInset)), half, lens);
    }

    /// <summary>z of the shell's end face at a distance x from the centre line, found on the plan rounding.</summary>
    private static float EndSurfaceZ(CarBodyShape shape, float x, bool front)
    {
        var spec = shape.Spec;
        var rounding = front ? spec.NoseRounding : spec.TailRounding;
        var end = front ? shape.NoseZ : shape.TailZ;
        var inward = front ? -1f : 1f;
        float lo = 0f, hi = rounding;
        for (var i = 0; i < 30; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (shape.HalfWidth(end + inward * mid) < x) lo = mid;
            else hi = mid;
        }
        return end + inward * hi;
    }

    public static Mesh LampMesh(string name, Vector3 half)
    {
        var b = new PartMeshBuilder();
        b.Ellipsoid(Vector3.Zero, half, 16, 8);
        return b.Build(name);
    }

    /// <summary>A wing on two uprights above the boot, in the accent colour.</summary>
    public static Mesh Spoiler(CarBodyShape shape)
    {
        var spec = shape.Spec;
        var z = shape.TailZ + SpoilerFromTail;
        var deck = shape.Top(z);
        var wingY = deck + SpoilerRise;
        var span = spec.Width * SpoilerSpanShare;
        var b = new PartMeshBuilder { Paint = spec.AccentColor };
        b.Box(new Vector3(0f, wingY, z), new Vector3(span, SpoilerThickness, SpoilerChord), Rotations.Euler(SpoilerTilt, 0f, 0f));
        foreach (var x in new[] { -span * 0.36f, span * 0.36f })
            b.Box(new Vector3(x, (deck + wingY) * 0.5f, z), new Vector3(SpoilerThickness, wingY - deck, SpoilerChord * 0.45f));
        // End plates.
        foreach (var x in new[] { -span * 0.5f, span * 0.5f })
            b.Box(new Vector3(x, wingY, z), new Vector3(SpoilerThickness * 0.35f, SpoilerRise * 0.65f, SpoilerChord * 1.15f));
        return b.Build($"{spec.Name} Spoiler");
    }

    /// <summary>Two rails and cross bars on feet over the roof.</summary>
    public static Mesh RoofRack(CarBodyShape shape)
    {
        var spec = shape.Spec;
        var zFront = shape.ZAt(spec.RoofStart) - RackInset;
        var zRear = shape.ZAt(spec.RoofEnd) + RackInset;
        var roof = MathF.Min(shape.Top(zFront), shape.Top(zRear));
        var y = roof + RackRise;
        var x = shape.TopHalfWidth((zFront + zRear) * 0.5f) * RackSpreadShare;
        var b = new PartMeshBuilder { Paint = RackColor };
        const float bar = RackBar;
        foreach (var sx in new[] { -x, x })
        {
            b.Box(new Vector3(sx, y, (zFront + zRear) * 0.5f), new Vector3(bar, bar, zFront - zRear));
            // Feet down to the roof.
            foreach (var zz in new[] { zFront - bar, zRear + bar })
                b.Box(new Vector3(sx, (roof + y) * 0.5f - bar * 0.5f, zz), new Vector3(bar * 1.4f, y - roof + bar, bar * 2f));
        }
        const int bars = RackCrossBars;
        for (var i = 0; i < bars; i++)
        {
            var zz = GameMath.LerpUnclamped(zFront, zRear, i / (float)(bars - 1));
            b.Box(new Vector3(0f, y + bar * 0.5f, zz), new Vector3(x * 2f + bar, bar * 0.8f, bar));
        }
        return b.Build($"{spec.Name} RoofRack");
    }

    /// <summary>Walls round the open load bed, a tailgate and a dark bed liner on the floor.</summary>
    public static Mesh Bed(CarBodyShape shape)
    {
        var spec = shape.Spec;
        var zFront = shape.ZAt(spec.RoofEnd);
        var zBack = shape.TailZ;
        var floor = shape.Top((zFront + zBack) * 0.5f);
        var rail = spec.BeltHeight + BedRailAboveBelt;
        const float wall = BedWall;
        var length = zFront - zBack;
        var half = spec.Width * 0.5f;
        var b = new PartMeshBuilder { Paint = spec.BodyColor };
        foreach (var sx in new[] { -1f, 1f })
            b.Box(new Vector3(sx * (half - wall * 0.5f), (floor + rail) * 0.5f - 0.02f, (zFront + zBack) * 0.5f), new Vector3(wall, rail - floor + 0.04f, length));
        b.Box(new Vector3(0f, (floor + rail) * 0.5f - 0.02f, zBack + wall * 0.5f), new Vector3(spec.Width - 0.01f, rail - floor + 0.04f, wall));
        b.Paint = BedLiner;
        b.Box(new Vector3(0f, floor + 0.006f, (zFront + zBack) * 0.5f), new Vector3(spec.Width - wall * 2f, 0.012f, length - wall * 1.5f));
        return b.Build($"{spec.Name} Bed");
    }

    /// <summary>A small vent at the front of the roof.</summary>
    public static Mesh RoofVent(CarBodyShape shape)
    {
        var spec = shape.Spec;
        var z = shape.ZAt(spec.RoofStart) - VentAhead;
        var y = shape.Top(z);
        var b = new PartMeshBuilder { Paint = spec.AccentColor };
        b.Box(new Vector3(0f, y + VentSize.Y * 0.5f, z), VentSize);
        // The dark mouth at its front.
        b.Paint = CarPaintScheme.Trim;
        b.Box(new Vector3(0f, y + VentSize.Y * 0.6f, z + VentSize.Z * 0.5f), new Vector3(VentSize.X * 0.8f, VentSize.Y * 0.6f, 0.01f));
        return b.Build($"{spec.Name} RoofVent");
    }

    /// <summary>Rubber flaps behind each wheel.</summary>
    public static Mesh MudFlaps(CarBodyShape shape)
    {
        var spec = shape.Spec;
        var b = new PartMeshBuilder { Paint = FlapColor };
        var height = spec.WheelRadius * FlapHeightShare;
        foreach (var axle in new[] { shape.FrontAxleZ, shape.RearAxleZ })
            foreach (var sx in new[] { -1f, 1f })
                b.Box(new Vector3(sx * spec.TrackWidth * 0.5f, FlapAboveGround + height * 0.5f, axle - spec.WheelRadius - FlapBehindTyre),
                    new Vector3(spec.WheelWidth * 0.95f, height, FlapThickness));
        return b.Build($"{spec.Name} MudFlaps");
    }
}
