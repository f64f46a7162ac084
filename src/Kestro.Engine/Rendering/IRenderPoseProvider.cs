namespace Kestro.Engine;

/// <summary>Gives the pose an object is drawn at when it differs from its placement, such as a physics body's pose
/// interpolated between two fixed steps. Set one on <see cref="RenderWorld.PoseProvider"/>.</summary>
public interface IRenderPoseProvider
{
    /// <summary>The local-to-world matrix to draw <paramref name="obj"/> with; false draws it at its placement.</summary>
    bool TryGetRenderMatrix(SceneObject obj, out Matrix4x4 localToWorld);
}
