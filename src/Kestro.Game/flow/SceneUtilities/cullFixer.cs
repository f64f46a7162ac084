using Kestro.Engine;

/// <summary>Keeps objects that the curved-world shaders bend into view from being culled: culling uses a nearly
/// half-sphere view while the picture keeps the main camera's own field of view.</summary>
public sealed class cullFixer : Component
{
    /// <summary>Field of view used for culling, in degrees.</summary>
    public const float CullingFieldOfView = 179f;

    /// <summary>The main camera's own field of view, remembered before the first frame.</summary>
    public float originalValue;

    private Camera? _camera;

    protected override void OnStart()
    {
        _camera = Host.Rendering.ActiveCamera;
        if (_camera is null) { Log.Warning($"[{Object.Name}] cullFixer found no camera"); return; }
        originalValue = _camera.FieldOfView;
        // The engine culls with a field of view of its own, so the wide view never shows in the picture.
        _camera.CullingFieldOfView = CullingFieldOfView;
    }

    protected override void OnDisabled()
    {
        if (_camera is not null) _camera.CullingFieldOfView = null;
    }

    /// <summary>Just before the camera culls: the wide view.</summary>
    public void OnPreCull()
    {
        if (_camera is { IsActiveAndEnabled: true } cam) cam.FieldOfView = CullingFieldOfView;
    }

    /// <summary>Just before the camera draws: the remembered view.</summary>
    public void OnPreRender()
    {
        if (_camera is { IsActiveAndEnabled: true } cam) cam.FieldOfView = originalValue;
    }
}
