using Kestro.Content.Ai;
using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>Turns a checked level into a scene: light and sky from the palette, the ground, the road runs, hazard pits
/// under raised decks, ramps, moving platforms and obstacles, scenery, the start, the finish box and arch, the driving
/// kit (cars, controller, mobile panel, player route), the surface registry and the advert controller.</summary>
public static class LevelBuilder
{
    /// <summary>Names, tag and layer other parts of the game look up.</summary>
    public const string FinishName = "Finish";
    public const string HazardName = "Hazard";
    public const string HazardTag = "Hazard";
    public const string RespawnTag = "Respawn";
    public const string StartName = "Start";
    public const string RoadName = "Road";
    public const string GroundName = "Ground";
    public const string LevelInfoName = "Level";

    private const float SpawnClearance = 0.5f;
    private const float SunIntensity = 0.9f;
    private const float GridRowSpacing = 8f;
    private const float GridLaneOffset = 2.2f;
    /// <summary>One slot per roster vehicle: a vehicle past the grid would wait behind it, off the road's start.</summary>
    private static int GridSlots => Cars.CarCatalog.Count;
    private const float MinGridDistance = 3f;
    private const int StaggeredSlots = 8;
    private const float GroundMargin = 300f;
    /// <summary>Plan distance from the road past which the player's car is set back on it.</summary>
    public const float OutOfBounds = 150f;
    /// <summary>How far under the ground the car may sink before it counts as below the world.</summary>
    public const float FallDepth = 3f;
    /// <summary>Open ground past the farthest reach of the car, beyond the fog, so its edge never shows.</summary>
    private const float HorizonSpare = 100f;
    /// <summary>Longest road a level can have: the ground square around it, margins included, must fit one mesh.</summary>
    public static readonly float MaxRoadLength = GroundPatches.MaxGroundSize - 2f * GroundMargin;
    /// <summary>Highest the road may climb: its verges run down to the ground at their slope and must end on it.</summary>
    public static readonly float MaxRoadHeight = GroundMargin * LevelRoad.EmbankmentSlope;
    private const float PitWidth = 70f;
    private const float PitDepth = 3f;
    private const float GapClearance = 1.5f, MinGapDepth = 0.5f;
    private const float PatchLift = 0.05f;
    private const float RampThickness = 0.4f;
    private const float ArchPostSize = 0.8f;
    private const float ArchHeight = 6f;
    private const float ArchBanner = 1.2f;
    private const float RouteSpacing = 2f;
    private const float RouteGrip = 0.65f;
    private const float RouteBraking = 5f;
    private const float PropClearance = 6f;
    private const float PropBand = 45f;
    private const float PropCheckSpacing = 8f;
    private const float ZenithShade = 0.78f;
    private const float CameraRigBuilderFar = ChaseCamera.CameraRigBuilder.FarClip;
    private static readonly Vector3 SunAzimuth = new(0f, 35f, 0f);
    private static readonly Color ArchColour = Color.FromHex("#f0c419");
    // Timber, so a platform over water never reads as more water.
    private static readonly Color PlatformColour = Color.FromHex("#8a6a48");
    private static readonly Color ObstacleColour = Color.FromHex("#f2c12e");
    private static readonly Color RampColour = Color.FromHex("#d2552a");

    /// <summary>Builds <paramref name="level"/> into the scene being made.</summary>
    public static LevelRoad Build(SceneBuildContext ctx, LevelData level)
    {
        var (road, starts) = BuildWorld(ctx, level);
        var playerRoute = PlayerRoute(level, road);
        var kit = Scenes.Driving.DrivingSceneKit.Add(ctx, starts, playerRoute, fallLimit: -FallDepth);
        if (level.IsDark)
        {
            foreach (var car in kit.AllCars) Cars.CarLights.NightLamps(car);
            // A reset makes the car afresh from its template, which has no beam.
            kit.CarRespawned += Cars.CarLights.NightLamps;
        }
        if (level.Trailer is { } trailer) TowingSetup.Add(ctx, trailer == "box" ? Trailers.TrailerKind.Box : Trailers.TrailerKind.FlatBed);
        LevelFeatures.Cars(ctx, level, road, LevelFeatures.Routes(ctx, level, road, playerRoute));
        LevelFeatures.FlyBy(ctx, level, road);
        return road;
    }

