/*
 * Rides the catalog's first bike through a headless proving run and checks its physics from
 * outside. A test gets a HostedProvingRun, usually from Ride, casts its car with Bike, and steers
 * through run.Driver or through its own Pedals set as CarControl. RideUpTo and EaseTo bring the
 * bike to a speed and HoldSpeed keeps it there, one step per call, with state read after the step.
 * Crashes are provoked by overwriting the rigid body's velocity, so a test that wants no crash has
 * to change speed gently. Loops count 50 steps as one second.
 */
using Kestro.Content.Cars;
using Kestro.Content.Cars.Sheet;
using Kestro.Engine;

namespace Kestro.Content.Tests.Cars;

/// <summary>The roster's motorbike on flat asphalt, headless, with fixed steps: balance, lean, crash and reset,
/// reverse, rider weight, air control and the moving parts.</summary>
public class BikeRidingTests
{
    /// <summary>
    /// The turn test derives its balancing lean from this value, so it has to match the gravity the
    /// physics runs with.
    /// </summary>
    private const float Gravity = 9.81f;

    /// <summary>
    /// Searches the catalog instead of fixing an index, so reordering the roster doesn't break the
    /// tests; the first bike wins, and a roster without one fails with a clear message.
    /// </summary>
    private static int BikeIndex
    {
        get
        {
            for (var i = 0; i < CarCatalog.Count; i++)
                if (CarCatalog.IsBike(i)) return i;
            throw new InvalidOperationException("the roster has no bike");
        }
    }

    private static HostedProvingRun Ride() => new(() => CarCatalog.Build(BikeIndex).Object);

    /// <summary>
    /// IsType demands exactly BikeController, so a subclass would fail here too.
    /// </summary>
    private static BikeController Bike(HostedProvingRun run) => Assert.IsType<BikeController>(run.Car);

    /// <summary>Full throttle on heading 0 up to <paramref name="kmh"/>.</summary>
    private static void RideUpTo(HostedProvingRun run, float kmh)
    {
        // Heading hold and full throttle stay set on return. A caller that wants to steer by
        // Horizontal clears HoldHeading first, and one that wants to coast zeroes the throttle.
        run.Driver.HoldHeading = 0f;
        run.Driver.Acceleration = 1f;
        run.Test.RunUntil(() => run.Car.CurrentSpeed * C.KPHMult >= kmh, 30f, $"the bike reaching {kmh} km/h");
    }

    /// <summary>One step with the throttle holding <paramref name="kmh"/>.</summary>
    private static void HoldSpeed(HostedProvingRun run, float kmh)
    {
        // Throttle is 0.2 per km/h missing: 48 against 50 gives 0.4, and 5 km/h or more below
        // gives full throttle. Above the target it is 0 and nothing brakes, so an overshoot has to
        // die away by itself.
        run.Driver.Acceleration = Math.Clamp((kmh - run.Car.CurrentSpeed * C.KPHMult) * 0.2f, 0f, 1f);
        run.Frame();
    }

    [Fact]
    public void TheRosterBikeHasAFrontAndARearBikeWheelAndItsMovingParts()
    {
        using var run = Ride();
        var bike = Bike(run);
        Assert.Equal(2, bike.Wheels.Length);
        Assert.All(bike.Wheels, w => Assert.IsType<BikeWheel>(w));
        Assert.True(bike.FrontWheel.IsSteeringWheel && !bike.FrontWheel.DriveWheel);
        Assert.True(bike.RearWheel.DriveWheel && !bike.RearWheel.IsSteeringWheel);
        Assert.True(bike.FrontWheel.Object.LocalPosition.Z > bike.RearWheel.Object.LocalPosition.Z, "wheel 0 is the front wheel");
        Assert.NotNull(bike.Handlebar);
        Assert.NotNull(bike.FrontFork);
        // The model has no swing-arm pivot of its own: the bike makes one at creation.
        Assert.Equal(bike.RearFork!.Name + "_Parent", bike.RearForkParent!.Name);
        Assert.Same(bike.RearForkParent, bike.RearFork.Parent);
        Assert.True(bike.VehicleIsGrounded && !bike.InCrash);
        Assert.True(bike.Object.Up.Y > 0.999f, "it stands by itself");
    }

