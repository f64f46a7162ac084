namespace Kestro.Engine;

/// <summary>Base of the controls a pointer works (buttons, sliders): tracks whether a pointer is inside and whether
/// one that went down on it is held, and tints its graphic for the normal, highlighted, pressed and disabled states.</summary>
public abstract class UiSelectable : Component, IPointerHandler
{
    public static readonly Color DefaultNormalTint = Color.White;
    public static readonly Color DefaultHighlightedTint = new(0.92f, 0.92f, 0.92f);
    public static readonly Color DefaultPressedTint = new(0.75f, 0.75f, 0.75f);
    public static readonly Color DefaultDisabledTint = new(0.6f, 0.6f, 0.6f, 0.5f);

    [Copied] private bool _interactable = true;
    private int _pointersInside, _pointersPressing;

    /// <summary>The element tinted by the state; the first UI element on this object when not set.</summary>
    public UiElement? TargetGraphic;
    public Color NormalTint = DefaultNormalTint;
    public Color HighlightedTint = DefaultHighlightedTint;
    public Color PressedTint = DefaultPressedTint;
    public Color DisabledTint = DefaultDisabledTint;

    /// <summary>Whether the control reacts; a control that is not interactable is drawn in the disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pointersPressing = 0;
            RefreshTint();
        }
    }

    /// <summary>Whether a pointer is over the control.</summary>
    public bool IsPointerInside => _pointersInside > 0;

    /// <summary>Whether a pointer that went down on the control is still held (while active and interactable).</summary>
    public bool IsPressed => _pointersPressing > 0 && _interactable && IsActiveAndEnabled;

    /// <summary>Whether the pointer handlers should act: active, enabled and interactable.</summary>
    protected bool CanReact => _interactable && IsActiveAndEnabled;

    protected override void OnEnabled() => RefreshTint();

    protected override void OnDisabled()
    {
        // A hidden control forgets its pointers; it must not come back pressed.
        _pointersInside = 0;
        _pointersPressing = 0;
        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEventData pointer)
    {
        _pointersInside++;
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData pointer)
    {
        if (_pointersInside > 0) _pointersInside--;
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEventData pointer)
    {
        if (!CanReact) return;
        _pointersPressing++;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData pointer)
    {
        if (_pointersPressing > 0) _pointersPressing--;
        RefreshTint();
    }

    public virtual void OnPointerClick(PointerEventData pointer) { }

    public virtual void OnDrag(PointerEventData pointer) { }

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !_interactable ? DisabledTint : IsPressed ? PressedTint : IsPointerInside ? HighlightedTint : NormalTint;

    private void RefreshTint()
    {
        var graphic = TargetGraphic ?? OwnerObject?.GetComponent<UiElement>();
        if (graphic is not null) graphic.Tint = CurrentTint;
    }
}
