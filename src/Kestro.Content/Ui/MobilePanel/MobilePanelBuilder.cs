using Kestro.Engine;
using static Kestro.Content.Ui.MobilePanel.MobilePanelStyle;

namespace Kestro.Content.Ui.MobilePanel;

/// <summary>Builds the in-level mobile control panel: steering on the left thumb, pedals with hand brake and boost on
/// the right thumb, the change-view button in the top-right corner and the other actions in a drawer that slides down
/// from the top edge. The panel shows itself only on the mobile platform.</summary>
public static class MobilePanelBuilder
{
    public const string RootName = "MobileUI";
    public const string DrawerName = "ButtonsDrawer";

    /// <summary>How far the closed drawer's pull-tab reaches down from the top edge, reference units: what sits at
    /// the top centre goes below it.</summary>
    public static float ClosedTabBottom => TabGap + TabSize.Y - HiddenClearance;

    /// <summary>Centre of the accelerate pedal in reference-resolution units (the window's pixels at 1280x720).</summary>
    public static Vector2 GasButtonCentreAtReference =>
        new Canvas().ReferenceResolution - EdgeMargin - GasSize * 0.5f;

    /// <summary>Builds the panel into the scene being built and returns its <see cref="MobileUI"/>.</summary>
    public static MobileUI Build(SceneBuildContext ctx)
    {
        var ui = Create();
        ctx.Add(ui.Object);
        return ui;
    }

    /// <summary>Builds the panel as a detached root object (for a scene or a template) and returns its <see cref="MobileUI"/>.</summary>
    public static MobileUI Create()
    {
        var root = new SceneObject(RootName);
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        var ui = root.AddComponent<MobileUI>();

        BuildSteering(root, ui);
        BuildPedals(root, ui);
        BuildDrawer(root, ui);

        var topRight = new Vector2(1f, 0f);
        ui.ChangeViewButton = MakeButton<UiButton>(root, "ChangeViewButton", UiShape.Circle, 0f, Outline, MobilePanelIcons.ChangeView, Lights);
        Place(ui.ChangeViewButton, topRight, new Vector2(-ChangeViewMargin.X, ChangeViewMargin.Y), new Vector2(ChangeViewSize, ChangeViewSize));
        return ui;
    }

    private static void BuildSteering(SceneObject root, MobileUI ui)
    {
        var bottomLeft = new Vector2(0f, 1f);
        var size = new Vector2(SteerButtonSize, SteerButtonSize);
        ui.LeftButton = MakeButton<CustomButton>(root, "LeftButton", UiShape.Circle, 0f, Steer.WithAlpha(0.5f), MobilePanelIcons.SteerLeft, Steer);
        Place(ui.LeftButton, bottomLeft, new Vector2(EdgeMargin.X, -EdgeMargin.Y), size);
        ui.RightButton = MakeButton<CustomButton>(root, "RightButton", UiShape.Circle, 0f, Steer.WithAlpha(0.5f), MobilePanelIcons.SteerRight, Steer);
        Place(ui.RightButton, bottomLeft, new Vector2(EdgeMargin.X + SteerButtonSize + SteerButtonGap, -EdgeMargin.Y), size);
    }

