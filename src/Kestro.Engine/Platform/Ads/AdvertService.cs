namespace Kestro.Engine;

/// <summary>The local advert service: it behaves like a mobile advertising SDK, serving house adverts.
/// Initialisation reports each mediation adapter's state; interstitial, app-open and rewarded-interstitial adverts
/// load asynchronously (a short, configurable time, and a configurable share of loads fail) and, when shown, cover
/// the screen until the player closes them after a countdown. While a cover is up the game below reads no input.
/// Threads: every callback and event is queued and delivered on the main thread at the start of the next frame
/// (the input stage), so handlers only run between frames and no locks are needed. Load times and countdowns run
/// on unscaled frame time; <see cref="Clock"/> gives wall-clock dates to whoever needs them.</summary>
public sealed class AdvertService : IEngineSystem
{
    /// <summary>Name of the run report's section with the service's counters.</summary>
    public const string ReportSection = "adverts";
    /// <summary>Name of the run events the service records (shown, closed, failed).</summary>
    public const string ReportEvent = "advert";

    private readonly EngineHost _host;
    private readonly AdvertEventQueue _queue;
    private readonly RandomSource _random;
    private readonly List<PendingLoad> _loads = new();
    private readonly List<AdvertShowing> _onScreen = new(4);
    // The formats' names for the run report, by value: an enum's first ToString builds the runtime's name table,
    // which the first advert shown would otherwise pay mid-level.
    private readonly string[] _formatNames = Enum.GetNames<AdvertFormat>();
    private readonly List<Action<InitializationStatus>> _initWaiters = new();
    private InitializationStatus? _status;
    private double _initDueAt = -1;
    private int _lastCloseFrame = -1;
    private int _loadsStarted, _loadsFailed, _shown, _closed, _clicks, _failedToShow;

    /// <summary>A service for <paramref name="host"/>; reach the host's one through <c>host.Ads</c>.</summary>
    public AdvertService(EngineHost host, AdvertServiceSettings? settings = null)
    {
        _host = host;
        Settings = settings ?? new AdvertServiceSettings();
        _random = new RandomSource(Settings.Seed);
        _queue = new AdvertEventQueue(host.Log);
        host.Events.SetSection(ReportSection, () => new Dictionary<string, object?>
        {
            ["loadsStarted"] = _loadsStarted,
            ["loadsFailed"] = _loadsFailed,
            ["shown"] = _shown,
            ["closed"] = _closed,
            ["clicked"] = _clicks,
            ["failedToShow"] = _failedToShow,
            ["onScreen"] = _onScreen.Count,
        });
    }

    /// <summary>Load times, failure rates, countdowns and values; changes apply to loads and shows that start afterwards.</summary>
    public AdvertServiceSettings Settings { get; }

    /// <summary>Draws the covers; the game sets its house-advert presenter here.</summary>
    public IAdvertPresenter? Presenter { get; set; }

    /// <summary>Wall-clock dates (UTC) for advert bookkeeping such as an advert's age; tests swap in their own.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Whether initialisation has completed.</summary>
    public bool IsInitialized => _status is not null;

    /// <summary>The covers on screen, the topmost last.</summary>
    public IReadOnlyList<AdvertShowing> OnScreen => _onScreen;

    /// <summary>Whether any advert covers the screen.</summary>
    public bool IsShowingAdvert => _onScreen.Count > 0;

    /// <summary>The topmost cover, or null.</summary>
    public AdvertShowing? Topmost => _onScreen.Count > 0 ? _onScreen[^1] : null;

    /// <summary>Loads started, and how many of them failed, since the service began.</summary>
    public int LoadsStarted => _loadsStarted;
    public int LoadsFailed => _loadsFailed;
    /// <summary>Covers put up and taken down since the service began.</summary>
    public int ShownCount => _shown;
    public int ClosedCount => _closed;

    /// <summary>Unscaled seconds of the host: the clock of loads and countdowns.</summary>
    internal double Now => _host.Time.UnscaledSeconds;

    /// <summary>Reseeds the random draws (load times, failures, house-advert choice).</summary>
    public void Reseed(int seed) => _random.Reseed(seed);

