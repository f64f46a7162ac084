using Kestro.Engine;

namespace Kestro.Content.Ui.Adverts;

/// <summary>Small builders for the advert poster's UI nodes, in canvas units measured from the parent's top-left.</summary>
internal static class PosterUi
{
    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>An empty node at <paramref name="position"/> of <paramref name="size"/>, placed from <paramref name="anchor"/> (top-left by default).</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var node = new SceneObject(name, parent);
        node.AddComponent<RectTransform>().Place(anchor ?? TopLeft, position, size);
        return node;
    }

    /// <summary>A node that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var node = new SceneObject(name, parent);
        node.AddComponent<RectTransform>().Stretch();
        return node;
    }

    /// <summary>A shape that takes no pointer hits (decoration).</summary>
    public static UiImage Shape(SceneObject node, Color color, UiShape shape = UiShape.Rectangle, float cornerRadius = UiImage.DefaultCornerRadius)
    {
        var image = node.AddComponent(new UiImage { Color = color, Shape = shape, CornerRadius = cornerRadius, RaycastTarget = false });
        return image;
    }

    /// <summary>A decorative shape on a new node.</summary>
    public static UiImage Box(SceneObject parent, string name, Vector2 position, Vector2 size, Color color,
        UiShape shape = UiShape.Rectangle, float cornerRadius = UiImage.DefaultCornerRadius, Vector2? anchor = null) =>
        Shape(Node(parent, name, position, size, anchor), color, shape, cornerRadius);

    /// <summary>A text on a new node.</summary>
    public static UiText Label(SceneObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color color,
        bool bold = false, TextAlignment alignment = TextAlignment.TopLeft, Vector2? anchor = null)
    {
        var node = Node(parent, name, position, size, anchor);
        return node.AddComponent(new UiText { Text = text, FontSize = fontSize, Color = color, Bold = bold, Alignment = alignment });
    }

    /// <summary>A darker (factor below 1) or lighter (above 1) shade with the same alpha.</summary>
    public static Color Shade(Color c, float factor) => new(GameMath.Clamp01(c.R * factor), GameMath.Clamp01(c.G * factor), GameMath.Clamp01(c.B * factor), c.A);
}
