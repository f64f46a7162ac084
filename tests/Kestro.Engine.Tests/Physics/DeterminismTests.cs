/*
 * Runs the same physics scene twice and demands identical results. Run builds its own world, seeds
 * its own random source and returns the final poses and velocities, so the two runs share no state
 * created here. Bodies, forces and steps come in a fixed order, which is part of the input being
 * repeated.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A pile of boxes and balls thrown onto a ground with a swinging door; returns every pose after the run.</summary>
    private static List<(Vector3, Quaternion, Vector3)> Run(int steps)
    {
        using var w = new PhysicsTestWorld();
        w.Ground();
        // The fixed seed makes both runs draw the same numbers. Adding or reordering a Range call
        // shifts all later draws, but equally in both runs.
        var random = new RandomSource(1234);
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 12; i++)
        {
            var p = new Vector3(random.Range(-2f, 2f), 0.6f + i * 1.1f, random.Range(-2f, 2f));
            var b = i % 3 == 0 ? w.Sphere($"Ball{i}", p, 0.4f, 3f) : w.Box($"Box{i}", p, new Vector3(1f, 0.8f, 1.2f), 10f);
            b.Velocity = new Vector3(random.Range(-1f, 1f), 0f, random.Range(-1f, 1f));
            b.AngularVelocity = new Vector3(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f));
            bodies.Add(b);
        }
        var door = w.Box("Door", new Vector3(4.5f, 1.5f, 0f), new Vector3(1f, 2f, 0.1f), 20f);
        var hinge = door.Object.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.UseSpring = true;
        hinge.Spring = 50f;
        hinge.TargetPosition = 60f;
        bodies.Add(door);
        for (var i = 0; i < steps; i++)
        {
            // The push goes to one body per step in rotation. With 13 bodies, the door included,
            // 300 steps reach each of them at least 23 times.
            bodies[i % bodies.Count].AddForce(new Vector3(0f, 0f, 200f));
            w.Run(1);
        }
        var poses = new List<(Vector3, Quaternion, Vector3)>();
        foreach (var b in bodies) poses.Add((b.Object.Position, b.Object.Rotation, b.Velocity));
        return poses;
    }

    [Fact]
    public void SameInputsGiveTheSameState()
    {
        var first = Run(300);
        var second = Run(300);
        // The comparison has no tolerance, so even a tiny drift in one component fails.
        Assert.Equal(first, second);
    }
}
