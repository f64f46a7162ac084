using Kestro.Engine;

namespace Kestro.Content.Track;

/// <summary>The cross-section of a road and how it is painted: asphalt between the edges, white edge lines and a dashed
/// centre line, kerbs on the bends, paved shoulders, a camber, and grass verges down to the ground. Values in metres
/// and slopes as rise per metre.</summary>
public sealed class RoadProfile
{
    /// <summary>Two lanes with room for a line between them and at each edge, metres.</summary>
    public const float DefaultWidth = 10f;

    /// <summary>Asphalt from edge to edge (kerbs and shoulders lie outside it).</summary>
    public float Width { get; init; } = DefaultWidth;
    /// <summary>Width of the white edge lines.</summary>
    public float EdgeLineWidth { get; init; } = 0.2f;
    /// <summary>Asphalt between the road edge and the outer side of an edge line.</summary>
    public float EdgeLineInset { get; init; } = 0.3f;
    /// <summary>Width of the centre line.</summary>
    public float CentreLineWidth { get; init; } = 0.15f;
    /// <summary>Length of a painted centre-line dash.</summary>
    public float DashLength { get; init; } = 3f;
    /// <summary>Gap between centre-line dashes; 0 paints a solid line.</summary>
    public float DashGap { get; init; } = 6f;
    /// <summary>Width of a line painted across the road (start and finish).</summary>
    public float CrossLineWidth { get; init; } = 0.6f;
    /// <summary>Kerb strip on each side of a bend (paved shoulder colour on straights).</summary>
    public float KerbWidth { get; init; } = 1f;
    /// <summary>Length of one red or white kerb stripe.</summary>
    public float KerbStripeLength { get; init; } = 1.5f;
    /// <summary>Width of each worn wheel track in a lane; 0 paints none.</summary>
    public float WornTrackWidth { get; init; } = 0.7f;
    /// <summary>Distance between the middles of a lane's two wheel tracks.</summary>
    public float WornTrackGauge { get; init; } = 1.6f;
    /// <summary>Paved shoulder outside the kerb.</summary>
    public float ShoulderWidth { get; init; } = 2f;
    /// <summary>Fall from the crown to each edge on straights (drainage).</summary>
    public float CrownSlope { get; init; } = 0.015f;
    /// <summary>Cross slope on bends, falling towards the inside of the bend.</summary>
    public float BankSlope { get; init; } = 0.03f;
    /// <summary>Length over which the camber turns from one piece's to the next's.</summary>
    public float CamberTransitionLength { get; init; } = 20f;
    /// <summary>Slope of the grass verge from the shoulder down to the ground (0.5 is one up in two across).</summary>
    public float VergeSlope { get; init; } = 0.5f;
    /// <summary>The verge first eases off the shoulder at this gentle slope, so a wheel dropping off the tarmac rolls
    /// down rather than falling off a step.</summary>
    public float VergeEaseSlope { get; init; } = 0.12f;
    /// <summary>Widest part of the verge at <see cref="VergeEaseSlope"/>; past it the verge falls at
    /// <see cref="VergeSlope"/>. 0 leaves the verge one slope.</summary>
    public float VergeEaseWidth { get; init; } = 0f;
    /// <summary>Narrowest verge, so a road lying on the ground still has a lip.</summary>
    public float MinVergeWidth { get; init; } = 0.3f;
    /// <summary>Height of the ground the verges run down to.</summary>
    public float GroundHeight { get; init; }
    /// <summary>The verge stops this far above the ground: static colliders that touch cost time every physics step,
    /// and a small lip keeps the verges clear of the ground's.</summary>
    public float VergeFootLift { get; init; } = 0.05f;

