namespace Kestro.Engine;

/// <summary>One advert on screen: what the presenter draws from (format, which house advert, the countdown) and
/// what the player can do to it (click it, close it once the countdown is over).</summary>
public sealed class AdvertShowing
{
    private readonly AdvertService _service;

    // Made with its advert (which is shown once at most) and filled in at the show, so a show at a level's finish
    // makes nothing mid-drive.
    internal AdvertShowing(AdvertService service, FullScreenAdvert advert)
    {
        _service = service;
        Advert = advert;
    }

    internal void Begin(int creative, double shownAt, float closeDelay, Action<AdReward>? onReward)
    {
        Creative = creative;
        ShownAt = shownAt;
        CloseDelaySeconds = closeDelay;
        OnReward = onReward;
    }

    /// <summary>The advert on screen.</summary>
    public FullScreenAdvert Advert { get; }
    /// <summary>Which kind of advert it is.</summary>
    public AdvertFormat Format => Advert.Format;
    /// <summary>A number the presenter maps to one of its house adverts (any non-negative value).</summary>
    public int Creative { get; private set; }
    /// <summary>Unscaled time when the cover went up.</summary>
    public double ShownAt { get; private set; }
    /// <summary>How long the cover stays before it can be closed (for a rewarded advert: how long it must be watched).</summary>
    public float CloseDelaySeconds { get; private set; }

    /// <summary>Seconds left before the close button appears; 0 once it can be closed.</summary>
    public float SecondsUntilCloseable => (float)Math.Max(0.0, ShownAt + CloseDelaySeconds - _service.Now);
    /// <summary>Share of the countdown that has passed, 0..1.</summary>
    public float CountdownProgress => CloseDelaySeconds <= 0f ? 1f : GameMath.Clamp01(1f - SecondsUntilCloseable / CloseDelaySeconds);
    /// <summary>Whether the close button is up: the countdown is over and the cover is still on screen.</summary>
    public bool CanClose => !IsClosed && SecondsUntilCloseable <= 0f;
    /// <summary>Whether the player has closed it.</summary>
    public bool IsClosed { get; internal set; }
    /// <summary>Whether a rewarded advert has paid its reward.</summary>
    public bool RewardEarned { get; internal set; }
    /// <summary>Whether this advert pays a reward when watched to the end.</summary>
    public bool IsRewarded => OnReward is not null;

    internal Action<AdReward>? OnReward { get; private set; }

    /// <summary>The player pressed close: the cover comes down. Refused (false) while the countdown runs.</summary>
    public bool Close() => _service.Close(this);

    /// <summary>The player clicked the advert itself.</summary>
    public void Click() => _service.Click(this);
}
