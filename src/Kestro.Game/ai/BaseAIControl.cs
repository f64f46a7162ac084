using Kestro.Engine;
using Kestro.GameBalance;

namespace Kestro;

/// <summary>Base of every computer driver: the car's control source, holding the six control values, the driver
/// configuration, the boost zones and the stuck, reverse and reset recovery every driver shares.</summary>
public class BaseAIControl : Component, ICarControl
{
    /// <summary>Below this speed a car with its pedals pressed counts as stuck, m/s.</summary>
    public const float StuckSpeed = 1f;
    /// <summary>Pedal demand above which a standing car counts as stuck.</summary>
    public const float StuckPedalDemand = 0.1f;
    /// <summary>Logged when neither the driver nor its route names a configuration.</summary>
    public const string MissingConfigMessage = "AIConfig not found";

    /// <summary>Where the driver's configuration comes from.</summary>
    public BaseAIConfigAsset? AIConfigAsset;

    /// <summary>Draws for the boost rolls; null until first used, then split from the host's source (set one to repeat a run).</summary>
    [NotCopied] public RandomSource? BoostRandom;

    [NotCopied] private BaseAIConfig _baseAIConfig = new();

    /// <summary>The configuration in use, set at start-up.</summary>
    protected BaseAIConfig BaseAIConfig { get => _baseAIConfig; set => _baseAIConfig = value; }

    public float Acceleration { get; protected set; }
    public float BrakeReverse { get; protected set; }
    public float Horizontal { get; protected set; }
    /// <summary>Never written by a driver.</summary>
    public float Pitch { get; protected set; }
    public bool HandBrake { get; protected set; }
    public bool Boost { get; protected set; }

    /// <summary>The car on the same scene object.</summary>
    public CarController Car { get; protected set; } = null!;

    /// <summary>The boost zone the car is in.</summary>
    public AITrigger? ActiveTrigger { get; protected set; }

    /// <summary>The driver is in a reversal.</summary>
    public bool Reverse { get; protected set; }
    /// <summary>Seconds stuck before a reversal, or seconds into the current reversal.</summary>
    public float ReverseTimer { get; protected set; }
    /// <summary>Game time the last reversal ended (0 before the first).</summary>
    public float LastReverceTime { get; protected set; }
    /// <summary>How often the driver has reset its car.</summary>
    public int ResetCount { get; protected set; }
    /// <summary>How often the driver has started a reversal.</summary>
    public int ReverseCount { get; protected set; }

    public float MaxSpeed => BaseAIConfig.MaxSpeed;
    public float MinSpeed => BaseAIConfig.MinSpeed;
    public float ReverceWaitTime => BaseAIConfig.ReverceWaitTime;
    public float ReverceTime => BaseAIConfig.ReverceTime;
    public float BetweenReverceTimeForReset => BaseAIConfig.BetweenReverceTimeForReset;
    public float OffsetToTargetPoint => BaseAIConfig.OffsetToTargetPoint;
    public float SpeedFactorToTargetPoint => BaseAIConfig.SpeedFactorToTargetPoint;
    public float OffsetTurnPrediction => BaseAIConfig.OffsetTurnPrediction;
    public float SpeedFactorToTurnPrediction => BaseAIConfig.SpeedFactorToTurnPrediction;
    public float LookAngleSppedFactor => BaseAIConfig.LookAngleSppedFactor;
    public float SetSteerAngleMultiplayer => BaseAIConfig.SetSteerAngleMultiplayer;

    /// <summary>Both pedals as one: writing v presses the throttle for v &gt; 0 and the brake for v &lt; 0; reading
    /// gives the total pedal demand.</summary>
    protected float Vertical
    {
        get => Acceleration + BrakeReverse;
        set
        {
            Acceleration = MathF.Max(value, 0f);
            BrakeReverse = MathF.Max(-value, 0f);
        }
    }

    protected override void OnCreate()
    {
        // A driver needs a car to drive; a bare object gets one.
        if (GetComponent<CarController>() is null)
        {
            Log.Warning($"[{Name}] {GetType().Name} found no CarController on its object and added one");
            Object.AddComponent<CarController>();
        }
    }

    protected override void OnStart()
    {
        // Random streams are split when the driver starts, not at their first draw in the middle of the race.
        BoostRandom ??= Host.Random.Split();
        BindCar();
        if (AIConfigAsset is not null) BaseAIConfig = AIConfigAsset.AIConfig;
        else
        {
            Log.Error($"[{Name}] {MissingConfigMessage}");
            BaseAIConfig = new BaseAIConfig();
        }
    }

