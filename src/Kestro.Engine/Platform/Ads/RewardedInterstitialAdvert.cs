namespace Kestro.Engine;

/// <summary>A full-screen advert that pays a reward once watched to the end. Handed over loaded by
/// <see cref="AdvertService.LoadRewardedInterstitial"/>; shown once.</summary>
public sealed class RewardedInterstitialAdvert : FullScreenAdvert
{
    internal RewardedInterstitialAdvert(AdvertService service, string unitId, AdReward reward)
        : base(service, unitId, AdvertFormat.RewardedInterstitial) => Reward = reward;

    /// <summary>What watching to the end pays.</summary>
    public AdReward Reward { get; }

    /// <summary>The advert is on screen.</summary>
    public event Action? Presented;
    /// <summary>The player closed the advert.</summary>
    public event Action? Dismissed;

    public AdReward GetRewardItem() => Reward;

    /// <summary>Whether the advert is loaded and not yet shown.</summary>
    public bool CanShow => State == Stage.Loaded;

    /// <summary>Covers the screen with the advert; <paramref name="onRewardEarned"/> is called once it has been watched to the end.</summary>
    public void Show(Action<AdReward> onRewardEarned)
    {
        ArgumentNullException.ThrowIfNull(onRewardEarned);
        Service.Show(this, onRewardEarned);
    }

    internal override void RaisePresented() => Presented?.Invoke();
    internal override void RaiseDismissed() => Dismissed?.Invoke();
}
