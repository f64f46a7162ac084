namespace Kestro.Engine;

/// <summary>The wheel's spin over one physics step, in sub-steps with the car's velocity held fixed.
/// ω is in rad/s, positive rolling forward.</summary>
public static class WheelSpin
{
    /// <summary>Spin rate limit (rad/s), far above any real wheel, so that ω stays finite whatever the torques.</summary>
    public const float MaxSpinRate = 1000f;

    /// <summary>Result of one step of the wheel's spin.</summary>
    public struct Result
    {
        /// <summary>Average slip-model force of the sub-steps, the force the car receives before the low-speed blend (N).</summary>
        public TyreForce Force;
        /// <summary>Forward slip at the end of the step.</summary>
        public float ForwardSlip;
        /// <summary>Sideways slip of the step.</summary>
        public float SidewaysSlip;
        /// <summary>The brake (or rolling resistance) held the wheel still at the end of the step.</summary>
        public bool Held;
    }

    /// <summary>Advances ω by one step of <paramref name="dt"/> in <paramref name="substeps"/> sub-steps. Each sub-step
    /// integrates I·dω/dt = motor − r·F_forward + brake implicitly (the tyre force linearised in ω), so stiff tyres
    /// stay stable; the brake is a friction of at most <paramref name="brakeTorque"/> that can hold ω at zero but
    /// never reverse it. The tyre reaction each sub-step equals the force the car receives, so momentum is kept.</summary>
    /// <param name="brakeTorque">Brake plus rolling-resistance torque (N·m, ≥ 0).</param>
    public static Result Step(ref float omega, in TyreContact contact, float radius, float inertia, float motorTorque, float brakeTorque,
        WheelFrictionCurve forward, WheelFrictionCurve sideways, float dt, int substeps)
    {
        if (!float.IsFinite(omega)) omega = 0f;
        radius = radius > 1e-3f && float.IsFinite(radius) ? radius : 1e-3f;
        inertia = inertia > 1e-6f && float.IsFinite(inertia) ? inertia : 1e-6f;
        motorTorque = float.IsFinite(motorTorque) ? motorTorque : 0f;
        brakeTorque = brakeTorque > 0f ? (float.IsPositiveInfinity(brakeTorque) ? float.MaxValue : brakeTorque) : 0f;
        if (!(dt > 0f) || !float.IsFinite(dt)) return default;
        var n = substeps < 1 ? 1 : substeps;
        var h = dt / n;

        var vf = float.IsFinite(contact.ForwardSpeed) ? contact.ForwardSpeed : 0f;
        var vs = float.IsFinite(contact.SidewaysSpeed) ? contact.SidewaysSpeed : 0f;
        var load = contact.FrictionLoad;
        var slipDenominator = MathF.Max(MathF.Abs(vf), TyreModel.SlipSpeedFloor);
        var sigma = load > 0f ? TyreModel.SidewaysSlip(vf, vs) : 0f;
        // Only the forward slip changes from sub-step to sub-step; the rest of the tyre is worked out once.
        var tyre = load > 0f ? new TyreStepEvaluator(sigma, load, forward, sideways) : default;

        float sumForward = 0f, sumSideways = 0f;
        var held = false;
        for (var i = 0; i < n; i++)
        {
            float tyreForward = 0f, slope = 0f, tyreSideways = 0f;
            if (load > 0f)
            {
                var kappa = (omega * radius - vf) / slipDenominator;
                var f = tyre.Evaluate(kappa, out var dFdKappa);
                tyreForward = f.Forward;
                tyreSideways = f.Sideways;
                // Linearise with the steeper of the tangent and the secant through zero slip: past the peak the
                // tangent falls, but the secant still keeps ω from overshooting the ground speed.
                var secant = MathF.Abs(kappa) > 1e-6f ? tyreForward / kappa : 0f;
                var stiffness = MathF.Max(dFdKappa, secant);
                slope = stiffness > 0f ? stiffness * radius / slipDenominator : 0f;
            }
            var effective = inertia / h + radius * slope;
            var freeTorque = motorTorque - radius * tyreForward;
            // The brake torque that would land ω exactly on zero; friction gives at most brakeTorque of it.
            var stopTorque = -effective * omega - freeTorque;
            held = MathF.Abs(stopTorque) <= brakeTorque;
            var brake = held ? stopTorque : MathF.CopySign(brakeTorque, stopTorque);
            var next = held ? 0f : omega + (freeTorque + brake) / effective;
            next = GameMath.Clamp(next, -MaxSpinRate, MaxSpinRate);
            sumForward += tyreForward + slope * (next - omega);
            sumSideways += tyreSideways;
            omega = next;
        }

        return new Result
        {
            Force = new TyreForce(sumForward / n, sumSideways / n),
            ForwardSlip = load > 0f ? TyreModel.ForwardSlip(omega, radius, vf) : 0f,
            SidewaysSlip = sigma,
            Held = held,
        };
    }
}