    [Fact]
    public void HoldsItselfUprightAtFiftyWithNoSteeringForTwentySeconds()
    {
        using var run = Ride();
        var bike = Bike(run);
        RideUpTo(run, 50f);
        run.Driver.HoldHeading = null;
        run.Driver.Horizontal = 0f;
        // The heading is noted only after heading hold is released, so the final check shows what
        // the bike does without help.
        var heading = bike.Object.EulerAngles.Y;
        var worstLean = 0f;
        for (var i = 0; i < 20 * 50; i++)
        {
            HoldSpeed(run, 50f);
            // The first second is left out, since the bike is still passing from full throttle and
            // held heading to steady riding.
            if (i > 50) worstLean = MathF.Max(worstLean, MathF.Abs(bike.CurrentLean));
        }
        Assert.False(bike.InCrash);
        Assert.True(worstLean < 2f, $"leaned {worstLean:0.0}° riding straight");
        Assert.True(bike.Object.Up.Y > 0.999f);
        Assert.InRange(bike.CurrentSpeed * C.KPHMult, 45f, 55f);
        Assert.True(MathF.Abs(GameMath.DeltaAngle(heading, bike.Object.EulerAngles.Y)) < 5f, "it keeps its heading");
    }

    /// <summary>Up to about 50 km/h the lock narrows as 1/speed, so the lean curve's angle is the turn's balance; above,
    /// the lock narrows faster for stability and the bike leans only as far as its wider turn needs.</summary>
    [Theory]
    [InlineData(50f, 0.3f)]
    [InlineData(50f, -0.3f)]
    [InlineData(50f, 0.6f)]
    [InlineData(35f, -0.5f)]
    [InlineData(80f, 0.5f)]
    [InlineData(120f, -0.4f)]
    public void LeansIntoASteadyTurnByTheTurnsAngle(float kmh, float steer)
    {
        using var run = Ride();
        var bike = Bike(run);
        RideUpTo(run, kmh);
        run.Driver.HoldHeading = null;
        run.Driver.Horizontal = steer;
        // Five seconds let the lean and the turn settle before anything is averaged.
        for (var i = 0; i < 5 * 50; i++) HoldSpeed(run, kmh);

        float lean = 0f, target = 0f, balance = 0f;
        const int samples = 100;
        for (var i = 0; i < samples; i++)
        {
            HoldSpeed(run, kmh);
            // Each sample adds a hundredth of its value, so the three sums end as means over two
            // seconds and a single step's wobble doesn't decide the test.
            lean += bike.CurrentLean / samples;
            target += bike.TargetLean / samples;
            // The lean that balances the turn the bike really rides: tan = lateral acceleration / g.
            balance += -MathF.Atan2(bike.CurrentSpeed * bike.RB.AngularVelocity.Y, Gravity) * GameMath.Rad2Deg / samples;
        }
        Assert.False(bike.InCrash);
        Assert.Equal(MathF.Sign(steer), -MathF.Sign(lean));
        // A minimum lean keeps the two comparisons below from passing with a bike that hardly
        // turns.
        Assert.True(MathF.Abs(lean) > 5f, $"leaned only {lean:0.0}°");
        Assert.True(MathF.Abs(lean - target) < 2f, $"lean {lean:0.0}° against the curve's {target:0.0}°");
        Assert.True(MathF.Abs(lean - balance) < 4f, $"lean {lean:0.0}° against the turn's {balance:0.0}°");
    }

    /// <summary>Ridden up to a speed and held there, the automatic settles in a gear that keeps the engine in its
    /// working band (never lugging in a tall first gear, never near the limiter) and stays in it.</summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(60f)]
    [InlineData(90f)]
    [InlineData(130f)]
    [InlineData(170f)]
    public void AtASteadySpeedTheAutomaticKeepsTheEngineInItsWorkingBand(float kmh)
    {
        using var run = Ride();
        var bike = Bike(run);
        RideUpTo(run, kmh);
        run.Driver.HoldHeading = null;
        run.Driver.Horizontal = 0f;
        // Three seconds for the gearbox to finish shifting after the full-throttle run; the gear
        // held at the end is the reference.
        for (var i = 0; i < 3 * 50; i++) HoldSpeed(run, kmh);
        var gear = bike.CurrentGear;
        var shifts = 0;
        var rpm = 0f;
        const int samples = 100;
        for (var i = 0; i < samples; i++)
        {
            HoldSpeed(run, kmh);
            // Compared with the previous step, not with the first gear, so hunting up and back
            // counts as two shifts.
            if (bike.CurrentGear != gear) shifts++;
            gear = bike.CurrentGear;
            rpm += bike.EngineRPM / samples;
        }
        Assert.Equal(0, shifts);
        Assert.InRange(rpm, 5000f, 11500f);
    }

