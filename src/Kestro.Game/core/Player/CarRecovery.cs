using Kestro.Engine;

namespace Kestro;

/// <summary>Sets the player's car back on the road when it cannot get there itself: below the world, far off the route,
/// or upside down and still. The car goes to the nearest route point, facing along the route, behind a short fade,
/// and the run report gets a "car_recovered" event. Once the finish or a failure has taken the controls it does nothing,
/// so a car that fell into a hazard still fails the level.</summary>
public sealed class CarRecovery : Component
{
    public const string EventName = "car_recovered";
    public const float DefaultFallDepth = 5f;
    /// <summary>Route points kept clear at each end, so the whole car stands on the road.</summary>
    public const int EndMargin = 3;

    /// <summary>The player's route; its waypoints are the points a car is set back on.</summary>
    public AIPath? Route;
    /// <summary>World height below which the car counts as under the world; NaN takes the lowest route point less
    /// <see cref="DefaultFallDepth"/>.</summary>
    public float FallLimit = float.NaN;
    /// <summary>Distance in plan from the nearest route point past which the car is out of bounds.</summary>
    public float MaxRouteDistance = 150f;
    /// <summary>How long the car lies upside down (or on its side) and still before it is set back, seconds.</summary>
    public float UpsideDownSeconds = 3f;
    /// <summary>Below this speed (m/s) an overturned car counts as still.</summary>
    public float StillSpeed = 1.5f;
    /// <summary>The car's up axis has this much or less of world up when it counts as overturned.</summary>
    public float OverturnedUp = 0.3f;
    /// <summary>Height above the route point the car is set down from.</summary>
    public float Lift = 1f;
    /// <summary>The fade from black after a recovery, unscaled seconds.</summary>
    public float FadeSeconds = 0.6f;
    /// <summary>Full-screen black image faded out after a recovery; may be missing.</summary>
    public UiImage? Fade;

    [NotCopied] private Vector3[] _points = Array.Empty<Vector3>();
    [NotCopied] private float _overturned;
    [NotCopied] private float _fadeLeft;

    /// <summary>Recoveries so far in this scene.</summary>
    public int Recoveries { get; private set; }

    protected override void OnStart()
    {
        CachePoints();
        Fade?.Object.SetActive(false);
    }

    private void CachePoints()
    {
        if (Route is null || !Route.IsAlive()) return;
        var waypoints = Route.Waypoints;
        _points = new Vector3[waypoints.Count];
        var lowest = float.MaxValue;
        for (var i = 0; i < waypoints.Count; i++)
        {
            _points[i] = waypoints[i].position;
            lowest = MathF.Min(lowest, _points[i].Y);
        }
        if (float.IsNaN(FallLimit) && _points.Length > 0) FallLimit = lowest - DefaultFallDepth;
    }

    protected override void OnUpdate()
    {
        UpdateFade();
        if (_points.Length < 2) return;
        var gc = GameController.Instance;
        var car = gc?.PlayerCar1;
        if (!car.IsAlive() || !car!.Object.ActiveInHierarchy || gc!.PlayerSetUpPutAway())
        {
            _overturned = 0f;
            return;
        }
        var position = car.Object.Position;
        var nearest = Nearest(position, out var planDistance);
        string? reason = null;
        if (position.Y < FallLimit) reason = "below_world";
        else if (planDistance > MaxRouteDistance) reason = "out_of_bounds";
        else
        {
            var up = Vector3.Transform(Vector3.UnitY, car.Object.Rotation).Y;
            _overturned = up <= OverturnedUp && car.RB.Velocity.Length() < StillSpeed ? _overturned + Time.DeltaTime : 0f;
            if (_overturned >= UpsideDownSeconds) reason = "upside_down";
        }
        if (reason is not null) Recover(car, nearest, reason);
    }

    /// <summary>Index of the route point nearest <paramref name="position"/> in plan.</summary>
    private int Nearest(Vector3 position, out float planDistance)
    {
        var best = 0;
        var bestSq = float.MaxValue;
        for (var i = 0; i < _points.Length; i++)
        {
            var dx = _points[i].X - position.X;
            var dz = _points[i].Z - position.Z;
            var sq = dx * dx + dz * dz;
            if (sq < bestSq) { bestSq = sq; best = i; }
        }
        planDistance = MathF.Sqrt(bestSq);
        return best;
    }

    private void Recover(CarController car, int index, string reason)
    {
        var from = car.Object.Position;
        if (_points.Length > 2 * EndMargin + 1) index = Math.Clamp(index, EndMargin, _points.Length - 1 - EndMargin);
        var at = _points[index];
        var ahead = index + 1 < _points.Length ? _points[index + 1] - at : at - _points[index - 1];
        ahead.Y = 0f;
        var forward = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        car.Object.SetPositionAndRotation(at + Vector3.UnitY * Lift, Rotations.LookRotation(forward));
        car.RB.Velocity = Vector3.Zero;
        car.RB.AngularVelocity = Vector3.Zero;
        car.RB.WakeUp();
        car.AfterRecovery();
        _overturned = 0f;
        Recoveries++;
        if (Fade is not null && FadeSeconds > 0f)
        {
            _fadeLeft = FadeSeconds;
            Fade.Object.SetActive(true);
            UpdateFade();
        }
        Host.Events.Record(EventName, ("car", car.VehicleName), ("reason", reason), ("waypoint", index),
            ("fromY", MathF.Round(from.Y, 2)), ("toY", MathF.Round(at.Y + Lift, 2)));
    }

    private void UpdateFade()
    {
        if (Fade is null || _fadeLeft <= 0f) return;
        _fadeLeft -= Time.UnscaledDeltaTime;
        if (_fadeLeft <= 0f)
        {
            Fade.Object.SetActive(false);
            return;
        }
        var c = Fade.Color;
        Fade.Color = new Color(c.R, c.G, c.B, GameMath.Clamp01(_fadeLeft / FadeSeconds));
    }
}
