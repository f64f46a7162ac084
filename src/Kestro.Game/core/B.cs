using Kestro.Engine;
using Kestro.GameBalance;

namespace Kestro;

/// <summary>The game's configuration, built once per run from the asset name "Settings" and cached.</summary>
public static class B
{
    public const string SettingsAssetName = "Settings";

    private static readonly HostLocal<Settings?> _Settings = new();

    /// <summary>The root configuration asset; null when the game ships none.</summary>
    // Built per host: the player's choices (the speed unit, say) are written into it.
    public static Settings? Settings => _Settings.Value ??= Assets.Build<Settings>(SettingsAssetName);

    public static GameSettings GameSettings => RequireSettings().GameSettings;
    public static ResourcesSettings ResourcesSettings => RequireSettings().ResourcesSettings;

    /// <summary>Drops the cache so the next read loads the asset again (tests and content reloads).</summary>
    public static void ResetCache() => _Settings.Value = null;

    private static Settings RequireSettings() =>
        Settings ?? throw new InvalidOperationException($"No configuration asset named \"{SettingsAssetName}\" is registered; the game content must register one");
}
