using Kestro.Engine;

namespace Kestro.Engine.Tests.Wheels;

public class SuspensionTests
{
    private const float Travel = 0.2f, Radius = 0.34f;

    [Theory]
    // A ray reaches the contact, one radius below the wheel centre.
    [InlineData(0.54f, false, 0f, 0f)]      // touching at full extension
    [InlineData(0.44f, false, 0.1f, 0f)]
    [InlineData(0.34f, false, 0.2f, 0f)]    // fully compressed
    [InlineData(0.30f, false, 0.2f, 0.04f)] // ground above the travel: over-travel for the bump stop
    [InlineData(0.60f, false, 0f, 0f)]      // past full extension (cast would miss) clamps to 0
    // A sphere cast reaches the wheel centre.
    [InlineData(0.2f, true, 0f, 0f)]
    [InlineData(0.05f, true, 0.15f, 0f)]
    [InlineData(0f, true, 0.2f, 0f)]
    public void CompressionFromCastDistance(float distance, bool sphere, float expected, float expectedOver)
    {
        var x = Suspension.Compression(distance, Travel, Radius, sphere, out var over);
        Assert.Equal(expected, x, 4);
        Assert.Equal(expectedOver, over, 4);
    }

    [Theory]
    [InlineData(0.1f, 0f, 2943f)]      // at rest on the target: carries exactly the static load
    [InlineData(0.15f, 0f, 4443f)]     // 5 cm deeper: plus k·0.05
    [InlineData(0f, 0f, 0f)]           // stiff spring lifted to full extension: k·x_t > load, so no pull
    [InlineData(0f, -3f, 0f)]          // extending fast: the damper would pull, but the force never does
    [InlineData(0.1f, 1f, 2943f + 2500f)]
    public void ForceIsAPreloadedSpringAndDamperThatNeverPulls(float compression, float speed, float expected)
    {
        var f = Suspension.Force(compression, speed, spring: 30000f, damper: 2500f, restCompression: 0.1f, staticLoad: 2943f, sprungMass: 300f, dt: 0.02f);
        Assert.Equal(expected, f, 0);
    }

    [Fact]
    public void DamperNeverExceedsTheForceThatStopsTheCompressionInOneStep()
    {
        var f = Suspension.Force(0.1f, 2f, 30000f, damper: 1e7f, 0.1f, 0f, sprungMass: 300f, dt: 0.02f);
        Assert.Equal(300f * 2f / 0.02f, f, 0);
    }

    [Fact]
    public void SpringForTargetNeedsNoPreloadAndHelpersMatchTheirFormulas()
    {
        var k = Suspension.SpringForTarget(300f, 9.81f, 0.2f, 0.5f);
        Assert.Equal(300f * 9.81f / 0.1f, k, 1);
        // With that spring the preload adds nothing: fully extended it carries nothing.
        Assert.Equal(0f, Suspension.Force(0f, 0f, k, 0f, 0.1f, 300f * 9.81f, 300f, 0.02f), 1);
        Assert.Equal(300f * MathF.Pow(MathF.Tau * 1.5f, 2f), Suspension.SpringForFrequency(300f, 1.5f), 0);
        Assert.Equal(2f * 0.4f * MathF.Sqrt(30000f * 300f), Suspension.DamperForRatio(30000f, 300f, 0.4f), 1);
        Assert.Equal(0f, Suspension.SpringForTarget(300f, 9.81f, 0.2f, 0f));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void HostileValuesGiveFiniteNonNegativeForces(float bad)
    {
        Assert.True(float.IsFinite(Suspension.Compression(bad, bad, bad, false, out var over)) && float.IsFinite(over));
        var f = Suspension.Force(bad, bad, bad, bad, bad, bad, bad, bad);
        Assert.True(float.IsFinite(f) && f >= 0f);
        Assert.True(float.IsFinite(Suspension.BumpStopForce(bad, bad, bad, bad)));
        Assert.True(float.IsFinite(Suspension.SpringForTarget(bad, bad, bad, bad)));
    }
}
