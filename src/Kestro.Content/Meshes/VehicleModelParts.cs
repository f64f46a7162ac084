using Kestro.Engine;

namespace Kestro.Content.Meshes;

/// <summary>The pieces every vehicle model is assembled from: a drawn part and an empty marker, both on the vehicles'
/// layer so the physics and the cameras treat the whole model as one vehicle.</summary>
internal static class VehicleModelParts
{
    public static SceneObject Part(SceneObject parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var part = new SceneObject(name, parent) { Layer = Layers.Vehicles, LocalPosition = localPosition };
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
        return part;
    }

    public static SceneObject Marker(SceneObject parent, string name, Vector3 localPosition) =>
        new(name, parent) { Layer = Layers.Vehicles, LocalPosition = localPosition };
}
