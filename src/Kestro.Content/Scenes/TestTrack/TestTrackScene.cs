using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Scenes.TestTrack;

/// <summary>The test track: a closed loop with a long straight, bends of 25 to 200 m radius, a 10 % hill, a grass
/// patch, a gravel run-off and a skid pad, on a grass plain. Cars start from the grid of eight "Respawn" points.</summary>
public static class TestTrackScene
{
    /// <summary>The scene's name, and the names and tag of the objects tests and tools look up.</summary>
    public const string Name = "test-track";
    public const string RespawnTag = "Respawn";
    public const string RoadName = "Road";
    public const string GroundName = "Ground";
    public const string GridName = "Start Grid";
    public const string SkidPadName = "Skid Pad";
    public const string ApronName = "Skid Pad Apron";
    public const string GrassPatchName = "Grass Patch";
    public const string GravelName = "Gravel Run-off";

    private static readonly Color SkyColor = Color.FromHex("#7fb2e6");
    private static readonly Color FogColor = Color.FromHex("#b9cfe3");
    private static readonly Color AmbientColor = new(0.42f, 0.46f, 0.54f);
    private static readonly Color SunColor = new(1f, 0.95f, 0.86f);
    private const float SunIntensity = 0.9f;
    private static readonly Vector3 SunAngles = new(48f, 35f, 0f);
    private const float FogStart = 220f, FogEnd = 900f;

    private static readonly Color GroundColor = Color.FromHex("#4e8a37");
    private static readonly Color GroundAlternate = Color.FromHex("#4a8434");
    private static readonly Color PatchGrassColor = Color.FromHex("#6aa845");
    private static readonly Color GravelColor = Color.FromHex("#b8aa8c");
    private static readonly Color PadColor = Color.FromHex("#44464b");
    private static readonly Color MarkerColor = Color.FromHex("#f0c419");

    private static readonly Vector3 CameraPosition = new(-12f, 30f, -62f);
    private static readonly Vector3 CameraTarget = new(-30f, 0f, 50f);
    private const float CameraFieldOfView = 55f;
    private const float CameraFar = 1500f;
    private static readonly Vector3 MarkerSize = new(1.6f, 0.02f, 0.4f);
    /// <summary>How far ahead of a start point its painted slot lies (just ahead of a car's nose).</summary>
    private const float GridSlotAhead = 2.6f;
    /// <summary>Boost zones of the route: distance along the loop (m) and the chance a driver boosts there.</summary>
    private static readonly (float Distance, float Chance)[] BoostZones = { (150f, 0.6f), (1240f, 0.5f) };
    private static readonly Vector3 BoostZoneSize = new(10f, 3f, 8f);
    /// <summary>How finely the centre line is sampled for the route, m.</summary>
    private const float RouteSampleSpacing = 2f;

