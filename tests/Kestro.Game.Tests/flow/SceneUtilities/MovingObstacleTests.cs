using Kestro.Engine;

namespace Kestro.Game.Tests.flow.SceneUtilities;

public sealed class MovingObstacleTests
{
    private const float Tolerance = 1e-3f;

    private static (UtilityTestHost Track, SceneObject Body) Shuttle(MoveRB mover, bool kinematic = true, Vector3? parentAt = null)
    {
        SceneObject body = null!;
        var track = new UtilityTestHost(ctx =>
        {
            body = new SceneObject("Shuttle");
            body.AddComponent(new BoxCollider { Size = Vector3.One });
            body.AddComponent(new RigidBody { IsKinematic = kinematic, UseGravity = false });
            body.AddComponent(mover);
            if (parentAt is { } p)
            {
                var parent = ctx.Create("Rig");
                parent.LocalPosition = p;
                body.SetParent(parent, false);
            }
            else ctx.Add(body);
        });
        return (track, body);
    }

    public static TheoryData<bool, int, float> PathTimetable() => new()
    {
        // kinematic move, physics steps, expected z: 10 units/s on a 5-unit path, 0.2 per step
        { false, 1, 0.2f },
        { false, 10, 2f },
        { false, 25, 5f },   // the far end after 0.5 s
        { false, 26, 4.8f }, // and straight back
        { false, 50, 0f },   // home again after 1 s
        { false, 51, 0.2f },
        { true, 10, 2f },
        { true, 26, 4.8f },
    };

    [Theory]
    [MemberData(nameof(PathTimetable))]
    public void TheBodyShuttlesBetweenItsEndsAtItsSpeed(bool kinematicMove, int steps, float expectedZ)
    {
        var (track, body) = Shuttle(new MoveRB { EndPosition = new Vector3(0f, 0f, 5f), Speed = 10f, UseRBMovePosition = kinematicMove });
        using var _ = track;
        track.Run(steps); // one physics step a frame, the first right after the start placed the body
        Assert.Equal(expectedZ, body.Position.Z, Tolerance);
        Assert.Equal(0f, body.Position.X, Tolerance);
    }

    [Fact]
    public void EqualEndsKeepTheBodyStill()
    {
        var at = new Vector3(3f, 1f, -2f);
        var (track, body) = Shuttle(new MoveRB { StartPosition = at, EndPosition = at });
        using var _ = track;
        track.Run(30);
        Assert.Equal(at, body.Position);
    }

    public static TheoryData<bool, float, int, float> PhasedTimetable() => new()
    {
        // smooth, phase (degrees), physics steps, expected z: a 4-unit path at 10 units/s, 0.8 s there and back (40 steps)
        { true, 0f, 5, 0.5858f },  // slow near the ends: 2 − 2·cos(45°)
        { true, 0f, 10, 2f },      // a quarter of the cycle in: half way
        { true, 0f, 20, 4f },      // the far end after half the cycle
        { true, 0f, 40, 0f },
        { true, 90f, 10, 4f },     // starts half way, heading out
        { true, 90f, 30, 0f },
        { true, 180f, 10, 2f },    // starts at the far end, half way home a quarter later
        { true, 180f, 20, 0f },
        { false, 90f, 10, 4f },    // the steady mover starts half way too
        { false, 90f, 11, 3.8f },
        { false, 270f, 10, 0f },   // half way, heading home
    };

    [Theory]
    [MemberData(nameof(PhasedTimetable))]
    public void APhasedOrSmoothMoverKeepsItsCycle(bool smooth, float phase, int steps, float expectedZ)
    {
        var (track, body) = Shuttle(new MoveRB { EndPosition = new Vector3(0f, 0f, 4f), Speed = 10f, Smooth = smooth, PhaseDegrees = phase, UseRBMovePosition = true });
        using var _ = track;
        track.Run(steps);
        Assert.Equal(expectedZ, body.Position.Z, Tolerance);
    }

    [Fact]
    public void EndsAreLocalToTheParent()
    {
        var (track, body) = Shuttle(new MoveRB { StartPosition = new Vector3(1f, 0f, 0f), EndPosition = new Vector3(1f, 0f, 4f) }, parentAt: new Vector3(10f, 2f, 0f));
        using var _ = track;
        var mover = body.GetComponent<MoveRB>()!;
        track.Run(1);
        Assert.Equal(new Vector3(11f, 2f, 0f), mover.GlobalStartPosition);
        Assert.Equal(new Vector3(11f, 2f, 4f), mover.GlobalEndPosition);
        track.Run(4 * 5 - 1); // 4 units at 0.2 a step, the first step taken above
        Assert.True(Vector3.Distance(new Vector3(11f, 2f, 4f), body.Position) < Tolerance, $"at {body.Position}");
    }