    private static void BuildPedals(SceneObject root, MobileUI ui)
    {
        var corner = Vector2.One;
        var gasX = -EdgeMargin.X;
        var brakeX = gasX - GasSize.X - PedalGap;
        ui.AccelerometrButton = MakeButton<CustomButton>(root, "AccelerometrButton", UiShape.RoundedRectangle, PedalCorner, Gas.WithAlpha(0.55f), MobilePanelIcons.Gas, Gas, "GAS");
        Place(ui.AccelerometrButton, corner, new Vector2(gasX, -EdgeMargin.Y), GasSize);
        ui.BrakeButton = MakeButton<CustomButton>(root, "BrakeButton", UiShape.RoundedRectangle, PedalCorner, Brake.WithAlpha(0.55f), MobilePanelIcons.Brake, Brake, "BRAKE");
        Place(ui.BrakeButton, corner, new Vector2(brakeX, -EdgeMargin.Y), BrakeSize);

        // The round buttons sit over the pedals, centred on them, where the thumb rolls up to.
        var round = new Vector2(RoundButtonSize, RoundButtonSize);
        var centring = (GasSize.X - RoundButtonSize) * 0.5f;
        ui.BoostButton = MakeButton<CustomButton>(root, "BoostButton", UiShape.Circle, 0f, Boost.WithAlpha(0.55f), MobilePanelIcons.Boost, Boost);
        // Boost reacts to a finger sliding onto it, so hovering lights it as a press does.
        ui.BoostButton.HighlightedTint = Boost.WithAlpha(0.55f);
        Place(ui.BoostButton, corner, new Vector2(gasX - centring, -EdgeMargin.Y - GasSize.Y - StackGap), round);
        ui.HandBrakeButton = MakeButton<CustomButton>(root, "HandBrakeButton", UiShape.Circle, 0f, HandBrake.WithAlpha(0.55f), MobilePanelIcons.HandBrake, HandBrake);
        Place(ui.HandBrakeButton, corner, new Vector2(brakeX - centring, -EdgeMargin.Y - BrakeSize.Y - StackGap), round);
    }

    private static void BuildDrawer(SceneObject root, MobileUI ui)
    {
        const int buttonCount = 8;
        const int groupGaps = 2;
        var width = 2f * DrawerPadding + buttonCount * DrawerButtonSize + (buttonCount - 1) * DrawerButtonGap + groupGaps * DrawerGroupGap;
        var height = DrawerButtonSize + 2f * DrawerPadding;

        var drawerObject = new SceneObject(DrawerName, root);
        var rect = drawerObject.AddComponent<RectTransform>();
        // Anchored to the top edge by its top side: closed it lies just above the screen, open just below the edge.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(0f, -height - HiddenClearance);
        drawerObject.AddComponent(new UiImage
        {
            Shape = UiShape.RoundedRectangle, CornerRadius = DrawerCorner, Color = DrawerBack,
            OutlineThickness = OutlineThickness * 0.75f, OutlineColor = Outline,
        });

        var x = DrawerPadding;
        UiButton Next(string name, UiSprite icon, Color accent, string caption, bool groupEnd = false)
        {
            var button = DrawerButton(drawerObject, name, icon, accent, caption);
            Place(button, Vector2.Zero, new Vector2(x, DrawerPadding), new Vector2(DrawerButtonSize, DrawerButtonSize));
            x += DrawerButtonSize + DrawerButtonGap + (groupEnd ? DrawerGroupGap : 0f);
            return button;
        }

        ui.LeftTurnButton = Next("LeftTurnButton", MobilePanelIcons.TurnLeft, Signal, "LEFT");
        ui.AlarmButton = Next("AlarmButton", MobilePanelIcons.Hazard, Hazard, "HAZARD");
        ui.RightTurnButton = Next("RightTurnButton", MobilePanelIcons.TurnRight, Signal, "RIGHT");
        ui.LightsButton = Next("LightsButton", MobilePanelIcons.Lights, Lights, "LIGHTS", groupEnd: true);
        ui.TrailerButton = Next("TrailerButton", MobilePanelIcons.Trailer, Icon, "TRAILER");
        ui.ResetCarButton = Next("ResetCarButton", MobilePanelIcons.ResetCar, Icon, "RESET", groupEnd: true);
        ui.SelectNextCarButton = Next("SelectNextCarButton", MobilePanelIcons.NextCar, Icon, "NEXT CAR");
        ui.RestartSceneButton = Next("RestartSceneButton", MobilePanelIcons.Restart, Icon, "RESTART");

        var panel = drawerObject.AddComponent(new MobileButtonsPanel { CloseY = -height - HiddenClearance, OpenY = DrawerTopMargin });
        panel.OpenButton = Tab(drawerObject, "OpenButton", MobilePanelIcons.ChevronDown);
        panel.CloseButton = Tab(drawerObject, "CloseButton", MobilePanelIcons.ChevronUp);
    }

