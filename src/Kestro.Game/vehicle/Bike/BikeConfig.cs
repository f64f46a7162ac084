using Kestro.Engine;

namespace Kestro;

/// <summary>What makes a car model ride as a motorbike: lean, rider weight shift, air control and the crash limits.</summary>
public sealed class BikeConfig
{
    /// <summary>x: speed (m/s) × steer fraction of the current lock (−1..1); y: target lean, degrees (positive to the left).</summary>
    public Curve? SpeedRollAngle;
    /// <summary>x: |lean error| in degrees; y: the largest roll rate (rad/s) used to correct it.</summary>
    public Curve? RollAngualrLimit;
    /// <summary>Front-minus-rear wheel height difference (m) over which a shifted centre of mass fades back to normal.</summary>
    public float MaxHeightDiffWheelsForChangeCom = 1f;
    /// <summary>Pitch rate added per unit of pitch input in the air, rad/s.</summary>
    public float MaxPitchAngularInAir = 0.02f;
    /// <summary>Yaw rate added per unit of steering while the front wheel is in the air, rad/s.</summary>
    public float MaxYawAngularInAir = 0.02f;
    /// <summary>Rolling backwards faster than this on the ground is a crash, m/s.</summary>
    public float MaxReverseSpeedForCrash = 5f;
    /// <summary>A squared change of the local velocity within one step above this is a crash, (m/s)².</summary>
    public float MaxSqrGForceForCrash = 100f;
    /// <summary>Backing-up speed at full reverse pedal, m/s.</summary>
    public float TargetReverseSpeed = 3f;
}
