/*
 * Builds the garage panel once under a given canvas and wires it in both directions. Buttons
 * receive the garage's methods as click handlers, while the garage receives the texts, bars and
 * objects it works on, stored straight into its fields. Build makes the panel and calls BuildCard
 * for the car card, which in turn makes its bars through RatingRow. What the garage does not hold
 * itself comes back as a Labels object, which GaragePresenter rewrites in its own update. Nothing
 * here runs per frame, so the layout is fixed by the constants and offsets below.
 */
using Kestro.Engine;
using static Kestro.Content.Scenes.MainMenu.MenuWidgets;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>The garage screen: title, balance, the car card with its rating bars, browsing arrows, the buy panel or
/// the select button, free coins, the level-list button, privacy and quit.</summary>
public static class GarageScreen
{
    public const string PanelName = "Main_menu";
    /// <summary>
    /// Scene object names, not captions. SelectButton's value "Next_btn" is the SELECT button, a
    /// different control from the arrow named "Next".
    /// </summary>
    public const string NextArrow = "Next", PreviousArrow = "Previous", SelectButton = "Next_btn", BuyPanel = "Buy_Panel",
        BuyButton = "Buy", FreeCoins25 = "FreeCoins25", FreeCoins75 = "FreeCoins75", LevelsButton = "Levels",
        PrivacyButton = "PrivacyButton", QuitButton = "Quit";

    /// <summary>
    /// Gap to the screen edges, shared by the panel's corners, SoundButtonsCorner and
    /// QuitCentreAtReference, so a change moves them all together.
    /// </summary>
    private const float Margin = 32f;
    /// <summary>Where the music and sound buttons sit: under the balance row, flush right.</summary>
    public static readonly Vector2 SoundButtonsCorner = new(-Margin, 92f);
    /// <summary>
    /// Anchors as fractions of the parent, with y growing downwards: (0, 0) is top left and (1, 1)
    /// bottom right. Offsets from a right or bottom anchor are therefore negative to move inwards.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero, TopRight = new(1f, 0f), BottomLeft = new(0f, 1f), BottomRight = Vector2.One;
    private static readonly Vector2 Middle = new(0.5f, 0.5f), MiddleLeft = new(0f, 0.5f), BottomMiddle = new(0.5f, 1f);
    /// <summary>
    /// Also sets the height of the balance plate. QuitCentreAtReference repeats the quit button's
    /// top offset of 24 as a literal, so moving that button down means changing both places.
    /// </summary>
    private static readonly Vector2 IconSize = new(56f, 56f);
    /// <summary>Where the quit button's centre lies at the reference resolution (for scripted clicks).</summary>
    public static Vector2 QuitCentreAtReference => new(Canvas.DefaultReferenceWidth - Margin - IconSize.X * 0.5f, 24f + IconSize.Y * 0.5f);
    private static readonly Vector2 ArrowSize = new(76f, 76f);
    private const float ArrowOffsetX = 232f, ArrowOffsetY = 40f;
    private static readonly Vector2 CardSize = new(320f, 290f);
    private static readonly Vector2 BottomButtonSize = new(300f, 76f);
    private static readonly Vector2 FreeCoinSize = new(176f, 76f);
    private const float RatingRowHeight = 50f, RatingTop = 132f, BarHeight = 12f;

    /// <summary>The texts and badges the garage presenter keeps up to date.</summary>
    public sealed class Labels
    {
        /// <summary>
        /// BuildCard sets these, and Build sets Buy afterwards, so the object is complete only when
        /// Build returns.
        /// </summary>
        public UiText CarName = null!, CarCount = null!, Status = null!;
        public UiImage StatusPlate = null!;
        /// <summary>Greyed while the balance is short of the price (pressing it would do nothing anyway).</summary>
        public UiButton Buy = null!;
    }

