using Kestro.Content.Scenes.MainMenu;
using Kestro.Engine;
using static Kestro.Content.Scenes.MainMenu.MenuWidgets;

namespace Kestro.Content.Ui.Offline;

/// <summary>Builds a level's offline guard: a canvas above the level's own screens with the "no connection" panel
/// and its retry button, and the <see cref="Check_Internet"/> that shows it.</summary>
public static class OfflinePanelBuilder
{
    public const string GuardName = "Check_Internet", CanvasName = "Offline Canvas", PanelName = "Internet_connection_Panel", RetryButton = "Try_Again";
    /// <summary>Above the dashboard and the level's panels: nothing can be pressed behind it.</summary>
    public const int SortOrder = 100;
    private static readonly Vector2 CardSize = new(560f, 260f), ButtonSize = new(200f, 64f);
    private const float Margin = 32f, TitleTop = 28f, BodyTop = 86f, TitleHeight = 40f, BodyHeight = 90f;

    private const string Title = "No connection";
    private const string Body =
        "Kestro Drive needs the internet to carry on.\n" +
        "Check your connection, then try again.";

    /// <summary>Adds the guard and its hidden panel to the scene being built; returns the guard.</summary>
    public static Check_Internet Build(SceneBuildContext ctx)
    {
        var canvas = ctx.Create(CanvasName);
        canvas.AddComponent(new Canvas { SortOrder = SortOrder });
        canvas.AddComponent<CanvasFitter>();

        var panel = Full(PanelName, canvas);
        Fill(panel, MenuStyle.Overlay);
        var card = Placed("Card", panel.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        Card(card, new Color(0.08f, 0.1f, 0.15f, 0.98f));
        Text(Placed("Title", card.Object, Vector2.Zero, new Vector2(Margin, TitleTop), new Vector2(CardSize.X - 2f * Margin, TitleHeight)),
            Title, MenuStyle.HeadingSize, MenuStyle.Text, bold: true);
        Text(Placed("Body", card.Object, Vector2.Zero, new Vector2(Margin, BodyTop), new Vector2(CardSize.X - 2f * Margin, BodyHeight)),
            Body, MenuStyle.BodySize, MenuStyle.DimText, TextAlignment.TopLeft);

        // The guard exists before its button so the button can be bound to it; the panel starts hidden.
        var guard = new Check_Internet { Internet_connection_Panel = panel.Object };
        Button(Placed(RetryButton, card.Object, new Vector2(0.5f, 1f), new Vector2(0f, -Margin), ButtonSize),
            "Try again", MenuStyle.Green, MenuStyle.ButtonTextSize, guard.Try_Again);
        panel.Object.SetActive(false);
        ctx.Create(GuardName).AddComponent(guard);
        return guard;
    }
}
