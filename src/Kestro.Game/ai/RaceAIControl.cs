using Kestro.Engine;
using Kestro.GameBalance;

namespace Kestro;

/// <summary>The race driver: follows its route as fast as the limits and the bends ahead allow, slows for cars in
/// front, moves aside within the overtake zones to pass them, and reverses or resets when stuck. Five rays on two
/// slow timers are its only view of traffic.</summary>
public class RaceAIControl : PositioningAIControl
{
    /// <summary>Nearer than this, a car ahead holds the driver to the aggressiveness blend.</summary>
    public const float CloseAheadDistance = 2f;
    /// <summary>Offset-change factor when no body is ahead.</summary>
    public const float FreeOffsetFactor = 0.2f;
    /// <summary>How far ahead of the car's front the centre ray starts.</summary>
    public const float CentreRayLead = 1f;
    /// <summary>The centre ray is this share of the outer rays' length.</summary>
    public const float CentreRayShare = 0.5f;

    private const int Left = 0, Right = 1, Centre = 2;

    /// <summary>Draws for the coin toss between the two overtake zones; null until first used, then split from the host's source (set one to repeat a run).</summary>
    [NotCopied] public RandomSource? OvertakeRandom;

    [NotCopied] private RaceAIConfig _raceAIConfig = new();

    /// <summary>The race configuration in use.</summary>
    public RaceAIConfig RaceAIConfig { get => _raceAIConfig; protected set => _raceAIConfig = value; }

    /// <summary>Sideways offset from the route line, positive to the right.</summary>
    public float CurrentHorizontalOffset { get; set; }
    /// <summary>A lane (sideways offset) the driver keeps from its start until its progress along the route passes
    /// <see cref="KeepStartLaneUntil"/>: a rival lined up beside the grid drives past the player's car rather than
    /// steering into its back and shoving it up the road.</summary>
    public float StartLane;
    /// <summary>Route distance up to which <see cref="StartLane"/> holds; 0 keeps no lane.</summary>
    public float KeepStartLaneUntil;
    /// <summary>The offset as a world vector, added to the target point.</summary>
    public Vector3 HorizontalOffset { get; private set; }
    /// <summary>The body hit by the nearest forward ray at the last refresh.</summary>
    public RigidBody? AheadRB { get; private set; }
    /// <summary>Distance of the nearest forward hit; the largest float when none.</summary>
    public float DistanceToAheadCollider { get; private set; } = float.MaxValue;
    /// <summary>The target speed of the latest forward step.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>Forward rays: 0 left, 1 right, 2 centre. A miss leaves an empty record.</summary>
    [NotCopied] public readonly RaycastHit[] MainHits = new RaycastHit[3];
    /// <summary>Rear-corner rays: 0 left, 1 right.</summary>
    [NotCopied] public readonly RaycastHit[] AdditionalHits = new RaycastHit[2];
    /// <summary>Origins of the forward rays in the car's frame.</summary>
    [NotCopied] public readonly Vector3[] MainHitPoints = new Vector3[3];
    /// <summary>Origins of the rear-corner rays in the car's frame.</summary>
    [NotCopied] public readonly Vector3[] AdditionalHitPoints = new Vector3[2];

    [NotCopied] private float LastMainHitsTime;
    [NotCopied] private float LastAdditionalHitsTime;

    public float Aggressiveness => RaceAIConfig.Aggressiveness;
    public float ObstacleHitDistance => RaceAIConfig.ObstacleHitDistance;
    public float HitPointHeight => RaceAIConfig.HitPointHeight;
    public int ObstacleHitMask => RaceAIConfig.ObstacleHitMask;
    public float ChangeHorizontalOffsetSpeed => RaceAIConfig.ChangeHorizontalOffsetSpeed;
    public float OffsetForMainHitPoints => RaceAIConfig.OffsetForMainHitPoints;
    public float OffsetForMainHitDirections => RaceAIConfig.OffsetForMainHitDirections;
    public float OffsetForAdditionalHitPoints => RaceAIConfig.OffsetForAdditionalHitPoints;
    public float MainHitDellayTime => RaceAIConfig.MainHitDellayTime;
    public float AdditionalHitDellayTime => RaceAIConfig.AdditionalHitDellayTime;

    protected override void OnStart()
    {
        base.OnStart();
        if (!Enabled) return;
        OvertakeRandom ??= Host.Random.Split();
        RaceAIConfig = AIConfigAsset is RaceAIConfigAsset race ? race.RaceAIConfig : new RaceAIConfig();
        if (KeepStartLaneUntil > 0f) CurrentHorizontalOffset = StartLane;
        StartHits();
    }

    /// <summary>Places the ray origins around the car's bounds.</summary>
    public void StartHits()
    {
        var h = HitPointHeight;
        var size = Car.Bounds.Size;
        var halfWidth = size.X * 0.5f;
        var halfLength = size.Z * 0.5f;
        MainHitPoints[Left] = new Vector3(-(halfWidth + OffsetForMainHitPoints), h, halfLength);
        MainHitPoints[Right] = new Vector3(halfWidth + OffsetForMainHitPoints, h, halfLength);
        MainHitPoints[Centre] = new Vector3(Car.Bounds.Center.X, h, halfLength + CentreRayLead);
        AdditionalHitPoints[Left] = new Vector3(-(halfWidth + OffsetForAdditionalHitPoints), h, -halfLength);
        AdditionalHitPoints[Right] = new Vector3(halfWidth + OffsetForAdditionalHitPoints, h, -halfLength);
    }

