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
    private readonly Dictionary<AdvertShowing, SceneObject> _covers = new(4);
    // Covers built, hidden in the scene, when their advert loaded; a scene load takes them with it.
    private readonly Dictionary<FullScreenAdvert, SceneObject> _prepared = new();
    private readonly List<FullScreenAdvert> _stale = new();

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
    public HousePoster PosterFor(AdvertShowing showing) => PosterFor(showing.Creative);

    private HousePoster PosterFor(int creative)
    {
        var posters = _posters.Value;
        return posters[(int)((uint)creative % (uint)posters.Count)];
    }

    /// <summary>Builds the cover of an advert that has loaded, hidden in the active scene, so that showing it makes
    /// nothing new. Rewarded adverts, whose cover depends on how they are shown, are built at the show.</summary>
    public void Prepare(FullScreenAdvert advert, int creative)
    {
        DropStalePreparations();
        if (advert.Format == AdvertFormat.RewardedInterstitial) return;
        if (_prepared.Remove(advert, out var old)) _host.Destroy(old);
        var root = HouseAdvertOverlay.BuildAhead(PosterFor(creative), BaseSortOrder);
        root.SetActive(false);
        _host.ActiveScene.Add(root);
        _prepared[advert] = root;
    }

    /// <summary>The cover of a showing while it is up, else null.</summary>
    public SceneObject? CoverOf(AdvertShowing showing) => _covers.GetValueOrDefault(showing);

    /// <summary>Builds the cover of <paramref name="showing"/> on top of everything, kept through scene loads.</summary>
    public void Present(AdvertShowing showing)
    {
        SceneObject root;
        if (!showing.IsRewarded && _prepared.Remove(showing.Advert, out var ready) && ready.IsLive)
        {
            root = ready;
            if (root.GetComponent<Canvas>() is { } canvas) canvas.SortOrder = BaseSortOrder + _covers.Count;
            root.GetComponent<HouseAdvertView>()?.Attach(showing);
            root.SetActive(true);
        }
        else
        {
            root = HouseAdvertOverlay.Build(showing, PosterFor(showing), BaseSortOrder + _covers.Count);
            _host.ActiveScene.Add(root);
        }
        _host.Scenes.KeepAcrossLoads(root);
        _covers[showing] = root;
    }

    // Covers whose scene has gone, or whose advert was released before it was shown.
    private void DropStalePreparations()
    {
        _stale.Clear();
        foreach (var (advert, root) in _prepared)
            if (!root.IsLive || advert.IsDestroyed) _stale.Add(advert);
        foreach (var advert in _stale)
        {
            if (_prepared.Remove(advert, out var root) && root.IsLive) _host.Destroy(root);
        }
    }

    /// <summary>Removes the cover of <paramref name="showing"/> at the end of the frame.</summary>
    public void Dismiss(AdvertShowing showing)
    {
        if (_covers.Remove(showing, out var root)) _host.Destroy(root);
    }
}
