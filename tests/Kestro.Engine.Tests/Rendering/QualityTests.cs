/*
 * Tests how quality levels are chosen and what a change does to a running host. Quality is the
 * settings object of the test's own host, so a level set here ends with that host and needs no
 * resetting. Levels are ordered from cheapest to dearest, and both the lookups and the comparison
 * of neighbours depend on that order.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Rendering;

public class QualityTests : IDisposable
{
    private readonly TestHost _test = new(new EngineOptions());
    private EngineHost _host => _test.Host;
    private QualitySettings Quality => _host.Quality;

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData("low", 0)]
    [InlineData("Medium", 1)]
    [InlineData("HIGH", 2)]
    public void LevelsAreFoundByNameIgnoringCase(string name, int index)
    {
        Quality.SetQualityLevel(name);
        Assert.Equal(index, Quality.Level);
        Assert.Equal(Quality.Names[index], Quality.Current.Name);
    }

    [Fact]
    public void WrongNamesAndIndicesAreRefusedWithTheChoices()
    {
        var e = Assert.Throws<ArgumentException>(() => Quality.SetQualityLevel("Ultra"));
        Assert.Contains("Low, Medium, High", e.Message);
        // Index 3 is one past the last level. Neither this call nor the wrong name may move the
        // level off its default.
        Assert.Throws<ArgumentOutOfRangeException>(() => Quality.SetQualityLevel(3));
        Assert.Equal(QualitySettings.DefaultLevel, Quality.Level);
    }

    [Fact]
    public void HigherLevelsGiveMoreOfEverythingThatCosts()
    {
        var all = Quality.All;
        for (var i = 1; i < all.Count; i++)
        {
            // Each level is compared with the one below it. Anti-aliasing alone may tie between
            // neighbours, but the top level must still use more than one sample.
            Assert.True(all[i].ParticleBudget > all[i - 1].ParticleBudget);
            Assert.True(all[i].DrawDistance > all[i - 1].DrawDistance);
            Assert.True(all[i].PixelLightCount > all[i - 1].PixelLightCount);
            Assert.True(all[i].AntiAliasing >= all[i - 1].AntiAliasing);
        }
        Assert.True(all[^1].AntiAliasing > 1);
        Assert.True(all[^1].PixelLightCount <= QualitySettings.MaxPixelLights);
    }

    [Fact]
    public void SwitchingWhileRunningTrimsLiveParticlesToTheNewBudget()
    {
        // MaxParticles is well above the 1000 emitted, so only the quality budget can limit this
        // system.
        var ps = _host.ActiveScene.Create("Sparks").AddComponent(new ParticleSystem { MaxParticles = 5000, PlayOnStart = false });
        Quality.SetQualityLevel("High");
        for (var i = 0; i < 1000; i++) ps.Emit(Vector3.Zero, Vector3.UnitY, 0.1f, 10f, Color.White);
        Assert.Equal(1000, ps.ParticleCount);

        var changes = new List<int>();
        Quality.Changed += changes.Add;
        try { Quality.SetQualityLevel("Low"); }
        finally { Quality.Changed -= changes.Add; }
        // Changed fires once and carries the index of the new level.
        Assert.Equal(new[] { 0 }, changes);

        // Particles live 10 s, so a step of 0.01 s lets none die of age and the drop in count
        // comes from the budget. With the budget full, Emit reports false.
        ps.Simulate(0.01f);
        Assert.Equal(Quality.Current.ParticleBudget, ps.ParticleCount);
        Assert.False(ps.Emit(Vector3.Zero, Vector3.UnitY, 0.1f, 10f, Color.White));
    }

    [Fact]
    public void EachHostHasItsOwnLevel()
    {
        using var testOther = new TestHost(new EngineOptions());
        var other = testOther.Host;
        Quality.SetQualityLevel("Low");
        Assert.Equal(0, Quality.Level);
        Assert.Equal(QualitySettings.DefaultLevel, other.Quality.Level);
    }
}
