using Kestro.Engine;

namespace Kestro.Engine.Tests.Physics;

public class QueryTests
{
    private static (PhysicsTestWorld World, RigidBody Near, RigidBody Far) TwoBoxesOnALine()
    {
        var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var near = w.Box("Near", new Vector3(0f, 0f, 5f), Vector3.One, 1f, layer: 12);
        var far = w.Box("Far", new Vector3(0f, 0f, 10f), Vector3.One, 1f, layer: 13);
        return (w, near, far);
    }

    public static IEnumerable<object?[]> Casts() => new[]
    {
        new object?[] { 0f, PhysicsWorld.AllLayers, null, "Near", 4.5f },
        new object?[] { 0f, 1 << 13, null, "Far", 9.5f },
        new object?[] { 0f, 1 << 12, "Near", null, 0f },
        new object?[] { 0f, PhysicsWorld.AllLayers, "Near", "Far", 9.5f },
        new object?[] { 0f, 1 << 5, null, null, 0f },
        new object?[] { 0.25f, PhysicsWorld.AllLayers, null, "Near", 4.25f },
        new object?[] { 0.25f, 1 << 13, null, "Far", 9.25f },
        new object?[] { 0.25f, PhysicsWorld.AllLayers, "Near", "Far", 9.25f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void CastsHonourTheMaskAndSkipTheIgnoredBody(float radius, int mask, string? ignoreName, string? expected, float distance)
    {
        var (w, near, far) = TwoBoxesOnALine();
        using var _ = w;
        var ignore = ignoreName == "Near" ? near : null;
        var origin = new Vector3(0f, 0f, 0f);
        var hit = radius > 0f
            ? w.Physics.SphereCast(origin, radius, Vector3.UnitZ, 100f, out var h, mask, ignore)
            : w.Physics.Raycast(origin, Vector3.UnitZ, 100f, out h, mask, ignore);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Same(expected == "Near" ? near : far, h.Body);
        Assert.Equal(distance, h.Distance, 2);
        Assert.True(Vector3.Dot(h.Normal, -Vector3.UnitZ) > 0.99f, $"normal {h.Normal}");
        Assert.Equal(distance + radius, h.Point.Z, 2);
    }

    [Fact]
    public void RayHitsStaticGroundWithNoBodyAndStopsAtMaxDistance()
    {
        using var w = new PhysicsTestWorld();
        var ground = w.Ground(top: 0f);
        Assert.True(w.Physics.Raycast(new Vector3(3f, 2f, 1f), -Vector3.UnitY, 5f, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Null(hit.Body);
        Assert.Equal(2f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.False(w.Physics.Raycast(new Vector3(3f, 2f, 1f), -Vector3.UnitY, 1.5f, out _));
        Assert.False(w.Physics.Raycast(new Vector3(3f, 2f, 1f), Vector3.Zero, 5f, out _));
    }

    [Fact]
    public void TriggersAreHitOnlyWhenAsked()
    {
        using var w = new PhysicsTestWorld();
        var zone = new SceneObject("Zone");
        zone.LocalPosition = new Vector3(0f, 0f, 3f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        w.Scene.Add(zone);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out _));
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out var hit, hitTriggers: true));
        Assert.Equal("Zone", hit.Object.Name);
    }

    [Fact]
    public void CastsFollowABodyThatMoved()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var box = w.Box("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        box.Velocity = new Vector3(0f, 0f, 5f);
        w.Run(10);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal(box.Object.Position.Z - 0.5f, hit.Distance, 2);
    }
}
