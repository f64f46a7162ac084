using Kestro.Engine;

namespace Kestro.Content;

/// <summary>Registers the game's scenes and named assets with an engine.</summary>
public static class GameContent
{
    public const string SandboxScene = "sandbox";

    public static void Register(EngineHost host)
    {
        Settings.GameBalanceContent.Register();
        host.Scenes.AddToBuildList(new SceneDefinition(MainMenu.MainMenuScene.Name, MainMenu.MainMenuScene.Build));
        Levels.LevelSceneList.Register(host);
        host.Scenes.AddExtra(new SceneDefinition(SandboxScene, Sandbox.SandboxScene.Build));
        host.Scenes.AddExtra(new SceneDefinition(WheelLab.WheelLabScene.Name, WheelLab.WheelLabScene.Build));
        host.Scenes.AddExtra(new SceneDefinition(Sandbox.SandboxShowroom.CurvedSceneName, Sandbox.SandboxShowroom.BuildCurved));
        host.Scenes.AddExtra(new SceneDefinition(AudioTone.AudioToneScene.Name, AudioTone.AudioToneScene.Build));
        host.Scenes.AddExtra(new SceneDefinition(TestTrack.TestTrackScene.Name, TestTrack.TestTrackScene.Build));
        host.Scenes.AddExtra(new SceneDefinition(Ui.MobilePanel.MobilePanelScene.Name, Ui.MobilePanel.MobilePanelScene.Build));
        host.Scenes.AddExtra(new SceneDefinition(Ui.Dashboard.DashboardDemoScene.Name, Ui.Dashboard.DashboardDemoScene.Build));
        host.Scenes.AddExtra(new SceneDefinition(CarShowcase.CarShowcaseScene.Name, CarShowcase.CarShowcaseScene.Build));
        EffectsDemo.EffectsDemoScene.Register(host);
        host.Scenes.AddExtra(new SceneDefinition(LevelFlow.LevelFlowDemoScene.FinishName, LevelFlow.LevelFlowDemoScene.BuildFinish));
        host.Scenes.AddExtra(new SceneDefinition(LevelFlow.LevelFlowDemoScene.FailureName, LevelFlow.LevelFlowDemoScene.BuildFailure));
        host.Scenes.AddExtra(new SceneDefinition(LevelFlow.LevelFlowDemoScene.ClaimName, LevelFlow.LevelFlowDemoScene.BuildClaim));
        Ui.Adverts.HouseAdverts.Register(host);
        Ai.AiDriverTuning.Register();
    }

    /// <summary>The main menu when the build list has one, else the sandbox.</summary>
    public static string DefaultScene(EngineHost host) => host.Scenes.BuildList.Count > 0 ? "0" : SandboxScene;
}
