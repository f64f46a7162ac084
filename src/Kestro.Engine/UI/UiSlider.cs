namespace Kestro.Engine;

/// <summary>Which way a slider's value grows across its rectangle.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the slider's rectangle.
/// It shows the value through an optional fill image (fill amount) and an optional handle (anchored along the track).</summary>
public sealed class UiSlider : UiSelectable
{
    [Copied] private float _value;
    public float MinValue;
    public float MaxValue = 1f;
    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>Image whose fill amount shows the value.</summary>
    public UiImage? FillImage;
    /// <summary>Knob moved along the track: its anchors are set to the value's place.</summary>
    public RectTransform? Handle;

    /// <summary>Listeners called with the new value whenever it changes.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between the minimum and the maximum.</summary>
    public float NormalizedValue
    {
        get => GameMath.InverseLerp(MinValue, MaxValue, _value);
        set => Value = GameMath.Lerp(MinValue, MaxValue, value);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected override void OnStart() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        if (CanReact) SetFromPointer(pointer.Position);
    }

    public override void OnDrag(PointerEventData pointer)
    {
        if (CanReact && pointer.PressTarget == this) SetFromPointer(pointer.Position);
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var r = Object.GetComponent<RectTransform>()?.ScreenRect ?? default;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (screenPoint.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1f - (screenPoint.X - r.X) / r.Width,
            SliderDirection.TopToBottom => (screenPoint.Y - r.Y) / r.Height,
            _ => 1f - (screenPoint.Y - r.Y) / r.Height,
        };
        NormalizedValue = GameMath.Clamp01(t);
    }

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        var low = MathF.Min(MinValue, MaxValue);
        var high = MathF.Max(MinValue, MaxValue);
        value = GameMath.Clamp(value, low, high);
        if (WholeNumbers) value = MathF.Round(value);
        if (value == _value) return;
        _value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value, OwnerObject?.Host?.Log);
    }

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        var t = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        if (FillImage is not null)
        {
            FillImage.FillMethod = horizontal ? ImageFillMethod.Horizontal : ImageFillMethod.Vertical;
            FillImage.FillOrigin = Direction switch
            {
                SliderDirection.LeftToRight => ImageFillOrigin.Left,
                SliderDirection.RightToLeft => ImageFillOrigin.Right,
                SliderDirection.TopToBottom => ImageFillOrigin.Top,
                _ => ImageFillOrigin.Bottom,
            };
            FillImage.FillAmount = t;
        }
        if (Handle is not null)
        {
            // Anchor fraction along the track, measured from the top-left of the slider's rectangle.
            var along = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop ? 1f - t : t;
            if (horizontal) { Handle.AnchorMin = Handle.AnchorMin with { X = along }; Handle.AnchorMax = Handle.AnchorMax with { X = along }; }
            else { Handle.AnchorMin = Handle.AnchorMin with { Y = along }; Handle.AnchorMax = Handle.AnchorMax with { Y = along }; }
        }
    }
}
