using Kestro.Engine;

namespace Kestro;

/// <summary>The three advert unit identifiers: one for interstitials, one for the app-open advert, one for the rewarded
/// interstitial. The game's content supplies them as the asset named <see cref="AssetName"/>; they are never logged.</summary>
public sealed record AdUnitSettings(string InterstitialUnitId, string AppOpenUnitId, string RewardedInterstitialUnitId) : IAsset
{
    public const string AssetName = "AdUnits";

    /// <summary>Leaves the identifiers out, so a settings record that reaches a log line gives nothing away.</summary>
    public override string ToString() => $"{nameof(AdUnitSettings)} (identifiers withheld)";
}
