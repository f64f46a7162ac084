using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>Loads a level into a headless test host the way every level test needs it, and ends the run cleanly: the
/// scene's objects are destroyed, in a frame of the test host (so an error on the way out fails the test there), before
/// the test host is disposed.</summary>
internal static class LevelHost
{
    /// <summary>Registers the game's content on <paramref name="test"/>'s engine and loads level <paramref name="level"/>
    /// by its build index, with the network reported up (the offline guard must not hang on this machine's network).</summary>
    public static void Load(TestHost test, int level) => Load(test, level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The same for a scene given by build index or name; <paramref name="beforeLoad"/> sets up what the scene
    /// reads as it starts (saved progress, the input device).</summary>
    public static void Load(TestHost test, string scene, Action<EngineHost>? beforeLoad = null)
    {
        Register(test);
        beforeLoad?.Invoke(test.Host);
        test.Host.Scenes.LoadNow(scene);
    }

    /// <summary>Registers the game's content with a fresh settings cache and no routes left from another run, the
    /// network reported up; for a test that loads its scene its own way.</summary>
    public static void Register(TestHost test)
    {
        var host = test.Host;
        AIPath.AIPaths.Clear();
        GameContent.Register(host);
        B.ResetCache();
        host.Platform.Network.Override = true;
    }

    public static void TearDown(TestHost test)
    {
        foreach (var root in test.Host.ActiveScene.Roots.ToArray()) root.Destroy();
        test.Run();
        AIPath.AIPaths.Clear();
    }
}
