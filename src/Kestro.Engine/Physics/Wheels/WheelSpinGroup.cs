using System.Numerics;

namespace Kestro.Engine;

/// <summary>A group of wheels' spin steps in the lanes of the machine's vectors (<see cref="Lanes"/>: eight with AVX,
/// four with SSE or NEON): each operation of <see cref="WheelSpinRun.Advance"/> done once for the group, its branches
/// taken as lane masks. Every lane goes through the same IEEE operations in the same order as the one-wheel code, so it
/// ends on the same bits; the step-long values the one-wheel code works out again each sub-step are worked out once
/// here, which gives the same values. A group whose numbers leave the finite range (which no sane wheel does) goes back
/// to the one-wheel code.</summary>
internal struct WheelSpinGroup
{
    /// <summary>Wheels per group.</summary>
    public static int Lanes => Vector<float>.Count;

    private const float NearZeroSlip = 1e-6f, NearZeroRho = 1e-6f;

    /// <summary>The group went back to the one-wheel code part way through the step.</summary>
    public bool OneByOne;
    private int _first, _lanes;
    private Vector<float> _omega, _sumForward, _sumSideways;
    private Vector<int> _held, _grounded;
    private Vector<float> _substeps;
    private Vector<float> _radius, _vf, _slipDenominator, _inertiaOverH, _motor, _brake;
    private Vector<float> _xf, _xs, _ry, _ry2, _kfSlope0, _sideLinear, _kfOverXf, _kf, _negKs;
    private Curve _forward, _sideways;

    /// <summary>One lane of each of the group's curves, with the curve's step-long products.</summary>
    private struct Curve
    {
        public Vector<float> Xe, Ye, Ya, Xa, Span, Ye15, Drop, Drop6;
        public Vector<int> Flat;

        public Curve(Vector<float> xe, Vector<float> ye, Vector<float> ya, Vector<float> xa, Vector<float> span)
        {
            (Xe, Ye, Ya, Xa, Span) = (xe, ye, ya, xa, span);
            Flat = Vector.LessThanOrEqual(span, new Vector<float>(PreparedFrictionCurve.MinSlipSpan));
            Ye15 = ye * 1.5f;
            Drop = ya - ye;
            Drop6 = Drop * 6f;
        }

        // PreparedFrictionCurve.Evaluate for a finite slip.
        public readonly Vector<float> Evaluate(Vector<float> slip, out Vector<float> slope)
        {
            var sign = Vector.ConditionalSelect(Vector.LessThan(slip, Vector<float>.Zero), new Vector<float>(-1f), Vector<float>.One);
            var x = Vector.Abs(slip);
            var rising = Vector.LessThan(x, Xe);
            var past = Flat | Vector.GreaterThanOrEqual(x, Xa);
            var t = x / Xe;
            var tt = t * t;
            var yRising = Ye * t * (new Vector<float>(3f) - tt) * 0.5f;
            var slopeRising = Ye15 * (Vector<float>.One - tt) / Xe;
            var u = (x - Xe) / Span;
            var yFalling = Ye + Drop * u * u * (new Vector<float>(3f) - new Vector<float>(2f) * u);
            var slopeFalling = Drop6 * u * (Vector<float>.One - u) / Span;
            var y = Vector.ConditionalSelect(rising, yRising, Vector.ConditionalSelect(past, Ya, yFalling));
            slope = Vector.ConditionalSelect(rising, slopeRising, Vector.ConditionalSelect(past, Vector<float>.Zero, slopeFalling));
            return sign * y;
        }
    }

    // The values a group takes from each run, one row of lanes each.
    private enum Row { Omega, SumForward, SumSideways, Held, Grounded, Substeps, Radius, Vf, SlipDenominator, InertiaOverH, Motor, Brake,
        Xf, Xs, Ry, Ry2, Kf, Ks, F0Slope, S0Slope, Sigma, FXe, FYe, FYa, FXa, FSpan, SXe, SYe, SYa, SXa, SSpan, Count }

