using Kestro.Engine;

namespace Kestro.Content.Cars;

/// <summary>Turns a car's model (its named parts) and its tuning into a drivable car template: body, colliders, wheels
/// and the car controller.</summary>
public static class CarFactory
{
    /// <summary>Points of the body mesh kept for its convex collider.</summary>
    private const int HullPoints = 96;
    /// <summary>Resting point limits within the travel, so the wheel can still move both ways.</summary>
    private const float MinTarget = 0.2f, MaxTarget = 0.8f;
    private static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    /// <summary>Adds physics and control to the detached <paramref name="model"/> tree and returns it as the car's root.
    /// <paramref name="suspensionDrop"/> is how far below its resting height the model put each wheel node (the wheel
    /// at full extension): the suspension is set to rest exactly there, so the car sits as the model was drawn.</summary>
    public static CarController Assemble(SceneObject model, CarTuning tuning, float wheelRadius, float suspensionDrop)
    {
        var car = model;
        car.Name = tuning.Name;
        car.Layer = Layers.Vehicles;
        var com = Require(car, "COM", tuning);
        com.LocalPosition += tuning.CenterOfMassOffset;

        AddBodyCollider(car, Require(car, "Body", tuning), tuning);
        var body = car.AddComponent<RigidBody>();
        body.Mass = tuning.Mass;
        body.Drag = tuning.Drag;
        body.AngularDrag = tuning.AngularDrag;
        body.Interpolate = true;

        var wheels = new Wheel[WheelNames.Length];
        var frontZ = Require(car, WheelNames[0], tuning).LocalPosition.Z;
        var rearZ = Require(car, WheelNames[2], tuning).LocalPosition.Z;
        // The centre of mass splits the weight between the axles.
        var frontShare = Math.Clamp((com.LocalPosition.Z - rearZ) / MathF.Max(0.1f, frontZ - rearZ), 0.2f, 0.8f);
        for (var i = 0; i < WheelNames.Length; i++)
        {
            var front = i < 2;
            var axle = front ? tuning.Front : tuning.Rear;
            var sprung = tuning.Mass * (front ? frontShare : 1f - frontShare) * 0.5f;
            wheels[i] = AddWheel(car, WheelNames[i], axle, sprung, wheelRadius, suspensionDrop, tuning);
        }

        var controller = new CarController
        {
            VehicleName = tuning.Name,
            COM = com,
            Wheels = wheels,
            Engine = tuning.Engine,
            Gearbox = tuning.Gearbox,
            Steer = tuning.Steer,
            SteerWheel = car.Find("SteerWheel"),
            SteerWheelMaxAngle = tuning.SteerWheelMaxAngle,
            DragArea = tuning.DragArea,
        };
        car.AddComponent(controller);
        CarDamage.Fit(car, controller);
        return controller;
    }

    /// <summary>Reach of the car's hitch zone (m): a trailer connector inside it can be coupled.</summary>
    public const float HitchZoneRadius = 0.8f;
    public const string HitchZoneName = "HitchZone";

    /// <summary>Makes <paramref name="hitch"/> the car's coupling point, with a trigger zone round it that notices trailer connectors.</summary>
    public static void AddHitch(CarController car, SceneObject? hitch)
    {
        if (hitch is null) return;
        car.TrailerConnectorPosition = hitch;
        car.TrailerConnectorMask = Layers.Bit(Layers.TrailerConnectors);
        var zone = new SceneObject(HitchZoneName, hitch) { Layer = Layers.TrailerConnectors };
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = HitchZoneRadius;
        sphere.IsTrigger = true;
    }

    private static Wheel AddWheel(SceneObject car, string name, AxleTuning axle, float sprungMass, float radius, float suspensionDrop, CarTuning tuning)
    {
        var node = Require(car, name, tuning);
        node.Layer = Layers.Wheels;
        node.AddComponent(AxleWheel(axle, sprungMass, radius, suspensionDrop, tuning));
        var view = Require(car, name + "View", tuning);
        AddTumblingCollider(view);
        var wheel = AxleControls(new Wheel(), axle, view);
        wheel.BrakeSupport = car.Find("Caliper" + name[^2..]);
        return node.AddComponent(wheel);
    }

    /// <summary>Gives <paramref name="wheel"/> its axle's steering, drive and brakes and its visible model.</summary>
    internal static T AxleControls<T>(T wheel, AxleTuning axle, SceneObject view) where T : Wheel
    {
        wheel.SteerPercent = axle.SteerPercent;
        wheel.DriveWheel = axle.Drive;
        wheel.HandBrakeWheel = axle.HandBrake;
        wheel.HandBrakeTorque = axle.HandBrakeTorque;
        wheel.AntiLock = axle.AntiLock;
        wheel.MaxBrakeTorque = axle.MaxBrakeTorque;
        wheel.WheelView = view;
        return wheel;
    }

    /// <summary>The engine wheel of one axle: ride height, spring and damper from the axle's tuning, its tyre curves copied.</summary>
    internal static PhysicsWheel AxleWheel(AxleTuning axle, float sprungMass, float radius, float suspensionDrop, CarTuning tuning)
    {
        var spring = Suspension.SpringForFrequency(sprungMass, axle.RideFrequency);
        return new PhysicsWheel
        {
            Radius = radius,
            CastLayerMask = Layers.WheelCastMask,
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
        };
    }

    /// <summary>A convex hull over a spread of the body mesh's points: close to the shape and cheap to collide.</summary>
    private static void AddBodyCollider(SceneObject car, SceneObject bodyNode, CarTuning tuning) =>
        AddBodyHull(car, bodyNode, bodyNode.GetComponent<MeshFilter>()?.Mesh ?? throw new InvalidOperationException($"car '{tuning.Name}': its \"Body\" has no mesh"));

    /// <summary>A convex hull over a spread of <paramref name="mesh"/>'s points, in <paramref name="car"/>'s frame.</summary>
    internal static void AddBodyHull(SceneObject car, SceneObject bodyNode, Mesh mesh)
    {
        var source = mesh.Vertices;
        var step = Math.Max(1, source.Length / HullPoints);
        var points = new List<Vector3>(HullPoints + 1);
        var toCar = bodyNode.LocalToWorld * car.WorldToLocal;
        for (var i = 0; i < source.Length; i += step) points.Add(Vector3.Transform(source[i], toCar));
        var hull = car.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SetMesh(points.ToArray(), Array.Empty<int>());
    }

    /// <summary>The collider a wheel that came off tumbles on; off while the wheel is mounted.</summary>
    internal static void AddTumblingCollider(SceneObject view)
    {
        var tyre = view.GetComponentInChildren<MeshFilter>(includeInactive: true)?.Mesh;
        if (tyre is null) return;
        var collider = view.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SetMesh(tyre.Vertices, tyre.Triangles);
        collider.Enabled = false;
    }

    private static SceneObject Require(SceneObject car, string node, CarTuning tuning) =>
        car.Find(node) ?? throw new InvalidOperationException($"car '{tuning.Name}': its model has no \"{node}\" part");
}
