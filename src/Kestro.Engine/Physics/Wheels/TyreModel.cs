namespace Kestro.Engine;

/// <summary>What the tyre sees of the ground in one physics step, in the contact frame: forward f (the wheel's heading
/// on the ground plane), sideways s = n × f (towards the wheel's right in our left-handed frame) and the normal n.</summary>
public struct TyreContact
{
    /// <summary>Contact velocity relative to the ground along f (m/s).</summary>
    public float ForwardSpeed;
    /// <summary>Contact velocity relative to the ground along s (m/s, positive to the right).</summary>
    public float SidewaysSpeed;
    /// <summary>Mean contact velocity along f over the last step, from positions (m/s). The low-speed constraint
    /// holds this one at zero, so a parked car does not creep however the physics spreads forces within a step.</summary>
    public float MeanForwardSpeed;
    /// <summary>Mean contact velocity along s over the last step, from positions (m/s).</summary>
    public float MeanSidewaysSpeed;
    /// <summary>Load pressing the tyre on the ground (N).</summary>
    public float Load;
    /// <summary>The share of the car's mass this wheel holds (kg); sizes the low-speed velocity constraint.</summary>
    public float MassShare;
    /// <summary>Gravity along f (m/s²).</summary>
    public float GravityForward;
    /// <summary>Gravity along s (m/s²).</summary>
    public float GravitySideways;
    /// <summary>Size of gravity along n (m/s², positive).</summary>
    public float GravityNormal;
    /// <summary>How much of the car's need this wheel holds when its brake holds it still: the car's mass over the mass
    /// share of all its braked, held wheels (1 when every wheel is braked; 0 reads as 1). Braked wheels together
    /// keep the whole car, whichever wheels roll free.</summary>
    public float HoldScale;
    /// <summary>Load the friction curves act on (N): the load times the load-sensitive friction factor; 0 reads as
    /// <see cref="Load"/>.</summary>
    public float GripLoad;

    /// <summary>The friction load, falling back on the load.</summary>
    public readonly float FrictionLoad => GripLoad > 0f && float.IsFinite(GripLoad) ? GripLoad : Load > 0f && float.IsFinite(Load) ? Load : 0f;

    /// <summary>Contact speed over the ground (m/s).</summary>
    public readonly float Speed => MathF.Sqrt(ForwardSpeed * ForwardSpeed + SidewaysSpeed * SidewaysSpeed);
}

/// <summary>Tyre force in the contact frame (N): along f and along s.</summary>
public readonly record struct TyreForce(float Forward, float Sideways);

/// <summary>The tyre: slips, combined-slip forces from the two friction curves, and the low-speed blend into a
/// velocity constraint that keeps a parked car parked.
/// <para>Sign conventions: forward slip κ = (ω·r − v_f) / max(|v_f|, v_ε) is positive when the wheel spins faster than
/// the ground passes under it (driving), negative when it lags (braking; a locked wheel rolling forward reads −1).
/// Sideways slip σ = v_s / max(|v_f|, v_ε) is positive when the contact slides towards the wheel's right. Forward force
/// is positive along f; sideways force opposes σ.</para></summary>
public static class TyreModel
{
    /// <summary>Speed floor of the slip denominators (m/s), so that standing starts stay finite.</summary>
    public const float SlipSpeedFloor = 1f;
    /// <summary>Below this contact speed (m/s) the tyre is fully a velocity constraint.</summary>
    public const float LowSpeedStart = 0.5f;
    /// <summary>Above this contact speed (m/s) the tyre is fully the slip model.</summary>
    public const float LowSpeedEnd = 2f;
    /// <summary>Share of the contact velocity the low-speed constraint removes per step; below 1 so that four wheels
    /// sharing one body never overshoot together.</summary>
    public const float ConstraintRelaxation = 0.5f;
    /// <summary>Bounds of the load-sensitive friction factor.</summary>
    public const float MinLoadFactor = 0.5f, MaxLoadFactor = 1.5f;

    /// <summary>Forward slip ratio κ.</summary>
    public static float ForwardSlip(float omega, float radius, float forwardSpeed) =>
        Safe((omega * radius - forwardSpeed) / MathF.Max(MathF.Abs(forwardSpeed), SlipSpeedFloor));

