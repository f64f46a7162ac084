using Kestro.Engine;

namespace Kestro.Content.Cars;

/// <summary>How one axle's wheels are tuned.</summary>
public sealed class AxleTuning
{
    public float WheelMass = 18f;
    /// <summary>Suspension travel, m.</summary>
    public float SuspensionTravel = 0.2f;
    /// <summary>Bounce frequency of the body on this axle, Hz: soft for a 4x4, firm for a supercar.</summary>
    public float RideFrequency = 1.6f;
    /// <summary>Damping as a share of critical damping.</summary>
    public float DampingRatio = 0.45f;
    public float MaxBrakeTorque = 1500f;
    public bool Drive;
    public bool HandBrake;
    /// <summary>Share of the steer angle (0 for a fixed axle, negative for rear steering).</summary>
    public float SteerPercent;
    /// <summary>Height of the tyre force point above the contact, m (less body roll in turns).</summary>
    public float ForceAppPointDistance = 0.1f;
    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.ForwardDefault();
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.SidewaysDefault();
}

/// <summary>Garage figures of a car, 1..10.</summary>
public readonly record struct CarRatings(int Speed, int Acceleration, int Handling, int Braking);

/// <summary>What a car is designed to do on flat asphalt: the windows its car-sheet figures must fall in.</summary>
public readonly record struct CarDesign(float MinZeroTo100s, float MaxZeroTo100s, float MinTopSpeedKmh, float MaxTopSpeedKmh);

/// <summary>A car's tuning data, read from its file under data/cars.</summary>
public sealed class CarTuning
{
    public int Index;
    public string Name = "";
    public string DisplayName = "";
    public int Price;
    public CarRatings Ratings;
    public CarDesign Design;
    public float Mass = 1200f;
    /// <summary>Shift of the centre of mass from the model's marker, m (lower is steadier).</summary>
    public Vector3 CenterOfMassOffset;
    /// <summary>Linear and angular drag of the body: air resistance that caps the top speed.</summary>
    public float Drag = 0.03f;
    public float AngularDrag = 0.3f;
    public EngineConfig Engine = new();
    public GearboxConfig Gearbox = new();
    public SteerConfig Steer = new();
    public AxleTuning Front = new();
    public AxleTuning Rear = new();
    /// <summary>Steering-wheel model rotation at full lock, degrees.</summary>
    public float SteerWheelMaxAngle = 450f;
    /// <summary>The engine note the car plays.</summary>
    public Sounds.EngineCharacter EngineSound = Sounds.EngineCharacter.SmallFour;
    /// <summary>Present for a motorbike: its lean, rider and crash data (its front and rear axle are then one wheel each).</summary>
    public BikeConfig? Bike;
    public bool IsBike => Bike is not null;
}
