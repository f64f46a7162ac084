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
            b.Range(0, 5);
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