    /// <summary>Finds the car on this object and becomes its control source.</summary>
    protected void BindCar()
    {
        Car = GetComponent<CarController>()!;
        Car.CarControl = this;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var trigger = other.Object.GetComponent<AITrigger>();
        if (trigger is not null && !ReferenceEquals(trigger, ActiveTrigger)) SetActiveTrigger(trigger);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (ActiveTrigger is not null && ReferenceEquals(other.Object, ActiveTrigger.Object)) SetActiveTrigger(null);
    }

    /// <summary>Makes <paramref name="trigger"/> (or none) the active boost zone: leaving a boost zone ends the boost,
    /// entering one rolls for it once.</summary>
    public void SetActiveTrigger(AITrigger? trigger)
    {
        if (ActiveTrigger is not null && Boost && ActiveTrigger.BoostProbability > 0f) Boost = false;
        ActiveTrigger = trigger;
        if (trigger is not null && trigger.BoostProbability > 0f && RollBoost() < trigger.BoostProbability) Boost = true;
    }

    /// <summary>A uniform draw in [0, 1).</summary>
    private float RollBoost() => MathF.Min((BoostRandom ??= Host.Random.Split()).Value, MathF.BitDecrement(1f));

    /// <summary>The stuck check after a forward step. Stuck for <see cref="ReverceWaitTime"/> seconds starts a
    /// reversal, unless the last one ended within <see cref="BetweenReverceTimeForReset"/> seconds: then the car is
    /// reset. <paramref name="fullReverse"/> reverses at full demand instead of the pedal demand of the moment.</summary>
    protected void CheckStuck(bool fullReverse)
    {
        var demand = Vertical;
        if (!(Car.CurrentSpeed < StuckSpeed && demand > StuckPedalDemand))
        {
            ReverseTimer = 0f;
            return;
        }
        if (ReverseTimer < ReverceWaitTime)
        {
            ReverseTimer += Time.DeltaTime;
            return;
        }
        ReverseTimer = 0f;
        if (Time.Time - LastReverceTime > BetweenReverceTimeForReset)
        {
            Horizontal = -Horizontal;
            BrakeReverse = fullReverse ? 1f : demand;
            Acceleration = 0f;
            Reverse = true;
            ReverseCount++;
        }
        else
        {
            Horizontal = 0f;
            Acceleration = 0f;
            BrakeReverse = 0f;
            ResetCount++;
            Car.ResetVehicle();
        }
    }

    /// <summary>One step of a reversal: the controls stay as they were set when it began until it has lasted
    /// <see cref="ReverceTime"/> seconds.</summary>
    protected void ReverseMove()
    {
        if (ReverseTimer < ReverceTime)
        {
            ReverseTimer += Time.DeltaTime;
            return;
        }
        LastReverceTime = Time.Time;
        ReverseTimer = 0f;
        Reverse = false;
    }

    /// <summary>Signed horizontal angle, degrees, from the car's nose to <paramref name="worldPoint"/>: positive to the
    /// right, 0 when the point is on the car's origin.</summary>
    protected float AimAngle(Vector3 worldPoint)
    {
        var local = Car.Object.InverseTransformPoint(worldPoint);
        local.Y = 0f;
        var angle = FlatAngle(local);
        return local.X >= 0f ? angle : -angle;
    }

    /// <summary>Unsigned angle, degrees, between a flat car-frame vector and the forward axis (0 for a zero vector).</summary>
    protected static float FlatAngle(Vector3 local)
    {
        var sq = local.LengthSquared();
        if (sq < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(local.Z / MathF.Sqrt(sq), -1f, 1f)) * GameMath.Rad2Deg;
    }

    /// <summary>Steering for an aim angle: a share of the car's lock times the steering gain, −1..1.</summary>
    protected float SteerFor(float aimAngle)
    {
        var lockAngle = Car.Steer.MaxSteerAngle;
        return lockAngle > 0f ? Math.Clamp(aimAngle / lockAngle * SetSteerAngleMultiplayer, -1f, 1f) : 0f;
    }

    /// <summary>Target speed from an angle off the nose: the full speed straight ahead, <see cref="MinSpeed"/> at
    /// <see cref="LookAngleSppedFactor"/> degrees and rising again beyond, clamped to the driver's speed range.</summary>
    protected float SpeedForAngle(float angle, float fullSpeed)
    {
        var t = MathF.Min(MathF.Abs(1f - angle / LookAngleSppedFactor), 1f);
        return Math.Clamp(MinSpeed + (fullSpeed - MinSpeed) * t, MinSpeed, MaxSpeed);
    }

    /// <summary>Pedal value for a wanted speed at the current speed: u = wanted / v − 1 (full throttle at a standstill).</summary>
    protected static float PedalFor(float wanted, float speed)
    {
        if (speed > 0f) return wanted / speed - 1f;
        return wanted > 0f ? 1f : 0f;
    }
}
