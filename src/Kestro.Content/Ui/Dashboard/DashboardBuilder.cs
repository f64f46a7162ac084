/*
 * Builds the dashboard's node tree in code and wires it to the components that animate it. Build
 * makes the canvas and cluster panel, then runs one builder per gauge. Each builder creates its
 * nodes and stores the ones that change at run time in the shared CarStateUI. The builders must
 * therefore run before DashboardLayout is created, because it takes its turbo, boost and speed
 * references from that state. Positions given here are starting values: Arrange re-places the
 * right-hand column at the end of Build and again when a car is bound.
 */
using Kestro.Engine;

namespace Kestro.Content.Ui.Dashboard;

/// <summary>The parts of a built dashboard: its root node and the set-up components the player controller must bind.</summary>
public sealed record DashboardParts(SceneObject Root, CarStateUI State, TachometerScale Scale, DashboardLayout Layout)
{
    /// <summary>The components to add to the player controller's list of set-up components.</summary>
    public InitializePlayer[] InitializeObjects => new InitializePlayer[] { State, Scale, Layout };
}

/// <summary>Builds the dashboard: a dark translucent cluster at the bottom right with a round tachometer (speed and unit
/// in its centre, gear in its open quarter), a turbo gauge, a boost bar and the damage diagram; the cluster is as
/// wide as the gauges of the car it shows. It has a canvas of its own, so it is laid out from the window at any size
/// wherever it hangs.</summary>
public static class DashboardBuilder
{
    public const string RootName = "Dashboard";
    /// <summary>Above the 3-D view and the driving panels, below menus.</summary>
    public const int SortOrder = 10;

    /// <summary>Gap between the cluster and the window's bottom-right corner, reference units.</summary>
    public static readonly Vector2 Margin = new(24f, 24f);
    /// <summary>
    /// The width is only a starting value. Arrange sets it to 246 + (108 + 8 + 62) + 14 = 438 for a
    /// car with turbo and boost. The height of 240 is passed on to the layout and stays.
    /// </summary>
    public static readonly Vector2 PanelSize = new(436f, 240f);

    private const float PanelRounding = 30f;
    /// <summary>
    /// Leaves (240 - 212) / 2 = 14 units above and below the dial, the same as DialInset on its
    /// left.
    /// </summary>
    private const float DialDiameter = 212f;
    private const float DialInset = 14f;
    private const float ArcInset = 8f;
    private const float ArcThickness = 10f;
    /// <summary>
    /// Must agree with the two needle angles below (90 to -180 is also 270°) and with
    /// TachometerScale's default StartAngle of 180 and Sweep of 270, which are not set from here.
    /// Changing one alone makes needle, arc and printed numbers disagree.
    /// </summary>
    private const float ArcFill = 0.75f;          // 270° of arc, from 9 o'clock clockwise to 6 o'clock
    /// <summary>
    /// Needle angles count from straight up, positive counter-clockwise. Halfway between the two
    /// limits is -45°, up and to the right, which is also where an arc filled to 0.375 ends.
    /// </summary>
    private const float ZeroRpmAngle = 90f;        // needle pointing left
    private const float MaxRpmAngle = -180f;       // needle pointing down
    private const float MarkRadius = 73f;
    private const float LabelRadius = 58f;
    /// <summary>
    /// Marks 0 to 12, enough for engines below 13,000 rpm. TachometerScale hides the spare ones but
    /// creates none, so a faster engine needs a higher count here.
    /// </summary>
    private const int MarkCount = 13;
    /// <summary>Smaller than the needle is wide, so the needle passes over a mark without a bump.</summary>
    private const float MarkSize = 4f;
    /// <summary>
    /// The needle begins this far from the dial's centre, which leaves the middle to the speed
    /// reading.
    /// </summary>
    private const float NeedleStart = 56f;
    private const float NeedleEnd = 94f;
    /// <summary>
    /// Applies up to three digits; DashboardLayout steps down to 42 for four and 32 for more.
    /// </summary>
    private const float SpeedFontSize = 58f;
    private const float UnitFontSize = 15f;
    private const float GearFontSize = 26f;
    private const float GearRingDiameter = 46f;
    private const float CaptionFontSize = 12f;

