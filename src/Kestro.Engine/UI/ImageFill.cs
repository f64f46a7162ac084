namespace Kestro.Engine;

/// <summary>The drawn shape of an image without a sprite (a sprite is drawn in its rectangle).</summary>
public enum UiShape
{
    Rectangle,
    /// <summary>Rectangle with corners of <see cref="UiImage.CornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>The largest circle that fits the rectangle.</summary>
    Circle,
    /// <summary>A circle outline <see cref="UiImage.RingThickness"/> wide.</summary>
    Ring,
}

/// <summary>How <see cref="UiImage.FillAmount"/> cuts the image.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie sweep around the centre.</summary>
    Radial,
}

/// <summary>Where a fill starts: Left or Right for horizontal, Top or Bottom for vertical, any side for radial.</summary>
public enum ImageFillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}
