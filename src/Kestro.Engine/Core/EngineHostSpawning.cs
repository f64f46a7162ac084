namespace Kestro.Engine;

// Spawning copies of templates and live objects into the running scene.
public sealed partial class EngineHost
{
    /// <summary>Copies a template (or a live object) into the active scene; the copy's creation hooks run now.</summary>
    public SceneObject Spawn(SceneObject template, SceneObject? parent = null)
    {
        var copy = TemplateCopier.Copy(template);
        if (parent is not null && parent.IsLive) copy.SetParent(parent, false);
        else ActiveScene.Add(copy);
        return copy;
    }

    /// <summary>Copies a template into the active scene at a world pose.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = TemplateCopier.Copy(template);
        // Place before the copy comes alive so its creation hooks see the final pose.
        if (parent is not null && parent.IsLive)
        {
            copy.LocalPosition = parent.InverseTransformPoint(position);
            copy.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
            copy.SetParent(parent, false);
        }
        else
        {
            copy.SetPositionAndRotation(position, rotation);
            ActiveScene.Add(copy);
        }
        return copy;
    }
}
