namespace Kestro;

/// <summary>A car's engine as a damageable part that limps instead of dying: its health never falls below
/// <see cref="MinHealthPercent"/> of the start, so a wrecked car still crawls to the finish on part throttle.</summary>
public class EngineDO : DamageableObject
{
    /// <summary>Share of the start health a hit can never take (the engine's throttle follows its health).</summary>
    public float MinHealthPercent = 0.25f;

    public override void SetDamage(float damage)
    {
        if (MinHealthPercent <= 0f)
        {
            base.SetDamage(damage);
            return;
        }
        var floor = InitHealth * MinHealthPercent;
        // Hits that would go below the floor stop at it, and the change reported is what was really lost.
        var room = MathF.Max(0f, Health - floor);
        base.SetDamage(MathF.Min(GetClampedDamage(damage), room));
    }
}
