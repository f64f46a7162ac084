/*
 * Exercises hinge and configurable joints in small physics worlds: limits, springs, breaking,
 * joining two bodies and drawing them together. Each test sets up bodies and a joint, steps the
 * world while applying loads, and then checks angles, distances or break reports. Limits are soft,
 * so the expected ranges allow a small overshoot. Forces and torques are added again before every
 * step where a lasting load is wanted, and several tests change gravity so that the load comes
 * mainly from the joint under test.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Sits on the same object as the joint to receive its break message. Counting the calls
    /// reveals a repeated report, and Force keeps the latest value.
    /// </summary>
    private sealed class BreakCounter : Component, IJointBreakHandler
    {
        public int Breaks;
        public float Force;
        public void OnJointBreak(float breakForce) { Breaks++; Force = breakForce; }
    }

    /// <summary>A 1 m × 2 m door of 20 kg hinged to the world along its left edge (vertical axis).</summary>
    private static (RigidBody Door, HingeJoint Hinge) Door(PhysicsTestWorld w)
    {
        var door = w.Box("Door", new Vector3(0.5f, 1.5f, 0f), new Vector3(1f, 2f, 0.1f), 20f);
        door.AngularDrag = 0f;
        var hinge = door.Object.AddComponent<HingeJoint>();
        // The anchor is local to the door: -0.5 from a centre at x = 0.5 puts the hinge line at x
        // = 0. No connected body is set, so the door hangs on the world.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        return (door, hinge);
    }

    [Fact]
    public void HingeLimitsItsAngleAndBouncesOffTheLimit()
    {
        using var w = new PhysicsTestWorld();
        var (door, hinge) = Door(w);
        hinge.UseLimits = true;
        hinge.MinAngle = -30f;
        hinge.MaxAngle = 30f;
        hinge.LimitBounciness = 0.5f;
        w.Run(1);
        var peak = 0f;
        var sawBounce = false;
        for (var i = 0; i < 100; i++)
        {
            door.AddTorque(new Vector3(0f, 150f, 0f));
            w.Run(1);
            peak = MathF.Max(peak, hinge.Angle);
            // Looks for the door close to the limit but swinging back faster than 5. Only the
            // first 40 steps count, since the steady torque later presses the door against the
            // stop.
            if (i < 40 && hinge.Angle > 25f && hinge.Velocity < -5f) sawBounce = true;
        }
        // The limit is soft: a torque pushing through every sub-step presses it a little past 30.
        Assert.InRange(peak, 28f, 33f);
        // After 100 steps the door must still rest near the limit, neither pushed through it nor
        // thrown far back.
        Assert.InRange(hinge.Angle, 27f, 33f);
        Assert.True(sawBounce, "the door did not bounce off its limit");
        // The hinge edge stays where it was.
        Assert.True(Vector3.Distance(door.Object.TransformPoint(hinge.Anchor), new Vector3(0f, 1.5f, 0f)) < 0.01f);
    }

    [Fact]
    public void HingeSpringSettlesAtItsTarget()
    {
        using var w = new PhysicsTestWorld();
        var (door, hinge) = Door(w);
        hinge.UseSpring = true;
        hinge.Spring = 400f;
        hinge.Damper = 60f;
        // At 45 degrees the free edge, 1 m from the hinge, sits at z = -sin 45° ≈ -0.71, which
        // satisfies the -0.5 bound checked below.
        hinge.TargetPosition = 45f;
        w.RunSeconds(4f);
        // Precision 0 rounds to whole degrees, so about half a degree of error passes.
        Assert.Equal(45f, hinge.Angle, 0);
        Assert.True(MathF.Abs(hinge.Velocity) < 1f);
        // Positive angles turn the door's +x edge towards -z (left-hand rule about +y).
        Assert.True(door.Object.TransformPoint(new Vector3(0.5f, 0f, 0f)).Z < -0.5f, $"door edge at {door.Object.TransformPoint(new Vector3(0.5f, 0f, 0f))}");
    }

    [Theory]
    [InlineData(100f, true)]    // 20 kg hanging on the hinge pulls 196 N
    [InlineData(1000f, false)]
    public void HingeBreaksAboveItsForceAndTellsTheObjectOnce(float breakForce, bool breaks)
    {
        using var w = new PhysicsTestWorld();
        var (door, hinge) = Door(w);
        hinge.BreakForce = breakForce;
        var counter = door.Object.AddComponent<BreakCounter>();
        w.RunSeconds(1f);
        Assert.Equal(breaks ? 1 : 0, counter.Breaks);
        // A broken joint is removed from its object, so the lookup finds nothing.
        Assert.Equal(breaks, door.Object.GetComponent<HingeJoint>() is null);
        if (breaks)
        {
            Assert.True(counter.Force > breakForce);
            // There is no ground here, so after a break the door falls freely: up to about 4.9 m
            // in a second from a height of 1.5 m.
            Assert.True(door.Object.Position.Y < 0f, "a broken door falls");
        }
        else Assert.Equal(1.5f, door.Object.Position.Y, 1);
    }

    [Theory]
    [InlineData(50f, true)]     // pushing the door against its stop with 150 N·m
    [InlineData(5000f, false)]
    public void HingeBreaksAboveItsTorque(float breakTorque, bool breaks)
    {
        using var w = new PhysicsTestWorld();
        // Without gravity the hinge carries no weight, so the load comes from the torque against
        // the stop.
        w.Physics.Gravity = Vector3.Zero;
        var (door, hinge) = Door(w);
        hinge.UseLimits = true;
        hinge.MinAngle = -5f;
        hinge.MaxAngle = 5f;
        hinge.BreakTorque = breakTorque;
        var counter = door.Object.AddComponent<BreakCounter>();
        for (var i = 0; i < 50; i++)
        {
            door.AddTorque(new Vector3(0f, 150f, 0f));
            w.Run(1);
        }
        Assert.Equal(breaks ? 1 : 0, counter.Breaks);
        // For a break by torque, the reported value is the torque and not a force.
        if (breaks) Assert.True(counter.Force > breakTorque);
    }

    [Fact]
    public void HingeBetweenTwoBodiesKeepsThemTogether()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = new Vector3(0f, -1f, 0f); // the door hangs a little on its hinge
        var car = w.Box("Car", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f), 1000f);
        var (door, hinge) = Door(w);
        // The door moves before the first step, so the joint forms at this pose. Its hinge edge is
        // then at x = 1.05 - 0.5 = 0.55.
        door.Object.Position = new Vector3(1.05f, 1.5f, 0f);
        hinge.ConnectedBody = car;
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        car.Velocity = new Vector3(0f, 0f, 3f);
        w.RunSeconds(1f);
        var edge = door.Object.TransformPoint(hinge.Anchor);
        // The same edge seen from the car, whose centre is at y = 0.5: x = 0.55 and y = 1.5 - 0.5
        // = 1.
        var onCar = car.Object.TransformPoint(new Vector3(0.55f, 1f, 0f));
        Assert.True(Vector3.Distance(edge, onCar) < 0.02f, $"hinge edge {edge}, car point {onCar}");
        // At 3 m/s the car would cover 3 m in a second; the lower bound leaves room for the speed
        // it loses by pulling the resting door along.
        Assert.True(car.Object.Position.Z > 2.5f, $"car at {car.Object.Position}");
    }

    [Fact]
    public void PartThatComesLooseHangsOnAHingeWhileStillAChildOfItsCar()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = new Vector3(0f, -2f, 0f);
        var car = w.Box("Car", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f), 1000f);
        car.UseGravity = false;
        var door = new SceneObject("Door");
        door.LocalPosition = new Vector3(1.05f, 0.2f, 0.5f);
        door.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.8f, 1f);
        door.SetParent(car.Object, false);
        car.Velocity = new Vector3(0f, 0f, 5f);
        w.Run(10);
        // Without a body of its own, the door's collider belongs to the car's body.
        Assert.Same(car, door.GetComponent<BoxCollider>()!.AttachedRigidBody);

        // It comes loose: own body, mass taken off the car, a hinge along its front edge.
        var part = door.AddComponent<RigidBody>();
        part.Mass = 20f;
        // The door's 20 kg come off the car, so the total stays at 1000 kg.
        car.Mass -= 20f;
        // The new body starts with the car's speed at that point. Starting from rest, it would be
        // jerked along by the hinge at 5 m/s.
        part.Velocity = car.GetPointVelocity(door.Position);
        var hinge = door.AddComponent<HingeJoint>();
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.ConnectedBody = car;
        hinge.Anchor = new Vector3(0f, 0f, 0.5f);
        hinge.Axis = Vector3.UnitY;
        // The door isn't turned relative to the car, so adding its local position converts the
        // anchor to car space: (0, 0, 0.5) + (1.05, 0.2, 0.5) = (1.05, 0.2, 1).
        hinge.ConnectedAnchor = hinge.Anchor + door.LocalPosition;
        hinge.UseLimits = true;
        hinge.MinAngle = -80f;
        hinge.MaxAngle = 0f;
        w.RunSeconds(1f);

        // The collider now belongs to the door's own body, although the door is still a child of
        // the car.
        Assert.Same(part, door.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.Equal(980f, car.Mass);
        var onDoor = door.TransformPoint(hinge.Anchor);
        var onCar = car.Object.TransformPoint(hinge.ConnectedAnchor);
        Assert.True(Vector3.Distance(onDoor, onCar) < 0.02f, $"door hinge {onDoor}, car hinge {onCar}");
        // 5 m/s for 1 s plus the first ten steps of 0.02 s gives 6 m, so coming loose must barely
        // change the car's speed.
        Assert.InRange(car.Object.Position.Z, 5.9f, 6.1f);
    }

    [Fact]
    public void ConfigurableJointDrawsTwoBodiesTogetherAsItsLinearLimitShrinks()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var truck = w.Box("Truck", Vector3.Zero, new Vector3(2f, 2f, 5f), 3000f);
        var trailer = w.Box("Trailer", new Vector3(0f, 0f, -8f), new Vector3(2f, 2f, 6f), 1500f);
        var joint = trailer.Object.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = truck;
        joint.Anchor = new Vector3(0f, 0f, 3f);                 // trailer nose
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = new Vector3(0f, 0f, -2.5f);     // truck tail, 2.5 m away
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Limited;
        joint.LinearLimit = 2.5f;
        joint.LinearLimitSpring = 20000f;
        joint.LinearLimitDamper = 4000f;
        // The gap equals the limit, from z = -5 to z = -2.5, so the joint has nothing to pull yet
        // and the distance stays at 2.5.
        w.Run(5);
        Assert.Equal(2.5f, joint.LimitedDistance, 1);
        for (var i = 0; i < 100; i++)
        {
            // The limit shrinks by 0.025 per step and reaches its floor of 0.1 at i = 96, drawing
            // the bodies in gradually instead of with one hard pull.
            joint.LinearLimit = MathF.Max(0.1f, 2.5f - i * 0.025f);
            w.Run(1);
        }
        // Time for the spring and damper to settle. Closing about 2.4 m splits by mass: the 3000
        // kg truck moves back about 0.8 m and the 1500 kg trailer forward about 1.6 m.
        w.RunSeconds(2f);
        Assert.InRange(joint.LimitedDistance, 0f, 0.25f);
        // Momentum is kept: the two moved towards each other.
        Assert.True(truck.Object.Position.Z < -0.3f && trailer.Object.Position.Z > -6.5f, $"truck {truck.Object.Position}, trailer {trailer.Object.Position}");
    }

    [Fact]
    public void ConfigurableJointKeepsItsAngularLimits()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var bar = w.Box("Bar", Vector3.Zero, new Vector3(2f, 0.2f, 0.2f), 50f);
        bar.AngularDrag = 0f;
        var joint = bar.Object.AddComponent<ConfigurableJoint>();
        joint.Axis = Vector3.UnitX;
        joint.AngularXMotion = JointMotion.Limited;
        joint.LowAngularXLimit = -20f;
        joint.HighAngularXLimit = 20f;
        joint.AngularYMotion = JointMotion.Limited;
        joint.AngularYLimit = 30f;
        // Locking this axis while the other two are limited lets the test tell the three kinds of
        // motion apart.
        joint.AngularZMotion = JointMotion.Locked;
        w.Run(1);
        var maxTwist = 0f;
        var maxSwing = 0f;
        var maxPitch = 0f;
        for (var i = 0; i < 150; i++)
        {
            // Pushes about all three axes at once, so the locked axis is under load as well.
            bar.AddTorque(new Vector3(2f, 4f, 4f));
            w.Run(1);
            maxTwist = MathF.Max(maxTwist, MathF.Abs(joint.Twist));
            var x = Vector3.Transform(Vector3.UnitX, bar.Object.Rotation);
            // The x part of the bar's turned long axis is the cosine of its swing away from the
            // start. Clamping matters because rounding can push it just past 1, where Acos gives
            // NaN.
            maxSwing = MathF.Max(maxSwing, MathF.Acos(Math.Clamp(x.X, -1f, 1f)) * 180f / MathF.PI);
            // The height of that axis gives its tilt out of the horizontal plane, which only a
            // turn about the locked z axis should cause.
            maxPitch = MathF.Max(maxPitch, MathF.Asin(Math.Clamp(MathF.Abs(x.Y), 0f, 1f)) * 180f / MathF.PI);
        }
        // The lower bounds prove that the torque really reached the limits of 20 and 30 degrees;
        // the upper ones allow 3 degrees of give.
        Assert.InRange(maxTwist, 15f, 23f);
        Assert.InRange(maxSwing, 25f, 33f);
        Assert.True(maxPitch < 3f, $"the locked swing axis moved {maxPitch}°");
        // Linear axes are locked by default: the bar's centre stays put.
        Assert.True(bar.Object.Position.Length() < 0.02f, $"bar moved to {bar.Object.Position}");
    }
}
