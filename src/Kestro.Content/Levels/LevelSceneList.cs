using Kestro.Content.Data;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>The twenty level scenes of the build list (indices 1 to 20). A level whose file is missing or damaged is
/// refused with a logged message naming the file and field, and the main menu (index 0) loads in its place.</summary>
public static class LevelSceneList
{
    public const int FirstLevel = 1;
    public const int Count = 20;
    public const int MenuIndex = 0;
    public const string NamePrefix = "level-";

    /// <summary>Adds levels 1 to 20 to the build list of <paramref name="scenes"/>; the main menu must already be at index 0.</summary>
    public static void AddTo(SceneCatalogue scenes)
    {
        for (var i = FirstLevel; i < FirstLevel + Count; i++) scenes.AddToBuildList(Definition(i));
    }

    /// <summary>The scene of level <paramref name="index"/>, read from <paramref name="folder"/> (the shipped one by default).</summary>
    public static SceneDefinition Definition(int index, string? folder = null, string? name = null) =>
        new(name ?? SceneName(index), ctx => Build(ctx, index, folder));

    public static string SceneName(int index) => NamePrefix + index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Key of the on-screen notice for a level that could not be played.</summary>
    public const string RefusedNoticeKey = "level-refused";
    /// <summary>How long the menu shows why a level was refused, seconds of real time.</summary>
    public const double RefusedNoticeSeconds = 30;

    // Share of the load done after reading the file and after the world and cars: an asynchronous load builds one
    // part per frame, so the loading screen's bar moves between them.
    private const float ReadShare = 0.15f, WorldShare = 0.75f;

    private static IEnumerable<float> Build(SceneBuildContext ctx, int index, string? folder)
    {
        LevelData level;
        try { level = LevelLoader.Read(DataObject.Load(LevelLoader.FileFor(index, folder))); }
        catch (DataFileException e)
        {
            Refuse(ctx, index, e.Message);
            yield break;
        }
        yield return ReadShare;
        if (!TryBuild(ctx, index, level, static (c, l) => LevelBuilder.Build(c, l))) yield break;
        yield return WorldShare;
        TryBuild(ctx, index, level, static (c, l) => LevelFlowWiring.Add(c, l));
    }

    private static bool TryBuild(SceneBuildContext ctx, int index, LevelData level, Action<SceneBuildContext, LevelData> build)
    {
        try
        {
            build(ctx, level);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader's checks should make this unreachable; if a file still gets past them, it is refused the same way.
            Refuse(ctx, index, $"{level.File}: the level cannot be built: {e.Message}");
            return false;
        }
    }

    /// <summary>Leaves the scene empty, says why in the log and on screen, and goes back to the menu.</summary>
    private static void Refuse(SceneBuildContext ctx, int index, string why)
    {
        ctx.Discard();
        ctx.Host.Log.Error($"Level {index} cannot be played: {why}");
        ctx.Host.Notices.Post(RefusedNoticeKey, $"Level {index} cannot be played because its file is damaged, so you are back in the menu. {why}", RefusedNoticeSeconds);
        ctx.Host.Scenes.Load(MenuIndex);
    }
}
