using Kestro.Engine;
using Kestro.GameBalance;

namespace Kestro.Game.Tests.core;

/// <summary>Gives the host on this thread a configuration the test made. The asset registry is shared by the whole
/// process, so the configuration is registered and read into this host's own cache in one step, before a test on
/// another thread registers its own.</summary>
internal static class TestSettings
{
    private static readonly object Gate = new();

    public static void Use(Settings settings)
    {
        lock (Gate)
        {
            Assets.Register(B.SettingsAssetName, () => settings);
            B.ResetCache();
            if (!ReferenceEquals(B.Settings, settings)) throw new InvalidOperationException("the host did not take the test's configuration");
        }
    }
}
