/*
 * Checks how advert requests are held, served and rewarded by AdsController. A request sets
 * adcounter to the number of adverts wanted; once they have been shown, adcounter returns to 0 and
 * Verify_coins_var holds the reward code. Both are static, so they outlive scene changes, and
 * several tests depend on that. AdsFixture supplies two scenes, short fixed load times and helpers
 * that run frames and close adverts, so the tests count loads, shows and log lines without real
 * waiting.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.flow.Ads;

public sealed class AdsControllerPacingTests
{
    /// <summary>
    /// Attribute arguments must be constants, so each way of asking is passed as text and turned
    /// into the call here. An unknown text throws, so that a mistyped row cannot pass without
    /// making a request.
    /// </summary>
    private static void Request(AdsController controller, string how)
    {
        switch (how)
        {
            case "adcounter 1": AdsController.adcounter = 1; break;
            case "adcounter 2": AdsController.adcounter = 2; break;
            case nameof(AdsController.ShowInterstitialAd): controller.ShowInterstitialAd(); break;
            case nameof(AdsController.Call_Interstiial): controller.Call_Interstiial(); break;
            case nameof(AdsController.Call_Rewarded_Interstiial): controller.Call_Rewarded_Interstiial(); break;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("adcounter 1", 1, 1)]
    [InlineData(nameof(AdsController.ShowInterstitialAd), 1, 1)]
    [InlineData(nameof(AdsController.Call_Interstiial), 1, 1)]
    [InlineData("adcounter 2", 2, 2)]
    [InlineData(nameof(AdsController.Call_Rewarded_Interstiial), 2, 2)]
    public void ARequestMadeBeforeAnyInterstitialLoadedWaitsThenShowsItsAdvertsAndLeavesItsRewardCode(string how, int shows, int code)
    {
        using var f = new AdsFixture();
        f.Frame();
        Request(f.Controller, how);
        // 0.5 s less two frames of 0.05 s is 0.4 s, which ends just before the first load can
        // arrive.
        f.Run(AdsFixture.LoadSeconds - 2 * AdsFixture.FrameTime);
        Assert.Equal(0, f.Ads.ShownCount);
        Assert.Equal(0, AdsController.Verify_coins_var);

        // The code is set when the last advert opens, not when it closes, so the condition also
        // waits for the screen to clear. The returned count shows whether one or two adverts were
        // needed.
        Assert.Equal(shows, f.ServeUntil(() => AdsController.Verify_coins_var == code && !f.Ads.IsShowingAdvert));
        Assert.Equal(0, AdsController.adcounter);
        f.Run(3f);
        Assert.Equal(shows, f.Ads.ShownCount); // nothing more once the request is served
    }

    /// <summary>
    /// The counter does not step down from 2 to 1: it stays at 2 with no code through the first
    /// advert, then goes to 0 as the second opens, together with code 2.
    /// </summary>
    [Fact]
    public void ATwoAdvertRequestKeepsAskingAfterTheFirstAndPaysNothingUntilTheSecond()
    {
        using var f = new AdsFixture();
        AdsController.adcounter = 2;
        f.RunUntil(() => f.Ads.ShownCount == 1);
        Assert.Equal((2, 0), (AdsController.adcounter, AdsController.Verify_coins_var));

        f.CloseNextAdvert();
        Assert.Equal(1, f.Ads.ShownCount); // the next interstitial is only now being loaded
        f.RunUntil(() => f.Ads.ShownCount == 2);
        Assert.Equal((0, 2), (AdsController.adcounter, AdsController.Verify_coins_var));
        f.CloseNextAdvert();
        // The list is read right after the second close, before another load can finish, so it
        // holds exactly two full cycles in order.
        Assert.Equal(new[]
        {
            "HandleAdLoaded event received", "HandleAdOpening event received", "HandleAdClosed event received",
            "HandleAdLoaded event received", "HandleAdOpening event received", "HandleAdClosed event received",
        }, f.Lines.Where(l => l.StartsWith("Handle", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The new code overwrites the old one; the two are not added up.
    /// </summary>
    [Fact]
    public void AnUnpaid75CoinCodeIsReplacedByThe25CoinCodeOfASingleAdvert()
    {
        using var f = new AdsFixture();
        AdsController.Verify_coins_var = 2;
        AdsController.adcounter = 1;
        f.RunUntil(() => f.Ads.ShownCount == 1);
        Assert.Equal(1, AdsController.Verify_coins_var);
    }

    /// <summary>
    /// Progress within a pair is not kept across scenes. The advert already shown is lost whether
    /// or not it was closed, so the total is 1 + 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATwoAdvertRequestCutByASceneChangeStartsAgainInTheNextScene(bool firstClosedBeforeTheChange)
    {
        using var f = new AdsFixture();
        AdsController.adcounter = 2;
        f.RunUntil(() => f.Ads.ShownCount == 1);
        if (firstClosedBeforeTheChange) f.CloseNextAdvert();

        f.Host.Scenes.Load(1);
        // The scene change takes effect in the frame after Load, so the new scene is checked only
        // after this.
        f.Frame();
        Assert.Equal(1, f.Host.ActiveScene.BuildIndex);
        Assert.Equal(2, AdsController.adcounter);

        f.ServeUntil(() => AdsController.Verify_coins_var == 2 && !f.Ads.IsShowingAdvert);
        Assert.Equal(3, f.Ads.ShownCount);
        Assert.Equal(0, AdsController.adcounter);
    }

    /// <summary>
    /// The request is cut off after 0.25 s of a 0.5 s load, yet the counter survives and the next
    /// scene serves it. The fixture's scenes hold only an advert controller, so nothing in them
    /// uses up the code.
    /// </summary>
    [Fact]
    public void ARequestWaitsAcrossASceneChangeAndItsCodeWaitsForTheGarage()
    {
        using var f = new AdsFixture();
        f.Host.Scenes.Load(1);
        f.Frame();
        AdsController.adcounter = 1;
        f.Run(AdsFixture.LoadSeconds * 0.5f);
        f.Host.Scenes.Load(0); // before the level's interstitial loaded
        f.Frame();
        Assert.Equal(1, AdsController.adcounter);

        f.ServeUntil(() => AdsController.Verify_coins_var == 1 && !f.Ads.IsShowingAdvert);
        Assert.Equal(1, f.Ads.ShownCount);
        f.Host.Scenes.Load(1);
        f.Frame();
        f.Host.Scenes.Load(0);
        f.Frame();
        Assert.Equal(1, AdsController.Verify_coins_var); // only the garage clears it
    }

    [Fact]
    public void AFailedInterstitialLoadIsRequestedAgainAtOnceWithoutLimitAndPaysNothing()
    {
        using var f = new AdsFixture(s => s.LoadFailureRate = 1f);
        AdsController.adcounter = 1;
        // 1.55 s spans three loads of 0.5 s and one spare frame, which gives three failures and a
        // fourth load under way.
        f.Run(3 * AdsFixture.LoadSeconds + AdsFixture.FrameTime);
        const string failed = "Warning: HandleFailedToReceiveAd event received with message: ";
        Assert.Equal(3, f.Lines.Count(l => l == failed));
        Assert.Equal(4, f.Ads.LoadsStarted); // each failure starts the next load in the frame it arrives
        Assert.Equal((1, 0, 0), (AdsController.adcounter, AdsController.Verify_coins_var, f.Ads.ShownCount));

        // Changed on the running service without asking again: the request made before the
        // failures is still pending and must now be served.
        f.Ads.Settings.LoadFailureRate = 0f;
        f.ServeUntil(() => AdsController.Verify_coins_var == 1);
        Assert.Equal(1, f.Ads.ShownCount);
    }

    [Fact]
    public void StartInitialisesTheServiceLoggingEachAdapterTwiceAndRequestsOnlyAnInterstitial()
    {
        using var f = new AdsFixture();
        // 0.3 s is past the 0.1 s initialisation but short of the 0.5 s load, so the load counted
        // below is the first one.
        f.Run(0.3f);
        Assert.Equal(new[]
        {
            "Adapter: HouseAdapter is initialized.", "Adapter: HouseAdapter is initialized.",
            "Adapter: PartnerNetworkAdapter not ready.", "Adapter: PartnerNetworkAdapter not ready.",
        }, f.Lines.Where(l => l.StartsWith("Adapter: ", StringComparison.Ordinal)));
        Assert.Equal(1, f.Ads.LoadsStarted); // the app-open advert waits for LoadAd
        Assert.False(f.Controller.IsAdAvailable);
    }

    /// <summary>
    /// Input is checked while the advert is up, then again one frame after the frame that delivers
    /// its close.
    /// </summary>
    [Fact]
    public void WhileAnInterstitialIsOnScreenTheGameTakesNoInput()
    {
        using var f = new AdsFixture();
        AdsController.adcounter = 1;
        f.RunUntil(() => f.Ads.IsShowingAdvert);
        Assert.True(f.Host.Input.Blocked);
        f.CloseNextAdvert();
        f.Frame();
        Assert.False(f.Host.Input.Blocked);
    }

    /// <summary>
    /// The scene's own controller is not the stored instance, so the first read makes a separate
    /// object and the second returns it. After the destroyed object is gone, a read must not hand
    /// it back.
    /// </summary>
    [Fact]
    public void InstanceMakesAControllerWhenNoneIsStoredAndAgainOnceItIsDestroyed()
    {
        using var f = new AdsFixture();
        // The controller made on demand finds no unit settings in this fixture and says so.
        f.Test.ExpectError("without advert unit settings");
        var made = AdsController.Instance;
        Assert.Same(made, AdsController.Instance);
        Assert.Equal(AdsController.InstanceObjectName, made.Object.Name);
        Assert.NotSame(f.Controller, made);

        f.Host.Destroy(made.Object);
        f.Frame();
        Assert.NotSame(made, AdsController.Instance);
    }

    [Fact]
    public void AControllerWithoutUnitSettingsSaysSoAndSwitchesItselfOff()
    {
        // Uses a bare host because AdsFixture would give its controllers unit settings.
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        testHost.ExpectError("without advert unit settings");
        AdsController? controller = null;
        host.Scenes.AddToBuildList(new SceneDefinition("Bare", ctx => controller = ctx.Create("Ads").AddComponent<AdsController>()));
        host.Scenes.LoadNow("0");
        testHost.RunFrame(AdsFixture.FrameTime);

        var line = Assert.Single(testHost.Errors);
        Assert.Contains("[Ads]", line);
        Assert.Contains(AdUnitSettings.AssetName, line);
        Assert.False(controller!.Enabled);
        Assert.Equal(0, host.Ads.LoadsStarted);
    }

    /// <summary>
    /// The three test identifiers all begin with "house/", so the second check covers the app-open
    /// and rewarded ones as well.
    /// </summary>
    [Fact]
    public void UnitSettingsKeepTheirIdentifiersOutOfText()
    {
        var text = AdsFixture.Units.ToString();
        Assert.DoesNotContain(AdsFixture.Units.InterstitialUnitId, text);
        Assert.DoesNotContain("house/", text);
    }
}
