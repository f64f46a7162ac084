using Kestro.Engine;

namespace Kestro;

/// <summary>The root of the player-controller object: hands the player's vehicle to the input, camera and dashboard.</summary>
public sealed class PlayerController : InitializePlayer
{
    public enum DeviceType { ConcoleOrPC = 0, Mobile = 1 }

    /// <summary>The set-up components this object binds, in order.</summary>
    public List<InitializePlayer> InitializeObjects = new();

    public override bool Initialize(VehicleController? vehicle)
    {
        if (!base.Initialize(vehicle))
        {
            Object.Destroy();
            return false;
        }
        foreach (var part in InitializeObjects)
            if (part.IsAlive()) part.Initialize(vehicle);
        return true;
    }
}
