/*
 * Drives WheelSpin.Step, which advances a wheel's spin rate over one time step and returns the
 * tyre force and slip. The spin rate is passed by reference and carried from call to call, so the
 * tests loop until the wheel settles and then compare it with a figure worked out by hand. A
 * default contact stands for a wheel in the air, and Ground() for one on a road moving at a fixed
 * speed. The last tests push torque and inputs to extremes and require finite results.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Wheels;

public class WheelSpinTests
{
    private const float Radius = 0.34f, Inertia = 1.0f, Load = 3000f, Dt = 0.02f;
    private static readonly WheelFrictionCurve Forward = WheelFrictionCurve.ForwardDefault();
    private static readonly WheelFrictionCurve Sideways = WheelFrictionCurve.SidewaysDefault();

    /// <summary>
    /// The speeds stay as given however hard the tyre pushes, so a looped test sees the wheel
    /// settle against a road that never slows.
    /// </summary>
    private static TyreContact Ground(float vf, float vs = 0f) => new() { ForwardSpeed = vf, SidewaysSpeed = vs, Load = Load, MassShare = 300f, GravityNormal = 9.81f };

    [Fact]
    public void InTheAirMotorTorqueSpinsTheWheelUpAtTorqueOverInertia()
    {
        var omega = 0f;
        var r = WheelSpin.Step(ref omega, default, Radius, Inertia, 100f, 0f, Forward, Sideways, Dt, 13);
        // With no ground force, 100 / 1.0 * 0.02 gives 2 rad/s after one step.
        Assert.Equal(100f / Inertia * Dt, omega, 3);
        Assert.Equal(default, r.Force);
        Assert.Equal(0f, r.ForwardSlip);
    }

    /// <summary>
    /// A step removes brake / Inertia * Dt of spin. A brake of 10 takes off 0.2, so 50 rad/s needs
    /// about 250 of the 500 steps. A brake of 1000 takes off 20, so the third step would pass from
    /// 10 to -10 unless it stopped at zero.
    /// </summary>
    [Theory]
    [InlineData(50f, 10f)]
    [InlineData(50f, 1000f)]
    [InlineData(-30f, 200f)]
    [InlineData(0.001f, 5f)]
    public void BrakeStopsTheWheelAtZeroAndNeverReversesIt(float startOmega, float brake)
    {
        var omega = startOmega;
        var previous = MathF.Abs(omega);
        for (var i = 0; i < 500; i++)
        {
            WheelSpin.Step(ref omega, default, Radius, Inertia, 0f, brake, Forward, Sideways, Dt, 13);
            Assert.True(MathF.Sign(omega) == MathF.Sign(startOmega) || omega == 0f, $"reversed to {omega}");
            Assert.True(MathF.Abs(omega) <= previous);
            previous = MathF.Abs(omega);
        }
        Assert.Equal(0f, omega);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-4f)]
    [InlineData(40f)]
    public void AFreeWheelOnTheGroundRollsAtGroundSpeed(float speed)
    {
        var omega = 0f;
        WheelSpin.Result r = default;
        for (var i = 0; i < 25; i++) r = WheelSpin.Step(ref omega, Ground(speed), Radius, Inertia, 0f, 0f, Forward, Sideways, Dt, 13);
        Assert.Equal(speed / Radius, omega, 2);
        Assert.True(MathF.Abs(r.ForwardSlip) < 1e-3f);
        Assert.True(MathF.Abs(r.Force.Forward) < 1f);
    }

    [Fact]
    public void TorqueBelowGripIsPassedToTheGroundAsTorqueOverRadius()
    {
        var omega = 10f / Radius;
        WheelSpin.Result r = default;
        for (var i = 0; i < 10; i++) r = WheelSpin.Step(ref omega, Ground(10f), Radius, Inertia, 300f, 0f, Forward, Sideways, Dt, 13);
        // Once the spin is steady no torque goes into speeding up the wheel, so all of it reaches
        // the road: 300 / 0.34 is about 882 N. The slip must stay short of the peak, where more
        // slip still means more grip.
        Assert.Equal(300f / Radius, r.Force.Forward, 0);
        Assert.True(r.ForwardSlip > 0f && r.ForwardSlip < Forward.ExtremumSlip);
    }

    [Fact]
    public void ABrakeStrongerThanGripLocksTheWheelAndTheTyreSlides()
    {
        var omega = 20f / Radius;
        WheelSpin.Result r = default;
        for (var i = 0; i < 10; i++) r = WheelSpin.Step(ref omega, Ground(20f), Radius, Inertia, 0f, 5000f, Forward, Sideways, Dt, 13);
        Assert.Equal(0f, omega);
        Assert.True(r.Held);
        // A locked wheel has no surface speed, so the slip is the whole ground speed backwards,
        // -1. That lies beyond the peak, which is why the force below uses the asymptote value.
        Assert.Equal(-1f, r.ForwardSlip, 4);
        Assert.Equal(-Load * Forward.AsymptoteValue, r.Force.Forward, 0);
    }

    [Fact]
    public void ABrakeWeakerThanGripSlowsTheCarByBrakeOverRadius()
    {
        var omega = 20f / Radius;
        WheelSpin.Result r = default;
        for (var i = 0; i < 10; i++) r = WheelSpin.Step(ref omega, Ground(20f), Radius, Inertia, 0f, 400f, Forward, Sideways, Dt, 13);
        Assert.False(r.Held);
        // 400 / 0.34 is about 1176 N, which the tyre can hold, so the wheel keeps turning.
        Assert.Equal(-400f / Radius, r.Force.Forward, 0);
    }

    [Theory]
    [InlineData(1e-4f, 1)]
    [InlineData(1e-4f, 13)]
    [InlineData(0.05f, 2)]
    public void StiffTyreOnALightWheelSettlesWithoutOscillating(float inertia, int substeps)
    {
        var omega = 0f;
        for (var i = 0; i < 50; i++)
        {
            WheelSpin.Step(ref omega, Ground(5f), Radius, inertia, 0f, 0f, Forward, Sideways, Dt, substeps);
            // Rolling speed is 5 / 0.34, about 14.7 rad/s. The bound is checked at each step
            // because an overshoot that later died away would pass a check of the final value
            // alone.
            Assert.True(float.IsFinite(omega) && omega >= 0f && omega <= 5f / Radius + 1e-3f, $"step {i}: ω {omega}");
        }
        Assert.Equal(5f / Radius, omega, 2);
    }

    [Fact]
    public void HugeMotorTorqueSpinsTheWheelButKeepsItFinite()
    {
        var omega = 0f;
        WheelSpin.Result r = default;
        for (var i = 0; i < 200; i++) r = WheelSpin.Step(ref omega, Ground(0f), Radius, Inertia, 1e9f, 0f, Forward, Sideways, Dt, 13);
        // One step alone would add 1e9 * 0.02 = 2e7 rad/s, so the spin must end exactly on the
        // cap.
        Assert.Equal(WheelSpin.MaxSpinRate, omega);
        Assert.True(float.IsFinite(r.Force.Forward) && r.Force.Forward > 0f);
        Assert.True(r.ForwardSlip > Forward.AsymptoteSlip);
    }

    [Fact]
    public void HostileInputsKeepEverythingFinite()
    {
        var omega = float.NaN;
        var c = new TyreContact { ForwardSpeed = float.NaN, SidewaysSpeed = float.NegativeInfinity, Load = float.PositiveInfinity };
        var r = WheelSpin.Step(ref omega, c, float.NaN, -1f, float.PositiveInfinity, float.NaN, Forward, Sideways, Dt, 0);
        Assert.True(float.IsFinite(omega));
        Assert.True(float.IsFinite(r.Force.Forward) && float.IsFinite(r.Force.Sideways) && float.IsFinite(r.ForwardSlip));
        // Starts again from a sound spin rate, so that the infinite brake torque and NaN time step
        // are what could spoil it.
        omega = 3f;
        WheelSpin.Step(ref omega, Ground(1f), Radius, Inertia, 0f, float.PositiveInfinity, Forward, Sideways, float.NaN, 5);
        Assert.True(float.IsFinite(omega));
    }
}
