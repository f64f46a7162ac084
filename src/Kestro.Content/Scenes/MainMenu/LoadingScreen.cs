using Kestro.Engine;
using static Kestro.Content.Scenes.MainMenu.MenuWidgets;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>The loading screen in the garage's look: a kicker, the level's name, a progress bar and its percentage.</summary>
public static class LoadingScreen
{
    public const string Name = "Loading";
    private static readonly Vector2 BarSize = new(620f, 18f);

    /// <summary>The parts a load updates.</summary>
    public sealed record Parts(SceneObject Screen, UiText Title, UiImage Bar, UiText Percent);

    /// <summary>Builds the screen over the whole of <paramref name="canvas"/>, shown.</summary>
    public static Parts Build(SceneObject canvas)
    {
        var screen = Full(Name, canvas);
        Fill(screen, MenuStyle.Overlay.WithAlpha(1f));
        Text(Placed("Kicker", screen.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, -92f), new Vector2(600f, 26f)), "L O A D I N G", MenuStyle.SmallSize, MenuStyle.Accent, TextAlignment.Center, bold: true);
        var title = Text(Placed("Level Name", screen.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, -48f), new Vector2(600f, 56f)), "", MenuStyle.TitleSize, MenuStyle.Text, TextAlignment.Center, bold: true);
        var bar = Bar(Placed("Progress", screen.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 24f), BarSize), MenuStyle.Accent);
        var percent = Text(Placed("Percent", screen.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 62f), new Vector2(200f, 28f)), "0%", MenuStyle.BodySize, MenuStyle.DimText, TextAlignment.Center, bold: true);
        return new Parts(screen.Object, title, bar, percent);
    }
}
