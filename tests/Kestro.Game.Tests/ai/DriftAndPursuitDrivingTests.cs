/*
 * Runs whole drives on the AiTestTrack oval and judges the AI drivers by how the cars behave over
 * time. One test has a drift driver complete a lap and measures its slide angle in the bends. The
 * other has a pursuer wait for a race-driven target, then catch it and stay near. Both advance the
 * simulation one step at a time and sample the driver after each step, with step limits that turn
 * a stuck car into a failed assertion instead of an endless loop.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;
using Kestro.GameBalance;
using Xunit.Abstractions;

namespace Kestro.Game.Tests.ai;

public class DriftAndPursuitDrivingTests
{
    private readonly ITestOutputHelper _out;

    public DriftAndPursuitDrivingTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// On the 30 m bends this asks for 18 * 18 / 30 = 10.8 m/s² sideways, against 5.6 at the
    /// track's default limit of 13.
    /// </summary>
    private const float DriftBendLimit = 18f;

    [Fact]
    public void ADriftDriverLapsSlidingThroughTheBends()
    {
        // A drift route: the bends allow more than a grip driver could take.
        using var track = new AiTestTrack(bendLimit: DriftBendLimit);
        var config = new DriftAIConfigAsset
        {
            AIConfig = new BaseAIConfig { MaxSpeed = 24f, MinSpeed = 8f, SetSteerAngleMultiplayer = 1f, LookAngleSppedFactor = 16f, OffsetToTargetPoint = 6f, SpeedFactorToTargetPoint = 0.3f, OffsetTurnPrediction = 14f, SpeedFactorToTurnPrediction = 0.6f },
            DriftAIConfig = new DriftAIConfig { HitPointHeight = AiTestTrack.TestCarRayHeight },
        };
        var driver = new DriftAIControl { AIConfigAsset = config };
        var car = track.AddCar(driver, 0f);
        // Retunes the car already built: motor torque goes from 260 to 420, and the driven wheels'
        // sideways grip peaks at 0.85 and falls to 0.68.
        AiTestTrack.MakeDriftCar(car);
        var bendSum = 0f;
        var bendSteps = 0;
        var handBrakeSteps = 0;
        // Allows 90 s at 50 steps a second. Running out leaves Laps at 0, which the assertion
        // after the loop reports.
        for (var i = 0; i < 50 * 90 && driver.Laps < 1; i++)
        {
            track.Track.Run(1);
            // Slow steps are left out because the angle of travel means little when the car barely
            // moves.
            if (AiTestTrack.InBend(driver.ProgressPoint.Position) && driver.Car.CurrentSpeed > 3f)
            {
                bendSum += MathF.Abs(driver.Car.VelocityAngle);
                bendSteps++;
            }
            if (driver.HandBrake) handBrakeSteps++;
            if (i % 100 == 0) _out.WriteLine($"t={track.Host.Time.PhysicsSeconds:0.0} p={driver.ProgressDistance:0} v={driver.Car.CurrentSpeed:0.0} va={driver.Car.VelocityAngle:0} beta={driver.AimAngleToTarget:0} hb={driver.HandBrake} acc={driver.Acceleration:0.00} brk={driver.BrakeReverse:0.00} gear={driver.Car.CurrentGear}");
        }
        // The floor of 1 avoids dividing by zero; with no bend steps the mean is 0 and the slide
        // check fails.
        var mean = bendSum / Math.Max(1, bendSteps);
        _out.WriteLine($"laps {driver.Laps}, mean |slide| in the bends {mean:0.0} deg over {bendSteps} steps, hand brake {handBrakeSteps} steps, resets {driver.ResetCount}");
        Assert.Equal(1, driver.Laps);
        Assert.Equal(0, driver.ResetCount);
        Assert.True(mean > 15f, $"mean slide angle in the bends {mean:0.0} deg");
    }

    [Fact]
    public void APursuitDriverWaitsUntilItSpotsItsTargetThenKeepsClose()
    {
        using var track = new AiTestTrack();
        var target = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig(maxSpeed: TargetSpeed) };
        // Distance 0 is the corner at x -30, z -80, about 87 m from the pursuer, so the chase
        // cannot begin through closeness at once.
        var targetCar = track.AddCar(target, 0f, name: "Target");
        var pursuit = new PursuitAIControl
        {
            TargetRB = targetCar.RB,
            AIConfigAsset = new PursuitAIConfigAsset
            {
                AIConfig = new BaseAIConfig { MaxSpeed = PursuerSpeed, MinSpeed = 4f, OffsetToTargetPoint = 1f, SpeedFactorToTargetPoint = 0.3f, OffsetTurnPrediction = 1.5f, SpeedFactorToTurnPrediction = 0.5f },
                PursuitAIConfig = new PursuitAIConfig { HitPointHeight = AiTestTrack.TestCarRayHeight },
            },
        };
        // In the middle of the oval, facing the far straight: the target starts behind it, 30 m off.
        var car = track.AddCarAt(pursuit, new Vector3(5f, 0.6f, 0f), Rotations.Euler(0f, 90f, 0f), "Pursuit");

        float Distance() => Vector3.Distance(car.Object.Position, targetCar.Object.Position);
        var spottedAt = -1f;
        var spottedDistance = 0f;
        for (var i = 0; i < 50 * 40 && !pursuit.InPursuit; i++)
        {
            track.Track.Run(1);
            // The step just run may have started the chase, and the waiting rules below no longer
            // apply then.
            if (pursuit.InPursuit) break;
            Assert.True(pursuit.HandBrake && pursuit.Acceleration == 0f && pursuit.BrakeReverse == 0f && pursuit.Horizontal == 0f, "a waiting pursuer holds its hand brake and nothing else");
            var crawl = car.RB.Velocity.ZeroHeight().Length();
            Assert.True(crawl < 0.5f, $"the waiting pursuer rolls at {crawl:0.00} m/s");
        }
        Assert.True(pursuit.InPursuit, "the target was never spotted");
        spottedAt = (float)track.Host.Time.PhysicsSeconds;
        spottedDistance = Distance();
        // True when the pursuer's own ray ended on the target's body, as opposed to a wall or
        // another car.
        var inSight = pursuit.Hit.Collider is not null && ReferenceEquals(pursuit.Hit.Body, targetCar.RB);
        _out.WriteLine($"spotted at {spottedAt:0.0} s, {spottedDistance:0.0} m away, by sight {inSight}");
        // The route passes 35 m from the pursuer on the left straight and 25 m on the right one,
        // so closeness alone can count only near the right one. Farther off, the target must have
        // been seen.
        Assert.True(spottedDistance <= 30.5f || inSight, $"spotted {spottedDistance:0.0} m away without seeing the target");

        // Negative means not yet close. The first step within FollowDistance sets it, and only
        // later steps count towards the worst distance, so the approach itself is not held against
        // the pursuer.
        var closeSince = -1f;
        var worst = 0f;
        // 80 s at 50 steps a second covers the 20 s allowed for catching up plus the 60 s of
        // following.
        for (var i = 0; i < 50 * 80; i++)
        {
            track.Track.Run(1);
            var t = (float)track.Host.Time.PhysicsSeconds;
            var d = Distance();
            if (closeSince < 0f)
            {
                if (d <= FollowDistance) closeSince = t;
                continue;
            }
            worst = MathF.Max(worst, d);
            if (t - closeSince >= 60f) break;
            if (i % 250 == 0) _out.WriteLine($"t={t:0.0} distance {d:0.0} pursuer {car.CurrentSpeed:0.0} m/s target {targetCar.CurrentSpeed:0.0} m/s");
        }
        _out.WriteLine($"close from {closeSince:0.0} s, worst distance {worst:0.0} m, target resets {target.ResetCount}");
        Assert.True(closeSince > 0f && closeSince - spottedAt < 20f, "the pursuer never caught up");
        Assert.True(worst <= FollowDistance, $"the pursuer fell {worst:0.0} m behind");
        // Fails if the steps ran out before the full minute; the 0.1 s of slack absorbs rounding
        // in the times.
        Assert.True(track.Host.Time.PhysicsSeconds - closeSince >= 59.9f, "the chase ended early");
    }

    /// <summary>
    /// The pursuer's cap is 4 m/s higher, which is what lets it close the gap on a target that
    /// keeps moving.
    /// </summary>
    private const float TargetSpeed = 14f;
    private const float PursuerSpeed = 18f;
    private const float FollowDistance = 25f;
}
