/*
 * Exercises scene loading: immediate, at the end of a frame, spread over frames, and built ahead
 * on a worker thread. A test registers scene definitions in the build list, where the order of
 * adding gives the index, then asks for a load and runs frames until it completes. Builders come
 * as a plain action or as an iterator whose yields report progress and mark where the build may
 * pause. Counted components, step logs and a look reader record what the loader did and when.
 * Loads ends up shared by all tests here through a static field, so it is compared only as a
 * difference.
 */
namespace Kestro.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>Class-wide state that must outlive scene loads.</summary>
    private static class Scoreboard
    {
        public static int Loads;
    }

    /// <summary>
    /// Counts creations across all instances in the static Scoreboard, but destructions per
    /// instance, so a test can check that one particular component was destroyed exactly once.
    /// </summary>
    private sealed class Counted : Component
    {
        public int Destroyed;
        protected override void OnCreate() => Scoreboard.Loads++;
        protected override void OnDestroyed() => Destroyed++;
    }

    /// <summary>
    /// Menu gets index 0 and is built in one call; Level1 gets index 1 and is built in steps. The
    /// tests rely on these numbers.
    /// </summary>
    private static EngineHost HostWithScenes(TestHost test)
    {
        var host = test.Host;
        host.Scenes.AddToBuildList(new SceneDefinition("Menu", ctx => ctx.Create("MenuRoot").AddComponent<Counted>()));
        host.Scenes.AddToBuildList(new SceneDefinition("Level1", BuildInSteps));
        return host;
    }

    /// <summary>
    /// Reports 0.2, 0.4 and so on up to 1 after the fifth piece, yet LevelRoot is created after
    /// that last yield. The loader must therefore run the iterator to its end and not stop at a
    /// progress of 1.
    /// </summary>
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
        // A build index written as text is accepted in place of a name.
        host.Scenes.LoadNow("0");
        var menuRoot = host.ActiveScene.FindByName("MenuRoot")!;
        var menuComponent = menuRoot.GetComponent<Counted>()!;
        var keeper = host.ActiveScene.Create("Music");
        var keeperChild = new SceneObject("Track", keeper);
        // Marks the child, but what survives is the whole tree: its root Music is expected alive
        // with Track still under it.
        host.Scenes.KeepAcrossLoads(keeperChild);
        // Taken after the menu was built, so only the component in Level1 adds to the difference.
        var before = Scoreboard.Loads;

        host.Scenes.Load(1);
        Assert.Equal("Menu", host.ActiveScene.Name); // loads happen at the end of the frame
        test.RunFrame(0.02f);

        Assert.Equal(("Level1", 1), (host.ActiveScene.Name, host.ActiveScene.BuildIndex));
        Assert.False(menuRoot.IsAlive());
        Assert.Equal(1, menuComponent.Destroyed);
        Assert.True(keeper.IsAlive());
        // Survivors move into the new scene instead of staying with the one that was unloaded.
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
        // Holds the finished build back, so progress can climb to 0.9 or more while the menu
        // remains the active scene.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            test.RunFrame(0.02f);
            seen.Add(op.Progress);
        }

        Assert.False(op.IsDone);
        Assert.Equal("Menu", host.ActiveScene.Name);
        Assert.True(seen.Max() >= 0.9f);
        // Pairs each reading with the next one to check that progress never falls.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), string.Join(", ", seen));
        Assert.True(seen[0] < 0.9f, "the build spans several frames");

        op.AllowSceneActivation = true;
        // With activation allowed, one more frame is enough to switch scenes, because the build is
        // already complete.
        test.RunFrame(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level1", host.ActiveScene.Name);
    }

    /// <summary>
    /// Holds a value per host. The build steps read it to show that worker code sees the values of
    /// the host it builds for.
    /// </summary>
    private static readonly HostLocal<string?> HostWord = new();

    /// <summary>Where each step of a scene built in three steps ran, and what it saw of its host.</summary>
    private sealed class StepLog
    {
        public readonly List<(int Thread, bool HostCurrent, string? Word)> Steps = new();
        /// <summary>
        /// Set by the worker once its second step is done, so the test can wait for the background
        /// part without running frames.
        /// </summary>
        public readonly ManualResetEventSlim WorkerPartDone = new();
    }

    /// <summary>
    /// The second yield reports exactly workerShare. When the same share is given to BuildAhead,
    /// the worker stops there and the third step is left for the main thread: with 0.6 the yields
    /// are 0.3 and 0.6.
    /// </summary>
    private static IEnumerable<float> BuildInThreeSteps(SceneBuildContext ctx, StepLog log, float workerShare)
    {
        void Note() => log.Steps.Add((Environment.CurrentManagedThreadId, EngineHost.Current == ctx.Host, HostWord.Value));
        Note();
        ctx.Create("Ground");
        yield return workerShare * 0.5f;
        Note();
        ctx.Create("Cars");
        log.WorkerPartDone.Set();
        yield return workerShare;
        Note();
        ctx.Create("Wiring").AddComponent<Counted>();
    }

    [Fact]
    public void ASceneBuiltAheadRunsItsFirstStepsOnAWorkerAndTheRestOnTheMainThreadWhenLoaded()
    {
        using var test = new TestHost(new EngineOptions());
        var host = test.Host;
        var log = new StepLog();
        host.Scenes.AddToBuildList(new SceneDefinition("Menu", ctx => ctx.Create("MenuRoot")));
        host.Scenes.AddToBuildList(new SceneDefinition("Level1", ctx => BuildInThreeSteps(ctx, log, 0.6f)));
        host.Scenes.LoadNow("Menu");
        // Set before the build starts, so the worker's first step can already see it.
        HostWord.Value = "this host";
        var main = Environment.CurrentManagedThreadId;

        host.Scenes.BuildAhead(1, 0.6f);
        Assert.True(log.WorkerPartDone.Wait(TimeSpan.FromMinutes(1)), "the worker never built the scene");
        // Building ahead does not activate anything; the switch needs a load request.
        Assert.Equal("Menu", host.ActiveScene.Name);
        var op = host.Scenes.LoadAsync(1);
        test.RunUntil(() => op.IsDone, 2000f, "the scene built ahead loading");

        Assert.Equal("Level1", host.ActiveScene.Name);
        // Three notes mean that the load continued the prepared build; starting over would have
        // logged the first steps again.
        Assert.Equal(3, log.Steps.Count);
        Assert.All(log.Steps.Take(2), s => Assert.True(s.Thread != main && s.HostCurrent && s.Word == "this host", $"{s}"));
        Assert.Equal((main, true, "this host"), log.Steps[2]);
        foreach (var name in new[] { "Ground", "Cars", "Wiring" }) Assert.NotNull(host.ActiveScene.FindByName(name));
    }

    [Fact]
    public void ASceneBuiltAheadIsDroppedWhenAnotherSceneIsAskedForFirst()
    {
        using var test = new TestHost(new EngineOptions());
        var host = test.Host;
        var ahead = new StepLog();
        host.Scenes.AddToBuildList(new SceneDefinition("Menu", ctx => ctx.Create("MenuRoot")));
        host.Scenes.AddToBuildList(new SceneDefinition("Level1", ctx => BuildInThreeSteps(ctx, ahead, 1f)));
        host.Scenes.AddToBuildList(new SceneDefinition("Level2", ctx => ctx.Create("Level2Root")));
        host.Scenes.BuildAhead(1, 1f);
        Assert.True(ahead.WorkerPartDone.Wait(TimeSpan.FromMinutes(1)), "the worker never built the scene");

        // Asking for a different scene gives up the prepared Level1.
        var op = host.Scenes.LoadAsync(2);
        test.RunUntil(() => op.IsDone, 2f, "level 2 loading");
        // Level 1 asked for later is built afresh, not taken from the dropped build.
        var again = host.Scenes.LoadAsync(1);
        test.RunUntil(() => again.IsDone, 2f, "level 1 loading afresh");

        Assert.Equal("Level1", host.ActiveScene.Name);
        var main = Environment.CurrentManagedThreadId;
        // Two steps come from the dropped build, whose third never ran, and three from the fresh
        // one.
        Assert.Equal(5, ahead.Steps.Count);
        Assert.All(ahead.Steps.Take(2), s => Assert.NotEqual(main, s.Thread));
        // A load without a build ahead runs its steps on the main thread.
        Assert.All(ahead.Steps.Skip(2), s => Assert.Equal(main, s.Thread));
    }

    [Fact]
    public void UnknownScenesAreRefusedWithTheListOfValidOnes()
    {
        using var test = new TestHost(new EngineOptions());
        var host = HostWithScenes(test);
        // The bad index is refused at the call itself, not at the end of the frame when the load
        // would happen.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => host.Scenes.Load(7));
        Assert.Contains("0 (Menu), 1 (Level1)", e.Message);
        Assert.False(host.Scenes.TryResolve("Nowhere", out _, out _));
        // Names match without regard to case.
        Assert.True(host.Scenes.TryResolve("level1", out _, out var index));
        Assert.Equal(1, index);
    }

    private static readonly SceneLook Dusk = new()
    {
        Sky = new Color(0.2f, 0.1f, 0.3f), Fog = new Color(0.3f, 0.2f, 0.2f), FogStart = 20f, FogEnd = 90f,
        Ambient = new Color(0.1f, 0.1f, 0.2f), SunIntensity = 0.4f, Curvature = new CurvedWorld(1f, 2f, 30f),
    };

    /// <summary>
    /// Reads the sky colour in OnCreate, which shows whether the scene's look was applied before
    /// its components came alive.
    /// </summary>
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
        // Kept across the second load: the later checks read through this same object, so the
        // settings have to be updated in place.
        var look = host.RenderSettings;
        Assert.Equal((Dusk.Sky, Dusk.Fog, Dusk.FogStart, Dusk.FogEnd, Dusk.Ambient, 0.4f), (look.SkyColor, look.FogColor, look.FogStart, look.FogEnd, look.AmbientColor, look.SunIntensity));
        Assert.Equal(Dusk.Curvature, host.ShaderGlobals.Curvature);
        Assert.Equal(Dusk.Sky, host.ActiveScene.FindByName("Reader")!.GetComponent<LookReader>()!.SkyAtCreation);

        // While the next scene builds over several frames, the running one keeps its look.
        var op = host.Scenes.LoadAsync(1);
        test.RunFrame(0.02f);
        // BuildInSteps needs more than one frame, which leaves a moment with the build under way
        // and the old look still showing.
        Assert.False(op.IsDone);
        Assert.Equal(Dusk.Sky, look.SkyColor);
        test.RunUntil(() => op.IsDone, 20f, "the next scene loading");
        var plain = SceneLook.Default;
        // The second builder sets no look, so the default replaces Dusk and nothing of it carries
        // over.
        Assert.Equal((plain.Sky, plain.FogEnd, plain.SunDirection, plain.SunIntensity), (look.SkyColor, look.FogEnd, look.SunDirection, look.SunIntensity));
        Assert.Equal(default, host.ShaderGlobals.Curvature);
    }
}
