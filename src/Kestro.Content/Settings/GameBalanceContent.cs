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
        settings.ResourcesSettings.PlayerControllerPrefab = Templates.PlayerTemplates.Desktop();
        settings.ResourcesSettings.PlayerControllerPrefab_ForMobile = Templates.PlayerTemplates.Mobile();
        // The roster as templates: a scene without cars gets car 0, and a reset rebuilds a car from its template.
        for (var i = 0; i < Cars.CarCatalog.Count; i++)
        {
            var template = Cars.CarCatalog.Build(i).Object;
            template.Tag = Scenes.Driving.DrivingSceneKit.PlayerTag;
            settings.GameSettings.AvailableVehicles.Add(template);
        }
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
