/*
 * Gives the advert tests an engine whose time, input device and presenter they control. The
 * constructor wires an input system and an advert service into one test host, and Frame, Run and
 * RunUntil move that host forward. Watch and the load callbacks turn what the service raises into
 * short strings in Events, while the presenter keeps its own list, so tests can compare whole
 * sequences and tell delivered events from presenter calls.
 */
using Kestro.Engine;
using Kestro.Engine.Tests.Input;

namespace Kestro.Engine.Tests.Platform.Ads;

/// <summary>Records what the service asked the presenter to do.</summary>
internal sealed class RecordingPresenter : IAdvertPresenter
{
    public readonly List<string> Calls = new();
    public void Present(AdvertShowing showing) => Calls.Add($"present {showing.Format}");
    public void Dismiss(AdvertShowing showing) => Calls.Add($"dismiss {showing.Format}");
}

/// <summary>A headless engine with an input system over a fake device and an advert service with fixed, short times.</summary>
internal sealed class AdvertFixture : IDisposable
{
    public const float FrameTime = 0.05f;
    /// <summary>
    /// Ten frames of FrameTime; tests run one frame less to see nothing happen and then two more to
    /// be past the boundary.
    /// </summary>
    public const float LoadSeconds = 0.5f;
    public const float InitSeconds = 0.2f;
    public const string Unit = "house/test-unit";

    /// <summary>
    /// Device and Presenter are set by their initialisers before this body runs, so they can be
    /// handed over here. The callback changes the settings after the short defaults are filled in
    /// and before the service is built, so a test's values win.
    /// </summary>
    public AdvertFixture(Action<AdvertServiceSettings>? configure = null)
    {
        Test = new TestHost(FrameTime);
        Input = Host.AddSystem(new InputSystem(Host, Device));
        // Equal minimum and maximum leave no random spread in the load time, so tests can count
        // frames.
        var settings = new AdvertServiceSettings { LoadSecondsMin = LoadSeconds, LoadSecondsMax = LoadSeconds, InitializationSeconds = InitSeconds };
        configure?.Invoke(settings);
        Ads = Host.AddSystem(new AdvertService(Host, settings));
        Ads.Presenter = Presenter;
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public InputSystem Input { get; }
    public AdvertService Ads { get; }
    public FakeInputDevice Device { get; } = new();
    public RecordingPresenter Presenter { get; } = new();
    /// <summary>Every advert event and callback, in the order delivered.</summary>
    public List<string> Events { get; } = new();

    public void Frame() => Test.Run();

    /// <summary>Runs frames covering <paramref name="seconds"/> of unscaled time.</summary>
    public void Run(float seconds)
    {
        // A partial frame is rounded up, so 0.12 s gives 3 frames. The small subtraction stops a
        // float quotient just above a whole number, such as 10.000001, from adding an extra frame.
        Test.Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limitSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, float limitSeconds = 20f, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string condition = "") =>
        Test.RunUntil(done, limitSeconds, condition: condition);

    /// <summary>Records every shared event of <paramref name="advert"/> into <see cref="Events"/>.</summary>
    public void Watch(FullScreenAdvert advert)
    {
        advert.FailedToPresent += e => Events.Add($"failedToPresent {e.Code}");
        advert.ImpressionRecorded += () => Events.Add("impression");
        advert.Paid += v => Events.Add($"paid {v.CurrencyCode} {v.Value}");
        advert.Clicked += () => Events.Add("clicked");
        // The formats name their show and close events differently, and only the interstitial
        // reports loading through events; for the others LoadAndWait logs it from the load
        // callback.
        switch (advert)
        {
            case InterstitialAdvert i:
                i.Loaded += () => Events.Add("loaded");
                i.FailedToLoad += e => Events.Add($"failedToLoad {e.Code}");
                i.Opening += () => Events.Add("opening");
                i.Closed += () => Events.Add("closed");
                break;
            case AppOpenAdvert o:
                o.Presented += () => Events.Add("presented");
                o.Dismissed += () => Events.Add("dismissed");
                break;
            case RewardedInterstitialAdvert r:
                r.Presented += () => Events.Add("presented");
                r.Dismissed += () => Events.Add("dismissed");
                break;
        }
    }

    /// <summary>Loads an advert of <paramref name="format"/> and waits for it; returns it with its show call.</summary>
    public (FullScreenAdvert Advert, Action Show) LoadAndWait(AdvertFormat format)
    {
        FullScreenAdvert? advert = null;
        Action? show = null;
        switch (format)
        {
            case AdvertFormat.Interstitial:
                var i = Ads.CreateInterstitial(Unit);
                // Watching has to come before Load, or the loaded event that the wait below looks
                // for could be missed.
                Watch(i);
                i.Load(Ads.BuildRequest());
                advert = i;
                show = i.Show;
                break;
            case AdvertFormat.AppOpen:
                Ads.LoadAppOpen(Unit, AdvertOrientation.Landscape, Ads.BuildRequest(), (ad, error) =>
                {
                    Events.Add(ad is null ? $"loadFailed {error!.Code}" : "loaded");
                    if (ad is null) return;
                    Watch(ad);
                    advert = ad;
                    show = ad.Show;
                });
                break;
            default:
                Ads.LoadRewardedInterstitial(Unit, Ads.BuildRequest(), (ad, error) =>
                {
                    Events.Add(ad is null ? $"loadFailed {error!.Code}" : "loaded");
                    if (ad is null) return;
                    Watch(ad);
                    advert = ad;
                    // The reward arrives through an argument of Show, not an event, so it is
                    // logged here to take its place in the same sequence.
                    show = () => ad.Show(r => Events.Add($"reward {r.Type} {r.Amount}"));
                });
                break;
        }
        // An earlier "loaded" left in Events would end this wait at once with the advert still
        // null, so clear the list before a second call. A failed load never satisfies it and runs
        // into the time limit.
        RunUntil(() => Events.Contains("loaded"));
        return (advert!, show!);
    }

    public void Dispose() => Test.Dispose();
}
