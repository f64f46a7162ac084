using Kestro.Engine;

namespace Kestro.Content.Ui.Adverts;

/// <summary>The game's three advert unit identifiers, registered as the asset the advert controller reads.</summary>
public static class AdvertUnits
{
    public static void Register() => Assets.Register(AdUnitSettings.AssetName, static () => new AdUnitSettings(
        InterstitialUnitId: "house/kestro-drive/interstitial-between-screens",
        AppOpenUnitId: "house/kestro-drive/app-open-on-return",
        RewardedInterstitialUnitId: "house/kestro-drive/rewarded-interstitial"));
}
