namespace Kestro.Engine;

/// <summary>A seedable random source with inclusive float ranges and exclusive integer ranges.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A new source seeded from this one: each user gets its own stream, and a seeded parent makes all of them repeat.</summary>
    public RandomSource Split() => new(_random.Next());

    /// <summary>A float in min..max, both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble is in [0, 1); stretching by a hair past 1 lets max come out too.
        var t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>An integer in min..max−1 (max excluded); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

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
}