    /// <summary>The pill under the drawer's bottom edge that opens or closes it.</summary>
    private static UiButton Tab(SceneObject drawer, string name, UiSprite icon)
    {
        var button = MakeButton<UiButton>(drawer, name, UiShape.RoundedRectangle, TabSize.Y * 0.5f, Outline, icon, Icon);
        var rect = button.Object.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, TabGap);
        rect.SizeDelta = TabSize;
        var iconRect = button.Object.Find("Icon")!.GetComponent<RectTransform>()!;
        iconRect.SizeDelta = new Vector2(TabSize.Y, TabSize.Y) * 0.8f;
        return button;
    }

    private static UiButton DrawerButton(SceneObject drawer, string name, UiSprite icon, Color accent, string caption)
    {
        var button = MakeButton<UiButton>(drawer, name, UiShape.RoundedRectangle, DrawerButtonCorner, Outline, icon, accent, caption);
        button.NormalTint = button.HighlightedTint = DrawerIdle;
        button.PressedTint = DrawerPressed;
        // Signal and lamp buttons wear their lamp's colour.
        button.Object.Find("Icon")!.GetComponent<UiImage>()!.Color = accent;
        return button;
    }

    /// <summary>A button whose white background takes its colour from the state tints (dark when idle, the accent
    /// when pressed), with a rim, an icon and an optional caption along its bottom.</summary>
    private static T MakeButton<T>(SceneObject parent, string name, UiShape shape, float corner, Color rim, UiSprite icon, Color accent, string? caption = null)
        where T : UiButton, new()
    {
        var node = new SceneObject(name, parent);
        node.AddComponent<RectTransform>();
        var background = node.AddComponent(new UiImage { Shape = shape, CornerRadius = corner, Color = Color.White });
        var button = node.AddComponent(new T
        {
            TargetGraphic = background,
            NormalTint = Idle,
            HighlightedTint = Idle,
            PressedTint = accent.WithAlpha(0.6f),
            DisabledTint = Disabled,
        });

        var rimNode = new SceneObject("Rim", node);
        rimNode.AddComponent<RectTransform>().Stretch();
        rimNode.AddComponent(new UiImage
        {
            Shape = shape == UiShape.Circle ? UiShape.Ring : shape, CornerRadius = corner, Color = shape == UiShape.Circle ? rim : Color.Clear,
            RingThickness = OutlineThickness, OutlineThickness = shape == UiShape.Circle ? 0f : OutlineThickness, OutlineColor = rim,
            RaycastTarget = false,
        });

        var iconNode = new SceneObject("Icon", node);
        var iconRect = iconNode.AddComponent<RectTransform>();
        iconRect.AnchorMin = iconRect.AnchorMax = iconRect.Pivot = new Vector2(0.5f, 0.5f);
        iconNode.AddComponent(new UiImage { Sprite = icon, Color = Icon, RaycastTarget = false });

        if (caption is not null)
        {
            var captionNode = new SceneObject("Caption", node);
            var captionRect = captionNode.AddComponent<RectTransform>();
            captionRect.AnchorMin = new Vector2(0f, 1f);
            captionRect.AnchorMax = Vector2.One;
            captionRect.Pivot = new Vector2(0.5f, 1f);
            captionRect.AnchoredPosition = new Vector2(0f, -CaptionHeight * 0.25f);
            captionRect.SizeDelta = new Vector2(0f, CaptionHeight);
            captionNode.AddComponent(new UiText
            {
                Text = caption, FontSize = typeof(T) == typeof(CustomButton) ? PedalCaptionSize : CaptionSize, Bold = true,
                Color = Caption, Alignment = TextAlignment.Center, ShadowColor = Shadow,
            });
        }
        return button;
    }

    /// <summary>Places a button by its corner at <paramref name="anchor"/> and sizes its icon to the button.</summary>
    private static void Place(UiButton button, Vector2 anchor, Vector2 position, Vector2 size)
    {
        button.Object.GetComponent<RectTransform>()!.Place(anchor, position, size);
        var iconRect = button.Object.Find("Icon")!.GetComponent<RectTransform>()!;
        var side = button is CustomButton && size.X < size.Y ? size.X * PedalIconShare : MathF.Min(size.X, size.Y) * IconShare;
        iconRect.SizeDelta = new Vector2(side, side);
        // Icons with a caption sit a little higher, clear of it.
        if (button.Object.Find("Caption") is not null) iconRect.AnchoredPosition = new Vector2(0f, -CaptionHeight * 0.5f);
    }
}
