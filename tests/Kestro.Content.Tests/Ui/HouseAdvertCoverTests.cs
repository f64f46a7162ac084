using Kestro.Content.Cars;
using Kestro.Content.Ui.Adverts;
using Kestro.Engine;

namespace Kestro.Content.Tests.Ui;

/// <summary>An interstitial's cover is built, hidden, when the advert loads and is the one shown; when the scene it
/// waited in is gone by the show, the show builds it as before.</summary>
public class HouseAdvertCoverTests
{
    private const string Unit = "house/test-unit";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCoverShownIsTheOneBuiltAtLoadWhileItsSceneLasts(bool sceneLoadedBeforeShow)
    {
        using var testHost = new TestHost();
        var host = testHost.Host;
        var presenter = new HouseAdvertPresenter(host, () => HousePosters.Build(CarCatalog.DataFolder));
        host.Ads.Presenter = presenter;
        host.Ads.Settings.LoadFailureRate = 0f;
        var plain = new SceneDefinition("plain", (SceneBuildContext _) => { });
        host.Scenes.LoadNow(plain);

        var advert = host.Ads.CreateInterstitial(Unit);
        var loaded = false;
        advert.Loaded += () => loaded = true;
        advert.Load(host.Ads.BuildRequest());
        for (var i = 0; i < 200 && !loaded; i++) testHost.Run();
        Assert.True(loaded);
        var ahead = host.ActiveScene.FindByName("HouseAdvert", includeInactive: true);
        Assert.NotNull(ahead);
        Assert.False(ahead.ActiveSelf);

        if (sceneLoadedBeforeShow) { host.Scenes.LoadNow(plain); testHost.Run(); }
        advert.Show();
        var showing = host.Ads.Topmost!;
        var cover = presenter.CoverOf(showing)!;
        Assert.True(cover.ActiveInHierarchy);
        Assert.Equal(!sceneLoadedBeforeShow, ReferenceEquals(ahead, cover));
        var view = cover.GetComponent<HouseAdvertView>()!;
        Assert.False(view.IsCloseButtonShown);
        Assert.Equal(presenter.PosterFor(showing).Title, cover.Find("Text/Title")!.GetComponent<UiText>()!.Text);

        // The countdown runs out, and the close button closes this showing.
        for (var i = 0; i < 400 && !view.IsCloseButtonShown; i++) testHost.Run();
        Assert.True(view.IsCloseButtonShown);
        cover.Find("CloseButton")!.GetComponent<UiButton>()!.Click();
        Assert.True(showing.IsClosed);
        testHost.Run();
        Assert.False(cover.IsLive);
    }
}
