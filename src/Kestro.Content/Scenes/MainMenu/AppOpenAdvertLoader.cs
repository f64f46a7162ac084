using Kestro.Engine;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>Loads the app-open advert once when the menu starts, so there is one to show when the app comes back to the
/// foreground. It waits for the first frame so that the advertising controller has started.</summary>
public sealed class AppOpenAdvertLoader : Component
{
    public AdsController? Ads;

    protected override void OnUpdate()
    {
        Ads?.LoadAd();
        Enabled = false;
    }
}
