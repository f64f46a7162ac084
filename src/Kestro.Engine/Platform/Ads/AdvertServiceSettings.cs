namespace Kestro.Engine;

/// <summary>One mediation adapter the advert service reports at initialisation.</summary>
public sealed record AdapterSetting(string Name, AdapterState State, string Description);

/// <summary>How the local advert service behaves: how long it takes to start and to load, how often it fails,
/// how long a cover stays before it can be closed, and what impressions and rewards are worth.
/// All times are real (unscaled) seconds, so a paused or slowed game does not stretch them.</summary>
public sealed class AdvertServiceSettings
{
    public const float DefaultInitializationSeconds = 0.3f;
    public const float DefaultLoadSecondsMin = 0.4f;
    public const float DefaultLoadSecondsMax = 1.2f;
    public const float DefaultInterstitialCloseDelaySeconds = 3f;
    public const float DefaultAppOpenCloseDelaySeconds = 2f;
    public const float DefaultRewardedWatchSeconds = 5f;
    public const int DefaultSeed = 20261222;
    public const string DefaultCurrencyCode = "USD";
    /// <summary>A house advert's notional worth per impression, in millionths of the currency.</summary>
    public const long DefaultImpressionValueMicros = 1500;
    public const string DefaultRewardType = "coins";
    public const double DefaultRewardAmount = 10;
    /// <summary>Longest unit identifier accepted.</summary>
    public const int MaxUnitIdLength = 256;

    /// <summary>From the initialise call to its completion callback.</summary>
    public float InitializationSeconds = DefaultInitializationSeconds;
    /// <summary>A load takes a time drawn between these two (equal values give a fixed time).</summary>
    public float LoadSecondsMin = DefaultLoadSecondsMin;
    public float LoadSecondsMax = DefaultLoadSecondsMax;
    /// <summary>Share of loads that fail with no fill, 0..1.</summary>
    public float LoadFailureRate;
    /// <summary>Share of shows that fail to present, 0..1.</summary>
    public float ShowFailureRate;
    /// <summary>Seed of the service's random draws (load times, failures, which house advert).</summary>
    public int Seed = DefaultSeed;

    /// <summary>How long an interstitial covers the screen before its close button appears.</summary>
    public float InterstitialCloseDelaySeconds = DefaultInterstitialCloseDelaySeconds;
    /// <summary>How long an app-open advert covers the screen before its close button appears.</summary>
    public float AppOpenCloseDelaySeconds = DefaultAppOpenCloseDelaySeconds;
    /// <summary>How long a rewarded advert must be watched: the reward is earned and the close button appears then.</summary>
    public float RewardedWatchSeconds = DefaultRewardedWatchSeconds;
    /// <summary>When set, a cover closes by itself this long after its close button appeared (unattended runs).</summary>
    public float? AutoCloseSeconds;

    public string CurrencyCode = DefaultCurrencyCode;
    public long ImpressionValueMicros = DefaultImpressionValueMicros;
    public string RewardType = DefaultRewardType;
    public double RewardAmount = DefaultRewardAmount;

    /// <summary>The adapters reported at initialisation: the house catalogue, and a partner network that is not set up.</summary>
    public List<AdapterSetting> Adapters = new()
    {
        new("HouseAdapter", AdapterState.Ready, "House adverts from the game's own catalogue"),
        new("PartnerNetworkAdapter", AdapterState.NotReady, "No partner network is configured"),
    };

    /// <summary>How long a cover of <paramref name="format"/> stays before it can be closed.</summary>
    public float CloseDelayFor(AdvertFormat format) => format switch
    {
        AdvertFormat.AppOpen => AppOpenCloseDelaySeconds,
        AdvertFormat.RewardedInterstitial => RewardedWatchSeconds,
        _ => InterstitialCloseDelaySeconds,
    };
}
