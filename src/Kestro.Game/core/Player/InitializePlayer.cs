using Kestro.Engine;

namespace Kestro;

/// <summary>Base of the player set-up components (input, camera, dashboard): each is told which vehicle it serves.</summary>
public abstract class InitializePlayer : Component
{
    /// <summary>Vehicle to bind to when the component starts on its own.</summary>
    public VehicleController? TargetVehicle;

    public VehicleController? Vehicle { get; private set; }
    /// <summary>The bound vehicle when it is a car.</summary>
    public CarController? Car { get; private set; }
    public bool IsInitialized { get; private set; }

    protected GameController? GameController => GameController.Instance;

    /// <summary>Binds the component to <paramref name="vehicle"/>; false (with a logged error) when it is not live.</summary>
    public virtual bool Initialize(VehicleController? vehicle)
    {
        Vehicle = vehicle;
        Car = vehicle as CarController;
        IsInitialized = vehicle.IsAlive();
        if (!IsInitialized) Log.Error("Error initialize player: Car is null");
        return IsInitialized;
    }

    protected override void OnStart()
    {
        if (TargetVehicle is not null) Initialize(TargetVehicle);
    }
}
