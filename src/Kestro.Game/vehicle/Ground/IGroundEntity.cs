using Kestro.Engine;

namespace Kestro;

/// <summary>A component that tells which surface lies at a world position on its object.</summary>
public abstract class IGroundEntity : Component
{
    public abstract GroundConfig? GetGroundConfig(Vector3 position);
}
