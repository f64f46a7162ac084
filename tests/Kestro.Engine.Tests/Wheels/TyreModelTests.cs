/*
 * Checks the tyre model through plain function calls, with no scene or physics world. ForwardSlip
 * turns wheel and ground speed into a slip, Evaluate turns two slips and a load into a combined
 * force and its slope, and Resolve turns that force and a contact into the force for one step. The
 * Resolve tests pass a default or hand-made slip force, so they don't depend on what Evaluate
 * returns. The two default curves are shared by the tests, so a test that needs another stiffness
 * clones one first.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Wheels;

public class TyreModelTests
{
    /// <summary>
    /// Load and Mass are deliberately not a matched pair: 300 kg at the contact's 9.7 m/s² weighs
    /// 2,910 N, not 3,000 N. A hold force scaled by mass instead of load would therefore miss the
    /// expected values below.
    /// </summary>
    private const float Load = 3000f, Mass = 300f, Dt = 0.02f;
    private static readonly WheelFrictionCurve Forward = WheelFrictionCurve.ForwardDefault();
    private static readonly WheelFrictionCurve Sideways = WheelFrictionCurve.SidewaysDefault();

    /// <summary>
    /// The rows follow (ω·r − v) / |v|, so 10.5 against 10 gives 0.5 / 10 = 0.05. At v = 0 the
    /// expected 0.3 means a divisor of 1. The test divides by the radius because ForwardSlip takes
    /// the spin rate, not the rim speed.
    /// </summary>
    [Theory]
    // ω·r, forward speed, expected κ
    [InlineData(10.5f, 10f, 0.05f)]     // spinning faster than the ground: driving, positive
    [InlineData(9f, 10f, -0.1f)]        // lagging: braking, negative
    [InlineData(0f, 10f, -1f)]          // locked, rolling forward
    [InlineData(0f, -10f, 1f)]          // locked, rolling backward: the ground passes backward, slip opposes it
    [InlineData(0.3f, 0f, 0.3f)]        // standing start: the speed floor keeps it finite
    public void ForwardSlipSignFollowsWheelAgainstGround(float wheelSpeed, float groundSpeed, float expected) =>
        Assert.Equal(expected, TyreModel.ForwardSlip(wheelSpeed / 0.34f, 0.34f, groundSpeed), 4);

    /// <summary>
    /// MathF.Sign gives 0 only for an exact zero, so these rows also demand that a slip on one axis
    /// leaks no force at all into the other.
    /// </summary>
    [Theory]
    // slips, expected sign of forward and sideways force
    [InlineData(0.05f, 0f, 1, 0)]
    [InlineData(-0.05f, 0f, -1, 0)]
    [InlineData(0f, 0.1f, 0, -1)]       // sliding right: pushed left
    [InlineData(0f, -0.1f, 0, 1)]
    public void ForcesOpposeTheSlip(float kappa, float sigma, int forwardSign, int sidewaysSign)
    {
        var f = TyreModel.Evaluate(kappa, sigma, Load, Forward, Sideways, out _);
        Assert.Equal(forwardSign, MathF.Sign(f.Forward));
        Assert.Equal(sidewaysSign, MathF.Sign(f.Sideways));
    }

    [Fact]
    public void PureSlipsFollowTheirCurvesTimesLoadAndStiffness()
    {
        // The expected force is the bare peak value, so this line relies on the default forward
        // curve peaking at slip 0.2 with a stiffness of 1.
        var f = TyreModel.Evaluate(0.2f, 0f, Load, Forward, Sideways, out _);
        Assert.Equal(Load * Forward.ExtremumValue, f.Forward, 1);
        // Cloned because the other tests read the same Sideways instance; changing its stiffness
        // in place would alter their results.
        var soft = Sideways.Clone();
        soft.Stiffness = 0.5f;
        var s = TyreModel.Evaluate(0f, 0.3f, Load, Forward, Sideways, out _);
        var half = TyreModel.Evaluate(0f, 0.3f, Load, Forward, soft, out _);
        Assert.Equal(-Load * Sideways.Evaluate(0.3f), s.Sideways, 1);
        Assert.Equal(s.Sideways * 0.5f, half.Sideways, 1);
    }

    [Fact]
    public void ALockedWheelLosesMostOfItsSideGrip()
    {
        // Both calls have the same sideways slip, so only the lock at κ = −1 differs. The combined
        // slip then points almost wholly along the wheel, which leaves little of the grip for the
        // side.
        var rolling = TyreModel.Evaluate(0f, 0.1f, Load, Forward, Sideways, out _);
        var locked = TyreModel.Evaluate(-1f, 0.1f, Load, Forward, Sideways, out _);
        Assert.True(MathF.Abs(locked.Sideways) < 0.2f * MathF.Abs(rolling.Sideways), $"locked {locked.Sideways}, rolling {rolling.Sideways}");
        // The float 25f is a tolerance in newtons, whereas the integer third arguments elsewhere
        // are decimal places. It leaves room for the small share of grip that still acts sideways.
        Assert.Equal(-Load * Forward.AsymptoteValue, locked.Forward, 25f);
    }

    [Fact]
    public void ForcesStayInsideTheFrictionEllipseAndSlopeMatchesNumeric()
    {
        for (var k = -1.5f; k <= 1.5f; k += 0.05f)
        for (var s = -1.5f; s <= 1.5f; s += 0.05f)
        {
            var f = TyreModel.Evaluate(k, s, Load, Forward, Sideways, out var slope);
            // Each axis is divided by its own largest force, load times peak grip, which turns the
            // ellipse into a unit circle. The limit of 1.0001 only absorbs rounding.
            var nx = f.Forward / (Load * Forward.PeakGrip);
            var ny = f.Sideways / (Load * Sideways.PeakGrip);
            Assert.True(nx * nx + ny * ny <= 1.0001f, $"outside the ellipse at κ {k}, σ {s}");
            // The slope is the change of forward force with κ while σ stays fixed. A central
            // difference over κ ± 0.001 checks it, within 0.02 · 3,000 + 1 = 61 N per unit of
            // slip.
            var plus = TyreModel.Evaluate(k + 1e-3f, s, Load, Forward, Sideways, out _).Forward;
            var minus = TyreModel.Evaluate(k - 1e-3f, s, Load, Forward, Sideways, out _).Forward;
            Assert.True(MathF.Abs((plus - minus) / 2e-3f - slope) < 0.02f * Load + 1f, $"slope at κ {k}, σ {s}");
        }
    }

    /// <summary>
    /// The mean speeds equal the momentary ones, as for a steady motion. With gf and gs left at
    /// zero the ground is level, and Resolve has only the velocity and the slip force to answer.
    /// </summary>
    private static TyreContact Contact(float vf, float vs, float gf = 0f, float gs = 0f) => new()
    {
        ForwardSpeed = vf, SidewaysSpeed = vs, MeanForwardSpeed = vf, MeanSidewaysSpeed = vs, Load = Load, MassShare = Mass,
        GravityForward = gf, GravitySideways = gs, GravityNormal = 9.7f,
    };

    [Fact]
    public void AtRestOnASlopeAHeldWheelHoldsItsShareOfGravity()
    {
        // 15 % slope: gravity along the ground 1.46 m/s², downhill = backward.
        var contact = Contact(0f, 0f, gf: -1.46f, gs: 0.3f);
        // The slip force is zero, so the result is the hold alone: 3,000 · 1.46 / 9.7 ≈ 451.5 N
        // forward and about −92.8 N sideways. Limits of ±5,000 don't bind here.
        var held = TyreModel.Resolve(contact, default, wheelHeld: true, -5000f, 5000f, Forward, Sideways, Dt);
        Assert.Equal(Load * 1.46f / 9.7f, held.Forward, 1);
        Assert.Equal(-Load * 0.3f / 9.7f, held.Sideways, 1);
        // A free wheel rolls: no forward hold, but the sideways hold stays.
        var free = TyreModel.Resolve(contact, default, wheelHeld: false, 0f, 0f, Forward, Sideways, Dt);
        Assert.Equal(0f, free.Forward);
        Assert.Equal(held.Sideways, free.Sideways, 3);
        // A weak brake holds only what its torque can react.
        var weak = TyreModel.Resolve(contact, default, wheelHeld: true, -100f, 100f, Forward, Sideways, Dt);
        // The limits are forces at the contact, not torques: a limit of 100 comes out as 100 N,
        // well short of the 451.5 N needed to hold.
        Assert.Equal(100f, weak.Forward, 2);
    }

    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0f, 0.3f)]
    [InlineData(-0.2f, 0.1f)]
    public void AtLowSpeedTheConstraintRemovesPartOfTheVelocityWithoutOvershoot(float vf, float vs)
    {
        // The force is turned back into a speed change, F / m · dt, and compared with the relaxed
        // share of the velocity. The equality holds only while friction can supply that force,
        // hence the low speeds: removing 0.3 m/s completely in one step would take 300 · 0.3 /
        // 0.02 = 4,500 N.
        var f = TyreModel.Resolve(Contact(vf, vs), default, true, -1e5f, 1e5f, Forward, Sideways, Dt);
        var dvf = f.Forward / Mass * Dt;
        var dvs = f.Sideways / Mass * Dt;
        Assert.Equal(-TyreModel.ConstraintRelaxation * vf, dvf, 3);
        Assert.Equal(-TyreModel.ConstraintRelaxation * vs, dvs, 3);
    }

    [Fact]
    public void AtSpeedASlipForceThatWouldReverseTheSlideInOneStepIsCapped()
    {
        // Stopping a 0.05 m/s slide in one step takes 300 · 0.05 / 0.02 = 750 N, so the 2,000 N
        // asked for is cut to that. At 1 m/s the cap is 15,000 N, and the second force must pass
        // through unchanged.
        var f = TyreModel.Resolve(Contact(10f, 0.05f), new TyreForce(0f, -2000f), false, 0f, 0f, Forward, Sideways, Dt);
        Assert.Equal(-Mass * 0.05f / Dt, f.Sideways, 1);
        var free = TyreModel.Resolve(Contact(10f, 1f), new TyreForce(500f, -2000f), false, 0f, 0f, Forward, Sideways, Dt);
        Assert.Equal(new TyreForce(500f, -2000f), free);
    }

    [Fact]
    public void OnIceAParkedCarSlidesBecauseTheBudgetIsSmall()
    {
        var ice = Forward.Clone();
        ice.Stiffness = 0.1f;
        var iceSide = Sideways.Clone();
        iceSide.Stiffness = 0.1f;
        var f = TyreModel.Resolve(Contact(0f, 0f, gf: -1.46f), default, true, -5000f, 5000f, ice, iceSide, Dt);
        // PeakGrip already includes the stiffness, so the budget shrinks with it. The next
        // assertion confirms that this budget is below the 451.5 N needed to hold the car, without
        // which the case would not show a slide.
        Assert.Equal(Load * ice.PeakGrip, f.Forward, 1);
        Assert.True(f.Forward < Load * 1.46f / 9.7f);
    }

    [Fact]
    public void HostileInputsGiveFiniteForces()
    {
        // Only finiteness is asserted, not a value: a single NaN or infinite force would spread
        // into the body's velocity and position.
        var bad = new TyreContact
        {
            ForwardSpeed = float.NaN, SidewaysSpeed = float.PositiveInfinity, Load = float.PositiveInfinity,
            MassShare = float.NaN, GravityForward = float.NaN, GravitySideways = float.NegativeInfinity, GravityNormal = 0f,
        };
        var f = TyreModel.Resolve(bad, new TyreForce(float.NaN, float.PositiveInfinity), true, float.NaN, float.NegativeInfinity, Forward, Sideways, float.NaN);
        Assert.True(float.IsFinite(f.Forward) && float.IsFinite(f.Sideways));
        var e = TyreModel.Evaluate(float.NaN, float.PositiveInfinity, float.NaN, Forward, Sideways, out var slope);
        Assert.True(float.IsFinite(e.Forward) && float.IsFinite(e.Sideways) && float.IsFinite(slope));
        // These inputs are finite, but their squares and products exceed the float range of about
        // 3.4e38, so overflow inside the calculation is tested apart from bad input.
        var c = Contact(0f, 0f);
        c.Load = 1e30f;
        var huge = TyreModel.Resolve(c, new TyreForce(1e38f, 1e38f), true, -1e38f, 1e38f, Forward, Sideways, Dt);
        Assert.True(float.IsFinite(huge.Forward) && float.IsFinite(huge.Sideways));
    }

    [Theory]
    [InlineData(4000f, 4000f, 0.2f, 1f)]       // at the nominal load, the curves as drawn
    [InlineData(8000f, 4000f, 0.2f, 0.8f)]     // twice the load: 20 % less grip per newton
    [InlineData(2000f, 4000f, 0.2f, 1.1f)]     // half the load: a little more
    [InlineData(40000f, 4000f, 0.2f, 0.5f)]    // never below half
    [InlineData(8000f, 4000f, 0f, 1f)]         // no sensitivity: linear in load
    [InlineData(8000f, 0f, 0.2f, 1f)]          // no nominal load given
    public void LoadSensitivityLowersGripPerNewtonAsTheLoadRises(float load, float nominal, float sensitivity, float expected)
    {
        // The rows fit 1 − sensitivity · (load / nominal − 1) with a floor of 0.5: 8,000 N gives 1
        // − 0.2 · 1 = 0.8, and 40,000 N would give −0.8 but stops at 0.5. A nominal load of zero
        // must yield 1 rather than a division by zero.
        Assert.Equal(expected, TyreModel.LoadFactor(load, nominal, sensitivity), 4);
    }

    [Fact]
    public void UnderLoadSensitivityTheMoreLoadedTyreOfAPairGainsLessThanTheOtherLoses()
    {
        const float nominal = 4000f, sensitivity = 0.15f;
        // With the factors the rows above imply, the pair grips about 5,191 + 2,641 = 7,831 N
        // against 8,000 N when evenly loaded.
        float Grip(float load) => load * TyreModel.LoadFactor(load, nominal, sensitivity);
        // The same pair with 1,500 N moved from one tyre to the other, as weight moves in a turn.
        Assert.True(Grip(5500f) + Grip(2500f) < 2f * Grip(4000f));
    }
}
