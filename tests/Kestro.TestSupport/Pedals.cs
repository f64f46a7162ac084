using Kestro.Engine;

namespace Kestro.TestSupport;

/// <summary>The car's controls as a test sets them. <see cref="EveryStep"/> lets a test drive them from the car's
/// state (a cruise control, say); <see cref="HoldVelocity"/> holds the car at a velocity without the tyres.</summary>
public sealed class Pedals : Component, Kestro.ICarControl
{
    public float Acceleration { get; set; }
    public float BrakeReverse { get; set; }
    public float Horizontal { get; set; }
    public float Pitch { get; set; }
    public bool HandBrake { get; set; }
    public bool Boost { get; set; }

    /// <summary>Runs at the start of every physics step, before the car reads the pedals.</summary>
    public Action<Pedals>? EveryStep { get; set; }

    /// <summary>When set, the car's body moves at exactly this velocity without turning.</summary>
    public Vector3? HoldVelocity { get; set; }

    protected override void OnPhysicsStep()
    {
        EveryStep?.Invoke(this);
        if (HoldVelocity is not { } v || GetComponent<RigidBody>() is not { } body) return;
        body.Velocity = v;
        body.AngularVelocity = Vector3.Zero;
    }
}
