namespace Kestro.Engine;

/// <summary>A text pinned to a point in the world (this object's position plus an offset), drawn over the 3-D view
/// where the active camera sees that point, behind the canvases. Hidden while the point is behind the camera.</summary>
public sealed class WorldLabel : Component
{
    public const float DefaultFontSize = 20f;
    /// <summary>Space between the text and the edge of its background, in reference pixels.</summary>
    public const float BackgroundPadding = 6f;
    /// <summary>Window height at which font sizes are taken as pixels; taller windows scale them up.</summary>
    public const float ReferenceHeight = Canvas.DefaultReferenceHeight;

    [Copied] private string _text = "";
    private readonly TextBuffer _buffer = new();

    /// <summary>World offset from the object's position.</summary>
    public Vector3 Offset;
    /// <summary>Letter height in pixels at a window of <see cref="ReferenceHeight"/>.</summary>
    public float FontSize = DefaultFontSize;
    public bool Bold = true;
    public Color Color = Color.White;
    /// <summary>A rounded plate behind the text (clear for none).</summary>
    public Color BackgroundColor = new(0f, 0f, 0f, 0.55f);

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The world point the label is pinned to.</summary>
    public Vector3 WorldPoint => Object.Position + Offset;

    /// <summary>Where the label's centre lies on the window after the latest layout pass; null while not visible.</summary>
    public Vector2? ScreenPosition { get; internal set; }

    internal TextBuffer Buffer
    {
        get
        {
            _buffer.Set(_text);
            return _buffer;
        }
    }

    protected override void OnEnabled() => Host.Ui.AddLabel(this);
    protected override void OnDisabled()
    {
        ScreenPosition = null;
        OwnerObject?.Host?.ExistingUi?.RemoveLabel(this);
    }
}
