using Kestro.Engine;

/// <summary>Hides the finish camera path when the level starts.</summary>
public sealed class Camera_path_Enabled_disabled : Component
{
    /// <summary>The camera path to hide.</summary>
    public SceneObject? Camera_path_object;

    protected override void OnStart()
    {
        if (Camera_path_object is { IsLive: true } path) path.SetActive(false);
    }
}
