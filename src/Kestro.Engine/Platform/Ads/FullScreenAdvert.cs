namespace Kestro.Engine;

/// <summary>Base of the advert objects that cover the screen: the events every format raises while it is shown.
/// All events arrive on the main thread at the start of a frame (see <see cref="AdvertService"/>).</summary>
public abstract class FullScreenAdvert
{
    internal enum Stage { Idle, Loading, Loaded, Showing, Used, Destroyed }

    internal FullScreenAdvert(AdvertService service, string unitId, AdvertFormat format)
    {
        Service = service;
        UnitId = unitId;
        Format = format;
        PresentedCall = RaisePresented;
        ImpressionCall = RaiseImpression;
        PaidCall = () => RaisePaid(PendingPaid);
        Showing = new AdvertShowing(service, this);
    }

    /// <summary>What its show puts on screen.</summary>
    internal readonly AdvertShowing Showing;

    // The show's events as delegates made with the advert, so the show (at a level's finish) posts them as they are.
    internal readonly Action PresentedCall, ImpressionCall, PaidCall;
    /// <summary>What the impression of the current show earned, for <see cref="PaidCall"/>.</summary>
    internal AdValue PendingPaid;

    internal AdvertService Service { get; }
    /// <summary>Kept inside the service: unit identifiers are settings and stay out of logs.</summary>
    internal string UnitId { get; }
    internal Stage State { get; set; }
    /// <summary>Which house advert it shows, drawn when it finished loading.</summary>
    internal int Creative { get; set; }

    public AdvertFormat Format { get; }
    /// <summary>Whether <see cref="Destroy"/> was called; a destroyed advert raises no more events.</summary>
    public bool IsDestroyed => State == Stage.Destroyed;

    /// <summary>The advert could not be shown; it is used up.</summary>
    public event Action<AdvertError>? FailedToPresent;
    /// <summary>The cover was seen by the player.</summary>
    public event Action? ImpressionRecorded;
    /// <summary>The impression earned money: currency code and value in millionths.</summary>
    public event Action<AdValue>? Paid;
    /// <summary>The player clicked the advert itself (not its close button).</summary>
    public event Action? Clicked;

    /// <summary>Releases the advert: pending loads are dropped and no further events arrive. A cover already on
    /// screen stays until the player closes it.</summary>
    public void Destroy() => State = Stage.Destroyed;

    internal abstract void RaisePresented();
    internal abstract void RaiseDismissed();
    internal void RaiseFailedToPresent(AdvertError error) => FailedToPresent?.Invoke(error);
    internal void RaiseImpression() => ImpressionRecorded?.Invoke();
    internal void RaisePaid(AdValue value) => Paid?.Invoke(value);
    internal void RaiseClicked() => Clicked?.Invoke();
}
