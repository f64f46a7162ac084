using Kestro.Engine;

namespace Kestro.Content.Scenes.WheelLab;

/// <summary>The simplest car the vehicle code accepts: a box body on four wheels, rear-wheel drive.</summary>
public static class LabCar
{
    public const float Mass = 1200f;
    public const float WheelRadius = 0.34f;
    public const float WheelMass = 20f;
    public const float BrakeTorque = 1500f;
    /// <summary>Wheel nodes mark the fully extended suspension, this far below the body's origin (m).</summary>
    public const float WheelMountHeight = -0.25f;
    private static readonly Vector3 BodySize = new(1.7f, 0.6f, 4f);
    private static readonly Vector3 CabinSize = new(1.4f, 0.45f, 2f);
    private static readonly (float X, float Z)[] WheelSpots = { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) };

    public static SceneObject Build(string name, Vector3 position)
    {
        var car = new SceneObject(name) { Layer = Layers.Vehicles, LocalPosition = position };
        var paint = new Material("LabCarPaint", Color.FromHex("#d9482b"));
        var rubber = new Material("Tyre", Color.FromHex("#1d1d1f"));
        var com = new SceneObject("COM", car) { LocalPosition = new Vector3(0f, -0.15f, 0.05f) };
        var body = new SceneObject("Body", car);
        body.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(BodySize, divisions: 4);
        body.AddComponent<MeshRenderer>().Material = paint;
        var cabin = new SceneObject("Cabin", car) { LocalPosition = new Vector3(0f, (BodySize.Y + CabinSize.Y) * 0.5f, -0.2f) };
        cabin.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(CabinSize);
        cabin.AddComponent<MeshRenderer>().Material = new Material("LabCarGlass", Color.FromHex("#2a3440"));
        car.AddComponent<BoxCollider>().Size = BodySize;
        car.AddComponent<RigidBody>().Mass = Mass;
        var vehicle = car.AddComponent(new VehicleController { VehicleName = name, COM = com });

        var wheelMesh = AxleAlongX(MeshShapes.Cylinder(WheelRadius, 0.25f, segments: 20));
        var wheels = new Wheel[WheelSpots.Length];
        for (var i = 0; i < WheelSpots.Length; i++)
        {
            var (x, z) = WheelSpots[i];
            var front = z > 0f;
            var node = new SceneObject($"{(front ? "Front" : "Rear")}{(x < 0f ? "Left" : "Right")}Wheel", car)
            {
                Layer = Layers.Wheels,
                LocalPosition = new Vector3(x, WheelMountHeight, z),
            };
            node.AddComponent(new PhysicsWheel { Radius = WheelRadius, Mass = WheelMass, SuspensionDistance = 0.2f, CastLayerMask = Layers.WheelCastMask });
            var view = new SceneObject($"{node.Name}View", car) { LocalPosition = node.LocalPosition };
            var tyre = new SceneObject("Tyre", view);
            tyre.AddComponent<MeshFilter>().Mesh = wheelMesh;
            tyre.AddComponent<MeshRenderer>().Material = rubber;
            // The collider a fallen wheel tumbles on; off while the wheel is mounted.
            var fallen = tyre.AddComponent<MeshCollider>();
            fallen.Convex = true;
            fallen.SetMesh(wheelMesh.Vertices, wheelMesh.Triangles);
            fallen.Enabled = false;
            wheels[i] = node.AddComponent(new Wheel
            {
                SteerPercent = front ? 1f : 0f,
                DriveWheel = !front,
                HandBrakeWheel = !front,
                MaxBrakeTorque = BrakeTorque,
                WheelView = view,
            });
        }
        vehicle.Wheels = wheels;
        return car;
    }

    /// <summary>Lays a cylinder on its side so that its axle runs along x and the rim's own up stays world up:
    /// damage then bends the rim visibly about that up axis.</summary>
    private static Mesh AxleAlongX(Mesh cylinder) => cylinder.Rotate(Rotations.Euler(0f, 0f, 90f));
}
