/*
 * Builds a screen panel of text, fills, a button and a slider, then puts one driver component on
 * the canvas to keep them live. Build creates the nodes from parent to child and passes the driver
 * references to the parts it must update. Each frame the driver reads the input axes, animates the
 * fills and refreshes text, while button clicks reach it through a listener. The report section is
 * a callback that reads the driver's figures when it is invoked. Build should run after the
 * showroom's, because it looks for the runner object made there to carry the world label.
 */
using Kestro.Engine;

namespace Kestro.Content.Scenes.Sandbox;

/// <summary>The UI corner of the sandbox: a panel with a live text, animated fills, a button, a slider and a
/// world label; the run report's "input" section shows the largest axis values and the button's clicks.</summary>
public static class SandboxUi
{
    public const string ReportSection = "input";
    private const string RunnerName = "Runner";
    public static readonly Vector2 PanelPosition = new(20f, 20f);
    public static readonly Vector2 PanelSize = new(400f, 340f);
    /// <summary>
    /// Relative to the panel, so a window position also needs PanelPosition: the centre comes to 20
    /// + 20 + 85 = 125 across and 20 + 200 + 24 = 244 down.
    /// </summary>
    public static readonly Vector2 ButtonPosition = new(20f, 200f);
    public static readonly Vector2 ButtonSize = new(170f, 48f);

    /// <summary>Centre of the button in window pixels at the reference resolution (1280x720).</summary>
    public static Vector2 ButtonCentreAtReference => PanelPosition + ButtonPosition + ButtonSize * 0.5f;

