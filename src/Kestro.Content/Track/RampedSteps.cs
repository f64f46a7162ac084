namespace Kestro.Content.Track;

/// <summary>A value that is constant along each piece of a line and changes linearly across a window centred on each
/// joint where it differs. The windows are symmetric, so the integral over the line equals that of the plain steps:
/// a loop whose grades sum to no climb closes in height.</summary>
internal sealed class RampedSteps
{
    private readonly double[] _starts;     // n + 1 joints: piece i runs from _starts[i] to _starts[i + 1]
    private readonly double[] _values;
    private readonly double[] _halfWidths; // per joint; 0 where the value does not change
    private readonly double[] _stepIntegral;
    private readonly bool _wrap;

    /// <param name="starts">Joint distances, one more than there are values, rising.</param>
    /// <param name="values">The value along each piece.</param>
    /// <param name="rampLength">Full width of a window; shortened where a neighbouring piece is shorter than it.</param>
    /// <param name="wrap">The line is a loop: the joint at the end ramps into the first piece too.</param>
    public RampedSteps(double[] starts, double[] values, double rampLength, bool wrap)
    {
        if (starts.Length != values.Length + 1) throw new ArgumentException("one more joint than values is needed", nameof(starts));
        _starts = starts;
        _values = values;
        _wrap = wrap;
        var n = values.Length;
        _halfWidths = new double[n + 1];
        for (var k = 0; k <= n; k++)
        {
            var before = k > 0 ? k - 1 : wrap ? n - 1 : -1;
            var after = k < n ? k : wrap ? 0 : -1;
            if (before < 0 || after < 0 || values[before] == values[after]) continue;
            _halfWidths[k] = Math.Min(rampLength * 0.5, Math.Min(PieceLength(before), PieceLength(after)) * 0.5);
        }
        _stepIntegral = new double[n + 1];
        for (var i = 0; i < n; i++) _stepIntegral[i + 1] = _stepIntegral[i] + values[i] * PieceLength(i);
    }

    public int Count => _values.Length;

    private double PieceLength(int i) => _starts[i + 1] - _starts[i];

    /// <summary>Half the window width at joint <paramref name="joint"/> (0 where nothing changes).</summary>
    public double HalfWidth(int joint) => _halfWidths[joint];

    /// <summary>Distance of joint <paramref name="joint"/> along the line.</summary>
    public double Joint(int joint) => _starts[joint];

    /// <summary>The blended value at <paramref name="s"/> on piece <paramref name="piece"/>.</summary>
    public double Value(double s, int piece)
    {
        var n = _values.Length;
        var v = _values[piece];
        var b0 = _starts[piece];
        var h0 = _halfWidths[piece];
        if (h0 > 0.0 && s < b0 + h0)
        {
            var prev = _values[piece > 0 ? piece - 1 : n - 1];
            return prev + (v - prev) * (s - (b0 - h0)) / (2.0 * h0);
        }
        var b1 = _starts[piece + 1];
        var h1 = _halfWidths[piece + 1];
        if (h1 > 0.0 && s > b1 - h1)
        {
            var next = _values[piece + 1 < n ? piece + 1 : 0];
            return v + (next - v) * (s - (b1 - h1)) / (2.0 * h1);
        }
        return v;
    }

    /// <summary>The integral of the blended value from the start of the line to <paramref name="s"/> on piece
    /// <paramref name="piece"/>. The joint of a loop's ends is left out (callers keep its two values equal).</summary>
    public double Integral(double s, int piece)
    {
        var n = _values.Length;
        var v = _values[piece];
        var b0 = _starts[piece];
        var total = _stepIntegral[piece] + v * (s - b0);
        var h0 = piece > 0 ? _halfWidths[piece] : 0.0;
        if (h0 > 0.0)
        {
            var d = v - _values[piece - 1];
            // The left half of the window was passed in full; the right half gives back what it took.
            if (s < b0 + h0) total += d * h0 * 0.25 + d / (4.0 * h0) * ((s - b0 - h0) * (s - b0 - h0) - h0 * h0);
        }
        var b1 = _starts[piece + 1];
        var h1 = piece + 1 < n ? _halfWidths[piece + 1] : 0.0;
        if (h1 > 0.0 && s > b1 - h1)
        {
            var d = _values[piece + 1] - v;
            total += d * (s - b1 + h1) * (s - b1 + h1) / (4.0 * h1);
        }
        return total;
    }
}
