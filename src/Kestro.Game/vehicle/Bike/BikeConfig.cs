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
    /// <summary>Below this speed on the ground the rider has a foot down: the bike stands upright and still, m/s.</summary>
    public float FootDownSpeed = 1f;
    /// <summary>How quickly a foot on the ground brings the bike back upright: the share of the lean corrected per
    /// second.</summary>
    public float FootDownUprightRate = 4f;
    /// <summary>The most sideways acceleration the rider corners with, m/s²: on the ground the bike never turns faster
    /// than this allows at its speed, so a tyre past its grip runs the bike wide instead of spinning it round.</summary>
    public float MaxCorneringAcceleration = 9f;
    /// <summary>After a reset the bike is held upright on its brakes, with no crash test, for this long, seconds.</summary>
    public float ResetSettleTime = 1f;
}
