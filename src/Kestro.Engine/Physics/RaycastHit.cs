namespace Kestro.Engine;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    /// <summary>The point of contact in world space (on the surface that was hit).</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing out of the surface towards the caster.</summary>
    public Vector3 Normal;
    /// <summary>Distance travelled along the cast direction until the hit (metres).</summary>
    public float Distance;
    /// <summary>The collider that was hit.</summary>
    public Collider Collider;

    /// <summary>The scene object of the collider.</summary>
    public readonly SceneObject Object => Collider.Object;
    /// <summary>The rigid body the collider belongs to, or null for static geometry.</summary>
    public readonly RigidBody? Body => Collider.AttachedRigidBody;

    public override readonly string ToString() => $"hit {Collider} at {Point} (distance {Distance:0.###}, normal {Normal})";
}
