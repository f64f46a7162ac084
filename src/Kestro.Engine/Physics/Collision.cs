namespace Kestro.Engine;

/// <summary>One point of a contact between two bodies. The normal points out of the other surface into the receiving
/// body; a negative separation is the depth of penetration (m).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>A contact report handed to one of the two objects that touch. Normals point out of the other surface
/// into the receiving body; the relative velocity is the other body's velocity relative to the receiver. The engine
/// reuses the instance: copy what you need to keep past the hook.</summary>
public sealed class Collision
{
    /// <summary>Most contact points a report carries.</summary>
    public const int MaxContacts = 4;

    internal readonly ContactPoint[] PointBuffer = new ContactPoint[MaxContacts];

    public int ContactCount { get; internal set; }
    public ReadOnlySpan<ContactPoint> Contacts => PointBuffer.AsSpan(0, ContactCount);
    public ContactPoint GetContact(int index) => (uint)index < (uint)ContactCount ? PointBuffer[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"this contact has {ContactCount} points");
    /// <summary>The other body's velocity relative to the receiver at the contact (m/s), as the step began: at a
    /// begin report this is the speed of the impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total impulse of this step on the receiver (N·s).</summary>
    public Vector3 Impulse { get; internal set; }
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other collider's scene object.</summary>
    public SceneObject Object => Collider.Object;
    /// <summary>The other rigid body, or null for static geometry.</summary>
    public RigidBody? Body { get; internal set; }
    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public override string ToString() => $"Collision of {ThisCollider} with {Collider}: {ContactCount} points, impulse {Impulse}";
}
