using Kestro.Engine;

namespace Kestro;

/// <summary>How a trailer's coupling joint is set up: the primary axis in the trailer's frame, the freedom of each
/// axis, the angular limits and the loads at which it breaks.</summary>
public sealed class ConfigurableJointConfig
{
    public Vector3 Axis = new(0f, 1f, 0f);
    public JointMotion XMotion = JointMotion.Locked;
    public JointMotion YMotion = JointMotion.Limited;
    public JointMotion ZMotion = JointMotion.Locked;
    public JointMotion AngularXMotion = JointMotion.Limited;
    public JointMotion AngularYMotion = JointMotion.Limited;
    public JointMotion AngularZMotion = JointMotion.Limited;
    /// <summary>Turning range of the trailer about the primary axis, degrees.</summary>
    public float HighAngularXLimit = 100f;
    public float LowAngularXLimit = -100f;
    /// <summary>Symmetric limit about the second axis, degrees.</summary>
    public float AngularYLimit = 20f;
    /// <summary>Symmetric limit about the third axis, degrees.</summary>
    public float AngularZLimit = 13f;
    /// <summary>Force (N) at which the joint breaks.</summary>
    public float BrakeForce = 5_000_000f;
    /// <summary>Torque (N·m) at which the joint breaks.</summary>
    public float BreakTorque = 5_000_000f;
}
