namespace Kestro.Engine;

/// <summary>Draws the advert that covers the screen. The game supplies one (its house adverts); without one an advert
/// is still on screen as far as the service and the input are concerned, and closes through <see cref="AdvertShowing.Close"/>.</summary>
public interface IAdvertPresenter
{
    /// <summary>Puts the cover up, on the main thread, in the frame the advert is shown.</summary>
    void Present(AdvertShowing showing);

    /// <summary>Takes the cover down, in the frame the advert is closed.</summary>
    void Dismiss(AdvertShowing showing);

    /// <summary>The advert has loaded and will show house advert <paramref name="creative"/>: a presenter may build its
    /// cover now, hidden, so that showing it (often at a level's finish) makes nothing new.</summary>
    void Prepare(FullScreenAdvert advert, int creative) { }
}
