using Kestro.Content.Meshes.Bike;
using Kestro.Engine;

namespace Kestro.Content.Cars;

/// <summary>Turns the bike's model and its tuning into a rideable template: body, collider, the two bike wheels, the
/// bike controller and the rider's pose.</summary>
public static class BikeFactory
{
    private const int HullPoints = 96;
    private const float MinTarget = 0.2f, MaxTarget = 0.8f;

    public static BikeController Assemble(BikeModel model, CarTuning tuning)
    {
        var bike = model.Root;
        bike.Name = tuning.Name;
        bike.Layer = Layers.Vehicles;
        model.Com.LocalPosition += tuning.CenterOfMassOffset;
        model.ComFront.LocalPosition += tuning.CenterOfMassOffset;
        model.ComRear.LocalPosition += tuning.CenterOfMassOffset;

        AddBodyCollider(bike, model.Body);
        var body = bike.AddComponent<RigidBody>();
        body.Mass = tuning.Mass;
        body.Drag = tuning.Drag;
        body.AngularDrag = tuning.AngularDrag;
        body.Interpolate = true;

        var frontZ = model.WheelFront.LocalPosition.Z;
        var rearZ = model.WheelRear.LocalPosition.Z;
        var frontShare = Math.Clamp((model.Com.LocalPosition.Z - rearZ) / MathF.Max(0.1f, frontZ - rearZ), 0.2f, 0.8f);
        var radius = model.Spec.WheelRadius;
        var drop = model.Spec.SuspensionDrop;
        var wheels = new Wheel[]
        {
            AddWheel(model.WheelFront, model.WheelFrontView, tuning.Front, tuning.Mass * frontShare, radius, drop, tuning),
            AddWheel(model.WheelRear, model.WheelRearView, tuning.Rear, tuning.Mass * (1f - frontShare), radius, drop, tuning),
        };

        var controller = new BikeController
        {
            VehicleName = tuning.Name,
            COM = model.Com,
            Wheels = wheels,
            Engine = tuning.Engine,
            Gearbox = tuning.Gearbox,
            Steer = tuning.Steer,
            Bike = tuning.Bike ?? new BikeConfig(),
            Handlebar = model.Handlebar,
            FrontFork = model.FrontFork,
            RearFork = model.SwingArm,
            FrontComPosition = model.ComFront,
            RearComPosition = model.ComRear,
            DragArea = tuning.DragArea,
        };
        bike.AddComponent(controller);
        model.Rider.AddComponent(new BikeRider { Bike = controller, Torso = model.RiderTorso });
        return controller;
    }

    private static Wheel AddWheel(SceneObject node, SceneObject view, AxleTuning axle, float sprungMass, float radius, float suspensionDrop, CarTuning tuning)
    {
        var spring = Suspension.SpringForFrequency(sprungMass, axle.RideFrequency);
        node.AddComponent(new PhysicsWheel
        {
            Radius = radius,
            CastLayerMask = Layers.WheelCastMask,
            // A round tyre: leaned over, it still touches the ground under its centre.
            UseSphereCast = true,
            Mass = axle.WheelMass,
            SuspensionDistance = axle.SuspensionTravel,
            TargetPosition = Math.Clamp(suspensionDrop / axle.SuspensionTravel, MinTarget, MaxTarget),
            Spring = spring,
            Damper = Suspension.DamperForRatio(spring, sprungMass, axle.DampingRatio),
            ForceAppPointDistance = axle.ForceAppPointDistance,
            RollingResistance = tuning.RollingCoefficient,
            LoadSensitivity = axle.LoadSensitivity,
            TractionControl = axle.TractionControl,
            ForwardFriction = axle.ForwardFriction.Clone(),
            SidewaysFriction = axle.SidewaysFriction.Clone(),
        });
        AddTumblingCollider(view);
        return node.AddComponent(new BikeWheel
        {
            SteerPercent = axle.SteerPercent,
            DriveWheel = axle.Drive,
            HandBrakeWheel = axle.HandBrake,
            HandBrakeTorque = axle.HandBrakeTorque,
            AntiLock = axle.AntiLock,
            MaxBrakeTorque = axle.MaxBrakeTorque,
            WheelView = view,
        });
    }

    private static void AddBodyCollider(SceneObject bike, SceneObject bodyNode)
    {
        var mesh = bodyNode.GetComponent<MeshFilter>()!.Mesh!;
        var source = mesh.Vertices;
        var step = Math.Max(1, source.Length / HullPoints);
        var points = new List<Vector3>(HullPoints + 1);
        var toBike = bodyNode.LocalToWorld * bike.WorldToLocal;
        for (var i = 0; i < source.Length; i += step) points.Add(Vector3.Transform(source[i], toBike));
        var hull = bike.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SetMesh(points.ToArray(), Array.Empty<int>());
    }

    private static void AddTumblingCollider(SceneObject view)
    {
        var tyre = view.GetComponent<MeshFilter>()?.Mesh;
        if (tyre is null) return;
        var collider = view.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SetMesh(tyre.Vertices, tyre.Triangles);
        collider.Enabled = false;
    }
}
