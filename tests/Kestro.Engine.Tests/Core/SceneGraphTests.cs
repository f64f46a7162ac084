/*
 * Checks the scene tree: how local position, rotation and scale combine through parents, and how
 * objects and components are looked up. Most tests build detached SceneObject trees and read world
 * values straight from them, with no frame run. Only the lookup test needs a host, because it also
 * searches through the active scene. Vectors are compared by distance, since rotations leave small
 * float errors.
 */
namespace Kestro.Engine.Tests.Core;

public class SceneGraphTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // Euler degrees, local direction, expected world direction (x right, y up, z forward)
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // yaw right turns forward towards +x
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitch down turns forward towards −y
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // roll turns +x towards +y
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // y applied last: pitch down then yaw keeps pointing down
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]  // z first: roll +x up, then yaw leaves up alone
    public void EulerAnglesApplyZThenXThenY(float ex, float ey, float ez, float lx, float ly, float lz, float wx, float wy, float wz)
    {
        // Without a parent the local rotation is also the world rotation, so the result shows the
        // Euler order alone.
        var o = new SceneObject { LocalEulerAngles = new Vector3(ex, ey, ez) };
        AssertNear(new Vector3(wx, wy, wz), o.TransformDirection(new Vector3(lx, ly, lz)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, 270f, -45f)]
    [InlineData(80f, 359f, 1f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        var o = new SceneObject { LocalEulerAngles = new Vector3(x, y, z) };
        var back = o.LocalEulerAngles;
        // Angles given as negative must come back wrapped, so -30 is expected to read as 330.
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
        var again = new SceneObject { LocalEulerAngles = back };
        // Compares rotations, not angles, because different Euler triples can describe the same
        // one. A quaternion and its negative are the same rotation too, so a dot product near 1 or
        // near -1 passes.
        Assert.True(Quaternion.Dot(o.LocalRotation, again.LocalRotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void PlacementTransformsBothWaysThroughTheParentChain()
    {
        var parent = new SceneObject("P") { LocalPosition = new Vector3(10f, 0f, 0f), LocalEulerAngles = new Vector3(0f, 90f, 0f), LocalScale = new Vector3(2f, 2f, 2f) };
        var child = new SceneObject("C", parent) { LocalPosition = new Vector3(0f, 0f, 1f) };

        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0,
        // 0) and moved by 10 to x = 12.
        AssertNear(new Vector3(12f, 0f, 0f), child.Position);
        AssertNear(new Vector3(1f, 0f, 0f), child.Forward);
        var p = new Vector3(1f, 2f, 3f);
        AssertNear(p, child.InverseTransformPoint(child.TransformPoint(p)));
        AssertNear(p, child.InverseTransformDirection(child.TransformDirection(p)));
        // Scaling (1, 2, 3) gives (2, 4, 6); the yaw then takes z to +x and x to -z, giving (6, 4,
        // -2). The parent's position plays no part.
        AssertNear(new Vector3(6f, 4f, -2f), child.TransformVector(p)); // scale applies to vectors, not directions
    }

    [Fact]
    public void ReparentingKeepsOrResetsTheWorldPose()
    {
        var a = new SceneObject("A") { LocalPosition = new Vector3(5f, 0f, 0f) };
        var b = new SceneObject("B") { LocalPosition = new Vector3(0f, 3f, 0f), LocalEulerAngles = new Vector3(0f, 45f, 0f) };
        var kept = new SceneObject("Kept", a) { LocalPosition = new Vector3(1f, 0f, 0f) };
        var reset = new SceneObject("Reset", a) { LocalPosition = new Vector3(1f, 0f, 0f) };

        // Keeping the world pose rewrites the local one: 5 + 1 = 6 on x must survive the move
        // under b, which is raised by 3 and turned by 45 degrees.
        kept.SetParent(b, keepWorldPose: true);
        // Here the local pose stays as it was, so the object lands wherever b places (1, 0, 0).
        reset.SetParent(b, keepWorldPose: false);

        AssertNear(new Vector3(6f, 0f, 0f), kept.Position);
        AssertNear(new Vector3(1f, 0f, 0f), reset.LocalPosition);
        AssertNear(b.TransformPoint(new Vector3(1f, 0f, 0f)), reset.Position);
        // Children are listed in the order they were attached.
        Assert.Equal(new[] { kept, reset }, b.Children);
    }

    [Fact]
    public void LookupsByNamePathTagAndKindHonourInactiveObjects()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var car = new SceneObject("Car") { Tag = "Player" };
        var body = new SceneObject("Body", car);
        var wheels = new SceneObject("Wheels", body);
        var hidden = new SceneObject("Spare", wheels);
        hidden.AddComponent<Marker>();
        // Spare comes before Front under Wheels, so a search that ignored the active flag would
        // meet the wrong Marker first.
        hidden.SetActive(false);
        var front = new SceneObject("Front", wheels);
        front.AddComponent<Marker>();
        // Adding the root brings its whole tree into the scene, so the searches below reach the
        // descendants.
        host.ActiveScene.Add(car);

        Assert.Same(front, host.ActiveScene.FindByPath("Car/Body/Wheels/Front"));
        // A path searched from an object starts at its children, while a scene path starts with
        // the root's own name.
        Assert.Same(front, car.Find("Body/Wheels/Front"));
        Assert.Null(car.Find("Body/Missing"));
        Assert.Same(car, host.ActiveScene.FindWithTag("Player"));
        Assert.Null(host.ActiveScene.FindByName("Spare"));
        Assert.Same(hidden, host.ActiveScene.FindByName("Spare", includeInactive: true));
        Assert.Single(car.GetComponentsInChildren<Marker>());
        Assert.Equal(2, car.GetComponentsInChildren<Marker>(includeInactive: true).Count);
        Assert.Same(front.GetComponent<Marker>(), car.GetComponentInChildren<Marker>());
        // Hub has no Marker of its own, so the search must climb to Front. Hub stays in the tree,
        // but adds nothing to the Marker count below.
        Assert.Same(front.GetComponent<Marker>(), new SceneObject("Hub", front).GetComponentInParent<Marker>());
        // The upward search does not look at descendants: the Markers sit below Body, and neither
        // Body nor Car has one.
        Assert.Null(body.GetComponentInParent<Marker>());
        Assert.Equal(2, host.ActiveScene.FindComponents<Marker>(includeInactive: true).Count);
        Assert.Equal("Car/Body/Wheels/Front", front.Path);
    }

    private sealed class Marker : Component;
}
