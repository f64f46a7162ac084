namespace Kestro.Engine;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh (shared by copies of a template; clone it before denting one copy alone).</summary>
    public Mesh? Mesh;
}
