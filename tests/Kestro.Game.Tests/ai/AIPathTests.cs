/*
 * Tests AIPath, which turns a list of waypoints into a route that can be asked for a position,
 * direction, speed limit and overtake zones at a distance along it. Most tests build a headless
 * host, lay out a route with Route() and query it straight away. They cover wrapping and clamping
 * of the distance, interpolation between waypoints and degenerate input. Routes also register in
 * the static AIPath.AIPaths list, which outlives a host, so the test of the first route must clear
 * it before building its own.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.ai;

public class AIPathTests
{
    private const float Tol = 1e-3f;

    /// <summary>A route through <paramref name="points"/> on a bare host; waypoint i has zones i and 2i and limit 10i.</summary>
    private static AIPath Route(EngineHost host, bool looped, params Vector3[] points)
    {
        var root = new SceneObject("Route");
        var path = new AIPath { LoopedPath = looped };
        for (var i = 0; i < points.Length; i++)
            path.Waypoints.Add(new WaypointData(new SceneObject($"WP{i}", root) { LocalPosition = points[i] }, i, 2 * i, 10 * i));
        root.AddComponent(path);
        // The waypoints are complete before the route joins the scene, so whatever it prepares on
        // joining sees the full list.
        host.ActiveScene.Add(root);
        return path;
    }

    /// <summary>
    /// Four sides of 10: a looped route is 40 long, an open one 30 because the side back to the
    /// start is missing.
    /// </summary>
    private static readonly Vector3[] Square = { new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 0) };

    private static void Same(RoutePoint a, RoutePoint b)
    {
        Assert.True(Vector3.Distance(a.Position, b.Position) < Tol, $"{a.Position} vs {b.Position}");
        Assert.True(Vector3.Distance(a.Direction, b.Direction) < Tol, $"{a.Direction} vs {b.Direction}");
        Assert.Equal(a.SpeedLimit, b.SpeedLimit, 3);
    }

    /// <summary>
    /// The lap is 40 long: 45 - 40 = 5, -5 + 40 = 35, 80 is two whole laps, and 123.5 - 120 = 3.5.
    /// </summary>
    [Theory]
    [InlineData(45f, 5f)]
    [InlineData(-5f, 35f)]
    [InlineData(80f, 0f)]
    [InlineData(123.5f, 3.5f)]
    public void ALoopedRouteWrapsAnyDistance(float dist, float same)
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true });
        var host = testHost.Host;
        var path = Route(host, true, Square);
        Assert.Equal(40f, path.Length, 4);
        Same(path.GetRoutePoint(same), path.GetRoutePoint(dist));
    }

    [Theory]
    // distance, expected position, waypoint whose values come back
    [InlineData(30f, 10f, 0f, 3)]   // the end
    [InlineData(31f, 10f, 0f, 3)]   // past the end
    [InlineData(-4f, 0f, 0f, 0)]    // before the start
    [InlineData(10f, 0f, 10f, 1)]   // exactly on a waypoint: that waypoint, not the one before
    [InlineData(20f, 10f, 10f, 2)]
    public void AnOpenRouteClampsAtItsEndsAndHitsWaypointsExactly(float dist, float x, float z, int waypoint)
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true });
        var host = testHost.Host;
        var path = Route(host, false, Square);
        Assert.Equal(30f, path.Length, 4);
        var p = path.GetRoutePoint(dist);
        Assert.True(Vector3.Distance(new Vector3(x, 0f, z), p.Position) < Tol, $"{p.Position}");
        // Route() gives waypoint i the values i, 2i and 10i, so the three together show which
        // waypoint answered.
        Assert.Equal((waypoint, 2f * waypoint, 10f * waypoint), (p.OvertakeZoneLeft, p.OvertakeZoneRight, p.SpeedLimit));
        // Neither end advances: past the end nor before the start.
        if (dist >= path.Length || dist < 0f) Assert.Equal(Vector3.Zero, p.Direction);
        else Assert.Equal(1f, p.Direction.Length(), 3);
    }

    [Fact]
    public void AZeroLengthSegmentIsSkippedWithoutDividingByZero()
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true });
        var host = testHost.Host;
        // The middle two waypoints coincide, so the segment between them has length zero and adds
        // nothing to the total of 20.
        var path = Route(host, false, new(0, 0, 0), new(0, 0, 10), new(0, 0, 10), new(0, 0, 20));
        Assert.Equal(20f, path.Length, 4);
        var at = path.GetRoutePoint(10f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), at.Position) < Tol);
        Assert.Equal(20f, at.SpeedLimit); // the second of the two: the segment after them starts there
        // Steps of 0.25 land exactly on 10, the distance where a share of the empty segment would
        // be 0 / 0.
        for (var d = 0f; d <= 20f; d += 0.25f)
        {
            var p = path.GetRoutePoint(d);
            Assert.True(float.IsFinite(p.Position.Z) && float.IsFinite(p.SpeedLimit), $"at {d}: {p}");
        }
    }

    [Fact]
    public void ThePositionBetweenWaypointsIsTheCatmullRomCurveByPolylineShare()
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true });
        var host = testHost.Host;
        var path = Route(host, true, Square);
        // Distance 12.5 is 2.5 into the 10 long segment from waypoint 1 to 2, a share of 0.25. The
        // waypoints on either side, 0 and 3, shape the curve.
        var expected = AIPath.CatmullRom(Square[0], Square[1], Square[2], Square[3], 0.25f);
        Assert.True(Vector3.Distance(expected, path.GetRoutePosition(12.5f, out _, out _, out var limit)) < Tol);
        Assert.Equal(12.5f, limit, 3); // a quarter of the way from 10 to 20
        Assert.Equal(Square[1], AIPath.CatmullRom(Square[0], Square[1], Square[2], Square[3], 0f));
        Assert.True(Vector3.Distance(Square[2], AIPath.CatmullRom(Square[0], Square[1], Square[2], Square[3], 1f)) < Tol);
    }

    /// <summary>
    /// With a maximum of 150, a limit of 200 drops to 150, -3 rises to 0 and 90 is kept.
    /// </summary>
    [Theory]
    [InlineData(200f, 150f)]
    [InlineData(-3f, 0f)]
    [InlineData(90f, 90f)]
    public void SpeedLimitsAreClampedAtStart(float limit, float expected)
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true });
        var host = testHost.Host;
        var root = new SceneObject("Route");
        var path = new AIPath { MaxSpeedLimit = 150f };
        path.Waypoints.Add(new WaypointData(new SceneObject("A", root), 0f, 0f, limit));
        path.Waypoints.Add(new WaypointData(new SceneObject("B", root) { LocalPosition = new Vector3(0, 0, 10) }, 0f, 0f, limit));
        root.AddComponent(path);
        host.ActiveScene.Add(root);
        // No frame has run since the route was added, so the clamping must already have taken
        // effect. It is written back to the waypoint itself, and both waypoints share one limit,
        // so the halfway point returns the same number.
        Assert.Equal(expected, path.Waypoints[0].SpeedLimit);
        Assert.Equal(expected, path.GetRoutePoint(5f).SpeedLimit);
    }

    [Fact]
    public void AMissingMarkerCountsAsTheOrigin()
    {
        // The marker is what supplies a position, so without one both properties must fall back to
        // zero rather than throw.
        var w = new WaypointData(null, 1f, 1f, 1f);
        Assert.Equal(Vector3.Zero, w.position);
        Assert.Equal(Vector3.Zero, w.localPosition);
    }

    [Fact]
    public void TheFirstRouteOfANewSceneBecomesTheFirstPathAndOldRoutesArePurged()
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true });
        var host = testHost.Host;
        AIPath.AIPaths.Clear(); // routes of other tests' hosts are still alive
        var old = Route(host, true, Square);
        var second = Route(host, true, Square);
        // Adding a second route to the same scene must not displace the first.
        Assert.Same(old, AIPath.FirstPath);
        host.Scenes.AddExtra(new SceneDefinition("next", s => { }));
        host.Scenes.Load("next");
        // Route() adds to whichever scene is active when it is called, so the frame has to run
        // between the load request and the new route.
        testHost.RunFrame(0.02f);
        var fresh = Route(host, true, Square);
        Assert.Same(fresh, AIPath.FirstPath);
        Assert.DoesNotContain(old, AIPath.AIPaths);
        Assert.DoesNotContain(second, AIPath.AIPaths);
    }
}
