/*
 * Puts the player's car where it cannot go on and checks what the level does about it. One test
 * holds the throttle for a minute with the car turned off the road, one places it directly in each
 * mishap, and one drops it into a hazard, where the level must fail and no recovery may follow.
 * The nested Run owns the host and the held keyboard, and reads recoveries from the event log and
 * the route from the level's CarRecovery. PlanDistance measures how far the car is from that
 * route.
 */
using Kestro.Content.Levels;
using Kestro.Engine;
using Xunit.Abstractions;

namespace Kestro.Content.Tests.Levels;

/// <summary>A car that leaves the world of a real level (off the road for a minute, under the ground, far out, upside
/// down) is set back on the road facing along the route, and the run report says so.</summary>
public class CarRecoveryTests(ITestOutputHelper output)
{
    private const float Step = 0.02f;
    private const float MaxBelowGround = 4f;

    /// <summary>Level and heading off the road, degrees from the road's direction at the start.</summary>
    public static TheoryData<int, float> DriveOffs() => new()
    {
        { 1, 90f },
        { 1, -90f },
        { 1, 180f },
        { 3, 60f },
        { 12, -120f },
    };

    [Theory]
    [MemberData(nameof(DriveOffs))]
    public void ACarDrivenOffTheRoadForAMinuteStaysOnTheGroundAndIsBroughtBack(int level, float heading)
    {
        using var run = new Run(level);
        var car = GameController.Instance!.PlayerCar1!;
        // The turn is applied on top of the car's starting rotation, so the heading is relative to
        // the road there and not to the world.
        car.Object.SetPositionAndRotation(car.Object.Position, car.Object.Rotation * Rotations.Euler(0f, heading, 0f));
        var route = run.RoutePoints();
        // The extremes start at values that the first frame replaces, so both cover the whole
        // drive and not just its end.
        var lowest = float.MaxValue;
        var farthest = 0f;
        run.Device.Keys.Add(Key.W);
        for (var i = 0; i < (int)(60f / Step); i++)
        {
            run.Frame();
            if (run.Host.ActiveScene.BuildIndex != level) break;
            // A car set back on the road may drive on down it to the finish; past that the run is over.
            if (run.Host.Events.Events.Any(e => e.Name == "level_complete")) break;
            // The car is fetched anew from the controller each frame and no reference is held
            // across recoveries.
            var p = GameController.Instance!.PlayerCar1!.Object.Position;
            lowest = MathF.Min(lowest, p.Y);
            farthest = MathF.Max(farthest, PlanDistance(route, p));
        }
        // Catches the early exit above: if the level was left during the drive, the measurements
        // cover only part of it.
        Assert.Equal(level, run.Host.ActiveScene.BuildIndex);
        Assert.True(lowest > -MaxBelowGround, $"the car sank to {lowest:0.0} m, below the ground at 0");
        // The 20 m on top of the limit leave room for the distance covered before the recovery
        // takes hold.
        Assert.True(farthest < LevelBuilder.OutOfBounds + 20f, $"the car got {farthest:0} m from the road");
        var recoveries = run.Recoveries();
        output.WriteLine($"level {level}, {heading}°: lowest {lowest:0.00} m, farthest {farthest:0} m, {recoveries.Count} recoveries ({string.Join(", ", recoveries.Select(r => $"{r.Data["reason"]}@{r.GameSeconds:0.0}s wp{r.Data["waypoint"]} y{r.Data["fromY"]}"))})");
        Assert.True(recoveries.Count > 0, $"the car was never brought back; it ended {farthest:0} m out at most");
        Assert.DoesNotContain(run.Host.Events.Events, e => e.Name == "level_failed");
    }

    public static TheoryData<string> Mishaps() => new() { "below_world", "out_of_bounds", "upside_down" };