    /// <summary>Builds the scene: sky, sun and camera, the ground, the road, the patches and the start grid.</summary>
    public static void Build(SceneBuildContext ctx)
    {
        ctx.Look = new SceneLook { Sky = SkyColor, Fog = FogColor, FogStart = FogStart, FogEnd = FogEnd, Ambient = AmbientColor };

        var sun = ctx.Create("Sun");
        sun.LocalRotation = Rotations.Euler(SunAngles);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = SunColor, Intensity = SunIntensity });

        var camera = ctx.Create("Camera");
        camera.Position = CameraPosition;
        camera.LookAt(CameraTarget);
        camera.AddComponent(new Camera { FieldOfView = CameraFieldOfView, Far = CameraFar, ClearColor = SkyColor });

        ctx.Add(GroundPatches.Ground(GroundName, TestTrackLayout.GroundCentre, TestTrackLayout.GroundSize, TestTrackLayout.GroundHeight,
            Surfaces.Surfaces.Grass(), GroundColor, GroundAlternate));

        var road = TestTrackLayout.CreateRoadBuilder();
        ctx.Add(road.Build(RoadName));

        BuildPatches(ctx, road.Profile);
        BuildGrid(ctx, road);
        ParkTrailers(ctx);

        // All eight cars on the grid; the game controller drives the saved one and parks the rest.
        var starts = new List<(Vector3, Quaternion)>();
        foreach (var spawn in TestTrackLayout.SpawnPoints(road)) starts.Add((spawn.Position, spawn.Rotation));
        Driving.DrivingSceneKit.Add(ctx, starts, PlayerRoute());
    }

    /// <summary>Both trailers parked side by side on the grass behind the start, noses to the north, for a car to back up
    /// to; out of the way of the loop and of the skid pad.</summary>
    private static void ParkTrailers(SceneBuildContext ctx)
    {
        var kinds = new[] { Trailers.TrailerKind.FlatBed, Trailers.TrailerKind.Box };
        for (var i = 0; i < kinds.Length; i++)
        {
            var trailer = Trailers.TrailerCatalog.Build(kinds[i]);
            trailer.Object.Position = TrailerPark + new Vector3((i - 0.5f) * TrailerSpacing, TrailerDrop, 0f);
            ctx.Add(trailer.Object);
        }
    }

    /// <summary>Gap between the parked trailers and the height they are set down from (m).</summary>
    private const float TrailerSpacing = 6f, TrailerDrop = 0.05f;
    private static readonly Vector3 TrailerPark = new(-30f, TestTrackLayout.GroundHeight, -70f);

    /// <summary>The loop as a route for computer drivers (and the autopilot), limits from its bends.</summary>
    private static Ai.AiRouteData PlayerRoute()
    {
        var points = TestTrackLayout.Route(RouteSampleSpacing);
        var line = new List<Vector3>(points.Length);
        foreach (var p in points) line.Add(p.Position);
        var route = Ai.AiRouteFromCentreLine.Build(line, looped: true, name: "Test track loop");
        route.Player = true;
        // Boost zones where the road runs straight: out of the start area and off the hill.
        foreach (var (distance, chance) in BoostZones)
        {
            var at = TestTrackLayout.CentreLine.Sample(distance);
            route.BoostZones.Add(new Ai.AiBoostZoneData(at.Position + Vector3.UnitY, BoostZoneSize, at.Heading, chance));
        }
        return route;
    }

    private static void BuildPatches(SceneBuildContext ctx, RoadProfile profile)
    {
        var rings = new PaintedRing[TestTrackLayout.SkidPadCircles.Count];
        for (var i = 0; i < rings.Length; i++) rings[i] = new PaintedRing(TestTrackLayout.SkidPadCircles[i], TestTrackLayout.SkidPadLineWidth);
        ctx.Add(GroundPatches.Disc(SkidPadName, TestTrackLayout.SkidPadCentre, TestTrackLayout.SkidPadRadius, Surfaces.Surfaces.Asphalt(),
            PadColor, profile.LineColor, rings, Layers.Road, TestTrackLayout.GroundHeight));
        ctx.Add(GroundPatches.Rectangle(ApronName, TestTrackLayout.ApronCentre, TestTrackLayout.ApronSize, 0f, Surfaces.Surfaces.Asphalt(),
            PadColor, Layers.Road, TestTrackLayout.GroundHeight));
        ctx.Add(GroundPatches.Rectangle(GrassPatchName, TestTrackLayout.GrassPatchCentre, TestTrackLayout.GrassPatchSize, 0f, Surfaces.Surfaces.Grass(),
            PatchGrassColor, Layers.Terrain, TestTrackLayout.GroundHeight));
        // Round the outside of the hairpin, which bends from +x through −z to −x of its centre.
        var inner = TestTrackLayout.HairpinRadius + profile.OuterHalfWidth + TestTrackLayout.GravelGap;
        ctx.Add(GroundPatches.Sector(GravelName, TestTrackLayout.HairpinCentre, inner, TestTrackLayout.GravelOuterRadius,
            -TestTrackLayout.HalfTurn, TestTrackLayout.HalfTurn, Surfaces.Surfaces.Gravel(), GravelColor, Layers.Terrain, TestTrackLayout.GroundHeight));
    }

    /// <summary>Eight start points tagged "Respawn", each with a painted slot marker on the road in front of it.</summary>
    private static void BuildGrid(SceneBuildContext ctx, RoadBuilder road)
    {
        var grid = ctx.Create(GridName);
        var marker = MeshShapes.Box(MarkerSize);
        var paint = new Material("Grid Slot", MarkerColor);
        var spawns = TestTrackLayout.SpawnPoints(road);
        for (var i = 0; i < spawns.Count; i++)
        {
            var spot = new SceneObject($"Start {i + 1}", grid) { Tag = RespawnTag };
            spot.SetPositionAndRotation(spawns[i].Position, spawns[i].Rotation);
            var slot = new SceneObject("Slot", spot);
            slot.SetPositionAndRotation(road.SurfacePoint(spawns[i].Distance + GridSlotAhead, SlotLateral(i)), spawns[i].Rotation);
            slot.AddComponent<MeshFilter>().Mesh = marker;
            slot.AddComponent<MeshRenderer>().Material = paint;
        }
    }

    private static float SlotLateral(int slot) => slot % 2 == 0 ? -TestTrackLayout.GridLaneOffset : TestTrackLayout.GridLaneOffset;
}
