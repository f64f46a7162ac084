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
        StartRoutine(Flight());
    }

    private IEnumerator Flight()
    {
        var t = 0f;
        var speed = 1f;
        if (_soundMode == PLAY_SOUND_MODE.AT_BEGINNING) _controller?.PlayCollectingSound();
        var random = Host.Random;
        var x = (random.Value - 0.5f) * _moveHorizontalFactor;
        var y = _expansionMode == EXPANSION_MODE.UPWARD ? _moveUpFactor : (random.Value - 0.5f) * _moveUpFactor;
        var rect = Rect;
        while (t < _expansionDuration)
        {
            t += Time.DeltaTime * _animationSpeed;
            // Canvas y grows downwards: moving up subtracts.
            var step = _expansionMode == EXPANSION_MODE.EXPLOSION ? new Vector2(x * speed, -y * speed) : new Vector2(x, -y * speed);
            rect.AnchoredPosition += step;
            speed = MathF.Exp(-BurstDecay * t / _expansionDuration);
            yield return Wait.PhysicsStep;
        }

        t = 0f;
        var p0 = rect.AnchoredPosition;
        var targetScale = _scale / _scaleDiminutionFactor;
        while (t < 1f)
        {
            t += Time.DeltaTime * _animationSpeed;
            var k = Math.Clamp(t, 0f, 1f);
            var target = UiPoints.CanvasPoint(_destination) - UiPoints.CanvasPoint(Object.Parent);
            rect.AnchoredPosition = p0 + (target - p0) * k;
            SetScale(_scale + (targetScale - _scale) * k);
            yield return Wait.PhysicsStep;
        }

        if (_soundMode == PLAY_SOUND_MODE.AT_THE_END) _controller?.PlayCollectingSound();
        _displayer?.AddItem(_value);
        _animationRunning = false;
        if (_image is not null) _image.Enabled = false;
        yield return null;
    }

    private void SetScale(float scale)
    {
        _scale = scale;
        Rect.SizeDelta = _baseSize * scale;
    }
}
