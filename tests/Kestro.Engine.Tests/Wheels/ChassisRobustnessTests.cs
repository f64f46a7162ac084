/*
 * Stresses the wheel simulation with long random drives, invalid settings and a wheel that has no
 * body. The random drive serves two purposes: with checks on each step it looks for blow-ups, and
 * without them it returns the final state so that two runs can be compared. Inputs come from a
 * seeded generator, so a failing step number can be reproduced by running the same seed again.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Wheels;

/// <summary>Long random drives on a bumpy mesh, hostile inputs, and repeatability.</summary>
public class ChassisRobustnessTests
{
    private const float Step = 0.02f;
    private const float ArenaRadius = 70f;
    /// <summary>
    /// Both limits only separate plausible motion from a numeric blow-up. At 80 m/s the car would
    /// cover 1.6 m in one step.
    /// </summary>
    private const float MaxSaneSpeed = 80f;
    private const float MaxSaneSpin = 40f;

    private static TestHost NewHost() => new(new EngineOptions { Headless = true, FixedFrameTime = Step });

    /// <summary>Drives with random torque, brake and steer, changing every half second; returns the final state.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Velocity, float Rpm) RandomDrive(int steps, int seed, bool sphereCast, bool checkEveryStep)
    {
        using var test = NewHost();
        var host = test.Host;
        var ground = TestChassis.Bumpy(host.ActiveScene, 64, 64, 160f, 160f, 0.35f);
        var car = TestChassis.Spawn(host.ActiveScene, "Chassis", new Vector3(0f, TestChassis.RideHeight + 0.5f, 0f), Quaternion.Identity, sphereCast);
        // The seed alone fixes the drive. Adding, removing or reordering a draw below shifts all
        // later inputs and gives a different drive for the same seed.
        var random = new Random(seed);
        for (var i = 0; i < steps; i++)
        {
            if (i % 25 == 0)
            {
                // Torque ranges from -500 to just under 1700, so the car mostly drives forwards
                // but sometimes reverses. The brake is used in about one change out of four, and
                // steering covers 30 degrees to either side.
                car.SetMotor(random.NextSingle() * 2200f - 500f);
                car.SetBrake(random.NextSingle() < 0.25f ? random.NextSingle() * 4000f : 0f);
                car.SetSteer(random.NextSingle() * 60f - 30f);
                if (random.NextSingle() < 0.05f) car.Wheels[random.Next(4)].BrakeTorque = 1e6f; // a hand brake yank
            }
            test.Run();
            var p = car.Object.Position;
            if (checkEveryStep)
            {
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"step {i}: position {p}");
                Assert.True(car.Body.Velocity.Length() < MaxSaneSpeed, $"step {i}: exploded to {car.Body.Velocity}");
                Assert.True(car.Body.AngularVelocity.Length() < MaxSaneSpin, $"step {i}: spins at {car.Body.AngularVelocity}");
                // The height is looked up under the body's own x and z, because on bumpy ground no
                // fixed limit would do.
                Assert.True(p.Y > ground.HeightAt(p.X, p.Z), $"step {i}: fell through the ground at {p}");
                foreach (var w in car.Wheels)
                {
                    Assert.True(float.IsFinite(w.Rpm) && float.IsFinite(w.Compression), $"step {i}: {w.Name} rpm {w.Rpm}");
                    var hit = w.GroundHit;
                    Assert.True(float.IsFinite(hit.ForwardSlip) && float.IsFinite(hit.SidewaysSlip) && float.IsFinite(hit.Force), $"step {i}: {w.Name} hit");
                }
            }
            // Leaving the arena: put the car back in the middle, as a game's reset would.
            if (new Vector2(p.X, p.Z).Length() > ArenaRadius)
            {
                // The velocities have to be cleared along with the position, or the car would
                // leave the centre again at its old speed.
                car.Object.SetPositionAndRotation(new Vector3(0f, TestChassis.RideHeight + 0.5f, 0f), Quaternion.Identity);
                car.Body.Velocity = Vector3.Zero;
                car.Body.AngularVelocity = Vector3.Zero;
            }
        }
        return (car.Object.Position, car.Object.Rotation, car.Body.Velocity, car.Wheels[2].Rpm);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TenThousandRandomStepsOnABumpyMeshStaySane(bool sphereCast) =>
        RandomDrive(10_000, seed: 7, sphereCast, checkEveryStep: true);

    [Fact]
    public void TwoRunsWithTheSameInputsEndInTheSameState()
    {
        var a = RandomDrive(1_500, seed: 11, sphereCast: false, checkEveryStep: false);
        var b = RandomDrive(1_500, seed: 11, sphereCast: false, checkEveryStep: false);
        // The tuples are compared without tolerance, so even a tiny difference in rounding fails.
        // The 1500 steps cover 30 s and 60 input changes, which gives a small divergence time to
        // grow.
        Assert.Equal(a, b);
    }

    [Fact]
    public void HostileSettingsAndInputsNeverPutANanIntoTheBody()
    {
        using var test = NewHost();
        var host = test.Host;
        TestChassis.FlatGround(host.ActiveScene);
        var car = TestChassis.Spawn(host.ActiveScene, "Chassis", new Vector3(0f, TestChassis.RideHeight, 0f), Quaternion.Identity);
        var w = car.Wheels;
        // Each wheel gets a different kind of bad value: zero size, NaN, negative travel,
        // infinity, a target outside 0 to 1 and a curve without width.
        w[0].Radius = 0f;
        w[0].Mass = float.NaN;
        w[1].SuspensionDistance = -1f;
        w[1].Spring = float.PositiveInfinity;
        w[2].Damper = float.NaN;
        w[2].TargetPosition = 7f;
        w[3].ForwardFriction.ExtremumSlip = 0f;
        w[3].SidewaysFriction.Stiffness = float.NaN;
        w[3].ConfigureSubsteps(float.NaN, 0, -3);
        for (var i = 0; i < 200; i++)
        {
            // The inputs move on by one wheel per step. As 3 and 4 share no factor, each wheel is
            // given both NaN and 1e12 as torque within 12 steps.
            w[i % 4].MotorTorque = i % 3 == 0 ? float.NaN : 1e12f;
            w[(i + 1) % 4].BrakeTorque = float.PositiveInfinity;
            w[(i + 2) % 4].SteerAngle = i % 2 == 0 ? float.NegativeInfinity : 1e9f;
            test.Run();
            var p = car.Object.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"step {i}: {p}");
            // A length is finite only if its components are, so one check covers the three axes.
            Assert.True(float.IsFinite(car.Body.Velocity.Length()) && float.IsFinite(car.Body.AngularVelocity.Length()));
            foreach (var wheel in w) Assert.True(float.IsFinite(wheel.Rpm));
        }
    }

    [Fact]
    public void AWheelWithoutABodyLogsOnceAndDoesNothing()
    {
        using var test = NewHost();
        var host = test.Host;
        TestChassis.FlatGround(host.ActiveScene);
        var loose = new SceneObject("LooseWheel");
        loose.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var wheel = loose.AddComponent<PhysicsWheel>();
        host.ActiveScene.Add(loose);
        test.Run(5);
        // Five steps must produce exactly one warning, so the wheel has to remember that it has
        // already reported the missing body.
        var warning = Assert.Single(test.Warnings);
        Assert.Contains("'LooseWheel' has no RigidBody among its parents", warning);
        Assert.False(wheel.IsGrounded);
        Assert.Null(wheel.AttachedBody);
        Assert.Equal(0f, wheel.Rpm);
        // With no body to push, the wheel must also leave its own object where it was placed.
        Assert.Equal(new Vector3(0f, 0.4f, 0f), loose.Position);
    }
}