    /// <summary>Everything of <paramref name="level"/> but the cars and the player's kit: the world its data shapes.</summary>
    public static (LevelRoad Road, List<(Vector3 Position, Quaternion Rotation)> Starts) BuildWorld(SceneBuildContext ctx, LevelData level)
    {
        var road = new LevelRoad(level);
        Sky(ctx, level.Palette);
        ctx.Create(LevelInfoName).AddComponent(new LevelInfo { Level = level });
        Ground(ctx, level, road);
        Roads(ctx, level, road);
        Pits(ctx, level, road);
        LevelFeatures.Hazards(ctx, level, road);
        LevelFeatures.Shortcuts(ctx, level, road);
        Ramps(ctx, level, road);
        Movers(ctx, "Platform", level.Platforms, road, PlatformColour);
        Movers(ctx, "Obstacle", level.Obstacles, road, ObstacleColour);
        LevelFeatures.Oscillators(ctx, level, road);
        LevelFeatures.Coins(ctx, level, road);
        LevelScenery.Scatter(ctx, level, road, PropClearance, PropBand, PropCheckSpacing, PitWidth * 0.5f, Layers.Props);
        Finish(ctx, level, road);
        // Last, so that it is drawn after the solid world and only where nothing stands in front of it.
        var palette = level.Palette;
        SkyDome.AddTo(ctx.Create("Sky"), palette.Fog, palette.Sky, LevelRoad.Shade(palette.Sky, ZenithShade), SunDirection(palette), palette.Sun);

        var starts = StartGrid(level, road);
        var respawn = ctx.Create(StartName);
        respawn.Tag = RespawnTag;
        respawn.SetPositionAndRotation(starts[0].Position, starts[0].Rotation);

        ctx.Create("GroundDetection").AddComponent(new GroundDetection { DefaultGroundConfig = LevelSurfaces.Config(level.Palette.GroundSurface) });
        ctx.Create("AdsController").AddComponent<AdsController>();
        return (road, starts);
    }

    /// <summary>The player's start first, the other cars in two staggered columns behind it; past the eighth slot the
    /// slots run down the middle, clear of both columns.</summary>
    public static List<(Vector3 Position, Quaternion Rotation)> StartGrid(LevelData level, LevelRoad road)
    {
        var starts = new List<(Vector3, Quaternion)>(GridSlots);
        for (var i = 0; i < GridSlots; i++)
        {
            var distance = MathF.Max(MinGridDistance, level.StartDistance - i * GridRowSpacing * 0.5f);
            var lateral = i == 0 || i >= StaggeredSlots ? 0f : (i % 2 == 0 ? GridLaneOffset : -GridLaneOffset);
            var p = road.Sample(distance);
            starts.Add((road.SurfacePoint(distance, lateral) + new Vector3(0f, SpawnClearance, 0f), p.FlatRotation));
        }
        return starts;
    }

    /// <summary>The road's centre as a one-way route, capped at the level's top speed and each piece's limit.</summary>
    public static AiRouteData PlayerRoute(LevelData level, LevelRoad road)
    {
        var points = road.Points(RouteSpacing);
        var line = new List<Vector3>(points.Count);
        foreach (var p in points) line.Add(p.Position);
        var settings = RouteSettings(level);
        var route = AiRouteFromCentreLine.Build(line, looped: false, settings, level.Name);
        route.Player = true;
        CapPieceLimits(level, road, route, settings.Braking);
        return route;
    }

    /// <summary>How a level's routes are planned: its top speed, room to overtake on its narrowest road, and the
    /// grip and braking a driver can count on.</summary>
    public static AiRouteFromCentreLine.Settings RouteSettings(LevelData level)
    {
        var narrowest = float.MaxValue;
        foreach (var piece in level.Pieces) narrowest = MathF.Min(narrowest, piece.Width);
        return new AiRouteFromCentreLine.Settings { MaxLimit = level.RouteMaxSpeed, RoadHalfWidth = narrowest * 0.5f, CorneringGrip = RouteGrip, Braking = RouteBraking };
    }

    private static void CapPieceLimits(LevelData level, LevelRoad road, AiRouteData route, float braking)
    {
        var n = route.Waypoints.Count;
        var limits = new float[n];
        var along = 0f;
        for (var i = 0; i < n; i++)
        {
            if (i > 0) along += Vector3.Distance(route.Waypoints[i - 1].Position, route.Waypoints[i].Position);
            var cap = PieceLimitAt(level, along);
            limits[i] = cap > 0f ? MathF.Min(route.Waypoints[i].SpeedLimit, cap) : route.Waypoints[i].SpeedLimit;
        }
        for (var i = n - 2; i >= 0; i--)
            limits[i] = MathF.Min(limits[i], MathF.Sqrt(limits[i + 1] * limits[i + 1] + 2f * braking * Vector3.Distance(route.Waypoints[i].Position, route.Waypoints[i + 1].Position)));
        for (var i = 0; i < n; i++) route.Waypoints[i] = route.Waypoints[i] with { SpeedLimit = limits[i] };
    }

    private static float PieceLimitAt(LevelData level, float distance)
    {
        var start = 0f;
        foreach (var p in level.Pieces)
        {
            var end = start + p.Shape.Length;
            if (distance < end) return p.SpeedLimit;
            start = end;
        }
        return level.Pieces[^1].SpeedLimit;
    }