    /// <summary>Sets the bike's forward speed in steps small enough not to count as a jolt.</summary>
    private static void EaseTo(HostedProvingRun run, float forward)
    {
        var bike = run.Car;
        var from = Vector3.Dot(bike.RB.Velocity, bike.Object.Forward);
        // Rounded up so that no step exceeds 3 m/s: from rest to 12 makes 4 steps of 3, whose
        // square of 9 is far below the crash limit of 100. With no difference there are no steps,
        // and no frame runs.
        var steps = (int)MathF.Ceiling(MathF.Abs(forward - from) / 3f);
        for (var i = 1; i <= steps; i++)
        {
            // The whole velocity is replaced along the present forward direction, which also
            // removes sideways and vertical motion each step.
            bike.RB.Velocity = bike.Object.Forward * GameMath.Lerp(from, forward, i / (float)steps);
            run.Frame();
        }
    }

    [Theory]
    [InlineData(12f, 1f, true)]    // 11² = 121 > 100
    [InlineData(12f, 3f, false)]   // 9² = 81
    [InlineData(12f, 12f, false)]
    public void AChangeOfSpeedWithinOneStepAboveTheLimitIsACrash(float from, float to, bool crash)
    {
        using var run = Ride();
        var bike = Bike(run);
        run.Driver.Acceleration = 0f;
        var crashes = 0;
        bike.OnCrashAction += () => crashes++;
        // The approach must not crash the bike itself, or the single jump below would prove
        // nothing; the check after it guards that.
        EaseTo(run, from);
        Assert.False(bike.InCrash);
        bike.RB.Velocity = bike.Object.Forward * to;
        run.Frame();
        Assert.Equal(crash, bike.InCrash);
        // The event has to fire exactly once for a crash and not at all otherwise; the flag alone
        // wouldn't show a repeated call.
        Assert.Equal(crash ? 1 : 0, crashes);
        Assert.Equal(crash, bike.BlockControl);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void RollingBackwardsFastIsACrashOnlyOnTheGround(bool onGround, bool crash)
    {
        using var run = Ride();
        var bike = Bike(run);
        if (!onGround)
        {
            // Without gravity the lifted bike stays airborne for the whole test. The extra frame
            // lets the wheels notice that they have lost the ground before the grounded state is
            // checked.
            bike.RB.UseGravity = false;
            bike.Object.Position += Vector3.UnitY * 5f;
            run.Frame();
            Assert.False(bike.VehicleIsGrounded);
        }
        EaseTo(run, -4.5f);
        Assert.False(bike.InCrash);
        // From -4.5 to -6 is a jump of only 1.5 m/s, 2.25 squared, so the jolt rule can't be the
        // cause: what crashes the bike here is its backward speed, and only with the wheels on the
        // ground.
        bike.RB.Velocity = bike.Object.Forward * -6f;
        run.Frame();
        Assert.Equal(crash, bike.InCrash);
    }

    [Fact]
    public void AViolentJoltCrashesItAndTheResetRecoversIt()
    {
        using var run = Ride();
        var bike = Bike(run);
        RideUpTo(run, 50f);
        // 50 km/h is 13.9 m/s, and losing it within one step squares to about 193, well over the
        // limit of 100.
        bike.RB.Velocity = Vector3.Zero;
        run.Frame();
        Assert.True(bike.InCrash);
        Assert.True(bike.BlockControl);
        Assert.Equal(bike.COM!.LocalPosition, bike.RB.CenterOfMass);

        // Crashed: the throttle does nothing.
        run.Driver.Acceleration = 1f;
        run.Run(3f);
        // The pedal is held down throughout, so a zero here shows that the crash state cuts the
        // throttle off, not that nobody asked for it.
        Assert.Equal(0f, bike.CurrentAcceleration);
        Assert.True(bike.CurrentSpeed < 1f, "the crashed bike rolls to a stop");

        run.Driver.Acceleration = 0f;
        bike.ResetVehicle();
        run.Driver.HoldHeading = null;
        run.Driver.Horizontal = 0f;
        var why = "";
        // Subscribed after the first crash, so the text is filled only by a second one. It records
        // the state at that moment, which would be gone by the time the assertion fails.
        bike.OnCrashAction += () => why = $"crashed again at {run.Host.Time.PhysicsSeconds:0.00} s: local velocity {bike.PrevVelocity}, lean {bike.CurrentLean:0}, height {bike.Object.Position.Y:0.00}, grounded {bike.VehicleIsGrounded}, gear {bike.CurrentGear}, heading {bike.Object.EulerAngles.Y:0}, rpm {bike.RearWheel.RPM:0}";
        Assert.False(bike.InCrash);
        Assert.False(bike.BlockControl);
        Assert.Equal(Vector3.Zero, bike.PrevVelocity);
        Assert.True(bike.Object.Up.Y > 0.999f);
        // Back on its wheels, the bike balances and answers the controls again.
        run.Driver.Acceleration = 0.3f;
        run.Run(3f);
        Assert.False(bike.InCrash, why);
        Assert.True(bike.CurrentAcceleration > 0.25f, "the throttle works again");
        Assert.True(MathF.Abs(MeasuredLean(bike)) < 5f, "and the bike holds itself up");
    }

    [Fact]
    public void InReverseItBacksUpAtThreeMetresASecondEasingIn()
    {
        using var run = Ride();
        var bike = Bike(run);
        run.Driver.BrakeReverse = 1f;
        var previous = 0f;
        var steepest = 0f;
        for (var i = 0; i < 4 * 50; i++)
        {
            run.Frame();
            var forward = Vector3.Dot(bike.RB.Velocity, bike.Object.Forward);
            // The largest change between neighbouring steps is kept, because the final speed alone
            // wouldn't reveal a sudden jump to it.
            steepest = MathF.Max(steepest, MathF.Abs(forward - previous));
            previous = forward;
        }
        Assert.Equal(-1, bike.CurrentGear);
        Assert.False(bike.InCrash);
        Assert.InRange(previous, -3.1f, -2.9f);
        // The allowed change is the reverse acceleration over one step, plus 0.02 m/s of slack for
        // what the physics adds.
        Assert.True(steepest <= BikeController.ReverseAcceleration * HostedProvingRun.Step + 0.02f, $"changed by {steepest:0.000} m/s in one step");
    }

    public static TheoryData<float, float, float> RiderWeight() => new()
    {
        // pitch, front minus rear wheel height, share of the way from the shifted point back to the normal one
        { 1f, 0f, 0f },
        { 1f, -0.5f, 0.5f },
        { 1f, -2f, 1f },
        { 1f, 0.5f, 0f },
        { -1f, 0f, 0f },
        { -1f, 0.5f, 0.5f },
        { -1f, -0.5f, 0f },
        { 0f, 0.3f, 1f },
    };

    [Theory]
    [MemberData(nameof(RiderWeight))]
    public void TheRidersPitchShiftsTheCentreOfMassAndTheSlopeFadesItBack(float pitch, float heightDiff, float backShare)
    {
        var normal = new Vector3(0f, 0.6f, 0f);
        var front = new Vector3(0f, 0.6f, 0.3f);
        var rear = new Vector3(0f, 0.6f, -0.3f);
        // Picks the marker the rider leans towards. With no pitch it is the normal point already,
        // so the share in the last row has no effect.
        var shifted = pitch > 0f ? front : pitch < 0f ? rear : normal;
        var com = BikeController.RiderCentreOfMass(pitch, heightDiff, 1f, normal, front, rear);
        // For pitch 1 with the front wheel 0.5 lower, the share is 0.5 and z goes from 0.3 halfway
        // back to 0.15. At 2 lower the share stops at 1, and with the front higher it stays 0.
        Assert.Equal(Vector3.Lerp(shifted, normal, backShare), com);
    }

    [Fact]
    public void LeaningForwardOnLevelGroundPutsTheCentreOfMassAtTheFrontMarker()
    {
        using var run = Ride();
        var bike = Bike(run);
        var rider = bike.Object.AddComponent<Pedals>();
        // Own pedals replace the run's driver so that the test can set the rider's pitch directly.
        bike.CarControl = rider;
        rider.Pitch = 1f;
        run.Frame();
        // One frame has to be enough to reach the marker; the small tolerance covers what little
        // slope fade the settled bike's wheel heights may cause.
        Assert.True(Vector3.Distance(bike.FrontComPosition!.LocalPosition, bike.RB.CenterOfMass) < 0.01f);
        rider.Pitch = -1f;
        run.Frame();
        Assert.True(Vector3.Distance(bike.RearComPosition!.LocalPosition, bike.RB.CenterOfMass) < 0.01f);
        rider.Pitch = 0f;
        run.Frame();
        Assert.Equal(bike.COM!.LocalPosition, bike.RB.CenterOfMass);
    }

    [Fact]
    public void InTheAirPitchAndSteeringTurnTheBike()
    {
        using var run = Ride();
        var bike = Bike(run);
        var rider = bike.Object.AddComponent<Pedals>();
        bike.CarControl = rider;
        bike.RB.UseGravity = false;
        bike.Object.Position += Vector3.UnitY * 5f;
        run.Frame();
        // Any spin left from standing on the springs is cleared, so the rates measured below come
        // from the rider's input.
        bike.RB.AngularVelocity = Vector3.Zero;
        rider.Pitch = 1f;
        rider.Horizontal = 1f;
        run.Run(0.5f);
        Assert.False(bike.VehicleIsGrounded);
        Assert.Equal(bike.Bike.MaxPitchAngularInAir, bike.AdditionalPitchAngular);
        Assert.Equal(bike.Bike.MaxYawAngularInAir, bike.AdditionalYawAngular);
        // Pitch is read about the bike's own right axis, because its nose has moved by now; yaw is
        // read about the world's vertical.
        var local = bike.Object.InverseTransformDirection(bike.RB.AngularVelocity);
        Assert.True(local.X > 0.2f, $"pitch rate {local.X:0.00} rad/s");
        Assert.True(bike.RB.AngularVelocity.Y > 0.01f, $"yaw rate {bike.RB.AngularVelocity.Y:0.00} rad/s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADeadWheelStopsTheBalance(bool killFrontWheel)
    {
        using var run = Ride();
        var bike = Bike(run);
        if (killFrontWheel) bike.FrontWheel.SetDamage(float.MaxValue);
        // The same 1 rad/s push into a roll is given in both cases, so the dead wheel is the only
        // difference between them.
        bike.RB.AngularVelocity = bike.Object.Forward * 1f;
        run.Run(3f);
        // The case with a dead wheel reads the lean from the bike's pose, the healthy one from the
        // value the bike keeps itself.
        if (killFrontWheel) Assert.True(MathF.Abs(MeasuredLean(bike)) > 10f, "without a wheel nothing rights the bike");
        else Assert.True(MathF.Abs(bike.CurrentLean) < 2f, "the bike rights itself");
    }

    /// <summary>
    /// Works the lean out from the axes at the moment of the call, independent of the CurrentLean
    /// the bike last stored.
    /// </summary>
    private static float MeasuredLean(BikeController bike) => BikeController.MeasureLean(bike.Object.Forward, bike.Object.Up, bike.Object.Right);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 20f)]
    [InlineData(-30f, -30f)]
    [InlineData(90f, 90f)]
    // Upside down the reading mirrors: the forward direction is turned with the up vector.
    [InlineData(135f, 45f)]
    public void TheLeanIsMeasuredFromTheHorizontalPositiveToTheLeft(float rollLeft, float expected)
    {
        // Rolling about the forward axis lifts the right side (leaning left) for positive angles.
        var rotation = Rotations.Euler(0f, 37f, rollLeft);
        var lean = BikeController.MeasureLean(Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitX, rotation));
        Assert.Equal(expected, lean, 2);
    }

