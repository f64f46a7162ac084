/*
 * Races computer-driven cars round a test track in simulated time and checks how they lap, pass,
 * drift, pursue and recover. Each test builds its own TestTrackRacing, puts drivers on the route
 * at chosen distances with a tuning for the car, and steps the simulation until the goal is met or
 * a step budget runs out. The assertions then read the counters the drivers kept, such as laps,
 * resets and reversals. Budgets are written as 50 steps to a simulated second, so 50 * 60 is one
 * minute.
 */
using Kestro.Content.Ai;
using Kestro.Engine;
using Kestro.TouchReplay;
using Xunit.Abstractions;

namespace Kestro.Content.Tests.Ai;

/// <summary>Computer drivers in roster cars on the test-track loop, headless, with fixed steps.</summary>
public class TestTrackDriverTests(ITestOutputHelper output)
{
    /// <summary>
    /// Index of the car on the track, the first argument of Drive; it has to agree with the "Coupe"
    /// tuning name passed beside it.
    /// </summary>
    private const int Coupe = 4;

    [Fact]
    public void ARaceDriverLapsThreeTimesWithoutAResetNearTheAllowedSpeed()
    {
        using var track = new TestTrackRacing();
        var driver = track.Drive(Coupe, new RaceAIControl { AIConfigAsset = AiDriverTuning.Race("Coupe") }, 40f);
        var start = track.Host.Time.PhysicsSeconds;
        for (var i = 0; i < 400 && driver.Laps < 3; i++) track.Run(1f);
        // Simulated seconds, not wall time, so the mean speed does not depend on how busy the
        // machine is.
        var seconds = (float)(track.Host.Time.PhysicsSeconds - start);
        var mean = (driver.ProgressDistance - driver.StartDistance) / seconds;
        var config = driver.AIConfigAsset!.AIConfig;
        // The bar comes from the driver's own speed limits, so retuning them moves it too; at 20
        // m/s allowed, the mean must reach 12 m/s.
        var allowed = track.AllowedMeanSpeed(config.MinSpeed, config.MaxSpeed);
        output.WriteLine($"{driver.Laps} laps in {seconds:0} s: mean {mean:0.0} m/s of {allowed:0.0} allowed, {driver.ResetCount} resets");
        Assert.Equal(3, driver.Laps);
        Assert.Equal(0, driver.ResetCount);
        Assert.True(mean >= 0.6f * allowed, $"mean {mean:0.0} m/s is under 60 % of the allowed {allowed:0.0} m/s");
    }

    [Fact]
    public void ThreeRaceDriversPassASlowCarInsideTheOvertakeZones()
    {
        const float TouchGap = 0.5f;
        using var track = new TestTrackRacing();
        var slowConfig = AiDriverTuning.Race("Pickup");
        slowConfig.AIConfig.MaxSpeed = 9f;
        var slow = track.Drive(1, new RaceAIControl { AIConfigAsset = slowConfig }, 150f);
        int[] fastCars = { 4, 7, 3 };
        var fast = new RaceAIControl[fastCars.Length];
        var contacts = new int[fastCars.Length];
        var passZone = new float[fastCars.Length];
        for (var i = 0; i < fast.Length; i++)
        {
            var car = track.Cars[fastCars[i]];
            // The starts fall at 100, 78 and 56 on the route, all behind the slow car at 150, and
            // the last argument alternates between -2.4 and 2.4. Fixed seeds 0, 1 and 2 keep the
            // overtaking draws the same from run to run.
            fast[i] = track.Drive(fastCars[i], new RaceAIControl { AIConfigAsset = AiDriverTuning.Race(car.VehicleName), OvertakeRandom = new RandomSource(i) }, 100f - 22f * i, i % 2 == 0 ? -2.4f : 2.4f);
            // The handler below outlives this pass of the loop. Capturing i itself would leave all
            // the handlers with its final value, which is past the end of contacts.
            var index = i;
            // One rub can begin, end and begin again within a few steps as the bodies rock; a touch that follows
            // the last by less than TouchGap is the same encounter.
            var lastTouch = float.NegativeInfinity;
            car.CollisionAction += (_, c) =>
            {
                // A touch with any object on the Vehicles layer counts, so rubs between the fast
                // cars use up the same allowance as touches with the slow one.
                if (c.Collider.Object.Layer != Kestro.Layers.Vehicles) return;
                var now = track.Host.Time.Time;
                if (now - lastTouch >= TouchGap) contacts[index]++;
                // Moved on by uncounted touches too, so the gap runs from the latest touch:
                // touches at 10.0, 10.3 and 10.7 s are one encounter, although the last comes 0.7
                // s after the first.
                lastTouch = now;
            };
        }
        var passed = new bool[fast.Length];
        for (var step = 0; step < 50 * 60 && passed.Contains(false); step++)
        {
            track.Test.Run();
            for (var i = 0; i < fast.Length; i++)
            {
                // The first step in which a car leads settles its pass; falling back later does
                // not undo it, and the zone width stays the one at that spot.
                if (passed[i] || Lead(track, fast[i], slow) <= 0f) continue;
                passed[i] = true;
                var p = fast[i].ProgressPoint;
                // Room on either side is enough, so the wider of the two zones is kept.
                passZone[i] = MathF.Max(p.OvertakeZoneLeft, p.OvertakeZoneRight);
            }
        }
        for (var i = 0; i < fast.Length; i++)
        {
            output.WriteLine($"{fast[i].Car.VehicleName}: passed {passed[i]} where the zone is {passZone[i]:0.0} m, {contacts[i]} contacts, {fast[i].ResetCount} resets");
            Assert.True(passed[i], $"{fast[i].Car.VehicleName} never passed the slow car");
            Assert.True(passZone[i] > 1f, $"{fast[i].Car.VehicleName} passed where the zone is only {passZone[i]:0.0} m");
            // A pass may brush the slow car once on the way in and once pulling back across; more is ramming.
            Assert.InRange(contacts[i], 0, 2);
        }
    }

