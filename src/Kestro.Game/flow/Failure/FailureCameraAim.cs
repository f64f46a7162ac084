using System.Numerics;
using Kestro.Engine;

namespace Kestro;

/// <summary>Puts the failure view (or an effect, with no offset) above and behind the player's car, wherever it
/// crashed, each time it is switched on.</summary>
public sealed class FailureCameraAim : Component
{
    /// <summary>Offset from the car, in the car's frame (m).</summary>
    public Vector3 Offset = new(0f, 5f, -9f);

    protected override void OnEnabled()
    {
        if (Host.ActiveScene.FindWithTag(On_Trigger_Cube.PlayerTag) is not { } car) return;
        var flatForward = new Vector3(car.Forward.X, 0f, car.Forward.Z);
        var heading = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, heading);
        Object.Position = car.Position + right * Offset.X + Vector3.UnitY * Offset.Y + heading * Offset.Z;
        var look = car.Position - Object.Position;
        if (look.LengthSquared() > 1e-6f) Object.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
    }
}
