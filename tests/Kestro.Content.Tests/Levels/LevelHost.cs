using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>Loads a level into a headless host the way every level test needs it, and ends the run cleanly: the
/// scene's singletons (game controller, surface registry) are static, so its objects are destroyed before the next
/// test builds another host.</summary>
internal static class LevelHost
{
    /// <summary>Registers the game's content on <paramref name="host"/> and loads level <paramref name="level"/> by its
    /// build index, with the network reported up (the offline guard must not hang on this machine's network).</summary>
    public static void Load(EngineHost host, int level)
    {
        AIPath.AIPaths.Clear();
        GameContent.Register(host);
        B.ResetCache();
        host.Platform.Network.Override = true;
        host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void TearDown(EngineHost host)
    {
        foreach (var root in host.ActiveScene.Roots.ToArray()) root.Destroy();
        host.RunFrame(0.02f);
        AIPath.AIPaths.Clear();
    }
}