    [Theory]
    [MemberData(nameof(Mishaps))]
    public void ACarOutOfTheWorldIsSetBackOnTheRoadFacingAlongIt(string mishap)
    {
        using var run = new Run(1);
        var car = GameController.Instance!.PlayerCar1!;
        var start = car.Object.Position;
        var forward = car.Object.Forward;
        // Each placement should trip one rule only: 12 m under the ground, 60 m past the side
        // limit but a metre up, or rolled 180 degrees just above the road, 20 m ahead.
        var (at, rotation) = mishap switch
        {
            "below_world" => (start + new Vector3(30f, -12f, 40f), car.Object.Rotation),
            "out_of_bounds" => (start + car.Object.Right * (LevelBuilder.OutOfBounds + 60f) + Vector3.UnitY, car.Object.Rotation),
            _ => (start + forward * 20f + Vector3.UnitY * 1.5f, car.Object.Rotation * Rotations.Euler(0f, 0f, 180f)),
        };
        car.RB.Velocity = Vector3.Zero;
        car.Object.SetPositionAndRotation(at, rotation);
        run.Test.RunUntil(() => run.Recoveries().Count > 0, 8f, "the level recovering the car");

        var recoveries = run.Recoveries();
        Assert.Single(recoveries);
        Assert.Equal(mishap, recoveries[0].Data["reason"]);
        // Read right after the recovery event, while the sheet must still be more than half
        // opaque; two seconds later it has to be inactive.
        var fade = run.Host.ActiveScene.FindComponent<CarRecovery>()!.Fade!;
        Assert.True(fade.Object.ActiveInHierarchy && fade.Color.A > 0.5f, "the recovery does not fade in from black");
        run.Seconds(2f);
        Assert.False(fade.Object.ActiveInHierarchy, "the black sheet stays over the road");
        car = GameController.Instance!.PlayerCar1!;
        var p = car.Object.Position;
        Assert.True(PlanDistance(run.RoutePoints(), p) < 3f, $"the car stands at {p}, off the road");
        // An up component of 0.95 allows a tilt of about 18 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, car.Object.Rotation).Y > 0.95f, "the car is not upright");
        var along = Vector3.Dot(car.Object.Forward, forward);
        // Both vectors have length one, so 0.8 lets the car face up to about 37 degrees away from
        // the starting direction, which leaves room for a bend.
        Assert.True(along > 0.8f, $"the car faces {along:0.00} along the road's direction at the start");
        Assert.True(car.RB.Velocity.Length() < 3f, "the car kept its speed from before");
    }

    [Fact]
    public void ACarThatFallsIntoAHazardFailsTheLevelAndIsNotRescued()
    {
        using var run = new Run(4);
        var car = GameController.Instance!.PlayerCar1!;
        var hazard = run.Host.ActiveScene.FindByName(LevelBuilder.HazardName)!;
        car.RB.Velocity = Vector3.Zero;
        // Rolled upside down as well, so the car also meets a condition for recovery and the test
        // shows that the hazard takes precedence.
        car.Object.SetPositionAndRotation(hazard.Position + hazard.Right * 15f + Vector3.UnitY * 2f, car.Object.Rotation * Rotations.Euler(0f, 0f, 180f));
        // As long as the other test allows for a recovery, so an empty list afterwards carries
        // weight.
        run.Seconds(8f);
        Assert.Contains(run.Host.Events.Events, e => e.Name == "level_failed");
        Assert.Empty(run.Recoveries());
    }

    /// <summary>
    /// Distance on the ground plane to the nearest waypoint, not to the line between two waypoints.
    /// Height is ignored: a car 3 m off in X, 4 m in Z and 12 m down is 5 m away. An empty route
    /// gives float.MaxValue.
    /// </summary>
    private static float PlanDistance(List<Vector3> route, Vector3 p)
    {
        var best = float.MaxValue;
        foreach (var r in route) best = MathF.Min(best, new Vector2(r.X - p.X, r.Z - p.Z).Length());
        return best;
    }

    /// <summary>A headless level with a keyboard the test holds; an unexpected logged error fails the test.</summary>
    private sealed class Run : IDisposable
    {
        private readonly TestHost _test = new(Step);

        public Run(int level)
        {
            // Device is already set here, since property initialisers run before the constructor
            // body, so the callback can hand it to the host.
            LevelHost.Load(_test, level.ToString(System.Globalization.CultureInfo.InvariantCulture), host => host.Input.Device = Device);
            Seconds(0.5f);
        }

        public TestHost Test => _test;
        public EngineHost Host => _test.Host;
        public FakeInputDevice Device { get; } = new();

        public void Frame() => _test.Run();

        public void Seconds(float seconds) => _test.RunSeconds(seconds);

        public List<RunEvent> Recoveries() => Host.Events.Events.Where(e => e.Name == CarRecovery.EventName).ToList();

        public List<Vector3> RoutePoints()
        {
            var recovery = Host.ActiveScene.FindComponent<CarRecovery>()!;
            return recovery.Route!.Waypoints.Select(w => w.position).ToList();
        }

        public void Dispose()
        {
            // The level is torn down first because that step still needs the live host.
            LevelHost.TearDown(_test);
            _test.Dispose();
        }
    }
}
