/*
 * Checks that the advert presenter calls its catalogue factory on the first read of Posters, keeps
 * that result for later reads, and refuses an empty one.
 */
using Kestro.Content.Ui.Adverts;
using Kestro.Engine;

namespace Kestro.Content.Tests.Ui;

/// <summary>The house adverts' catalogue reads the car files, so it is made when a cover first needs it, once.</summary>
public class HouseAdvertCatalogueTests
{
    [Fact]
    public void TheCatalogueIsMadeOnFirstUseOnly()
    {
        using var testHost = new TestHost();
        var made = 0;
        var presenter = new HouseAdvertPresenter(testHost.Host, () =>
        {
            made++;
            return HousePosters.Build(Kestro.Content.Cars.CarCatalog.DataFolder);
        });
        // Constructing the presenter must not call the factory.
        Assert.Equal(0, made);
        var posters = presenter.Posters;
        Assert.Contains(posters, p => p.Kind == HousePosterKind.Car);
        Assert.Same(posters, presenter.Posters);
        Assert.Equal(1, made);
    }

    [Fact]
    public void AnEmptyCatalogueIsRefusedWhenFirstNeeded()
    {
        using var testHost = new TestHost();
        // The constructor stands outside the throwing check: an empty catalogue passes unnoticed
        // here and fails only when Posters is read.
        var presenter = new HouseAdvertPresenter(testHost.Host, () => Array.Empty<HousePoster>());
        var e = Assert.Throws<ArgumentException>(() => presenter.Posters);
        Assert.Contains("catalogue is empty", e.Message);
    }
}