    /// <summary>Takes up to <see cref="Lanes"/> runs from <paramref name="first"/>; missing lanes take no sub-steps.</summary>
    public WheelSpinGroup(Span<WheelSpinRun> runs, int first)
    {
        OneByOne = false;
        _first = first;
        _lanes = Math.Min(Lanes, runs.Length - first);
        var width = Lanes;
        Span<float> rows = stackalloc float[(int)Row.Count * width];
        var allBits = BitConverter.Int32BitsToSingle(-1);
        for (var lane = 0; lane < width; lane++)
        {
            // Missing lanes copy the last run's values, which they never use.
            ref readonly var r = ref runs[first + Math.Min(lane, _lanes - 1)];
            ref readonly var t = ref r._tyre;
            rows[(int)Row.Omega * width + lane] = r.Omega;
            rows[(int)Row.SumForward * width + lane] = r._sumForward;
            rows[(int)Row.SumSideways * width + lane] = r._sumSideways;
            rows[(int)Row.Held * width + lane] = r._held ? allBits : 0f;
            rows[(int)Row.Grounded * width + lane] = r._load > 0f ? allBits : 0f;
            rows[(int)Row.Substeps * width + lane] = lane < _lanes ? r.Substeps : 0f;
            rows[(int)Row.Radius * width + lane] = r._radius;
            rows[(int)Row.Vf * width + lane] = r._vf;
            rows[(int)Row.SlipDenominator * width + lane] = r._slipDenominator;
            // A run without sub-steps divides by a zero step length; its lane is never read.
            rows[(int)Row.InertiaOverH * width + lane] = r._inertia / r._h;
            rows[(int)Row.Motor * width + lane] = r._motor;
            rows[(int)Row.Brake * width + lane] = r._brake;
            rows[(int)Row.Xf * width + lane] = t._xf;
            rows[(int)Row.Xs * width + lane] = t._xs;
            rows[(int)Row.Ry * width + lane] = t._ry;
            rows[(int)Row.Ry2 * width + lane] = t._ry2;
            rows[(int)Row.Kf * width + lane] = t._kf;
            rows[(int)Row.Ks * width + lane] = t._ks;
            rows[(int)Row.F0Slope * width + lane] = t._f0Slope;
            rows[(int)Row.S0Slope * width + lane] = t._s0Slope;
            rows[(int)Row.Sigma * width + lane] = t._sigma;
            rows[(int)Row.FXe * width + lane] = t._forward._xe;
            rows[(int)Row.FYe * width + lane] = t._forward._ye;
            rows[(int)Row.FYa * width + lane] = t._forward._ya;
            rows[(int)Row.FXa * width + lane] = t._forward._xa;
            rows[(int)Row.FSpan * width + lane] = t._forward._span;
            rows[(int)Row.SXe * width + lane] = t._sideways._xe;
            rows[(int)Row.SYe * width + lane] = t._sideways._ye;
            rows[(int)Row.SYa * width + lane] = t._sideways._ya;
            rows[(int)Row.SXa * width + lane] = t._sideways._xa;
            rows[(int)Row.SSpan * width + lane] = t._sideways._span;
        }
        _omega = Take(rows, Row.Omega);
        _sumForward = Take(rows, Row.SumForward);
        _sumSideways = Take(rows, Row.SumSideways);
        _held = Vector.AsVectorInt32(Take(rows, Row.Held));
        _grounded = Vector.AsVectorInt32(Take(rows, Row.Grounded));
        _substeps = Take(rows, Row.Substeps);
        _radius = Take(rows, Row.Radius);
        _vf = Take(rows, Row.Vf);
        _slipDenominator = Take(rows, Row.SlipDenominator);
        _inertiaOverH = Take(rows, Row.InertiaOverH);
        _motor = Take(rows, Row.Motor);
        _brake = Take(rows, Row.Brake);
        _xf = Take(rows, Row.Xf);
        _xs = Take(rows, Row.Xs);
        _ry = Take(rows, Row.Ry);
        _ry2 = Take(rows, Row.Ry2);
        _kf = Take(rows, Row.Kf);
        _negKs = -Take(rows, Row.Ks);
        _kfSlope0 = _kf * Take(rows, Row.F0Slope);
        _sideLinear = _negKs * Take(rows, Row.S0Slope) * Take(rows, Row.Sigma);
        _kfOverXf = _kf / _xf;
        _forward = new Curve(Take(rows, Row.FXe), Take(rows, Row.FYe), Take(rows, Row.FYa), Take(rows, Row.FXa), Take(rows, Row.FSpan));
        _sideways = new Curve(Take(rows, Row.SXe), Take(rows, Row.SYe), Take(rows, Row.SYa), Take(rows, Row.SXa), Take(rows, Row.SSpan));
    }

    private static Vector<float> Take(ReadOnlySpan<float> rows, Row row) => new(rows.Slice((int)row * Lanes, Lanes));

