/*
 * Checks how a RigidBody answers to forces, teleports and changes of its mass layout, using boxes
 * whose motion can be worked out by hand. Apart from the drop test, gravity is off, so any
 * velocity comes from what the test does. Forces are applied between frames and show their effect
 * after the next Run, while the centre of mass and inertia are read straight after a change. The
 * object's position and the centre of mass are separate points, and several tests check that
 * moving one leaves the other right.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void HeavyBoxDroppedFromThreeMetresRestsWithinTwoSecondsAndStaysStill()
    {
        using var w = new PhysicsTestWorld();
        w.Ground();
        var box = w.Box("Crate", new Vector3(0f, 3f + 0.5f, 0f), Vector3.One, 1500f);

        // The fall itself takes about 0.8 s, which leaves more than a second to settle.
        w.RunSeconds(2f);
        Assert.InRange(box.Object.Position.Y, 0.45f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");

        var rest = box.Object.Position;
        w.RunSeconds(3f);
        Assert.True(Vector3.Distance(rest, box.Object.Position) < 0.005f, $"crept from {rest} to {box.Object.Position}");
        // The dot product with the identity is the cosine of half the turn, so 0.9999 allows about
        // 1.6° in any direction.
        Assert.True(Quaternion.Dot(Quaternion.Identity, box.Object.Rotation) > 0.9999f, "tipped over");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.4f, -0.3f, 0.7f)]
    public void ForceThroughTheCentreOfMassMarkerDoesNotSpin(float x, float y, float z)
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var body = w.Box("Body", Vector3.Zero, new Vector3(2f, 0.5f, 4f), 1200f);
        body.CenterOfMass = new Vector3(x, y, z);
        w.Run(1);
        for (var i = 0; i < 50; i++)
        {
            // The point is read again on each frame because the body moves; an old one would give
            // the force a lever arm and spin the body.
            body.AddForceAtPosition(new Vector3(3000f, 1000f, -2000f), body.WorldCenterOfMass);
            w.Run(1);
        }
        Assert.True(body.AngularVelocity.Length() < 1e-4f, $"spins at {body.AngularVelocity}");
        // Shows that the force did act: 3000 N on 1200 kg for one second gives about 2.5 m/s.
        Assert.True(body.Velocity.X > 0.1f);
        // The object's placement stays apart from the body origin: the marker is where it was set.
        Assert.True(Vector3.Distance(body.Object.TransformPoint(new Vector3(x, y, z)), body.WorldCenterOfMass) < 1e-4f);
    }

    [Fact]
    public void ForceOffTheCentreOfMassSpinsAboutTheRightAxis()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var body = w.Box("Body", Vector3.Zero, Vector3.One, 10f);
        w.Run(1);
        // Push +x at a point above the centre: turns +y towards +x... about -z.
        body.AddForceAtPosition(new Vector3(100f, 0f, 0f), body.WorldCenterOfMass + Vector3.UnitY * 0.5f);
        w.Run(1);
        Assert.True(body.AngularVelocity.Z < -0.1f, $"angular velocity {body.AngularVelocity}");
        var point = body.WorldCenterOfMass + Vector3.UnitY;
        // The velocity of a point on a rigid body is v + ω × r, here with r one metre up from the
        // centre of mass.
        var expected = body.Velocity + Vector3.Cross(body.AngularVelocity, Vector3.UnitY);
        Assert.True(Vector3.Distance(expected, body.GetPointVelocity(point)) < 1e-4f);
    }

    /// <summary>
    /// With 2 units along x, 4 kg and a step of 0.02 s the speeds are 0.01, 0.04, 0.5 and 2 m/s:
    /// the first two modes scale with the step, and Force and Impulse divide by the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f * 2f / 4f)]
    [InlineData(ForceMode.Acceleration, 0.02f * 2f)]
    [InlineData(ForceMode.Impulse, 2f / 4f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float expectedSpeed)
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var body = w.Box("Body", Vector3.Zero, Vector3.One, 4f);
        body.AngularDrag = 0f;
        w.Run(1);
        body.AddForce(new Vector3(2f, 0f, 0f), mode);
        w.Run(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Fact]
    public void SettingThePlacementTeleportsTheBodyAndKeepsItsVelocity()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var body = w.Box("Body", Vector3.Zero, Vector3.One, 1f);
        body.Velocity = new Vector3(1f, 0f, 0f);
        w.Run(5);
        body.Object.Position = new Vector3(10f, 5f, 0f);
        w.Run(1);
        // The body is placed at x = 10 and then moves one step at its old 1 m/s, so it ends at
        // 10.02.
        Assert.Equal(10.02f, body.Object.Position.X, 3);
        Assert.Equal(5f, body.Object.Position.Y, 3);
        Assert.Equal(1f, body.Velocity.X, 4);
    }

    [Fact]
    public void InterpolatedPoseLiesBetweenTheLastTwoSteps()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var body = w.Box("Body", Vector3.Zero, Vector3.One, 1f);
        body.Interpolate = true;
        body.Velocity = new Vector3(1f, 0f, 0f);
        w.Run(3);
        var x = body.Object.Position.X;
        // The last step covered 0.02 m, so halfway between the two poses is 0.01 m behind the
        // current one.
        Assert.Equal(x - 0.01f, body.GetInterpolatedPose(0.5f).Position.X, 4);
        Assert.Equal(x, body.GetInterpolatedPose(1f).Position.X, 4);
        w.Host.Time.FixedFrameTime = 0.01f; // half a step: no physics step, alpha one half
        w.Test.RunFrame(0.01f);
        Assert.Equal(0.5f, w.Physics.InterpolationAlpha, 3);
    }

    [Fact]
    public void InertiaComesFromTheCollidersAndTheCentreOfMassFromTheirMasses()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        // With 12 kg the factor m/12 is 1, so the inertia is 1 + 16 = 17 about x, 4 + 16 = 20
        // about y and 4 + 1 = 5 about z.
        var body = w.Box("Slab", Vector3.Zero, new Vector3(2f, 1f, 4f), 12f);
        // Solid box: I = m·(b² + c²)/12 about each axis.
        Assert.True(Vector3.Distance(new Vector3(17f, 20f, 5f), body.InertiaTensor) < 1e-3f, $"inertia {body.InertiaTensor}");
        Assert.Equal(Vector3.Zero, body.CenterOfMass);

        // A second, equal box 2 m up moves the centre of mass halfway to it.
        var top = new SceneObject("Top");
        top.LocalPosition = new Vector3(0f, 2f, 0f);
        top.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        // No frame runs between this and the checks, so attaching a collider has to update the
        // mass layout at once.
        top.SetParent(body.Object, false);
        Assert.Equal(1f, body.CenterOfMass.Y, 4);
        Assert.Equal(1f, body.WorldCenterOfMass.Y, 4);
        Assert.Equal(Vector3.Zero, body.Object.Position);
        // Each half is 6 kg at 1 m from the centre: 2·(6·(1 + 16)/12 + 6·1²) about x.
        Assert.Equal(29f, body.InertiaTensor.X, 3);
    }

    [Fact]
    public void MovingTheCentreOfMassOfALiveBodyKeepsItsPlaceAndShiftsItsInertia()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var body = w.Box("Bike", new Vector3(2f, 1f, 0f), Vector3.One, 6f);
        // Lets the body live through a few steps first, so the centre of mass is changed on a body
        // already being simulated.
        w.Run(3);
        body.CenterOfMass = new Vector3(0.5f, 0f, 0f);
        Assert.Equal(new Vector3(2f, 1f, 0f), body.Object.Position);
        Assert.Equal(2.5f, body.WorldCenterOfMass.X, 4);
        // Parallel axes: m·(1/6 + 0.5²) about y and z, unchanged about x.
        Assert.Equal(6f * (1f / 6f + 0.25f), body.InertiaTensor.Y, 3);
        Assert.Equal(1f, body.InertiaTensor.X, 3);
        w.Run(5);
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 0f), body.Object.Position) < 1e-4f, $"moved to {body.Object.Position}");
        // The impulse goes through the new centre, 0.5 m from the object's position. A body still
        // turning about the old centre would spin; instead it gains 60 / 6 = 10 m/s straight up.
        body.AddForceAtPosition(new Vector3(0f, 60f, 0f), body.WorldCenterOfMass, ForceMode.Impulse);
        w.Run(1);
        Assert.True(body.AngularVelocity.Length() < 1e-4f);
        Assert.Equal(10f, body.Velocity.Y, 3);
    }
}
