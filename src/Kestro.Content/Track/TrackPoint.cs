using Kestro.Engine;

namespace Kestro.Content.Track;

/// <summary>A point on a centre line: where it is, which way the track runs there and how it bends and climbs.</summary>
public readonly record struct TrackPoint
{
    public TrackPoint(float distance, Vector3 position, float heading, float grade, float curvature, int pieceIndex)
    {
        Distance = distance;
        Position = position;
        Heading = heading;
        Grade = grade;
        Curvature = curvature;
        PieceIndex = pieceIndex;
    }

    /// <summary>Distance from the start of the line, measured in plan, metres.</summary>
    public float Distance { get; }
    /// <summary>The road surface on the centre line, world space.</summary>
    public Vector3 Position { get; }
    /// <summary>Compass heading in degrees, 0..360: 0 runs along +z, 90 along +x.</summary>
    public float Heading { get; }
    /// <summary>Rise per metre of horizontal run here.</summary>
    public float Grade { get; }
    /// <summary>Heading change per metre in radians (positive turns right, 0 on straights).</summary>
    public float Curvature { get; }
    /// <summary>The piece of the line this point lies on.</summary>
    public int PieceIndex { get; }

    /// <summary>Unit direction of travel in plan (y = 0).</summary>
    public Vector3 FlatForward => new(MathF.Sin(Heading * GameMath.Deg2Rad), 0f, MathF.Cos(Heading * GameMath.Deg2Rad));
    /// <summary>Unit direction to the driver's right, horizontal.</summary>
    public Vector3 Right => new(MathF.Cos(Heading * GameMath.Deg2Rad), 0f, -MathF.Sin(Heading * GameMath.Deg2Rad));
    /// <summary>Unit direction of travel along the slope.</summary>
    public Vector3 Forward => Vector3.Normalize(FlatForward + new Vector3(0f, Grade, 0f));
    /// <summary>Facing along the track, level (a start point's rotation).</summary>
    public Quaternion FlatRotation => Rotations.Euler(0f, Heading, 0f);
    /// <summary>Facing along the track and pitched with its grade.</summary>
    public Quaternion Rotation => Rotations.Euler(-MathF.Atan(Grade) * GameMath.Rad2Deg, Heading, 0f);
}
