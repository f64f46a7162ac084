/*
 * Checks the engine's curve, random, noise, angle and rotation helpers against values worked out
 * by hand or drawn from System.Random. Each test builds its own inputs and needs no engine host or
 * frame loop. Seeded draws must match exactly, because one differing draw shifts all that follow,
 * while geometry is compared to a few decimals.
 */
namespace Kestro.Engine.Tests.Core;

public class MathTests
{
    [Theory]
    // time, expected value on a curve through (0,0) (1,10) (2,10) with flat tangents
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 10f)]
    [InlineData(9f, 10f)]
    public void CurvesInterpolateWithHermiteSegmentsAndClampOutside(float time, float expected)
    {
        // The first segment rises by 10 with zero slope at both ends, so its midpoint is 5. The
        // second joins equal values and stays at 10. Times -5 and 9 lie outside the keys and take
        // the nearest end value.
        var curve = new Curve(new CurveKey(0f, 0f), new CurveKey(1f, 10f), new CurveKey(2f, 10f));
        Assert.Equal(expected, curve.Evaluate(time), 3);
    }

    [Fact]
    public void SeededRandomRepeatsAndInclusiveRangesStayInside()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 1000; i++)
        {
            var v = a.Range(-2f, 3f);
            Assert.Equal(v, b.Range(-2f, 3f));
            Assert.InRange(v, -2f, 3f);
            Assert.InRange(a.Range(0, 5), 0, 4);
            // Drawn only to keep b in step with a; without it the next float comparison would
            // fail.
            b.Range(0, 5);
        }
    }

    // Saved games, replays and every seeded effect were made with the runtime's seeded generator: the source keeps
    // drawing its numbers, reseeded in place or new.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void SeededSourceDrawsWhatTheRuntimeGeneratorDraws(int seed)
    {
        var reference = new Random(seed);
        var fresh = new RandomSource(seed);
        var reseeded = new RandomSource(12345);
        // Moves the generator off its starting state, so Reseed has to replace one already in use.
        reseeded.Range(0, 10);
        reseeded.Reseed(seed);
        foreach (var source in new[] { fresh, reseeded })
        {
            // The first source used up 500 rounds of the reference, so the second needs it from
            // the start again.
            if (source == reseeded) reference = new Random(seed);
            for (var i = 0; i < 500; i++)
            {
                switch (i % 5)
                {
                    case 0:
                        // The unit draw is stretched by 1e-7 and capped at 1, so the upper end 3
                        // can be reached. A draw of 0.5 gives -2 + 5 * 0.50000005 = 0.50000025.
                        Assert.Equal((float)(-2.0 + 5.0 * Math.Min(1.0, reference.NextDouble() * (1.0 + 1e-7))), source.Range(-2f, 3f));
                        break;
                    case 1:
                        Assert.Equal(reference.Next(-3, 17), source.Range(-3, 17));
                        break;
                    case 2:
                        // This span is wider than int.MaxValue, a case Random.Next handles apart
                        // from narrow ranges.
                        Assert.Equal(reference.Next(int.MinValue, int.MaxValue), source.Range(int.MinValue, int.MaxValue));
                        break;
                    case 3:
                        Assert.Equal(reference.Next(), source.NextSeed());
                        break;
                    default:
                        var split = source.Split();
                        // Split spends one draw of the parent as the child's seed, so parent and
                        // reference stay in step for later rounds.
                        var expected = new Random(reference.Next());
                        Assert.Equal(expected.Next(0, 1000), split.Range(0, 1000));
                        break;
                }
            }
        }
    }

    [Fact]
    public void PerlinNoiseIsSmoothAndAboutZeroToOne()
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var x = 0; x < 200; x++)
        for (var y = 0; y < 200; y++)
        {
            var v = PerlinNoise.Noise(x * 0.173f, y * 0.091f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            Assert.True(MathF.Abs(v - PerlinNoise.Noise(x * 0.173f + 0.001f, y * 0.091f)) < 0.01f);
        }
        // The inner limits 0.3 and 0.7 make the noise really vary; a constant 0.5 would pass the
        // smoothness check but fail here.
        Assert.InRange(min, -0.1f, 0.3f);
        Assert.InRange(max, 0.7f, 1.1f);
    }

    [Theory]
    [InlineData(0f, 90f, 30f, 30f)]
    [InlineData(10f, 350f, 20f, 350f)]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(0f, 180f, 400f, 180f)]
    public void MoveTowardsAngleTakesTheShorterWay(float from, float to, float maxDelta, float expected)
    {
        var r = GameMath.MoveTowardsAngle(from, to, maxDelta);
        // Comparing by angular difference lets -10 and 350 count as the same heading.
        Assert.Equal(0f, GameMath.DeltaAngle(expected, r), 3);
    }

    [Fact]
    public void RotationHelpersFollowTheWorldAxes()
    {
        var look = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, look)) < 1e-5f);
        Assert.Equal(90f, VectorMath.Angle(Vector3.UnitZ, Vector3.UnitX), 3);
        Assert.Equal(90f, VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        var half = Rotations.Slerp(Quaternion.Identity, look, 0.5f);
        Assert.Equal(45f, VectorMath.Angle(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, half)), 2);
    }
}