    [Fact]
    public void ADriftDriverLapsSlidingThroughTheBends()
    {
        using var track = new TestTrackRacing();
        var driver = track.Drive(2, new DriftAIControl { AIConfigAsset = AiDriverTuning.Drift("Muscle") }, 40f);
        double angles = 0;
        var samples = 0;
        for (var step = 0; step < 50 * 240 && driver.Laps < 1; step++)
        {
            track.Test.Run();
            // Straights and crawling would water down the mean, so only steps in a bend at 5 m/s
            // or more are sampled.
            if (!InBend(track.Route, driver.ProgressDistance) || driver.Car.CurrentSpeed < 5f) continue;
            // The sign is dropped so that left and right slides do not cancel: -20° and 20°
            // average 20°, not 0°.
            angles += MathF.Abs(driver.Car.VelocityAngle);
            samples++;
        }
        // Without a single sample the mean is 0, which fails the 15° check below.
        var mean = samples > 0 ? angles / samples : 0;
        output.WriteLine($"drift lap {driver.Laps}, mean slide {mean:0.0}° over {samples} bend steps, {driver.ResetCount} resets");
        Assert.Equal(1, driver.Laps);
        Assert.True(mean > 15, $"the drift driver slid only {mean:0.0}° on average through the bends");
    }

    [Fact]
    public void APursuitDriverWaitsUntilItSpotsItsTargetThenStaysClose()
    {
        using var track = new TestTrackRacing();
        var targetConfig = AiDriverTuning.Race("Hatch");
        targetConfig.AIConfig.MaxSpeed = 18f;
        // With the pursuer at 30, the target starts 200 m behind it round the loop (170 m to the
        // end of the route, then 30 m more) and has to drive up to it.
        var target = track.Drive(0, new RaceAIControl { AIConfigAsset = targetConfig }, track.Route.Length - 170f);
        // A pursuer a little faster than its target closes in without ramming it off the road.
        var pursuitConfig = AiDriverTuning.Pursuit("Interceptor");
        pursuitConfig.AIConfig.MaxSpeed = 22f;
        // TargetRB must belong to the car the target driver was given, index 0 in both places.
        var pursuer = track.Drive(5, new PursuitAIControl { AIConfigAsset = pursuitConfig, TargetRB = track.Cars[0].RB }, 30f);
        float Gap() => Vector3.Distance(pursuer.Object.Position, target.Object.Position);

        var waited = 0;
        for (var step = 0; step < 50 * 60 && !pursuer.InPursuit; step++)
        {
            track.Test.Run();
            // InPursuit is read again because the step just run may have started the chase, and
            // from then on the handbrake may be off.
            if (!pursuer.InPursuit) { Assert.True(pursuer.HandBrake, "the pursuer rolled off before it spotted its target"); waited++; }
        }
        Assert.True(pursuer.InPursuit, "the pursuer never spotted its target");
        // More than 50 steps means over one simulated second of waiting.
        Assert.True(waited > 50, "the target was spotted at once: the test starts it out of sight");
        output.WriteLine($"spotted after {waited * TestTrackRacing.Step:0.0} s at {Gap():0} m");
        Assert.True(Gap() <= 32f || pursuer.Hit.Collider is not null);

        // Gives the pursuer up to 30 s to close in, because the minute measured below counts the
        // gap from its very first step.
        for (var step = 0; step < 50 * 30 && Gap() > 25f; step++) track.Test.Run();
        var worst = 0f;
        for (var step = 0; step < 50 * 60; step++)
        {
            track.Test.Run();
            worst = MathF.Max(worst, Gap());
        }
        output.WriteLine($"worst gap over 60 s: {worst:0.0} m");
        Assert.True(worst <= 25f, $"the pursuer fell {worst:0.0} m behind");
    }

