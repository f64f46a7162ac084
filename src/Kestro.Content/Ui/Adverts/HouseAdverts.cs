using Kestro.Engine;

namespace Kestro.Content.Ui.Adverts;

/// <summary>Hooks the house adverts into a run: the advert unit identifiers, the game's advert-service settings, the
/// presenter that draws the covers, and the "advert-demo" viewing scene.</summary>
public static class HouseAdverts
{
    /// <summary>Name of the viewing scene (<c>--scene advert-demo</c>).</summary>
    public const string DemoSceneName = "advert-demo";
    /// <summary>Share of advert loads that fail in the game, so the retry paths see use; tests run with none.</summary>
    public const float GameLoadFailureRate = 0.1f;
    private const string DataFolderName = "data";

    /// <summary>Registers the unit identifiers and sets up the host's advert service with the house presenter (the demo
    /// scene is among the game's scenes).</summary>
    public static void Register(EngineHost host)
    {
        AdvertUnits.Register();
        var ads = host.Ads;
        ads.Settings.LoadFailureRate = GameLoadFailureRate;
        ads.Presenter = new HouseAdvertPresenter(host, () => HousePosters.Build(Path.Combine(AppContext.BaseDirectory, DataFolderName), host.Log));
    }
}
