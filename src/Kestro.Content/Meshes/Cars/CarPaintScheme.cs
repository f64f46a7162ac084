using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>The colours of the painted parts: body colour, dark underbody and grille, the cabin seen through the windows,
/// and the livery as regions (stripes, bands, a two-tone roof) that are laid over the panels with clean edges.</summary>
internal sealed class CarPaintScheme
{
    public static readonly Color Underbody = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Cabin = new(0.04f, 0.045f, 0.05f);
    public static readonly Color Trim = new(0.06f, 0.06f, 0.065f);
    public static readonly Color GrilleColor = new(0.05f, 0.05f, 0.055f);
    /// <summary>How far livery stands off the paint under it (m).</summary>
    public const float LiveryLift = 0.003f;
    /// <summary>Half widths (m) of the inner and outer edges of each centre stripe.</summary>
    private const float StripeInner = 0.07f, StripeOuter = 0.21f;
    /// <summary>Side band: distance below the belt of its top and bottom (m).</summary>
    private const float BandTop = 0.1f, BandBottom = 0.22f;
    /// <summary>Stripes lie on surfaces facing up at least this much (normal y).</summary>
    private const float StripeFacing = 0.35f;
    /// <summary>Side bands lie on surfaces facing sideways at least this much (normal x).</summary>
    private const float BandFacing = 0.6f;
    /// <summary>Grille: share of the half width it spans, and its margins above the floor and below the shoulder (m).</summary>
    private const float GrilleShare = 0.6f, GrilleAboveFloor = 0.16f, GrilleBelowShoulder = 0.06f;
    /// <summary>The grille lies on surfaces facing forward at least this much (normal z).</summary>
    private const float GrilleFacing = 0.55f;
    /// <summary>Frame widths around the windows (m).</summary>
    private const float PillarWidth = 0.07f, SillAboveBelt = 0.04f, FrameBelowRoof = 0.05f, PillarAlong = 0.16f;

    private readonly CarBodyShape _shape;
    private readonly CarModelSpec _spec;

    public CarPaintScheme(CarBodyShape shape, float doorFrontZ, float doorRearZ)
    {
        _shape = shape;
        _spec = shape.Spec;
        DoorFrontZ = doorFrontZ;
        DoorRearZ = doorRearZ;
    }

    public float DoorFrontZ { get; }
    public float DoorRearZ { get; }

    /// <summary>Base paint at a point of the shell (before livery).</summary>
    public Color At(Vector3 p, SectionPart part)
    {
        return part == SectionPart.Floor ? Underbody : _spec.BodyColor;
    }

    /// <summary>How far inside the grille on the nose a point with normal <paramref name="n"/> lies (m, negative outside).</summary>
    public float Grille(Vector3 p, Vector3 n)
    {
        var z = p.Z;
        if (z < _shape.FrontAxleZ) return -1f;
        var low = p.Y - (_shape.Bottom(z) + GrilleAboveFloor);
        var high = _shape.Shoulder(z) - GrilleBelowShoulder - p.Y;
        return MathF.Min(MathF.Min(low, high), MathF.Min(_spec.Width * 0.5f * GrilleShare - MathF.Abs(p.X), n.Z - GrilleFacing));
    }

    /// <summary>Paint of a door panel: the accent on a two-tone car.</summary>
    public Color Door => _spec.Livery == CarLivery.TwoTone ? _spec.AccentColor : _spec.BodyColor;

    /// <summary>How far inside the windows a point lies (m, negative outside): windscreen, side windows and rear window,
    /// the glasshouse less its pillars and frames.</summary>
    public float Window(Vector3 p)
    {
        var spec = _spec;
        var z = p.Z;
        var along = _shape.AlongAt(z) * spec.Length;
        var ax = MathF.Abs(p.X);
        var roofHalf = _shape.TopHalfWidth(z);
        var sill = p.Y - (spec.BeltHeight + SillAboveBelt);
        var front = along - spec.WindscreenStart * spec.Length;
        var rear = spec.RearWindowEnd * spec.Length - along;
        var side = Min(front - PillarAlong, rear - PillarAlong, sill, _shape.RoofEdge(z) - FrameBelowRoof - p.Y, ax - roofHalf + 0.02f);
        var screen = Min(front - PillarAlong * 0.5f, spec.RoofStart * spec.Length - along - PillarAlong * 0.3f, roofHalf - PillarWidth - ax, sill);
        var back = Min(rear - PillarAlong * 0.5f, along - spec.RoofEnd * spec.Length - PillarAlong * 0.3f, roofHalf - PillarWidth - ax, sill);
        return MathF.Max(side, MathF.Max(screen, back));
    }

    private static float Min(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
    private static float Min(float a, float b, float c, float d, float e) => MathF.Min(Min(a, b, c, d), e);

    /// <summary>How far inside the livery a point with normal <paramref name="n"/> lies (negative outside, or no livery).</summary>
    public float Livery(Vector3 p, Vector3 n)
    {
        var ax = MathF.Abs(p.X);
        var outsideWindows = -Window(p);
        switch (_spec.Livery)
        {
            case CarLivery.CentreStripes:
                return MathF.Min(MathF.Min(ax - StripeInner, StripeOuter - ax), MathF.Min(n.Y - StripeFacing, outsideWindows));
            case CarLivery.SideStripe:
                var band = p.Y - (_spec.BeltHeight - BandBottom);
                var top = _spec.BeltHeight - BandTop - p.Y;
                return MathF.Min(MathF.Min(band, top), MathF.Abs(n.X) - BandFacing);
            case CarLivery.TwoTone:
                var z = p.Z;
                var along = _shape.AlongAt(z);
                var roof = MathF.Min(along - _spec.RoofStart + 0.01f, _spec.RoofEnd - along + 0.01f);
                return MathF.Min(MathF.Min(roof, n.Y - 0.5f), outsideWindows);
            default:
                return -1f;
        }
    }
}
