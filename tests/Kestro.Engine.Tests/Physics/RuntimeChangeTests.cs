/*
 * Checks that the physics world follows changes made while it runs: kinematic moves, reparenting,
 * switching a collider off and on, destroying a body and scaling an object. Tests build a fresh
 * PhysicsTestWorld, place objects, change something and compare positions, ray hits or counts.
 * Where steps are run matters: kinematic moves are asserted after a step, while the re-enabled
 * collider and the scaled bounds are read without one.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Physics;

public class RuntimeChangeTests
{
    [Fact]
    public void KinematicPlatformCarriesABoxAndPushesAnother()
    {
        using var w = new PhysicsTestWorld();
        w.Ground();
        // The platform's top is at 0.25 + 0.25 = 0.5, where the rider's underside starts, and its
        // edge at x = 2 is half a metre short of the pushed box's near face at 2.5.
        var platform = w.Box("Platform", new Vector3(0f, 0.25f, 0f), new Vector3(4f, 0.5f, 4f), 100f);
        platform.IsKinematic = true;
        var rider = w.Box("Rider", new Vector3(0f, 1f, 0f), Vector3.One, 5f);
        var pushed = w.Box("Pushed", new Vector3(3f, 0.75f, 0f), new Vector3(1f, 1.5f, 1f), 5f);
        w.RunSeconds(1f); // everything settles and may fall asleep

        const float speed = 1f;
        var start = platform.Object.Position;
        for (var i = 0; i < 100; i++)
        {
            // Counting the target from the starting point keeps rounding errors from piling up;
            // 100 steps at 1 m/s must end 2 m along.
            platform.MovePosition(start + new Vector3(speed * PhysicsTestWorld.Step * (i + 1), 0f, 0f));
            w.Run(1);
        }
        Assert.Equal(start.X + 2f, platform.Object.Position.X, 2);
        // The rider moved with the platform and still sits on top of it.
        Assert.InRange(rider.Object.Position.X, 1.7f, 2.1f);
        Assert.InRange(rider.Object.Position.Y, 0.95f, 1.05f);
        // The platform's edge reached 4 m: the box in its way was pushed ahead of it.
        Assert.True(pushed.Object.Position.X > 4.3f, $"pushed box at {pushed.Object.Position}");

        // Without further MovePosition calls the platform must stop where it is, not coast on at
        // its last speed.
        w.RunSeconds(0.5f);
        Assert.Equal(start.X + 2f, platform.Object.Position.X, 2);
        Assert.Equal(Vector3.Zero, platform.Velocity);
    }

    [Fact]
    public void KinematicMoveLandsExactlyOnItsTarget()
    {
        using var w = new PhysicsTestWorld();
        var mover = w.Box("Mover", new Vector3(120f, 3f, -40f), Vector3.One, 10f);
        mover.IsKinematic = true;
        // Turning about this off-centre point would shift the object's origin, yet the origin has
        // to land on the target with no tolerance.
        mover.CenterOfMass = new Vector3(0.1f, -0.2f, 0.3f);
        var target = new Vector3(123.456f, 3.25f, -41.5f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        w.Run(1);
        mover.MovePosition(target);
        mover.MoveRotation(turn);
        w.Run(1);
        Assert.Equal(target, mover.Position);
        Assert.Equal(target, mover.Object.Position);
        Assert.Equal(turn, mover.Rotation);
    }

    [Fact]
    public void ChildReparentedToTheRootWithItsOwnBodyFallsAwayWhileTheParentStaysPut()
    {
        using var w = new PhysicsTestWorld();
        w.Ground();
        var car = w.Box("Car", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f), 1000f);
        var wheel = new SceneObject("Wheel");
        // The wheel starts at height 0.5 + 1.5 = 2, its inner side at 1.5 - 0.3 = 1.2, clear of
        // the car's side at 1, so once freed it drops past the car and rests at its radius.
        wheel.LocalPosition = new Vector3(1.5f, 1.5f, 1.5f);
        wheel.AddComponent<SphereCollider>().Radius = 0.3f;
        wheel.SetParent(car.Object, false);
        w.RunSeconds(0.5f);
        Assert.Same(car, wheel.GetComponent<SphereCollider>()!.AttachedRigidBody);
        var carRestY = car.Object.Position.Y;

        wheel.SetParent(null, true);
        var wheelBody = wheel.AddComponent<RigidBody>();
        wheelBody.Mass = 15f;
        w.RunSeconds(1f);
        Assert.Same(wheelBody, wheel.GetComponent<SphereCollider>()!.AttachedRigidBody);
        Assert.InRange(wheel.Position.Y, 0.25f, 0.35f);
        Assert.Equal(carRestY, car.Object.Position.Y, 2);
        Assert.Equal(1000f, car.Mass);
        // The car's centre of mass moved back to the middle of its own box.
        Assert.True(car.CenterOfMass.Length() < 1e-3f, $"car centre of mass {car.CenterOfMass}");
    }

    [Fact]
    public void DisabledColliderStopsCollidingAndComesBack()
    {
        using var w = new PhysicsTestWorld();
        var ground = w.Ground();
        var box = w.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, 1f);
        w.RunSeconds(0.5f);
        ground.Enabled = false;
        // The box must drop more than 0.8 m in this half second; one still asleep on the missing
        // ground would stay at 0.5.
        w.RunSeconds(0.5f);
        Assert.True(box.Object.Position.Y < -0.3f, $"box at {box.Object.Position}");
        Assert.False(w.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, 10f, out _));
        ground.Enabled = true;
        // No step runs after enabling, so the query has to see the collider at once.
        Assert.True(w.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, 10f, out _));
    }

    [Fact]
    public void DestroyedBodyLeavesItsChildCollidersAsStaticGeometry()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var door = w.Box("Door", new Vector3(0f, 1f, 5f), new Vector3(1f, 2f, 0.1f), 20f);
        w.Run(2);
        // Only the body goes; the collider stays on the object, so the ray still hits but reports
        // no body.
        door.Destroy();
        w.Run(2);
        Assert.True(w.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, out var hit));
        Assert.Null(hit.Body);
        Assert.Equal(0, w.Physics.BodyCount);
        door.Object.Destroy();
        w.Run(1);
        Assert.False(w.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, out _));
        Assert.Equal(0, w.Physics.ColliderCount);
    }

    [Fact]
    public void ScaledObjectScalesItsColliderAndBounds()
    {
        using var w = new PhysicsTestWorld();
        var o = new SceneObject("Big");
        o.LocalScale = new Vector3(2f, 3f, 4f);
        o.LocalPosition = new Vector3(1f, 0f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f);
        w.Scene.Add(o);
        var b = box.Bounds;
        // The scale applies to the collider's centre before the object's position is added: 1 × 3
        // + 0 = 3 in Y.
        Assert.Equal(new Vector3(1f, 3f, 0f), b.Center);
        Assert.Equal(2f, b.Size.X, 2);
        Assert.Equal(3f, b.Size.Y, 2);
        Assert.Equal(4f, b.Size.Z, 2);
    }
}
