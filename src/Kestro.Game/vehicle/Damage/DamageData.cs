namespace Kestro;

/// <summary>One damaging contact, as the body deformation reports it.</summary>
public struct DamageData
{
    /// <summary>World position of the contact point.</summary>
    public Vector3 DamagePoint;
    /// <summary>The contact's relative velocity, oriented by the deformation.</summary>
    public Vector3 DamageForce;
    public Vector3 SurfaceNormal;
    /// <summary>Weight of the hit from the other body's mass.</summary>
    public float MassFactor;
}
