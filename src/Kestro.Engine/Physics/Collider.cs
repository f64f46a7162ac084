namespace Kestro.Engine;

/// <summary>Base of every collision shape. The physics system fills in the shapes.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger;
}
