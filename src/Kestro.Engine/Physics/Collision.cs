namespace Kestro.Engine;

/// <summary>One point of a contact between two bodies.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>A contact report handed to one of the two objects that touch. Normals point out of the other surface
/// into the receiving body; the relative velocity is the other body's velocity relative to the receiver.</summary>
public sealed class Collision
{
    internal readonly ContactPoint[] PointBuffer = new ContactPoint[4];

    public int ContactCount { get; internal set; }
    public ReadOnlySpan<ContactPoint> Contacts => PointBuffer.AsSpan(0, ContactCount);
    public ContactPoint GetContact(int index) => index < ContactCount ? PointBuffer[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total impulse of this step on the receiver (N·s).</summary>
    public Vector3 Impulse { get; internal set; }
    public Collider Collider { get; internal set; } = null!;
    public SceneObject Object => Collider.Object;
    public RigidBody? Body { get; internal set; }
    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
}
