using Kestro.Content.Cars;
using Kestro.Engine;

namespace Kestro.Content.MainMenu;

/// <summary>The display model of each car on the garage turntable: looks only, no physics.</summary>
public static class GarageDisplayModels
{
    private static readonly Color[] Paints =
    {
        Color.FromHex("#E8E4DA"), Color.FromHex("#3F6FB5"), Color.FromHex("#C8372D"), Color.FromHex("#F2B705"),
        Color.FromHex("#1FA37A"), Color.FromHex("#20242C"), Color.FromHex("#6E7F3A"), Color.FromHex("#FF6A13"),
    };

    /// <summary>The model of car <paramref name="index"/>, standing on its wheels at the origin, nose along +z.</summary>
    public static SceneObject Build(int index, CarTuning car)
    {
        var root = new SceneObject("Model " + car.Name);
        var paint = new Material(car.Name + " Paint", Paints[index % Paints.Length]) { Specular = 0.7f };
        var glass = new Material("Glass", new Color(0.08f, 0.1f, 0.14f)) { Specular = 0.9f };
        var tyre = new Material("Tyre", new Color(0.06f, 0.06f, 0.07f)) { Specular = 0.05f };
        const float wheelRadius = 0.36f, length = 4.2f, width = 1.8f;
        Part(root, "Body", MeshShapes.Box(new Vector3(width, 0.55f, length), 4), paint, new Vector3(0f, wheelRadius + 0.2f, 0f));
        Part(root, "Cabin", MeshShapes.Box(new Vector3(width * 0.86f, 0.5f, length * 0.48f), 2), glass, new Vector3(0f, wheelRadius + 0.72f, -0.2f));
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            var wheel = Part(root, "Wheel", MeshShapes.Cylinder(wheelRadius, 0.26f, 24), tyre, new Vector3(x * width * 0.47f, wheelRadius, z * length * 0.32f));
            wheel.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        }
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position };
        o.AddComponent(new MeshFilter { Mesh = mesh });
        o.AddComponent(new MeshRenderer { Material = material });
        return o;
    }
}