    protected override void OnPhysicsStep()
    {
        if (HoldAtRouteEnd()) return;
        HandBrake = false;
        base.OnPhysicsStep();
        if (Reverse)
        {
            ReverseMove();
            return;
        }
        ForwardMove();
        UpdateMainHits();
        UpdateAdditionalHits();
    }

    /// <summary>One driving step: look ahead, pick the target speed and the sideways offset, steer, check for stuck.</summary>
    public void ForwardMove()
    {
        var v = Car.CurrentSpeed;
        LookAhead(v);

        var bend = MathF.Abs(AimAngle(TurnPredictionPoint.Position));
        var target = SpeedForAngle(bend, SpeedLimit);
        if (AheadRB is not null) target = MathF.Min(target, BlendForAhead(target, AheadRB.Velocity.Length(), DistanceToAheadCollider));
        TargetSpeed = target;

        Vertical = Math.Clamp(PedalFor(MathF.Min(SpeedLimit, target), v), -1f, 1f);

        var wanted = ProgressDistance < KeepStartLaneUntil ? StartLane : WantedOffset();
        var factor = AheadRB is not null ? 1f - DistanceToAheadCollider / ObstacleHitDistance : FreeOffsetFactor;
        var step = Time.DeltaTime * ChangeHorizontalOffsetSpeed * factor;
        var offset = MoveOffset(CurrentHorizontalOffset, wanted, step);
        CurrentHorizontalOffset = Math.Clamp(offset, -TargetPoint.OvertakeZoneLeft, TargetPoint.OvertakeZoneRight);

        var along = TargetPoint.Direction.NormalizedOrZero();
        HorizontalOffset = Vector3.Cross(along, Vector3.UnitY) * -CurrentHorizontalOffset;
        Horizontal = SteerFor(AimAngle(TargetPoint.Position + HorizontalOffset));

        CheckStuck(fullReverse: false);
    }

    /// <summary>The target speed with a body <paramref name="distance"/> ahead moving at <paramref name="aheadSpeed"/>:
    /// the aggressiveness blend when close, the free target at the full ray length.</summary>
    public float BlendForAhead(float target, float aheadSpeed, float distance)
    {
        var a = aheadSpeed + (target - aheadSpeed) * GameMath.Clamp01(Aggressiveness);
        return a + (target - a) * GameMath.Clamp01((distance - CloseAheadDistance) / ObstacleHitDistance);
    }

    /// <summary>The sideways offset the rays ask for; unchanged when they ask for nothing.</summary>
    internal float WantedOffset()
    {
        var right = TargetPoint.OvertakeZoneRight;
        var left = TargetPoint.OvertakeZoneLeft;
        var hitLeft = MainHits[Left].Collider is not null;
        var hitRight = MainHits[Right].Collider is not null;
        var hitCentre = MainHits[Centre].Collider is not null;
        var current = CurrentHorizontalOffset;

        if (hitLeft && hitRight)
        {
            if (OffsetToTargetPoint == 0f) return (OvertakeRandom ??= Host.Random.Split()).Range(0, 2) == 0 ? right : -left;
            return MainHits[Left].Distance < MainHits[Right].Distance ? right : -left;
        }
        if (hitLeft) return right;
        if (hitRight) return -left;
        if (hitCentre) return current > 0f ? right : -left;
        if (AdditionalHits[Left].Collider is null && current > 0f) return 0f;
        if (AdditionalHits[Right].Collider is null && current < 0f) return 0f;
        return current;
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="wanted"/> by at most <paramref name="step"/>.</summary>
    private static float MoveOffset(float current, float wanted, float step)
    {
        var difference = wanted - current;
        if (MathF.Abs(difference) <= step) return wanted;
        return current + (difference >= 0f ? step : -step);
    }

    /// <summary>Refreshes the three forward rays on their timer and finds the nearest body ahead.</summary>
    public void UpdateMainHits()
    {
        var now = Time.Time;
        if (now - LastMainHitsTime < MainHitDellayTime) return;
        AheadRB = null;
        LastMainHitsTime = now;
        DistanceToAheadCollider = float.MaxValue;
        var car = Car.Object;
        var physics = Host.Physics;
        for (var i = 0; i < MainHitPoints.Length; i++)
        {
            var local = MainHitPoints[i];
            var origin = car.TransformPoint(local);
            var direction = car.TransformDirection(Vector3.Normalize(new Vector3(-local.X * OffsetForMainHitDirections, 0f, ObstacleHitDistance)));
            var length = i == Centre ? ObstacleHitDistance * CentreRayShare : ObstacleHitDistance;
            if (physics.Raycast(origin, direction, length, out MainHits[i], ObstacleHitMask, Car.RB) && MainHits[i].Distance < DistanceToAheadCollider)
            {
                DistanceToAheadCollider = MainHits[i].Distance;
                AheadRB = MainHits[i].Body;
            }
        }
    }

    /// <summary>Refreshes the two rear-corner rays on their timer: they tell whether the lane beside the car is free.</summary>
    public void UpdateAdditionalHits()
    {
        var now = Time.Time;
        if (now - LastAdditionalHitsTime < AdditionalHitDellayTime) return;
        LastAdditionalHitsTime = now;
        var car = Car.Object;
        var forward = car.Forward;
        var length = ObstacleHitDistance + Car.Bounds.Size.Z;
        for (var i = 0; i < AdditionalHitPoints.Length; i++)
            Host.Physics.Raycast(car.TransformPoint(AdditionalHitPoints[i]), forward, length, out AdditionalHits[i], ObstacleHitMask, Car.RB);
    }
}