    [Fact]
    public void TheBarsTurnWithTheSteeringAndTheForkAndSwingArmFollowTheWheels()
    {
        using var run = Ride();
        var bike = Bike(run);
        // The parts move only while a camera sees the bike.
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        run.Host.ActiveScene.Add(camera);
        // The camera stands 5 m to the side and 2 m up, and its view direction drops 1.5 m over
        // that distance, so it looks at a point 0.5 m above the bike's origin.
        camera.SetPositionAndRotation(bike.Object.Position + new Vector3(5f, 2f, 0f), Rotations.LookRotation(new Vector3(-5f, -1.5f, 0f)));
        // Taken before any visible frame runs, since the swing-arm starts to move once the camera
        // sees the bike.
        var armAtRest = bike.RearFork!.LocalRotation;
        var rider = bike.Object.AddComponent<Pedals>();
        bike.CarControl = rider;
        rider.Horizontal = 1f;
        run.Run(1.5f);
        Assert.True(bike.VehicleIsVisible);
        Assert.True(bike.CurrentSteerAngle > 10f);

        // The steer angle is multiplied on the right of the rest rotation, so the bars turn about
        // their own tilted axis and not about the bike's vertical.
        var expected = bike.HandlebarAwakeRotation * Rotations.AngleAxis(bike.CurrentSteerAngle, Vector3.UnitY);
        Assert.True(Rotations.Angle(expected, bike.Handlebar!.LocalRotation) < 0.5f);
        // Standing on its wheels the fork sits up by the front suspension's compression, the swing-arm near its pose.
        var compression = bike.FrontWheel.PhysicsWheel.Compression;
        // Without real compression the fork check below would also pass for a fork that never
        // moves.
        Assert.True(compression > 0.01f);
        Assert.Equal(bike.FrontForkAwakePosition.Y + compression, bike.FrontFork!.LocalPosition.Y, 2);
        var armTurn = Rotations.Angle(armAtRest, bike.RearFork.LocalRotation);
        // The lower bound proves that the arm turned at all, the upper one that it stayed near its
        // rest pose.
        Assert.InRange(armTurn, 0.1f, 6f);
    }

