using System.Globalization;
using Kestro.Engine;

namespace Kestro;

/// <summary>Wraps the advert service and decides when adverts appear. Other screens never call the service: they ask
/// for interstitials through <see cref="adcounter"/>, and the garage pays free coins from <see cref="Verify_coins_var"/>.
/// The app-open advert is shown when the app returns to the foreground; the rewarded interstitial only on request.
/// Service events arrive at the start of a frame; the handlers only log, set fields and start loads, and the pacing
/// reads the request code in the frame hook.</summary>
public sealed class AdsController : Component
{
    /// <summary>An app-open advert older than this is not shown.</summary>
    public const double AppOpenMaxAgeHours = 4.0;
    /// <summary>The reward callback's arithmetic on the amount: this much off, then <see cref="RewardBonus"/> on.</summary>
    public const double RewardDeduction = 10;
    public const double RewardBonus = 500;
    /// <summary>Name of the object <see cref="Instance"/> makes when no controller is stored.</summary>
    public const string InstanceObjectName = "AdsController";

    /// <summary>Interstitial request code: 0 none, 1 show one, 2 show two one after the other. Class-wide, survives scene loads.</summary>
    public static int adcounter
    {
        get => AdCounter.Value;
        set => AdCounter.Value = value;
    }
    private static readonly HostLocal<int> AdCounter = new();
    /// <summary>Pending free-coin reward code: 0 none, 1 = 25 coins, 2 = 75 coins. Set here, paid and cleared by the garage.</summary>
    public static int Verify_coins_var
    {
        get => CoinReward.Value;
        set => CoinReward.Value = value;
    }
    private static readonly HostLocal<int> CoinReward = new();

    private static readonly HostLocal<AdsController?> Stored = new();

    /// <summary>The three unit identifiers; when unset, the asset named <see cref="AdUnitSettings.AssetName"/> at start.</summary>
    public AdUnitSettings? Units;

    private EngineHost? _host;
    private InterstitialAdvert? interstitial;
    private RewardedInterstitialAdvert? rewardedInterstitialAd;
    private AppOpenAdvert? appOpenAd;
    private bool isShowingAd;
    private AdRequest? request;
    private DateTime loadTime;
    private int a;

    /// <summary>The stored controller; when there is none (or it was destroyed) a new controller object is made in the
    /// active scene and stored. The game's scenes place their own controllers and do not use this.</summary>
    public static AdsController Instance
    {
        get
        {
            var instance = Stored.Value;
            if (instance.IsAlive()) return instance!;
            var host = EngineHost.Current ?? throw new InvalidOperationException("AdsController.Instance needs a running engine");
            instance = host.ActiveScene.Create(InstanceObjectName).AddComponent<AdsController>();
            Stored.Set(host, instance);
            return instance;
        }
    }

    /// <summary>Whether an app-open advert is stored and loaded less than four hours ago.</summary>
    public bool IsAdAvailable => appOpenAd is not null && (UtcNow - loadTime).TotalHours < AppOpenMaxAgeHours;

    /// <summary>The unit identifiers, found on first use so that a scene may call <see cref="LoadAd"/> before this starts.</summary>
    private AdUnitSettings? UnitIds => Units ??= Assets.Load<AdUnitSettings>(AdUnitSettings.AssetName);
    private EngineHost Engine => _host ??= Host;
    private AdvertService Ads => Engine.Ads;
    private Log AdLog => Engine.Log;
    private AdRequest Request => request ??= Ads.BuildRequest();
    private DateTime UtcNow => Ads.Clock.GetUtcNow().UtcDateTime;

    protected override void OnStart()
    {
        _host = Host;
        if (UnitIds is null)
        {
            Log.Error($"[{Name}] AdsController without advert unit settings: no asset named \"{AdUnitSettings.AssetName}\" is registered");
            Enabled = false;
            return;
        }
        // The reward code's per-host cell is made on first use: here, not when the first advert is shown.
        _ = Verify_coins_var;
        Ads.Initialize(HandleInitializationComplete);
        request = Ads.BuildRequest();
        RequestInterstitial();
    }