    /// <summary>
    /// The garage must already exist, because its methods are bound to the buttons here and its
    /// fields are filled as the parts are made.
    /// </summary>
    public static Labels Build(SceneObject canvas, Car_Select garage)
    {
        var panel = Full(PanelName, canvas);
        garage.Main_menu = panel.Object;

        // Title, top left.
        Text(Placed("Title", panel.Object, TopLeft, new Vector2(Margin, 22f), new Vector2(520f, 54f)), "KESTRO DRIVE", MenuStyle.TitleSize, MenuStyle.Text, bold: true);
        Text(Placed("Subtitle", panel.Object, TopLeft, new Vector2(Margin + 3f, 76f), new Vector2(300f, 24f)), "G A R A G E", MenuStyle.SmallSize, MenuStyle.Accent, bold: true);

        // Quit, privacy and the balance, top right.
        RoundButton(Placed(QuitButton, panel.Object, TopRight, new Vector2(-Margin, 24f), IconSize), "\u00D7", MenuStyle.Neutral, 30f, garage.Quit_Game);
        // Sits one icon and a 12 gap left of quit: its right edge is at -32 - 56 - 12 = -100 from
        // the panel's right.
        RoundButton(Placed(PrivacyButton, panel.Object, TopRight, new Vector2(-Margin - IconSize.X - 12f, 24f), IconSize), "i", MenuStyle.Neutral, 26f, garage.Privacy_panel);
        // Two icon-and-gap steps in from the margin: -32 - 2 * 68 = -168, which leaves 12 between
        // the plate and the privacy button's left edge at -156.
        var balance = Placed("Balance", panel.Object, TopRight, new Vector2(-Margin - 2f * (IconSize.X + 12f), 24f), new Vector2(220f, IconSize.Y));
        Card(balance, MenuStyle.Panel, IconSize.Y * 0.5f);
        Coin(Placed("Coin", balance.Object, MiddleLeft, new Vector2(10f, 0f), new Vector2(38f, 38f)));
        garage.Total_Coin = Text(Placed("Total_Coin", balance.Object, TopLeft, new Vector2(58f, 0f), new Vector2(146f, IconSize.Y)), "0", MenuStyle.HeadingSize, MenuStyle.Text, TextAlignment.Right, bold: true);

        // Buy is still unset in the returned labels; it is assigned further down, once its panel
        // exists.
        var labels = BuildCard(panel.Object, garage);

        // Browsing arrows either side of the car.
        RoundButton(Placed(PreviousArrow, panel.Object, Middle, new Vector2(-ArrowOffsetX, ArrowOffsetY), ArrowSize), "<", MenuStyle.Panel, 36f, garage.Pre_Vehicle);
        RoundButton(Placed(NextArrow, panel.Object, Middle, new Vector2(ArrowOffsetX, ArrowOffsetY), ArrowSize), ">", MenuStyle.Panel, 36f, garage.Next_Vehicle);

        // The select button for an available car, the buy panel for a locked one, in the same place.
        var select = Placed(SelectButton, panel.Object, BottomMiddle, new Vector2(0f, -Margin), BottomButtonSize);
        // Takes two handlers, selecting the car and going on to the level list. The LEVELS button
        // takes only the second, so it leaves the selection alone.
        Button(select, "SELECT", MenuStyle.Green, 28f, garage.Select_Car, garage.Main_menu_to_level_selection);
        garage.Next_btn = select.Object;

        var buy = Placed(BuyPanel, panel.Object, BottomMiddle, new Vector2(0f, -Margin), new Vector2(380f, BottomButtonSize.Y));
        Card(buy, MenuStyle.Panel);
        Coin(Placed("Coin", buy.Object, MiddleLeft, new Vector2(18f, 0f), new Vector2(36f, 36f)));
        // Ends at 64 + 150 = 214 in a panel 380 wide, while the buy button starts at 380 - 12 -
        // 150 = 218. Only 4 units are free, so a wider price needs a wider panel.
        garage.vehicle_cost = Text(Placed("vehicle_cost", buy.Object, MiddleLeft, new Vector2(64f, 0f), new Vector2(150f, 50f)), "0", MenuStyle.HeadingSize, MenuStyle.Text, bold: true);
        labels.Buy = Button(Placed(BuyButton, buy.Object, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(150f, 56f)), "BUY", MenuStyle.Accent, 26f, garage.Buy_Vehicle);
        garage.Buy_Panel = buy.Object;
        // Hidden from the start because it shares its anchor and offset with the select button,
        // and both would otherwise show on top of each other.
        buy.Object.SetActive(false);

        // Free coins, bottom left.
        FreeCoinButton(panel.Object, FreeCoins25, new Vector2(Margin, -Margin), "+25", "watch 1 ad", garage.Free_coins_25);
        // Placed from the first button's width: 32 + 176 + 14 = 222 from the left edge.
        FreeCoinButton(panel.Object, FreeCoins75, new Vector2(Margin + FreeCoinSize.X + 14f, -Margin), "+75", "watch 2 ads", garage.Free_coins_75);

        // The level list, bottom right.
        Button(Placed(LevelsButton, panel.Object, BottomRight, new Vector2(-Margin, -Margin), new Vector2(220f, BottomButtonSize.Y)), "LEVELS  \u2192", MenuStyle.Blue, 26f, garage.Main_menu_to_level_selection);
        return labels;
    }

