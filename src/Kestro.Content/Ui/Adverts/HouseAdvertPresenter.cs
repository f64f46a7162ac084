using Kestro.Engine;

namespace Kestro.Content.Ui.Adverts;

/// <summary>Puts the house adverts on screen for the advert service: one cover per showing, above every other canvas,
/// kept through scene loads until the player closes it. Covers shown while another is up stack on top of it.</summary>
public sealed class HouseAdvertPresenter : IAdvertPresenter
{
    /// <summary>Sort order of the first cover; the game's own canvases stay below it.</summary>
    public const int BaseSortOrder = 30_000;

    private readonly EngineHost _host;
    private readonly Lazy<List<HousePoster>> _posters;
    private readonly Dictionary<AdvertShowing, SceneObject> _covers = new();

    /// <summary>A presenter whose catalogue (at least one poster) is made by <paramref name="catalogue"/> when a cover
    /// first needs it: the catalogue reads the car files, which the game's first frame does not wait for.</summary>
    public HouseAdvertPresenter(EngineHost host, Func<IEnumerable<HousePoster>> catalogue)
    {
        _host = host;
        _posters = new Lazy<List<HousePoster>>(() =>
        {
            var posters = new List<HousePoster>(catalogue());
            if (posters.Count == 0) throw new ArgumentException("the house-advert catalogue is empty", nameof(catalogue));
            return posters;
        });
    }

    /// <summary>The catalogue the covers are drawn from.</summary>
    public IReadOnlyList<HousePoster> Posters => _posters.Value;

    /// <summary>The poster a showing gets: its creative number picks one from the catalogue.</summary>
    public HousePoster PosterFor(AdvertShowing showing)
    {
        var posters = _posters.Value;
        return posters[(int)((uint)showing.Creative % (uint)posters.Count)];
    }

    /// <summary>The cover of a showing while it is up, else null.</summary>
    public SceneObject? CoverOf(AdvertShowing showing) => _covers.GetValueOrDefault(showing);

    /// <summary>Builds the cover of <paramref name="showing"/> on top of everything, kept through scene loads.</summary>
    public void Present(AdvertShowing showing)
    {
        var root = HouseAdvertOverlay.Build(showing, PosterFor(showing), BaseSortOrder + _covers.Count);
        _host.ActiveScene.Add(root);
        _host.Scenes.KeepAcrossLoads(root);
        _covers[showing] = root;
    }

    /// <summary>Removes the cover of <paramref name="showing"/> at the end of the frame.</summary>
    public void Dismiss(AdvertShowing showing)
    {
        if (_covers.Remove(showing, out var root)) _host.Destroy(root);
    }
}
