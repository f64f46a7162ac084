/*
 * Holds the colours, corner radii and text sizes that MenuWidgets and the menu screens read when
 * they build their nodes. The values are copied into components at build time and nothing here
 * changes at run time.
 */
using Kestro.Engine;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>The main menu's colours and type sizes, in one place so the screens agree.</summary>
public static class MenuStyle
{
    public static readonly Color Panel = new(0.06f, 0.08f, 0.12f, 0.86f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.10f);
    public static readonly Color Overlay = new(0.03f, 0.04f, 0.07f, 0.93f);
    public static readonly Color Scrim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Text = new(0.96f, 0.97f, 0.99f);
    public static readonly Color DimText = new(0.64f, 0.69f, 0.77f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = Color.FromHex("#FFB02E");
    public static readonly Color Blue = Color.FromHex("#2E8BFF");
    public static readonly Color Green = Color.FromHex("#22B573");
    public static readonly Color Red = Color.FromHex("#E5484D");
    public static readonly Color Neutral = new(0.18f, 0.21f, 0.28f, 0.95f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Coin = Color.FromHex("#FFC83D");
    public static readonly Color CoinRim = Color.FromHex("#D98E04");
    public static readonly Color LevelTile = new(0.13f, 0.17f, 0.25f, 1f);
    /// <summary>
    /// Fully opaque, so a locked tile's own caption does not show through; the padlock's keyhole
    /// uses the same colour to look cut out.
    /// </summary>
    public static readonly Color LockVeil = new(0.07f, 0.09f, 0.13f, 1f);
    public static readonly Color LockMetal = new(0.78f, 0.81f, 0.87f);

    /// <summary>
    /// These sizes must stay const: MenuWidgets uses CornerRadius and ButtonTextSize as default
    /// parameter values, which C# allows only for compile-time constants.
    /// </summary>
    public const float CornerRadius = 14f;
    public const float ButtonRadius = 12f;
    public const float TitleSize = 44f;
    public const float HeadingSize = 30f;
    public const float ButtonTextSize = 24f;
    public const float BodySize = 18f;
    public const float SmallSize = 15f;
}