    /// <summary>
    /// Texts start empty. GaragePresenter begins with no car shown, so its first update with a
    /// non-empty car list fills them; with an empty list they stay blank.
    /// </summary>
    private static Labels BuildCard(SceneObject panel, Car_Select garage)
    {
        var card = Placed("Car Card", panel, MiddleLeft, new Vector2(Margin, -10f), CardSize);
        Card(card, MenuStyle.Panel);
        var labels = new Labels
        {
            CarCount = Text(Placed("Car Count", card.Object, TopLeft, new Vector2(22f, 18f), new Vector2(160f, 22f)), "", MenuStyle.SmallSize, MenuStyle.DimText, bold: true),
            CarName = Text(Placed("Car Name", card.Object, TopLeft, new Vector2(22f, 44f), new Vector2(CardSize.X - 44f, 40f)), "", MenuStyle.HeadingSize, MenuStyle.Text, bold: true),
        };
        var plate = Placed("Status", card.Object, TopRight, new Vector2(-18f, 16f), new Vector2(96f, 26f));
        // The radius is half the plate's height of 26, giving fully round ends. The green is only
        // a starting colour, which the presenter replaces when it first sets the status.
        labels.StatusPlate = plate.Object.AddComponent(new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = 13f, Color = MenuStyle.Green, RaycastTarget = false });
        labels.Status = Text(Full("Text", plate.Object), "", 13f, MenuStyle.Text, TextAlignment.Center, bold: true);
        Placed("Rule", card.Object, TopLeft, new Vector2(22f, 100f), new Vector2(CardSize.X - 44f, 2f)).Object
            .AddComponent(new UiImage { Color = MenuStyle.Track, RaycastTarget = false });

        garage.Speed = RatingRow(card.Object, 0, "Speed", MenuStyle.Accent);
        // The field name and the caption differ: GarageCars fills the nitro specification from the
        // acceleration rating.
        garage.Nitro = RatingRow(card.Object, 1, "Acceleration", MenuStyle.Blue);
        garage.Break = RatingRow(card.Object, 2, "Braking", MenuStyle.Green);
        return labels;
    }

    private static UiImage RatingRow(SceneObject card, int row, string name, Color color)
    {
        // Rows start at 132, 182 and 232. The last bar lies at 254 to 266, inside the card's
        // height of 290; a fourth row's bar would start at 304, so it needs a taller card.
        var y = RatingTop + row * RatingRowHeight;
        Text(Placed(name + " Label", card, TopLeft, new Vector2(22f, y - 6f), new Vector2(200f, 24f)), name, MenuStyle.BodySize, MenuStyle.DimText);
        return Bar(Placed(name + " Bar", card, TopLeft, new Vector2(22f, y + 22f), new Vector2(CardSize.X - 44f, BarHeight)), color);
    }

    private static void FreeCoinButton(SceneObject panel, string name, Vector2 position, string amount, string hint, Action onClick)
    {
        var node = Placed(name, panel, BottomLeft, position, FreeCoinSize);
        // The button's own caption is empty because the coin, amount and hint are laid over it as
        // separate children.
        Button(node, "", MenuStyle.Panel, MenuStyle.ButtonTextSize, onClick);
        Coin(Placed("Coin", node.Object, MiddleLeft, new Vector2(14f, 0f), new Vector2(42f, 42f)));
        Text(Placed("Amount", node.Object, TopLeft, new Vector2(66f, 10f), new Vector2(100f, 32f)), amount, 28f, MenuStyle.Coin, bold: true);
        Text(Placed("Hint", node.Object, TopLeft, new Vector2(66f, 44f), new Vector2(106f, 20f)), hint, 14f, MenuStyle.DimText);
    }
}
