using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>Ends a headless level run cleanly: the scene's singletons (game controller, surface registry) are static,
/// so its objects are destroyed before the next test builds another host.</summary>
internal static class LevelHost
{
    public static void TearDown(EngineHost host)
    {
        foreach (var root in host.ActiveScene.Roots.ToArray()) root.Destroy();
        host.RunFrame(0.02f);
        AIPath.AIPaths.Clear();
    }
}
