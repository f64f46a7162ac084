using System.Globalization;
using Kestro.Engine;

namespace Kestro;

/// <summary>Names and build indices the finish and failure screens share.</summary>
public static class LevelFlowScenes
{
    /// <summary>The game controller names each player-controller object this, followed by the car's scene name.</summary>
    public const string PlayerControllerPrefix = "PlayerController_car_";
    /// <summary>The in-level control panel under a player-controller object.</summary>
    public const string GamePanelChild = "/GamePanelUI";
    /// <summary>Build index of the main menu.</summary>
    public const int MainMenu = 0;
    /// <summary>Wait before a scene load starts once the loading screen is up.</summary>
    public const float LoadingScreenLead = 0.6f;
    /// <summary>A load counts as finished once its progress reaches this.</summary>
    public const float LoadDoneProgress = 0.9f;

    /// <summary>The level after <paramref name="buildIndex"/>; the last level wraps round to the first.</summary>
    public static int NextLevel(int buildIndex) => buildIndex == LevelScenes.LastLevel ? LevelScenes.FirstLevel : buildIndex + 1;

    // The names the finish and failure screens look up, made once: those screens come up mid-level.
    private const int NamedCars = 32;
    private static readonly string[] ControllerNames = BuildControllerNames();
    private static readonly string GamePanelName = GamePanelChild[1..];

    /// <summary>Name of the player-controller object of car <paramref name="car"/>.</summary>
    public static string PlayerController(int car) =>
        (uint)car < NamedCars ? ControllerNames[car] : PlayerControllerPrefix + car.ToString(CultureInfo.InvariantCulture);

    /// <summary>Hides the in-level control panel of every player-controller object that is active; missing ones are skipped.</summary>
    public static void HideGamePanels(Scene scene, int carCount)
    {
        for (var i = 0; i < carCount; i++)
        {
            var panel = i < NamedCars
                ? FindActive(scene, ControllerNames[i], GamePanelName)
                : FindActive(scene, PlayerController(i) + GamePanelChild);
            panel?.SetActive(false);
        }
    }

    /// <summary>Runs the searches of <see cref="HideGamePanels"/> and <see cref="HidePlayerControllers"/> without acting
    /// on what they find, so the scene search's working memory is made at level start rather than at the finish.</summary>
    public static void WarmUpSearches(Scene scene, int carCount)
    {
        for (var i = 0; i < carCount && i < NamedCars; i++) _ = FindActive(scene, ControllerNames[i], GamePanelName);
    }

    /// <summary>Deactivates every active player-controller object, so that the player's car takes no more input.</summary>
    public static void HidePlayerControllers(Scene scene, int carCount)
    {
        for (var i = 0; i < carCount; i++)
            if (FindActive(scene, PlayerController(i)) is { } controller) controller.SetActive(false);
    }

    /// <summary>The active child <paramref name="child"/> of an object named <paramref name="head"/>; null when absent.</summary>
    private static SceneObject? FindActive(Scene scene, string head, string child) =>
        scene.FindByName(head)?.Find(child) is { ActiveInHierarchy: true } found ? found : null;

    private static string[] BuildControllerNames()
    {
        var names = new string[NamedCars];
        for (var i = 0; i < NamedCars; i++) names[i] = PlayerControllerPrefix + i.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>The active object at a path ("A" or "A/B"), searched under any object of the first name; null when absent.</summary>
    public static SceneObject? FindActive(Scene scene, string path)
    {
        var slash = path.IndexOf('/');
        var head = scene.FindByName(slash < 0 ? path : path[..slash]);
        if (head is null || slash < 0) return head;
        var child = head.Find(path[(slash + 1)..]);
        return child is { ActiveInHierarchy: true } ? child : null;
    }

    /// <summary>Starts loading a build index (a level missing from this build loads its stand-in); the main menu loads directly.</summary>
    public static SceneLoadOperation LoadAsync(SceneManager scenes, int buildIndex) =>
        buildIndex == MainMenu ? scenes.LoadAsync(MainMenu) : LevelScenes.LoadAsync(scenes, buildIndex);
}
