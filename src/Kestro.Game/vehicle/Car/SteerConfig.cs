using Kestro.Engine;

namespace Kestro;

/// <summary>Steering and stability-help parameters of a car.</summary>
public sealed class SteerConfig
{
    /// <summary>Full steering lock, degrees.</summary>
    public float MaxSteerAngle = 25f;
    public bool EnableSteerLimit = true;
    /// <summary>x: speed in m/s; y: lock factor. Also scales the steering rate, always.</summary>
    public Curve? SteerLimitCurve;
    /// <summary>x: |velocity angle − steer angle| in degrees; y: steering rate in degrees per second towards the travel.</summary>
    public Curve? SteerChangeSpeedToVelocity;
    /// <summary>The same while drift help acts and the wheels turn away from the travel.</summary>
    public Curve? SteerChangeSpeedFromVelocity;
    public float MaxVelocityAngleForHelp = 120f;
    /// <summary>Drift help acts above this speed (m/s); the standing-turn help below it.</summary>
    public float MinSpeedForHelp = 1.5f;
    /// <summary>Counter-steer as a share of the slide angle.</summary>
    public float HelpDriftIntensity = 0.8f;
    /// <summary>Yaw help for hand-brake turns and standing turns.</summary>
    public Curve? HandBrakeAngularHelpCurve;
    /// <summary>x: |velocity angle| in degrees; y: yaw help strength during drift help.</summary>
    public Curve? AngularHelperCurve;
    /// <summary>x: |yaw rate| in rad/s; y: multiplier when the steering agrees with the yaw.</summary>
    public Curve? PositiveChangeIntensity;
    /// <summary>The same when the steering opposes the yaw.</summary>
    public Curve? OppositeChangeIntensity;
}
