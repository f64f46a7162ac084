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
    // Made on first read: it holds every car's template, which a screen without cars (the garage) never needs.
    public static Settings? Settings => _Settings.Value ??= Made(Assets.Build<Settings>(SettingsAssetName));

    /// <summary>Whether this run has made its configuration yet.</summary>
    public static bool IsSettingsMade => _Settings.Value is not null;

    public static GameSettings GameSettings => RequireSettings().GameSettings;
    public static ResourcesSettings ResourcesSettings => RequireSettings().ResourcesSettings;

    /// <summary>Drops the cache so the next read loads the asset again (tests and content reloads).</summary>
    public static void ResetCache() => _Settings.Value = null;

    /// <summary>The player's saved choices go into the configuration as it is made, whenever that is.</summary>
    private static Settings? Made(Settings? settings)
    {
        if (settings is not null && EngineHost.Current is { } host && host.Progress.HasKey(PlayerSettings.SpeedUnitKey))
            settings.GameSettings.EnumMeasurementSystem = PlayerSettings.SpeedUnit(host);
        return settings;
    }

    private static Settings RequireSettings() =>
        Settings ?? throw new InvalidOperationException($"No configuration asset named \"{SettingsAssetName}\" is registered; the game content must register one");
}
