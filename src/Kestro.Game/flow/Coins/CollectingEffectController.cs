using System.Collections;
using System.Numerics;
using Kestro;
using Kestro.Engine;

/// <summary>Pops coin images at a point of the screen, one every <see cref="_emissionRate"/> seconds, and sends them
/// to the coin counter. Coin images are kept and reused once idle; the list only grows.</summary>
public sealed class CollectingEffectController : Component
{
    /// <summary>Delay of <see cref="Call_collectItem"/>.</summary>
    public const float DelayedCollectSeconds = 1f;

    /// <summary>The controller created last; pick-ups pop through it.</summary>
    public static CollectingEffectController? _instance
    {
        get => Latest.Value;
        set => Latest.Value = value;
    }
    private static readonly HostLocal<CollectingEffectController?> Latest = new();

    public PLAY_SOUND_MODE _playSoundMode = PLAY_SOUND_MODE.AT_THE_END;
    public EXPANSION_MODE _expansionMode = EXPANSION_MODE.EXPLOSION;
    /// <summary>Seconds between two coins.</summary>
    public float _emissionRate = 0.1f;
    /// <summary>The counter the coins fly to; carries an <see cref="ItemDisplayer"/>.</summary>
    public SceneObject? _itemDisplayer;
    /// <summary>Where coins appear; coins are placed under it.</summary>
    public SceneObject? _popPosition;
    /// <summary>Template of one coin image, carrying a <see cref="CollectingAnimation"/>.</summary>
    public SceneObject? _itemPrefab;
    /// <summary>Coins <see cref="Call_collectItem"/> pops: the level's coin reward, set with the coin button.</summary>
    public int _delayedQuantity = 1;

    /// <summary>Coin images made when the effect starts, so the first pick-ups of a level take images from the pool
    /// instead of copying the template mid-drive; the pool grows past them when more coins fly at once.</summary>
    public int ImagesMadeAtStart;

    private readonly List<CollectingAnimation> _itemList = new();
    // Pops run as routines on bodies and handles kept here; two pick-ups close together need two.
    private const int PopsMadeAtStart = 4;
    [NotCopied] private readonly List<CoinPop> _pops = new();
    private AudioSource? _audioSource;

    /// <summary>Every coin image made so far.</summary>
    public IReadOnlyList<CollectingAnimation> Items => _itemList;
    /// <summary>Collect sounds played so far.</summary>
    public int SoundsPlayed { get; private set; }

    protected override void OnCreate()
    {
        Latest.Set(Host, this);
        _audioSource = GetComponent<AudioSource>();
    }

    protected override void OnStart()
    {
        if (_itemDisplayer is null || _popPosition is null || _itemPrefab is null) return;
        for (var i = _itemList.Count; i < ImagesMadeAtStart; i++) MakeCoin();
        for (var i = 0; i < _itemList.Count; i++) _itemList[i].PrepareFlight();
        // The pops' bodies and routine handles too, each run once to its end, so that pick-ups only restart them, and
        // the wait between their coins.
        _ = Wait.Seconds(_emissionRate);
        for (var i = _pops.Count; i < PopsMadeAtStart; i++)
        {
            var pop = new CoinPop(this);
            _pops.Add(pop);
            pop.Handle = StartRoutine(pop);
        }
    }

    protected override void OnDestroyed()
    {
        if (Latest.For(Host) == this) Latest.Set(Host, null);
    }

    /// <summary>Pops <paramref name="quantity"/> coins at the pop position.</summary>
    public void CollectItem(int quantity)
    {
        if (_itemDisplayer is null || _popPosition is null || _itemPrefab is null)
        {
            Log.Error($"[{Name}] coin effect is missing its counter, pop position or coin template; no coins popped");
            return;
        }
        StartPop(quantity, quantity * CollectingAnimation.CoinValue);
    }

