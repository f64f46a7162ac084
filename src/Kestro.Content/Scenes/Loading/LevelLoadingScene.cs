using System.Collections;
using System.Globalization;
using Kestro.Content.Scenes.MainMenu;
using Kestro.Engine;

namespace Kestro.Content.Scenes.Loading;

/// <summary>What a level started from the command line shows first: the garage's loading screen, up from the first
/// frame, while the level builds over the next frames and then takes its place.</summary>
public static class LevelLoadingScene
{
    public const string Name = "level-loading";

    /// <summary>The loading scene of level <paramref name="buildIndex"/>.</summary>
    public static SceneDefinition For(int buildIndex) => new(Name, ctx => Build(ctx, buildIndex));

    private static void Build(SceneBuildContext ctx, int buildIndex)
    {
        var canvas = ctx.Create("Loading Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasFitter>();
        var screen = LoadingScreen.Build(canvas);
        screen.Title.Text = "Level " + buildIndex.ToString(CultureInfo.InvariantCulture);
        canvas.AddComponent(new LevelLoadingProgress { Level = buildIndex, Bar = screen.Bar, Percent = screen.Percent });
    }
}

/// <summary>Loads a level in the background and keeps the loading screen's bar and percentage on its progress.</summary>
public sealed class LevelLoadingProgress : Component
{
    public int Level;
    public UiImage? Bar;
    public UiText? Percent;

    /// <summary>The load under way, from the first frame on.</summary>
    public SceneLoadOperation? Loading { get; private set; }

    protected override void OnStart()
    {
        Loading = Host.Scenes.LoadAsync(Level);
        StartRoutine(Follow(Loading));
    }

    private IEnumerator Follow(SceneLoadOperation load)
    {
        while (!load.IsDone)
        {
            if (Bar is not null) Bar.FillAmount = load.Progress;
            if (Percent is not null) Percent.Text = MathF.Round(load.Progress * 100f).ToString(CultureInfo.InvariantCulture) + "%";
            yield return null;
        }
    }
}
