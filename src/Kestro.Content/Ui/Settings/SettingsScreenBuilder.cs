/*
 * Lays out the settings card from fixed offsets and connects its controls to one Settings_Menu
 * component. Build creates that menu early, then fills its fields with the switches, sliders and
 * texts as each is made, and returns it. Row, Control, Caption and Slider make the left column;
 * BuildBindings makes one line per key slot on the right. Captions that show a value start empty,
 * since no current setting is read here. The AtReference members repeat the same layout sums for a
 * screen centred on (640, 360), so a change to an offset must be made in both places.
 */
using Kestro.Content.Scenes.MainMenu;
using Kestro.Engine;
using static Kestro.Content.Scenes.MainMenu.MenuWidgets;

namespace Kestro.Content.Ui.Settings;

/// <summary>Builds the settings screen in the garage's look: the graphics, window and sound settings on the left, the
/// key and gamepad bindings on the right, a back button below.</summary>
public static class SettingsScreenBuilder
{
    /// <summary>
    /// Node names, not the words on the buttons: the node "Back" carries the caption "BACK", and
    /// the quality, frame cap, fullscreen and speed unit captions start blank.
    /// </summary>
    public const string PanelName = "Settings", BackButton = "Back", QualityButton = "Quality", FrameButton = "Frame Cap",
        UnlimitedButton = "Unlimited", FullscreenButton = "Fullscreen", SpeedUnitButton = "Speed Unit";
    /// <summary>
    /// Centred on (640, 360), the card has its top left corner at (80, 30), the origin that the
    /// AtReference sums start from.
    /// </summary>
    public static readonly Vector2 CardSize = new(1120f, 660f);
    private const float Pad = 32f, RowHeight = 58f, LabelWidth = 150f, ControlWidth = 230f, BindingRowHeight = 27f;
    /// <summary>
    /// BindingsLeft is also the limit of the left column: a settings row is 560 - 2 * 32 = 496
    /// wide. The three binding columns and their spare 20 end at 560 + 550 = 1110, inside the
    /// card's 1120.
    /// </summary>
    private const float BindingNameWidth = 150f, BindingKeyWidth = 170f, BindingPadWidth = 210f, BindingsLeft = 560f;
    private const float SmallText = 17f;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color CardColour = new(0.08f, 0.1f, 0.15f, 0.98f);

    /// <summary>Where the back button's centre lies at the reference resolution (for scripted clicks).</summary>
    public static Vector2 BackCentreAtReference => new(640f + CardSize.X * 0.5f - Pad - 80f, 360f + CardSize.Y * 0.5f - Pad - 28f);
    /// <summary>Where the speed-unit button's centre lies at the reference resolution.</summary>
    public static Vector2 SpeedUnitCentreAtReference => new(640f - CardSize.X * 0.5f + Pad + LabelWidth + ControlWidth * 0.5f, 360f - CardSize.Y * 0.5f + RowTop(5) + (RowHeight - 12f) * 0.5f);

    /// <summary>Where the key cell of binding row <paramref name="row"/> has its centre at the reference resolution.</summary>
    public static Vector2 KeyCentreAtReference(int row) =>
        new(640f - CardSize.X * 0.5f + BindingsLeft + BindingNameWidth + BindingKeyWidth * 0.5f, 360f - CardSize.Y * 0.5f + 30f + 62f + row * BindingRowHeight + (BindingRowHeight - 3f) * 0.5f);

