using System.Runtime.Intrinsics;

namespace Kestro.Engine;

/// <summary>Four wheels' spin steps in the lanes of four-wide vectors: each operation of
/// <see cref="WheelSpinRun.Advance"/> done once for the four, its branches taken as lane masks. Every lane goes through
/// the same IEEE operations in the same order as the one-wheel code, so it ends on the same bits; the step-long values
/// the one-wheel code works out again each sub-step are worked out once here, which gives the same values. A group
/// whose numbers leave the finite range (which no sane wheel does) goes back to the one-wheel code.</summary>
internal struct WheelSpinQuad
{
    private const float NearZeroSlip = 1e-6f, NearZeroRho = 1e-6f;

    /// <summary>The group went back to the one-wheel code part way through the step.</summary>
    public bool OneByOne;
    private int _first, _lanes;
    private Vector128<float> _omega, _sumForward, _sumSideways, _held;
    private Vector128<float> _substeps, _grounded;
    private Vector128<float> _radius, _vf, _slipDenominator, _inertiaOverH, _motor, _brake;
    private Vector128<float> _xf, _xs, _ry, _ry2, _kfSlope0, _sideLinear, _kfOverXf, _kf, _negKs;
    private Curve _forward, _sideways;

    /// <summary>One lane of each of four curves, with the curve's step-long products.</summary>
    private struct Curve
    {
        public Vector128<float> Xe, Ye, Ya, Xa, Span, Flat, Ye15, Drop, Drop6;

        public static Curve Of(in PreparedFrictionCurve a, in PreparedFrictionCurve b, in PreparedFrictionCurve c, in PreparedFrictionCurve d)
        {
            var curve = new Curve
            {
                Xe = Vector128.Create(a._xe, b._xe, c._xe, d._xe),
                Ye = Vector128.Create(a._ye, b._ye, c._ye, d._ye),
                Ya = Vector128.Create(a._ya, b._ya, c._ya, d._ya),
                Xa = Vector128.Create(a._xa, b._xa, c._xa, d._xa),
                Span = Vector128.Create(a._span, b._span, c._span, d._span),
            };
            curve.Flat = Vector128.LessThanOrEqual(curve.Span, Vector128.Create(PreparedFrictionCurve.MinSlipSpan));
            curve.Ye15 = curve.Ye * 1.5f;
            curve.Drop = curve.Ya - curve.Ye;
            curve.Drop6 = curve.Drop * 6f;
            return curve;
        }

        // PreparedFrictionCurve.Evaluate for a finite slip.
        public readonly Vector128<float> Evaluate(Vector128<float> slip, out Vector128<float> slope)
        {
            var sign = Vector128.ConditionalSelect(Vector128.LessThan(slip, Vector128<float>.Zero), Vector128.Create(-1f), Vector128<float>.One);
            var x = Vector128.Abs(slip);
            var rising = Vector128.LessThan(x, Xe);
            var past = Flat | Vector128.GreaterThanOrEqual(x, Xa);
            var t = x / Xe;
            var tt = t * t;
            var yRising = Ye * t * (Vector128.Create(3f) - tt) * 0.5f;
            var slopeRising = Ye15 * (Vector128<float>.One - tt) / Xe;
            var u = (x - Xe) / Span;
            var yFalling = Ye + Drop * u * u * (Vector128.Create(3f) - Vector128.Create(2f) * u);
            var slopeFalling = Drop6 * u * (Vector128<float>.One - u) / Span;
            var y = Vector128.ConditionalSelect(rising, yRising, Vector128.ConditionalSelect(past, Ya, yFalling));
            slope = Vector128.ConditionalSelect(rising, slopeRising, Vector128.ConditionalSelect(past, Vector128<float>.Zero, slopeFalling));
            return sign * y;
        }
    }

