using Kestro.Engine;

namespace Kestro.Content.Track;

/// <summary>The plan shape of a track piece.</summary>
public enum TrackPieceKind
{
    /// <summary>A straight line.</summary>
    Straight,
    /// <summary>A circular arc of constant radius.</summary>
    Arc,
}

/// <summary>Which way an arc bends, seen by a driver going along the track.</summary>
public enum TurnDirection
{
    Left,
    Right,
}

/// <summary>One piece of a centre line: a straight or a circular arc, with a constant grade (rise over horizontal run)
/// along it. Grades and cambers blend smoothly into the next piece.</summary>
public readonly record struct TrackPiece
{
    private TrackPiece(TrackPieceKind kind, float length, float radius, float angle, TurnDirection turn, float grade, string? name)
    {
        Kind = kind;
        StraightLength = length;
        Radius = radius;
        Angle = angle;
        Turn = turn;
        Grade = grade;
        Name = name;
    }

    public TrackPieceKind Kind { get; }
    /// <summary>Length of a straight in metres (0 for arcs).</summary>
    public float StraightLength { get; }
    /// <summary>Radius of an arc's centre line in metres (0 for straights).</summary>
    public float Radius { get; }
    /// <summary>How far an arc turns, degrees (0 for straights).</summary>
    public float Angle { get; }
    public TurnDirection Turn { get; }
    /// <summary>Rise per metre of horizontal run: 0.1 climbs 10 %, -0.1 falls 10 %.</summary>
    public float Grade { get; }
    /// <summary>An optional name, so a scene and its tests can find the piece again.</summary>
    public string? Name { get; }

    /// <summary>A straight of <paramref name="length"/> metres.</summary>
    public static TrackPiece Straight(float length, float grade = 0f, string? name = null) =>
        new(TrackPieceKind.Straight, length, 0f, 0f, TurnDirection.Right, grade, name);

    /// <summary>An arc of <paramref name="radius"/> metres turning <paramref name="angleDegrees"/> to one side.</summary>
    public static TrackPiece Arc(float radius, float angleDegrees, TurnDirection turn, float grade = 0f, string? name = null) =>
        new(TrackPieceKind.Arc, 0f, radius, angleDegrees, turn, grade, name);

    /// <summary>Length along the centre line, measured in plan (horizontally).</summary>
    public float Length => Kind == TrackPieceKind.Straight ? StraightLength : Radius * Angle * GameMath.Deg2Rad;

    /// <summary>Heading change per metre in radians: positive turns right, negative left, 0 on a straight.</summary>
    public float Curvature => Kind == TrackPieceKind.Straight ? 0f : (Turn == TurnDirection.Right ? 1f : -1f) / Radius;

    /// <summary>Heading change over the whole piece in degrees (positive to the right).</summary>
    public float HeadingChange => Kind == TrackPieceKind.Straight ? 0f : Turn == TurnDirection.Right ? Angle : -Angle;

    /// <summary>Throws a message naming the piece and the value when it cannot be built.</summary>
    internal void Validate(int index)
    {
        var label = Name is null ? $"track piece {index}" : $"track piece {index} '{Name}'";
        if (!float.IsFinite(Grade)) throw new ArgumentException($"{label}: grade {Grade} is not a number");
        if (Kind == TrackPieceKind.Straight)
        {
            if (!(StraightLength > 0f) || !float.IsFinite(StraightLength)) throw new ArgumentException($"{label}: a straight needs a positive length, not {StraightLength}");
            return;
        }
        if (!(Radius > 0f) || !float.IsFinite(Radius)) throw new ArgumentException($"{label}: an arc needs a positive radius, not {Radius}");
        if (!(Angle > 0f) || !float.IsFinite(Angle)) throw new ArgumentException($"{label}: an arc needs a positive angle in degrees, not {Angle}");
    }

    public override string ToString()
    {
        var shape = Kind == TrackPieceKind.Straight ? $"straight {StraightLength:0.#} m" : $"{Turn.ToString().ToLowerInvariant()} arc r {Radius:0.#} m, {Angle:0.#}°";
        var grade = Grade == 0f ? "" : $", grade {Grade * 100f:0.#} %";
        return Name is null ? shape + grade : $"{Name}: {shape}{grade}";
    }
}
