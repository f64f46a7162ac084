/*
 * Checks ray and sphere casts against boxes: which object is hit, at what distance, and with which
 * point and normal. The tests cover layer masks, an ignored body, triggers, the distance limit and
 * bodies that have moved. Expected distances come from the box faces, and for a sphere they are
 * shorter by its radius, since the distance is how far its centre travels. Most scenes are queried
 * without running a frame, so colliders have to be found as soon as they are in the scene.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Gives two unit boxes on the z axis, with near faces at 4.5 m and 9.5 m and a layer each, so
    /// that a mask can pick out either one. The caller has to dispose the returned world.
    /// </summary>
    private static (PhysicsTestWorld World, RigidBody Near, RigidBody Far) TwoBoxesOnALine()
    {
        var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var near = w.Box("Near", new Vector3(0f, 0f, 5f), Vector3.One, 1f, layer: 12);
        var far = w.Box("Far", new Vector3(0f, 0f, 10f), Vector3.One, 1f, layer: 13);
        return (w, near, far);
    }

    /// <summary>
    /// Each row holds the cast radius (0 for a ray), the layer mask, the ignored body, the expected
    /// hit and its distance. The third row allows only the near box's layer and ignores that very
    /// box, so nothing is left to hit. With a radius of 0.25 the near box is met at 4.5 - 0.25 =
    /// 4.25.
    /// </summary>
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
        // Only "Near" is turned into a body; any other name in a new row would ignore nothing.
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
        // Adding the radius back to the travelled distance gives the face itself, for example 4.25
        // + 0.25 = 4.5, so ray and sphere must report the same point.
        Assert.Equal(distance + radius, h.Point.Z, 2);
    }

    /// <summary>A wheel-sized sphere cast down onto the face of a box of any size, flat or tilted: the hit is where the
    /// sphere touches, one radius from its centre along the normal. On a face hundreds of metres wide the sweep's own
    /// witness point wanders by metres, and a wheel pushing there throws its body round.</summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(8000f, 0f)]
    [InlineData(8000f, 0.15f)]
    [InlineData(20f, 0.15f)]
    public void ASphereCastHitsWhereTheSphereTouchesTheFace(float size, float grade)
    {
        using var w = new PhysicsTestWorld();
        // The grade is rise over run, so 0.15 becomes a tilt of about 8.5° about the x axis.
        var tilt = Rotations.Euler(MathF.Atan(grade) * GameMath.Rad2Deg, 0f, 0f);
        var floor = new SceneObject("Floor");
        floor.LocalRotation = tilt;
        // The top face passes through the origin; the box's centre lies far ahead of it, as a long road's does.
        floor.LocalPosition = Vector3.Transform(new Vector3(0f, -0.5f, size / 4f), tilt);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size / 2f, 1f, size);
        w.Scene.Add(floor);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        const float radius = 0.3f;
        // A fixed seed gives the same 40 origins on each run, so a failure can be repeated.
        var random = new Random(7);
        for (var i = 0; i < 40; i++)
        {
            var origin = new Vector3((float)random.NextDouble() - 0.5f, 1f, (float)random.NextDouble() * 2f - 1f);
            Assert.True(w.Physics.SphereCast(origin, radius, -Vector3.UnitY, 5f, out var hit), $"missed from {origin}");
            // The sphere is cast straight down, so its centre at the hit lies the hit distance
            // below the origin.
            var centre = origin - Vector3.UnitY * hit.Distance;
            Assert.True(Vector3.Dot(hit.Normal, normal) > 0.999f, $"normal {hit.Normal}");
            // The face passes through the world origin, so the dot product with its normal is the
            // centre's distance from the face, which has to equal the radius.
            Assert.True(MathF.Abs(Vector3.Dot(centre, normal) - radius) < 0.01f, $"centre {centre} stops off the face");
            Assert.True(Vector3.Distance(hit.Point, centre - normal * radius) < 0.01f, $"hit {hit.Point} for a sphere at {centre}");
        }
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
        // The face is 2 m below the origin, out of reach of a 1.5 m ray. The zero direction after
        // it must count as a miss and not throw.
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
        // The box travels about 1 m in ten frames. Its near face is taken from the position it
        // really reached, half a metre before the centre, so the check does not depend on the
        // exact travel.
        Assert.Equal(box.Object.Position.Z - 0.5f, hit.Distance, 2);
    }
}
