/*
 * Lets race drivers run whole stretches of the test track and judges the outcome: clean laps at a
 * fair speed, and passing a slow car where there is room. Both tests step the simulation one step
 * at a time, so they can record the moment something happens, and write progress to the test
 * output. Lead and RouteDeviation turn route progress and car positions into the distances that
 * the overtaking test and the log lines use.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;
using Xunit.Abstractions;

namespace Kestro.Game.Tests.ai;

public class RaceDriverDrivingTests
{
    private readonly ITestOutputHelper _out;

    public RaceDriverDrivingTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void ARaceDriverLapsThreeTimesWithoutAResetNearTheAllowedSpeed()
    {
        using var track = new AiTestTrack();
        var config = AiTestTrack.RaceConfig();
        var driver = new RaceAIControl { AIConfigAsset = config };
        track.AddCar(driver, 0f);
        var start = track.Host.Time.PhysicsSeconds;
        var laps = 3;
        // The step count is only a ceiling that lets a driver who gets stuck fail instead of
        // hanging the run; normally the loop ends with the third lap.
        for (var i = 0; i < 200 * 60 && driver.Laps < laps; i++)
        {
            track.Track.Run(1);
            if (i % 250 == 0) _out.WriteLine($"t={track.Host.Time.PhysicsSeconds:0.0} p={driver.ProgressDistance:0} v={driver.Car.CurrentSpeed:0.0} lim={driver.CurrentSpeedLimit:0.0} tgt={driver.TargetSpeed:0.0} gear={driver.Car.CurrentGear} off={RouteDeviation(track, driver):0.0}");
        }
        var seconds = (float)(track.Host.Time.PhysicsSeconds - start);
        // Progress counts from the route's start and not from the car's, so the start distance is
        // taken off first. The time comes from the physics clock, which makes the mean independent
        // of how fast the machine runs the test.
        var mean = (driver.ProgressDistance - driver.StartDistance) / seconds;
        var allowed = track.AllowedMeanSpeed(config.AIConfig.MinSpeed, config.AIConfig.MaxSpeed);
        _out.WriteLine($"laps {driver.Laps} in {seconds:0.0} s, mean {mean:0.0} of allowed {allowed:0.0}, resets {driver.ResetCount}, reversals {driver.ReverseCount}");
        Assert.Equal(laps, driver.Laps);
        Assert.Equal(0, driver.ResetCount);
        Assert.Equal(0, driver.ReverseCount);
        Assert.True(mean >= 0.6f * allowed, $"mean speed {mean:0.0} m/s is below 60 % of the allowed {allowed:0.0} m/s");
    }

    [Fact]
    public void ThreeRaceDriversPassASlowCarInsideTheOvertakeZones()
    {
        using var track = new AiTestTrack();
        var slowDriver = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig(maxSpeed: 8f) };
        var slow = track.AddCar(slowDriver, 50f, name: "Slow");
        var fast = new RaceAIControl[3];
        var contacts = new int[3];
        var passedAt = new float[3];
        var passZone = new float[3];
        for (var i = 0; i < fast.Length; i++)
        {
            // The three differ in aggressiveness (0.1, 0.3, 0.5) and start at 20, 2 and −16 m, so
            // they reach the slow car at 50 m one after another.
            fast[i] = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig(aggressiveness: 0.1f + 0.2f * i) };
            // A fixed seed for each driver keeps its random overtaking choices the same from run
            // to run.
            fast[i].OvertakeRandom = new RandomSource(i);
            var car = track.AddCar(fast[i], 20f - 18f * i, name: $"Fast{i}");
            // The handler needs its own copy: a lambda captures the loop variable itself, which
            // would be 3 by the time a collision is reported and so outside the array.
            var index = i;
            car.CollisionAction += (_, c) =>
            {
                if (c.Collider.Object.Layer != Layers.Vehicles) return;
                contacts[index]++;
                _out.WriteLine($"Fast{index} touches {c.Collider.Object.Name} at {track.Host.Time.PhysicsSeconds:0.00}");
            };
        }
        for (var step = 0; step < 50 * 30; step++)
        {
            track.Track.Run(1);
            for (var i = 0; i < fast.Length; i++)
            {
                // Zero in passedAt means not yet passed, so the entry is also the flag that keeps
                // only the first pass.
                if (passedAt[i] > 0f || Lead(track, fast[i], slowDriver) <= 0f) continue;
                passedAt[i] = (float)track.Host.Time.PhysicsSeconds;
                var p = fast[i].ProgressPoint;
                // The wider side at the moment of passing is kept, since a driver may go by on
                // either side. It must later be at least half the straight's zone width.
                passZone[i] = MathF.Max(p.OvertakeZoneLeft, p.OvertakeZoneRight);
                _out.WriteLine($"Fast{i} passes at t={passedAt[i]:0.0} p={fast[i].ProgressDistance:0} zone {passZone[i]:0.0} offset {fast[i].CurrentHorizontalOffset:0.0} dev {RouteDeviation(track, fast[i]):0.0}");
            }
            if (step % 250 == 0) _out.WriteLine($"t={track.Host.Time.PhysicsSeconds:0.0} slow {slowDriver.ProgressDistance:0} " + string.Join(" ", fast.Select(f => $"{f.ProgressDistance:0}/{f.Car.CurrentSpeed:0}/{f.CurrentHorizontalOffset:0.0}")));
        }
        for (var i = 0; i < fast.Length; i++)
        {
            _out.WriteLine($"Fast{i}: passed at {passedAt[i]:0.0} s, contacts {contacts[i]}, resets {fast[i].ResetCount}");
            Assert.True(passedAt[i] > 0f, $"Fast{i} never passed the slow car");
            Assert.True(passZone[i] >= AiTestTrack.StraightZone * 0.5f, $"Fast{i} passed where the zone is only {passZone[i]} wide");
            Assert.InRange(contacts[i], 0, 1);
        }
    }

    /// <summary>How far <paramref name="a"/> is ahead of <paramref name="b"/> along a looped route, counting from where
    /// both started (the nearer way round).</summary>
    private static float Lead(AiTestTrack track, PositioningAIControl a, PositioningAIControl b)
    {
        var length = track.Route.Length;
        var start = a.StartDistance - b.StartDistance;
        // Start distances wrap on a loop, so the raw difference can be almost a whole lap out. On
        // a 400 m route, starts at 384 and 50 differ by 334; rounding 334 / 400 gives 1, and
        // taking off one lap leaves −66, meaning 66 m behind.
        start -= MathF.Round(start / length) * length;
        return start + (a.ProgressDistance - a.StartDistance) - (b.ProgressDistance - b.StartDistance);
    }

    /// <summary>How far the car is from the route line at its progress point.</summary>
    private static float RouteDeviation(AiTestTrack track, PositioningAIControl driver)
    {
        var p = driver.ProgressPoint.Position;
        var d = driver.Object.Position - p;
        // Height is dropped so that the car's ride height above the line does not count as
        // deviation.
        d.Y = 0f;
        return d.Length();
    }
}
