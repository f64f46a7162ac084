using Kestro.Engine;
using Kestro.GameBalance;

namespace Kestro;

/// <summary>The drift driver: aims between its two look-ahead points, never brakes while turning hard, and pulls the
/// hand brake when turning hard too fast, which throws the car into a slide. One ray along the mean of heading and
/// travel watches for bodies ahead.</summary>
public class DriftAIControl : PositioningAIControl
{
    /// <summary>How far beyond the car's bounds the ray starts.</summary>
    public const float RayStartMargin = 0.5f;
    /// <summary>Below this speed the velocity gives the ray no direction.</summary>
    public const float DirectionlessSpeed = 0.00001f;
    /// <summary>Share of the look angle beyond which the driver counts as turning hard.</summary>
    public const float HardTurnShare = 0.5f;
    /// <summary>A pedal value below this while turning hard pulls the hand brake (wanted speed under 80 % of the speed).</summary>
    public const float HandBrakePedal = -0.2f;

    [NotCopied] private DriftAIConfig _driftAIConfig = new();

    /// <summary>The drift configuration in use.</summary>
    public DriftAIConfig DriftAIConfig { get => _driftAIConfig; protected set => _driftAIConfig = value; }

    /// <summary>The aim point, midway between the two look-ahead points.</summary>
    public Vector3 TargetPointResult { get; private set; }
    /// <summary>The body the ray hit at the last cast.</summary>
    public RigidBody? AheadRB { get; private set; }
    /// <summary>Distance of that hit; the largest float when none.</summary>
    public float DistanceToAheadRB { get; private set; } = float.MaxValue;
    /// <summary>Result of the last cast; empty after a miss.</summary>
    [NotCopied] public RaycastHit MainHit;
    /// <summary>How far along the ray direction the ray starts.</summary>
    public float StartPointDistance { get; private set; }
    /// <summary>The signed aim angle of the latest forward step, degrees.</summary>
    public float AimAngleToTarget { get; private set; }

    [NotCopied] private float LastMainHitTime;

    public float ObstacleHitDistance => DriftAIConfig.ObstacleHitDistance;
    public float HitPointHeight => DriftAIConfig.HitPointHeight;
    public int ObstacleHitMask => DriftAIConfig.ObstacleHitMask;
    public float HitDellayTime => DriftAIConfig.HitDellayTime;

    protected override void OnStart()
    {
        base.OnStart();
        if (!Enabled) return;
        DriftAIConfig = AIConfigAsset is DriftAIConfigAsset drift ? drift.DriftAIConfig : new DriftAIConfig();
        StartHits();
    }

    /// <summary>Starts the ray just outside the car.</summary>
    public void StartHits()
    {
        var size = Car.Bounds.Size;
        StartPointDistance = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f + RayStartMargin;
    }

    protected override void OnPhysicsStep()
    {
        if (HoldAtRouteEnd()) return;
        base.OnPhysicsStep();
        if (Reverse)
        {
            ReverseMove();
            return;
        }
        ForwardMove();
        UpdateMainHit();
    }

    /// <summary>One driving step: aim, target speed, pedals, the hand-brake rule, steering and the stuck check.</summary>
    public void ForwardMove()
    {
        var v = Car.CurrentSpeed;
        LookAhead(v);
        TargetPointResult = (TargetPoint.Position + TurnPredictionPoint.Position) * 0.5f;

        var beta = AimAngle(TargetPointResult);
        AimAngleToTarget = beta;
        var target = SpeedForAngle(MathF.Abs(beta), MaxSpeed);
        if (AheadRB is not null)
        {
            var s = AheadRB.Velocity.Length();
            target = MathF.Min(target, s + (target - s) * GameMath.Clamp01(DistanceToAheadRB / ObstacleHitDistance));
        }

        var (pedal, handBrake) = DriftPedals(MathF.Min(target, SpeedLimit), v, beta, LookAngleSppedFactor);
        Vertical = pedal;
        HandBrake = handBrake;
        Horizontal = SteerFor(beta);
        CheckStuck(fullReverse: true);
    }

    /// <summary>The pedal value and hand brake for a wanted speed: no braking while turning hard (|β| beyond half the
    /// look angle), and the hand brake when turning hard with the wanted speed under 80 % of the current one.</summary>
    public static (float Pedal, bool HandBrake) DriftPedals(float wanted, float speed, float beta, float lookAngle)
    {
        var u = PedalFor(wanted, speed);
        var hardTurn = MathF.Abs(beta) > lookAngle * HardTurnShare;
        var pedal = Math.Clamp(u, hardTurn ? 0f : -1f, 1f);
        return (pedal, hardTurn && u < HandBrakePedal);
    }

    /// <summary>Casts the obstacle ray on its timer along the mean of heading and travel.</summary>
    public void UpdateMainHit()
    {
        var now = Time.Time;
        if (now - LastMainHitTime < HitDellayTime) return;
        AheadRB = null;
        LastMainHitTime = now;
        DistanceToAheadRB = float.MaxValue;
        var car = Car.Object;
        var velocity = Car.RB.Velocity;
        var travel = velocity.Length() > DirectionlessSpeed ? Vector3.Normalize(velocity) : Vector3.Zero;
        var d = (car.Forward + travel) * 0.5f;
        var origin = car.TransformPoint(new Vector3(0f, HitPointHeight, 0f)) + d * StartPointDistance;
        if (Host.Physics.Raycast(origin, d, ObstacleHitDistance, out MainHit, ObstacleHitMask, Car.RB))
        {
            DistanceToAheadRB = MainHit.Distance;
            AheadRB = MainHit.Body;
        }
    }
}
