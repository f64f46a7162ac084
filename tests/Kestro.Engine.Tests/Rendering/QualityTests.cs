using Kestro.Engine;

namespace Kestro.Engine.Tests.Rendering;

[Collection(RenderGlobalsCollection.Name)]
public class QualityTests : IDisposable
{
    public void Dispose() => QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);

    [Theory]
    [InlineData("low", 0)]
    [InlineData("Medium", 1)]
    [InlineData("HIGH", 2)]
    public void LevelsAreFoundByNameIgnoringCase(string name, int index)
    {
        QualitySettings.SetQualityLevel(name);
        Assert.Equal(index, QualitySettings.Level);
        Assert.Equal(QualitySettings.Names[index], QualitySettings.Current.Name);
    }

    [Fact]
    public void WrongNamesAndIndicesAreRefusedWithTheChoices()
    {
        var e = Assert.Throws<ArgumentException>(() => QualitySettings.SetQualityLevel("Ultra"));
        Assert.Contains("Low, Medium, High", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.SetQualityLevel(3));
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.Level);
    }

    [Fact]
    public void HigherLevelsGiveMoreOfEverythingThatCosts()
    {
        var all = QualitySettings.All;
        for (var i = 1; i < all.Count; i++)
        {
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
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var ps = host.ActiveScene.Create("Sparks").AddComponent(new ParticleSystem { MaxParticles = 5000, PlayOnStart = false });
        QualitySettings.SetQualityLevel("High");
        for (var i = 0; i < 1000; i++) ps.Emit(Vector3.Zero, Vector3.UnitY, 0.1f, 10f, Color.White);
        Assert.Equal(1000, ps.ParticleCount);

        var changes = new List<int>();
        QualitySettings.Changed += changes.Add;
        try { QualitySettings.SetQualityLevel("Low"); }
        finally { QualitySettings.Changed -= changes.Add; }
        Assert.Equal(new[] { 0 }, changes);

        ps.Simulate(0.01f);
        Assert.Equal(QualitySettings.Current.ParticleBudget, ps.ParticleCount);
        Assert.False(ps.Emit(Vector3.Zero, Vector3.UnitY, 0.1f, 10f, Color.White));
    }
}
