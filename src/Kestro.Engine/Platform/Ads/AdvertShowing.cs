namespace Kestro.Engine;

/// <summary>One advert on screen: what the presenter draws from (format, which house advert, the countdown) and
/// what the player can do to it (click it, close it once the countdown is over).</summary>
public sealed class AdvertShowing
{
    private readonly AdvertService _service;

    internal AdvertShowing(AdvertService service, FullScreenAdvert advert, int creative, double shownAt, float closeDelay, Action<AdReward>? onReward)
    {
        _service = service;
        Advert = advert;
        Creative = creative;
        ShownAt = shownAt;
        CloseDelaySeconds = closeDelay;
        OnReward = onReward;
    }

    public FullScreenAdvert Advert { get; }
    public AdvertFormat Format => Advert.Format;
    /// <summary>A number the presenter maps to one of its house adverts (any non-negative value).</summary>
    public int Creative { get; }
    /// <summary>Unscaled time when the cover went up.</summary>
    public double ShownAt { get; }
    /// <summary>How long the cover stays before it can be closed (for a rewarded advert: how long it must be watched).</summary>
    public float CloseDelaySeconds { get; }

    /// <summary>Seconds left before the close button appears; 0 once it can be closed.</summary>
    public float SecondsUntilCloseable => (float)Math.Max(0.0, ShownAt + CloseDelaySeconds - _service.Now);
    /// <summary>Share of the countdown that has passed, 0..1.</summary>
    public float CountdownProgress => CloseDelaySeconds <= 0f ? 1f : GameMath.Clamp01(1f - SecondsUntilCloseable / CloseDelaySeconds);
    public bool CanClose => !IsClosed && SecondsUntilCloseable <= 0f;
    public bool IsClosed { get; internal set; }
    /// <summary>Whether a rewarded advert has paid its reward.</summary>
    public bool RewardEarned { get; internal set; }
    /// <summary>Whether this advert pays a reward when watched to the end.</summary>
    public bool IsRewarded => OnReward is not null;

    internal Action<AdReward>? OnReward { get; }

    /// <summary>The player pressed close: the cover comes down. Refused (false) while the countdown runs.</summary>
    public bool Close() => _service.Close(this);

    /// <summary>The player clicked the advert itself.</summary>
    public void Click() => _service.Click(this);
}
