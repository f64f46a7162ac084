using Kestro.Engine;

namespace Kestro.Content.Track;

/// <summary>The shared parts of every drivable track object: a drawn mesh, a triangle collider and the surface
/// wheels read from it.</summary>
public static class TrackObjects
{
    private const float PaintSpecular = 0.08f;

    /// <summary>A white material that shows the mesh's vertex colours.</summary>
    public static Material VertexColored(string name) => new(name, Color.White) { Specular = PaintSpecular };

    /// <summary>Gives <paramref name="target"/> the mesh to draw, a static triangle collider and one surface.</summary>
    internal static void Attach(SceneObject target, Mesh mesh, Material material, Vector3[] colliderVertices, int[] colliderTriangles, GroundConfig surface)
    {
        target.AddComponent<MeshFilter>().Mesh = mesh;
        target.AddComponent<MeshRenderer>().Material = material;
        target.AddComponent<MeshCollider>().SetMesh(colliderVertices, colliderTriangles);
        target.AddComponent(new ObjectGroundEntity { GroundConfig = surface });
    }
}