    [Fact]
    public void RollingWheelsSpinTheirModelsByTheirRpm()
    {
        using var run = Ride();
        var bike = Bike(run);
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        run.Host.ActiveScene.Add(camera);
        run.Driver.Acceleration = 1f;
        var expected = 0f;
        var rear = (BikeWheel)bike.RearWheel;
        for (var i = 0; i < 100; i++)
        {
            // The camera is moved along before every frame; the accelerating bike would otherwise
            // leave its view, and the wheel models would stop turning.
            camera.SetPositionAndRotation(bike.Object.Position + new Vector3(5f, 2f, 0f), Rotations.LookRotation(new Vector3(-5f, -1.5f, 0f)));
            var before = rear.CurrentRotateAngle;
            run.Frame();
            // Each visible step adds RPM times step time times 6.28: 500 rpm over 0.02 s adds 62.8
            // to the angle. An unseen step has to leave the angle exactly as it was.
            if (bike.VehicleIsVisible) expected += rear.RPM * HostedProvingRun.Step * 6.28f;
            else Assert.Equal(before, rear.CurrentRotateAngle);
        }
        Assert.True(rear.CurrentRotateAngle > 1000f);
        // The tolerance grows with the sum, a thousandth of it, because rounding errors build up
        // over the hundred steps.
        Assert.Equal(expected, rear.CurrentRotateAngle, expected * 1e-3f);
        // The angle keeps growing past full turns; comparing rotations instead of numbers makes
        // whole turns drop out.
        Assert.True(Rotations.Angle(Rotations.AngleAxis(rear.CurrentRotateAngle, Vector3.UnitX), rear.WheelView!.LocalRotation) < 0.1f);
    }

