using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>Tyre, rim, brake and steering-wheel meshes. Wheels are built with the axle along x, the outer face at +x
/// (the right side); the left side's rim is the mirror image.</summary>
internal static class CarWheelMeshes
{
    /// <summary>Rim radius as a share of the wheel radius (big wheels on tall tyres get less).</summary>
    public static float RimShare(CarModelSpec spec) => GameMath.Clamp(0.78f - (spec.WheelRadius - 0.3f) * 1.2f, 0.56f, 0.74f);

    private const int TyreSegments = 60;
    /// <summary>Every this many segments a tread groove crosses the tyre.</summary>
    private const int TreadPitch = 3;
    private const float TreadDepth = 0.012f;
    private const int SpokeCount = 5;
    private static readonly Color RimDish = new(0.12f, 0.12f, 0.13f);
    private static readonly Color BrakeDisc = new(0.42f, 0.42f, 0.44f);

    /// <summary>A tyre: sidewalls, rounded shoulders and a tread with two circumferential and many cross grooves.</summary>
    public static Mesh Tyre(CarModelSpec spec)
    {
        var r = spec.WheelRadius;
        var hw = spec.WheelWidth * 0.5f;
        var rim = r * RimShare(spec);
        var wall = (r - rim);
        // (x, radius, on the tread)
        var profile = new (float X, float R, bool Tread)[]
        {
            (hw * 0.85f, rim, false), (hw * 0.97f, rim + wall * 0.12f, false), (hw * 1.04f, rim + wall * 0.5f, false),
            (hw * 0.98f, r - wall * 0.18f, false), (hw * 0.82f, r - 0.004f, true), (hw * 0.5f, r, true),
            (hw * 0.34f, r - TreadDepth, false), (hw * 0.2f, r, true), (-hw * 0.2f, r, true), (-hw * 0.34f, r - TreadDepth, false),
            (-hw * 0.5f, r, true), (-hw * 0.82f, r - 0.004f, true), (-hw * 0.98f, r - wall * 0.18f, false),
            (-hw * 1.04f, rim + wall * 0.5f, false), (-hw * 0.97f, rim + wall * 0.12f, false), (-hw * 0.85f, rim, false),
            (hw * 0.85f, rim, false),
        };
        var b = new PartMeshBuilder();
        for (var s = 0; s <= TyreSegments; s++)
        {
            var a = MathF.Tau * s / TyreSegments;
            var groove = s % TreadPitch == 0;
            foreach (var (x, radius, tread) in profile)
            {
                var rr = tread && groove ? radius - TreadDepth : radius;
                b.Add(new Vector3(x, MathF.Cos(a) * rr, MathF.Sin(a) * rr), Vector3.UnitY);
            }
        }
        b.GridQuads(0, TyreSegments + 1, profile.Length);
        // The profile loop is closed, so the signed volume about the wheel centre tells the winding.
        b.OrientOutward(0, Vector3.Zero);
        return b.Build($"{spec.Name} Tyre", smooth: true);
    }

    /// <summary>A rim for the right side: an outer lip, a dark dish behind, spokes and a hub cap.</summary>
    public static Mesh Rim(CarModelSpec spec, bool left)
    {
        var b = new PartMeshBuilder();
        var rim = spec.WheelRadius * RimShare(spec);
        var hw = spec.WheelWidth * 0.5f;
        var face = hw * 0.62f;
        const int segments = 32;
        b.Paint = spec.RimColor;
        b.Annulus(new Vector3(face, 0f, 0f), Vector3.UnitX, rim * 0.86f, rim * 1.01f, segments);
        // The barrel seen from outside through the spokes: a tube facing the axle.
        b.Paint = new Color(spec.RimColor.R * 0.55f, spec.RimColor.G * 0.55f, spec.RimColor.B * 0.55f);
        b.CylinderXOpen(-hw * 0.7f, face, rim * 0.9f, segments, facingAxle: true);
        b.Paint = RimDish;
        b.Disc(new Vector3(-hw * 0.55f, 0f, 0f), Vector3.UnitX, rim * 0.9f, segments);
        b.Paint = spec.RimColor;
        var spokeLength = rim * 0.7f;
        for (var i = 0; i < SpokeCount; i++)
        {
            var a = MathF.Tau * i / SpokeCount;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
            var mid = Vector3.Transform(new Vector3(face - 0.02f, rim * 0.2f + spokeLength * 0.5f, 0f), turn);
            b.Box(mid, new Vector3(0.03f, spokeLength, rim * 0.2f), turn);
        }
        b.CylinderX(face - 0.05f, face + 0.012f, 0f, 0f, rim * 0.26f, 16);
        b.Paint = new Color(0.9f, 0.9f, 0.92f);
        b.Disc(new Vector3(face + 0.014f, 0f, 0f), Vector3.UnitX, rim * 0.12f, 12);
        if (!left) return b.Build($"{spec.Name} RimRight");
        var mirrored = new PartMeshBuilder();
        mirrored.Append(b, mirrorX: true);
        return mirrored.Build($"{spec.Name} RimLeft");
    }

    /// <summary>Brake disc and calliper for the right side, centred on the axle; the calliper sits behind the axle, up top.</summary>
    public static Mesh Caliper(CarModelSpec spec, bool left)
    {
        var b = new PartMeshBuilder();
        var rim = spec.WheelRadius * RimShare(spec);
        var hw = spec.WheelWidth * 0.5f;
        var x = hw * 0.2f;
        b.Paint = BrakeDisc;
        b.Disc(new Vector3(x, 0f, 0f), Vector3.UnitX, rim * 0.78f, 24);
        b.Paint = spec.CaliperColor;
        var angle = MathF.PI * 0.72f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        var centre = Vector3.Transform(new Vector3(x + 0.02f, rim * 0.66f, 0f), turn);
        b.Box(centre, new Vector3(0.06f, rim * 0.22f, rim * 0.5f), turn);
        if (!left) return b.Build($"{spec.Name} CaliperRight");
        var mirrored = new PartMeshBuilder();
        mirrored.Append(b, mirrorX: true);
        return mirrored.Build($"{spec.Name} CaliperLeft");
    }

    /// <summary>A steering wheel facing −z (towards the driver): a ring, three spokes and a boss.</summary>
    public static Mesh SteeringWheel(CarModelSpec spec)
    {
        const float ring = 0.18f, tube = 0.017f;
        var b = new PartMeshBuilder { Paint = new Color(0.1f, 0.1f, 0.1f) };
        b.TorusZ(Vector3.Zero, ring, tube, 32, 8);
        foreach (var deg in new[] { 0f, 180f, 270f })
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * GameMath.Deg2Rad);
            b.Box(Vector3.Transform(new Vector3(ring * 0.5f, 0f, 0.01f), turn), new Vector3(ring, 0.03f, 0.015f), turn);
        }
        b.Box(new Vector3(0f, 0f, 0.02f), new Vector3(0.09f, 0.08f, 0.04f));
        return b.Build($"{spec.Name} SteerWheel");
    }
}