    private static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.82f);
    private static readonly Color PanelEdge = new(1f, 1f, 1f, 0.12f);
    private static readonly Color Accent = Color.FromHex("#FFB02E");
    private static readonly Color ButtonColor = Color.FromHex("#2E8BFF");
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.15f);
    private static readonly Color TextColor = new(0.95f, 0.96f, 0.98f);
    private static readonly Color DimText = new(0.7f, 0.74f, 0.8f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.6f);

    public static void Build(SceneBuildContext ctx)
    {
        var canvasObject = ctx.Create("SandboxCanvas");
        canvasObject.AddComponent<Canvas>();

        var panel = Node("Panel", canvasObject).Place(Vector2.Zero, PanelPosition, PanelSize);
        panel.Object.AddComponent(new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = 14f, Color = PanelColor, OutlineThickness = 1.5f, OutlineColor = PanelEdge });

        Text(panel.Object, "Title", "Sandbox", 26f, TextColor, new Vector2(20f, 16f), new Vector2(360f, 32f), bold: true);
        var readout = Text(panel.Object, "Readout", "", 17f, DimText, new Vector2(20f, 56f), new Vector2(250f, 60f), bold: false);

        var ring = Node("Ring", panel.Object).Place(Vector2.Zero, new Vector2(300f, 40f), new Vector2(76f, 76f));
        // The full ring is the dim track; the accent ring added as its child covers it as far as
        // its fill amount. Decorative images like these give up pointer hits so that they can't
        // take them from the controls.
        ring.Object.AddComponent(new UiImage { Shape = UiShape.Ring, RingThickness = 9f, Color = TrackColor, RaycastTarget = false });
        var ringFill = Node("Fill", ring.Object).Stretch();
        var ringImage = ringFill.Object.AddComponent(new UiImage
        {
            Shape = UiShape.Ring, RingThickness = 9f, Color = Accent, FillMethod = ImageFillMethod.Radial,
            FillOrigin = ImageFillOrigin.Top, RaycastTarget = false,
        });

        var bar = Node("Bar", panel.Object).Place(Vector2.Zero, new Vector2(20f, 140f), new Vector2(360f, 14f));
        bar.Object.AddComponent(new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = 7f, Color = TrackColor, RaycastTarget = false });
        var barImage = Node("Fill", bar.Object).Stretch().Object.AddComponent(new UiImage
        {
            Shape = UiShape.RoundedRectangle, CornerRadius = 7f, Color = Accent, FillMethod = ImageFillMethod.Horizontal, RaycastTarget = false,
        });

        var buttonNode = Node("Button", panel.Object).Place(Vector2.Zero, ButtonPosition, ButtonSize);
        buttonNode.Object.AddComponent(new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = 10f, Color = ButtonColor });
        var button = buttonNode.Object.AddComponent<UiButton>();
        var caption = Node("Caption", buttonNode.Object).Stretch().Object.AddComponent(new UiText
        {
            Text = "Press me", FontSize = 20f, Bold = true, Color = Color.White, Alignment = TextAlignment.Center,
        });
        var clicks = Text(panel.Object, "Clicks", "No clicks yet", 17f, DimText, new Vector2(210f, 200f), new Vector2(170f, 48f), bold: false);
        clicks.Alignment = TextAlignment.Left;

        var sliderNode = Node("Slider", panel.Object).Place(Vector2.Zero, new Vector2(20f, 272f), new Vector2(240f, 32f));
        // Invisible, but it gives the whole 240 by 32 slider area something for the pointer to
        // hit, since the track, fill and handle all decline raycasts.
        sliderNode.Object.AddComponent(new UiImage { Color = Color.Clear });
        var track = Node("Track", sliderNode.Object).Stretch();
        // Overrides the vertical part of Stretch: the anchors still span the full width but meet
        // at mid-height, so the size delta adds nothing across and makes the track 8 units high.
        track.AnchorMin = new Vector2(0f, 0.5f); track.AnchorMax = new Vector2(1f, 0.5f); track.SizeDelta = new Vector2(0f, 8f);
        track.Object.AddComponent(new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = 4f, Color = TrackColor, RaycastTarget = false });
        var sliderFill = Node("Fill", track.Object).Stretch().Object.AddComponent(new UiImage
        {
            Shape = UiShape.RoundedRectangle, CornerRadius = 4f, Color = ButtonColor, RaycastTarget = false,
        });
        var handle = Node("Handle", sliderNode.Object).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24f, 24f));
        handle.Object.AddComponent(new UiImage { Shape = UiShape.Circle, Color = Color.White, RaycastTarget = false });
        var slider = sliderNode.Object.AddComponent(new UiSlider { FillImage = sliderFill, Handle = handle });
        // Must come before the strip is built, because the strip copies slider.Value as its
        // starting fill and afterwards only hears of changes.
        slider.SetValueWithoutNotify(0.35f);
        var sliderText = Text(panel.Object, "SliderValue", "", 17f, DimText, new Vector2(276f, 272f), new Vector2(104f, 32f), bold: false);
        sliderText.Alignment = TextAlignment.Left;

        // A sprite made in code, cut by the slider's value.
        var strip = Node("Strip", panel.Object).Place(Vector2.Zero, new Vector2(20f, 314f), new Vector2(360f, 10f));
        var stripImage = strip.Object.AddComponent(new UiImage
        {
            Sprite = GradientSprite(ButtonColor, Accent), FillMethod = ImageFillMethod.Horizontal, FillAmount = slider.Value, RaycastTarget = false,
        });
        // Only the strip follows the slider by event; the percentage text is polled by the driver.
        slider.OnValueChanged.AddListener(v => stripImage.FillAmount = v);

        // The label rides on the showroom's orbiting cube when there is one, else it marks the carousel's hub.
        var runner = FindRoot(ctx, RunnerName);
        // The runner is found only if the showroom was built earlier into the same context, as
        // SandboxScene does. Building this corner alone takes the other branch.
        if (runner is not null) runner.AddComponent(new WorldLabel { Text = RunnerName, Offset = new Vector3(0f, 0.9f, 0f) });
        else ctx.Create("CarouselLabel").AddComponent(new WorldLabel { Text = "Carousel", Offset = new Vector3(0f, 3f, 0f) });

        // Created last, since it needs the finished controls. Its Button must be set before
        // OnStart, which subscribes to it only once.
        var driver = canvasObject.AddComponent(new SandboxUiDriver
        {
            Readout = readout, RingFill = ringImage, BarFill = barImage, Button = button, ClicksText = clicks,
            Slider = slider, SliderText = sliderText, Caption = caption,
        });
        // The lambda captures the driver, so the section shows the peaks and clicks as they stand
        // when it is called, not the zeros present at build time.
        ctx.Host.Events.SetSection(ReportSection, () => new Dictionary<string, object?>
        {
            ["maxVertical"] = Math.Round(driver.MaxVertical, 4),
            ["maxHorizontal"] = Math.Round(driver.MaxHorizontal, 4),
            ["buttonClicks"] = driver.Clicks,
        });
    }

    /// <summary>A one-row sprite fading from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static UiSprite GradientSprite(Color from, Color to)
    {
        const int width = 64;
        var pixels = new Color[width];
        // Dividing by 63 rather than 64 makes the ends exact: pixel 0 is the first colour and
        // pixel 63 the second. The float literal also avoids integer division, which would give 0
        // for all but the last pixel.
        for (var x = 0; x < width; x++) pixels[x] = Color.Lerp(from, to, x / (width - 1f));
        return UiSprite.FromPixels(width, 1, pixels);
    }

    /// <summary>
    /// Looks at root objects only, not their children, and returns the first exact name match, or
    /// null when there is none.
    /// </summary>
    private static SceneObject? FindRoot(SceneBuildContext ctx, string name)
    {
        foreach (var root in ctx.Roots)
            if (root.Name == name) return root;
        return null;
    }

    /// <summary>
    /// Attaches a bare rectangle to its parent; callers then use Place or Stretch to lay it out.
    /// </summary>
    private static RectTransform Node(string name, SceneObject parent) => new SceneObject(name, parent).AddComponent<RectTransform>();

    /// <summary>
    /// Returns the text component rather than its node, so that callers can adjust the alignment or
    /// hand it to the driver.
    /// </summary>
    private static UiText Text(SceneObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 boxSize, bool bold)
    {
        var node = Node(name, parent).Place(Vector2.Zero, position, boxSize);
        return node.Object.AddComponent(new UiText { Text = text, FontSize = size, Color = color, Bold = bold, ShadowColor = Shadow });
    }
}

