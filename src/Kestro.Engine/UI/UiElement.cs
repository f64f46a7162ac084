namespace Kestro.Engine;

/// <summary>A visible UI node: a colour, a rectangle from its <see cref="RectTransform"/>, and whether it takes pointer hits.</summary>
public abstract class UiElement : Component
{
    private RectTransform? _rect;

    /// <summary>Base colour; a button or slider on the same object multiplies its state tint into it.</summary>
    public Color Color = Color.White;
    /// <summary>Whether the hit test sees this element (and so whether it blocks what lies below).</summary>
    public bool RaycastTarget = true;

    /// <summary>The state tint of a selectable that uses this element as its graphic.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The colour it is drawn with.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The layout node of this element's object (added when missing).</summary>
    public RectTransform RectTransform => _rect ??= Object.GetComponent<RectTransform>() ?? Object.AddComponent(new RectTransform());

    /// <summary>Where the element was laid out, in window pixels.</summary>
    public Rect ScreenRect => RectTransform.ScreenRect;

    /// <summary>Whether a window point hits this element; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Draws the element at its laid-out place; called only with a window.</summary>
    internal abstract void Draw(UiPainter painter, float scale);
}
