using Kestro.Engine;

namespace Kestro;

// The trailer hitch: the car notices a trailer connector in its trigger zone and couples or uncouples on command.
public partial class CarController
{
    /// <summary>Layers of trailer connector triggers.</summary>
    public int TrailerConnectorMask;
    /// <summary>The car's coupling point, a direct child of the car.</summary>
    public SceneObject? TrailerConnectorPosition;

    /// <summary>Raised after coupling or uncoupling.</summary>
    public event Action? OnConnectTrailer;

    /// <summary>A trailer connector is in reach.</summary>
    public bool CanConnectTrailer { get; protected set; }
    /// <summary>The coupled trailer, or null.</summary>
    public TrailerController? ConnectedTrailer { get; protected set; }
    /// <summary>The trailer whose connector is in reach, or null.</summary>
    public TrailerController? NearestTrailer { get; protected set; }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!InConnectorMask(other)) return;
        var body = other.AttachedRigidBody;
        if (body is null) return;
        var trailer = body.Object.GetComponent<TrailerController>();
        // Another car's hitch zone is no trailer: it must not push the trailer in reach out.
        if (trailer is null && NearestTrailer.IsAlive()) return;
        CanConnectTrailer = true;
        NearestTrailer = trailer;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (ConnectedTrailer.IsAlive() || !InConnectorMask(other)) return;
        // Only the connector of the trailer in reach takes it out of reach.
        if (NearestTrailer.IsAlive() && !ReferenceEquals(other.AttachedRigidBody?.Object, NearestTrailer!.Object)) return;
        NearestTrailer = null;
        CanConnectTrailer = false;
    }

    private bool InConnectorMask(Collider other) => (TrailerConnectorMask & Layers.Bit(other.Object.Layer)) != 0;

    /// <summary>Uncouples the trailer in tow, or couples the one in reach; with neither nothing happens.</summary>
    public virtual void TryConnectDisconnectTrailer()
    {
        if (!ConnectedTrailer.IsAlive() && !NearestTrailer.IsAlive())
        {
            ConnectedTrailer = null;
            return;
        }
        if (ConnectedTrailer.IsAlive())
        {
            ConnectedTrailer!.ConnectVehicle(null);
            ConnectedTrailer = null;
        }
        else
        {
            ConnectedTrailer = NearestTrailer;
            NearestTrailer!.ConnectVehicle(this);
        }
        RaiseConnectTrailer();
    }

    /// <summary>Tells listeners that a trailer was coupled or uncoupled.</summary>
    protected void RaiseConnectTrailer() => OnConnectTrailer.SafeInvoke();
}
