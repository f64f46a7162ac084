using Kestro.Engine;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>Builds the menu's UI pieces: nodes, panels, texts, buttons, the coin icon, the padlock and rating bars.</summary>
public static class MenuWidgets
{
    private const float OutlineWidth = 1.5f;
    private const float CoinRimShare = 0.14f;
    private const float CoinMarkShare = 0.42f;

    /// <summary>A bare layout node under <paramref name="parent"/>.</summary>
    public static RectTransform Node(string name, SceneObject parent) => new SceneObject(name, parent).AddComponent<RectTransform>();

    /// <summary>A node anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Placed(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Node(name, parent).Place(anchor, position, size);

    /// <summary>A node filling its parent.</summary>
    public static RectTransform Full(string name, SceneObject parent, float inset = 0f) => Node(name, parent).Stretch(inset);

    /// <summary>A rounded card with a faint edge.</summary>
    public static UiImage Card(RectTransform node, Color color, float radius = MenuStyle.CornerRadius) =>
        node.Object.AddComponent(new UiImage
        {
            Shape = UiShape.RoundedRectangle, CornerRadius = radius, Color = color,
            OutlineThickness = OutlineWidth, OutlineColor = MenuStyle.PanelEdge,
        });

    /// <summary>A plain image that takes pointer hits (so that it blocks what lies beneath).</summary>
    public static UiImage Fill(RectTransform node, Color color) => node.Object.AddComponent(new UiImage { Color = color });

    public static UiText Text(RectTransform node, string text, float size, Color color, TextAlignment alignment = TextAlignment.Left, bool bold = false) =>
        node.Object.AddComponent(new UiText { Text = text, FontSize = size, Color = color, Alignment = alignment, Bold = bold, ShadowColor = MenuStyle.Shadow });

    /// <summary>A rounded button with a centred caption; <paramref name="onClick"/> listeners run in order.</summary>
    public static UiButton Button(RectTransform node, string caption, Color color, float textSize = MenuStyle.ButtonTextSize, params Action[] onClick)
    {
        node.Object.AddComponent(new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = MenuStyle.ButtonRadius, Color = color });
        var button = node.Object.AddComponent<UiButton>();
        foreach (var a in onClick) button.OnClick.AddListener(a);
        if (caption.Length > 0)
            Text(Full("Caption", node.Object), caption, textSize, MenuStyle.Text, TextAlignment.Center, bold: true);
        return button;
    }

    /// <summary>A round button with a symbol in it.</summary>
    public static UiButton RoundButton(RectTransform node, string symbol, Color color, float textSize, params Action[] onClick)
    {
        node.Object.AddComponent(new UiImage { Shape = UiShape.Circle, Color = color });
        var button = node.Object.AddComponent<UiButton>();
        foreach (var a in onClick) button.OnClick.AddListener(a);
        Text(Full("Symbol", node.Object), symbol, textSize, MenuStyle.Text, TextAlignment.Center, bold: true);
        return button;
    }

    /// <summary>A gold coin: a rim, a face and a raised mark, drawn in <paramref name="node"/>'s square.</summary>
    public static void Coin(RectTransform node)
    {
        node.Object.AddComponent(new UiImage { Shape = UiShape.Circle, Color = MenuStyle.CoinRim, RaycastTarget = false });
        var size = MathF.Min(node.SizeDelta.X, node.SizeDelta.Y);
        var face = Full("Face", node.Object, size * CoinRimShare * 0.5f);
        face.Object.AddComponent(new UiImage { Shape = UiShape.Circle, Color = MenuStyle.Coin, RaycastTarget = false });
        var mark = Full("Mark", face.Object, size * CoinMarkShare * 0.5f);
        mark.Object.AddComponent(new UiImage { Shape = UiShape.Ring, RingThickness = MathF.Max(1.5f, size * 0.07f), Color = MenuStyle.CoinRim, RaycastTarget = false });
    }

    /// <summary>A padlock: a shackle ring over a rounded body with a keyhole, centred in <paramref name="node"/>.</summary>
    public static void Padlock(RectTransform node, float width)
    {
        var bodyHeight = width * 0.78f;
        var shackle = Placed("Shackle", node.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, -bodyHeight * 0.42f), new Vector2(width * 0.72f, width * 0.72f));
        shackle.Object.AddComponent(new UiImage { Shape = UiShape.Ring, RingThickness = width * 0.14f, Color = MenuStyle.LockMetal, RaycastTarget = false });
        var body = Placed("Body", node.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, bodyHeight * 0.2f), new Vector2(width, bodyHeight));
        body.Object.AddComponent(new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = width * 0.16f, Color = MenuStyle.LockMetal, RaycastTarget = false });
        var hole = Placed("Keyhole", body.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width * 0.2f, width * 0.2f));
        hole.Object.AddComponent(new UiImage { Shape = UiShape.Circle, Color = MenuStyle.LockVeil.WithAlpha(1f), RaycastTarget = false });
    }

    /// <summary>A bar: a rounded track and, on top, the fill image whose fill amount shows a value (returned).</summary>
    public static UiImage Bar(RectTransform node, Color fill)
    {
        var radius = node.SizeDelta.Y * 0.5f;
        node.Object.AddComponent(new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = radius, Color = MenuStyle.Track, RaycastTarget = false });
        return Full("Fill", node.Object).Object.AddComponent(new UiImage
        {
            Shape = UiShape.RoundedRectangle, CornerRadius = radius, Color = fill, FillMethod = ImageFillMethod.Horizontal, RaycastTarget = false,
        });
    }
}