    protected override void OnUpdate()
    {
        if (adcounter == 1 && interstitial is not null && interstitial.IsLoaded())
        {
            adcounter = 0;
            Verify_coins_var = 1;
            interstitial.Show();
        }
        if (adcounter == 2 && interstitial is not null && interstitial.IsLoaded())
        {
            a++;
            interstitial.Show();
            adcounter = 0;
            if (a == 2)
            {
                Verify_coins_var = 2;
                a = 0;
            }
        }
        if (adcounter == 0 && a == 1) adcounter = 2;
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused) ShowAdIfAvailable();
    }

    protected override void OnDestroyed()
    {
        // The scene's advert objects go with it; a cover already on screen stays until the player closes it.
        interstitial?.Destroy();
        rewardedInterstitialAd?.Destroy();
        appOpenAd?.Destroy();
    }

    private void HandleInitializationComplete(InitializationStatus status)
    {
        foreach (var (name, adapter) in status.AdapterStatusMap)
        {
            var line = adapter.InitializationState == AdapterState.NotReady
                ? "Adapter: " + name + " not ready."
                : "Adapter: " + name + " is initialized.";
            AdLog.Info(line);
            AdLog.Info(line);
        }
    }

    private void RequestInterstitial()
    {
        if (UnitIds is not { } units) return;
        interstitial = Ads.CreateInterstitial(units.InterstitialUnitId);
        interstitial.Load(Request);
        interstitial.Loaded += HandleOnAdLoaded;
        interstitial.FailedToLoad += HandleOnAdFailedToLoad;
        interstitial.Opening += HandleOnAdOpening;
        interstitial.Closed += HandleOnAdClosed;
    }

    public void HandleOnAdLoaded() => AdLog.Info("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(AdvertError error)
    {
        AdLog.Warning("HandleFailedToReceiveAd event received with message: ");
        RequestInterstitial();
    }

    public void HandleOnAdOpening() => AdLog.Info("HandleAdOpening event received");

    public void HandleOnAdClosed()
    {
        AdLog.Info("HandleAdClosed event received");
        RequestInterstitial();
    }

    /// <summary>Asks for one interstitial (and the 25-coin code).</summary>
    public void ShowInterstitialAd() => adcounter = 1;

    /// <summary>Asks for one interstitial (and the 25-coin code).</summary>
    public void Call_Interstiial() => adcounter = 1;

    /// <summary>Asks for two interstitials in a row (and the 75-coin code).</summary>
    public void Call_Rewarded_Interstiial() => adcounter = 2;

    /// <summary>Loads the app-open advert; it is shown when the app next comes back to the foreground.</summary>
    public void LoadAd()
    {
        if (UnitIds is not { } units) return;
        Ads.LoadAppOpen(units.AppOpenUnitId, AdvertOrientation.Landscape, Request, (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                AdLog.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error?.GetMessage()));
                return;
            }
            appOpenAd = ad;
            loadTime = UtcNow;
        });
    }

    /// <summary>Shows the app-open advert when one is available and none is on screen.</summary>
    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd) return;
        var ad = appOpenAd!;
        ad.Dismissed += HandleAdDidDismissFullScreenContent;
        ad.FailedToPresent += HandleAdFailedToPresentFullScreenContent;
        ad.Presented += HandleAdDidPresentFullScreenContent;
        ad.ImpressionRecorded += HandleAdDidRecordImpression;
        ad.Paid += HandlePaidEvent;
        ad.Show();
    }

    private void HandleAdDidDismissFullScreenContent()
    {
        AdLog.Info("Closed app open ad");
        appOpenAd = null;
        isShowingAd = false;
        LoadAd();
    }

    private void HandleAdFailedToPresentFullScreenContent(AdvertError error)
    {
        AdLog.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.GetMessage()));
        appOpenAd = null;
        LoadAd();
    }

    private void HandleAdDidPresentFullScreenContent()
    {
        AdLog.Info("Displayed app open ad");
        isShowingAd = true;
    }

    private void HandleAdDidRecordImpression() => AdLog.Info("Recorded ad impression");

    private void HandlePaidEvent(AdValue value) =>
        AdLog.Info(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.Value));

    // Kept for the app-open advert's reward hook; app-open adverts pay nothing.
    private void userEarnedRewardCallback(AdReward reward) { }

    /// <summary>Loads a rewarded interstitial (not retried when it fails).</summary>
    public void RequestRewardedInterstitial()
    {
        if (UnitIds is not { } units) return;
        Ads.LoadRewardedInterstitial(units.RewardedInterstitialUnitId, Request, (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                AdLog.Warning("Rewarded Interstitial ad load failed with error: " + error);
                return;
            }
            rewardedInterstitialAd = ad;
            AdLog.Info("Rewarded Interstitial ad loaded.");
            ad.Presented += () => AdLog.Info("Rewarded Interstitial ad presented.");
            ad.Dismissed += () =>
            {
                AdLog.Info("Rewarded Interstitial ad dismissed.");
                rewardedInterstitialAd = null;
            };
            ad.FailedToPresent += e =>
            {
                AdLog.Warning("Rewarded Interstitial ad failed to present with error: " + e.GetMessage());
                rewardedInterstitialAd = null;
            };
            ad.Paid += value => AdLog.Info(string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}",
                "Rewarded Interstitial ad received a paid event.", value.CurrencyCode, value.Value));
            ad.ImpressionRecorded += () => AdLog.Info("Rewarded Interstitial ad recorded an impression.");
        });
    }

    /// <summary>Shows the stored rewarded interstitial, if any.</summary>
    public void ShowRewardedInterstitialAd() => rewardedInterstitialAd?.Show(HandleRewardEarned);

    private void HandleRewardEarned(AdReward reward)
    {
        var amount = reward.Amount;
        amount -= RewardDeduction;
        amount += RewardBonus;
        RequestRewardedInterstitial();
        AdLog.Info("Rewarded Interstitial ad Rewarded : " + amount.ToString(CultureInfo.InvariantCulture));
    }
}
