using Kestro.Engine;
using Kestro.GameBalance;

namespace Kestro;

/// <summary>The pursuit driver: stands with its hand brake on until it spots its target (close by, or in sight ahead
/// on a periodic line-of-sight ray), then chases points predicted ahead of the target from its velocity, for good.</summary>
public class PursuitAIControl : BaseAIControl
{
    /// <summary>How far beyond the car's bounds the sight ray starts.</summary>
    public const float RayStartMargin = 0.1f;
    /// <summary>Nearer than this the target gives the ray no direction.</summary>
    public const float SameSpotDistance = 0.00001f;

    /// <summary>The body to chase, normally the player's car; must be set before the first physics step.</summary>
    public RigidBody? TargetRB;

    [NotCopied] private PursuitAIConfig _pursuitAIConfig = new();

    /// <summary>The pursuit configuration in use.</summary>
    public PursuitAIConfig PursuitAIConfig { get => _pursuitAIConfig; protected set => _pursuitAIConfig = value; }

    /// <summary>The predicted point steered at.</summary>
    public Vector3 TargetPoint { get; private set; }
    /// <summary>The farther predicted point that sets the target speed.</summary>
    public Vector3 TurnPredictionPoint { get; private set; }
    /// <summary>The target has been spotted; the chase never ends.</summary>
    public bool InPursuit { get; set; }
    /// <summary>Set once the chase is over (the level is won or lost): the driver stops and waits where it is.</summary>
    public bool StoodDown { get; private set; }

    /// <summary>Ends the chase for good: the car brakes to a stop and no longer looks for its target.</summary>
    public void StandDown()
    {
        StoodDown = true;
        InPursuit = false;
    }
    /// <summary>Result of the last line-of-sight cast; empty after a miss.</summary>
    [NotCopied] public RaycastHit Hit;
    /// <summary>How far towards the target the sight ray starts.</summary>
    public float StartHitPointDistance { get; private set; }

    [NotCopied] private float VisibilityAreaIgnoreObstacleSqr;
    [NotCopied] private float LastHitTime;
    [NotCopied] private bool _warnedNoTarget;

    public int ObstacleHitMask => PursuitAIConfig.ObstacleHitMask;
    public float HitPointHeight => PursuitAIConfig.HitPointHeight;
    public float VisibilityArea => PursuitAIConfig.VisibilityArea;
    public float VisibilityAreaIgnoreObstacle => PursuitAIConfig.VisibilityAreaIgnoreObstacle;
    public float HitDellayTime => PursuitAIConfig.HitDellayTime;

    protected override void OnStart()
    {
        base.OnStart();
        PursuitAIConfig = AIConfigAsset is PursuitAIConfigAsset pursuit ? pursuit.PursuitAIConfig : new PursuitAIConfig();
        VisibilityAreaIgnoreObstacleSqr = VisibilityAreaIgnoreObstacle * VisibilityAreaIgnoreObstacle;
        var size = Car.Bounds.Size;
        StartHitPointDistance = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f + RayStartMargin;
    }

    protected override void OnPhysicsStep()
    {
        if (StoodDown)
        {
            StopWhereItIs();
            return;
        }
        if (!TargetRB.IsAlive())
        {
            // A scene-setup error: wait in place rather than chase nothing.
            if (!_warnedNoTarget) Log.Error($"[{Name}] PursuitAIControl has no TargetRB to chase");
            _warnedNoTarget = true;
            Hold();
            return;
        }
        if (Reverse)
        {
            ReverseMove();
            return;
        }
        ForwardMove();
        UpdateHit();
    }

    /// <summary>One step: hold while waiting; once in pursuit, aim at the predicted points and check for stuck.</summary>
    public void ForwardMove()
    {
        if (!InPursuit)
        {
            Hold();
            return;
        }
        HandBrake = false;
        var target = TargetRB!;
        var p = target.Position;
        var w = target.Velocity;
        TargetPoint = p + w * OffsetToTargetPoint + w * SpeedFactorToTargetPoint;
        TurnPredictionPoint = p + w * OffsetTurnPrediction + w * SpeedFactorToTurnPrediction;

        var local = Car.Object.InverseTransformPoint(TurnPredictionPoint);
        local.Y = 0f;
        var speed = SpeedForAngle(FlatAngle(local), MaxSpeed);
        if (Car.Object.InverseTransformPoint(TargetPoint).Z < 0f) speed = MinSpeed;

        Vertical = Math.Clamp(PedalFor(speed, Car.CurrentSpeed), -1f, 1f);
        Horizontal = SteerFor(AimAngle(TargetPoint));
        CheckStuck(fullReverse: false);
    }

    /// <summary>Spots the target: at once within the close range, else by a line-of-sight ray every
    /// <see cref="HitDellayTime"/> seconds that must hit the target first while it is in front.</summary>
    public void UpdateHit()
    {
        if (InPursuit) return;
        var target = TargetRB!;
        var position = Object.Position;
        var toTarget = target.Position - position;
        if (toTarget.LengthSquared() <= VisibilityAreaIgnoreObstacleSqr)
        {
            InPursuit = true;
            return;
        }
        var now = Time.Time;
        if (now - LastHitTime < HitDellayTime) return;
        LastHitTime = now;

        var distance = toTarget.Length();
        var d = distance > SameSpotDistance ? toTarget / distance : Vector3.Zero;
        var origin = position + d * StartHitPointDistance + Vector3.UnitY * HitPointHeight;
        if (!Host.Physics.Raycast(origin, d, VisibilityArea, out Hit, ObstacleHitMask, Car.RB)) Hit = default;
        if (Vector3.Dot(d, Object.Forward) <= 0f) InPursuit = false;
        else InPursuit = Hit.Collider is not null && ReferenceEquals(Hit.Body, target);
    }

    /// <summary>Brakes to a stop whichever way the car is rolling, then holds it.</summary>
    private void StopWhereItIs()
    {
        Hold();
        var direction = Car.VehicleDirection;
        if (direction > 0) BrakeReverse = 1f;
        else if (direction < 0) Acceleration = 1f;
    }

    private void Hold()
    {
        Horizontal = 0f;
        Acceleration = 0f;
        BrakeReverse = 0f;
        HandBrake = true;
    }
}
