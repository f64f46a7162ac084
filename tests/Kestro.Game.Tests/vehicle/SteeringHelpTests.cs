using Kestro.Engine;

namespace Kestro.Game.Tests.vehicle;

/// <summary>The yaw help, the hand-brake yaw help and the steering-wheel model, measured on the car's body and on
/// the model's pose.</summary>
public class SteeringHelpTests
{
    private const float SlideAngle = 20f;

    private static CarController NewCar(float maxSteer = 25f, Curve? yawHelp = null, Curve? handBrakeHelp = null) => new()
    {
        Engine = new EngineConfig { MotorTorqueFromRpmCurve = Curve.Constant(0f, 100f, 1f), MaxMotorTorque = 800f },
        Gearbox = new GearboxConfig { GearsRatio = new[] { 3.5f, 2f, 1.5f }, MainRatio = 4f, ReversGearRatio = 3f, AutomaticGearBox = false },
        Steer = new SteerConfig
        {
            MaxSteerAngle = maxSteer,
            SteerLimitCurve = Curve.Constant(0f, 100f, 1f),
            SteerChangeSpeedToVelocity = Curve.Constant(0f, 360f, 10000f),
            SteerChangeSpeedFromVelocity = Curve.Constant(0f, 360f, 10000f),
            AngularHelperCurve = yawHelp,
            // Strength 1 when the steering agrees with the yaw, 2 when it opposes it: the two cases read apart.
            PositiveChangeIntensity = Curve.Constant(0f, 100f, 1f),
            OppositeChangeIntensity = Curve.Constant(0f, 100f, 2f),
            HandBrakeAngularHelpCurve = handBrakeHelp,
        },
    };

    private static (TestCar Track, CarController Car, Pedals Pedals) Make(CarController car, bool ground = true, Action<SceneObject>? before = null)
    {
        var t = new TestCar(ground: ground);
        Pedals pedals = null!;
        t.Build(new Vector3(0f, ground ? 0.6f : 50f, 0f), Quaternion.Identity, car, o =>
        {
            pedals = o.AddComponent<Pedals>();
            before?.Invoke(o);
        });
        return (t, car, pedals);
    }

    /// <summary>Yaw rate after one step of a settled car put into a slide, in first gear.</summary>
    private static float YawAfterOneStep(CarController car, float speed, float yawRate, float steer, bool handBrake)
    {
        var (t, _, pedals) = Make(car);
        using var _ = t;
        t.RunSeconds(1f);
        car.NextGear();
        t.RunSeconds(0.4f);
        Assert.Equal(1, car.CurrentGear);
        pedals.Horizontal = steer;
        pedals.HandBrake = handBrake;
        var a = SlideAngle * GameMath.Deg2Rad;
        car.RB.Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * speed;
        car.RB.AngularVelocity = new Vector3(0f, yawRate, 0f);
        t.Run(1);
        return car.RB.AngularVelocity.Y;
    }

    [Theory]
    // steering input, yaw rate before (rad/s), expected extra yaw rate from the help: help 0.3 × input × strength
    [InlineData(1f, 0f, 0.3f)]     // no yaw yet counts as agreeing: strength 1
    [InlineData(1f, 0.5f, 0.3f)]   // agrees
    [InlineData(1f, -0.5f, 0.6f)]  // opposes: strength 2
    [InlineData(-1f, 0.5f, -0.6f)]
    [InlineData(-0.5f, -0.5f, -0.15f)]
    public void InASlideTheYawHelpAddsItsCurveTimesInputTimesStrength(float steer, float yawRate, float expected)
    {
        // The same car and slide with and without the help: the difference is the help alone, whatever the tyres do.
        var helped = YawAfterOneStep(NewCar(yawHelp: Curve.Constant(0f, 180f, 0.3f)), 10f, yawRate, steer, false);
        var plain = YawAfterOneStep(NewCar(), 10f, yawRate, steer, false);
        Assert.InRange(helped - plain, expected - 0.1f * MathF.Abs(expected), expected + 0.1f * MathF.Abs(expected));
    }

    [Theory]
    // speed (m/s), steering input, expected extra yaw rate: curve 0.5 × input, ramped in up to 30 m/s
    [InlineData(15f, 1f, 0.25f)]
    [InlineData(40f, 1f, 0.5f)]
    [InlineData(15f, -1f, -0.25f)]
    public void TheHandBrakeYawHelpTurnsTheCarWithTheSteeringAndGrowsWithSpeed(float speed, float steer, float expected)
    {
        var helped = YawAfterOneStep(NewCar(handBrakeHelp: Curve.Constant(-100f, 100f, 0.5f)), speed, 0f, steer, true);
        var plain = YawAfterOneStep(NewCar(handBrakeHelp: Curve.Constant(-100f, 100f, 0f)), speed, 0f, steer, true);
        Assert.InRange(helped - plain, expected - 0.1f * MathF.Abs(expected), expected + 0.1f * MathF.Abs(expected));
    }

    [Fact]
    public void WithoutASlideThereIsNoYawHelp()
    {
        var car = NewCar(yawHelp: Curve.Constant(0f, 180f, 0.3f));
        var (t, _, pedals) = Make(car);
        using var _ = t;
        t.RunSeconds(1f);
        car.NextGear();
        t.RunSeconds(0.4f);
        pedals.Horizontal = 1f;
        car.RB.Velocity = new Vector3(0f, 0f, 10f);
        car.RB.AngularVelocity = Vector3.Zero;
        t.Run(1);
        // Straight travel: only the tyres turn the car, far less than the help's 0.3 rad/s in one step.
        Assert.InRange(car.RB.AngularVelocity.Y, -0.05f, 0.05f);
    }

    [Theory]
    // lock (degrees), model rotation at full lock (degrees), steering input, expected model rotation (degrees, + to the right)
    [InlineData(25f, 90f, 1f, 90f)]
    [InlineData(25f, 90f, -0.5f, -45f)]
    [InlineData(30f, 120f, 0.5f, 60f)]
    [InlineData(30f, 120f, 0f, 0f)]
    public void TheSteeringWheelModelTurnsAboutItsColumnInProportionToTheSteer(float maxSteer, float modelAtLock, float steer, float expected)
    {
        const float columnTilt = 20f;
        var start = Rotations.AngleAxis(columnTilt, Vector3.UnitX);
        var car = NewCar(maxSteer);
        car.SteerWheelMaxAngle = modelAtLock;
        var (t, _, pedals) = Make(car, ground: false, before: o => car.SteerWheel = new SceneObject("SteerWheel", o) { LocalRotation = start });
        using var _ = t;
        car.RB.UseGravity = false;
        pedals.Horizontal = steer;
        t.Run(3);
        Assert.Equal(steer * maxSteer, car.CurrentSteerAngle, 2);

        var pose = car.SteerWheel!.LocalRotation;
        // The column keeps its tilt; the rim's top turns about it, towards the car's right for a right turn.
        var column = Vector3.Transform(Vector3.UnitZ, pose);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, start), column) < 1e-3f, $"column moved to {column}");
        var top = Vector3.Transform(Vector3.UnitY, pose);
        var turned = MathF.Atan2(Vector3.Dot(top, Vector3.Transform(Vector3.UnitX, start)), Vector3.Dot(top, Vector3.Transform(Vector3.UnitY, start)));
        Assert.Equal(expected, turned * GameMath.Rad2Deg, 1);
    }
}