    /// <summary>Sideways slip σ (tangent of the slip angle).</summary>
    public static float SidewaysSlip(float forwardSpeed, float sidewaysSpeed) =>
        Safe(sidewaysSpeed / MathF.Max(MathF.Abs(forwardSpeed), SlipSpeedFloor));

    /// <summary>Combined-slip tyre force. Each slip is measured against its curve's extremum slip; the combined
    /// normalised slip ρ picks the grip on each curve and the direction of the slip vector shares it out. The force
    /// therefore stays inside the friction ellipse, and a locked or spinning wheel loses most of its side grip.</summary>
    /// <param name="forwardSlope">dF_forward/dκ, for the wheel-spin integrator.</param>
    public static TyreForce Evaluate(float kappa, float sigma, float load, WheelFrictionCurve forward, WheelFrictionCurve sideways, out float forwardSlope)
    {
        kappa = Safe(kappa);
        sigma = Safe(sigma);
        load = load > 0f && float.IsFinite(load) ? load : 0f;
        var kf = forward.StiffnessOrZero * load;
        var ks = sideways.StiffnessOrZero * load;
        var xf = forward.SafeExtremumSlip;
        var xs = sideways.SafeExtremumSlip;
        var rx = kappa / xf;
        var ry = sigma / xs;
        var rho = MathF.Sqrt(rx * rx + ry * ry);
        if (rho < 1e-6f)
        {
            forward.Evaluate(0f, out var f0);
            sideways.Evaluate(0f, out var s0);
            forwardSlope = kf * f0;
            return new TyreForce(kf * f0 * kappa, -ks * s0 * sigma);
        }
        var cx = rx / rho;
        var cy = ry / rho;
        var gf = forward.Evaluate(rho * xf, out var gfSlope);
        var gs = sideways.Evaluate(rho * xs);
        // d/dκ of kf·gf(ρ·xf)·cx, with ρ and cx both depending on κ.
        forwardSlope = kf / xf * (gfSlope * xf * cx * cx + gf / rho * cy * cy);
        return new TyreForce(kf * gf * cx, -ks * gs * cy);
    }

    /// <summary>Turns the step's slip-model force into the force given to the car. Below <see cref="LowSpeedStart"/>
    /// the tyre acts as a velocity constraint (with gravity along the ground held off), so a parked car neither
    /// creeps nor jitters; above <see cref="LowSpeedEnd"/> it is the slip model, capped so that it never reverses
    /// the contact velocity in one step. The result lies inside the friction ellipse.</summary>
    /// <param name="slipForce">Average slip-model force of the step's sub-steps.</param>
    /// <param name="wheelHeld">The wheel ended the step held still by its brake (or rolling resistance).</param>
    /// <param name="heldForceMin">Least forward force the wheel's torques can react while held (N).</param>
    /// <param name="heldForceMax">Greatest forward force the wheel's torques can react while held (N).</param>
    public static TyreForce Resolve(in TyreContact contact, TyreForce slipForce, bool wheelHeld, float heldForceMin, float heldForceMax,
        WheelFrictionCurve forward, WheelFrictionCurve sideways, float dt) =>
        Resolve(contact, slipForce, wheelHeld, heldForceMin, heldForceMax, forward.PeakGrip, sideways.PeakGrip, dt);

