namespace Kestro.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>Class-wide state that must outlive scene loads.</summary>
    private static class Scoreboard
    {
        public static int Loads;
    }

    private sealed class Counted : Component
    {
        public int Destroyed;
        protected override void OnCreate() => Scoreboard.Loads++;
        protected override void OnDestroyed() => Destroyed++;
    }

    private static EngineHost HostWithScenes(TestHost test)
    {
        var host = test.Host;
        host.Scenes.AddToBuildList(new SceneDefinition("Menu", ctx => ctx.Create("MenuRoot").AddComponent<Counted>()));
        host.Scenes.AddToBuildList(new SceneDefinition("Level1", BuildInSteps));
        return host;
    }

    private static IEnumerable<float> BuildInSteps(SceneBuildContext ctx)
    {
        for (var i = 0; i < 5; i++)
        {
            ctx.Create($"Piece{i}");
            yield return (i + 1) / 5f;
        }
        ctx.Create("LevelRoot").AddComponent<Counted>();
    }

    [Fact]
    public void PlainLoadKeepsSurvivorsAndStaticStateAndDestroysTheRest()
    {
        using var test = new TestHost(new EngineOptions());
        var host = HostWithScenes(test);
        host.Scenes.LoadNow("0");
        var menuRoot = host.ActiveScene.FindByName("MenuRoot")!;
        var menuComponent = menuRoot.GetComponent<Counted>()!;
        var keeper = host.ActiveScene.Create("Music");
        var keeperChild = new SceneObject("Track", keeper);
        host.Scenes.KeepAcrossLoads(keeperChild);
        var before = Scoreboard.Loads;

        host.Scenes.Load(1);
        Assert.Equal("Menu", host.ActiveScene.Name); // loads happen at the end of the frame
        host.RunFrame(0.02f);

        Assert.Equal(("Level1", 1), (host.ActiveScene.Name, host.ActiveScene.BuildIndex));
        Assert.False(menuRoot.IsAlive());
        Assert.Equal(1, menuComponent.Destroyed);
        Assert.True(keeper.IsAlive());
        Assert.Same(host.ActiveScene, keeper.Scene);
        Assert.Same(keeperChild, host.ActiveScene.FindByPath("Music/Track"));
        Assert.NotNull(host.ActiveScene.FindByName("Piece4"));
        Assert.Equal(before + 1, Scoreboard.Loads);
        Assert.Contains(host.Events.Events, e => e.Name == "scene_loaded" && Equals(e.Data["scene"], 1));
    }

    [Fact]
    public void AsynchronousLoadReportsProgressAndWaitsForActivation()
    {
        using var test = new TestHost(new EngineOptions());
        var host = HostWithScenes(test);
        host.Scenes.LoadNow("Menu");
        var op = host.Scenes.LoadAsync(1);
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame(0.02f);
            seen.Add(op.Progress);
        }

        Assert.False(op.IsDone);
        Assert.Equal("Menu", host.ActiveScene.Name);
        Assert.True(seen.Max() >= 0.9f);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), string.Join(", ", seen));
        Assert.True(seen[0] < 0.9f, "the build spans several frames");

        op.AllowSceneActivation = true;
        host.RunFrame(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level1", host.ActiveScene.Name);
    }

    [Fact]
    public void UnknownScenesAreRefusedWithTheListOfValidOnes()
    {
        using var test = new TestHost(new EngineOptions());
        var host = HostWithScenes(test);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => host.Scenes.Load(7));
        Assert.Contains("0 (Menu), 1 (Level1)", e.Message);
        Assert.False(host.Scenes.TryResolve("Nowhere", out _, out _));
        Assert.True(host.Scenes.TryResolve("level1", out _, out var index));
        Assert.Equal(1, index);
    }

    private static readonly SceneLook Dusk = new()
    {
        Sky = new Color(0.2f, 0.1f, 0.3f), Fog = new Color(0.3f, 0.2f, 0.2f), FogStart = 20f, FogEnd = 90f,
        Ambient = new Color(0.1f, 0.1f, 0.2f), SunIntensity = 0.4f, Curvature = new CurvedWorld(1f, 2f, 30f),
    };

    private sealed class LookReader : Component
    {
        public Color SkyAtCreation;
        protected override void OnCreate() => SkyAtCreation = Host.RenderSettings.SkyColor;
    }

    [Fact]
    public void AScenesLookAppliesWhenItBecomesActiveAndAQuietSceneGetsTheDefault()
    {
        using var test = new TestHost(new EngineOptions());
        var host = test.Host;
        host.Scenes.AddToBuildList(new SceneDefinition("Dusk", ctx => { ctx.Look = Dusk; ctx.Create("Reader").AddComponent<LookReader>(); }));
        host.Scenes.AddToBuildList(new SceneDefinition("Quiet", BuildInSteps));
        host.Scenes.LoadNow("0");
        var look = host.RenderSettings;
        Assert.Equal((Dusk.Sky, Dusk.Fog, Dusk.FogStart, Dusk.FogEnd, Dusk.Ambient, 0.4f), (look.SkyColor, look.FogColor, look.FogStart, look.FogEnd, look.AmbientColor, look.SunIntensity));
        Assert.Equal(Dusk.Curvature, host.ShaderGlobals.Curvature);
        Assert.Equal(Dusk.Sky, host.ActiveScene.FindByName("Reader")!.GetComponent<LookReader>()!.SkyAtCreation);

        // While the next scene builds over several frames, the running one keeps its look.
        var op = host.Scenes.LoadAsync(1);
        host.RunFrame(0.02f);
        Assert.False(op.IsDone);
        Assert.Equal(Dusk.Sky, look.SkyColor);
        while (!op.IsDone) host.RunFrame(0.02f);
        var plain = SceneLook.Default;
        Assert.Equal((plain.Sky, plain.FogEnd, plain.SunDirection, plain.SunIntensity), (look.SkyColor, look.FogEnd, look.SunDirection, look.SunIntensity));
        Assert.Equal(default, host.ShaderGlobals.Curvature);
    }
}
