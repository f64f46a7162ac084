using Kestro.Engine;

/// <summary>Which scene a level's build index loads. While the build list holds only the main menu, a level loads the
/// test track (or, without one, the sandbox): remove <see cref="StandInBeforeLevelsExist"/> once the levels are listed.</summary>
public static class LevelScenes
{
    public const int FirstLevel = 1;
    public const int LastLevel = 20;
    public const string TestTrackScene = "test-track";
    public const string SandboxScene = "sandbox";

    /// <summary>The level the start button loads for a stored choice: the choice when it is a level, else level 1.</summary>
    public static int StartLevelFor(int storedChoice) => storedChoice is >= FirstLevel and <= LastLevel ? storedChoice : FirstLevel;

    /// <summary>Starts loading a level in the background.</summary>
    public static SceneLoadOperation LoadAsync(SceneManager scenes, int buildIndex) =>
        buildIndex < scenes.BuildList.Count ? scenes.LoadAsync(buildIndex) : scenes.LoadAsync(StandInBeforeLevelsExist(scenes));

    /// <summary>The scene played in place of a level that is not in the build list yet.</summary>
    public static string StandInBeforeLevelsExist(SceneManager scenes) =>
        scenes.TryResolve(TestTrackScene, out _, out _) ? TestTrackScene : SandboxScene;
}