    /// <summary>Takes up to four runs from <paramref name="first"/>; missing lanes take no sub-steps.</summary>
    public WheelSpinQuad(Span<WheelSpinRun> runs, int first)
    {
        _first = first;
        _lanes = Math.Min(4, runs.Length - first);
        ref readonly var a = ref runs[first];
        ref readonly var b = ref runs[first + Math.Min(1, _lanes - 1)];
        ref readonly var c = ref runs[first + Math.Min(2, _lanes - 1)];
        ref readonly var d = ref runs[first + Math.Min(3, _lanes - 1)];
        _omega = Vector128.Create(a.Omega, b.Omega, c.Omega, d.Omega);
        _sumForward = Vector128.Create(a._sumForward, b._sumForward, c._sumForward, d._sumForward);
        _sumSideways = Vector128.Create(a._sumSideways, b._sumSideways, c._sumSideways, d._sumSideways);
        _held = Mask(a._held, b._held, c._held, d._held);
        _substeps = Vector128.Create(a.Substeps, _lanes > 1 ? b.Substeps : 0f, _lanes > 2 ? c.Substeps : 0f, _lanes > 3 ? d.Substeps : 0f);
        _grounded = Mask(a._load > 0f, b._load > 0f, c._load > 0f, d._load > 0f);
        _radius = Vector128.Create(a._radius, b._radius, c._radius, d._radius);
        _vf = Vector128.Create(a._vf, b._vf, c._vf, d._vf);
        _slipDenominator = Vector128.Create(a._slipDenominator, b._slipDenominator, c._slipDenominator, d._slipDenominator);
        // A lane without sub-steps divides by a zero step length; it is never read.
        _inertiaOverH = Vector128.Create(a._inertia / a._h, b._inertia / b._h, c._inertia / c._h, d._inertia / d._h);
        _motor = Vector128.Create(a._motor, b._motor, c._motor, d._motor);
        _brake = Vector128.Create(a._brake, b._brake, c._brake, d._brake);
        ref readonly var ta = ref a._tyre;
        ref readonly var tb = ref b._tyre;
        ref readonly var tc = ref c._tyre;
        ref readonly var td = ref d._tyre;
        _xf = Vector128.Create(ta._xf, tb._xf, tc._xf, td._xf);
        _xs = Vector128.Create(ta._xs, tb._xs, tc._xs, td._xs);
        _ry = Vector128.Create(ta._ry, tb._ry, tc._ry, td._ry);
        _ry2 = Vector128.Create(ta._ry2, tb._ry2, tc._ry2, td._ry2);
        _kf = Vector128.Create(ta._kf, tb._kf, tc._kf, td._kf);
        _negKs = -Vector128.Create(ta._ks, tb._ks, tc._ks, td._ks);
        _kfSlope0 = _kf * Vector128.Create(ta._f0Slope, tb._f0Slope, tc._f0Slope, td._f0Slope);
        _sideLinear = _negKs * Vector128.Create(ta._s0Slope, tb._s0Slope, tc._s0Slope, td._s0Slope) * Vector128.Create(ta._sigma, tb._sigma, tc._sigma, td._sigma);
        _kfOverXf = _kf / _xf;
        _forward = Curve.Of(ta._forward, tb._forward, tc._forward, td._forward);
        _sideways = Curve.Of(ta._sideways, tb._sideways, tc._sideways, td._sideways);
    }

