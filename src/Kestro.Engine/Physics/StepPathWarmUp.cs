using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Kestro.Engine;

/// <summary>The first contacts, joints and island splits a process solves make Jitter's sorters and comparison
/// delegates and fill the runtime's cast cache, a few hundred bytes, which in a level is some crash well into the
/// drive. A throw-away world of a box, a ball and jointed bodies, stepped together and then apart on the thread that
/// steps the game, moves that to the first step. It touches no other world.</summary>
internal static class StepPathWarmUp
{
    private const float Dt = 0.01f;
    private const int Steps = 10;
    [ThreadStatic] private static bool _done;

    public static void Run(int substeps)
    {
        if (_done) return;
        _done = true;
        var world = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic, SubstepCount = substeps, AllowDeactivation = true };
        try
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(20f, 1f, 20f));
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;
            var box = Body(world, new BoxShape(1f), new JVector(0f, 0.5f, 0f));
            var ball = Body(world, new SphereShape(0.5f), new JVector(0.99f, 0.5f, 0f));
            var capsule = Body(world, new CapsuleShape(0.3f, 1f), new JVector(-1.2f, 0.3f, 0f));
            // The joints' kinds: a hinge (socket and angle) and a weld, the pairs doors, blocks and trailers hang by.
            var anchor = new JVector(-0.6f, 0.5f, 0f);
            world.CreateConstraint<BallSocket>(box, capsule).Initialize(anchor);
            world.CreateConstraint<HingeAngle>(box, capsule).Initialize(JVector.UnitY, AngularLimit.Full);
            var weld = Body(world, new BoxShape(0.5f), new JVector(0f, 1.25f, 0f));
            world.CreateConstraint<FixedAngle>(box, weld).Initialize();
            world.CreateConstraint<BallSocket>(box, weld).Initialize(new JVector(0f, 1f, 0f));
            for (var i = 0; i < Steps; i++) world.Step(Dt, false);
            // Apart again: the contact ends and the box's island splits from the ball's.
            ball.Position = new JVector(5f, 0.5f, 0f);
            ball.Velocity = new JVector(3f, 0f, 0f);
            for (var i = 0; i < Steps; i++) world.Step(Dt, false);
        }
        finally { world.Dispose(); }
    }

    private static Jitter2.Dynamics.RigidBody Body(JWorld world, RigidBodyShape shape, JVector position)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        return body;
    }
}
