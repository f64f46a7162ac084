/*
 * Tests the finish box from the first touch to the next scene: the timed victory sequence, saved
 * progress, the car offer and restarting. Tests mostly call Touched on the finish directly, then
 * step the fixture's fixed frames to points just before and after each timed change. Saved
 * progress is read through the fixture, while advert requests are read from the static
 * AdsController.adcounter, which is zeroed wherever an earlier step has already added to it.
 */
using Kestro.Engine;
using Kestro.Game.Tests.flow.Garage;

namespace Kestro.Game.Tests.flow.Finish;

public class FinishTests
{
    [Fact]
    public void VictoryFollowsItsTimetableAndWaitsOnTheCoinPanel()
    {
        using var f = new LevelFlowFixture();
        f.Load(7);
        var finish = f.Finish;
        Assert.False(f.Find("Complete").ActiveSelf); // hidden before the first frame

        finish.Touched(f.Car);
        // Everything from here to the event check happens inside Touched, with no frame run in
        // between.
        Assert.False(finish.Box!.Enabled);
        Assert.Equal(7, f.Progress.CurrentLevelNumber);
        Assert.Equal(7, f.Progress.LevelIndexNumber);
        Assert.Equal(1, AdsController.adcounter);
        Assert.True(f.Find("FinishParticle4").ActiveSelf);
        Assert.True(f.Find("VictorySound").ActiveSelf);
        Assert.False(f.Find("Controls").ActiveSelf);
        Assert.False(f.Find("GamePanelUI").ActiveSelf);
        Assert.Contains(f.Host.Events.Events, e => e.Name == "level_complete" && Equals(e.Data["level"], 7));

        // The checks stand 0.1 s either side of the changes at two and three seconds: 95 frames
        // reach 1.9 s, and the next runs add 10, 40 and 10.
        f.RunSeconds(1.9f);
        Assert.False(f.Find("Complete").ActiveSelf);
        Assert.True(f.Find("LevelSound").ActiveSelf);

        f.RunSeconds(0.2f); // 2.1 s
        Assert.True(f.Find("Complete").ActiveSelf);
        Assert.True(f.Find("Victory").ActiveSelf);
        Assert.False(f.Find("LevelSound").ActiveSelf);
        Assert.False(f.Find("LevelLabel").ActiveSelf);
        Assert.False(f.Find("VictoryCamera").ActiveSelf);
        // The player's controller outlasts the first change; it gives way to the victory camera
        // only in the second.
        Assert.True(f.Find(LevelFlowScenes.PlayerController(0)).ActiveSelf);

        f.RunSeconds(0.8f); // 2.9 s
        Assert.False(f.Find("VictoryCamera").ActiveSelf);

        f.RunSeconds(0.2f); // 3.1 s
        Assert.False(f.Find(LevelFlowScenes.PlayerController(0)).ActiveSelf);
        Assert.True(f.Find("VictoryCamera").ActiveSelf);
        Assert.True(f.Find("CoinCounter").ActiveSelf);
        Assert.False(f.Find("Victory").ActiveSelf);
        Assert.True(f.Find("CoinPanel").ActiveSelf);
        Assert.True(f.Find("FinishParticle3").ActiveSelf);
        Assert.False(f.Find("FinishParticle1").ActiveSelf);

        f.RunSeconds(10f);
        Assert.Equal(7, f.Scene.BuildIndex); // the coin panel waits for the player
    }

    /// <summary>
    /// The level reached is the larger of the stored and played numbers, so 5 and 2 keep 5, while
    /// LevelIndexNumber takes the level just played even when that is lower.
    /// </summary>
    [Theory]
    // reached before, level played, reached after
    [InlineData(5, 2, 5)]
    [InlineData(0, 3, 3)]
    [InlineData(7, 7, 7)]
    [InlineData(4, 9, 9)]
    public void TheLevelReachedOnlyGrows(int reached, int level, int expected)
    {
        // Finishing and skipping must store progress by the same rule. Each pass builds and
        // disposes its own fixture, so the second does not start from the first one's progress.
        foreach (var skip in new[] { false, true })
        {
            using var f = new LevelFlowFixture();
            f.Load(level);
            var progress = f.Progress;
            progress.CurrentLevelNumber = reached;
            if (skip) f.Failure.Skip();
            else f.Finish.Touched(f.Car);
            Assert.Equal(expected, f.Progress.CurrentLevelNumber);
            Assert.Equal(level, f.Progress.LevelIndexNumber);
        }
    }

