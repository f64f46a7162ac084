/*
 * Loads each level headless and compares the running game with the level's own data, so no
 * expected values are repeated here. After a short settling run it checks the rain and snow
 * objects under the player's camera, then opens the finish's coin panel directly instead of
 * driving there. Clicking Collect must raise the saved total by exactly the file's coins.
 */
using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>A level file says what its level does: the coins its finish pays and the weather its player drives in.</summary>
public class LevelFileRewardTests
{
    private const float Step = 0.02f;
    private const string ViewPath = "Camera/HorizontalAngle/VerticalAngle/CameraView/";

    public static TheoryData<int> Levels() => LevelRaceTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheFinishPaysTheFilesCoinsAndTheCameraShowsTheFilesWeather(int level)
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var host = testHost.Host;
        try
        {
            LevelHost.Load(testHost, level);
            // Coins picked up on the road are paid on their own; this counts the finish's reward alone.
            foreach (var pickup in host.ActiveScene.FindComponents<CollectableItem>()) pickup.Object.Destroy();
            // Sixty frames of 0.02 s are 1.2 s of game time for start-up work before anything is
            // read.
            for (var i = 0; i < 60; i++) testHost.RunFrame(Step);
            var data = host.ActiveScene.FindComponent<LevelInfo>()!.Level!;

            var player = GameController.Instance!.Player1!.Object;
            Assert.Equal(data.Weather == "rain", player.Find(ViewPath + "HR_Rain")!.ActiveSelf);
            Assert.Equal(data.Weather == "snow", player.Find(ViewPath + "DropsSnow")!.ActiveSelf);

            var finish = host.ActiveScene.FindComponent<On_Trigger_Cube>()!;
            var panel = finish.Coin_panel!;
            var amount = panel.Find("Amount")!.GetComponent<UiText>()!.Text;
            Assert.Equal("+" + data.Coins + " coins", amount);
            // Read before the panel opens, because the last check compares the difference, not a
            // fixed total.
            var before = new SavedProgress(host.Progress).TotalCoin;
            finish.Show_Coin_panel();
            panel.Find("Collect")!.GetComponent<UiButton>()!.Click();
            // 400 frames give the payment 8 s of game time to reach the saved progress.
            for (var i = 0; i < 400; i++) testHost.RunFrame(Step);
            Assert.Equal(before + data.Coins, new SavedProgress(host.Progress).TotalCoin);
        }
        finally { LevelHost.TearDown(testHost); }
    }
}
