namespace Kestro;

/// <summary>What every computer driver is tuned by: its speed range, how far ahead it looks, how hard it steers and
/// when it gives up and reverses. Speeds are in the unit of <see cref="VehicleController.CurrentSpeed"/> (m/s).</summary>
public sealed class BaseAIConfig
{
    /// <summary>Highest target speed the driver aims for.</summary>
    public float MaxSpeed = 80f;
    /// <summary>Lowest target speed the driver aims for.</summary>
    public float MinSpeed = 6f;
    /// <summary>Gain from the aim angle (as a share of the car's steering lock) to the steering value.</summary>
    public float SetSteerAngleMultiplayer = 2f;
    /// <summary>Look-ahead of the target point: route distance for route drivers, seconds of lead for the pursuit driver.</summary>
    public float OffsetToTargetPoint = 5f;
    /// <summary>Further look-ahead of the target point per unit of speed (route drivers) or lead time (pursuit).</summary>
    public float SpeedFactorToTargetPoint = 0.5f;
    /// <summary>Look-ahead of the turn-prediction point, used like <see cref="OffsetToTargetPoint"/>.</summary>
    public float OffsetTurnPrediction = 11f;
    /// <summary>Further look-ahead of the turn-prediction point, used like <see cref="SpeedFactorToTargetPoint"/>.</summary>
    public float SpeedFactorToTurnPrediction = 0.6f;
    /// <summary>Angle off the nose, degrees, at which the target speed falls to <see cref="MinSpeed"/>.</summary>
    public float LookAngleSppedFactor = 30f;
    /// <summary>Seconds stuck before reversing.</summary>
    public float ReverceWaitTime = 2f;
    /// <summary>Seconds a reversal lasts.</summary>
    public float ReverceTime = 2f;
    /// <summary>Stuck again within this many seconds after a reversal ended, the car is reset instead.</summary>
    public float BetweenReverceTimeForReset = 6f;

    /// <summary>An independent copy.</summary>
    public BaseAIConfig Clone() => (BaseAIConfig)MemberwiseClone();
}
