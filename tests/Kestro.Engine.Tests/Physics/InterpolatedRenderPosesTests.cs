/*
 * Checks the matrices used to draw objects carried by an interpolated body, which lie between the
 * last two physics steps instead of at the current pose. The tests pass their own frame lengths to
 * RunFrame, so a frame can leave part of a step owed. One InterpolatedRenderPoses instance is kept
 * through each test and queried after every change, so anything it remembers has to follow moved
 * objects, new steps, and changes of parent or body.
 */
namespace Kestro.Engine.Tests.Physics;

public class InterpolatedRenderPosesTests
{
    [Fact]
    public void ABodyAndWhatItCarriesAreDrawnBetweenTheirLastTwoSteps()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var car = host.ActiveScene.Create("Car");
        car.AddComponent<BoxCollider>();
        var body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Interpolate = true;
        // The wheel has no body of its own, so it is drawn from the car's interpolated pose.
        var wheel = new SceneObject("Wheel", car) { LocalPosition = new Vector3(1f, 0f, 0f) };
        // The door is also a child of the car but gets its own body, and that body decides how it
        // is drawn.
        var loose = new SceneObject("Door", car) { LocalPosition = new Vector3(0f, 0f, 2f) };
        loose.AddComponent<BoxCollider>();
        var doorBody = loose.AddComponent<RigidBody>();
        doorBody.UseGravity = false;
        var poses = new InterpolatedRenderPoses(host.Physics);

        testHost.RunFrame(0.02f);
        body.Velocity = new Vector3(0f, 0f, 10f); // 0.2 m per step
        testHost.RunFrame(0.02f);
        testHost.RunFrame(0.02f);
        var stepped = car.Position.Z;
        testHost.RunFrame(0.01f); // half a step owed: no step this frame

        Assert.True(poses.TryGetRenderMatrix(wheel, out var m));
        Assert.Equal(stepped, car.Position.Z, 4);
        // With half a step owed, the drawn pose lies halfway between the last two steps: 0.5 × 0.2
        // m = 0.1 m behind the car's actual position, which the line above shows unchanged.
        Assert.Equal(stepped - 0.1f, m.Translation.Z, 2);
        Assert.Equal(1f, m.Translation.X, 3);
        Assert.False(poses.TryGetRenderMatrix(loose, out _)); // its own body is not interpolated

        // The drawn pose is kept for the frame, yet follows a child that moves and a step that comes.
        wheel.LocalPosition = new Vector3(-1f, 0f, 0f);
        Assert.True(poses.TryGetRenderMatrix(wheel, out m));
        Assert.Equal((-1f, stepped - 0.1f), (m.Translation.X, m.Translation.Z), new Tolerance());
        testHost.RunFrame(0.02f); // one more step, half a step still owed
        Assert.True(poses.TryGetRenderMatrix(wheel, out m));
        // The frame adds 0.02 s to the 0.01 s owed, enough for one step of 0.2 m with 0.01 s left
        // over, so the drawn pose is again 0.1 m behind.
        Assert.Equal(stepped + 0.2f, car.Position.Z, 3);
        Assert.Equal(car.Position.Z - 0.1f, m.Translation.Z, 2);
    }

    [Fact]
    public void TheCarryingBodyIsFoundAgainWhenTheHierarchyOrTheBodiesChange()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var car = host.ActiveScene.Create("Car");
        car.AddComponent<BoxCollider>();
        var body = car.AddComponent(new RigidBody { UseGravity = false, Interpolate = true });
        var badge = host.ActiveScene.Create("Badge");
        var poses = new InterpolatedRenderPoses(host.Physics);
        testHost.RunFrame(0.02f);

        // A badge without a parent has no body to follow, so there is no render matrix. From here
        // on no frame runs between a change and its query, so each answer must be current at once.
        Assert.False(poses.TryGetRenderMatrix(badge, out _));
        badge.SetParent(car);
        Assert.True(poses.TryGetRenderMatrix(badge, out _));
        body.Enabled = false;
        Assert.False(poses.TryGetRenderMatrix(badge, out _));
        body.Enabled = true;
        // The body is enabled again but not interpolated, which alone is enough to make the query
        // fail.
        body.Interpolate = false;
        Assert.False(poses.TryGetRenderMatrix(badge, out _));
        body.Interpolate = true;
        Assert.True(poses.TryGetRenderMatrix(badge, out _));
        badge.SetParent(null);
        Assert.False(poses.TryGetRenderMatrix(badge, out _));
    }

    /// <summary>
    /// Lets two pairs of floats count as equal when both parts differ by less than 0.01.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-2f && MathF.Abs(a.Item2 - b.Item2) < 1e-2f;
        /// <summary>
        /// A constant hash keeps the contract that equal values share a hash code, which hashing
        /// the floats would break for nearly equal pairs.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
