namespace Kestro.Engine;

/// <summary>A friction curve with its designer values made safe once, for many evaluations in a row. Gives exactly
/// what <see cref="WheelFrictionCurve.Evaluate(float, out float)"/> gives.</summary>
internal readonly struct PreparedFrictionCurve
{
    internal const float MinSlipSpan = 1e-4f;
    // Read by the vector spin (WheelSpinGroup) as well.
    internal readonly float _xe, _ye, _ya, _xa, _span;

    public PreparedFrictionCurve(WheelFrictionCurve curve)
    {
        _xe = curve.SafeExtremumSlip;
        _ye = Finite(curve.ExtremumValue);
        _ya = Finite(curve.AsymptoteValue);
        _xa = float.IsFinite(curve.AsymptoteSlip) ? curve.AsymptoteSlip : _xe;
        _span = _xa - _xe;
    }

    public float Evaluate(float slip, out float slope)
    {
        if (!float.IsFinite(slip))
        {
            slope = 0f;
            return float.IsNaN(slip) ? 0f : MathF.Sign(slip) * _ya;
        }
        var sign = slip < 0f ? -1f : 1f;
        var x = MathF.Abs(slip);
        float y;
        if (x < _xe)
        {
            var t = x / _xe;
            y = _ye * t * (3f - t * t) * 0.5f;
            slope = _ye * 1.5f * (1f - t * t) / _xe;
        }
        else if (_span <= MinSlipSpan || x >= _xa)
        {
            y = x >= _xa || _span <= MinSlipSpan ? _ya : _ye;
            slope = 0f;
        }
        else
        {
            var u = (x - _xe) / _span;
            y = _ye + (_ya - _ye) * u * u * (3f - 2f * u);
            slope = (_ya - _ye) * 6f * u * (1f - u) / _span;
        }
        return sign * y;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}

/// <summary><see cref="TyreModel.Evaluate"/> for the sub-steps of one wheel-spin step: the load, the sideways slip
/// and both curves hold for the whole step, so only the forward slip is new each sub-step. Gives exactly what
/// <see cref="TyreModel.Evaluate"/> gives for the same inputs.</summary>
internal readonly struct TyreStepEvaluator
{
    // Read by the vector spin (WheelSpinGroup) as well.
    internal readonly PreparedFrictionCurve _forward, _sideways;
    internal readonly float _sigma, _kf, _ks, _xf, _xs, _ry, _ry2, _f0Slope, _s0Slope;

    public TyreStepEvaluator(float sigma, float load, WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        _sigma = Safe(sigma);
        load = load > 0f && float.IsFinite(load) ? load : 0f;
        _kf = forward.StiffnessOrZero * load;
        _ks = sideways.StiffnessOrZero * load;
        _xf = forward.SafeExtremumSlip;
        _xs = sideways.SafeExtremumSlip;
        _ry = _sigma / _xs;
        _ry2 = _ry * _ry;
        _forward = new PreparedFrictionCurve(forward);
        _sideways = new PreparedFrictionCurve(sideways);
        // At zero slip the force is linear in the slips, with the curves' slopes there.
        _forward.Evaluate(0f, out _f0Slope);
        _sideways.Evaluate(0f, out _s0Slope);
    }

    public TyreForce Evaluate(float kappa, out float forwardSlope)
    {
        kappa = Safe(kappa);
        var rx = kappa / _xf;
        var rho = MathF.Sqrt(rx * rx + _ry2);
        if (rho < 1e-6f)
        {
            forwardSlope = _kf * _f0Slope;
            return new TyreForce(_kf * _f0Slope * kappa, -_ks * _s0Slope * _sigma);
        }
        var cx = rx / rho;
        var cy = _ry / rho;
        var gf = _forward.Evaluate(rho * _xf, out var gfSlope);
        var gs = _sideways.Evaluate(rho * _xs, out _);
        forwardSlope = _kf / _xf * (gfSlope * _xf * cx * cx + gf / rho * cy * cy);
        return new TyreForce(_kf * gf * cx, -_ks * gs * cy);
    }

    private static float Safe(float v) => float.IsFinite(v) ? v : 0f;
}
