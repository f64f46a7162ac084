using Kestro.Engine;

namespace Kestro;

/// <summary>A part of a vehicle that can be hurt: health, clamped damage, a health-change event and one death.</summary>
public class DamageableObject : Component
{
    /// <summary>Current health; the part is dead at 0 or below.</summary>
    public float Health = 100f;
    /// <summary>The largest damage one hit can do.</summary>
    public float MaxDamage = float.PositiveInfinity;

    /// <summary>Raised with the (negative) change of health.</summary>
    public event Action<float>? OnChangeHealthAction;
    public event Action? OnDeathAction;

    public bool IsInited { get; private set; }
    /// <summary>Health at initialisation: the 100 % mark.</summary>
    public float InitHealth { get; private set; }
    public float HealthPercent { get; private set; }
    public bool IsDead => Health <= 0f;

    private MeshFilter? _PartMesh;
    private Vector3? _LocalCenterPoint;

    /// <summary>The mesh of the part's own object, looked up on first use (again while there is none).</summary>
    public MeshFilter? PartMesh => _PartMesh.IsAlive() ? _PartMesh : _PartMesh = GetComponent<MeshFilter>();

    /// <summary>Mean of the part's mesh vertices in local coordinates, worked out once; zero without a mesh.</summary>
    public Vector3 LocalCenterPoint
    {
        get
        {
            if (_LocalCenterPoint is { } cached) return cached;
            var mesh = PartMesh?.Mesh;
            if (mesh is null) return Vector3.Zero;
            var vertices = mesh.Vertices;
            var sum = Vector3.Zero;
            for (var i = 0; i < vertices.Length; i++) sum += vertices[i];
            var center = vertices.Length > 0 ? sum / vertices.Length : Vector3.Zero;
            _LocalCenterPoint = center;
            return center;
        }
    }

    protected override void OnCreate() => InitDamageObject();

    public virtual void InitDamageObject()
    {
        if (IsInited) return;
        IsInited = true;
        InitHealth = Health;
        HealthPercent = 1f;
    }

    /// <summary>Damage limited to 0..<see cref="MaxDamage"/>.</summary>
    public float GetClampedDamage(float damage) => damage < 0f ? 0f : MathF.Min(damage, MaxDamage);

    public virtual void SetDamage(float damage)
    {
        if (IsDead) return;
        var d = GetClampedDamage(damage);
        Health -= d;
        HealthPercent = PercentOf(Health);
        OnChangeHealthAction.SafeInvoke(-d);
        if (Health <= 0f) Die();
    }

    /// <summary>Takes all remaining health at once (a part that came loose with its mount).</summary>
    public void Kill()
    {
        if (IsDead) return;
        OnChangeHealthAction.SafeInvoke(-Health);
        HealthPercent = 0f;
        Health = 0f;
        Die();
    }

    /// <summary>The part's reaction to dying.</summary>
    protected virtual void DoDeath() { }

    private void Die()
    {
        OnDeathAction.SafeInvoke();
        DoDeath();
    }

    // Health over the 100 % mark; a part created with no health reads 0 instead of a division by zero.
    private float PercentOf(float health) => InitHealth > 0f ? Math.Clamp(health / InitHealth, 0f, 1f) : 0f;
}
