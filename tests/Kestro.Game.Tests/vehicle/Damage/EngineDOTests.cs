/*
 * Checks that an engine part's health stops at a set share of its starting value, so hits cannot
 * kill it, while a floor of zero leaves it mortal.
 */
namespace Kestro.Game.Tests.vehicle.Damage;

public class EngineDOTests
{
    [Theory]
    // start health, floor share, hits, health after, reported changes
    [InlineData(100f, 0.25f, new[] { 30f, 30f, 30f }, 25f, new[] { -30f, -30f, -15f })]
    [InlineData(100f, 0.25f, new[] { 80f, 10f }, 25f, new[] { -75f, -0f })]
    [InlineData(50f, 0f, new[] { 60f }, -10f, new[] { -60f })] // without a floor it dies like any part
    public void TheEngineLimpsAtItsFloorInsteadOfDying(float health, float floor, float[] hits, float after, float[] changes)
    {
        var engine = new EngineDO { Health = health, MinHealthPercent = floor };
        engine.InitDamageObject();
        var seen = new List<float>();
        engine.OnChangeHealthAction += seen.Add;
        // With 100 health and a 0.25 floor, hits of 30 leave 70, 40, then 25 rather than 10, so
        // the last reported change is -15.
        foreach (var hit in hits) engine.SetDamage(hit);
        Assert.Equal(after, engine.Health, 4);
        Assert.Equal(changes, seen);
        Assert.Equal(floor > 0f, !engine.IsDead);
    }
}
