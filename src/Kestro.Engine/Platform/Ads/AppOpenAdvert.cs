namespace Kestro.Engine;

/// <summary>A full-screen advert for the moment the app comes back to the foreground. Handed over loaded by
/// <see cref="AdvertService.LoadAppOpen"/>; shown once.</summary>
public sealed class AppOpenAdvert : FullScreenAdvert
{
    internal AppOpenAdvert(AdvertService service, string unitId, AdvertOrientation orientation)
        : base(service, unitId, AdvertFormat.AppOpen) => Orientation = orientation;

    public AdvertOrientation Orientation { get; }

    /// <summary>The advert is on screen.</summary>
    public event Action? Presented;
    /// <summary>The player closed the advert.</summary>
    public event Action? Dismissed;

    /// <summary>Whether the advert is loaded and not yet shown.</summary>
    public bool CanShow => State == Stage.Loaded;

    /// <summary>Covers the screen with the advert, or raises <see cref="FullScreenAdvert.FailedToPresent"/>.</summary>
    public void Show() => Service.Show(this, null);

    internal override void RaisePresented() => Presented?.Invoke();
    internal override void RaiseDismissed() => Dismissed?.Invoke();
}
