namespace Kestro.Engine;

/// <summary>Projects world points to window pixels through the active camera. The renderer provides it: either its
/// system implements this interface, or it sets <see cref="UiSystem.Projector"/>.</summary>
public interface IScreenProjector
{
    /// <summary>The window pixel (y down) of <paramref name="world"/>; false when the point is behind the camera or there is none.</summary>
    bool TryWorldToScreen(Vector3 world, out Vector2 screen);
}
