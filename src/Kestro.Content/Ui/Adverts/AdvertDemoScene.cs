using Kestro.Engine;

namespace Kestro.Content.Ui.Adverts;

/// <summary>A scene for looking at the house adverts: a plain screen below, then an interstitial, a rewarded and an
/// app-open advert in turn, each loaded as soon as the one before is closed (by itself, a moment after its close button appears).</summary>
public static class AdvertDemoScene
{
    public static void Build(SceneBuildContext ctx)
    {
        var canvas = ctx.Create("GameBelow");
        canvas.AddComponent(new Canvas());
        PosterUi.Fill(canvas, "Backdrop").AddComponent(new UiImage { Color = Color.FromHex("#2F3E46") });
        PosterUi.Label(canvas, "Caption", Vector2.Zero, new Vector2(800f, 60f), "The game below the advert", 32f, Color.White,
            alignment: TextAlignment.Center, anchor: new Vector2(0.5f, 0.5f));
        ctx.Create("AdvertDemo").AddComponent<AdvertDemo>();
    }
}

/// <summary>Shows the three advert formats in turn, each as soon as it has loaded.</summary>
public sealed class AdvertDemo : Component
{
    /// <summary>Nobody clicks in a viewing run: each cover closes itself this long after its close button appears.</summary>
    public const float AutoCloseSeconds = 1f;
    private static readonly AdvertFormat[] Order = { AdvertFormat.Interstitial, AdvertFormat.RewardedInterstitial, AdvertFormat.AppOpen };
    private int _next;
    private AdUnitSettings? _units;

    protected override void OnStart()
    {
        _units = Assets.Load<AdUnitSettings>(AdUnitSettings.AssetName);
        if (_units is null)
        {
            Log.Error($"[{Name}] AdvertDemo: no asset named \"{AdUnitSettings.AssetName}\" is registered");
            return;
        }
        Host.Ads.Settings.AutoCloseSeconds ??= AutoCloseSeconds;
        LoadNext();
    }

    private void LoadNext()
    {
        if (_units is null || !this.IsAlive()) return;
        var ads = Host.Ads;
        var format = Order[_next++ % Order.Length];
        switch (format)
        {
            case AdvertFormat.Interstitial:
                var interstitial = ads.CreateInterstitial(_units.InterstitialUnitId);
                interstitial.Loaded += interstitial.Show;
                interstitial.FailedToLoad += _ => LoadNext();
                interstitial.Closed += LoadNext;
                interstitial.Load(ads.BuildRequest());
                break;
            case AdvertFormat.RewardedInterstitial:
                ads.LoadRewardedInterstitial(_units.RewardedInterstitialUnitId, ads.BuildRequest(), (ad, _) =>
                {
                    if (ad is null) { LoadNext(); return; }
                    ad.Dismissed += LoadNext;
                    ad.Show(reward => Log.Info($"Advert demo: reward of {reward.Amount} {reward.Type}"));
                });
                break;
            default:
                ads.LoadAppOpen(_units.AppOpenUnitId, AdvertOrientation.Landscape, ads.BuildRequest(), (ad, _) =>
                {
                    if (ad is null) { LoadNext(); return; }
                    ad.Dismissed += LoadNext;
                    ad.Show();
                });
                break;
        }
    }
}