    /// <summary>Pays <paramref name="amount"/> coins as images of <see cref="CollectingAnimation.CoinValue"/> each, the
    /// last one carrying what is left (120 pays 50, 50 and 20).</summary>
    public void CollectAmount(int amount)
    {
        if (amount <= 0) return;
        if (_itemDisplayer is null || _popPosition is null || _itemPrefab is null)
        {
            Log.Error($"[{Name}] coin effect is missing its counter, pop position or coin template; no coins popped");
            return;
        }
        StartPop(CoinImagesFor(amount), amount);
    }

    /// <summary>How many images pay <paramref name="amount"/> coins.</summary>
    public static int CoinImagesFor(int amount) =>
        amount <= 0 ? 0 : (amount - 1) / CollectingAnimation.CoinValue + 1;

    /// <summary>Moves the pop position to a window pixel, then pops <paramref name="quantity"/> coins there.</summary>
    public void CollectItemAtPosition(int quantity, Vector2 screenPosition)
    {
        if (_popPosition?.GetComponent<RectTransform>() is { } rect)
        {
            var canvas = rect.Canvas;
            var point = UiPoints.FromScreen(screenPosition, Host.Ui.ScreenSize, canvas?.ScaleFactor ?? 1f);
            rect.AnchoredPosition += point - UiPoints.CanvasPoint(_popPosition);
        }
        CollectItem(quantity);
    }

    /// <summary>Pops the level's coin reward (<see cref="_delayedQuantity"/>) one second from now.</summary>
    public void Call_collectItem() => Invoke(CollectDelayed, DelayedCollectSeconds);

    /// <summary>Plays the collect sound once.</summary>
    public void PlayCollectingSound()
    {
        SoundsPlayed++;
        if (_audioSource is { Clip: { } clip }) _audioSource.PlayOneShot(clip);
    }

    private void CollectDelayed() => CollectItem(_delayedQuantity);

    private void StartPop(int quantity, int amount)
    {
        CoinPop? pop = null;
        for (var i = 0; i < _pops.Count && pop is null; i++)
            if (_pops[i].Handle is not { IsDone: false }) pop = _pops[i];
        if (pop is null) _pops.Add(pop = new CoinPop(this));
        pop.Begin(quantity, amount);
        pop.Handle = RestartRoutine(pop.Handle, pop);
    }

    /// <summary>An idle coin image, or a new one.</summary>
    private CollectingAnimation TakeCoin()
    {
        for (var i = 0; i < _itemList.Count; i++)
            if (_itemList[i].IsFree) return _itemList[i];
        return MakeCoin();
    }

    /// <summary>One pop as a routine body: a coin image every <see cref="_emissionRate"/> seconds, each worth
    /// <see cref="CollectingAnimation.CoinValue"/> and the last what is left of the amount.</summary>
    private sealed class CoinPop(CollectingEffectController owner) : IEnumerator
    {
        private int _quantity, _amount, _next;

        public RoutineHandle? Handle;
        public object? Current { get; private set; }

        public void Begin(int quantity, int amount)
        {
            _quantity = quantity;
            _amount = amount;
            _next = 0;
        }

        public bool MoveNext()
        {
            if (_next >= _quantity) return false;
            var coin = owner.TakeCoin();
            coin.Initialize(owner._itemDisplayer!, owner._popPosition!, Vector2.Zero, 1f, owner._playSoundMode, owner._expansionMode, owner);
            coin._value = Math.Min(CollectingAnimation.CoinValue, _amount - _next * CollectingAnimation.CoinValue);
            coin.StartAnimation();
            _next++;
            Current = Wait.Seconds(owner._emissionRate);
            return true;
        }

        public void Reset() => _next = 0;
    }

    private CollectingAnimation MakeCoin()
    {
        var copy = Host.Spawn(_itemPrefab!, _popPosition);
        copy.SetActive(true);
        var coin = copy.GetComponent<CollectingAnimation>() ?? copy.AddComponent<CollectingAnimation>();
        _itemList.Add(coin);
        return coin;
    }
}
