/*
 * Builds the privacy panel as a card over a full-screen scrim and leaves it hidden. The policy,
 * more games and close buttons call the garage's Car_Select, while share and rate call a share
 * component attached to the panel itself. Build stores the panel in garage.privacy, which MenuKeys
 * reads to decide what Escape closes and whether the arrow keys browse cars.
 */
using Kestro.Engine;
using static Kestro.Content.Scenes.MainMenu.MenuWidgets;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>The info panel: what the game keeps, a link to the privacy policy, a link to the maker's other games, the
/// share and rate buttons, close.</summary>
public static class PrivacyScreen
{
    /// <summary>
    /// Names of the scene objects, not the captions the player reads, which are given separately in
    /// Build.
    /// </summary>
    public const string PanelName = "Privacy", PolicyButton = "Privacy_policy", MoreGamesButton = "More_games", CloseButton = "Close",
        ShareButton = "Share", RateButton = "Rate_us";
    private static readonly Vector2 CardSize = new(600f, 370f);

    private const string Body =
        "Kestro Drive keeps your coins, cars and level progress on this\n" +
        "computer only. The adverts shown for free coins are the game's\n" +
        "own. Read the full policy, or see our other games, below.";

    public static void Build(SceneObject canvas, Car_Select garage)
    {
        var panel = Full(PanelName, canvas);
        // The scrim takes pointer hits, so the menu beneath cannot be clicked while the panel is
        // shown.
        Fill(panel, MenuStyle.Scrim);
        var card = Placed("Card", panel.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        Card(card, new Color(0.08f, 0.1f, 0.15f, 0.98f));
        Text(Placed("Title", card.Object, Vector2.Zero, new Vector2(32f, 26f), new Vector2(500f, 40f)), "Privacy", MenuStyle.HeadingSize, MenuStyle.Text, bold: true);
        Text(Placed("Body", card.Object, Vector2.Zero, new Vector2(32f, 86f), new Vector2(CardSize.X - 64f, 120f)), Body, MenuStyle.BodySize, MenuStyle.DimText, TextAlignment.TopLeft);
        // Tell a friend, or rate the game: the share sheet (the clipboard on a computer) and the store page.
        var links = panel.Object.AddComponent(Settings.LinkSettings.NewShareScript());
        // Offsets run up from the card's bottom edge: with a height of 60, this row covers 112 to
        // 172 and the next one 32 to 92, which leaves a gap of 20.
        Button(Placed(ShareButton, card.Object, new Vector2(0f, 1f), new Vector2(32f, -112f), new Vector2(180f, 60f)), "Share", MenuStyle.Green, 20f, links.OnAndroidTextSharingClick);
        Button(Placed(RateButton, card.Object, new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(160f, 60f)), "Rate us", MenuStyle.Accent, 20f, links.RateUs);
        Button(Placed(PolicyButton, card.Object, new Vector2(0f, 1f), new Vector2(32f, -32f), new Vector2(180f, 60f)), "Privacy policy", MenuStyle.Blue, 20f, garage.Privacy_policy);
        Button(Placed(MoreGamesButton, card.Object, new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(160f, 60f)), "More games", MenuStyle.Neutral, 20f, garage.More_games);
        Button(Placed(CloseButton, card.Object, Vector2.One, new Vector2(-32f, -32f), new Vector2(140f, 60f)), "Close", MenuStyle.Neutral, 20f, garage.Hide_Privacy_panel);
        garage.privacy = panel.Object;
        panel.Object.SetActive(false);
    }
}
