/*
 * Compares the reading that a body's wheels share, WheelPose, with the values the body and its
 * object give directly. The first test drives a car, fills the pose, changes the body in one way
 * and refreshes before comparing; the second asks for steer turns in an order that overfills their
 * store. Refresh must come after a change and before any read, and the comparisons are by bits, so
 * a nearly equal value fails.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Wheels;

/// <summary>A body's wheels share what they read of it in a step; whatever moves or pushes the body in between, the
/// shared reading must be the one the body itself gives, to the bit.</summary>
public class WheelBodyPoseTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// Each name must match a case in the switch below. "nothing" matches none on purpose, and a
    /// misspelt name would likewise change nothing and still pass.
    /// </summary>
    public static TheoryData<string> Changes => new() { "nothing", "velocity", "angular velocity", "impulse", "teleport", "turn", "centre of mass" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ASharedReadingAfterAChangeIsTheBodysOwn(string change)
    {
        using var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var scene = test.Host.ActiveScene;
        TestChassis.FlatGround(scene);
        var car = TestChassis.Spawn(scene, "Car", new Vector3(0f, TestChassis.RideHeight + 0.2f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        car.SetMotor(300f);
        car.SetSteer(10f);
        // 30 steps of 0.02 s are 0.6 s of driven, steered motion, so the velocities and the
        // rotation compared later aren't trivial values.
        for (var i = 0; i < 30; i++) test.Run();
        var body = car.Body;
        var pose = body.WheelPose;
        pose.Refresh();
        // Kept from before the change, so that the last check can ask for the turn from this
        // rotation to the new one.
        var previous = pose.Rotation;
        // The shared turns are taken before the change, so a stale one would show.
        pose.SteerTurn(10f);
        pose.TurnSince(previous);

        switch (change)
        {
            case "velocity": body.Velocity += new Vector3(0.5f, 0f, -0.25f); break;
            case "angular velocity": body.AngularVelocity += new Vector3(0f, 0.4f, 0f); break;
            case "impulse": body.AddForceAtPosition(new Vector3(0f, 300f, 200f), body.WorldCenterOfMass + Vector3.UnitX, ForceMode.Impulse); break;
            case "teleport": car.Object.Position += new Vector3(3f, 0.1f, -2f); break;
            case "turn": car.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f); break;
            case "centre of mass": body.CenterOfMass = new Vector3(0f, -0.2f, 0.3f); break;
        }
        pose.Refresh();

        // The point lies off the centre of mass on all three axes, so the spin contributes to the
        // point velocity and a stale centre or angular velocity would show.
        var point = body.WorldCenterOfMass + new Vector3(0.75f, -0.6f, 1.3f);
        Same(body.WorldCenterOfMass, pose.CenterOfMass);
        Same(body.Rotation, pose.Rotation);
        Same(car.Object.Up, pose.Up);
        Same(body.Velocity, pose.Velocity);
        Same(body.AngularVelocity, pose.AngularVelocity);
        Same(body.GetPointVelocity(point), pose.PointVelocity(point));
        Same(body.LeverArm(point), pose.LeverArm(point));
        Assert.Equal(car.Object.LocalToWorld, pose.ObjectToWorld);
        Same(Quaternion.CreateFromAxisAngle(car.Object.Up, 10f * GameMath.Deg2Rad), pose.SteerTurn(10f));
        // For a unit quaternion the conjugate is the inverse. The multiplication order matters
        // too, since the result must match to the bit.
        Same(previous * Quaternion.Conjugate(body.Rotation), pose.TurnSince(previous));
    }

    [Fact]
    public void FrontAndRearSteerTurnsAreBothKept()
    {
        using var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var scene = test.Host.ActiveScene;
        TestChassis.FlatGround(scene);
        var car = TestChassis.Spawn(scene, "Car", new Vector3(0f, TestChassis.RideHeight + 0.2f, 0f), Quaternion.Identity);
        test.Run();
        var pose = car.Body.WheelPose;
        pose.Refresh();
        // A third angle pushes out the older of the two; each answer is still the turn of its own angle.
        foreach (var degrees in new[] { 12f, 0f, 12f, 0f, -7f, 12f, -7f, 0f })
            Same(Quaternion.CreateFromAxisAngle(pose.Up, degrees * GameMath.Deg2Rad), pose.SteerTurn(degrees));
    }

    private static void Same(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(Bits(expected.X), Bits(actual.X));
        Assert.Equal(Bits(expected.Y), Bits(actual.Y));
        Assert.Equal(Bits(expected.Z), Bits(actual.Z));
    }

    /// <summary>
    /// Compares components, not turns: q and −q describe the same rotation but fail here.
    /// </summary>
    private static void Same(Quaternion expected, Quaternion actual)
    {
        Same(new Vector3(expected.X, expected.Y, expected.Z), new Vector3(actual.X, actual.Y, actual.Z));
        Assert.Equal(Bits(expected.W), Bits(actual.W));
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