    private const float ColumnX = 246f;
    /// <summary>
    /// Starting value only. With turbo and boost Arrange moves the row to 14 + (164 - 108) / 2 =
    /// 42, centring it in the space above the boost bar.
    /// </summary>
    private const float ColumnTop = 22f;
    private const float TurboDiameter = 108f;
    private const float TurboArcThickness = 7f;
    private const float TurboNeedleLength = 44f;
    private const float TurboArcFill = 0.25f;      // a quarter, from 12 o'clock to 3 o'clock
    private const float BarHeight = 10f;
    private const float WheelDistance = 30f;

    private static readonly Color PanelColor = new(0.03f, 0.04f, 0.06f, 0.74f);
    private static readonly Color PanelEdge = new(1f, 1f, 1f, 0.09f);
    private static readonly Color FaceColor = new(0f, 0f, 0f, 0.32f);
    /// <summary>
    /// Also used as the empty background of the boost bar.
    /// </summary>
    private static readonly Color ArcTrack = new(1f, 1f, 1f, 0.09f);
    private static readonly Color TextColor = new(0.96f, 0.97f, 0.99f);
    private static readonly Color DimText = new(0.62f, 0.67f, 0.75f);
    private static readonly Color MarkColor = new(0.8f, 0.84f, 0.9f, 0.8f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);
    /// <summary>
    /// Same value as HighRpm, so the red numbers on the dial match the colour used for high revs.
    /// Change both together.
    /// </summary>
    private static readonly Color RedZoneColor = Color.FromHex("#FF4B3E");
    private static readonly Color LowRpm = Color.FromHex("#7FDBFF");
    private static readonly Color MediumRpm = Color.FromHex("#FFC23D");
    private static readonly Color HighRpm = Color.FromHex("#FF4B3E");
    private static readonly Color TurboColor = Color.FromHex("#FFB02E");
    private static readonly Color BoostColor = Color.FromHex("#3DA5FF");
    private static readonly Color FullHealth = Color.FromHex("#63D98A");
    private static readonly Color HighHealth = Color.FromHex("#F2D34B");
    private static readonly Color LowHealth = Color.FromHex("#FF5A36");
    private static readonly Color DeadPart = new(0.42f, 0.44f, 0.48f, 0.8f);
    private static readonly Color OutlineDim = new(1f, 1f, 1f, 0.28f);

    /// <summary>On a touch screen the thumbs' buttons own the bottom corners: the cluster moves to the free top-left
    /// corner and draws at this share of its desktop size.</summary>
    public const float MobileScale = 0.75f;

    /// <summary>Builds the dashboard under <paramref name="parent"/> (the player template's driving panel, say);
    /// <paramref name="mobile"/> lays it out round the on-screen controls.</summary>
    public static DashboardParts Build(SceneObject parent, bool mobile = false)
    {
        var root = new SceneObject(RootName, parent);
        var canvas = root.AddComponent(new Canvas { SortOrder = SortOrder });
        // A larger reference resolution draws the whole cluster smaller.
        if (mobile) canvas.ReferenceResolution /= MobileScale;
        root.AddComponent(new RectTransform());

        // Offsets run right and down from the anchor corner, so the bottom-right placement negates
        // the margin to move the panel inward.
        var panel = mobile
            ? Node("Cluster", root).Place(Vector2.Zero, Margin, PanelSize)
            : Node("Cluster", root).Place(Vector2.One, -Margin, PanelSize);
        Image(panel, new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = PanelRounding, Color = PanelColor, OutlineThickness = 1.5f, OutlineColor = PanelEdge });

        // Only limits and colours are set here; the references to the gauges stay empty until the
        // builders below fill them.
        var state = new CarStateUI
        {
            ZeroRpmArrowAngle = ZeroRpmAngle, MaxRpmArrowAnle = MaxRpmAngle, ZeroRpmFill = 0f, MaxRpmFill = ArcFill,
            LowRpmColor = LowRpm, MediumRpmColor = MediumRpm, HighRpmColor = HighRpm,
            FullHPPartColor = FullHealth, HightHPPartColor = HighHealth, LowHPPartColor = LowHealth, DeadPartColor = DeadPart,
            MaxLocalDistanceBetweenWheels = WheelDistance,
        };
        // These four calls fill the state. The layout below reads TurboStateGO and BoostStateGO
        // without a null check, so it has to come after them.
        var scale = BuildTachometer(panel.Object, state);
        BuildTurbo(panel.Object, state);
        var damage = BuildDamageDiagram(panel.Object, state);
        BuildBoost(panel.Object, state);

