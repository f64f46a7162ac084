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
        var spin = new WheelSpinRun(omega, contact, radius, inertia, motorTorque, brakeTorque, forward, sideways, dt, substeps);
        for (var i = 0; i < spin.Substeps; i++) spin.Advance();
        omega = spin.Omega;
        return spin.Finish();
    }

    /// <summary>Runs the sub-steps of many wheels side by side, a vector's lanes to a group (<see cref="WheelSpinGroup"/>), the
    /// groups taken in turn within each sub-step so the processor works on one group while another waits on its
    /// divisions. Each wheel ends exactly as <see cref="Step"/> would leave it.</summary>
    /// <param name="groups">Room for <see cref="GroupsFor"/> groups.</param>
    internal static void AdvanceAll(Span<WheelSpinRun> runs, Span<WheelSpinGroup> groups)
    {
        if (runs.Length <= OneByOneAtMost)
        {
            // Filling a group's lanes costs more than it saves for so few wheels.
            for (var k = 0; k < runs.Length; k++)
            {
                ref var run = ref runs[k];
                for (var i = 0; i < run.Substeps; i++) run.Advance();
            }
            return;
        }
        var lanes = WheelSpinGroup.Lanes;
        var count = GroupsFor(runs.Length);
        var most = 0;
        for (var k = 0; k < runs.Length; k++) most = Math.Max(most, runs[k].Substeps);
        for (var g = 0; g < count; g++) groups[g] = new WheelSpinGroup(runs, g * lanes);
        for (var i = 0; i < most; i++)
            for (var g = 0; g < count; g++)
            {
                ref var group = ref groups[g];
                if (!group.OneByOne && !group.TryAdvance(i))
                {
                    group.WriteBack(runs);
                    group.OneByOne = true;
                }
                if (group.OneByOne) group.AdvanceOneByOne(runs, i);
            }
        for (var g = 0; g < count; g++)
            if (!groups[g].OneByOne) groups[g].WriteBack(runs);
    }

    /// <summary><see cref="AdvanceAll(Span{WheelSpinRun}, Span{WheelSpinGroup})"/> with room of its own.</summary>
    internal static void AdvanceAll(Span<WheelSpinRun> runs) => AdvanceAll(runs, new WheelSpinGroup[GroupsFor(runs.Length)]);

    // Up to this many wheels spin one at a time.
    private const int OneByOneAtMost = 1;

    /// <summary>Groups that <paramref name="runs"/> wheels take.</summary>
    internal static int GroupsFor(int runs) => (runs + WheelSpinGroup.Lanes - 1) / WheelSpinGroup.Lanes;
}

/// <summary>One wheel's spin step in progress: what holds for the whole step, worked out once, and ω with the
/// running sums of the sub-steps done so far.</summary>
internal struct WheelSpinRun
{
    // Read and written by the vector spin (WheelSpinGroup) as well.
    internal readonly float _radius, _inertia, _motor, _brake, _h, _vf, _slipDenominator, _load, _sigma;
    // Only the forward slip changes from sub-step to sub-step; the rest of the tyre is worked out once.
    internal readonly TyreStepEvaluator _tyre;
    internal float _sumForward, _sumSideways;
    internal bool _held;

    /// <summary>ω so far (rad/s).</summary>
    public float Omega;
    /// <summary>Sub-steps of this step; 0 when the step has no length.</summary>
    public readonly int Substeps;

    public WheelSpinRun(float omega, in TyreContact contact, float radius, float inertia, float motorTorque, float brakeTorque,
        WheelFrictionCurve forward, WheelFrictionCurve sideways, float dt, int substeps)
    {
        Omega = float.IsFinite(omega) ? omega : 0f;
        _radius = radius > 1e-3f && float.IsFinite(radius) ? radius : 1e-3f;
        _inertia = inertia > 1e-6f && float.IsFinite(inertia) ? inertia : 1e-6f;
        _motor = float.IsFinite(motorTorque) ? motorTorque : 0f;
        _brake = brakeTorque > 0f ? (float.IsPositiveInfinity(brakeTorque) ? float.MaxValue : brakeTorque) : 0f;
        _sumForward = _sumSideways = 0f;
        _held = false;
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            Substeps = 0;
            return;
        }
        Substeps = substeps < 1 ? 1 : substeps;
        _h = dt / Substeps;
        _vf = float.IsFinite(contact.ForwardSpeed) ? contact.ForwardSpeed : 0f;
        var vs = float.IsFinite(contact.SidewaysSpeed) ? contact.SidewaysSpeed : 0f;
        _load = contact.FrictionLoad;
        _slipDenominator = MathF.Max(MathF.Abs(_vf), TyreModel.SlipSpeedFloor);
        _sigma = _load > 0f ? TyreModel.SidewaysSlip(_vf, vs) : 0f;
        _tyre = _load > 0f ? new TyreStepEvaluator(_sigma, _load, forward, sideways) : default;
    }

    /// <summary>One sub-step: the implicit update of ω with the tyre force linearised in ω.</summary>
    public void Advance()
    {
        var omega = Omega;
        float tyreForward = 0f, slope = 0f, tyreSideways = 0f;
        if (_load > 0f)
        {
            var kappa = (omega * _radius - _vf) / _slipDenominator;
            var f = _tyre.Evaluate(kappa, out var dFdKappa);
            tyreForward = f.Forward;
            tyreSideways = f.Sideways;
            // Linearise with the steeper of the tangent and the secant through zero slip: past the peak the
            // tangent falls, but the secant still keeps ω from overshooting the ground speed.
            var secant = MathF.Abs(kappa) > 1e-6f ? tyreForward / kappa : 0f;
            var stiffness = MathF.Max(dFdKappa, secant);
            slope = stiffness > 0f ? stiffness * _radius / _slipDenominator : 0f;
        }
        var effective = _inertia / _h + _radius * slope;
        var freeTorque = _motor - _radius * tyreForward;
        // The brake torque that would land ω exactly on zero; friction gives at most the brake torque of it.
        var stopTorque = -effective * omega - freeTorque;
        _held = MathF.Abs(stopTorque) <= _brake;
        var brake = _held ? stopTorque : MathF.CopySign(_brake, stopTorque);
        var next = _held ? 0f : omega + (freeTorque + brake) / effective;
        next = GameMath.Clamp(next, -WheelSpin.MaxSpinRate, WheelSpin.MaxSpinRate);
        _sumForward += tyreForward + slope * (next - omega);
        _sumSideways += tyreSideways;
        Omega = next;
    }

    /// <summary>The step's result once every sub-step is done.</summary>
    public readonly WheelSpin.Result Finish()
    {
        if (Substeps == 0) return default;
        return new WheelSpin.Result
        {
            Force = new TyreForce(_sumForward / Substeps, _sumSideways / Substeps),
            ForwardSlip = _load > 0f ? TyreModel.ForwardSlip(Omega, _radius, _vf) : 0f,
            SidewaysSlip = _sigma,
            Held = _held,
        };
    }
}
