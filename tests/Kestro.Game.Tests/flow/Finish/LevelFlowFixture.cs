/*
 * Builds the world that the finish and failure tests run in and steps it by fixed frames. The
 * constructor registers the scenes, Load enters a level and runs its first frame, and the Run
 * methods advance time. The lookup properties search the active scene on every read, so they
 * follow a scene change; a test that needs an object from the old scene must keep its own
 * reference. Dispose ends the host, so each test should own one fixture.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.flow.Finish;

/// <summary>A headless game with a menu at build index 0 and twenty level scenes, each holding a finish, a hazard,
/// the failure screen, the player's car and its player-controller object with its control panel.</summary>
internal sealed class LevelFlowFixture : IDisposable
{
    /// <summary>
    /// Seconds per frame. RunSeconds divides by it and rounds, so 1.1 s is 55 frames.
    /// </summary>
    public const float Step = 0.02f;
    /// <summary>
    /// Length of the claim-model array, and also the index the screens report when there is no car
    /// left to offer.
    /// </summary>
    public const int Cars = 5;

    public LevelFlowFixture()
    {
        Test = new TestHost(new EngineOptions { FixedFrameTime = Step });
        Host.Scenes.AddToBuildList(new SceneDefinition("menu", ctx => ctx.Create("Menu")));
        // Build index follows the order of adding: the menu took 0, so level i lands on index i,
        // and tests can compare BuildIndex with a level number.
        for (var i = 1; i <= LevelScenes.LastLevel; i++) Host.Scenes.AddToBuildList(new SceneDefinition("level" + i, BuildLevel));
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    /// <summary>
    /// A new wrapper on each read over the same store, so values written through one are seen by
    /// the next.
    /// </summary>
    public SavedProgress Progress => new(Host.Progress);
    public Scene Scene => Host.ActiveScene;
    public On_Trigger_Cube Finish => Scene.FindComponent<On_Trigger_Cube>()!;
    public Skip_Retry_script Failure => Scene.FindComponent<Skip_Retry_script>()!;
    public Game_over_script Hazard => Scene.FindComponent<Game_over_script>()!;
    public SceneObject Car => Scene.FindWithTag(On_Trigger_Cube.PlayerTag)!;
    public SceneObject Other => Scene.FindByName("Rock")!;

    public void Load(int level)
    {
        Host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // One frame runs before returning, so a test starts with a scene whose first-frame work is
        // done.
        Run(1);
    }

    public void Run(int frames)
    {
        Test.Run(frames);
    }

    /// <summary>Runs whole frames for about <paramref name="seconds"/>.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Step));

    /// <summary>Runs until the active scene is another one (at most <paramref name="maxSeconds"/>); false when none came.</summary>
    public void RunUntilSceneChanges(float maxSeconds = 10f)
    {
        // Compared by reference, so reloading the same level also counts as a change.
        var start = Scene;
        Test.RunUntil(() => Scene != start, maxSeconds, $"the scene changing from {start.Name}");
    }

    /// <summary>
    /// Inactive objects are included because most panels start hidden and tests read them in that
    /// state.
    /// </summary>
    public SceneObject Find(string name) => Scene.FindByName(name, includeInactive: true)!;

    private static void BuildLevel(SceneBuildContext ctx)
    {
        ctx.Create("Player").Tag = On_Trigger_Cube.PlayerTag;
        // Left without a tag, to stand for a body that is not the player's.
        ctx.Create("Rock");
        var controller = ctx.Create(LevelFlowScenes.PlayerController(0));
        // A child of the controller object, not of the Ui object that holds the other panels.
        new SceneObject("GamePanelUI", controller);
        var ui = ctx.Create("Ui");
        // Panels start hidden unless told otherwise. Those passed true are ones the flow is
        // expected to hide, such as Complete, which must be gone before a test's first check.
        SceneObject Panel(string name, bool active = false)
        {
            var o = new SceneObject(name, ui);
            o.SetActive(active);
            return o;
        }

        // The finish and failure screens share these five objects. The number in each name equals
        // its array index, so a test can recognise the offered car by name.
        var models = new SceneObject[Cars];
        for (var i = 0; i < Cars; i++) models[i] = new SceneObject("ClaimModel" + i);
        var finishBox = ctx.Create("Finish");
        var box = finishBox.AddComponent<BoxCollider>();
        finishBox.AddComponent(new On_Trigger_Cube
        {
            Box = box,
            car_Claim = models,
            loadingScreen = Panel("FinishLoading"),
            level_sound = Panel("LevelSound", true),
            Complete_Panel = Panel("Complete", true),
            Victory_Img = Panel("Victory"),
            Coin_panel = Panel("CoinPanel"),
            Total_Coin_panel = Panel("CoinCounter"),
            victory_sound = Panel("VictorySound"),
            Car_Claim_panel = Panel("FinishClaim"),
            Car_Unlocked_panel = Panel("FinishUnlocked"),
            Controls_Panel = Panel("Controls", true),
            Coin_position = Panel("CoinPosition"),
            Car_claim_position = Panel("FinishClaimPosition"),
            Particle_1 = Panel("FinishParticle1"), Particle_2 = Panel("FinishParticle2"), Particle_3 = Panel("FinishParticle3"),
            Particle_4 = Panel("FinishParticle4"), Particle_5 = Panel("FinishParticle5"), Particle_6 = Panel("FinishParticle6"),
            After_Finish_camera = Panel("VictoryCamera"),
            After_Finish_camera_2 = Panel("ClaimCamera"),
            current_level_number = Panel("LevelLabel", true),
        });
        // Has no collider of its own; the falling-body test adds one, and the others call Touched
        // directly.
        ctx.Create("Lava").AddComponent(new Game_over_script { Restart_btn = Panel("RestartButton", true) });
        ctx.Create("FailureScreen").AddComponent(new Skip_Retry_script
        {
            car_claim = models,
            loadingScreen = Panel("FailureLoading"),
            loadingBar = Panel("Bar").AddComponent<UiSlider>(),
            Level_failed = Panel("LevelFailed"),
            Gameover_panel = Panel("GameoverPanel"),
            Car_Claim_panel = Panel("FailureClaim"),
            Car_Unlocked_panel = Panel("FailureUnlocked"),
            Car_claim_position = Panel("FailureClaimPosition"),
            Particle_1 = Panel("FailureParticle1"), Particle_5 = Panel("FailureParticle5"), Particle_6 = Panel("FailureParticle6"),
            Controls_Panel = Panel("FailureControls", true),
            After_Finish_camera = Panel("FailureCamera"),
            After_Finish_camera_2 = Panel("FailureClaimCamera"),
        });
    }

    public void Dispose() => Test.Dispose();
}
