using Kestro.Engine;

namespace Kestro;

/// <summary>A driver bound to a route: it keeps its progress along the route (a distance that only grows) and the
/// speed limit there. The player's input leaves cars driven by one of these alone.</summary>
public class PositioningAIControl : BaseAIControl, IPositioningAIControl
{
    /// <summary>Spacing of the start-up search for the route distance nearest to the car.</summary>
    public const float StartSearchStep = 0.5f;
    /// <summary>Smallest advance of the progress point per catch-up iteration.</summary>
    public const float MinProgressStep = 0.5f;
    /// <summary>Logged when the driver has no route and the scene has none either.</summary>
    public const string MissingPathMessage = "AIPath not found";

    /// <summary>The route to follow; the scene's first route when empty.</summary>
    public AIPath? AIPath;

    /// <summary>The route's speed limit at the progress point, refreshed every physics step.</summary>
    protected float SpeedLimit { get; set; }

    /// <summary>How far along the route the car has come; grows past the length on a looped route.</summary>
    public float ProgressDistance { get; set; }
    /// <summary>The route point at <see cref="ProgressDistance"/>.</summary>
    public RoutePoint ProgressPoint { get; private set; }
    /// <summary>Where the progress started, for counting laps.</summary>
    public float StartDistance { get; private set; }

    /// <summary>The end of an open route is reached; never on a looped route.</summary>
    public bool Finished => AIPath is { LoopedPath: false } path && ProgressDistance >= path.Length;

    /// <summary>The point steered at, ahead of the progress by the driver's lead.</summary>
    public RoutePoint TargetPoint { get; private set; }
    /// <summary>The farther point; the angle towards it sets the target speed.</summary>
    public RoutePoint TurnPredictionPoint { get; private set; }

    /// <summary>Looks ahead along the route from the progress: both leads grow with <paramref name="speed"/> (m/s).</summary>
    protected void LookAhead(float speed)
    {
        var path = AIPath!;
        var p = ProgressDistance;
        TargetPoint = path.GetRoutePoint(p + OffsetToTargetPoint + SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = path.GetRoutePoint(p + OffsetTurnPrediction + SpeedFactorToTurnPrediction * speed);
    }

    /// <summary>At the end of an open route the car stands still with its hand brake on; true when it does.</summary>
    protected bool HoldAtRouteEnd()
    {
        if (!Finished) return false;
        HandBrake = true;
        Horizontal = 0f;
        Acceleration = 0f;
        BrakeReverse = 0f;
        return true;
    }

    /// <summary>Whole laps driven since the start (looped routes; 0 or 1 on an open route).</summary>
    public int Laps
    {
        get
        {
            if (AIPath is not { Length: > 0f } path) return 0;
            if (!path.LoopedPath) return Finished ? 1 : 0;
            return (int)MathF.Floor((ProgressDistance - StartDistance) / path.Length);
        }
    }

    /// <summary>The route limit the driver is held to now.</summary>
    public float CurrentSpeedLimit => SpeedLimit;

    protected override void OnStart()
    {
        AIPath ??= AIPath.FirstPath.IsAlive() ? AIPath.FirstPath : null;
        if (AIPath is null)
        {
            Log.Error($"[{Name}] {MissingPathMessage}");
            Enabled = false;
            return;
        }
        if (AIConfigAsset is null)
        {
            if (AIPath.AIConfigAsset is null)
            {
                Log.Error($"[{Name}] {MissingConfigMessage}");
                Enabled = false;
                return;
            }
            AIConfigAsset = AIPath.AIConfigAsset;
        }
        BaseAIConfig = AIConfigAsset.AIConfig;
        BindCar();

        var best = NearestRouteDistance(AIPath, Object.Position);
        ProgressDistance = best;
        StartDistance = best;
        ProgressPoint = AIPath.GetRoutePoint(best);
    }

    /// <summary>The route distance, on a 0.5 grid, nearest to <paramref name="position"/>; ties keep the earlier one.</summary>
    public static float NearestRouteDistance(AIPath path, Vector3 position)
    {
        var best = 0f;
        var bestSq = Vector3.DistanceSquared(path.GetRoutePoint(0f).Position, position);
        var d = 0f;
        while (d < path.Length)
        {
            d += StartSearchStep;
            var sq = Vector3.DistanceSquared(path.GetRoutePoint(d).Position, position);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = d;
            }
        }
        return best;
    }

    protected override void OnPhysicsStep()
    {
        var path = AIPath!;
        var position = Object.Position;
        var point = ProgressPoint;
        while (Vector3.Dot(point.Direction, point.Position - position) < 0f)
        {
            ProgressDistance += MathF.Max(Car.CurrentSpeed * Time.DeltaTime, MinProgressStep);
            point = path.GetRoutePoint(ProgressDistance);
        }
        ProgressPoint = point;
        SpeedLimit = point.SpeedLimit;
    }
}