    [Fact]
    public void WithoutABodyTheMoverSwitchesItselfOff()
    {
        using var track = new UtilityTestHost(ctx => ctx.Create("Loose").AddComponent(new MoveRB { EndPosition = Vector3.UnitZ }));
        track.Test.ExpectError("MoveRB without RigidBody");
        track.Run(3);
        Assert.Equal(new[] { "[Loose] MoveRB without RigidBody" }, track.Test.Errors);
        var mover = track.Scene.FindByName("Loose")!.GetComponent<MoveRB>()!;
        Assert.False(mover.Enabled);
        Assert.Equal(Vector3.Zero, mover.Object.Position);
    }

    public static TheoryData<bool, float, float> Bobbing() => new()
    {
        // sine flag, time, expected height above the start: 2 units, period 2 s
        { true, 0.5f, 2f },
        { true, 1f, 0f },
        { true, 1.5f, -2f },
        { true, 2f, 0f },
        { false, 0f, 2f },   // cosine starts one amplitude above
        { false, 1f, -2f },
        { false, 2f, 2f },
    };

    [Theory]
    [MemberData(nameof(Bobbing))]
    public void TheMoverBobsUpAndDownByItsAmplitude(bool sine, float seconds, float expectedHeight)
    {
        var start = new Vector3(4f, 1f, -3f);
        using var track = new UtilityTestHost(ctx =>
        {
            var o = ctx.Create("Bobber");
            o.LocalPosition = start;
            o.AddComponent(new TrignometricMovement { MovementDistance = new Vector3(0f, 2f, 0f), MovementFrequency = new Vector3(0f, MathF.PI, 0f), CheckForSin_Y_Move = sine });
        });
        var bobber = track.Scene.FindByName("Bobber")!;
        var mover = bobber.GetComponent<TrignometricMovement>()!;
        track.Run(1);
        if (seconds == 0f)
        {
            // The first frame is one step in: the cosine is a hair below its peak.
            Assert.Equal(start.Y + 2f * MathF.Cos(MathF.PI * (float)track.Host.Time.FrameSeconds), bobber.Position.Y, Tolerance);
            Assert.Equal(start.Y + expectedHeight, bobber.Position.Y, 0.01f);
            return;
        }
        track.Run((int)MathF.Round(seconds / UtilityTestHost.Step) - 1);
        Assert.Equal(seconds, (float)track.Host.Time.FrameSeconds, Tolerance);
        Assert.Equal(start.Y + expectedHeight, bobber.Position.Y, Tolerance);
        // Axes without amplitude stay at the start: a cosine of zero amplitude adds nothing.
        Assert.Equal(start.X, bobber.Position.X, Tolerance);
        Assert.Equal(start.Z, bobber.Position.Z, Tolerance);
        Assert.Equal(start.Y + expectedHeight, mover.MovementAxis.Y, Tolerance);
    }

    [Fact]
    public void TheMoverSwingsAroundItsStartingRotation()
    {
        using var track = new UtilityTestHost(ctx =>
        {
            var o = ctx.Create("Pendulum");
            o.LocalRotation = Rotations.Euler(0f, 90f, 0f);
            o.AddComponent(new TrignometricMovement { RoationAngle = new Vector3(0f, 0f, 30f), RotationFrequency = new Vector3(0f, 0f, MathF.PI / 2f), CheckForSin_Z_Rotate = true });
        });
        track.Run(50); // 1 s: a quarter of the 4-s swing, at its peak
        var pendulum = track.Scene.FindByName("Pendulum")!;
        var expected = Rotations.Euler(0f, 90f, 30f);
        Assert.True(Rotations.Angle(expected, pendulum.Rotation) < 0.1f, $"rotation {pendulum.EulerAngles}");
    }

    [Fact]
    public void SceneryTrafficDrivesAlongItsOwnForwardAxis()
    {
        using var track = new UtilityTestHost(ctx =>
        {
            var o = ctx.Create("Traffic");
            o.LocalRotation = Rotations.Euler(0f, 90f, 0f);
            o.AddComponent<Move_Car>();
        });
        track.Run(50);
        var car = track.Scene.FindByName("Traffic")!;
        Assert.Equal(Move_Car.Speed, car.Position.X, 0.01f);
        Assert.Equal(0f, car.Position.Z, 0.01f);
    }
}