    [Fact]
    public void OnlyThePlayersCarFinishesAndOnlyOnce()
    {
        using var f = new LevelFlowFixture();
        f.Load(3);
        f.Finish.Touched(f.Other);
        // 3.5 s runs past both timed changes, so a sequence started by mistake would have shown
        // the Complete panel.
        f.RunSeconds(3.5f);
        Assert.False(f.Finish.Finished);
        Assert.True(f.Finish.Box!.Enabled);
        Assert.Equal(0, f.Progress.CurrentLevelNumber);
        Assert.Equal(0, AdsController.adcounter);
        Assert.False(f.Find("Complete").ActiveSelf);

        f.Finish.Touched(f.Car);
        // The second touch comes before any frame, so the guard against repeats must already be
        // set by the first call.
        f.Finish.Touched(f.Car);
        Assert.Single(f.Host.Events.Events, e => e.Name == "level_complete");
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void ABodyFallingOnTheFinishBoxEndsTheLevelOnlyWhenItIsThePlayers(string tag, bool finishes)
    {
        using var f = new LevelFlowFixture();
        f.Load(3);
        // A base 4 units wide and deep, centred under the drop point, gives the falling body
        // something to land on.
        f.Finish.Box!.GetComponent<BoxCollider>()!.Size = new System.Numerics.Vector3(4f, 1f, 4f);
        var body = f.Scene.Create("Dropped");
        body.Tag = tag;
        body.Position = new System.Numerics.Vector3(0f, 2f, 0f);
        body.AddComponent<RigidBody>().Mass = 100f;
        body.AddComponent<BoxCollider>();
        f.RunSeconds(1.5f);
        Assert.Equal(finishes, f.Finish.Finished);
        // Level 3 is stored on a finish; otherwise the fresh progress still reads 0.
        Assert.Equal(finishes ? 3 : 0, f.Progress.CurrentLevelNumber);
        Assert.Equal(!finishes, f.Finish.Box.Enabled);
    }

    /// <summary>
    /// Level 20 is the last one, so its next level wraps to 1 and not to the menu at 0.
    /// </summary>
    [Theory]
    [InlineData(7, 8)]
    [InlineData(20, 1)]
    public void DecliningTheOfferLoadsTheNextLevelWithoutAnAdvert(int level, int next)
    {
        using var f = new LevelFlowFixture();
        f.Load(level);
        // With car 0 owned, the offer is car 1, which is why the last assertion looks at car 1.
        f.Progress.SetPurchased(0, true);
        f.Finish.Touched(f.Car);
        f.RunSeconds(3.5f);
        // Call_Claim_cars opens the offer after a delay that 2.1 s covers; the claim tests use
        // Show_Claim_cars, which acts at once.
        f.Finish.Call_Claim_cars();
        f.RunSeconds(2.1f);
        Assert.True(f.Find("FinishClaim").ActiveSelf);
        AdsController.adcounter = 0;

        f.Finish.LossIt();
        f.RunSeconds(1.9f);
        Assert.False(f.Find("FinishLoading").ActiveSelf);
        f.RunSeconds(0.2f);
        Assert.True(f.Find("FinishLoading").ActiveSelf);
        f.RunUntilSceneChanges();
        Assert.Equal(next, f.Scene.BuildIndex);
        Assert.Equal(0, AdsController.adcounter);
        Assert.Equal(0, f.Progress.CurrentCar);
        Assert.False(f.Progress.IsPurchased(1));
    }

    [Fact]
    public void ClaimingAfterTheFinishOwnsTheCarAsksForAnAdvertAndMovesOn()
    {
        using var f = new LevelFlowFixture();
        f.Load(4);
        f.Progress.SetPurchased(0, true);
        f.Finish.Touched(f.Car);
        f.RunSeconds(3.5f);
        AdsController.adcounter = 0;
        f.Finish.Show_Claim_cars();
        Assert.Equal(1, f.Finish.j);
        Assert.Equal("ClaimModel1", f.Finish.ClaimModel!.Name);

        f.Finish.Claim_car();
        // Read before another frame runs: the advert request, the unlocked panel and the saved car
        // all come from the call itself.
        Assert.Equal(1, AdsController.adcounter);
        Assert.True(f.Find("FinishUnlocked").ActiveSelf);
        Assert.Equal(1, f.Progress.CurrentCar);
        Assert.True(f.Progress.IsPurchased(1));
        f.RunUntilSceneChanges();
        Assert.Equal(5, f.Scene.BuildIndex);
    }

    [Fact]
    public void RestartReloadsTheLevelAtOnceWithAnAdvert()
    {
        using var f = new LevelFlowFixture();
        f.Load(9);
        // The reloaded level has the same build index, so only comparing scene instances proves
        // that a reload took place.
        var before = f.Scene;
        f.Finish.Restart();
        f.Run(1);
        Assert.NotSame(before, f.Scene);
        Assert.Equal(9, f.Scene.BuildIndex);
        Assert.Equal(1, AdsController.adcounter);
    }
}
