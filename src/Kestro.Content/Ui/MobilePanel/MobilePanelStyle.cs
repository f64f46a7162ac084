using Kestro.Engine;

namespace Kestro.Content.Ui.MobilePanel;

/// <summary>Colours and sizes of the mobile control panel, in canvas units at the 1280x720 reference.</summary>
internal static class MobilePanelStyle
{
    /// <summary>Draws above the level's own panels (the dashboard).</summary>
    public const int SortOrder = 20;

    /// <summary>Distance of the driving buttons from the screen's edges.</summary>
    public static readonly Vector2 EdgeMargin = new(44f, 40f);
    public const float SteerButtonSize = 156f;
    public const float SteerButtonGap = 26f;
    public static readonly Vector2 GasSize = new(124f, 196f);
    public static readonly Vector2 BrakeSize = new(124f, 150f);
    public const float PedalGap = 22f;
    public const float PedalCorner = 26f;
    public const float RoundButtonSize = 100f;
    /// <summary>Space between a pedal and the round button above it.</summary>
    public const float StackGap = 20f;
    public const float OutlineThickness = 2.5f;

    public const float DrawerButtonSize = 84f;
    public const float DrawerButtonGap = 10f;
    /// <summary>Extra space between the drawer's groups of buttons.</summary>
    public const float DrawerGroupGap = 22f;
    public const float DrawerPadding = 14f;
    public const float DrawerCorner = 22f;
    public const float DrawerButtonCorner = 16f;
    /// <summary>Gap between the top of the screen and the open drawer.</summary>
    public const float DrawerTopMargin = 14f;
    public static readonly Vector2 TabSize = new(112f, 40f);
    public const float TabGap = 14f;

    public const float ChangeViewSize = 76f;
    public static readonly Vector2 ChangeViewMargin = new(30f, 26f);

    public const float IconShare = 0.5f;
    /// <summary>Pedal icons take this share of the pedal's width.</summary>
    public const float PedalIconShare = 0.62f;
    /// <summary>How far above the screen the closed drawer hides, so not even its rim shows.</summary>
    public const float HiddenClearance = 6f;
    public const float CaptionSize = 13f;
    public const float PedalCaptionSize = 14f;
    public const float CaptionHeight = 22f;

    /// <summary>The button graphics are white; the state tints give them their colour.</summary>
    public static readonly Color Idle = new(0.06f, 0.08f, 0.11f, 0.56f);
    public static readonly Color Disabled = new(0.06f, 0.08f, 0.11f, 0.25f);
    public static readonly Color DrawerIdle = new(1f, 1f, 1f, 0.09f);
    public static readonly Color DrawerPressed = new(1f, 1f, 1f, 0.28f);
    public static readonly Color DrawerBack = new(0.05f, 0.07f, 0.1f, 0.74f);
    public static readonly Color Outline = new(1f, 1f, 1f, 0.2f);
    public static readonly Color Icon = new(0.96f, 0.97f, 1f, 0.95f);
    public static readonly Color Caption = new(0.82f, 0.86f, 0.92f, 0.9f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);

    public static readonly Color Steer = Color.FromHex("#5AB0FF");
    public static readonly Color Gas = Color.FromHex("#3DDC84");
    public static readonly Color Brake = Color.FromHex("#FF5A5F");
    public static readonly Color Boost = Color.FromHex("#FFB02E");
    public static readonly Color HandBrake = Color.FromHex("#FF8A3D");
    public static readonly Color Signal = Color.FromHex("#FFC53D");
    public static readonly Color Hazard = Color.FromHex("#FF6B4A");
    public static readonly Color Lights = Color.FromHex("#CFE8FF");
}