    [Fact]
    public void ACarBlockedByAWallReversesAndIsResetWhenBlockedAgain()
    {
        using var track = new TestTrackRacing();
        var wallAt = track.Route.GetRoutePoint(220f);
        var wall = track.Host.ActiveScene.Create("Wall");
        // Flattening the route direction keeps the wall upright on a slope; its 300 m side lies
        // across the road and its 1 m side along it.
        wall.SetPositionAndRotation(wallAt.Position + Vector3.UnitY, Rotations.LookRotation(wallAt.Direction.ZeroHeight()));
        wall.AddComponent<BoxCollider>().Size = new Vector3(300f, 3f, 1f); // no way round it
        var driver = track.Drive(4, new RaceAIControl { AIConfigAsset = AiDriverTuning.Race("Coupe"), OvertakeRandom = new RandomSource(3), BoostRandom = new RandomSource(4) }, 40f);
        var config = driver.AIConfigAsset!.AIConfig;

        float? reversedAt = null, resetAt = null, blockedSince = null;
        for (var step = 0; step < 50 * 120 && resetAt is null; step++)
        {
            track.Test.Run();
            var now = (float)track.Host.Time.PhysicsSeconds;
            // Both conditions matter: a car standing at its start is slow too, but far from the
            // wall. Only the first such moment is kept, even if the car later backs off and
            // returns.
            if (driver.Car.CurrentSpeed < 1f && Vector3.Distance(driver.Object.Position, wall.Position) < 8f) blockedSince ??= now;
            if (reversedAt is null && driver.ReverseCount > 0) reversedAt = now;
            if (driver.ResetCount > 0) resetAt = now;
        }
        output.WriteLine($"blocked at {blockedSince:0.0} s, reversed at {reversedAt:0.0} s, reset at {resetAt:0.0} s");
        Assert.NotNull(blockedSince);
        Assert.NotNull(reversedAt);
        // Blocked is judged here by this test's own speed and distance limits, not the driver's,
        // hence the slack: with a wait of 2 s, a reversal 1.5 to 3 s after blocking passes.
        Assert.InRange(reversedAt!.Value - blockedSince!.Value, config.ReverceWaitTime - 0.5f, config.ReverceWaitTime + 1f);
        // Blocked again soon after a reversal, the car is reset instead of reversing once more.
        Assert.NotNull(resetAt);
        Assert.True(resetAt > reversedAt, "the car was reset before it tried reversing");
    }

    /// <summary>Whether the route turns by more than 2° over the next 10 m (a radius under about 290 m).</summary>
    private static bool InBend(AIPath route, float distance)
    {
        // Height is dropped so that a crest or dip does not count as a bend.
        var a = route.GetRoutePoint(distance).Direction.ZeroHeight();
        var b = route.GetRoutePoint(distance + 10f).Direction.ZeroHeight();
        return VectorMath.Angle(a, b) > 2f;
    }

    /// <summary>How far <paramref name="a"/> is ahead of <paramref name="b"/> along the loop since both started.</summary>
    private static float Lead(TestTrackRacing track, PositioningAIControl a, PositioningAIControl b)
    {
        var length = track.Route.Length;
        var start = a.StartDistance - b.StartDistance;
        // Takes whole laps out of the starting gap, leaving at most half a loop either way. On a
        // 1000 m loop with starts at 20 and 990, -970 becomes 30: the first car starts 30 m ahead.
        // Cars that start more than half a loop apart would get the wrong sign.
        start -= MathF.Round(start / length) * length;
        // Adds what each car has driven since its start: 50 m behind at first, then 200 m driven
        // against 140 m, gives a lead of 10 m.
        return start + (a.ProgressDistance - a.StartDistance) - (b.ProgressDistance - b.StartDistance);
    }
}
