namespace Kestro.Engine;

/// <summary>A coloured rectangle, rounded rectangle, circle or ring, or a sprite, with an optional partial fill.</summary>
public sealed class UiImage : UiElement
{
    public const float DefaultCornerRadius = 8f;
    public const float DefaultRingThickness = 8f;

    [Copied] private float _fillAmount = 1f;

    public UiShape Shape = UiShape.Rectangle;
    /// <summary>Drawn in the rectangle instead of the shape, tinted by the colour.</summary>
    public UiSprite? Sprite;
    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius = DefaultCornerRadius;
    /// <summary>Width of a ring, in canvas units.</summary>
    public float RingThickness = DefaultRingThickness;
    /// <summary>An outline of this width (canvas units) in <see cref="OutlineColor"/>; 0 draws none.</summary>
    public float OutlineThickness;
    public Color OutlineColor = Color.Black;

    /// <summary>Turn in degrees about the rectangle's pivot, positive counter-clockwise on screen (a gauge needle).
    /// Rectangles and sprites turn, drawn whole (without fill); other shapes are drawn unturned. Hits ignore it.</summary>
    public float Rotation;

    public ImageFillMethod FillMethod = ImageFillMethod.None;
    public ImageFillOrigin FillOrigin = ImageFillOrigin.Left;
    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise = true;
    /// <summary>How much of the image shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? GameMath.Clamp01(value) : 0f;
    }

    /// <summary>Circles and rings take hits inside their circle only.</summary>
    public override bool HitTest(Vector2 screenPoint)
    {
        var r = ScreenRect;
        if (Sprite is not null || Shape is UiShape.Rectangle or UiShape.RoundedRectangle) return r.Contains(screenPoint);
        var radius = MathF.Min(r.Width, r.Height) * 0.5f;
        return Vector2.DistanceSquared(screenPoint, r.Center) <= radius * radius;
    }

    /// <summary>The part of <paramref name="full"/> that a horizontal or vertical fill leaves visible.</summary>
    public static Rect FillRect(Rect full, ImageFillMethod method, ImageFillOrigin origin, float amount)
    {
        amount = GameMath.Clamp01(amount);
        switch (method)
        {
            case ImageFillMethod.Horizontal:
                var w = full.Width * amount;
                return origin == ImageFillOrigin.Right ? new Rect(full.X + full.Width - w, full.Y, w, full.Height) : full with { Width = w };
            case ImageFillMethod.Vertical:
                var h = full.Height * amount;
                return origin == ImageFillOrigin.Bottom ? new Rect(full.X, full.Y + full.Height - h, full.Width, h) : full with { Height = h };
            default:
                return full;
        }
    }

    /// <summary>Screen angle in degrees (0 along +x, growing clockwise on screen) where a radial fill starts.</summary>
    public static float RadialStartAngle(ImageFillOrigin origin) => origin switch
    {
        ImageFillOrigin.Right => 0f,
        ImageFillOrigin.Bottom => 90f,
        ImageFillOrigin.Left => 180f,
        _ => 270f,
    };

    internal override void Draw(UiPainter painter, float scale) => painter.DrawImage(this, scale);
}
