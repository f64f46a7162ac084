namespace Kestro.Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>Splits an alignment into its horizontal and vertical fractions (0 start, 0.5 middle, 1 end).</summary>
public static class TextAlignments
{
    public static Vector2 Fractions(TextAlignment alignment)
    {
        var i = (int)alignment;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }
}