    /// <summary><see cref="Resolve(in TyreContact, TyreForce, bool, float, float, WheelFrictionCurve, WheelFrictionCurve, float)"/>
    /// with the curves' peak grips (<see cref="WheelFrictionCurve.PeakGrip"/>) taken beforehand.</summary>
    internal static TyreForce Resolve(in TyreContact contact, TyreForce slipForce, bool wheelHeld, float heldForceMin, float heldForceMax,
        float forwardPeakGrip, float sidewaysPeakGrip, float dt)
    {
        var load = contact.Load > 0f && float.IsFinite(contact.Load) ? contact.Load : 0f;
        if (load <= 0f) return default;
        dt = MathF.Max(dt, 1e-6f);
        var mass = contact.MassShare > 0f && float.IsFinite(contact.MassShare) ? contact.MassShare : 0f;
        var vf = Safe(contact.ForwardSpeed);
        var vs = Safe(contact.SidewaysSpeed);
        var meanF = Safe(contact.MeanForwardSpeed);
        var meanS = Safe(contact.MeanSidewaysSpeed);
        var gn = contact.GravityNormal > 1e-3f && float.IsFinite(contact.GravityNormal) ? contact.GravityNormal : 0f;
        var grip = contact.FrictionLoad;
        var holdScale = contact.HoldScale >= 1f && float.IsFinite(contact.HoldScale) ? contact.HoldScale : 1f;
        // Load-weighted share of gravity along the ground: what this wheel must hold so the car does not roll away.
        // Along the wheel's heading a held wheel takes the share of the wheels that roll free as well.
        var holdF = gn > 0f ? -load * holdScale * Safe(contact.GravityForward) / gn : 0f;
        var holdS = gn > 0f ? -load * Safe(contact.GravitySideways) / gn : 0f;

        var blend = GameMath.SmoothStep(0f, 1f, GameMath.InverseLerp(LowSpeedStart, LowSpeedEnd, MathF.Sqrt(vf * vf + vs * vs)));

        var sideForce = Safe(slipForce.Sideways);
        var sideCap = mass * MathF.Abs(vs) / dt;
        if (sideForce * vs < 0f && MathF.Abs(sideForce) > sideCap) sideForce = MathF.CopySign(sideCap, sideForce);
        if (blend < 1f)
        {
            var held = holdS - ConstraintRelaxation * mass * meanS / dt;
            sideForce = held + (sideForce - held) * blend;
        }

        var forwardForce = Safe(slipForce.Forward);
        if (wheelHeld)
        {
            // A held wheel cannot roll, so the contact moves with the car and the slip force acts like a stiff damper.
            var forwardCap = mass * MathF.Abs(vf) / dt;
            if (forwardForce * vf < 0f && MathF.Abs(forwardForce) > forwardCap) forwardForce = MathF.CopySign(forwardCap, forwardForce);
            if (blend < 1f)
            {
                var held = GameMath.Clamp(holdF - ConstraintRelaxation * mass * holdScale * meanF / dt, Safe(heldForceMin), Safe(heldForceMax));
                forwardForce = held + (forwardForce - held) * blend;
            }
        }

        return ClampToBudget(new TyreForce(forwardForce, sideForce), grip * forwardPeakGrip, grip * sidewaysPeakGrip);
    }

    /// <summary>Load sensitivity: the friction factor at <paramref name="load"/> for a tyre whose curves hold at
    /// <paramref name="nominalLoad"/>. It falls by <paramref name="sensitivity"/> per unit of load ratio above the
    /// nominal (and rises as much below), kept within 0.5..1.5, so the more loaded tyre of a pair gains less grip than
    /// the other loses and weight transfer costs a tall, heavy car grip.</summary>
    public static float LoadFactor(float load, float nominalLoad, float sensitivity)
    {
        if (!(sensitivity > 0f) || !(nominalLoad > 0f) || !(load > 0f) || !float.IsFinite(load)) return 1f;
        return GameMath.Clamp(1f - sensitivity * (load / nominalLoad - 1f), MinLoadFactor, MaxLoadFactor);
    }

    /// <summary>Scales a force back onto the friction ellipse with the given half-axes (N) when it lies outside.</summary>
    public static TyreForce ClampToBudget(TyreForce force, float forwardLimit, float sidewaysLimit)
    {
        if (!(forwardLimit > 0f) || !(sidewaysLimit > 0f)) return default;
        var nx = force.Forward / forwardLimit;
        var ny = force.Sideways / sidewaysLimit;
        var e = nx * nx + ny * ny;
        if (!float.IsFinite(e)) return default;
        if (e <= 1f) return force;
        var scale = 1f / MathF.Sqrt(e);
        return new TyreForce(force.Forward * scale, force.Sideways * scale);
    }

    private static float Safe(float v) => float.IsFinite(v) ? v : 0f;
}
