/*
 * Checks single wheels of the test car: how torque, brake and steer commands reach the physics
 * wheel, how slip is normalised and smoothed, and how heat, surface and damage change the wheel.
 * Most tests start from a car settled on the road by Parked; the slip formulas are called directly
 * as static functions, without a car. Command tests read the physics wheel straight after the
 * call, while heat and surface tests run frames first.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.vehicle;

public class WheelTests
{
    /// <summary>
    /// From 0.6 m the wheel nodes start at 0.35 m, a centimetre above the 0.34 m radius, and one
    /// second lets the suspension settle. The caller owns the returned TestCar and must dispose it.
    /// </summary>
    private static (TestCar Track, VehicleController Car) Parked()
    {
        var t = new TestCar();
        var car = t.Build(new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        t.RunSeconds(1f);
        return (t, car);
    }

    [Fact]
    public void CommandsReachOnlyTheWheelsTheyAreFor()
    {
        var (t, car) = Parked();
        using var _ = t;
        var front = car.Wheels[0];
        var rear = car.Wheels[2];

        // A front wheel is not a drive wheel, so its torque stays 0 until the second argument is
        // true; the rear wheel takes torque without it.
        front.SetMotorTorque(200f, false);
        Assert.Equal(0f, front.PhysicsWheel.MotorTorque);
        front.SetMotorTorque(200f, true);
        Assert.Equal(200f, front.PhysicsWheel.MotorTorque);
        rear.SetMotorTorque(150f);
        Assert.Equal(150f, rear.PhysicsWheel.MotorTorque);

        // Half the pedal on a 1500 maximum gives 750.
        front.SetBrakeTorque(0.5f);
        Assert.Equal(750f, front.PhysicsWheel.BrakeTorque);
        front.SetHandBrake(true); // not a hand-brake wheel: the hand brake clears its brake
        Assert.Equal(0f, front.PhysicsWheel.BrakeTorque);
        rear.SetHandBrake(true);
        Assert.Equal(1500f, rear.PhysicsWheel.BrakeTorque);

        // The steer share scales the angle, sign included: -0.5 × 20 = -10. The rear wheels have a
        // share of 0 and stay straight.
        front.SteerPercent = -0.5f;
        front.SetSteerAngle(20f);
        Assert.Equal(-10f, front.PhysicsWheel.SteerAngle);
        rear.SetSteerAngle(20f);
        Assert.Equal(0f, rear.PhysicsWheel.SteerAngle);
    }

    [Theory]
    // hand-brake torque of the wheel (0: the foot brake's), expected torque while the hand brake is on
    [InlineData(0f, 1500f)]
    [InlineData(4000f, 4000f)]
    [InlineData(600f, 600f)]
    public void TheHandBrakeActsWithItsOwnTorqueAndTheAntiLockNeverEasesIt(float handBrakeTorque, float expected)
    {
        var (t, car) = Parked();
        using var _ = t;
        var rear = car.Wheels[2];
        rear.AntiLock = true;
        // Zero falls back to the wheel's MaxBrakeTorque of 1500, while 4000 shows the hand brake
        // is not capped by that maximum.
        rear.HandBrakeTorque = handBrakeTorque;
        rear.SetHandBrake(true);
        Assert.Equal((expected, false), (rear.PhysicsWheel.BrakeTorque, rear.PhysicsWheel.AntiLock));
        // With the hand brake off, a full foot brake gives 1500 in every row and the anti-lock is
        // back on.
        rear.SetHandBrake(false);
        rear.SetBrakeTorque(1f);
        Assert.Equal((1500f, true), (rear.PhysicsWheel.BrakeTorque, rear.PhysicsWheel.AntiLock));
    }

    /// <summary>
    /// Forward slip counts from the extremum: (0.35 - 0.2) / (0.5 - 0.2) = 0.5. Sideways slip
    /// counts from the asymptote over the same width: (0.65 - 0.5) / 0.3 = 0.5. Where both limits
    /// are 0.3 the width is zero, and the result steps from 0 below the limit to 1 above it.
    /// </summary>
    [Theory]
    // slips, extremum, asymptote (both curves alike), expected normalised slip
    [InlineData(0.5f, 0f, 0.2f, 0.5f, 1f)]     // forward past the asymptote
    [InlineData(0.35f, 0f, 0.2f, 0.5f, 0.5f)]  // forward halfway from extremum to asymptote
    [InlineData(0f, 0.5f, 0.2f, 0.5f, 0f)]     // sideways measured from the asymptote
    [InlineData(0f, 0.8f, 0.2f, 0.5f, 1f)]
    [InlineData(0f, 0.65f, 0.2f, 0.5f, 0.5f)]
    [InlineData(0.1f, 0.1f, 0.3f, 0.3f, 0f)]   // a curve without a slide range never divides by zero
    [InlineData(0.4f, 0.1f, 0.3f, 0.3f, 1f)]
    public void NormalisedSlip(float forward, float sideways, float extremum, float asymptote, float expected)
    {
        var curve = new WheelFrictionCurve { ExtremumSlip = extremum, AsymptoteSlip = asymptote };
        Assert.Equal(expected, Wheel.NormalizedSlip(forward, sideways, curve, curve), 4);
    }

    [Fact]
    public void SlipReadingsAreSmoothedHalfAndHalf()
    {
        var smoothed = new List<float>();
        var current = 0f;
        foreach (var reading in new[] { 0.4f, -0.4f, 0.4f })
        {
            // Each result feeds the next, and a reading counts by its size: (0 + 0.4) / 2 = 0.2,
            // then (0.2 + 0.4) / 2 = 0.3 for the reading of -0.4, then 0.35.
            current = Wheel.SmoothedSlip(current, reading);
            smoothed.Add(current);
        }
        Assert.Equal(new[] { 0.2f, 0.3f, 0.35f }, smoothed, new FloatNear(1e-6f));
    }

    [Fact]
    public void ASlidingTyreHeatsAndCools()
    {
        var (t, car) = Parked();
        using var _ = t;
        var rear = car.Wheels[2];
        // Brake the car hard while dragging it: a locked, sliding wheel.
        rear.SetHandBrake(true);
        var temps = new List<float>();
        // 150 frames of 0.02 s make 3 s, in which the temperature climbs to 0.3, about 0.1 per
        // second.
        for (var i = 0; i < 150; i++)
        {
            // The speed is restored before every frame, or the brake would stop the car and end
            // the slide. The vertical part is kept so the body still rides on its suspension.
            car.RB.Velocity = new Vector3(0f, car.RB.Velocity.Y, 8f);
            t.Run(1);
            temps.Add(rear.WheelTemperature);
        }
        Assert.True(rear.HasForwardSlip, $"forward slip {rear.CurrentForwardSlip}");
        Assert.Equal(0.3f, rear.WheelTemperature, 2); // 3 s of slipping
        Assert.True(rear.SlipNormalized > 0.9f);

        rear.SetHandBrake(false);
        // Stopping the body ends the slide; otherwise the tyre could go on slipping and heating
        // after the brake is released.
        car.RB.Velocity = Vector3.Zero;
        t.RunSeconds(3.5f); // 3 s of cooling once the last of the slide has died away
        Assert.Equal(0f, rear.WheelTemperature, 3);
    }

    [Fact]
    public void InTheAirSlipsAreZeroAndTheSurfaceIsTheDefault()
    {
        using var t = new TestCar(ground: false);
        var car = t.Build(new Vector3(0f, 100f, 0f), Quaternion.Identity);
        // With no ground in the scene there is nothing for the wheels to touch, however far the
        // car falls.
        t.Run(5);
        var wheel = car.Wheels[0];
        Assert.False(wheel.IsGrounded);
        Assert.False(car.VehicleIsGrounded);
        Assert.Equal((0f, 0f, 0f), (wheel.CurrentForwardSlip, wheel.CurrentSidewaysSlip, wheel.SlipNormalized));
        Assert.Same(GroundDetection.GetDefaultGroundConfig, wheel.CurrentGroundConfig);
    }

    [Fact]
    public void SurfacesUnderTheWheelSetItsGrip()
    {
        using var t = new TestCar(ground: false);
        var ice = new GroundConfig { Caption = "Ice", WheelStiffness = 0.25f };
        // The rink replaces the usual road, with its top at y = 0 too, and carries its surface
        // component before it enters the scene.
        var rink = new SceneObject("Rink") { LocalPosition = new Vector3(0f, -0.5f, 0f) };
        rink.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        rink.AddComponent(new ObjectGroundEntity { GroundConfig = ice });
        t.Host.ActiveScene.Add(rink);
        var car = t.Build(new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        t.RunSeconds(0.5f);

        var wheel = car.Wheels[1];
        Assert.True(wheel.IsGrounded);
        Assert.Same(ice, wheel.CurrentGroundConfig);
        Assert.Equal(0.25f, wheel.PhysicsWheel.ForwardFriction.Stiffness);
        Assert.Equal(0.25f, wheel.PhysicsWheel.SidewaysFriction.Stiffness);
        Assert.True(GroundDetection.Instance!.GroundsDictionary.ContainsKey(rink));

        car.ResetVehicle();
        // The default surface is back at once, with no frame run after the reset.
        Assert.Same(GroundDetection.GetDefaultGroundConfig, wheel.CurrentGroundConfig);
    }

    [Fact]
    public void DamageBendsTheRimsAndDeathDropsTheWheel()
    {
        var (t, car) = Parked();
        using var _ = t;
        var wheel = car.Wheels[0];
        var rim = wheel.ViewChilds[0];

        // Damage of 50 turns the rim by 2.5 degrees about Y, which is 0.05 degrees per point.
        wheel.SetDamage(50f);
        Assert.Equal(2.5f, Rotations.ToEuler(rim.LocalRotation).Y, 3);

        wheel.SetDamage(60f);
        Assert.True(wheel.IsDead);
        Assert.False(wheel.IsGrounded);
        Assert.False(wheel.Enabled);
        Assert.False(wheel.PhysicsWheel.Enabled);
        var view = wheel.WheelView!;
        // The dropped view has left the car and has a body of its own, weighing the 20 kg given to
        // the physics wheel.
        Assert.Null(view.Parent);
        Assert.Equal(20f, view.GetComponent<RigidBody>()!.Mass);

        // Read again after the second hit, so the last check measures the third hit alone.
        var bendBefore = Rotations.ToEuler(rim.LocalRotation).Y;
        wheel.SetDamage(50f); // dead, yet the rims still bend
        Assert.Equal(bendBefore + 2.5f, Rotations.ToEuler(rim.LocalRotation).Y, 3);
    }

    [Fact]
    public void AWheelWithoutAVehicleRemovesItself()
    {
        using var t = new TestCar(ground: false);
        // The wheel sits on an object with no vehicle above it, so this error is expected and must
        // be declared before the frame that logs it.
        t.Test.ExpectError("Parents without CarController");
        var lone = new SceneObject("Lone");
        lone.AddComponent<PhysicsWheel>();
        var wheel = lone.AddComponent<Wheel>();
        t.Host.ActiveScene.Add(lone);
        t.Run(1);
        Assert.Equal(new[] { "[Wheel] Parents without CarController" }, t.Test.Errors);
        Assert.False(wheel.IsAlive());
    }

    /// <summary>
    /// A constant hash keeps floats that match within the tolerance from hashing differently.
    /// </summary>
    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }
}
