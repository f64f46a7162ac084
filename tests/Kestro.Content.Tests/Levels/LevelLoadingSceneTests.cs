/*
 * Covers the two ways GameContent.LoadStartScene opens a scene: behind the loading scene, which is
 * then stepped one frame at a time until the level is active, or directly, with the requested
 * scene active before a single frame has run. Both tests register the level scenes on their own
 * TestHost before that call. The finally block tears the level down while the host is still alive,
 * because the using disposes it only afterwards.
 */
using Kestro.Content.Scenes.Loading;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>A level opened at start-up behind the loading screen: the screen is up from the first frame, its bar only
/// climbs while the level builds over the following frames, and the level then replaces it.</summary>
public class LevelLoadingSceneTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(1)]
    [InlineData(19)]
    public void TheLoadingScreenShowsTheLevelsBuildAndGivesWayToIt(int level)
    {
        using var testHost = new TestHost(Step);
        var host = testHost.Host;
        try
        {
            LevelHost.Register(testHost);
            GameContent.LoadStartScene(host, level.ToString(System.Globalization.CultureInfo.InvariantCulture), showLoadingScreen: true);

            Assert.Equal(LevelLoadingScene.Name, host.ActiveScene.Name);
            var loader = host.ActiveScene.FindComponent<LevelLoadingProgress>()!;
            var title = host.ActiveScene.FindByName("Level Name")!.GetComponent<UiText>()!;
            Assert.Equal("Level " + level, title.Text);
            // No frame has run yet, so the load has not begun; the read of Loading after the loop
            // relies on the frames in between having set it.
            Assert.Null(loader.Loading);

            // Frame by frame until the level is active: what each loading frame shows never goes back.
            var shown = new List<float>();
            var frames = 0;
            // The cap of 30 frames, 0.6 s of game time, turns a load that never ends into a failed
            // assert instead of a hang.
            while (host.ActiveScene.BuildIndex != level && frames++ < 30)
            {
                testHost.Run();
                // Sampled only if the loading scene is still active after the frame, so the frame
                // that swaps the level in adds no value.
                if (host.ActiveScene.Name == LevelLoadingScene.Name) shown.Add(loader.Bar!.FillAmount);
            }
            Assert.Equal(level, host.ActiveScene.BuildIndex);
            Assert.True(shown.Count >= 2, $"the loading screen was up for {shown.Count} frames");
            Assert.Equal(0f, shown[0]);
            for (var i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], $"the bar went back from {shown[i - 1]} to {shown[i]}");
            Assert.True(shown[^1] > 0f, "the bar never moved");
            Assert.True(loader.Loading!.IsDone);

            testHost.Run(3);
            Assert.NotNull(GameController.Instance?.PlayerCar1);
        }
        finally { LevelHost.TearDown(testHost); }
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("sandbox", true)]
    [InlineData("3", false)]
    public void OtherScenesAndHeadlessRunsOpenBeforeTheFirstFrame(string scene, bool window)
    {
        using var testHost = new TestHost(Step);
        var host = testHost.Host;
        try
        {
            LevelHost.Register(testHost);
            GameContent.LoadStartScene(host, scene, showLoadingScreen: window);
            // The same text is resolved to its definition, so a number such as "3" and a name such
            // as "sandbox" are both compared by scene name.
            Assert.True(host.Scenes.TryResolve(scene, out var definition, out _));
            Assert.Equal(definition!.Name, host.ActiveScene.Name);
        }
        finally { LevelHost.TearDown(testHost); }
    }
}
