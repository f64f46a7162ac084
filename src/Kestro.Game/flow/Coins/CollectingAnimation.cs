using System.Collections;
using System.Numerics;
using Kestro;
using Kestro.Engine;

/// <summary>One coin image: bursts out of the pop point, then flies to the counter shrinking on the way, and adds
/// <see cref="CoinValue"/> coins when it arrives. Positions are canvas units relative to the pop point.</summary>
public sealed class CollectingAnimation : Component
{
    /// <summary>Coins each arriving image adds to the balance.</summary>
    public const int CoinValue = 50;
    /// <summary>How fast the burst slows down.</summary>
    public const float BurstDecay = 4f;

    public float _moveUpFactor = 8f;
    public float _moveHorizontalFactor = 3f;
    public float _scaleDiminutionFactor = 2f;
    public float _expansionDuration = 1f;
    public float _animationSpeed = 2f;
    /// <summary>The coin image, shown only while animating.</summary>
    public UiImage? _image;
    public bool _animationRunning;
    /// <summary>Coins this image adds when it arrives: <see cref="CoinValue"/>, or less for the last piece of a reward.</summary>
    public int _value = CoinValue;

    private SceneObject? _destination;
    private ItemDisplayer? _displayer;
    private CollectingEffectController? _controller;
    private PLAY_SOUND_MODE _soundMode;
    private EXPANSION_MODE _expansionMode;
    private Vector2 _baseSize;
    private float _scale = 1f;

    /// <summary>Whether the coin is bursting or flying.</summary>
    public bool IsAnimating => _animationRunning;
    /// <summary>Whether the coin can fly again: landed, and its flight's routine over (it ends one frame after the
    /// landing; a coin taken in that frame would have two routines stepping one flight).</summary>
    internal bool IsFree => !_animationRunning && _flightHandle is not { IsDone: false };
    /// <summary>The coin's size factor (1 when it pops).</summary>
    public float Scale => _scale;

    private RectTransform Rect => Object.GetComponent<RectTransform>() ?? Object.AddComponent(new RectTransform());

    /// <summary>Readies the coin: its target, its place under <paramref name="parent"/>, its scale and its modes.</summary>
    public void Initialize(SceneObject destination, SceneObject parent, Vector2 localPosition, float localScale,
        PLAY_SOUND_MODE playSoundMode, EXPANSION_MODE expansionMode, CollectingEffectController collectingEffectController)
    {
        _destination = destination;
        _displayer = destination.GetComponent<ItemDisplayer>();
        if (Object.Parent != parent) Object.SetParent(parent, true);
        var rect = Rect;
        if (_baseSize == Vector2.Zero) _baseSize = rect.SizeDelta;
        rect.AnchoredPosition = localPosition;
        SetScale(localScale);
        _controller = collectingEffectController;
        _soundMode = playSoundMode;
        _expansionMode = expansionMode;
    }

    /// <summary>Shows the coin and starts its flight.</summary>
    public void StartAnimation()
    {
        _animationRunning = true;
        if (_image is not null) _image.Enabled = true;
        // Each flight runs again on the coin's own routine body and handle: picking up coins allocates nothing.
        _flight ??= new CoinFlight(this);
        _flight.Begin();
        _flightHandle = RestartRoutine(_flightHandle, _flight);
    }

    [NotCopied] private CoinFlight? _flight;
    [NotCopied] private RoutineHandle? _flightHandle;

    /// <summary>Makes the flight's routine body and handle (run once to its end) while the level loads, so the first
    /// flight of this image restarts them instead of making them mid-drive.</summary>
    internal void PrepareFlight()
    {
        if (_flight is not null || !IsActiveAndEnabled) return;
        _flight = new CoinFlight(this);
        _flightHandle = StartRoutine(_flight);
    }

    /// <summary>The flight as a routine body, one step per physics step: the burst for <see cref="_expansionDuration"/>
    /// (scaled by <see cref="_animationSpeed"/>), then the glide to the counter shrinking to a
    /// <see cref="_scaleDiminutionFactor"/>-th, then the coins are added and the image hides; one frame more ends it.</summary>
    private sealed class CoinFlight(CollectingAnimation coin) : IEnumerator
    {
        private enum Phase { Burst, Glide, Landed, Over }

        // Over until the first Begin: a flight prepared ahead ends at once.
        private Phase _phase = Phase.Over;
        private float _t, _speed, _x, _y, _targetScale;
        private Vector2 _p0;
        private object? _current;

        public object? Current => _current;

        public void Begin()
        {
            _t = 0f;
            _speed = 1f;
            _phase = Phase.Burst;
            if (coin._soundMode == PLAY_SOUND_MODE.AT_BEGINNING) coin._controller?.PlayCollectingSound();
            var random = coin.Host.Random;
            _x = (random.Value - 0.5f) * coin._moveHorizontalFactor;
            _y = coin._expansionMode == EXPANSION_MODE.UPWARD ? coin._moveUpFactor : (random.Value - 0.5f) * coin._moveUpFactor;
        }

        public bool MoveNext()
        {
            var rect = coin.Rect;
            if (_phase == Phase.Burst)
            {
                if (_t < coin._expansionDuration)
                {
                    _t += coin.Time.DeltaTime * coin._animationSpeed;
                    // Canvas y grows downwards: moving up subtracts.
                    var step = coin._expansionMode == EXPANSION_MODE.EXPLOSION ? new Vector2(_x * _speed, -_y * _speed) : new Vector2(_x, -_y * _speed);
                    rect.AnchoredPosition += step;
                    _speed = MathF.Exp(-BurstDecay * _t / coin._expansionDuration);
                    _current = Wait.PhysicsStep;
                    return true;
                }
                _phase = Phase.Glide;
                _t = 0f;
                _p0 = rect.AnchoredPosition;
                _targetScale = coin._scale / coin._scaleDiminutionFactor;
            }
            if (_phase == Phase.Glide)
            {
                if (_t < 1f)
                {
                    _t += coin.Time.DeltaTime * coin._animationSpeed;
                    var k = Math.Clamp(_t, 0f, 1f);
                    var target = UiPoints.CanvasPoint(coin._destination) - UiPoints.CanvasPoint(coin.Object.Parent);
                    rect.AnchoredPosition = _p0 + (target - _p0) * k;
                    coin.SetScale(coin._scale + (_targetScale - coin._scale) * k);
                    _current = Wait.PhysicsStep;
                    return true;
                }
                _phase = Phase.Landed;
                if (coin._soundMode == PLAY_SOUND_MODE.AT_THE_END) coin._controller?.PlayCollectingSound();
                coin._displayer?.AddItem(coin._value);
                coin._animationRunning = false;
                if (coin._image is not null) coin._image.Enabled = false;
                _current = null;
                return true;
            }
            _phase = Phase.Over;
            return false;
        }

        public void Reset() => Begin();
    }

    private void SetScale(float scale)
    {
        _scale = scale;
        Rect.SizeDelta = _baseSize * scale;
    }
}
