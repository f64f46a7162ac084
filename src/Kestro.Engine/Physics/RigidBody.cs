namespace Kestro.Engine;

/// <summary>A simulated body. The physics system fills this in.</summary>
public class RigidBody : Component
{
}
