/*
 * Pins down the advert service's timing, event order, failures, stacking and reporting through the
 * fixture. Tests create or load an advert, run a counted number of frames, show it and act on the
 * topmost cover. Showing and closing take effect at once on the cover list and the presenter, but
 * their events are delivered with a later frame, which is why many assertions are preceded by a
 * single Frame call. Boundaries are checked from both sides, a frame short and a frame past.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Platform.Ads;

public sealed class AdvertServiceTests
{
    [Fact]
    public void InitialisationReportsEveryAdapterAfterItsDelayAndLaterCallersGetTheSameStatus()
    {
        using var f = new AdvertFixture();
        InitializationStatus? first = null, second = null;
        f.Ads.Initialize(s => first = s);
        // The delay is 0.2 s, or 4 frames: after 3 nothing may be reported, and the next two
        // frames pass the boundary.
        f.Run(AdvertFixture.InitSeconds - AdvertFixture.FrameTime);
        Assert.Null(first);
        Assert.False(f.Ads.IsInitialized);

        f.Run(2 * AdvertFixture.FrameTime);
        Assert.NotNull(first);
        Assert.Equal(
            new[] { ("HouseAdapter", AdapterState.Ready), ("PartnerNetworkAdapter", AdapterState.NotReady) },
            first!.AdapterStatusMap.Select(p => (p.Key, p.Value.InitializationState)));

        f.Ads.Initialize(s => second = s);
        Assert.Null(second); // even when done, the callback comes at the next frame boundary
        f.Frame();
        Assert.Same(first, second);
    }

    [Fact]
    public void AnInterstitialLoadsInItsTimeShowsOnceAndClosesOnlyAfterTheCountdown()
    {
        using var f = new AdvertFixture();
        var ad = f.Ads.CreateInterstitial(AdvertFixture.Unit);
        f.Watch(ad);
        ad.Load(f.Ads.BuildRequest());

        f.Run(AdvertFixture.LoadSeconds - AdvertFixture.FrameTime);
        Assert.False(ad.IsLoaded());
        f.Run(2 * AdvertFixture.FrameTime);
        Assert.True(ad.IsLoaded());
        Assert.Equal(new[] { "loaded" }, f.Events);

        ad.Show();
        Assert.False(ad.IsLoaded()); // showing uses it up
        var cover = Assert.Single(f.Ads.OnScreen);
        Assert.Equal(new[] { "present Interstitial" }, f.Presenter.Calls);
        Assert.Equal(new[] { "loaded" }, f.Events); // the show's events wait for the next frame
        f.Frame();
        Assert.Equal(new[] { "loaded", "opening", "impression", $"paid USD {AdvertServiceSettings.DefaultImpressionValueMicros}" }, f.Events);

        // One frame has already run since the show, so this stops one frame short of the close
        // delay, and the two frames further down end one past it.
        f.Run(AdvertServiceSettings.DefaultInterstitialCloseDelaySeconds - 2 * AdvertFixture.FrameTime);
        Assert.False(cover.CanClose);
        // Closing early is refused with false and leaves the cover up.
        Assert.False(cover.Close());
        Assert.True(f.Ads.IsShowingAdvert);

        f.Run(2 * AdvertFixture.FrameTime);
        Assert.True(cover.CanClose);
        Assert.True(cover.Close());
        Assert.False(f.Ads.IsShowingAdvert);
        Assert.Equal(new[] { "present Interstitial", "dismiss Interstitial" }, f.Presenter.Calls);
        f.Frame();
        // The presenter was told to dismiss at once, but the closed event needed the frame just
        // run.
        Assert.Equal("closed", f.Events[^1]);
        Assert.Equal((1, 1), (f.Ads.ShownCount, f.Ads.ClosedCount));
    }

    /// <summary>
    /// The rewarded format differs by its reward, which comes before dismissal because it is earned
    /// while the cover is still up.
    /// </summary>
    public static TheoryData<AdvertFormat, string[]> EventOrders => new()
    {
        { AdvertFormat.Interstitial, new[] { "loaded", "opening", "impression", "paid USD 1500", "clicked", "closed" } },
        { AdvertFormat.AppOpen, new[] { "loaded", "presented", "impression", "paid USD 1500", "clicked", "dismissed" } },
        { AdvertFormat.RewardedInterstitial, new[] { "loaded", "presented", "impression", "paid USD 1500", "clicked", "reward coins 10", "dismissed" } },
    };

    [Theory]
    [MemberData(nameof(EventOrders))]
    public void EveryFormatRaisesItsEventsInOrderFromLoadToClose(AdvertFormat format, string[] expected)
    {
        using var f = new AdvertFixture();
        var (_, show) = f.LoadAndWait(format);
        show();
        // Delivers the show's own events before the click, so that clicked comes after paid.
        f.Frame();
        f.Ads.Topmost!.Click();
        f.RunUntil(() => f.Ads.Topmost!.CanClose);
        f.Frame();
        Assert.True(f.Ads.Topmost!.Close());
        f.Frame();
        Assert.Equal(expected, f.Events);
    }

    [Fact]
    public void ARewardedAdvertPaysOnceWhenWatchedToTheEndAndNotBefore()
    {
        using var f = new AdvertFixture();
        var (_, show) = f.LoadAndWait(AdvertFormat.RewardedInterstitial);
        show();
        var cover = f.Ads.Topmost!;
        Assert.True(cover.IsRewarded);
        // Ends two frames short of the watch time; the four frames that follow end two past it,
        // which leaves room for a reward paid twice to show up.
        f.Run(AdvertServiceSettings.DefaultRewardedWatchSeconds - 2 * AdvertFixture.FrameTime);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("reward", StringComparison.Ordinal));
        f.Run(4 * AdvertFixture.FrameTime);
        Assert.Single(f.Events, e => e.StartsWith("reward", StringComparison.Ordinal));
        Assert.True(cover.RewardEarned);
    }

    [Fact]
    public void LoadsAndCountdownsRunOnUnscaledTimeSoAStoppedGameDoesNotStallThem()
    {
        using var f = new AdvertFixture();
        // Time is stopped before loading starts, so both the load and the close countdown have to
        // pass with scaled time standing still.
        f.Host.Time.TimeScale = 0f;
        var (_, show) = f.LoadAndWait(AdvertFormat.Interstitial);
        show();
        f.Run(AdvertServiceSettings.DefaultInterstitialCloseDelaySeconds + AdvertFixture.FrameTime);
        Assert.True(f.Ads.Topmost!.CanClose);
    }

    [Fact]
    public void AFailingLoadReportsNoFillAfterTheLoadTimeAndTheObjectCanLoadAgain()
    {
        using var f = new AdvertFixture(s => s.LoadFailureRate = 1f);
        var ad = f.Ads.CreateInterstitial(AdvertFixture.Unit);
        f.Watch(ad);
        ad.Load(f.Ads.BuildRequest());
        // Nine of the ten load frames: a failure has to take as long as a successful load and not
        // come back at once.
        f.Run(AdvertFixture.LoadSeconds - AdvertFixture.FrameTime);
        Assert.Empty(f.Events);
        f.Run(2 * AdvertFixture.FrameTime);
        Assert.Equal(new[] { "failedToLoad NoFill" }, f.Events);
        Assert.False(ad.IsLoaded());

        // The rate is changed on the running service, so the second load must use the current
        // setting. That load counts as started but not failed, giving 2 and 1.
        f.Ads.Settings.LoadFailureRate = 0f;
        ad.Load(f.Ads.BuildRequest());
        f.Run(AdvertFixture.LoadSeconds + AdvertFixture.FrameTime);
        Assert.True(ad.IsLoaded());
        Assert.Equal((2, 1), (f.Ads.LoadsStarted, f.Ads.LoadsFailed));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("house/unit with spaces")]
    [InlineData("house/unit\nnext")]
    public void ABadlyFormedUnitFailsAsAnInvalidRequestWithoutRepeatingTheIdentifier(string unit)
    {
        using var f = new AdvertFixture();
        AdvertError? error = null;
        f.Ads.LoadRewardedInterstitial(unit, f.Ads.BuildRequest(), (ad, e) => error = e);
        f.Run(AdvertFixture.LoadSeconds + AdvertFixture.FrameTime);
        Assert.NotNull(error);
        Assert.Equal(AdvertErrorCode.InvalidRequest, error!.Code);
        // The error text may be logged, so it must not carry the identifier. Blank identifiers are
        // left out, as finding blanks in a message would prove nothing.
        if (unit.Trim().Length > 0) Assert.DoesNotContain(unit, error.ToString());
        Assert.Contains(error.GetMessage(), error.ToString());
    }

    [Fact]
    public void AnOverlongUnitIdentifierIsRefused()
    {
        Assert.False(AdvertService.IsWellFormedUnitId(new string('u', AdvertServiceSettings.MaxUnitIdLength + 1)));
        // An accepted identifier shows that the check does not simply refuse everything.
        Assert.True(AdvertService.IsWellFormedUnitId(AdvertFixture.Unit));
    }

    [Fact]
    public void TheSameSeedGivesTheSameLoadTimesFailuresAndHouseAdverts()
    {
        static string Run()
        {
            // Both runs build their own fixture with the same settings, so they start from the
            // same seed. The zero close delay lets a cover be closed inside the loaded handler.
            using var f = new AdvertFixture(s => { s.LoadFailureRate = 0.5f; s.LoadSecondsMin = 0.2f; s.LoadSecondsMax = 1.5f; s.InterstitialCloseDelaySeconds = 0f; });
            var log = new List<string>();
            for (var i = 0; i < 12; i++)
            {
                var ad = f.Ads.CreateInterstitial(AdvertFixture.Unit);
                // A for loop's variable is shared by the lambdas made in it; without this copy the
                // log lines would all show 12.
                var n = i;
                // Closing within the handler keeps covers from stacking, so Topmost is the advert
                // just shown.
                ad.Loaded += () => { log.Add($"{n} loaded at frame {f.Host.Time.FrameCount}"); ad.Show(); log.Add($"creative {f.Ads.Topmost!.Creative}"); f.Ads.Topmost!.Close(); };
                ad.FailedToLoad += _ => log.Add($"{n} failed at frame {f.Host.Time.FrameCount}");
                ad.Load(f.Ads.BuildRequest());
            }
            // Longer than the 1.5 s maximum load time, so all 12 loads have finished, one way or
            // the other.
            f.Run(2f);
            return string.Join("; ", log);
        }
        var first = Run();
        // Both outcomes have to occur, or equal logs would say nothing about one of them.
        Assert.Contains("failed", first);
        Assert.Contains("loaded", first);
        Assert.Equal(first, Run());
    }

    /// <summary>
    /// The text is the test's label and also picks the setup steps below, so it must match the
    /// strings compared there exactly.
    /// </summary>
    public static TheoryData<string, AdvertErrorCode> ShowFailures => new()
    {
        { "before it loaded", AdvertErrorCode.AdNotReady },
        { "a second time", AdvertErrorCode.AdAlreadyUsed },
        { "when the service fails to present", AdvertErrorCode.InternalError },
    };

    [Theory]
    [MemberData(nameof(ShowFailures))]
    public void AShowThatCannotHappenRaisesFailedToPresentAndCoversNothing(string when, AdvertErrorCode expected)
    {
        using var f = new AdvertFixture();
        var ad = f.Ads.CreateInterstitial(AdvertFixture.Unit);
        f.Watch(ad);
        if (when != "before it loaded")
        {
            ad.Load(f.Ads.BuildRequest());
            f.RunUntil(ad.IsLoaded);
        }
        if (when == "a second time")
        {
            ad.Show();
            f.RunUntil(() => f.Ads.Topmost!.CanClose);
            f.Ads.Topmost!.Close();
            f.Frame();
        }
        // Set only after the load, so that the advert is ready and the show itself is what fails.
        if (when == "when the service fails to present") f.Ads.Settings.ShowFailureRate = 1f;
        // Drops what the setup recorded, leaving only the effects of the show under test.
        f.Events.Clear();
        f.Presenter.Calls.Clear();

        ad.Show();
        f.Frame();
        Assert.Equal(new[] { $"failedToPresent {expected}" }, f.Events);
        Assert.Empty(f.Presenter.Calls);
        Assert.False(f.Ads.IsShowingAdvert);
        // Holds for the failed presentation too: an advert that had loaded is used up by the
        // attempt.
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void ADestroyedAdvertRaisesNothingMoreButItsCoverStaysUntilClosed()
    {
        using var f = new AdvertFixture();
        var pending = f.Ads.CreateInterstitial(AdvertFixture.Unit);
        f.Watch(pending);
        pending.Load(f.Ads.BuildRequest());
        pending.Destroy();
        // Twice the load time, so a load that survived Destroy would have reported by now.
        f.Run(AdvertFixture.LoadSeconds * 2);
        Assert.Empty(f.Events);

        var (shown, show) = f.LoadAndWait(AdvertFormat.Interstitial);
        show();
        // Destroyed before a frame runs, so even the opening and impression events still waiting
        // must be dropped; only the earlier "loaded" remains.
        shown.Destroy();
        f.RunUntil(() => f.Ads.Topmost!.CanClose);
        Assert.True(f.Ads.Topmost!.Close());
        f.Frame();
        Assert.Equal(new[] { "loaded" }, f.Events);
        Assert.False(f.Ads.IsShowingAdvert);
    }

    [Fact]
    public void ASecondCoverStacksOnTheFirstAndInputStaysBlockedUntilBothAreClosed()
    {
        using var f = new AdvertFixture(s => s.InterstitialCloseDelaySeconds = 0f);
        var (_, showFirst) = f.LoadAndWait(AdvertFormat.Interstitial);
        // LoadAndWait waits for "loaded" in this list, and the first advert's entry would end the
        // second wait too early.
        f.Events.Clear();
        var (_, showSecond) = f.LoadAndWait(AdvertFormat.Interstitial);
        showFirst();
        var bottom = f.Ads.Topmost!;
        showSecond();
        Assert.Equal(2, f.Ads.OnScreen.Count);
        Assert.NotSame(bottom, f.Ads.Topmost);

        f.Ads.Topmost!.Close();
        // The block outlasts a close until the next frame, so two frames make sure it is the
        // remaining cover that still holds it.
        f.Frame();
        f.Frame();
        Assert.True(f.Input.Blocked);
        bottom.Close();
        f.Frame();
        f.Frame();
        Assert.False(f.Input.Blocked);
    }

    [Fact]
    public void WithAutoCloseSetACoverClosesByItselfAfterItsCloseButtonHasBeenUpThatLong()
    {
        using var f = new AdvertFixture(s => { s.InterstitialCloseDelaySeconds = 1f; s.AutoCloseSeconds = 0.5f; });
        var (_, show) = f.LoadAndWait(AdvertFormat.Interstitial);
        show();
        // The cover should go at 1 + 0.5 = 1.5 s: 28 frames reach 1.4 s, and the four after that
        // reach 1.6 s.
        f.Run(1.4f);
        Assert.True(f.Ads.IsShowingAdvert);
        f.Run(0.2f);
        Assert.False(f.Ads.IsShowingAdvert);
        Assert.Equal(1, f.Ads.ClosedCount);
    }

    [Fact]
    public void TheRunReportCountsWhatTheServiceDid()
    {
        using var f = new AdvertFixture(s => s.InterstitialCloseDelaySeconds = 0f);
        var (_, show) = f.LoadAndWait(AdvertFormat.Interstitial);
        show();
        f.Frame();
        f.Ads.Topmost!.Close();
        // The section is a function called here, right after the close and without a frame
        // between, so the counts must already include it.
        var section = (Dictionary<string, object?>)f.Host.Events.Sections[AdvertService.ReportSection]()!;
        Assert.Equal((1, 1, 1, 0), ((int)section["loadsStarted"]!, (int)section["shown"]!, (int)section["closed"]!, (int)section["onScreen"]!));
        Assert.Equal(new[] { "shown", "closed" }, f.Host.Events.Events.Where(e => e.Name == AdvertService.ReportEvent).Select(e => (string)e.Data["event"]!));
    }
}