    /// <summary>Adds the (hidden) screen under <paramref name="canvas"/>; <paramref name="sounds"/> are the scene's switches.</summary>
    public static Settings_Menu Build(SceneObject canvas, Sound_handler? sounds, InputBindings bindings)
    {
        var panel = Full(PanelName, canvas);
        Fill(panel, MenuStyle.Scrim);
        var card = Placed("Card", panel.Object, Centre, Vector2.Zero, CardSize);
        Card(card, CardColour);
        Text(Placed("Title", card.Object, Vector2.Zero, new Vector2(Pad, 22f), new Vector2(400f, 44f)), "Settings", MenuStyle.HeadingSize, MenuStyle.Text, bold: true);

        // Must exist before the controls, whose click handlers are bound to this instance. It sits
        // on the canvas rather than on the panel it is given, so switching the panel off does not
        // switch off the menu's own object.
        var menu = canvas.AddComponent(new Settings_Menu { Panel = panel.Object, Sounds = sounds });
        var quality = Row(card.Object, 0, "Graphics");
        var qualityNode = Control(quality, QualityButton, ControlWidth, 0f);
        Button(qualityNode, "", MenuStyle.Blue, SmallText);
        // The button's own label is blank; this second, stretched text is the one handed to the
        // switch to write to. No click handler is passed to the button here.
        menu.Quality = qualityNode.Object.AddComponent(new QualitySwitch { CurrentFpsText = Caption(qualityNode) });

        var frames = Row(card.Object, 1, "Frame cap");
        var frameNode = Control(frames, FrameButton, 150f, 0f);
        Button(frameNode, "", MenuStyle.Blue, SmallText);
        menu.FrameSwitch = frameNode.Object.AddComponent(new TargetFrameSwitch { CurrentFpsText = Caption(frameNode) });
        // The offset 160 is the frame button's width of 150 plus a gap of 10.
        Button(Control(frames, UnlimitedButton, 120f, 160f), "Unlimited", MenuStyle.Neutral, SmallText, menu.Set_unlimited_frames);

        var window = Row(card.Object, 2, "Fullscreen");
        var fullscreen = Control(window, FullscreenButton, 120f, 0f);
        Button(fullscreen, "", MenuStyle.Neutral, SmallText, menu.Toggle_fullscreen);
        menu.FullscreenText = Caption(fullscreen);

        // The out arguments write straight into the menu, which compiles only while the two volume
        // texts are fields, not properties.
        menu.MusicSlider = Slider(Row(card.Object, 3, "Music"), out menu.MusicVolumeText);
        menu.SoundSlider = Slider(Row(card.Object, 4, "Sound"), out menu.SoundVolumeText);

        var unit = Row(card.Object, 5, "Speed unit");
        var unitNode = Control(unit, SpeedUnitButton, ControlWidth, 0f);
        Button(unitNode, "", MenuStyle.Neutral, SmallText, menu.Toggle_speed_unit);
        menu.SpeedUnitText = Caption(unitNode);

        BuildBindings(card.Object, menu, bindings);
        // Anchored to the card's bottom left, so a negative y moves the hint up from the edge.
        menu.HintText = Text(Placed("Hint", card.Object, new Vector2(0f, 1f), new Vector2(Pad, -Pad - 8f), new Vector2(700f, 40f)),
            "Click a key to change it, then press the new key. Esc goes back.", MenuStyle.SmallSize, MenuStyle.DimText);
        // BackCentreAtReference holds half of this size as 80 and 28; resize both together.
        Button(Placed(BackButton, card.Object, Vector2.One, new Vector2(-Pad, -Pad), new Vector2(160f, 56f)), "BACK", MenuStyle.Green, 22f, menu.Close);
        // Runs last, when every button of the screen, key cells included, is already under the
        // panel.
        Sounds.SoundSwitchButtons.AddClicks(panel.Object);
        return menu;
    }

    /// <summary>
    /// Row 0 starts at 96 and row 5 at 96 + 5 * 58 = 386, measured from the card's top.
    /// </summary>
    private static float RowTop(int index) => 96f + index * RowHeight;

    private static RectTransform Row(SceneObject card, int index, string label)
    {
        // The row is 12 shorter than its pitch, which leaves the gap between neighbours: 46 high
        // in steps of 58.
        var row = Placed("Row " + label, card, Vector2.Zero, new Vector2(Pad, RowTop(index)), new Vector2(BindingsLeft - 2f * Pad, RowHeight - 12f));
        Text(Placed("Label", row.Object, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(LabelWidth, 30f)), label, MenuStyle.BodySize, MenuStyle.DimText, bold: true);
        return row;
    }

    /// <summary>
    /// x counts from the end of the label, not from the row's edge. SizeDelta.Y is the row's real
    /// height only because Row gives it a fixed size.
    /// </summary>
    private static RectTransform Control(RectTransform row, string name, float width, float x) =>
        Placed(name, row.Object, new Vector2(0f, 0.5f), new Vector2(LabelWidth + x, 0f), new Vector2(width, row.SizeDelta.Y));

    private static UiText Caption(RectTransform node) =>
        Text(Full("Caption", node.Object), "", SmallText, MenuStyle.Text, TextAlignment.Center, bold: true);

