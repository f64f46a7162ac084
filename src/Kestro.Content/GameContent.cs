using Kestro.Engine;

namespace Kestro.Content;

/// <summary>Registers the game's scenes and named assets with an engine.</summary>
public static class GameContent
{
    public const string SandboxScene = "sandbox";

    public static void Register(EngineHost host)
    {
        Settings.GameBalanceContent.Register();
        AddScenes(host.Scenes.Catalogue);
        Ui.Adverts.HouseAdverts.Register(host);
        Ai.AiDriverTuning.Register();
        // Once for the host's physics world, which every scene shares: hitch zones meet only what can be hitched.
        Layers.ApplyCollisionRules(host.Physics);
        // The saved quality decides multisampling when the window opens, so it applies before the window exists;
        // each scene then starts with the player's settings, and the first one puts the window in its saved mode.
        PlayerSettings.ApplyQuality(host);
        host.Events.SetSection("settings", () => PlayerSettings.Describe(host));
        var windowModeSet = false;
        host.Scenes.SceneLoaded += _ =>
        {
            PlayerSettings.Apply(host);
            if (windowModeSet) return;
            windowModeSet = true;
            PlayerSettings.ApplyWindowMode(host);
        };
    }

    /// <summary>Adds the game's scenes to <paramref name="scenes"/>: the main menu and the levels in the build list, the
    /// viewing and test scenes by name.</summary>
    public static void AddScenes(SceneCatalogue scenes)
    {
        scenes.AddToBuildList(new SceneDefinition(Scenes.MainMenu.MainMenuScene.Name, Scenes.MainMenu.MainMenuScene.Build));
        Levels.LevelSceneList.AddTo(scenes);
        scenes.AddExtra(new SceneDefinition(SandboxScene, Scenes.Sandbox.SandboxScene.Build));
        scenes.AddExtra(new SceneDefinition(Scenes.WheelLab.WheelLabScene.Name, Scenes.WheelLab.WheelLabScene.Build));
        scenes.AddExtra(new SceneDefinition(Scenes.Sandbox.SandboxShowroom.CurvedSceneName, Scenes.Sandbox.SandboxShowroom.BuildCurved));
        scenes.AddExtra(new SceneDefinition(Scenes.AudioTone.AudioToneScene.Name, Scenes.AudioTone.AudioToneScene.Build));
        scenes.AddExtra(new SceneDefinition(Scenes.SoundCheck.SoundCheckScene.EngineName, Scenes.SoundCheck.SoundCheckScene.BuildEngine));
        scenes.AddExtra(new SceneDefinition(Scenes.SoundCheck.SoundCheckScene.MusicName, Scenes.SoundCheck.SoundCheckScene.BuildMusic));
        scenes.AddExtra(new SceneDefinition(Scenes.TestTrack.TestTrackScene.Name, Scenes.TestTrack.TestTrackScene.Build));
        scenes.AddExtra(new SceneDefinition(Ui.MobilePanel.MobilePanelScene.Name, Ui.MobilePanel.MobilePanelScene.Build));
        scenes.AddExtra(new SceneDefinition(Ui.Dashboard.DashboardDemoScene.Name, Ui.Dashboard.DashboardDemoScene.Build));
        scenes.AddExtra(new SceneDefinition(Scenes.CarShowcase.CarShowcaseScene.Name, Scenes.CarShowcase.CarShowcaseScene.Build));
        scenes.AddExtra(new SceneDefinition(Scenes.CrashLab.CrashLabScene.Name50, Scenes.CrashLab.CrashLabScene.Build50));
        scenes.AddExtra(new SceneDefinition(Scenes.CrashLab.CrashLabScene.Name100, Scenes.CrashLab.CrashLabScene.Build100));
        Scenes.EffectsDemo.EffectsDemoScene.AddTo(scenes);
        scenes.AddExtra(new SceneDefinition(Ui.LevelFlow.LevelFlowDemoScene.FinishName, Ui.LevelFlow.LevelFlowDemoScene.BuildFinish));
        scenes.AddExtra(new SceneDefinition(Ui.LevelFlow.LevelFlowDemoScene.FailureName, Ui.LevelFlow.LevelFlowDemoScene.BuildFailure));
        scenes.AddExtra(new SceneDefinition(Ui.LevelFlow.LevelFlowDemoScene.ClaimName, Ui.LevelFlow.LevelFlowDemoScene.BuildClaim));
        scenes.AddExtra(new SceneDefinition(Ui.Adverts.HouseAdverts.DemoSceneName, Ui.Adverts.AdvertDemoScene.Build));
    }

    /// <summary>Starts on workers, before the window opens, the work the start scene waits for most: for the garage its
    /// car and its music; for a level the whole warm-up and the level's world and cars, which its loading screen then
    /// takes over.</summary>
    public static void PrepareStartScene(EngineHost host, string sceneName)
    {
        if (host.Scenes.TryResolve(sceneName, out _, out var index) && index == 0) Scenes.MainMenu.MainMenuScene.Prepare(host);
        else if (index >= LevelScenes.FirstLevel)
        {
            WarmUp();
            Cars.DrivingWarmUp.Start(host.Log);
            host.Scenes.BuildAhead(index, Levels.LevelSceneList.WorkerShare);
        }
    }

    /// <summary>Opens the first scene of a run. With a window a level opens behind the loading screen, which is up from
    /// the first frame and follows the level's build over the next frames; other scenes, and every scene of a headless
    /// run, are built before the first frame.</summary>
    public static void LoadStartScene(EngineHost host, string sceneName, bool showLoadingScreen)
    {
        if (showLoadingScreen && host.Scenes.TryResolve(sceneName, out _, out var index) && index >= LevelScenes.FirstLevel)
            host.Scenes.LoadNow(Scenes.Loading.LevelLoadingScene.For(index));
        else
            host.Scenes.LoadNow(sceneName);
    }

    /// <summary>Starts making the driving scenes' sounds, the music loops and the car models on worker threads, once;
    /// returns at once. What a scene needs before they are done it makes itself (or waits for, when a worker is on it).</summary>
    public static void WarmUp()
    {
        Sounds.SoundBank.WarmUp();
        Cars.CarCatalog.WarmUp();
    }

    /// <summary>The main menu when the build list has one, else the sandbox.</summary>
    public static string DefaultScene(EngineHost host) => host.Scenes.BuildList.Count > 0 ? "0" : SandboxScene;
}