    /// <summary>Starts the service; <paramref name="onComplete"/> gets every adapter's state once it has started
    /// (in a later frame; at once in the next frame when it already has).</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (_status is { } done)
        {
            _queue.Post(null, () => onComplete(done));
            return;
        }
        _initWaiters.Add(onComplete);
        if (_initDueAt < 0) _initDueAt = Now + Math.Max(0f, Settings.InitializationSeconds);
    }

    /// <summary>A request without targeting.</summary>
    public AdRequest BuildRequest() => new();

    /// <summary>A new interstitial for <paramref name="unitId"/>, not yet loaded.</summary>
    public InterstitialAdvert CreateInterstitial(string unitId) => new(this, unitId ?? "");

    /// <summary>Loads an app-open advert; <paramref name="onLoaded"/> gets the advert, or null and the error, in a later frame.</summary>
    public void LoadAppOpen(string unitId, AdvertOrientation orientation, AdRequest request, Action<AppOpenAdvert?, AdvertError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var advert = new AppOpenAdvert(this, unitId ?? "", orientation);
        BeginLoad(advert, request, error => onLoaded(error is null ? advert : null, error));
    }

    /// <summary>Loads a rewarded interstitial; <paramref name="onLoaded"/> gets the advert, or null and the error, in a later frame.</summary>
    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<RewardedInterstitialAdvert?, AdvertError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var advert = new RewardedInterstitialAdvert(this, unitId ?? "", new AdReward(Settings.RewardType, Settings.RewardAmount));
        BeginLoad(advert, request, error => onLoaded(error is null ? advert : null, error));
    }

    void IEngineSystem.ReadInput()
    {
        var now = Now;
        CompleteInitialization(now);
        CompleteLoads(now);
        AdvanceCovers(now);
        _queue.Deliver();
        // A cover closed in this frame keeps the input until the next one, so the closing click reaches no one below.
        if (_onScreen.Count == 0 && _host.Time.FrameCount > _lastCloseFrame) SetInputBlocked(false);
    }

    internal void BeginLoad(FullScreenAdvert advert, AdRequest request, Action<AdvertError?> finished)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (advert.State is FullScreenAdvert.Stage.Destroyed) return;
        _loadsStarted++;
        AdvertError? error = null;
        if (advert.State is FullScreenAdvert.Stage.Showing or FullScreenAdvert.Stage.Used)
            error = new AdvertError(AdvertErrorCode.InvalidRequest, "This advert was already shown; make a new one to load again.");
        else
        {
            advert.State = FullScreenAdvert.Stage.Loading;
            if (!IsWellFormedUnitId(advert.UnitId))
                error = new AdvertError(AdvertErrorCode.InvalidRequest, "Invalid request: the advert unit identifier is empty or badly formed.");
            else if (Settings.LoadFailureRate > 0f && _random.Value < Settings.LoadFailureRate)
                error = new AdvertError(AdvertErrorCode.NoFill, "No fill: no advert was available for this request.");
        }
        var min = Math.Max(0f, Settings.LoadSecondsMin);
        var max = Math.Max(min, Settings.LoadSecondsMax);
        // Failures take the round trip too, so an immediate retry cannot spin within one frame.
        _loads.Add(new PendingLoad(advert, Now + _random.Range(min, max), error, finished));
    }

    /// <summary>Whether a unit identifier could name a unit: not empty, no spaces or control characters, not overlong.</summary>
    public static bool IsWellFormedUnitId(string? unitId)
    {
        if (string.IsNullOrEmpty(unitId) || unitId.Length > AdvertServiceSettings.MaxUnitIdLength) return false;
        foreach (var ch in unitId)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return false;
        return true;
    }

    internal void Show(FullScreenAdvert advert, Action<AdReward>? onReward)
    {
        if (advert.IsDestroyed) return;
        if (advert.State != FullScreenAdvert.Stage.Loaded)
        {
            var error = advert.State is FullScreenAdvert.Stage.Showing or FullScreenAdvert.Stage.Used
                ? new AdvertError(AdvertErrorCode.AdAlreadyUsed, "The advert was already shown.")
                : new AdvertError(AdvertErrorCode.AdNotReady, "The advert is not loaded yet.");
            FailShow(advert, error);
            return;
        }
        if (Settings.ShowFailureRate > 0f && _random.Value < Settings.ShowFailureRate)
        {
            advert.State = FullScreenAdvert.Stage.Used;
            FailShow(advert, new AdvertError(AdvertErrorCode.InternalError, "The advert could not be presented."));
            return;
        }

        advert.State = FullScreenAdvert.Stage.Showing;
        var showing = advert.Showing;
        showing.Begin(advert.Creative, Now, Math.Max(0f, Settings.CloseDelayFor(advert.Format)), onReward);
        _onScreen.Add(showing);
        _shown++;
        SetInputBlocked(true);
        _host.Events.Record(ReportEvent, ("event", "shown"), ("format", _formatNames[(int)advert.Format]));
        try { Presenter?.Present(showing); }
        catch (Exception e) { _host.Log.Error($"Advert presenter failed to put the cover up: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }

        advert.PendingPaid = new AdValue(Settings.CurrencyCode, Settings.ImpressionValueMicros, AdValuePrecision.Estimated);
        _queue.Post(advert, advert.PresentedCall);
        _queue.Post(advert, advert.ImpressionCall);
        _queue.Post(advert, advert.PaidCall);
    }

    private void FailShow(FullScreenAdvert advert, AdvertError error)
    {
        _failedToShow++;
        _host.Events.Record(ReportEvent, ("event", "failedToShow"), ("format", _formatNames[(int)advert.Format]), ("reason", error.Message));
        _queue.Post(advert, () => advert.RaiseFailedToPresent(error));
    }

    internal bool Close(AdvertShowing showing)
    {
        if (!showing.CanClose || !_onScreen.Remove(showing)) return false;
        showing.IsClosed = true;
        _closed++;
        _lastCloseFrame = _host.Time.FrameCount;
        var advert = showing.Advert;
        if (!advert.IsDestroyed) advert.State = FullScreenAdvert.Stage.Used;
        _host.Events.Record(ReportEvent, ("event", "closed"), ("format", _formatNames[(int)advert.Format]));
        try { Presenter?.Dismiss(showing); }
        catch (Exception e) { _host.Log.Error($"Advert presenter failed to take the cover down: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        _queue.Post(advert, advert.RaiseDismissed);
        return true;
    }

    internal void Click(AdvertShowing showing)
    {
        if (showing.IsClosed) return;
        _clicks++;
        var advert = showing.Advert;
        _queue.Post(advert, advert.RaiseClicked);
    }

    private void CompleteInitialization(double now)
    {
        if (_initDueAt < 0 || now < _initDueAt) return;
        _initDueAt = -1;
        // Kept apart: the callbacks' closure would otherwise be allocated on every frame's call.
        FinishInitialization();
    }

    private void FinishInitialization()
    {
        var map = new Dictionary<string, AdapterStatus>(StringComparer.Ordinal);
        var latency = Math.Max(0f, Settings.InitializationSeconds);
        foreach (var a in Settings.Adapters) map[a.Name] = new AdapterStatus(a.State, a.Description, a.State == AdapterState.Ready ? latency : 0.0);
        var status = new InitializationStatus(map);
        _status = status;
        foreach (var waiter in _initWaiters) _queue.Post(null, () => waiter(status));
        _initWaiters.Clear();
    }

    private void CompleteLoads(double now)
    {
        for (var i = 0; i < _loads.Count; i++)
        {
            if (now < _loads[i].DueAt) continue;
            var load = _loads[i];
            _loads.RemoveAt(i--);
            if (!load.Advert.IsDestroyed) FinishLoad(load);
        }
    }

    // Apart from the loop so that waiting loads cost no closure per frame.
    private void FinishLoad(PendingLoad load)
    {
        var advert = load.Advert;
        if (load.Error is { } error)
        {
            _loadsFailed++;
            _queue.Post(advert, () =>
            {
                if (advert.State == FullScreenAdvert.Stage.Loading) advert.State = FullScreenAdvert.Stage.Idle;
                load.Finished(error);
            });
        }
        else
        {
            // The house advert is picked as the load completes, so the presenter can build its cover before the show.
            advert.Creative = _random.Range(0, int.MaxValue);
            _queue.Post(advert, () =>
            {
                advert.State = FullScreenAdvert.Stage.Loaded;
                try { Presenter?.Prepare(advert, advert.Creative); }
                catch (Exception e) { _host.Log.Error($"Advert presenter failed to prepare a cover: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
                load.Finished(null);
            });
        }
    }

    private void AdvanceCovers(double now)
    {
        for (var i = _onScreen.Count - 1; i >= 0; i--)
        {
            var showing = _onScreen[i];
            if (showing.CanClose && showing.OnReward is not null && !showing.RewardEarned) PostReward(showing);
            if (Settings.AutoCloseSeconds is { } auto && now >= showing.ShownAt + showing.CloseDelaySeconds + Math.Max(0f, auto)) Close(showing);
        }
    }

    private void PostReward(AdvertShowing showing)
    {
        showing.RewardEarned = true;
        var pay = showing.OnReward!;
        var reward = ((RewardedInterstitialAdvert)showing.Advert).Reward;
        _queue.Post(showing.Advert, () => pay(reward));
    }

    private void SetInputBlocked(bool blocked)
    {
        var input = _host.Input;
        if (input.Blocked != blocked) input.Blocked = blocked;
    }

    private sealed record PendingLoad(FullScreenAdvert Advert, double DueAt, AdvertError? Error, Action<AdvertError?> Finished);
}
