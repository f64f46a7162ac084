namespace Kestro.Engine;

/// <summary>The layout of a UI node inside its parent's rectangle, in canvas units (y down, (0,0) the parent's top-left).
/// The anchors mark fractions of the parent; the pivot is the point of this rectangle that sits at
/// the anchored position measured from the anchors; the size delta adds to the span between the anchors.</summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>Size of a new rectangle with both anchors at one point.</summary>
    public static readonly Vector2 DefaultSize = new(100f, 100f);

    [Copied] private Vector2 _anchorMin = Centre;
    [Copied] private Vector2 _anchorMax = Centre;
    [Copied] private Vector2 _pivot = Centre;
    [Copied] private Vector2 _anchoredPosition;
    [Copied] private Vector2 _sizeDelta = DefaultSize;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Invalidate(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Invalidate(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Invalidate(); } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Invalidate(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Invalidate(); } } }

    // The UI lays out again only when something it depends on changed.
    private void Invalidate()
    {
        if (OwnerObject?.Host?.ExistingUi is { } ui) ui.InvalidateLayout();
    }

    /// <summary>The rectangle in canvas units, as laid out in the latest layout pass.</summary>
    public Rect Rect { get; internal set; }
    /// <summary>The rectangle in window pixels, as laid out in the latest layout pass.</summary>
    public Rect ScreenRect { get; internal set; }
    /// <summary>The canvas this node was laid out under, or null before the first layout.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Both anchors and the pivot at <paramref name="anchor"/> (such as (0,0) top-left or (1,1) bottom-right),
    /// the pivot offset by <paramref name="position"/>, and a fixed <paramref name="size"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, leaving <paramref name="inset"/> units free on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Centre;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Sets only the vertical anchored position.</summary>
    public void SetAnchoredY(float y) => AnchoredPosition = new Vector2(_anchoredPosition.X, y);

    /// <summary>Sets only the horizontal anchored position.</summary>
    public void SetAnchoredX(float x) => AnchoredPosition = new Vector2(x, _anchoredPosition.Y);

    /// <summary>Where a rectangle with these settings lies inside <paramref name="parent"/>.</summary>
    public static Rect Compute(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var min = parent.Min + anchorMin * parent.Size;
        var max = parent.Min + anchorMax * parent.Size;
        var size = max - min + sizeDelta;
        var pivotPoint = Vector2.Lerp(min, max, pivot) + anchoredPosition;
        var topLeft = pivotPoint - pivot * size;
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    internal Rect ComputeIn(Rect parent) => Compute(parent, _anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);
}