    /// <summary>Sub-step <paramref name="index"/> of every lane that has it. False, with nothing changed, when a
    /// value left the finite range: the lanes then go on one at a time (<see cref="WriteBack"/> first).</summary>
    public bool TryAdvance(int index)
    {
        var active = Vector.LessThan(new Vector<float>(index), _substeps);
        var omega = _omega;

        // The tyre (TyreStepEvaluator.Evaluate) at the forward slip of this sub-step.
        var kappaRaw = (omega * _radius - _vf) / _slipDenominator;
        var kappa = Vector.ConditionalSelect(IsFinite(kappaRaw), kappaRaw, Vector<float>.Zero);
        var rx = kappa / _xf;
        var rho = Vector.SquareRoot(rx * rx + _ry2);
        var linear = Vector.LessThan(rho, new Vector<float>(NearZeroRho));
        var cx = rx / rho;
        var cy = _ry / rho;
        var forwardSlip = rho * _xf;
        var sidewaysSlip = rho * _xs;
        var gf = _forward.Evaluate(forwardSlip, out var gfSlope);
        var gs = _sideways.Evaluate(sidewaysSlip, out _);
        var tyreForward = Vector.ConditionalSelect(linear, _kfSlope0 * kappa, _kf * gf * cx);
        var tyreSideways = Vector.ConditionalSelect(linear, _sideLinear, _negKs * gs * cy);
        var dFdKappa = Vector.ConditionalSelect(linear, _kfSlope0, _kfOverXf * (gfSlope * _xf * cx * cx + gf / rho * cy * cy));

        // The implicit spin update (WheelSpinRun.Advance).
        var secant = Vector.ConditionalSelect(Vector.GreaterThan(Vector.Abs(kappaRaw), new Vector<float>(NearZeroSlip)), tyreForward / kappaRaw, Vector<float>.Zero);
        var usual = (linear | (IsFinite(forwardSlip) & IsFinite(sidewaysSlip))) & IsFinite(tyreForward) & IsFinite(dFdKappa) & IsFinite(secant);
        if (!Vector.EqualsAll(Vector.AndNot(active & _grounded, usual), Vector<int>.Zero)) return false;
        var stiffness = Vector.ConditionalSelect(Vector.GreaterThan(secant, dFdKappa), secant, dFdKappa);
        var slope = Vector.ConditionalSelect(Vector.GreaterThan(stiffness, Vector<float>.Zero), stiffness * _radius / _slipDenominator, Vector<float>.Zero);
        tyreForward = Vector.ConditionalSelect(_grounded, tyreForward, Vector<float>.Zero);
        tyreSideways = Vector.ConditionalSelect(_grounded, tyreSideways, Vector<float>.Zero);
        slope = Vector.ConditionalSelect(_grounded, slope, Vector<float>.Zero);

        var effective = _inertiaOverH + _radius * slope;
        var freeTorque = _motor - _radius * tyreForward;
        var stopTorque = -effective * omega - freeTorque;
        var held = Vector.LessThanOrEqual(Vector.Abs(stopTorque), _brake);
        var brake = Vector.ConditionalSelect(held, stopTorque, CopySign(_brake, stopTorque));
        var next = Vector.ConditionalSelect(held, Vector<float>.Zero, omega + (freeTorque + brake) / effective);
        var max = new Vector<float>(WheelSpin.MaxSpinRate);
        next = Vector.ConditionalSelect(Vector.LessThan(next, -max), -max, Vector.ConditionalSelect(Vector.GreaterThan(next, max), max, next));

        _sumForward = Vector.ConditionalSelect(active, _sumForward + (tyreForward + slope * (next - omega)), _sumForward);
        _sumSideways = Vector.ConditionalSelect(active, _sumSideways + tyreSideways, _sumSideways);
        _held = Vector.ConditionalSelect(active, held, _held);
        _omega = Vector.ConditionalSelect(active, next, omega);
        return true;
    }

    /// <summary>Puts the lanes' spin and sums back into their runs.</summary>
    public readonly void WriteBack(Span<WheelSpinRun> runs)
    {
        for (var lane = 0; lane < _lanes; lane++)
        {
            ref var run = ref runs[_first + lane];
            run.Omega = _omega[lane];
            run._sumForward = _sumForward[lane];
            run._sumSideways = _sumSideways[lane];
            run._held = _held[lane] != 0;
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

    private static Vector<int> IsFinite(Vector<float> v) => Vector.Equals(v - v, Vector<float>.Zero);

    private static Vector<float> CopySign(Vector<float> magnitude, Vector<float> sign)
    {
        var signBit = new Vector<int>(int.MinValue);
        return Vector.AsVectorSingle((Vector.AsVectorInt32(sign) & signBit) | Vector.AndNot(Vector.AsVectorInt32(magnitude), signBit));
    }
}