    /// <summary>Sub-step <paramref name="index"/> of every lane that has it. False, with nothing changed, when a
    /// value left the finite range: the lanes then go on one at a time (<see cref="WriteBack"/> first).</summary>
    public bool TryAdvance(int index)
    {
        var active = Vector128.LessThan(Vector128.Create((float)index), _substeps);
        var omega = _omega;

        // The tyre (TyreStepEvaluator.Evaluate) at the forward slip of this sub-step.
        var kappaRaw = (omega * _radius - _vf) / _slipDenominator;
        var kappa = Vector128.ConditionalSelect(IsFinite(kappaRaw), kappaRaw, Vector128<float>.Zero);
        var rx = kappa / _xf;
        var rho = Vector128.Sqrt(rx * rx + _ry2);
        var linear = Vector128.LessThan(rho, Vector128.Create(NearZeroRho));
        var cx = rx / rho;
        var cy = _ry / rho;
        var forwardSlip = rho * _xf;
        var sidewaysSlip = rho * _xs;
        var gf = _forward.Evaluate(forwardSlip, out var gfSlope);
        var gs = _sideways.Evaluate(sidewaysSlip, out _);
        var tyreForward = Vector128.ConditionalSelect(linear, _kfSlope0 * kappa, _kf * gf * cx);
        var tyreSideways = Vector128.ConditionalSelect(linear, _sideLinear, _negKs * gs * cy);
        var dFdKappa = Vector128.ConditionalSelect(linear, _kfSlope0, _kfOverXf * (gfSlope * _xf * cx * cx + gf / rho * cy * cy));

        // The implicit spin update (WheelSpinRun.Advance).
        var secant = Vector128.ConditionalSelect(Vector128.GreaterThan(Vector128.Abs(kappaRaw), Vector128.Create(NearZeroSlip)), tyreForward / kappaRaw, Vector128<float>.Zero);
        var usual = (linear | (IsFinite(forwardSlip) & IsFinite(sidewaysSlip))) & IsFinite(tyreForward) & IsFinite(dFdKappa) & IsFinite(secant);
        if ((~usual & active & _grounded).ExtractMostSignificantBits() != 0) return false;
        var stiffness = Vector128.ConditionalSelect(Vector128.GreaterThan(secant, dFdKappa), secant, dFdKappa);
        var slope = Vector128.ConditionalSelect(Vector128.GreaterThan(stiffness, Vector128<float>.Zero), stiffness * _radius / _slipDenominator, Vector128<float>.Zero);
        tyreForward &= _grounded;
        tyreSideways &= _grounded;
        slope &= _grounded;

        var effective = _inertiaOverH + _radius * slope;
        var freeTorque = _motor - _radius * tyreForward;
        var stopTorque = -effective * omega - freeTorque;
        var held = Vector128.LessThanOrEqual(Vector128.Abs(stopTorque), _brake);
        var brake = Vector128.ConditionalSelect(held, stopTorque, CopySign(_brake, stopTorque));
        var next = Vector128.ConditionalSelect(held, Vector128<float>.Zero, omega + (freeTorque + brake) / effective);
        var max = Vector128.Create(WheelSpin.MaxSpinRate);
        next = Vector128.ConditionalSelect(Vector128.LessThan(next, -max), -max, Vector128.ConditionalSelect(Vector128.GreaterThan(next, max), max, next));

        _sumForward = Vector128.ConditionalSelect(active, _sumForward + (tyreForward + slope * (next - omega)), _sumForward);
        _sumSideways = Vector128.ConditionalSelect(active, _sumSideways + tyreSideways, _sumSideways);
        _held = Vector128.ConditionalSelect(active, held, _held);
        _omega = Vector128.ConditionalSelect(active, next, omega);
        return true;
    }

    /// <summary>Puts the lanes' spin and sums back into their runs.</summary>
    public readonly void WriteBack(Span<WheelSpinRun> runs)
    {
        for (var lane = 0; lane < _lanes; lane++)
        {
            ref var run = ref runs[_first + lane];
            run.Omega = _omega.GetElement(lane);
            run._sumForward = _sumForward.GetElement(lane);
            run._sumSideways = _sumSideways.GetElement(lane);
            run._held = _held.AsInt32().GetElement(lane) != 0;
        }
    }

    /// <summary>The lanes' sub-step <paramref name="index"/> one at a time, once the group has gone back to that.</summary>
    public readonly void AdvanceOneByOne(Span<WheelSpinRun> runs, int index)
    {
        for (var lane = 0; lane < _lanes; lane++)
        {
            ref var run = ref runs[_first + lane];
            if (index < run.Substeps) run.Advance();
        }
    }

    private static Vector128<float> IsFinite(Vector128<float> v) => Vector128.Equals(v - v, Vector128<float>.Zero);

    private static Vector128<float> CopySign(Vector128<float> magnitude, Vector128<float> sign)
    {
        var signBit = Vector128.Create(-0f);
        return Vector128.ConditionalSelect(signBit, sign, magnitude);
    }

    private static Vector128<float> Mask(bool a, bool b, bool c, bool d) =>
        Vector128.Create(a ? -1 : 0, b ? -1 : 0, c ? -1 : 0, d ? -1 : 0).AsSingle();
}
