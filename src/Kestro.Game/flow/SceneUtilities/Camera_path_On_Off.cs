using Kestro.Engine;

/// <summary>The finish camera path: a short slow-motion fly-by along each car's "CameraPath", ended by a button or
/// after <see cref="PathSeconds"/>.</summary>
public sealed class Camera_path_On_Off : Component
{
    /// <summary>Cars are looked up as "Car_" + i for i below this.</summary>
    public const int MaxCars = 14;
    /// <summary>How long the fly-by lasts, in game seconds.</summary>
    public const float PathSeconds = 2f;
    /// <summary>Time scale during the fly-by.</summary>
    public const float SlowMotion = 0.3f;
    private const float NormalSpeed = 1f;
    private const string CarPrefix = "Car_", PathChild = "CameraPath";

    /// <summary>The camera path shown during the fly-by.</summary>
    public SceneObject? Camera_path;

    /// <summary>Ends the fly-by: normal speed and the camera path hidden.</summary>
    public void Disable_Camera_path()
    {
        Time.TimeScale = NormalSpeed;
        if (Camera_path is { IsLive: true } path) path.SetActive(false);
    }

    /// <summary>Starts the fly-by: shows the path, frees every car's "CameraPath" from its car so it stays behind, and
    /// runs in slow motion until <see cref="Disable_Camera_path"/>.</summary>
    public void Play_Camera_path()
    {
        if (Camera_path is { IsLive: true } path) path.SetActive(true);
        var scene = Host.ActiveScene;
        var anyCar = false;
        for (var i = 0; i < MaxCars; i++)
        {
            if (scene.FindByName(CarPrefix + i) is not { } car) continue;
            car.Find(PathChild)?.SetParent(null, true);
            anyCar = true;
        }
        if (!anyCar) return;
        Invoke(Disable_Camera_path, PathSeconds);
        Time.TimeScale = SlowMotion;
    }
}
