using Kestro.Content.Trailers;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>Makes a level a towing level: the trailer (parked behind the player's car once it is chosen), a hint
/// under the top of the screen and the task that ties the finish and the failure to the trailer.</summary>
public static class TowingSetup
{
    public const string TrailerName = "Trailer", TaskName = "Towing";
    private static readonly Color HintColour = new(1f, 0.92f, 0.6f);

    public static TowingTask Add(SceneBuildContext ctx, TrailerKind kind)
    {
        var trailer = TrailerCatalog.Build(kind);
        trailer.Object.Name = TrailerName;
        ctx.Add(trailer.Object);

        var canvas = ctx.Create("Towing Hint");
        canvas.AddComponent(new Canvas { SortOrder = 5 });
        var label = new SceneObject("Hint", canvas);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(720f, 40f));
        var hint = label.AddComponent(new UiText { FontSize = 26f, Bold = true, Color = HintColour, Alignment = TextAlignment.Top, Text = TowingTask.HitchText });

        return ctx.Create(TaskName).AddComponent(new TowingTask { Trailer = trailer, Hint = hint, FinishObject = FindRoot(ctx, LevelBuilder.FinishName) });
    }

    private static SceneObject? FindRoot(SceneBuildContext ctx, string name)
    {
        foreach (var root in ctx.Roots)
            if (root.Name == name) return root;
        return null;
    }
}
