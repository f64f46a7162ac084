using System.Text;
using Kestro.Content.Scenes.MainMenu;
using Kestro.Content.Ui.Settings;
using Kestro.Engine;
using static Kestro.Content.Scenes.MainMenu.MenuWidgets;

namespace Kestro.Content.Ui.Pause;

/// <summary>Builds a level's pause screen in the garage's look: resume, restart, settings and home on a card, the
/// controls beside it (F1 hides and shows them), the settings screen above it and, on a touch screen, a pause button.</summary>
public static class PauseScreenBuilder
{
    public const string CanvasName = "PauseCanvas", PanelName = "Pause", HelpName = "Controls Help",
        ResumeButton = "Resume", RestartButton = "Restart", SettingsButton = "Settings", HomeButton = "Home", PauseButtonName = "Pause Button";
    /// <summary>Above the driving controls, the sound switches and the level label. The finish and failure screens
    /// never show while paused (they need the car to move), so the pause may sit above them; adverts and the
    /// offline guard stay on top.</summary>
    public const int SortOrder = 45;
    private static readonly Vector2 CardSize = new(380f, 440f);
    private static readonly Vector2 HelpSize = new(420f, 440f);
    private static readonly Vector2 ButtonSize = new(300f, 62f);
    private const float CardX = -210f, HelpX = 210f, FirstButtonY = 110f, ButtonGap = 78f;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 MobilePauseCorner = new(-124f, 32f);

    /// <summary>Centre of a pause button at the reference resolution (for scripted clicks): 0 resume .. 3 home.</summary>
    public static Vector2 ButtonCentreAtReference(int index) =>
        new(640f + CardX, 360f - CardSize.Y * 0.5f + FirstButtonY + index * ButtonGap + ButtonSize.Y * 0.5f);

    public static Pause_Menu Build(SceneBuildContext ctx, Sound_handler? sounds, string levelScene, string homeScene)
    {
        var root = ctx.Create(CanvasName);
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        root.AddComponent<CanvasFitter>();
        var panel = Full(PanelName, root);
        Fill(panel, MenuStyle.Scrim);

        var mobile = ctx.Host.Platform.IsMobile;
        // A phone starts without the controls card beside it (the menu hides it there), so the card takes the middle.
        var card = Placed("Card", panel.Object, Centre, new Vector2(mobile ? 0f : CardX, 0f), CardSize);
        Card(card, MenuStyle.Overlay);
        Text(Placed("Title", card.Object, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(300f, 50f)), "PAUSED", MenuStyle.TitleSize, MenuStyle.Text, TextAlignment.Center, bold: true);
        Text(Placed("Subtitle", card.Object, new Vector2(0.5f, 0f), new Vector2(0f, 76f), new Vector2(300f, 22f)), mobile ? "T A P   R E S U M E   T O   D R I V E" : "E S C   T O   R E S U M E", MenuStyle.SmallSize, MenuStyle.Accent, TextAlignment.Center, bold: true);

        var pause = root.AddComponent(new Pause_Menu { Sounds = sounds });
        Button(ButtonNode(card.Object, ResumeButton, 0), "RESUME", MenuStyle.Green, MenuStyle.ButtonTextSize, pause.Resume_Game);
        var restart = Button(ButtonNode(card.Object, RestartButton, 1), "RESTART", MenuStyle.Blue);
        Button(ButtonNode(card.Object, SettingsButton, 2), "SETTINGS", MenuStyle.Neutral, MenuStyle.ButtonTextSize, pause.Open_Settings);
        var home = Button(ButtonNode(card.Object, HomeButton, 3), "HOME", MenuStyle.Red);

        var help = BuildHelp(panel.Object, ctx.Host.Input.Bindings, mobile, out var helpText);
        pause.HelpText = helpText;
        pause.HelpLines = HelpText;
        pause.Menu = root.AddComponent(new Menu
        {
            CanHideMainMenu = true,
            MainParent = panel.Object,
            HelpUIParent = help,
            ButtonScenes =
            {
                new Menu.ButtonScene { Btn = restart, Scene = new SceneField(levelScene) },
                new Menu.ButtonScene { Btn = home, Scene = new SceneField(homeScene) },
            },
        });
        pause.Settings = SettingsScreenBuilder.Build(root, sounds, ctx.Host.Input.Bindings);
        if (mobile)
        {
            // Beside the panel's camera button in the top-right corner; the top centre holds the panel's own row.
            var button = Placed(PauseButtonName, root, new Vector2(1f, 0f), MobilePauseCorner, new Vector2(64f, 64f));
            RoundButton(button, "II", MenuStyle.Neutral, 26f, pause.Pause_Game);
            pause.PauseButton = button.Object;
        }
        Sounds.SoundSwitchButtons.AddClicks(root);
        return pause;
    }

    private static RectTransform ButtonNode(SceneObject card, string name, int index) =>
        Placed(name, card, new Vector2(0.5f, 0f), new Vector2(0f, FirstButtonY + index * ButtonGap), ButtonSize);

    /// <summary>The controls card: what drives, brakes, holds the hand brake and changes the view.</summary>
    private static SceneObject BuildHelp(SceneObject panel, InputBindings bindings, bool mobile, out UiText body)
    {
        var help = Placed(HelpName, panel, Centre, new Vector2(HelpX, 0f), HelpSize);
        Card(help, MenuStyle.Panel);
        Text(Placed("Title", help.Object, Vector2.Zero, new Vector2(28f, 24f), new Vector2(360f, 40f)), "Controls", MenuStyle.HeadingSize, MenuStyle.Text, bold: true);
        body = Text(Placed("Body", help.Object, Vector2.Zero, new Vector2(28f, 80f), new Vector2(HelpSize.X - 56f, 300f)), HelpText(bindings, mobile), MenuStyle.BodySize, MenuStyle.DimText, TextAlignment.TopLeft);
        Text(Placed("Hint", help.Object, new Vector2(0f, 1f), new Vector2(28f, -20f), new Vector2(360f, 24f)), "F1 hides this card. Keys change in Settings.", MenuStyle.SmallSize, MenuStyle.Accent);
        return help.Object;
    }

    /// <summary>The lines of the controls card, from the bindings in force when the level starts.</summary>
    public static string HelpText(InputBindings bindings, bool mobile)
    {
        if (mobile) return "Pedals: the buttons at the bottom right\nSteer: the arrows at the bottom left\nHand brake: the handbrake button\nView: the camera button, top right\nPause: the button beside it";
        var sb = new StringBuilder();
        foreach (var (label, slot) in HelpSlots)
            sb.Append(label).Append(": ").Append(Settings_Menu.KeyNames(bindings.KeysOf(slot))).Append('\n');
        sb.Append("Pause: Esc, gamepad Start");
        return sb.ToString();
    }

    private static readonly (string Label, KeySlot Slot)[] HelpSlots =
    [
        ("Drive", new KeySlot(DefaultInputBindings.Vertical)),
        ("Brake / reverse", new KeySlot(DefaultInputBindings.Vertical, true)),
        ("Steer left", new KeySlot(DefaultInputBindings.Horizontal, true)),
        ("Steer right", new KeySlot(DefaultInputBindings.Horizontal)),
        ("Hand brake", new KeySlot(DefaultInputBindings.HandBrake)),
        ("Boost", new KeySlot(DefaultInputBindings.Boost)),
        ("Change view", new KeySlot(DefaultInputBindings.ChangeView)),
        ("Reset car", new KeySlot(DefaultInputBindings.ResetCar)),
    ];
}