        // Attached only after the builders have run, so neither component joins the root with its
        // gauge references missing.
        root.AddComponent(state);
        root.AddComponent(scale);
        // The sizes passed here must match the nodes built above, since Arrange computes positions
        // from them. DamageWidth, DamageHeight, BoostHeight and Gap keep the layout's own
        // defaults, so a change to the boost group's height of 40 has to be repeated there.
        var layout = root.AddComponent(new DashboardLayout
        {
            Cluster = panel,
            Turbo = state.TurboStateGO!.GetComponent<RectTransform>(),
            Damage = damage,
            Boost = state.BoostStateGO!.GetComponent<RectTransform>(),
            Speed = state.CurrentSpeedText,
            ColumnX = ColumnX, Inset = DialInset, PanelHeight = PanelSize.Y, TurboSize = TurboDiameter, SpeedSize = SpeedFontSize,
        });
        // Until a car is bound the cluster shows every gauge.
        layout.Arrange(turbo: true, boost: true);
        // Nothing is bound to a car yet. The caller does that through InitializeObjects, as the
        // demo scene does by setting TargetVehicle on each.
        return new DashboardParts(root, state, scale, layout);
    }

    /// <summary>
    /// Builds the dial, hands its moving pieces to the state and returns the scale component that
    /// will print the numbers once the engine is known.
    /// </summary>
    private static TachometerScale BuildTachometer(SceneObject panel, CarStateUI state)
    {
        var dial = Node("Tachometer", panel).Place(Vector2.Zero, new Vector2(DialInset, (PanelSize.Y - DialDiameter) * 0.5f), new Vector2(DialDiameter, DialDiameter));
        Image(dial, new UiImage { Shape = UiShape.Circle, Color = FaceColor });
        // Track and fill share inset, thickness and origin, so the growing fill lies exactly on
        // the track. Only the amount differs: the track stays at 0.75 and the fill starts empty.
        Image(Node("Track", dial.Object).Stretch(ArcInset), Arc(ArcTrack, ArcThickness, ImageFillOrigin.Left, ArcFill));
        var fill = Image(Node("Fill", dial.Object).Stretch(ArcInset), Arc(LowRpm, ArcThickness, ImageFillOrigin.Left, 0f));

        // Holds nothing but marks, because TachometerScale walks its children by index and takes
        // child i as i thousand rpm.
        var marks = Node("Marks", dial.Object).Stretch();
        for (var i = 0; i < MarkCount; i++)
        {
            // Every mark starts at the dial's centre. TachometerScale later sets its position as
            // an offset from there, so the centre anchor must stay.
            var mark = Node($"Mark{i}", marks.Object).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MarkSize, MarkSize));
            Image(mark, new UiImage { Shape = UiShape.Circle, Color = MarkColor });
            // The text stays empty until a car is bound. As a child of the dot, the number is
            // placed relative to it: 58 - 73 = -15, or 15 units closer to the centre.
            Label(Node("Number", mark.Object).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 18f)), "", CaptionFontSize + 1f, DimText, bold: true);
        }

        var needle = Needle(dial.Object, "Needle", NeedleStart, NeedleEnd, 6f, 3f, LowRpm);
        // The fill copies the needle's colour each frame, so the state needs to colour only the
        // needle for both to change.
        fill.Object.AddComponent(new DashboardTint { Source = needle.Image });

        var speed = Label(Node("Speed", dial.Object).Place(new Vector2(0.5f, 0.5f), new Vector2(6f, -4f), new Vector2(150f, 64f)), "0", SpeedFontSize, TextColor, bold: true);
        var unit = Label(Node("Units", dial.Object).Place(new Vector2(0.5f, 0.5f), new Vector2(6f, 34f), new Vector2(80f, 20f)), "", UnitFontSize, DimText, bold: false);

        // Left of and below the centre, inside the quarter between 6 and 9 o'clock that the arc
        // leaves open. Ring and letter share this point.
        var gearAt = new Vector2(-52f, 52f);
        var ring = Image(Node("GearRing", dial.Object).Place(new Vector2(0.5f, 0.5f), gearAt, new Vector2(GearRingDiameter, GearRingDiameter)),
            new UiImage { Shape = UiShape.Ring, RingThickness = 2.5f, Color = LowRpm });
        var gear = Label(Node("Gear", dial.Object).Place(new Vector2(0.5f, 0.5f), gearAt + new Vector2(0f, 1f), new Vector2(GearRingDiameter, GearRingDiameter)), CarStateUI.NeutralGear, GearFontSize, LowRpm, bold: true);
        // Label gives each text a shadow; the gear letter drops it.
        gear.ShadowColor = Color.Clear;

        state.CurrentSpeedText = speed;
        state.MeasurementUnits = unit;
        state.CurrentGearText = gear;
        state.GearCircleImage = ring;
        state.ArrowImage = needle.Image;
        // The state turns the needle's node, while the image it colours sits on a child.
        // DashboardNeedle carries the angle from one to the other.
        state.ArrowRotateTransform = needle.Object.GetComponent<RectTransform>();
        state.FillTachometrImage = fill;
        return new TachometerScale { Marks = marks.Object, MarkRadius = MarkRadius, LabelRadius = LabelRadius, MarkColor = MarkColor, NumberColor = DimText, RedColor = RedZoneColor };
    }

    /// <summary>
    /// Everything hangs under one group node, so Arrange can move the whole gauge by setting a
    /// single position.
    /// </summary>
    private static void BuildTurbo(SceneObject panel, CarStateUI state)
    {
        var group = Node("Turbo", panel).Place(Vector2.Zero, new Vector2(ColumnX, ColumnTop), new Vector2(TurboDiameter, TurboDiameter));
        Image(group, new UiImage { Shape = UiShape.Circle, Color = FaceColor });
        Image(Node("Track", group.Object).Stretch(5f), Arc(ArcTrack, TurboArcThickness, ImageFillOrigin.Top, TurboArcFill));
        // Starts at 0, the pivot itself, unlike the tachometer needle, which leaves the centre
        // free.
        var needle = Needle(group.Object, "Needle", 0f, TurboNeedleLength, 4.5f, 2.5f, TurboColor);
        Image(Node("Hub", group.Object).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(9f, 9f)), new UiImage { Shape = UiShape.Circle, Color = TurboColor });
        Label(Node("Caption", group.Object).Place(new Vector2(0.5f, 0.5f), new Vector2(-4f, 28f), new Vector2(70f, 16f)), "TURBO", CaptionFontSize, DimText, bold: true);
        state.TurboStateGO = group.Object;
        state.TurboArrowTransform = needle.Object.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Returns the diagram's rectangle because the layout moves and resizes it. Its contents are
    /// anchored to the centre and so stay centred when the width changes.
    /// </summary>
    private static RectTransform BuildDamageDiagram(SceneObject panel, CarStateUI state)
    {
        // Gives 436 - 246 - 108 - 8 - 14 = 60 units of width, until Arrange sets 62.
        var diagram = Node("Damage", panel).Place(Vector2.Zero, new Vector2(ColumnX + TurboDiameter + 8f, ColumnTop), new Vector2(PanelSize.X - ColumnX - TurboDiameter - 8f - DialInset, TurboDiameter));
        var centre = new Vector2(0.5f, 0.5f);
        Image(Node("Body", diagram.Object).Place(centre, Vector2.Zero, new Vector2(26f, 66f)),
            new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = 9f, Color = new Color(1f, 1f, 1f, 0.05f), OutlineThickness = 1.5f, OutlineColor = OutlineDim });
        state.EngineImage = Image(Node("Engine", diagram.Object).Place(centre, new Vector2(0f, -18f), new Vector2(16f, 14f)),
            new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = 3f, Color = FullHealth });
        // One wheel image is built, at the diagram's centre, and handed over as WheelImageRef; no
        // place for each of the four wheels is set here.
        state.WheelImageRef = Image(Node("Wheel", diagram.Object).Place(centre, Vector2.Zero, new Vector2(9f, 17f)),
            new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = 3f, Color = FullHealth });
        return diagram;
    }

    /// <summary>
    /// Caption and bar are direct children of the group because ResizeBoost gives the new width to
    /// the group and its direct children only.
    /// </summary>
    private static void BuildBoost(SceneObject panel, CarStateUI state)
    {
        var width = PanelSize.X - ColumnX - DialInset;
        var group = Node("Boost", panel).Place(Vector2.Zero, new Vector2(ColumnX, PanelSize.Y - 66f), new Vector2(width, 40f));
        // The label is as wide as the bar, so Label's default centring would put the caption
        // mid-bar; left alignment starts it at the bar's edge.
        Label(Node("Caption", group.Object).Place(Vector2.Zero, Vector2.Zero, new Vector2(width, 16f)), "BOOST", CaptionFontSize, DimText, bold: true).Alignment = TextAlignment.Left;
        var bar = Node("Bar", group.Object).Place(Vector2.Zero, new Vector2(0f, 22f), new Vector2(width, BarHeight));
        // Square ends: small rounded corners come out as chamfers.
        Image(bar, new UiImage { Color = ArcTrack });
        // Stretched inside the bar, so it follows when ResizeBoost changes the bar's width. It
        // starts full.
        var fill = Image(Node("Fill", bar.Object).Stretch(), new UiImage { Color = BoostColor, FillMethod = ImageFillMethod.Horizontal, FillAmount = 1f });
        state.BoostStateGO = group.Object;
        state.BoostFillImage = fill;
    }

    /// <summary>A needle node at the centre of <paramref name="dial"/> holding one tapered image that wears the colour.</summary>
    private static DashboardNeedle Needle(SceneObject dial, string name, float start, float end, float baseWidth, float tipWidth, Color color)
    {
        // Has no size of its own; it only marks the point the needle turns about.
        var node = Node(name, dial).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // For the tachometer (56, 94, 6, 3) the rectangle starts 53 units out and is 6 by 42.5,
        // with pivot y = (42.5 + 53) / 42.5, about 2.25.
        var (sprite, size, pivot) = DashboardNeedle.Shape(start, end, baseWidth, tipWidth);
        var shape = Node("Shape", node.Object).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // A pivot y above 1 lies below the rectangle, on the dial's centre. Without it the needle
        // would spin about its own middle.
        shape.Pivot = pivot;
        var image = Image(shape, new UiImage { Sprite = sprite, Color = color });
        // Sits on the node rather than on the image, since it reads its own object's rotation.
        return node.Object.AddComponent(new DashboardNeedle { Image = image });
    }

    /// <summary>
    /// The amount is a share of the full circle, counted from the origin, so 0.25 is a quarter
    /// turn.
    /// </summary>
    private static UiImage Arc(Color color, float thickness, ImageFillOrigin origin, float amount, bool clockwise = true) => new()
    {
        Shape = UiShape.Ring, RingThickness = thickness, Color = color, FillMethod = ImageFillMethod.Radial,
        FillOrigin = origin, FillClockwise = clockwise, FillAmount = amount,
    };

    private static RectTransform Node(string name, SceneObject parent) => new SceneObject(name, parent).AddComponent(new RectTransform());

    /// <summary>
    /// Each image is attached through here, which keeps the gauges from catching pointer input
    /// meant for what lies behind them.
    /// </summary>
    private static UiImage Image(RectTransform node, UiImage image)
    {
        image.RaycastTarget = false;
        return node.Object.AddComponent(image);
    }

    /// <summary>
    /// Sets centred text with a shadow; callers wanting otherwise change the returned text, as the
    /// boost caption and the gear do.
    /// </summary>
    private static UiText Label(RectTransform node, string text, float size, Color color, bool bold) => node.Object.AddComponent(new UiText
    {
        Text = text, FontSize = size, Color = color, Bold = bold, Alignment = TextAlignment.Center, ShadowColor = Shadow,
    });
}
