/*
 * Tests what follows when a hazard is touched, from the first hidden control to the scene loaded
 * by a failure button. Each test builds its own LevelFlowFixture, loads a level, triggers the
 * hazard through Touched or with a falling body, then runs fixed frames and reads panels, events
 * and saved progress. The hazard and the failure screen communicate through the static
 * Skip_Retry_script.gameover_panel_var, and advert requests show up in the static
 * AdsController.adcounter.
 */
using Kestro.Engine;
using Kestro.Game.Tests.flow.Finish;
using Kestro.Game.Tests.flow.Garage;

namespace Kestro.Game.Tests.flow.Failure;

public class FailureTests
{
    [Fact]
    public void HittingAHazardShowsTheFailureOnce()
    {
        using var f = new LevelFlowFixture();
        f.Load(5);
        f.Hazard.Touched(f.Car);
        // The hazard hides this button inside Touched, before a frame has run; the panels checked
        // next need one frame of the failure screen.
        Assert.False(f.Find("RestartButton").ActiveSelf);
        f.Run(1);
        Assert.True(f.Find("GameoverPanel").ActiveSelf);
        Assert.False(f.Find("FailureControls").ActiveSelf);
        Assert.False(f.Find("GamePanelUI").ActiveSelf);
        Assert.Equal(1, AdsController.adcounter);
        Assert.Equal(1, f.Failure.checked_var);
        // Touched raised this flag, and the failure screen has already put it back to 0 within the
        // same frame.
        Assert.Equal(0, Skip_Retry_script.gameover_panel_var);
        Assert.False(f.Find("LevelFailed").ActiveSelf);

        // 1.1 s is 55 frames of 0.02 s, enough to pass the delay before the failed image, which
        // was still hidden after frame one.
        f.RunSeconds(1.1f);
        Assert.True(f.Find("LevelFailed").ActiveSelf);
        Assert.True(f.Find("FailureCamera").ActiveSelf);
        Assert.True(f.Find("FailureParticle1").ActiveSelf);

        // A second hazard after the failure raises the flag but shows nothing new.
        AdsController.adcounter = 0;
        f.Hazard.Touched(f.Car);
        f.RunSeconds(5f);
        Assert.Equal(0, AdsController.adcounter);
        // The event list covers the whole test, so a single match rules out a second event from
        // the second touch.
        Assert.Single(f.Host.Events.Events, e => e.Name == "level_failed" && Equals(e.Data["level"], 5));
        // Nothing moves on to the claim-car offer by itself.
        Assert.False(f.Find("FailureClaim").ActiveSelf);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void ABodyLandingOnAHazardFailsTheLevelOnlyWhenItIsThePlayers(string tag, bool fails)
    {
        using var f = new LevelFlowFixture();
        f.Load(8);
        // Moved 20 units along X so the dropped body meets the hazard and not objects left where
        // the fixture created them.
        f.Hazard.Object.Position = new System.Numerics.Vector3(20f, 0f, 0f);
        f.Hazard.Object.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(4f, 1f, 4f);
        var body = f.Scene.Create("Dropped");
        body.Tag = tag;
        body.Position = new System.Numerics.Vector3(20f, 2f, 0f);
        body.AddComponent<RigidBody>().Mass = 100f;
        body.AddComponent<BoxCollider>();
        f.RunSeconds(1.5f);
        Assert.Equal(fails, f.Find("GameoverPanel").ActiveSelf);
        Assert.Equal(fails, f.Host.Events.Events.Any(e => e.Name == "level_failed"));
    }

    [Fact]
    public void ABodyThatIsNotThePlayerChangesNothing()
    {
        using var f = new LevelFlowFixture();
        f.Load(5);
        f.Hazard.Touched(f.Other);
        f.RunSeconds(2f);
        Assert.True(f.Find("RestartButton").ActiveSelf);
        Assert.False(f.Find("GameoverPanel").ActiveSelf);
        Assert.Equal(0, AdsController.adcounter);
    }

    [Fact]
    public void AFlagLeftFromTheLastSceneIsClearedAtStart()
    {
        using var f = new LevelFlowFixture();
        // Set before Load, so only the scene's own start can clear it; a surviving flag would open
        // the panel within the two frames below.
        Skip_Retry_script.gameover_panel_var = 1;
        f.Load(2);
        f.Run(2);
        Assert.False(f.Find("GameoverPanel").ActiveSelf);
    }

    public static TheoryData<string, int, int, int, int> Choices => new()
    {
        // button, level, scene loaded, advert request, stored level (0 = untouched)
        { nameof(Skip_Retry_script.Retry), 12, 12, 0, 0 },
        { nameof(Skip_Retry_script.Skip), 12, 13, 1, 12 },
        { nameof(Skip_Retry_script.Skip), 20, 1, 1, 20 },
        { nameof(Skip_Retry_script.Home), 12, 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void FailureButtonsLoadTheirSceneBehindTheLoadingScreen(string button, int level, int loaded, int advert, int stored)
    {
        using var f = new LevelFlowFixture();
        f.Load(level);
        f.Hazard.Touched(f.Car);
        f.RunSeconds(1.5f);
        // The failure itself requested an advert, so the count is zeroed to leave only the
        // button's request.
        AdsController.adcounter = 0;
        // Held in a local because f.Failure searches the active scene, which is a different one by
        // the last assertion.
        var screen = f.Failure;

        switch (button)
        {
            case nameof(Skip_Retry_script.Retry): screen.Retry(); break;
            case nameof(Skip_Retry_script.Skip): screen.Skip(); break;
            default: screen.Home(); break;
        }
        Assert.Equal(advert, AdsController.adcounter);
        Assert.Equal(stored, f.Progress.CurrentLevelNumber);
        Assert.Equal(stored, f.Progress.LevelIndexNumber);
        // 95 frames, then 10 more, bracket the two-second wait: hidden at 1.9 s, shown at 2.1 s.
        f.RunSeconds(1.9f);
        Assert.False(f.Find("FailureLoading").ActiveSelf);
        f.RunSeconds(0.2f);
        Assert.True(f.Find("FailureLoading").ActiveSelf);
        // The loading screen is up before the load operation exists.
        Assert.Null(screen.async);
        f.RunUntilSceneChanges();
        Assert.Equal(loaded, f.Scene.BuildIndex);
        Assert.InRange(screen.loadingBar!.Value, 0.5f, 1f); // the bar followed the load while it ran
    }
}