    /// <summary>A crash at speed (a jolt while leaned over, then a tumble) or a standstill, then the reset: the bike must
    /// come back standing on its wheels, still, along its heading, and ride off under full throttle.</summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(0f)]
    public void AResetGivesBackABikeThatStandsAndRides(float crashKmh)
    {
        using var run = Ride();
        var bike = Bike(run);
        if (crashKmh > 0f)
        {
            RideUpTo(run, crashKmh);
            run.Driver.HoldHeading = null;
            run.Driver.Horizontal = 1f;
            // Half a second of full steer gets the bike leaning before the jolt, so the crash
            // starts from a turn.
            run.Run(0.5f);
            // Taking away 70 % of about 25 m/s is a change of some 17 m/s in one step, far over
            // the crash limit.
            bike.RB.Velocity *= 0.3f;
            run.Frame();
            Assert.True(bike.InCrash);
            // Full throttle held through the tumble and the reset.
            run.Run(2f);
        }
        run.Driver.Acceleration = 1f;
        bike.ResetVehicle();
        Assert.False(bike.InCrash);
        Assert.False(bike.BlockControl);
        Assert.Equal(Vector3.Zero, bike.RB.Velocity);
        Assert.Equal(Vector3.Zero, bike.RB.AngularVelocity);
        Assert.True(bike.Object.Up.Y > 0.9999f, "set upright");
        Assert.Equal(bike.COM!.LocalPosition, bike.RB.CenterOfMass);
        // Read after the reset, because the tumble may have turned the bike: the ride-off is
        // judged against the direction it was set down in.
        var heading = bike.Object.EulerAngles.Y;

        // The bike gets its own settle time before its stance is checked; the throttle is already
        // fully open during it.
        run.Run(bike.Bike.ResetSettleTime);
        Assert.True(bike.FrontWheel.IsGrounded && bike.RearWheel.IsGrounded, "it stands on both wheels");
        Assert.True(bike.Object.Up.Y > 0.999f, "and stands upright");
        run.Driver.HoldHeading = null;
        run.Driver.Horizontal = 0f;
        run.Run(4f);
        Assert.False(bike.InCrash);
        Assert.True(bike.CurrentSpeed * C.KPHMult > 60f, $"rode off at only {bike.CurrentSpeed * C.KPHMult:0} km/h");
        Assert.True(MathF.Abs(MeasuredLean(bike)) < 10f, $"leaning {MeasuredLean(bike):0}°");
        Assert.True(MathF.Abs(GameMath.DeltaAngle(heading, bike.Object.EulerAngles.Y)) < 10f, "along the heading it was set on");
    }

