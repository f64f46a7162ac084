namespace Kestro;

/// <summary>The largest hit one part received during a collision, applied once when the collision ends.</summary>
public struct DamageableObjectData
{
    public DamageableObject DamageableObject;
    public float Damage;

    public DamageableObjectData(DamageableObject part)
    {
        DamageableObject = part;
        Damage = 0f;
    }

    public void TrySetMaxDamage(float damage)
    {
        if (damage > Damage) Damage = damage;
    }

    public void ApplyDamage()
    {
        if (Damage > 0f) DamageableObject.SetDamage(Damage);
        Damage = 0f;
    }
}
