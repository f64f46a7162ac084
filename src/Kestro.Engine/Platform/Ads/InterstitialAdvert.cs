namespace Kestro.Engine;

/// <summary>A full-screen advert between screens. Made for a unit, then loaded, asked whether it is loaded, and shown
/// once: showing uses it up, so a new one is made for the next showing.</summary>
public sealed class InterstitialAdvert : FullScreenAdvert
{
    internal InterstitialAdvert(AdvertService service, string unitId) : base(service, unitId, AdvertFormat.Interstitial) { }

    /// <summary>The load finished; the advert can be shown.</summary>
    public event Action? Loaded;
    /// <summary>The load failed, with the reason.</summary>
    public event Action<AdvertError>? FailedToLoad;
    /// <summary>The advert opened over the screen.</summary>
    public event Action? Opening;
    /// <summary>The player closed the advert.</summary>
    public event Action? Closed;

    /// <summary>Starts loading; <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows in a later frame.</summary>
    public void Load(AdRequest request) => Service.BeginLoad(this, request, Finished);

    /// <summary>Whether a loaded advert is waiting to be shown.</summary>
    public bool IsLoaded() => State == Stage.Loaded;

    /// <summary>Covers the screen with the advert, or raises <see cref="FullScreenAdvert.FailedToPresent"/>.</summary>
    public void Show() => Service.Show(this, null);

    private void Finished(AdvertError? error)
    {
        if (error is null) Loaded?.Invoke();
        else FailedToLoad?.Invoke(error);
    }

    internal override void RaisePresented() => Opening?.Invoke();
    internal override void RaiseDismissed() => Closed?.Invoke();
}
