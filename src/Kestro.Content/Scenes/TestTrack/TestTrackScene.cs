using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.TestTrack;

/// <summary>The test track: a closed loop with a long straight, bends of 25 to 200 m radius, a 10 % hill, a grass
/// patch, a gravel run-off and a skid pad, on a grass plain. Cars start from the grid of eight "Respawn" points.</summary>
public static class TestTrackScene
{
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

    private static readonly Vector3 CameraPosition = new(-26f, 16f, -36f);
    private static readonly Vector3 CameraTarget = new(-14f, 0f, 58f);
    private const float CameraFieldOfView = 55f;
    private const float CameraFar = 1500f;
    private static readonly Vector3 MarkerSize = new(1.6f, 0.02f, 0.4f);

    public static void Build(SceneBuildContext ctx)
    {
        Engine.Shader.ResetGlobals();
        RenderSettings.Reset();
        RenderSettings.SkyColor = SkyColor;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.AmbientColor = AmbientColor;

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
    }

    private static void BuildPatches(SceneBuildContext ctx, RoadProfile profile)
    {
        var rings = new PaintedRing[TestTrackLayout.SkidPadCircles.Length];
        for (var i = 0; i < rings.Length; i++) rings[i] = new PaintedRing(TestTrackLayout.SkidPadCircles[i], TestTrackLayout.SkidPadLineWidth);
        ctx.Add(GroundPatches.Disc(SkidPadName, TestTrackLayout.SkidPadCentre, TestTrackLayout.SkidPadRadius, Surfaces.Surfaces.Asphalt(),
            PadColor, profile.LineColor, rings, TrackObjects.RoadLayer, TestTrackLayout.GroundHeight));
        ctx.Add(GroundPatches.Rectangle(ApronName, TestTrackLayout.ApronCentre, TestTrackLayout.ApronSize, 0f, Surfaces.Surfaces.Asphalt(),
            PadColor, TrackObjects.RoadLayer, TestTrackLayout.GroundHeight));
        ctx.Add(GroundPatches.Rectangle(GrassPatchName, TestTrackLayout.GrassPatchCentre, TestTrackLayout.GrassPatchSize, 0f, Surfaces.Surfaces.Grass(),
            PatchGrassColor, TrackObjects.TerrainLayer, TestTrackLayout.GroundHeight));
        // Round the outside of the hairpin, which bends from +x through −z to −x of its centre.
        var inner = TestTrackLayout.HairpinRadius + profile.OuterHalfWidth + TestTrackLayout.GravelGap;
        ctx.Add(GroundPatches.Sector(GravelName, TestTrackLayout.HairpinCentre, inner, TestTrackLayout.GravelOuterRadius,
            -TestTrackLayout.HalfTurn, TestTrackLayout.HalfTurn, Surfaces.Surfaces.Gravel(), GravelColor, TrackObjects.RoadLayer, TestTrackLayout.GroundHeight));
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
            // The slot line sits just ahead of the car's nose, flush with the road.
            var slot = new SceneObject("Slot", spot);
            slot.SetPositionAndRotation(road.SurfacePoint(spawns[i].Distance + GridSlotAhead, SlotLateral(i)), spawns[i].Rotation);
            slot.AddComponent<MeshFilter>().Mesh = marker;
            slot.AddComponent<MeshRenderer>().Material = paint;
        }
    }

    private const float GridSlotAhead = 2.6f;

    private static float SlotLateral(int slot) => slot % 2 == 0 ? -TestTrackLayout.GridLaneOffset : TestTrackLayout.GridLaneOffset;
}