/// <summary>Animates the sandbox panel and keeps its readouts and the report figures.</summary>
public sealed class SandboxUiDriver : Component
{
    /// <summary>Seconds for the animated fills to go round once.</summary>
    public const float FillPeriod = 3f;

    /// <summary>
    /// Set by whoever creates the driver. Each is checked for null before use, so a panel lacking
    /// some of these parts still runs.
    /// </summary>
    public UiText? Readout, ClicksText, SliderText, Caption;
    public UiImage? RingFill, BarFill;
    public UiButton? Button;
    public UiSlider? Slider;

    /// <summary>
    /// The values last written to the texts. NaN is unequal to every number, so the first update
    /// always writes them, even when the axes rest at zero.
    /// </summary>
    private float _shownVertical = float.NaN, _shownHorizontal = float.NaN, _shownSlider = float.NaN;

    /// <summary>
    /// Both peaks start at 0 and only rise, so they record the positive direction alone: an axis
    /// held at -1 leaves its maximum at 0.
    /// </summary>
    public float MaxVertical { get; private set; }
    public float MaxHorizontal { get; private set; }
    public int Clicks { get; private set; }

    protected override void OnStart() => Button?.OnClick.AddListener(OnButtonClicked);

    /// <summary>
    /// Undoes the subscription from OnStart; otherwise the button's event would keep calling into a
    /// destroyed driver for as long as the button lived.
    /// </summary>
    protected override void OnDestroyed() => Button?.OnClick.RemoveListener(OnButtonClicked);

    private void OnButtonClicked()
    {
        // Counted before the text is written, so the first click reads "1 click" and the next "2
        // clicks".
        Clicks++;
        Log.Info($"Sandbox button clicked {Clicks}");
        if (ClicksText is not null) ClicksText.Text = Clicks == 1 ? "1 click" : $"{Clicks} clicks";
    }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        var vertical = input.GetAxis(DefaultInputBindings.Vertical);
        var horizontal = input.GetAxis(DefaultInputBindings.Horizontal);
        MaxVertical = MathF.Max(MaxVertical, vertical);
        MaxHorizontal = MathF.Max(MaxHorizontal, horizontal);

        // Unscaled time keeps the fills moving when game time is slowed or paused. The remainder
        // is taken before the cast to float, so precision doesn't fade over a long run. At 7.5 s
        // the remainder is 1.5, giving a phase of 0.5.
        var phase = (float)(Time.UnscaledSeconds % FillPeriod) / FillPeriod;
        if (RingFill is not null) RingFill.FillAmount = phase;
        // The sine is shifted into 0 to 1: the bar starts half full, is full at phase 0.25 and
        // empty at 0.75, and joins up smoothly when the phase wraps.
        if (BarFill is not null) BarFill.FillAmount = 0.5f + 0.5f * MathF.Sin(phase * MathF.Tau);

        // Texts change only when the shown figures do, so a still frame formats nothing.
        var v = MathF.Round(vertical, 2);
        var h = MathF.Round(horizontal, 2);
        // Compares the rounded figures, so a drift from 0.501 to 0.504 rewrites nothing. Both axes
        // share one text, so a change in either rewrites both lines.
        if (Readout is not null && (v != _shownVertical || h != _shownHorizontal))
        {
            _shownVertical = v;
            _shownHorizontal = h;
            Readout.Text = $"Vertical   {v,5:0.00}\nHorizontal {h,5:0.00}";
        }
        // Compares the raw value, so even a move too small to alter the whole percentage rewrites
        // the text; 0.35 shows as 35%.
        if (Slider is not null && SliderText is not null && Slider.Value != _shownSlider)
        {
            _shownSlider = Slider.Value;
            SliderText.Text = $"{Slider.Value * 100f:0}%";
        }
        // Follows whether the button is held, not whether it was clicked, so it is polled each
        // frame and goes back once the press ends.
        if (Caption is not null && Button is not null) Caption.Text = Button.IsPressed ? "Pressed" : "Press me";
    }
}
