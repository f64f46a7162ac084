namespace Kestro.Engine;

/// <summary>A seedable random source with inclusive float ranges and exclusive integer ranges.
/// <para>A seeded source draws the same numbers as <see cref="System.Random"/> with that seed (the subtractive
/// generator behind it), kept here so that <see cref="Reseed"/> refills its table instead of making a new one: an
/// effect first woken mid-drive (a lamp's glass shards) takes its stream without allocating.</para></summary>
public sealed class RandomSource
{
    private const int TableSize = 56;
    private readonly int[] _table = new int[TableSize];
    private int _next, _nextP;

    public RandomSource(int? seed = null) => Reseed(seed ?? System.Random.Shared.Next());

    /// <summary>Starts the stream again from <paramref name="seed"/>, in place.</summary>
    public void Reseed(int seed)
    {
        var table = _table;
        Array.Clear(table);
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = 161803398 - subtraction;
        table[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = table[ii];
        }
        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                table[i] -= table[1 + n];
                if (table[i] < 0) table[i] += int.MaxValue;
            }
        }
        _next = 0;
        _nextP = 21;
    }

    /// <summary>A seed for another source, drawn from this one (what <see cref="Split"/> seeds its new source with).</summary>
    public int NextSeed() => Sample();

    /// <summary>A new source seeded from this one: each user gets its own stream, and a seeded parent makes all of them repeat.</summary>
    public RandomSource Split() => new(NextSeed());

    /// <summary>A float in min..max, both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble is in [0, 1); stretching by a hair past 1 lets max come out too.
        var t = Math.Min(1.0, NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>An integer in min..max−1 (max excluded); min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var range = (long)max - min;
        return range <= int.MaxValue ? (int)(NextDouble() * range) + min : (int)((long)(LargeRangeSample() * range) + min);
    }

    /// <summary>A float in 0..1, both ends included.</summary>
    public float Value => Range(0f, 1f);

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private double NextDouble() => Sample() * (1.0 / int.MaxValue);

    private double LargeRangeSample()
    {
        var result = Sample();
        if (Sample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2 * (uint)int.MaxValue - 1;
        return d;
    }

    // One step of the subtractive generator: a number in 0..int.MaxValue−1.
    private int Sample()
    {
        var next = _next + 1;
        if (next >= TableSize) next = 1;
        var nextP = _nextP + 1;
        if (nextP >= TableSize) nextP = 1;
        var value = _table[next] - _table[nextP];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        _table[next] = value;
        _next = next;
        _nextP = nextP;
        return value;
    }
}
