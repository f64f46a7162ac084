/*
 * Drives a four-wheeled chassis through a headless physics world and compares its motion with
 * simple mechanics: rest height, braking distance, acceleration, slip, steering and sleep. Each
 * test creates its own host, places ground and car, lets the suspension settle for a while where
 * the result depends on it, then sets velocity or inputs and steps the world. Wheels 0 and 1 are
 * the front pair, 2 and 3 the driven rear pair. Forward is +z, right is +x and up is +y. Most
 * limits are tolerances around a predicted value, so a change in wheel physics can fail several
 * tests at once.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Wheels;

/// <summary>The four-wheeled test chassis on a real host and physics world.</summary>
public class ChassisDrivingTests
{
    private const float Step = 0.02f;
    private const float G = PhysicsWorld.StandardGravity;

    /// <summary>
    /// The frame time is pinned to Step, so one Run advances 0.02 s. The tests rely on this when
    /// they divide a change in position or velocity by Step.
    /// </summary>
    private static TestHost NewHost() => new(new EngineOptions { Headless = true, FixedFrameTime = Step });


    /// <summary>
    /// Spawns the car dropHeight above its resting height, so it falls a little and the springs
    /// have to catch it. Callers that need a settled car must run the host for a while first.
    /// </summary>
    private static TestChassis SpawnOnFlat(EngineHost host, float dropHeight = 0.05f, bool sphereCast = false)
    {
        TestChassis.FlatGround(host.ActiveScene);
        return TestChassis.Spawn(host.ActiveScene, "Chassis", new Vector3(0f, TestChassis.RideHeight + dropHeight, 0f), Quaternion.Identity, sphereCast);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettlesAtRideHeightAndThenStaysStill(bool sphereCast)
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, sphereCast: sphereCast);
        test.RunSeconds(3f);
        Assert.True(MathF.Abs(car.Object.Position.Y - TestChassis.RideHeight) < 0.02f, $"rests at {car.Object.Position.Y}, ride height {TestChassis.RideHeight}");
        foreach (var w in car.Wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.True(MathF.Abs(w.Compression - TestChassis.Target * TestChassis.Travel) < 0.02f, $"{w.Name} compression {w.Compression}");
        }

        // The second phase runs 500 steps, or 10 s. Speed is taken from the change in position,
        // not from the body's velocity, so a correction that moves the body directly counts as
        // jitter too.
        var rest = car.Object.Position;
        var maxSpeed = 0f;
        for (var i = 0; i < 500; i++)
        {
            var before = car.Object.Position;
            test.Run();
            maxSpeed = MathF.Max(maxSpeed, Vector3.Distance(before, car.Object.Position) / Step);
        }
        Assert.True(Vector3.Distance(rest, car.Object.Position) < 0.01f, $"drifted from {rest} to {car.Object.Position}");
        Assert.True(maxSpeed < 0.01f, $"jitters at up to {maxSpeed} m/s");
        foreach (var w in car.Wheels) Assert.True(MathF.Abs(w.Rpm) < 0.5f, $"{w.Name} turns at {w.Rpm} rpm while parked");
    }

    [Theory]
    [InlineData(false, true)]   // a hand brake: the rear axle alone, the fronts roll free
    [InlineData(true, false)]   // the front axle alone
    public void OneBrakedAxleHoldsTheWholeCarOnAFifteenPercentSlope(bool front, bool rear)
    {
        using var test = NewHost();
        var host = test.Host;
        // A 15 % slope is atan(0.15), about 8.5 degrees. The ground takes degrees and the
        // quaternion radians, hence the conversion both ways. A positive turn about +x tips +z
        // downwards.
        var tilt = MathF.Atan(0.15f) * GameMath.Rad2Deg; // nose down the slope
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * GameMath.Deg2Rad);
        TestChassis.FlatGround(host.ActiveScene, tiltDegrees: tilt);
        // The offset is rotated together with the car, so the 2 cm of clearance is measured square
        // to the slope and not straight up.
        var start = Vector3.Transform(new Vector3(0f, TestChassis.RideHeight + 0.02f, 0f), rotation);
        var car = TestChassis.Spawn(host.ActiveScene, "Chassis", start, rotation);
        for (var i = 0; i < 4; i++) car.Wheels[i].BrakeTorque = (i < 2 ? front : rear) ? 3000f : 0f;
        test.RunSeconds(2f);
        // The reference is taken after 2 s so that the suspension settling is not counted as
        // creep. The following 10 s may then add up to less than 1 cm.
        var settled = car.Object.Position;
        test.RunSeconds(10f);
        var creep = Vector3.Distance(settled, car.Object.Position);
        Assert.True(creep < 0.01f, $"crept {creep * 100f:0.00} cm in 10 s");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AntiLockKeepsAHardBrakedWheelTurningAndWithoutItTheWheelLocks(bool antiLock, bool expectLocked)
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        test.RunSeconds(1f);
        car.Body.Velocity = new Vector3(0f, 0f, 20f);
        foreach (var w in car.Wheels) w.AntiLock = antiLock;
        car.SetBrake(20000f);
        var locked = 0;
        for (var i = 0; i < 25; i++)
        {
            test.Run();
            // A step counts as locked when the tread moves at less than a fifth of the car's
            // speed: at 15 m/s, below 3 m/s. Steps near or under the anti-lock minimum speed are
            // left out, because a slow wheel proves nothing there.
            if (car.ForwardSpeed > PhysicsWheel.AntiLockMinSpeed + 1f && MathF.Abs(car.Wheels[0].SpinRate) * TestChassis.WheelRadius < 0.2f * car.ForwardSpeed) locked++;
        }
        // More than 10 of the 25 steps must be locked without anti-lock. With it, up to 10 are
        // tolerated, so brief dips while the brake is regulated do not fail the test.
        Assert.Equal(expectLocked, locked > 10);
        Assert.True(car.ForwardSpeed < 20f - 3f, "the car slows");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TractionControlHoldsADrivenWheelNearItsPeakSlip(bool tractionControl)
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        test.RunSeconds(1f);
        car.Wheels[2].TractionControl = car.Wheels[3].TractionControl = tractionControl;
        car.SetMotor(3000f);
        test.RunSeconds(1f);
        var slip = car.Wheels[2].GroundHit.ForwardSlip;
        // With control the slip may overshoot the curve's peak up to three times. Without it the
        // same torque must push the slip past 1, which shows that 3000 is enough to break grip and
        // that the first case is not passing for lack of torque.
        if (tractionControl) Assert.InRange(slip, 0f, 3f * TestChassis.ForwardCurve().ExtremumSlip);
        else Assert.True(slip > 1f, $"slip {slip} without traction control");
    }

    [Fact]
    public void BrakedOnAFifteenPercentSlopeItStaysPut()
    {
        using var test = NewHost();
        var host = test.Host;
        // The negative angle lifts +z, so the car faces uphill and a failure of the brakes shows
        // as backward motion.
        var tilt = -MathF.Atan(0.15f) * GameMath.Rad2Deg; // nose up the slope
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * GameMath.Deg2Rad);
        TestChassis.FlatGround(host.ActiveScene, tiltDegrees: tilt);
        var start = Vector3.Transform(new Vector3(0f, TestChassis.RideHeight + 0.02f, 0f), rotation);
        var car = TestChassis.Spawn(host.ActiveScene, "Chassis", start, rotation);
        car.SetBrake(3000f);
        test.Run();
        var first = car.Object.Position;
        test.RunSeconds(10f);
        // Only the part of the movement along the slope counts. The suspension settling square to
        // the surface drops out of the dot product, which is why the start can be recorded after a
        // single step.
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        var moved = Vector3.Dot(car.Object.Position - first, along);
        Assert.True(MathF.Abs(moved) < 0.05f, $"moved {moved} m along the slope");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));

        // Released, it rolls back down.
        car.SetBrake(0f);
        test.RunSeconds(2f);
        Assert.True(car.ForwardSpeed < -0.5f, $"rolls at {car.ForwardSpeed} m/s without brakes");
    }

    [Fact]
    public void TorqueBelowGripAcceleratesAsPredictedAndRpmTracksGroundSpeed()
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        test.RunSeconds(2f);
        // The torque has to stay below the grip of the rear tyres; otherwise they spin and the
        // prediction below no longer applies.
        const float torque = 375f;
        car.SetMotor(torque);
        test.RunSeconds(1f);
        var v0 = car.ForwardSpeed;
        test.RunSeconds(3f);
        var v1 = car.ForwardSpeed;
        var measured = (v1 - v0) / 3f;
        // Two driven wheels each push with torque / radius, and the sum divided by the mass gives
        // the acceleration. The energy that goes into spinning the wheels is ignored, which the 10
        // % tolerance has to cover.
        var predicted = 2f * torque / (TestChassis.WheelRadius * TestChassis.Mass);
        Assert.True(MathF.Abs(measured - predicted) < 0.1f * predicted, $"accelerates at {measured} m/s², predicted {predicted}");

        // Speed over radius gives radians per second; 60 / tau turns that into revolutions per
        // minute. At 10 rad/s this is about 95.5 rpm.
        var groundRpm = v1 / TestChassis.WheelRadius * 60f / MathF.Tau;
        foreach (var w in car.Wheels)
        {
            Assert.True(MathF.Abs(w.Rpm - groundRpm) < 0.03f * groundRpm, $"{w.Name} at {w.Rpm} rpm, ground {groundRpm} rpm");
            Assert.True(w.GroundHit.ForwardSlip >= -0.01f);
        }
        Assert.True(car.Wheels[2].GroundHit.ForwardSlip > 0f, "driven wheels slip forward");
    }

    [Fact]
    public void LockedWheelsStopFromTwentyMetresASecondInTheSlidingDistance()
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        test.RunSeconds(2f);
        const float speed = 20f;
        car.Body.Velocity = new Vector3(0f, 0f, speed);
        car.SetBrake(5000f);
        var start = car.Object.Position.Z;
        var seconds = 0f;
        // The time limit ends the loop if the car never stops, and the distance check then reports
        // the failure instead of the test hanging.
        while (car.ForwardSpeed > 0.01f && seconds < 10f)
        {
            test.Run();
            seconds += Step;
            // Samples a few steps about half a second in, when the wheels have had time to lock
            // and the car is still sliding fast. A wheel that stands still must read a slip close
            // to -1.
            if (seconds is > 0.5f and < 0.6f)
                foreach (var w in car.Wheels)
                {
                    Assert.Equal(0f, w.Rpm);
                    Assert.True(w.GroundHit.ForwardSlip < -0.9f, $"{w.Name} slip {w.GroundHit.ForwardSlip}");
                }
        }
        var distance = car.Object.Position.Z - start;
        var sliding = TestChassis.ForwardCurve().AsymptoteValue * TestChassis.ForwardCurve().Stiffness;
        // Sliding friction takes away speed² / 2 of energy per kilogram at a rate of friction × g
        // per metre, so the distance is v² / (2 × friction × g). Friction is the flat end of the
        // forward curve, since locked wheels are far past its peak.
        var predicted = speed * speed / (2f * sliding * G);
        Assert.True(MathF.Abs(distance - predicted) < 0.15f * predicted, $"stopped in {distance} m, predicted {predicted} m");
        var stopped = car.Object.Position;
        test.RunSeconds(1f);
        Assert.True(Vector3.Distance(stopped, car.Object.Position) < 0.01f, "stays stopped");
    }

    [Fact]
    public void ASidewaysSlideReadsSlipPastTheAsymptoteAndIsPushedBack()
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        test.RunSeconds(2f);
        car.Body.Velocity = new Vector3(8f, 0f, 0f); // sliding to the car's right
        test.Run();
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GroundHit.SidewaysSlip > TestChassis.SidewaysCurve().AsymptoteSlip, $"{w.Name} sideways slip {w.GroundHit.SidewaysSlip}");
            Assert.True(Vector3.Dot(w.GroundHit.SidewaysDir, Vector3.UnitX) > 0.99f, "sideways direction points right");
        }
        var before = car.Body.Velocity.X;
        test.RunSeconds(0.2f);
        // Losing more than 1 m/s in 0.2 s means an average sideways deceleration above 5 m/s², so
        // a token force is not enough.
        Assert.True(car.Body.Velocity.X < before - 1f, "tyres push against the slide");
    }

    [Fact]
    public void InTheAirWheelsAreNotGroundedAndReadNoSlip()
    {
        using var test = NewHost();
        var host = test.Host;
        // From 3 m up, one step of falling cannot bring the wheels near the ground, so each
        // reading has to come from the airborne path.
        var car = SpawnOnFlat(host, dropHeight: 3f);
        car.SetMotor(200f);
        car.Body.Velocity = new Vector3(2f, 0f, 5f);
        test.Run();
        foreach (var w in car.Wheels)
        {
            Assert.False(w.IsGrounded);
            Assert.False(w.TryGetGroundHit(out var hit));
            Assert.Equal(0f, hit.ForwardSlip);
            Assert.Equal(0f, hit.SidewaysSlip);
            Assert.Equal(0f, w.Compression);
        }
        Assert.True(car.Wheels[2].Rpm > 0f, "a driven wheel spins up in the air");
        // The car moves forward at 5 m/s, but an undriven wheel without ground contact has nothing
        // to turn it and must stay at exactly zero.
        Assert.Equal(0f, car.Wheels[0].Rpm);
    }

    [Fact]
    public void HalvingStiffnessRoughlyHalvesThePeakSidewaysForce()
    {
        var full = PeakSidewaysForce(1f);
        var half = PeakSidewaysForce(0.5f);
        // The floor matters as much as the ratio: two tiny forces could also be in a ratio of one
        // half. The peak must exceed half the car's weight.
        Assert.True(full > 0.5f * TestChassis.Mass * G, $"peak sideways force {full} N is too low for a road tyre");
        Assert.InRange(half / full, 0.4f, 0.6f);
    }

    private static float PeakSidewaysForce(float stiffness)
    {
        var peak = 0f;
        // The peak is searched at four slip values, each with a new host so that one slide does
        // not affect the next. A slip of 0.2 at 15 m/s means 3 m/s sideways.
        foreach (var slip in new[] { 0.1f, 0.2f, 0.3f, 0.5f })
        {
            using var test = NewHost();
            var host = test.Host;
            var car = SpawnOnFlat(host, 0.01f);
            foreach (var w in car.Wheels) w.SidewaysFriction.Stiffness = stiffness;
            test.RunSeconds(2f);
            const float speed = 15f;
            car.Body.Velocity = new Vector3(0f, 0f, speed);
            test.RunSeconds(0.3f); // the wheels spin up to the new speed
            car.Body.Velocity = new Vector3(speed * slip, 0f, speed);
            test.Run();
            var before = car.Body.Velocity.X;
            test.Run();
            // Force is mass times the sideways speed lost per second, measured over one step.
            // Losing 0.1 m/s in 0.02 s is 5 m/s². The minus sign makes a push against the slide
            // positive, and a push along with it can never raise the peak.
            peak = MathF.Max(peak, -(car.Body.Velocity.X - before) / Step * TestChassis.Mass);
        }
        return peak;
    }

    [Fact]
    public void SteeringRightTurnsTheCarRight()
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        test.RunSeconds(1f);
        car.Body.Velocity = new Vector3(0f, 0f, 10f);
        car.SetSteer(15f);
        test.RunSeconds(1f);
        // A positive yaw rate about +y turns +z towards +x, which is a right turn.
        Assert.True(car.Body.AngularVelocity.Y > 0.2f, $"yaw rate {car.Body.AngularVelocity.Y}");
        Assert.True(car.Body.Velocity.X > 0.5f, "heads towards +x");
        car.Wheels[0].GetWorldPose(out _, out var rotation);
        // The axle of a wheel steered right swings its outer end backwards.
        var axle = Vector3.Transform(Vector3.UnitX, rotation);
        // Steering by 15 degrees gives a dot product of -sin 15°, about -0.26, so -0.2 leaves a
        // small margin. Rolling does not disturb the check, because spin turns the wheel about
        // this same axle.
        Assert.True(Vector3.Dot(axle, car.Object.Forward) < -0.2f, "the visible front wheel is turned right");
    }

    [Fact]
    public void WorldPoseFollowsSuspensionSteerAndSpin()
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        test.RunSeconds(2f);
        var wheel = car.Wheels[0];
        wheel.GetWorldPose(out var position, out var rotation);
        // The ground surface lies at height 0, so the centre of a settled wheel must be one radius
        // above it.
        Assert.Equal(TestChassis.WheelRadius, position.Y, 2);
        Assert.True(Quaternion.Dot(rotation, car.Object.Rotation) > 0.999f);
        car.Body.Velocity = new Vector3(0f, 0f, 5f);
        // The run is kept short on purpose. The car rolls about 0.5 m, and after more than half a
        // turn the front of the wheel would point upwards again.
        test.RunSeconds(0.1f);
        wheel.GetWorldPose(out _, out rotation);
        // Rolling forward turns the wheel's front downwards.
        var front = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.True(front.Y < -0.1f, $"front of the wheel at {front}");
    }

    [Fact]
    public void ADisabledWheelGivesNoForce()
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        test.RunSeconds(1f);
        // The wheels are switched off only after the car has settled on them, so the test covers
        // support being withdrawn and not just a wheel that never started.
        foreach (var w in car.Wheels) w.Enabled = false;
        test.RunSeconds(1.5f);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        // The body has sunk onto its own box collider.
        Assert.True(car.Object.Position.Y < TestChassis.BoxSize.Y * 0.5f + 0.05f, $"still held up at {car.Object.Position.Y}");
    }

    [Fact]
    public void AMovingPlatformCarriesAParkedCar()
    {
        using var test = NewHost();
        var host = test.Host;
        var platform = new SceneObject("Platform");
        // The box is 1 m thick and centred at -0.5, which puts its top at height 0, so the usual
        // ride height applies.
        platform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var body = platform.AddComponent<RigidBody>();
        body.IsKinematic = true;
        host.ActiveScene.Add(platform);
        var car = TestChassis.Spawn(host.ActiveScene, "Chassis", new Vector3(0f, TestChassis.RideHeight + 0.01f, 0f), Quaternion.Identity);
        car.SetBrake(3000f); // free wheels would just roll as the platform starts
        test.RunSeconds(1.5f);
        var platformVelocity = new Vector3(2f, 0f, 1f);
        var platformStart = new Vector3(0f, -0.5f, 0f);
        Vector3 relative = default;
        for (var i = 1; i <= 200; i++)
        {
            // Each target is computed from the start position and not by adding to the previous
            // one, so rounding does not build up over the 200 steps.
            body.MovePosition(platformStart + platformVelocity * (i * Step));
            test.Run();
            // After a second of catching up the car rides along without sliding on the platform.
            if (i == 100) relative = car.Object.Position - platform.Position;
        }
        // Over the last 100 steps the platform travels about 4.5 m, while the car may shift by
        // less than 1 cm relative to it.
        var drift = Vector3.Distance(relative, car.Object.Position - platform.Position);
        Assert.True(drift < 0.01f, $"slid {drift} m on the platform");
        Assert.True(Vector3.Distance(car.Body.Velocity with { Y = 0f }, platformVelocity) < 0.05f, $"moves at {car.Body.Velocity}");
    }

    [Fact]
    public void LockingTheRearWheelsInATurnSwingsTheTailOut()
    {
        // Both runs are identical up to the steering input, so any difference in yaw comes from
        // the locked rear wheels alone.
        float YawAfterTurnIn(bool rearLocked)
        {
            using var test = NewHost();
            var host = test.Host;
            var car = SpawnOnFlat(host, 0.01f);
            test.RunSeconds(1f);
            car.Body.Velocity = new Vector3(0f, 0f, 18f);
            test.RunSeconds(0.3f);
            car.SetSteer(6f);
            if (rearLocked)
            {
                car.Wheels[2].BrakeTorque = 1e5f;
                car.Wheels[3].BrakeTorque = 1e5f;
            }
            test.RunSeconds(0.6f);
            return car.Body.AngularVelocity.Y;
        }
        var rolling = YawAfterTurnIn(false);
        var locked = YawAfterTurnIn(true);
        Assert.True(rolling > 0.1f, $"turns at {rolling} rad/s");
        // If the rolling car yaws at 0.2 rad/s, the locked one must exceed 0.3. The check before
        // it ensures that this baseline is a real turn and not a value near zero.
        Assert.True(locked > 1.5f * rolling, $"locked rear yaws at {locked} rad/s, rolling at {rolling}");
    }

    [Fact]
    public void ASpawnedCopyHasItsOwnFrictionCurvesAndDrivesOnItsOwn()
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        var copyRoot = host.Spawn(car.Object, new Vector3(10f, TestChassis.RideHeight + 0.01f, 0f), Quaternion.Identity);
        var copyWheels = copyRoot.GetComponentsInChildren<PhysicsWheel>();
        Assert.Equal(4, copyWheels.Count);
        // Changing the copy and then reading the source shows whether the two share one curve
        // object. Shared curves would give 0.2 on the original.
        copyWheels[0].SidewaysFriction.Stiffness = 0.2f;
        Assert.Equal(1f, car.Wheels[0].SidewaysFriction.Stiffness);
        test.RunSeconds(2f);
        // Each wheel must have found the body of its own root. A reference carried over from the
        // source would make the copy push the wrong car.
        Assert.All(copyWheels, w => Assert.Same(copyRoot.GetComponent<RigidBody>(), w.AttachedBody));
        Assert.True(MathF.Abs(copyRoot.Position.Y - TestChassis.RideHeight) < 0.02f, $"copy rests at {copyRoot.Position.Y}");
        // Four evenly loaded wheels carry a quarter of the mass each.
        Assert.Equal(TestChassis.Mass / 4f, copyWheels[0].SprungMass, 1);
    }

    [Fact]
    public void ALongParkedCarDrivesAwayWithoutAHop()
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        // The wait must be long enough for the body to fall asleep, or the wake-up below would not
        // be tested.
        test.RunSeconds(8f);
        // Parked, the car sleeps; the push it had when it fell asleep must not come back when it wakes.
        Assert.True(car.Body.IsSleeping, "a parked car sleeps");
        var parkedAt = car.Object.Position;
        test.RunSeconds(1f);
        Assert.True(Vector3.Distance(parkedAt, car.Object.Position) < 1e-5f, "a sleeping car stays put");
        car.SetMotor(300f);
        var maxVertical = 0f;
        for (var i = 0; i < 10; i++)
        {
            var before = car.Object.Position.Y;
            test.Run();
            maxVertical = MathF.Max(maxVertical, MathF.Abs(car.Object.Position.Y - before) / Step);
        }
        Assert.False(car.Body.IsSleeping, "a change of input wakes it");
        // The limit of 0.01 m/s equals 0.2 mm of height per step, checked over the first ten steps
        // after the torque is set.
        Assert.True(maxVertical < 0.01f, $"hops at {maxVertical} m/s when woken");
        Assert.True(car.ForwardSpeed > 0.1f, "drives away");
    }

    [Fact]
    public void RaisingTheForcePointTowardsTheAxleReducesBodyRoll()
    {
        float RollInTurn(float forcePointHeight)
        {
            using var test = NewHost();
            var host = test.Host;
            var car = SpawnOnFlat(host, 0.01f);
            foreach (var w in car.Wheels) w.ForceAppPointDistance = forcePointHeight;
            test.RunSeconds(1f);
            car.Body.Velocity = new Vector3(0f, 0f, 14f);
            test.RunSeconds(0.3f);
            car.SetSteer(5f);
            test.RunSeconds(1.5f);
            // Turning right, the body leans out to the left, which lifts its right side.
            return car.Object.Right.Y;
        }
        var low = RollInTurn(0f);
        var high = RollInTurn(TestChassis.WheelRadius);
        Assert.True(low > 0.005f, $"body roll {low} in a turn");
        Assert.True(high < 0.7f * low, $"roll {high} with forces at the axle, {low} at the ground");
    }

    [Theory]
    [InlineData(true, 0.15f)]
    [InlineData(false, 0f)]
    public void TheSuspensionStandsOnlyOnLayersOfItsMask(bool standOnProps, float expectedRise)
    {
        const int propLayer = 13;
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        var plate = new SceneObject("Plate") { Layer = propLayer };
        // The plate is 0.15 thick and centred at 0.075, so it lies on the ground with its top at
        // 0.15. That is the rise expected when the wheels stand on it.
        plate.LocalPosition = new Vector3(0f, 0.075f, 0f);
        plate.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.15f, 6f);
        host.ActiveScene.Add(plate);
        // The car is lifted clear of the plate before the first step, so that the wheels do not
        // start inside it.
        car.Object.Position += new Vector3(0f, 0.2f, 0f);
        foreach (var w in car.Wheels)
            w.CastLayerMask = standOnProps ? PhysicsWheel.DefaultCastLayerMask : PhysicsWheel.DefaultCastLayerMask & ~(1 << propLayer);
        test.RunSeconds(3f);
        if (!standOnProps) Assert.Equal("Ground", car.Wheels[0].GroundHit.Collider!.Object.Name);
        // Without the plate under its wheels the body sinks onto the plate with its own box.
        var rise = car.Object.Position.Y - TestChassis.RideHeight;
        if (standOnProps) Assert.Equal(expectedRise, rise, 0.02f);
        else Assert.True(rise < 0.1f, $"rides {rise} m high over a plate it should not stand on");
    }

    [Fact]
    public void TorqueFarPastGripSpinsTheDrivenWheelsAndPullsAtTheSlidingGrip()
    {
        using var test = NewHost();
        var host = test.Host;
        var car = SpawnOnFlat(host, 0.01f);
        test.RunSeconds(1f);
        car.SetMotor(5000f);
        test.RunSeconds(1f);
        var v0 = car.ForwardSpeed;
        test.RunSeconds(1f);
        // The speed gained over exactly one second is also the average acceleration in m/s², so no
        // division is needed.
        var accel = car.ForwardSpeed - v0;
        var rearWeightShare = 0.5f;
        // Half the weight rests on the rear axle, so friction × 0.5 × g is the most it can give
        // the whole car. The sliding value sets the lower bound and the peak value the upper one.
        var sliding = TestChassis.ForwardCurve().AsymptoteValue * rearWeightShare * G;
        var peak = TestChassis.ForwardCurve().ExtremumValue * rearWeightShare * G;
        // Load moves to the driven rear wheels under acceleration, so allow a little above the static share.
        Assert.InRange(accel, 0.9f * sliding, 1.25f * peak);
        Assert.True(car.Wheels[2].GroundHit.ForwardSlip > TestChassis.ForwardCurve().AsymptoteSlip, $"rear slip {car.Wheels[2].GroundHit.ForwardSlip}");
        Assert.True(car.Wheels[2].Rpm > 2f * car.Wheels[0].Rpm, "driven wheels spin much faster than the rolling ones");
    }
}
