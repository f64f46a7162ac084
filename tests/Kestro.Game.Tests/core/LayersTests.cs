/*
 * Pins the layer bit masks used for wheel casts and for the AI drivers' obstacle checks, so a
 * renumbered layer fails here.
 */
namespace Kestro.Game.Tests.core;

public sealed class LayersTests
{
    [Theory]
    [InlineData(Layers.StaticWorld, true)]
    [InlineData(Layers.Vehicles, true)]
    [InlineData(Layers.Wheels, false)]
    [InlineData(Layers.Road, true)]
    [InlineData(Layers.Hazards, true)]
    [InlineData(31, true)]
    public void WheelsStandOnEveryLayerButTheirOwn(int layer, bool standsOn) =>
        Assert.Equal(standsOn, (Layers.WheelCastMask & Layers.Bit(layer)) != 0);

    [Fact]
    public void TheDriversMasksNameTheLayersTheyAlwaysHad()
    {
        Assert.Equal(179457, PursuitAIConfig.DefaultObstacleHitMask); // 0, 8, 10, 11, 12, 13, 15, 17
        // 256 is 1 << 8, so this mask holds layer 8 alone, one of the eight in the mask above.
        Assert.Equal(256, RaceAIConfig.DefaultObstacleHitMask);
    }
}
