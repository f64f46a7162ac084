namespace Kestro.Engine;

/// <summary>How a value handed to <see cref="RigidBody.AddForce"/> or <see cref="RigidBody.AddTorque"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in N·m), spread over the next physics step; mass matters.</summary>
    Force,
    /// <summary>An acceleration in m/s² (rad/s²) over the next step; mass is ignored.</summary>
    Acceleration,
    /// <summary>An instant impulse in N·s (N·m·s); mass matters.</summary>
    Impulse,
    /// <summary>An instant change of velocity in m/s (rad/s); mass is ignored.</summary>
    VelocityChange,
}