    /// <summary>Full steer or the hand brake at 100 km/h: the bike leans to its limit and runs wide, or slows on its rear
    /// brake, without falling.</summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    [InlineData(0f, true)]
    public void FullSteerOrTheHandBrakeAtSpeedNeverLaysItDown(float steer, bool handBrake)
    {
        using var run = Ride();
        var bike = Bike(run);
        RideUpTo(run, 100f);
        run.Driver.HoldHeading = null;
        run.Driver.Horizontal = steer;
        run.Driver.Acceleration = 0f;
        run.Driver.HandBrake = handBrake;
        // Kept for the braking case, which has to lose more than 8 m/s in 4 s, an average of over
        // 2 m/s².
        var from = bike.CurrentSpeed;
        float worstLean = 0f, worstSlide = 0f;
        for (var i = 0; i < 4 * 50; i++)
        {
            run.Frame();
            // Checked in each step so that a failure names the time, speed and lean at which it
            // went down, which a check at the end couldn't.
            Assert.False(bike.InCrash, $"crashed after {i * HostedProvingRun.Step:0.00} s at {bike.CurrentSpeed * C.KPHMult:0} km/h, lean {bike.CurrentLean:0}°");
            worstLean = MathF.Max(worstLean, MathF.Abs(MeasuredLean(bike)));
            worstSlide = MathF.Max(worstSlide, MathF.Abs(bike.VelocityAngle));
        }
        Assert.True(worstLean < 45f, $"leaned {worstLean:0}°");
        Assert.True(worstSlide < 15f, $"slid {worstSlide:0}°");
        if (handBrake) Assert.True(bike.CurrentSpeed < from - 8f, $"the rear brake slowed it only to {bike.CurrentSpeed * C.KPHMult:0} km/h");
        else Assert.True(MathF.Abs(MeasuredLean(bike)) > 30f, "it leans hard into the turn");
    }

