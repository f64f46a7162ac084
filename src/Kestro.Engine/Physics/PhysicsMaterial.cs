namespace Kestro.Engine;

/// <summary>How the values of two touching materials are combined into one.</summary>
public enum PhysicsCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>Friction and bounce of a collider's surface, shared between colliders as an asset.</summary>
public sealed class PhysicsMaterial : IAsset
{
    /// <summary>Friction used by the default material.</summary>
    public const float DefaultFriction = 0.6f;

    public string Name = "Material";
    /// <summary>Friction while sliding (the solver uses this one for sliding and sticking alike).</summary>
    public float DynamicFriction = DefaultFriction;
    /// <summary>Friction at rest; when larger than the dynamic one the pair uses the larger value.</summary>
    public float StaticFriction = DefaultFriction;
    /// <summary>0 is no bounce, 1 keeps all of the approach speed. A pair bounces with the larger of its two values
    /// (the solver's rule), and a body with several colliders with the largest of theirs.</summary>
    public float Bounciness;
    public PhysicsCombine FrictionCombine = PhysicsCombine.Average;

    public PhysicsMaterial() { }

    public PhysicsMaterial(string name, float friction, float bounciness = 0f)
    {
        Name = name;
        DynamicFriction = friction;
        StaticFriction = friction;
        Bounciness = bounciness;
    }

    /// <summary>The material of colliders that have none.</summary>
    public static PhysicsMaterial Default { get; } = new("Default", DefaultFriction);

    internal float Friction => MathF.Max(DynamicFriction, StaticFriction);

    /// <summary>Combines two values; the pair uses the stronger of the two combine modes (Maximum over Multiply over Minimum over Average).</summary>
    public static float Combine(float a, PhysicsCombine modeA, float b, PhysicsCombine modeB)
    {
        var mode = (PhysicsCombine)Math.Max((int)modeA, (int)modeB);
        return mode switch
        {
            PhysicsCombine.Minimum => MathF.Min(a, b),
            PhysicsCombine.Multiply => a * b,
            PhysicsCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    public override string ToString() => $"PhysicsMaterial {Name}";
}