    private static UiSlider Slider(RectTransform row, out UiText? valueText)
    {
        var node = Placed("Slider", row.Object, new Vector2(0f, 0.5f), new Vector2(LabelWidth, 0f), new Vector2(ControlWidth, 32f));
        // Invisible, but the only image here that takes the pointer: track, fill and handle opt
        // out, so the grab area is 32 high while the track is 8.
        node.Object.AddComponent(new UiImage { Color = Color.Clear });
        var track = Node("Track", node.Object).Stretch();
        // Both anchors at half height keep the track as wide as its parent but fix its height at
        // 8.
        track.AnchorMin = new Vector2(0f, 0.5f); track.AnchorMax = new Vector2(1f, 0.5f); track.SizeDelta = new Vector2(0f, 8f);
        track.Object.AddComponent(new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = 4f, Color = MenuStyle.Track, RaycastTarget = false });
        var fill = Node("Fill", track.Object).Stretch().Object.AddComponent(new UiImage
        {
            Shape = UiShape.RoundedRectangle, CornerRadius = 4f, Color = MenuStyle.Accent, FillMethod = ImageFillMethod.Horizontal, RaycastTarget = false,
        });
        var handle = Node("Handle", node.Object).Place(Centre, Vector2.Zero, new Vector2(24f, 24f));
        handle.Object.AddComponent(new UiImage { Shape = UiShape.Circle, Color = MenuStyle.Text, RaycastTarget = false });
        // Starts at 150 + 230 + 16 = 396 and runs 20 past the row, ending at 548 on the card,
        // still short of the bindings at 560.
        valueText = Text(Placed("Value", row.Object, new Vector2(0f, 0.5f), new Vector2(LabelWidth + ControlWidth + 16f, 0f), new Vector2(120f, 30f)), "", SmallText, MenuStyle.Text);
        return node.Object.AddComponent(new UiSlider { FillImage = fill, Handle = handle });
    }

    private static void BuildBindings(SceneObject card, Settings_Menu menu, InputBindings bindings)
    {
        var list = Placed("Bindings", card, Vector2.Zero, new Vector2(BindingsLeft, 30f), new Vector2(BindingNameWidth + BindingKeyWidth + BindingPadWidth + 20f, 560f));
        Text(Placed("Heading", list.Object, Vector2.Zero, Vector2.Zero, new Vector2(300f, 30f)), "Controls", 24f, MenuStyle.Text, bold: true);
        Text(Placed("Keys Heading", list.Object, Vector2.Zero, new Vector2(BindingNameWidth, 36f), new Vector2(BindingKeyWidth, 22f)), "KEYBOARD", MenuStyle.SmallSize, MenuStyle.Accent, bold: true);
        Text(Placed("Pad Heading", list.Object, Vector2.Zero, new Vector2(BindingNameWidth + BindingKeyWidth + 10f, 36f), new Vector2(BindingPadWidth, 22f)), "GAMEPAD", MenuStyle.SmallSize, MenuStyle.Accent, bold: true);
        var slots = PlayerSettings.Slots(bindings);
        for (var i = 0; i < slots.Count; i++)
        {
            var y = 62f + i * BindingRowHeight;
            var slot = slots[i];
            // A slot that SlotName does not list shows its raw name.
            Text(Placed("Name " + i, list.Object, Vector2.Zero, new Vector2(0f, y), new Vector2(BindingNameWidth, BindingRowHeight - 3f)), SlotName(slot), MenuStyle.SmallSize, MenuStyle.DimText);
            var keyNode = Placed("Key " + i, list.Object, Vector2.Zero, new Vector2(BindingNameWidth, y), new Vector2(BindingKeyWidth, BindingRowHeight - 3f));
            // A for loop has one variable for all its passes, so a handler capturing i would send
            // slots.Count from every cell. The copy keeps each cell's own index.
            var row = i;
            keyNode.Object.AddComponent(new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = 6f, Color = MenuStyle.Neutral });
            keyNode.Object.AddComponent<UiButton>().OnClick.AddListener(() => menu.Listen(row));
            var keyText = Text(Full("Caption", keyNode.Object), "", MenuStyle.SmallSize, MenuStyle.Text, TextAlignment.Center, bold: true);
            var padText = Text(Placed("Pad " + i, list.Object, Vector2.Zero, new Vector2(BindingNameWidth + BindingKeyWidth + 10f, y), new Vector2(BindingPadWidth, BindingRowHeight - 3f)), "", MenuStyle.SmallSize, MenuStyle.DimText);
            // Added in slot order, so the index a cell passes to Listen is also the index of its
            // entry here, provided Rows was empty at the start.
            menu.Rows.Add(new Settings_Menu.BindingRow { Slot = slot, KeyText = keyText, PadText = padText });
        }
    }

    /// <summary>"W / Up" for a slot of <paramref name="bindings"/>.</summary>
    public static string KeyNamesOf(InputBindings bindings, KeySlot slot) => Settings_Menu.KeyNames(bindings.KeysOf(slot));

    /// <summary>What the player reads for a slot: "Accelerate" rather than "Vertical +".</summary>
    public static string SlotName(KeySlot slot) => (slot.Name, slot.Negative) switch
    {
        (DefaultInputBindings.Vertical, false) => "Accelerate",
        (DefaultInputBindings.Vertical, true) => "Brake / reverse",
        (DefaultInputBindings.Horizontal, false) => "Steer right",
        (DefaultInputBindings.Horizontal, true) => "Steer left",
        (DefaultInputBindings.Pitch, false) => "Lean forward",
        (DefaultInputBindings.Pitch, true) => "Lean back",
        (DefaultInputBindings.HandBrake, _) => "Hand brake",
        (DefaultInputBindings.NextGear, _) => "Gear up",
        (DefaultInputBindings.PrevGear, _) => "Gear down",
        (DefaultInputBindings.ResetCar, _) => "Reset car",
        (DefaultInputBindings.ChangeView, _) => "Change view",
        (DefaultInputBindings.SwitchLights, _) => "Lights",
        (DefaultInputBindings.LeftTurn, _) => "Left signal",
        (DefaultInputBindings.RightTurn, _) => "Right signal",
        (DefaultInputBindings.AlarmTurn, _) => "Hazard lights",
        (DefaultInputBindings.ConnectTrailer, _) => "Trailer",
        _ => slot.Name,
    };
}
