using Kestro.Engine;

namespace Kestro.Content.Ui.Adverts;

/// <summary>Puts the house adverts on screen for the advert service: one cover per showing, above every other canvas,
/// kept through scene loads until the player closes it. Covers shown while another is up stack on top of it.</summary>
public sealed class HouseAdvertPresenter : IAdvertPresenter
{
    /// <summary>Sort order of the first cover; the game's own canvases stay below it.</summary>
    public const int BaseSortOrder = 30_000;

    private readonly EngineHost _host;
    private readonly List<HousePoster> _posters;
    private readonly Dictionary<AdvertShowing, SceneObject> _covers = new();

    public HouseAdvertPresenter(EngineHost host, IEnumerable<HousePoster> posters)
    {
        _host = host;
        _posters = new List<HousePoster>(posters);
        if (_posters.Count == 0) throw new ArgumentException("the house-advert catalogue is empty", nameof(posters));
    }

    public IReadOnlyList<HousePoster> Posters => _posters;

    /// <summary>The poster a showing gets: its creative number picks one from the catalogue.</summary>
    public HousePoster PosterFor(AdvertShowing showing) => _posters[(int)((uint)showing.Creative % (uint)_posters.Count)];

    /// <summary>The cover of a showing while it is up, else null.</summary>
    public SceneObject? CoverOf(AdvertShowing showing) => _covers.GetValueOrDefault(showing);

    public void Present(AdvertShowing showing)
    {
        var root = HouseAdvertOverlay.Build(showing, PosterFor(showing), BaseSortOrder + _covers.Count);
        _host.ActiveScene.Add(root);
        _host.Scenes.KeepAcrossLoads(root);
        _covers[showing] = root;
    }

    public void Dismiss(AdvertShowing showing)
    {
        if (_covers.Remove(showing, out var root)) _host.Destroy(root);
    }
}