    /// <summary>Longest gap between cross-sections of the mesh.</summary>
    public float MaxStationSpacing { get; init; } = 5f;
    /// <summary>Largest heading change between cross-sections on a bend, degrees.</summary>
    public float MaxStationTurn { get; init; } = 2.5f;
    /// <summary>Longest gap between cross-sections where the grade or camber blends.</summary>
    public float TransitionStationSpacing { get; init; } = 2f;
    /// <summary>Road length per mesh chunk (each chunk is its own object, mesh and collider).</summary>
    public float ChunkLength { get; init; } = 250f;

    /// <summary>Colours of the paint (vertex colours under a white material).</summary>
    public Color AsphaltColor { get; init; } = Color.FromHex("#3a3c41");
    public Color LineColor { get; init; } = Color.FromHex("#ecebe4");
    public Color KerbRed { get; init; } = Color.FromHex("#c8281e");
    public Color KerbWhite { get; init; } = Color.FromHex("#f2f0ea");
    public Color ShoulderColor { get; init; } = Color.FromHex("#55575a");
    public Color VergeColor { get; init; } = Color.FromHex("#4a8236");
    /// <summary>Colour of the worn wheel tracks; a darker asphalt when not given.</summary>
    public Color? WornColor { get; init; }

    /// <summary>Half the asphalt width.</summary>
    public float HalfWidth => Width * 0.5f;
    /// <summary>From the centre line to the outer edge of a shoulder.</summary>
    public float OuterHalfWidth => HalfWidth + KerbWidth + ShoulderWidth;

    /// <summary>Throws a message naming the value that cannot make a road.</summary>
    internal void Validate()
    {
        Positive(Width, nameof(Width));
        Positive(EdgeLineWidth, nameof(EdgeLineWidth));
        Positive(CentreLineWidth, nameof(CentreLineWidth));
        Positive(DashLength, nameof(DashLength));
        Positive(CrossLineWidth, nameof(CrossLineWidth));
        Positive(KerbWidth, nameof(KerbWidth));
        Positive(KerbStripeLength, nameof(KerbStripeLength));
        Positive(ShoulderWidth, nameof(ShoulderWidth));
        Positive(VergeSlope, nameof(VergeSlope));
        Positive(MinVergeWidth, nameof(MinVergeWidth));
        Positive(MaxStationSpacing, nameof(MaxStationSpacing));
        Positive(MaxStationTurn, nameof(MaxStationTurn));
        Positive(TransitionStationSpacing, nameof(TransitionStationSpacing));
        Positive(ChunkLength, nameof(ChunkLength));
        NotNegative(EdgeLineInset, nameof(EdgeLineInset));
        NotNegative(VergeFootLift, nameof(VergeFootLift));
        NotNegative(VergeEaseWidth, nameof(VergeEaseWidth));
        NotNegative(WornTrackWidth, nameof(WornTrackWidth));
        NotNegative(WornTrackGauge, nameof(WornTrackGauge));
        Positive(VergeEaseSlope, nameof(VergeEaseSlope));
        NotNegative(DashGap, nameof(DashGap));
        NotNegative(CamberTransitionLength, nameof(CamberTransitionLength));
        if (!float.IsFinite(CrownSlope)) throw new ArgumentException($"road profile: {nameof(CrownSlope)} {CrownSlope} is not a number");
        if (!float.IsFinite(BankSlope)) throw new ArgumentException($"road profile: {nameof(BankSlope)} {BankSlope} is not a number");
        if (!float.IsFinite(GroundHeight)) throw new ArgumentException($"road profile: {nameof(GroundHeight)} {GroundHeight} is not a number");
        if (EdgeLineInset + EdgeLineWidth >= HalfWidth - CentreLineWidth * 0.5f)
            throw new ArgumentException($"road profile: edge lines {EdgeLineInset + EdgeLineWidth} m in from each edge leave no lane on a road {Width} m wide");
    }

    private static void Positive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentException($"road profile: {name} must be a positive number, not {value}");
    }

    private static void NotNegative(float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentException($"road profile: {name} must be 0 or more, not {value}");
    }
}
