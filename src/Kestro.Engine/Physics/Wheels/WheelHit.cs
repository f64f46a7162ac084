namespace Kestro.Engine;

/// <summary>Where a wheel touches the ground this physics step, and how its tyre is slipping there.</summary>
public struct WheelHit
{
    /// <summary>Contact point on the ground (world).</summary>
    public Vector3 Point;
    /// <summary>Ground normal at the contact.</summary>
    public Vector3 Normal;
    /// <summary>The wheel's heading on the ground plane (after steering).</summary>
    public Vector3 ForwardDir;
    /// <summary>Towards the wheel's right on the ground plane (normal × forward).</summary>
    public Vector3 SidewaysDir;
    /// <summary>Slip ratio: positive when the wheel spins faster than the ground passes (driving), −1 for a locked wheel.</summary>
    public float ForwardSlip;
    /// <summary>Tangent of the slip angle: positive when the contact slides to the wheel's right.</summary>
    public float SidewaysSlip;
    /// <summary>Suspension force pushing the car up at this wheel (N).</summary>
    public float Force;
    /// <summary>The collider the wheel stands on.</summary>
    public Collider? Collider;
}
