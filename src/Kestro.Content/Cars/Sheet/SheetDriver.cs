using Kestro.Engine;

namespace Kestro.Content.Cars.Sheet;

/// <summary>The test driver of the car sheet: pedals set by the test, steering that holds a heading or follows a
/// circle around a centre.</summary>
public sealed class SheetDriver : Component, ICarControl
{
    /// <summary>Steering per degree of heading error.</summary>
    private const float HeadingGain = 0.08f;
    /// <summary>How far ahead on the circle the driver aims, as an angle, degrees.</summary>
    private const float CircleLookAheadDegrees = 18f;

    public float Acceleration { get; set; }
    public float BrakeReverse { get; set; }
    public float Horizontal { get; set; }
    public float Pitch => 0f;
    public bool HandBrake { get; set; }
    public bool Boost { get; set; }

    /// <summary>When set, the driver steers to hold this compass heading (degrees).</summary>
    public float? HoldHeading { get; set; }
    /// <summary>When set, the driver follows a clockwise circle of <see cref="CircleRadius"/> around this point.</summary>
    public Vector3? CircleCentre { get; set; }
    public float CircleRadius { get; set; } = 40f;

    protected override void OnPhysicsStep()
    {
        if (CircleCentre is { } centre) Horizontal = SteerTowards(CirclePoint(centre));
        else if (HoldHeading is { } heading) Horizontal = Math.Clamp(GameMath.DeltaAngle(Object.EulerAngles.Y, heading) * HeadingGain, -1f, 1f);
    }

    private Vector3 CirclePoint(Vector3 centre)
    {
        var offset = (Object.Position - centre).ZeroHeight();
        var angle = MathF.Atan2(offset.X, offset.Z) + CircleLookAheadDegrees * GameMath.Deg2Rad;
        return centre + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * CircleRadius;
    }

    private float SteerTowards(Vector3 target)
    {
        var to = (target - Object.Position).ZeroHeight();
        var heading = MathF.Atan2(to.X, to.Z) * GameMath.Rad2Deg;
        return Math.Clamp(GameMath.DeltaAngle(Object.EulerAngles.Y, heading) * HeadingGain * 2f, -1f, 1f);
    }
}
