using Kestro.Engine;

namespace Kestro;

/// <summary>One deformable mesh of a vehicle: its object, its private mesh, the collider that follows it, and the
/// working copy of its vertices that hits edit.</summary>
public sealed class DamageMeshData
{
    /// <summary>The object that carries the mesh; vertices are in its local space.</summary>
    public SceneObject MeshObject = null!;
    /// <summary>The collision mesh that follows the dents, when there is one.</summary>
    public MeshCollider? MeshCollider;
    /// <summary>Vertices changed since the last write-back.</summary>
    public bool Damaged;
    /// <summary>Working copy of the vertex positions.</summary>
    public Vector3[] Verts = Array.Empty<Vector3>();
    /// <summary>The vehicle's own mesh that receives <see cref="Verts"/>.</summary>
    public Mesh Mesh = null!;
    /// <summary>Whether <see cref="Mesh"/> is drawn (a collision-only entry has no normals to keep).</summary>
    public bool IsVisible;
}

/// <summary>One recorded contact, for debug drawing.</summary>
public struct GizmoData
{
    public Vector3 ContactPoint;
    public Vector3 Normal;
    public Vector3 Force;
}
