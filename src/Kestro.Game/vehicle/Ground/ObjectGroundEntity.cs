namespace Kestro;

/// <summary>One surface for the whole object: a road, a patch of grass.</summary>
public sealed class ObjectGroundEntity : IGroundEntity
{
    public GroundConfig? GroundConfig;

    public override GroundConfig? GetGroundConfig(Vector3 position) => GroundConfig;
}
