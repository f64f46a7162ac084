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

    /// <summary>The steps before this share (reading the file, the world and the cars) make only the level's own
    /// objects, so they may run on a worker thread (<see cref="SceneManager.BuildAhead"/>); wiring the level's flow
    /// applies the player's settings to the engine and runs on the main thread.</summary>
    public const float WorkerShare = WorldShare;

    private static IEnumerable<float> Build(SceneBuildContext ctx, int index, string? folder)
    {
        LevelData? level = null;
        LevelFlowWiring.ClaimCars? claim = null;
        string? refused = null;
        try { level = LevelLoader.Read(DataObject.Load(LevelLoader.FileFor(index, folder))); }
        catch (DataFileException e) { refused = e.Message; }
        if (level is not null)
        {
            yield return ReadShare;
            refused = TryBuild(ctx, level, (c, l) =>
            {
                LevelBuilder.Build(c, l);
                claim = LevelFlowWiring.ClaimCars.Make();
            });
        }
        // A refusal tells the player and changes the scene, which is the main thread's work: the worker's part ends first.
        if (refused is not null) ctx.Discard();
        yield return WorldShare;
        if (refused is null) refused = TryBuild(ctx, level!, (c, l) => LevelFlowWiring.Add(c, l, claim!));
        if (refused is not null) Refuse(ctx, index, refused);
    }

    /// <summary>Null when <paramref name="build"/> went through, else why the level is refused.</summary>
    private static string? TryBuild(SceneBuildContext ctx, LevelData level, Action<SceneBuildContext, LevelData> build)
    {
        try
        {
            build(ctx, level);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader's checks should make this unreachable; if a file still gets past them, it is refused the same way.
            return $"{level.File}: the level cannot be built: {e.Message}";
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
