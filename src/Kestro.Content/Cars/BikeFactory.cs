/*
 * Builds a bike on the node tree of a model and returns its controller. Assemble shifts the mass
 * markers, adds hull and rigid body, then has AddWheel equip both axles before the controller
 * takes the wheels. Wheel and hull set-up is shared with CarFactory; damage and lamps are fitted
 * last, since they work on the finished tree and controller.
 */
using Kestro.Content.Meshes.Bike;
using Kestro.Engine;

namespace Kestro.Content.Cars;

/// <summary>Turns the bike's model and its tuning into a rideable template: body, collider, the two bike wheels, the
/// bike controller, the rider's pose, its damage and its lamps.</summary>
public static class BikeFactory
{

    /// <summary>
    /// Changes the model in place, so each call needs a freshly built one: a second pass would add
    /// the offset and the components again.
    /// </summary>
    public static BikeController Assemble(BikeModel model, CarTuning tuning)
    {
        var bike = model.Root;
        bike.Name = tuning.Name;
        bike.Layer = Layers.Vehicles;
        model.Com.LocalPosition += tuning.CenterOfMassOffset;
        model.ComFront.LocalPosition += tuning.CenterOfMassOffset;
        model.ComRear.LocalPosition += tuning.CenterOfMassOffset;

        CarFactory.AddBodyHull(bike, model.Body, model.HullMesh);
        var body = bike.AddComponent<RigidBody>();
        body.Mass = tuning.Mass;
        body.Drag = tuning.Drag;
        body.AngularDrag = tuning.AngularDrag;
        body.Interpolate = true;

        var frontZ = model.WheelFront.LocalPosition.Z;
        var rearZ = model.WheelRear.LocalPosition.Z;
        // Read after the offset has moved the centre of mass. With axles at 0.7 and -0.7 and the
        // centre at 0.14, the front carries 0.84 / 1.4 = 0.6 of the mass. The 0.1 floor prevents
        // division by zero, and the clamp leaves each axle at least a fifth.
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
        // Damage first: the lamps take over the breakable glass it puts on them.
        BikeDamage.Fit(model, controller);
        BikeLamps.Fit(model, controller);
        return controller;
    }

    /// <summary>
    /// The sprung mass is the axle's whole share, not halved as for a car, because one wheel
    /// carries it.
    /// </summary>
    private static Wheel AddWheel(SceneObject node, SceneObject view, AxleTuning axle, float sprungMass, float radius, float suspensionDrop, CarTuning tuning)
    {
        var wheel = CarFactory.AxleWheel(axle, sprungMass, radius, suspensionDrop, tuning);
        // A round tyre: leaned over, it still touches the ground under its centre.
        wheel.UseSphereCast = true;
        node.AddComponent(wheel);
        // Must exist before BikeDamage.Fit, which looks it up to exclude it from denting.
        CarFactory.AddTumblingCollider(view);
        return node.AddComponent(CarFactory.AxleControls(new BikeWheel(), axle, view));
    }
}
