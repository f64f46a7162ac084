/*
 * Drives a CarController through fake pedals in a stepped physics world and checks gears, engine
 * speed, turbo, boost, brakes and steering. NewCar makes a configuration with flat curves so
 * expected values can be worked out by hand, and Make puts the car on the ground or high in the
 * air. A test then sets pedals or body velocity, runs steps of 0.02 s, and reads the controller
 * and its wheels. Whoever calls Make must dispose the returned track.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.vehicle;

public class CarControllerTests
{
    private static readonly Curve Flat = Curve.Constant(0f, 100f, 1f);

    /// <summary>
    /// The steering rates of 10000 degrees per second allow far more than the 25 degree lock in one
    /// step, so the angle reaches its target at once unless a test lowers them.
    /// </summary>
    private static CarController NewCar(bool automatic = true, bool turbo = false, bool boost = false) => new()
    {
        Engine = new EngineConfig { MotorTorqueFromRpmCurve = Flat, EnableTurbo = turbo, EnableBoost = boost, MaxMotorTorque = 800f },
        Gearbox = new GearboxConfig { GearsRatio = new[] { 3.5f, 2f, 1.5f }, MainRatio = 4f, ReversGearRatio = 3f, AutomaticGearBox = automatic },
        Steer = new SteerConfig
        {
            SteerLimitCurve = Flat,
            SteerChangeSpeedToVelocity = Curve.Constant(0f, 360f, 10000f),
            SteerChangeSpeedFromVelocity = Curve.Constant(0f, 360f, 10000f),
            HandBrakeAngularHelpCurve = Curve.Constant(0f, 100f, 0.5f),
        },
    };

    /// <summary>
    /// The build callback is the only place where the Pedals component can be caught, so pedals is
    /// filled during Build. Without ground, a height of 50 keeps the wheels free for the whole
    /// test.
    /// </summary>
    private static (TestCar Track, CarController Car, Pedals Pedals) Make(CarController car, bool ground = true, float height = 0.6f)
    {
        var t = new TestCar(ground: ground);
        Pedals pedals = null!;
        t.Build(new Vector3(0f, height, 0f), Quaternion.Identity, car, o => pedals = o.AddComponent<Pedals>());
        return (t, car, pedals);
    }

    [Fact]
    public void GearRatiosAndTheTopGear()
    {
        var (t, car, _) = Make(NewCar(automatic: false), ground: false);
        using var _ = t;
        // Each entry is a gear ratio times the main ratio of 4: reverse 3 gives -12, neutral 0,
        // then 3.5, 2 and 1.5 give 14, 8 and 6. Gear g therefore sits at index g + 1.
        Assert.Equal(new[] { -12f, 0f, 14f, 8f, 6f }, car.AllGearsRatio);
        Assert.Equal(400f, car.MaxMotorTorque); // shared by the two drive wheels
        var gears = new List<int>();
        car.OnChangeGearAction += gears.Add;
        // Five requests meet three forward gears, so the last two must neither shift nor raise the
        // event. The 0.4 s wait lets each shift finish before the next request.
        for (var i = 0; i < 5; i++)
        {
            car.NextGear();
            t.RunSeconds(0.4f);
        }
        Assert.Equal(3, car.CurrentGear);
        Assert.Equal(new[] { 1, 2, 3 }, gears);
    }

    [Fact]
    public void AnAutomaticWithoutForwardGearsStaysInNeutralUnderThrottle()
    {
        var car = NewCar();
        // This config sets no gear ratios, which must lead to a warning and a car that stays in
        // neutral.
        car.Gearbox = new GearboxConfig { AutomaticGearBox = true };
        var (t, _, pedals) = Make(car);
        using var _ = t;
        pedals.Acceleration = 1f;
        t.RunSeconds(1f);
        Assert.Equal(0, car.CurrentGear);
        Assert.Contains(t.Test.Warnings, w => w.Contains("GearboxConfig has no forward gears", StringComparison.Ordinal));
    }

    [Fact]
    public void EngineRevsByTheFastRateAndTheLimiterHoldsItDown()
    {
        var (t, car, pedals) = Make(NewCar(automatic: false), ground: false, height: 50f);
        using var _ = t;
        pedals.Acceleration = 1f;
        var rpms = new List<float>();
        var cuts = new List<bool>();
        for (var i = 0; i < 40; i++)
        {
            t.Run(1);
            rpms.Add(car.EngineRPM);
            cuts.Add(car.InCutOff);
        }
        // Free revving keeps the target 1000 rpm above the engine: 15 × 0.02 of the gap per step.
        Assert.Equal(new[] { 300f, 600f, 900f }, rpms.Take(3), new Near(0.01f));
        // The limiter is found by its effect: the first step flagged as cut must be the one whose
        // revs reached 6800, and the run of flagged steps gives its length. At 0.02 s each, five
        // steps make 0.1 s, and the range allows two more.
        var firstCut = cuts.IndexOf(true);
        Assert.True(rpms[firstCut] >= 6800f && rpms[firstCut - 1] < 6800f, "the cut starts on the step that reaches the limiter");
        var cutSteps = cuts.Skip(firstCut).TakeWhile(c => c).Count();
        Assert.InRange(cutSteps, 5, 7); // about 0.1 s
        // The cut ends by setting exactly 6400; the same step then revs on towards the 7000 rpm ceiling.
        Assert.Equal(6400f + 0.3f * (7000f - 6400f), rpms[firstCut + cutSteps], 1);

        pedals.Acceleration = 0f;
        var before = car.EngineRPM;
        t.Run(1);
        // Off the throttle, each step closes 8 percent of the gap to MinRPM, so a gap of 5000 rpm
        // shrinks by 400.
        Assert.Equal(before - 0.08f * (before - car.MinRPM), car.EngineRPM, 1);
    }

    [Fact]
    public void AutomaticReverseAndNeutral()
    {
        var (t, car, pedals) = Make(NewCar());
        using var _ = t;
        // The car is built slightly above the ground, so it gets a second to settle before the
        // standstill shift is tested.
        t.RunSeconds(1f);
        pedals.BrakeReverse = 1f;
        t.Run(2);
        Assert.Equal(-1, car.CurrentGear); // at once, from a standstill
        t.RunSeconds(2f);
        Assert.True(car.RB.Velocity.Z < -3f, $"reversing at {car.RB.Velocity.Z} m/s");

        pedals.BrakeReverse = 0f;
        t.Run(2);
        Assert.Equal(-1, car.CurrentGear); // still rolling back fast
        // Speed is bled off by 3 percent a step until it is below 1. The cap of 1000 rounds makes
        // a car that never slows fail the assert instead of hanging the run.
        for (var i = 0; i < 1000 && car.CurrentSpeed >= 1f; i++)
        {
            car.RB.Velocity *= 0.97f; // bleed the speed off
            t.Run(1);
        }
        t.Run(1);
        Assert.Equal(0, car.CurrentGear);
    }

    [Fact]
    public void NoDriveDuringAShiftAndTheTurboWindsDown()
    {
        var (t, car, pedals) = Make(NewCar(automatic: false, turbo: true), ground: false, height: 50f);
        using var _ = t;
        car.NextGear();
        pedals.Acceleration = 1f;
        t.RunSeconds(1f);
        var turbo = car.CurrentTurbo;
        Assert.True(turbo > 0.1f, $"turbo {turbo}");
        // Torque must be present before the shift, or the zeros asserted during it would prove
        // nothing.
        Assert.True(car.DriveWheels.All(w => w.PhysicsWheel.MotorTorque != 0f));

        car.NextGear();
        // Three steps are 0.06 s, still inside the shift; the further 0.3 s below takes it past
        // the end.
        t.Run(3);
        Assert.True(car.InChangeGear);
        Assert.All(car.DriveWheels, w => Assert.Equal(0f, w.PhysicsWheel.MotorTorque));
        Assert.True(car.CurrentTurbo < turbo);
        t.RunSeconds(0.3f);
        Assert.False(car.InChangeGear);
    }

    [Fact]
    public void BoostLastsItsAmountAndDoublesTorque()
    {
        var (t, car, pedals) = Make(NewCar(boost: true), ground: false, height: 50f);
        using var _ = t;
        t.Run(1);
        // The flat torque curve keeps plain torque the same at any revs, so this one reading
        // serves for the whole loop. The loop's 150 steps last 3 s, longer than the boost, so its
        // end is seen too.
        var plain = car.CurrentMotorTorque;
        pedals.Boost = true;
        var boosted = 0;
        for (var i = 0; i < 150; i++)
        {
            t.Run(1);
            if (car.InBoost) { boosted++; Assert.Equal(plain * 2f, car.CurrentMotorTorque, 3); }
        }
        Assert.InRange(boosted, 99, 101); // 2 s of 3
        Assert.Equal(0f, car.BoostAmount);
    }

    [Fact]
    public void BackfireChanceOneAlwaysAndZeroPracticallyNever()
    {
        var (t, car, _) = Make(NewCar(), ground: false);
        using var _ = t;
        car.BackfireRandom = new RandomSource(7);
        var fired = 0;
        car.BackFireAction += () => fired++;
        for (var i = 0; i < 100; i++) car.PlayBackfireWithProbability(1f);
        for (var i = 0; i < 100; i++) car.PlayBackfireWithProbability(0f);
        // Both loops feed one counter, so exactly 100 means that every call with chance 1 fired
        // and none with chance 0 did. The seed makes the draws repeatable.
        Assert.Equal(100, fired);
    }

    [Fact]
    public void BrakesFollowThePedalsAndTheHandBrake()
    {
        // A manual box keeps the pedals unswapped (an automatic would pick reverse on the brake pedal).
        var (t, car, pedals) = Make(NewCar(automatic: false));
        using var _ = t;
        t.RunSeconds(1f);
        pedals.HandBrake = true;
        pedals.BrakeReverse = 1f;
        t.Run(1);
        // Wheels lists the front pair first. The hand brake holds only the rear pair, and while it
        // is on the fully pressed brake pedal puts nothing on the fronts.
        Assert.Equal(new[] { 0f, 0f, 1500f, 1500f }, car.Wheels.Select(w => w.PhysicsWheel.BrakeTorque));

        pedals.HandBrake = false;
        pedals.Acceleration = 1f;
        pedals.BrakeReverse = 0.5f;
        t.Run(1);
        // Both pedals: the driven (rear) wheels spin free against the braked fronts.
        Assert.Equal(new[] { 750f, 750f, 0f, 0f }, car.Wheels.Select(w => w.PhysicsWheel.BrakeTorque));
    }

    [Theory]
    // slide angle, speed, gear, expected steer angle with no steering input
    [InlineData(30f, 10f, 1, 24f)]
    [InlineData(40f, 10f, 1, 25f)]  // clamped to the lock
    [InlineData(-30f, 10f, 2, -24f)]
    [InlineData(30f, 10f, -1, 0f)]  // not in reverse
    [InlineData(30f, 1f, 1, 0f)]    // not below the help speed
    public void CounterSteerFollowsTheSlideEvenInTheAir(float slideAngle, float speed, int gear, float expected)
    {
        var (t, car, _) = Make(NewCar(automatic: false), ground: false, height: 50f);
        using var _ = t;
        // Without gravity the velocity set below is not bent downwards. The gears are shifted
        // first because each shift takes time, and the velocity is set just before the single step
        // that is measured.
        car.RB.UseGravity = false;
        for (var i = 0; i < Math.Abs(gear); i++)
        {
            if (gear > 0) car.NextGear(); else car.PrevGear();
            t.RunSeconds(0.4f);
        }
        var a = slideAngle * GameMath.Deg2Rad;
        // Forward is +Z, so a slide of 30 degrees at 10 m/s becomes (5, 0, 8.66). The expected 24
        // degrees is 0.8 of that slide; the same share of 40 would be 32, which the 25 degree lock
        // cuts off.
        car.RB.Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * speed;
        car.RB.AngularVelocity = Vector3.Zero;
        t.Run(1);
        Assert.Equal(expected, car.CurrentSteerAngle, 2);
    }

    [Theory]
    // heading of travel (0 forwards, 180 backwards), expected steer angle at full right input and 30 m/s
    [InlineData(0f, 10f)]
    [InlineData(180f, 25f)]
    public void TheLockShrinksWithSpeedOnlyGoingForwards(float travel, float expected)
    {
        var car = NewCar(automatic: false);
        // At 30 m/s the curve gives 0.4, so the lock is 25 × 0.4 = 10 degrees going forwards.
        // Travelling backwards at the same speed keeps the full 25.
        car.Steer.SteerLimitCurve = Curve.Linear(0f, 1f, 30f, 0.4f);
        var (t, _, pedals) = Make(car, ground: false, height: 50f);
        using var _ = t;
        car.RB.UseGravity = false;
        pedals.Horizontal = 1f;
        var a = travel * GameMath.Deg2Rad;
        car.RB.Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 30f;
        t.Run(1);
        Assert.Equal(expected, car.CurrentSteerAngle, 2);
    }

    [Theory]
    // speed (m/s), steps, expected steer angle at full right input: lock 25 × curve, reached at 100 °/s × curve
    [InlineData(30f, 1, 0.8f)]
    [InlineData(30f, 50, 10f)]
    [InlineData(3f, 100, 23.5f)]
    public void TheLimitCurveShrinksBothTheLockAndTheSteeringRate(float speed, int steps, float expected)
    {
        var car = NewCar(automatic: false);
        car.Steer.SteerLimitCurve = Curve.Linear(0f, 1f, 30f, 0.4f);
        // A rate of 100 makes the approach visible. At 30 m/s it is 100 × 0.4 × 0.02 = 0.8 degrees
        // a step, so 10 is reached within 13 steps. At 3 m/s the curve gives 0.94, hence a lock of
        // 23.5.
        car.Steer.SteerChangeSpeedToVelocity = car.Steer.SteerChangeSpeedFromVelocity = Curve.Constant(0f, 360f, 100f);
        var (t, _, pedals) = Make(car, ground: false, height: 50f);
        using var _ = t;
        car.RB.UseGravity = false;
        pedals.Horizontal = 1f;
        for (var i = 0; i < steps; i++)
        {
            // Set again before each step, so that the speed read from the curve stays constant.
            car.RB.Velocity = new Vector3(0f, 0f, speed);
            t.Run(1);
        }
        Assert.InRange(car.CurrentSteerAngle, expected - 0.1f, expected + 0.1f);
    }

    [Fact]
    public void BothPedalsAtAStandstillTurnOnTheSpot()
    {
        var (t, car, pedals) = Make(NewCar(automatic: false));
        using var _ = t;
        t.RunSeconds(1f);
        pedals.Acceleration = 1f;
        pedals.BrakeReverse = 1f;
        // The hand brake help curve is 0.5 in NewCar, so full left input asks for -5 × 0.5 = -2.5
        // rad/s; the assert allows 20 percent either way.
        pedals.Horizontal = -1f;
        t.Run(1);
        // The yaw rate is set to −5 × curve value before the world step; the step then changes it a little.
        Assert.InRange(car.RB.AngularVelocity.Y, -2.5f * 1.2f, -2.5f * 0.8f);
    }

    [Fact]
    public void ResetIdlesTheEngineInNeutral()
    {
        var (t, car, pedals) = Make(NewCar());
        using var _ = t;
        pedals.Acceleration = 1f;
        t.RunSeconds(2f);
        Assert.True(car.CurrentGear >= 1);
        pedals.Acceleration = 0f;
        // No step runs between the reset and the assert, so the reset itself must set gear and
        // revs.
        car.ResetVehicle();
        Assert.Equal((0, 700f), (car.CurrentGear, car.EngineRPM));
    }

    /// <summary>
    /// Compares floats within a tolerance. The hash is constant because values that count as equal
    /// must share one, and no finer hash could promise that.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }
}
