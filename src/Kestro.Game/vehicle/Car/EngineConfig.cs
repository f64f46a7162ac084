using Kestro.Engine;

namespace Kestro;

/// <summary>Engine parameters of a car.</summary>
public sealed class EngineConfig
{
    /// <summary>Torque at curve value 1, N·m, shared by all drive wheels.</summary>
    public float MaxMotorTorque = 150f;
    /// <summary>x: engine speed in thousands of rpm; y: torque factor.</summary>
    public Curve? MotorTorqueFromRpmCurve;
    public float MaxRPM = 7000f;
    /// <summary>Idle speed.</summary>
    public float MinRPM = 700f;
    /// <summary>Rate (1/s) the engine speed approaches its target when revving up under throttle, and during a cut.</summary>
    public float RPMEngineToRPMWheelsFast = 15f;
    /// <summary>Rate (1/s) in all other cases.</summary>
    public float RPMEngineToRPMWheelsSlow = 4f;
    /// <summary>Rev-limiter threshold.</summary>
    public float CutOffRPM = 6800f;
    /// <summary>Speed the limiter pulls the engine down to.</summary>
    public float TargetCutOffRPM = 6400f;
    /// <summary>Length of one cut, s.</summary>
    public float CutOffTime = 0.1f;
    public bool EnableTurbo;
    public float TurboIncreaseSpeed = 3f;
    public float TurboDecreaseSpeed = 10f;
    /// <summary>Torque bonus at full turbo (0.2 = +20 %).</summary>
    public float TurboAdditionalTorque = 0.2f;
    public bool EnableBoost;
    /// <summary>Boost time available per car, s.</summary>
    public float BoostAmount = 2f;
    /// <summary>Torque bonus while boosting (1 = +100 %).</summary>
    public float BoostAdditionalPower = 1f;
    /// <summary>Chance of a backfire at a cut or an upshift.</summary>
    public float ProbabilityBackfire = 0.2f;
    /// <summary>Automatic upshift speed.</summary>
    public float RPMToNextGear = 6500f;
    /// <summary>Automatic downshift margin.</summary>
    public float RPMToPrevGearDiff = 500f;
}
