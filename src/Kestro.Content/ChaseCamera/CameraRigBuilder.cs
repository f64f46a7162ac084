using Kestro.Engine;

// Not Kestro.Content.Camera: a namespace of that name would hide the engine's Camera type from all content code.
namespace Kestro.Content.ChaseCamera;

/// <summary>Builds the chase-camera rig of a player-controller template: pivot "Camera" (with the controller),
/// "HorizontalAngle", "VerticalAngle", "CameraView", the shake node, the rendering camera, the preset markers and the
/// wind sound.</summary>
public static class CameraRigBuilder
{
    public const string PivotName = "Camera";
    public const string HorizontalName = "HorizontalAngle";
    public const string VerticalName = "VerticalAngle";
    public const string ViewName = "CameraView";
    public const string ShakeName = "CameraShake";
    public const string MainCameraName = "MainCamera";
    public const string WindName = "SpeedWind";
    /// <summary>The player's camera draws over any other camera a scene brings (an overview, a menu backdrop).</summary>
    public const float PlayerCameraDepth = 10f;
    public const float NearClip = 0.1f;
    public const float FarClip = 1500f;

    /// <summary>Layers that block the view: the static world, road, terrain, obstacles, props and buildings.</summary>
    public static readonly int ObstacleLayers = Layers.Bit(Layers.StaticWorld) | Layers.Bit(Layers.Road) | Layers.Bit(Layers.Terrain) | Layers.Bit(Layers.Obstacles) | Layers.Bit(Layers.Props) | Layers.Bit(Layers.Buildings);

    /// <summary>The rig under the player-controller object, with the camera listed among the parts it binds.</summary>
    public static CameraController AddTo(PlayerController player, Log? log = null)
    {
        var camera = Build(player.Object, log);
        player.InitializeObjects.Add(camera);
        return camera;
    }

    /// <summary>The rig under <paramref name="parent"/> with the shipped presets (or the built-in chase view when they
    /// cannot be read, logged) and the shared wind loop. Returns the controller for the player set-up's list.</summary>
    public static CameraController Build(SceneObject parent, Log? log = null) =>
        Build(parent, CameraPresetLoader.LoadOrFallback(CameraPresetLoader.ShippedDataFolder, log), WindSound.Clip);

    /// <summary>The rig under <paramref name="parent"/> with <paramref name="presets"/> in order and an optional wind clip.</summary>
    public static CameraController Build(SceneObject parent, IReadOnlyList<CameraPresetDefinition> presets, AudioClip? windClip)
    {
        if (presets.Count == 0) throw new ArgumentException("a camera rig needs at least one preset", nameof(presets));
        var pivot = new SceneObject(PivotName, parent);
        var horizontal = new SceneObject(HorizontalName, pivot);
        var vertical = new SceneObject(VerticalName, horizontal);
        var view = new SceneObject(ViewName, vertical);
        var shake = new SceneObject(ShakeName, view);
        WeatherFall.AddTo(view);
        var cameraNode = new SceneObject(MainCameraName, shake);
        var camera = cameraNode.AddComponent(new Engine.Camera { Near = NearClip, Far = FarClip, Depth = PlayerCameraDepth });

        var controller = new CameraController
        {
            HorizontalRotation = horizontal,
            VerticalRotation = vertical,
            CameraViewTransform = view,
            CameraShakeTransform = shake,
            MainCamera = camera,
            ObstacleMask = ObstacleLayers,
        };
        foreach (var definition in presets)
        {
            var preset = definition.Settings.CopySettings();
            preset.MinCameraLocalPosition = Marker(vertical, $"{preset.PresetName} (small cars)", definition.Small);
            if (definition.Large is { } large) preset.MaxCameraLocalPosition = Marker(vertical, $"{preset.PresetName} (large cars)", large);
            controller.CameraPresets.Add(preset);
        }
        // The view starts on the first preset's pose; creation snaps it again for the real car.
        view.LocalPosition = presets[0].Small.Position;
        view.LocalRotation = presets[0].Small.Rotation;
        camera.FieldOfView = presets[0].Settings.StandardFOV;

        if (windClip is not null)
        {
            var wind = new SceneObject(WindName, pivot).AddComponent<AudioSource>();
            wind.Clip = windClip;
            wind.Loop = true;
            wind.Volume = 0f;
            wind.SpatialBlend = 0f;
            controller.SpeedWindSource = wind;
        }
        pivot.AddComponent(controller);
        return controller;
    }

    /// <summary>An empty node beside the view node whose local pose is a preset's view pose.</summary>
    private static SceneObject Marker(SceneObject parent, string name, CameraPose pose) =>
        new(name, parent) { LocalPosition = pose.Position, LocalRotation = pose.Rotation };

}
