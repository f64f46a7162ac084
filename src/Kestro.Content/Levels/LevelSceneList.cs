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

    /// <summary>Adds levels 1 to 20 to the build list; the main menu must already be at index 0.</summary>
    public static void Register(EngineHost host)
    {
        for (var i = FirstLevel; i < FirstLevel + Count; i++) host.Scenes.AddToBuildList(Definition(i));
    }

    /// <summary>The scene of level <paramref name="index"/>, read from <paramref name="folder"/> (the shipped one by default).</summary>
    public static SceneDefinition Definition(int index, string? folder = null, string? name = null) =>
        new(name ?? SceneName(index), ctx => Build(ctx, index, folder));

    public static string SceneName(int index) => NamePrefix + index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    private static void Build(SceneBuildContext ctx, int index, string? folder)
    {
        LevelData level;
        try { level = LevelLoader.Read(DataObject.Load(LevelLoader.FileFor(index, folder))); }
        catch (DataFileException e)
        {
            // Checked before anything is built, so the refused scene is empty and the menu follows at once.
            ctx.Host.Log.Error($"Level {index} cannot be played: {e.Message}");
            ctx.Host.Scenes.Load(MenuIndex);
            return;
        }
        LevelBuilder.Build(ctx, level);
        LevelFlowWiring.Add(ctx, level);
    }
}
