using Kestro.Engine;

namespace Kestro;

// The trailer hitch: fields the car carries for towing; coupling itself comes with the trailer.
public partial class CarController
{
    /// <summary>Layers of trailer connector triggers.</summary>
    public int TrailerConnectorMask;
    /// <summary>The car's coupling point, a direct child of the car.</summary>
    public SceneObject? TrailerConnectorPosition;

    public event Action? OnConnectTrailer;

    public bool CanConnectTrailer { get; protected set; }
    public VehicleController? ConnectedTrailer { get; protected set; }
    public VehicleController? NearestTrailer { get; protected set; }

    /// <summary>Couples the trailer in reach or uncouples the one in tow; this car has no coupling yet.</summary>
    public virtual void TryConnectDisconnectTrailer() { }

    /// <summary>Tells listeners that a trailer was coupled or uncoupled.</summary>
    protected void RaiseConnectTrailer() => OnConnectTrailer.SafeInvoke();
}
