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
        // The roster as templates: a scene without cars gets car 0, and a reset rebuilds a car from its template. Each
        // is made when first spawned, so a level builds the player's car's template only when the player resets.
        var tunings = Cars.CarCatalog.Tunings;
        for (var i = 0; i < tunings.Count; i++)
            settings.GameSettings.AvailableVehicles.Add(new VehicleTemplate(tunings[i].Name, BuildTemplate(i)));
        return settings;
    }

    private static Func<SceneObject> BuildTemplate(int index) => () =>
    {
        var template = Cars.CarCatalog.Build(index).Object;
        template.Tag = Scenes.Driving.DrivingSceneKit.PlayerTag;
        return template;
    };

    /// <summary>The surface registry a scene gets when it brings none: asphalt everywhere unless told otherwise.</summary>
    private static SceneObject DefaultGroundDetection()
    {
        var template = new SceneObject("GroundDetection");
        template.AddComponent(new GroundDetection { DefaultGroundConfig = Surfaces.Surfaces.Asphalt() });
        return template;
    }
}
