using Kestro.Engine;
using Kestro.GameBalance;

namespace Kestro.Content.Settings;

/// <summary>The game's "Settings" asset: game-wide options and the templates the code spawns.</summary>
public static class GameBalanceContent
{
    public static void Register() => Assets.Register(B.SettingsAssetName, Build);

    private static GameBalance.Settings Build()
    {
        var settings = new GameBalance.Settings();
        settings.GameSettings.EnumMeasurementSystem = MeasurementSystem.KM;
        settings.ResourcesSettings.DefaultGroundDetection = DefaultGroundDetection();
        return settings;
    }

    /// <summary>The surface registry a scene gets when it brings none: asphalt everywhere unless told otherwise.</summary>
    private static SceneObject DefaultGroundDetection()
    {
        var template = new SceneObject("GroundDetection");
        template.AddComponent(new GroundDetection { DefaultGroundConfig = Surfaces.Surfaces.Asphalt() });
        return template;
    }
}
