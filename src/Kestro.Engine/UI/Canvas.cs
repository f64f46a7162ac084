namespace Kestro.Engine;

/// <summary>The root of a UI tree: its rectangle covers the window, measured in units of a reference resolution
/// that is scaled to the window by a blend of the width and height ratios. Higher sort orders draw on top.</summary>
public sealed class Canvas : Component
{
    public const float DefaultReferenceWidth = 1280f;
    public const float DefaultReferenceHeight = 720f;
    /// <summary>Halfway between matching the width and matching the height.</summary>
    public const float DefaultMatch = 0.5f;

    /// <summary>The window size the layout was designed at.</summary>
    public Vector2 ReferenceResolution = new(DefaultReferenceWidth, DefaultReferenceHeight);
    /// <summary>0 scales with the window's width, 1 with its height, values between blend the two.</summary>
    public float MatchWidthOrHeight = DefaultMatch;
    /// <summary>Canvases draw in ascending sort order, so the highest lies on top and takes pointer hits first.</summary>
    public int SortOrder;

    /// <summary>Window pixels per canvas unit, from the latest layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;
    /// <summary>The whole window in canvas units, from the latest layout pass.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Pixels per canvas unit for a window of <paramref name="screen"/> pixels. The blend is taken in
    /// logarithms so that halving one side and doubling the other at match 0.5 keeps the scale at 1.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, GameMath.Lerp(logWidth, logHeight, match));
    }

    protected override void OnEnabled() => Host.Ui.AddCanvas(this);
    protected override void OnDisabled() => OwnerObject?.Host?.ExistingUi?.RemoveCanvas(this);
}
