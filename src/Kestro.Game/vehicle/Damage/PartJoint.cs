namespace Kestro;

/// <summary>One candidate hinge of a detachable part: where it turns, about what, how far and how springy.</summary>
public sealed class PartJoint
{
    /// <summary>Hinge point in the part's own frame.</summary>
    public Vector3 hingeAnchor;
    /// <summary>Hinge axis in the part's own frame.</summary>
    public Vector3 hingeAxis = Vector3.UnitY;
    public bool useLimits;
    /// <summary>Lowest angle (degrees).</summary>
    public float minLimit;
    /// <summary>Highest angle (degrees).</summary>
    public float maxLimit;
    /// <summary>Share of the swing speed kept when the part hits a limit.</summary>
    public float bounciness;
    public bool useSpring;
    /// <summary>Angle the spring pulls towards (degrees).</summary>
    public float springTargetPosition;
    public float springForce;
    public float springDamper;
}
