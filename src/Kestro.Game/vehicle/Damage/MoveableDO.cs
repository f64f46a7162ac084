namespace Kestro;

/// <summary>A damageable part that a dent can shift.</summary>
public class MoveableDO : DamageableObject
{
    /// <summary>Shifts the part by <paramref name="damageVelocity"/> relative to its parent.</summary>
    public virtual void MoveObject(Vector3 damageVelocity) => Object.LocalPosition += damageVelocity;
}
