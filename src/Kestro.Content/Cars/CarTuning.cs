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
    /// <summary>Traction control on this axle's drive.</summary>
    public bool TractionControl;
    /// <summary>Anti-lock on this axle's foot brake.</summary>
    public bool AntiLock;
    /// <summary>Hand-brake torque, N·m (0: the foot brake's).</summary>
    public float HandBrakeTorque;
    /// <summary>Share of the steer angle (0 for a fixed axle, negative for rear steering).</summary>
    public float SteerPercent;
    /// <summary>Height of the tyre force point above the contact, m (less body roll in turns).</summary>
    public float ForceAppPointDistance = 0.1f;
    /// <summary>How fast the tyre's grip falls as its load rises over its share of the car's weight (0: linear in load).</summary>
    public float LoadSensitivity;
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
    /// <summary>Linear drag of the body (a velocity share per second); air drag is <see cref="DragArea"/>.</summary>
    public float Drag;
    /// <summary>Drag coefficient times frontal area, m²: air drag grows with the square of speed and caps the top speed.</summary>
    public float DragArea = 0.7f;
    /// <summary>Rolling resistance of the tyres on asphalt, as a share of the load.</summary>
    public float RollingCoefficient = 0.012f;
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