    private static Vector3 SunDirection(LevelPalette palette) => Vector3.Transform(Vector3.UnitZ, Rotations.Euler(palette.SunElevation, SunAzimuth.Y, 0f));

    private static void Sky(SceneBuildContext ctx, LevelPalette palette)
    {
        ctx.Look = new SceneLook { Sky = palette.Sky, Fog = palette.Fog, FogStart = palette.FogStart, FogEnd = palette.FogEnd, Ambient = palette.Ambient };
        var sun = ctx.Create("Sun");
        sun.LocalRotation = Rotations.Euler(palette.SunElevation, SunAzimuth.Y, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = palette.Sun, Intensity = SunIntensity });
    }

    private static void Ground(SceneBuildContext ctx, LevelData level, LevelRoad road)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (_, p) in road.Points(PropCheckSpacing * 4f))
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        var centre = (min + max) * 0.5f;
        var span = MathF.Max(max.X - min.X, max.Y - min.Y);
        // The car is set back before it passes OutOfBounds, and the camera sees no farther than the fog: ground to
        // there and a little more means there is no edge to fall off and none to see.
        var reach = MathF.Max(GroundMargin, OutOfBounds + MathF.Min(level.Palette.FogEnd, CameraRigBuilderFar) + HorizonSpare);
        var palette = level.Palette;
        ctx.Add(GroundPatches.Ground(GroundName, new Vector3(centre.X, 0f, centre.Y), span + 2f * reach, 0f,
            LevelSurfaces.Config(palette.GroundSurface), palette.Ground, LevelRoad.Shade(palette.Ground, 0.86f),
            GroundTextures.StyleOf(palette.GroundSurface), span + 2f * GroundMargin));
    }

    private static void Roads(SceneBuildContext ctx, LevelData level, LevelRoad road)
    {
        for (var i = 0; i < road.Sections.Count; i++)
        {
            var s = road.Sections[i];
            foreach (var line in new[] { level.StartDistance, level.FinishDistance })
                if (line >= s.Start && line < s.End) s.Road.CrossLines.Add(line - s.Start);
            // A gap is a stretch with no road at all.
            if (s.Kind.Gap) continue;
            ctx.Add(s.Road.Build(road.Sections.Count == 1 ? RoadName : $"{RoadName} {i + 1}"));
        }
    }

    /// <summary>Under every raised deck and every gap: a pit of the hazard colour with a hazard trigger over it.</summary>
    private static void Pits(SceneBuildContext ctx, LevelData level, LevelRoad road)
    {
        var distance = 0f;
        foreach (var piece in level.Pieces)
        {
            var length = piece.Shape.Length;
            if (piece.Raised || piece.Gap)
            {
                var middle = distance + length * 0.5f;
                var p = road.Sample(middle);
                var pit = GroundPatches.Rectangle("Pit", new Vector3(p.Position.X, PatchLift, p.Position.Z), new Vector2(PitWidth, length), p.Heading,
                    Surfaces.Surfaces.Grass(), level.Palette.Hazard, Layers.Terrain);
                HazardLook.Dress(pit, level.Palette.Hazard);
                ctx.Add(pit);
                // Over a gap the trigger stays well below the road, so a car that clears the jump never grazes it.
                var depth = piece.Gap ? Math.Clamp(p.Position.Y - GapClearance, MinGapDepth, PitDepth) : PitDepth;
                Hazard(ctx, road, middle, 0f, 0f, new Vector3(PitWidth, depth, length));
            }
            distance += length;
        }
    }

    /// <summary>A trigger box on the hazard layer, named and tagged "Hazard": touching it fails the level.</summary>
    internal static SceneObject Hazard(SceneBuildContext ctx, LevelRoad road, float distance, float lateral, float lift, Vector3 size)
    {
        var p = road.Sample(distance);
        var at = p.Position + p.Right * lateral;
        var hazard = ctx.Create(HazardName);
        hazard.Tag = HazardTag;
        hazard.Layer = Layers.Hazards;
        hazard.SetPositionAndRotation(new Vector3(at.X, lift + size.Y * 0.5f, at.Z), p.FlatRotation);
        var box = hazard.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return hazard;
    }

    /// <summary>Planks tilted up along the road; the car runs up and leaves the high end in the air.</summary>
    private static void Ramps(SceneBuildContext ctx, LevelData level, LevelRoad road)
    {
        var paint = new Material("Ramp", RampColour);
        foreach (var r in level.Ramps)
        {
            var p = road.Sample(r.Distance + r.Length * 0.5f);
            var pitch = MathF.Atan2(r.Height, r.Length);
            var slope = MathF.Sqrt(r.Length * r.Length + r.Height * r.Height);
            var rotation = Rotations.Euler(-pitch * GameMath.Rad2Deg, p.Heading, 0f);
            var surface = road.SurfacePoint(r.Distance + r.Length * 0.5f, r.Lateral);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var ramp = ctx.Create("Ramp");
            ramp.Layer = Layers.Road;
            ramp.SetPositionAndRotation(surface + new Vector3(0f, r.Height * 0.5f, 0f) - up * (RampThickness * 0.5f), rotation);
            var size = new Vector3(r.Width, RampThickness, slope);
            ramp.AddComponent<BoxCollider>().Size = size;
            ramp.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(size);
            ramp.AddComponent<MeshRenderer>().Material = paint;
            ramp.AddComponent(new ObjectGroundEntity { GroundConfig = Surfaces.Surfaces.Asphalt() });
        }
    }

    private static void Movers(SceneBuildContext ctx, string name, IReadOnlyList<LevelMoverData> movers, LevelRoad road, Color colour)
    {
        // Whatever moves across the road wears warning stripes.
        var paint = name == "Obstacle" ? new Material(name, Color.White) { Texture = HazardLook.WarningStripes() } : new Material(name, colour);
        foreach (var m in movers)
        {
            var p = road.Sample(m.Distance);
            var at = road.SurfacePoint(m.Distance, m.Lateral) + new Vector3(0f, m.Lift + m.Size.Y * 0.5f, 0f);
            var rotation = p.FlatRotation;
            var mover = ctx.Create(name);
            mover.Layer = Layers.Obstacles;
            mover.SetPositionAndRotation(at, rotation);
            mover.AddComponent<BoxCollider>().Size = m.Size;
            mover.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(m.Size);
            mover.AddComponent<MeshRenderer>().Material = paint;
            var body = mover.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.Interpolate = true;
            mover.AddComponent(Sway(at, Vector3.Transform(m.Axis, rotation), m.Amplitude, m.Period, m.Phase));
        }
    }

    /// <summary>A mover that sways <paramref name="amplitude"/> metres either way along <paramref name="axis"/> (given
    /// across (x), up (y) and along (z) the road, turned into the world), a sine in time of <paramref name="period"/>
    /// seconds that is <paramref name="phaseDegrees"/> in where it was placed at <paramref name="placed"/>.</summary>
    internal static MoveRB Sway(Vector3 placed, Vector3 axis, float amplitude, float period, float phaseDegrees)
    {
        var centre = placed - axis * (amplitude * MathF.Sin(phaseDegrees * GameMath.Deg2Rad));
        return new MoveRB
        {
            StartPosition = centre - axis * amplitude,
            EndPosition = centre + axis * amplitude,
            // There and back covers four amplitudes a period; the sine starts a quarter cycle past the start point.
            Speed = 4f * amplitude / period,
            Smooth = true,
            PhaseDegrees = phaseDegrees + 90f,
            UseRBMovePosition = true,
        };
    }

    /// <summary>The finish: a trigger box named "Finish" across the road and a painted arch over it.</summary>
    private static void Finish(SceneBuildContext ctx, LevelData level, LevelRoad road)
    {
        var p = road.Sample(level.FinishDistance);
        var surface = road.SurfacePoint(level.FinishDistance, 0f);
        var finish = ctx.Create(FinishName);
        finish.SetPositionAndRotation(surface + new Vector3(0f, level.FinishSize.Y * 0.5f, 0f), p.FlatRotation);
        var box = finish.AddComponent<BoxCollider>();
        box.Size = level.FinishSize;
        box.IsTrigger = true;

        var width = road.SectionAt(level.FinishDistance).Kind.Width;
        var arch = ctx.Create("Finish Arch");
        arch.SetPositionAndRotation(surface, p.FlatRotation);
        var gold = new Material("Arch", ArchColour);
        var post = MeshShapes.Box(new Vector3(ArchPostSize, ArchHeight, ArchPostSize));
        foreach (var side in new[] { -1f, 1f })
            Shape(arch, "Post", post, gold, new Vector3(side * (width * 0.5f + ArchPostSize), ArchHeight * 0.5f, 0f));
        var bannerWidth = width + 3f * ArchPostSize;
        var chequers = new Material("Banner", Color.White) { Texture = HazardLook.Chequers(Math.Max(2, (int)MathF.Round(bannerWidth / (ArchBanner * 0.5f)))) };
        Shape(arch, "Banner", MeshShapes.Box(new Vector3(bannerWidth, ArchBanner, ArchPostSize * 0.5f)), chequers,
            new Vector3(0f, ArchHeight - ArchBanner * 0.5f, 0f));
    }

    private static void Shape(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent) { LocalPosition = localPosition };
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
    }
}

/// <summary>Carries the level a scene was built from, for the parts that pay coins or set the weather.</summary>
public sealed class LevelInfo : Component
{
    /// <summary>The checked level data.</summary>
    public LevelData? Level;
}
