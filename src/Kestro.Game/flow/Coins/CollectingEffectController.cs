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

    private readonly List<CollectingAnimation> _itemList = new();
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
        StartRoutine(Pop(quantity, quantity * CollectingAnimation.CoinValue));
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
        StartRoutine(Pop(CoinImagesFor(amount), amount));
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

    private IEnumerator Pop(int quantity, int amount)
    {
        for (var i = 0; i < quantity; i++)
        {
            var coin = i < _itemList.Count && !_itemList[i].IsAnimating ? _itemList[i] : MakeCoin();
            coin.Initialize(_itemDisplayer!, _popPosition!, Vector2.Zero, 1f, _playSoundMode, _expansionMode, this);
            coin._value = Math.Min(CollectingAnimation.CoinValue, amount - i * CollectingAnimation.CoinValue);
            coin.StartAnimation();
            yield return Wait.Seconds(_emissionRate);
        }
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