    /// <summary>Watches a body from its first frame: the largest turn and the largest rise between two frames, and the
    /// fastest spin after a step.</summary>
    private sealed class PoseWatch : Component
    {
        /// <summary>
        /// False until the first frame has stored a pose; without it the first comparison would be
        /// against default values and report a false turn and rise.
        /// </summary>
        private bool _seen;
        private Quaternion _rotation;
        private Vector3 _position;
        public float MostTurnDeg, MostRise, MostSpin;

        protected override void OnUpdate()
        {
            var rotation = Object.Rotation;
            var position = Object.Position;
            if (_seen)
            {
                MostTurnDeg = MathF.Max(MostTurnDeg, Rotations.Angle(_rotation, rotation));
                // The difference is signed, so sinking onto the springs doesn't count, only upward
                // movement.
                MostRise = MathF.Max(MostRise, position.Y - _position.Y);
            }
            // Spin needs no earlier frame and is recorded from the first one; an object without a
            // body is passed over.
            if (GetComponent<RigidBody>() is { } body) MostSpin = MathF.Max(MostSpin, body.AngularVelocity.Length());
            _seen = true;
            _rotation = rotation;
            _position = position;
        }
    }

    /// <summary>Set down on the flat or on a 15 % grade, the bike settles on its springs and stands from its very first
    /// step: no step turns it over or throws it up.</summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.15f, true)]
    [InlineData(0.15f, false)]
    public void ASpawnedBikeSettlesWithoutAJump(float grade, bool handBrake)
    {
        PoseWatch? watch = null;
        // The callback attaches the watch before the run settles the bike. Added after
        // construction, it would miss the very first steps, which are the ones under test.
        using var run = new HostedProvingRun(() => CarCatalog.Build(BikeIndex).Object, grade: grade, beforeSettling: d =>
        {
            d.HandBrake = handBrake;
            watch = d.Object.AddComponent<PoseWatch>();
        });
        run.Run(3f);
        var bike = Bike(run);
        // The watch is set inside the callback, so reading it here relies on the run having called
        // it.
        Assert.True(watch!.MostTurnDeg < 1f, $"turned {watch.MostTurnDeg:0.0}° in one frame");
        Assert.True(watch.MostRise < 0.05f, $"rose {watch.MostRise:0.00} m in one frame");
        Assert.True(watch.MostSpin < 1f, $"spun at {watch.MostSpin:0.0} rad/s");
        Assert.True(bike.FrontWheel.IsGrounded && bike.RearWheel.IsGrounded && bike.FootDown);
    }

    /// <summary>Parked, the rider's foot holds the bike: it stands still and the dashboard reads nothing, on the flat
    /// and on its hand brake nose-down a 15 % grade.</summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.15f, true)]
    public void AParkedBikeStandsStillAndReadsZero(float grade, bool handBrake)
    {
        using var run = new HostedProvingRun(() => CarCatalog.Build(BikeIndex).Object, grade: grade, beforeSettling: d => d.HandBrake = handBrake);
        var bike = Bike(run);
        run.Run(2f);
        // The reference position is taken after two seconds, so the springs settling doesn't count
        // as creeping away.
        var start = bike.Object.Position;
        var most = 0f;
        for (var i = 0; i < 3 * 50; i++)
        {
            run.Frame();
            // The highest reading over three seconds is kept, since a brief flicker on the
            // dashboard would be missed by one look at the end.
            most = MathF.Max(most, bike.SpeedInHour);
        }
        Assert.True(bike.FootDown);
        // The dashboard shows whole km/h.
        Assert.True(most < 0.1f, $"read {most:0.000} km/h standing");
        Assert.True(Vector3.Distance(start, bike.Object.Position) < 0.01f, "it stays where it stopped");
        Assert.True(MathF.Abs(MeasuredLean(bike)) < 0.5f);
        // The throttle lets go of it.
        run.Driver.Acceleration = 1f;
        // Two seconds of full throttle have to lift the foot and bring more than 20 km/h, which
        // shows that the parking hold doesn't stay on.
        run.Run(2f);
        Assert.False(bike.FootDown);
        Assert.True(bike.CurrentSpeed * C.KPHMult > 20f);
    }
}
