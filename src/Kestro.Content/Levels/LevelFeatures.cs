using Kestro.Content.Ai;
using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>What makes a level more than a road: hazards the player sees, crushers, swinging blocks, coins to pick up,
/// short cuts, drift pads, the computer cars and the fly-by at the start.</summary>
public static class LevelFeatures
{
    public const string CoinName = "Coin";
    public const string SwingerName = "Swinger";
    public const string ComputerCarsName = "ComputerCars";
    public const string FlyByName = "FlyBy";

    private const float PoolLift = 0.06f;
    private const float CoinHeight = 1.1f;
    private const float CoinRadius = 0.55f;
    private const float CoinThickness = 0.12f;
    private const float CoinTrigger = 1.3f;
    private const float CoinBob = 0.15f;
    private const float CoinTurnRate = 2f; // rad/s of the swing that turns the coin to and fro
    private const float CrusherPost = 0.9f;
    private const float CarClearance = 0.5f;
    /// <summary>How far past the player's start a rival lined up beside the grid keeps its lane.</summary>
    private const float LaneHeldPastGrid = 15f;
    private const float PadMargin = 7f;
    private const int CirclePoints = 24;
    private const float FlyByLookAhead = 30f;
    private const float RouteSpacing = 2f;
    private static readonly Color WaterColour = Color.FromHex("#2a6fb0");
    private static readonly Color LavaColour = Color.FromHex("#ff5a1a");
    private static readonly Color PitColour = Color.FromHex("#101014");
    private static readonly Color CrusherColour = Color.FromHex("#8a2020");
    private static readonly Color CrusherFrameColour = Color.FromHex("#f2c12e");
    private static readonly Color SwingerColour = Color.FromHex("#e8762b");
    private static readonly Color CoinColour = Color.FromHex("#ffcc33");
    private static readonly Color HintColour = new(1f, 1f, 1f, 0.9f);

    /// <summary>The pool colour a hazard kind is drawn in: water blue, lava orange, a pit black.</summary>
    public static Color ColourOf(string kind) => kind switch
    {
        "lava" => LavaColour,
        "pit" => PitColour,
        "crusher" => CrusherColour,
        _ => WaterColour,
    };

    public static void Hazards(SceneBuildContext ctx, LevelData level, LevelRoad road)
    {
        foreach (var h in level.Hazards)
        {
            if (h.Kind == "crusher") { Crusher(ctx, road, h); continue; }
            var p = road.Sample(h.Distance);
            var at = p.Position + p.Right * h.Lateral;
            // Only a surface to look at: the trigger over it is what fails the level, and the ground holds the car.
            var pool = ctx.Create(Capital(h.Kind));
            pool.SetPositionAndRotation(new Vector3(at.X, h.Lift + PoolLift, at.Z), p.FlatRotation);
            pool.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(h.Size.X, h.Size.Z, Cells(h.Size.X), Cells(h.Size.Z), Capital(h.Kind));
            var colour = ColourOf(h.Kind);
            // Lava glows in any light.
            pool.AddComponent<MeshRenderer>().Material = new Material(Capital(h.Kind), colour) { EmissionColor = h.Kind == "lava" ? LevelRoad.Shade(colour, 0.6f) : Color.Black };
            LevelBuilder.Hazard(ctx, road, h.Distance, h.Lateral, h.Lift, h.Size);
        }
    }

    /// <summary>A block that rises and stamps down on the road between two yellow posts; touching it fails the level.</summary>
    private static void Crusher(SceneBuildContext ctx, LevelRoad road, LevelHazard h)
    {
        var p = road.Sample(h.Distance);
        var low = road.SurfacePoint(h.Distance, h.Lateral) + new Vector3(0f, h.Lift + h.Size.Y * 0.5f, 0f);
        var crusher = ctx.Create(LevelBuilder.HazardName);
        crusher.Tag = LevelBuilder.HazardTag;
        crusher.Layer = Layers.Obstacles;
        crusher.SetPositionAndRotation(low, p.FlatRotation);
        crusher.AddComponent<BoxCollider>().Size = h.Size;
        crusher.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(h.Size);
        crusher.AddComponent<MeshRenderer>().Material = new Material("Crusher", CrusherColour);
        var body = crusher.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Interpolate = true;
        crusher.AddComponent(new MoveRB
        {
            StartPosition = low,
            EndPosition = low + Vector3.UnitY * h.Amplitude,
            // There and back is twice the rise each period.
            Speed = 2f * h.Amplitude / h.Period,
            Smooth = true,
            PhaseDegrees = h.Phase,
            UseRBMovePosition = true,
        });
        var frame = ctx.Create("Crusher Frame");
        frame.SetPositionAndRotation(road.SurfacePoint(h.Distance, h.Lateral), p.FlatRotation);
        var height = h.Lift + h.Size.Y + h.Amplitude + CrusherPost;
        var paint = new Material("Crusher Frame", CrusherFrameColour);
        var post = MeshShapes.Box(new Vector3(CrusherPost, height, CrusherPost));
        foreach (var side in new[] { -1f, 1f })
            Shape(frame, "Post", post, paint, new Vector3(side * (h.Size.X * 0.5f + CrusherPost), height * 0.5f, 0f));
        Shape(frame, "Beam", MeshShapes.Box(new Vector3(h.Size.X + 3f * CrusherPost, CrusherPost, CrusherPost)), paint, new Vector3(0f, height, 0f));
    }

    /// <summary>Boxes that bob, sway or swing from a pivot above them (a pendulum when "pivot" is set).</summary>
    public static void Oscillators(SceneBuildContext ctx, LevelData level, LevelRoad road)
    {
        var paint = new Material(SwingerName, SwingerColour);
        foreach (var o in level.Oscillators)
        {
            var p = road.Sample(o.Distance);
            var centre = road.SurfacePoint(o.Distance, o.Lateral) + new Vector3(0f, o.Lift + o.Size.Y * 0.5f, 0f);
            var swinger = ctx.Create(SwingerName);
            swinger.Layer = Layers.Obstacles;
            swinger.SetPositionAndRotation(centre + Vector3.UnitY * o.Pivot, p.FlatRotation);
            var box = new SceneObject("Block", swinger) { Layer = Layers.Obstacles, LocalPosition = new Vector3(0f, -o.Pivot, 0f) };
            box.AddComponent<BoxCollider>().Size = o.Size;
            box.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(o.Size);
            box.AddComponent<MeshRenderer>().Material = paint;
            if (o.Pivot > 0f)
            {
                var rope = MeshShapes.Box(new Vector3(0.15f, o.Pivot, 0.15f));
                Shape(swinger, "Chain", rope, paint, new Vector3(0f, -o.Pivot * 0.5f, 0f));
            }
            var body = swinger.AddComponent<RigidBody>();
            body.IsKinematic = true;
            // Movement in the road's frame, turned into the world's axes; one sine drives every axis.
            var move = p.Right * o.Move.X + Vector3.UnitY * o.Move.Y + p.FlatForward * o.Move.Z;
            swinger.AddComponent(new TrignometricMovement
            {
                CheckForSin_X_Move = true, CheckForSin_Y_Move = true, CheckForSin_Z_Move = true,
                CheckForSin_X_Rotate = true, CheckForSin_Y_Rotate = true, CheckForSin_Z_Rotate = true,
                MovementDistance = move,
                MovementFrequency = new Vector3(o.Frequency),
                RoationAngle = o.Turn,
                RotationFrequency = new Vector3(o.Frequency),
            });
        }
    }

    /// <summary>Rows of spinning coins over the road; the player's car picks them up.</summary>
    public static void Coins(SceneBuildContext ctx, LevelData level, LevelRoad road)
    {
        if (level.Collectables.Count == 0) return;
        var gold = new Material(CoinName, CoinColour) { EmissionColor = LevelRoad.Shade(CoinColour, 0.35f), Specular = 0.8f };
        var face = MeshShapes.Cylinder(CoinRadius, CoinThickness, 20);
        foreach (var row in level.Collectables)
            for (var i = 0; i < row.Count; i++)
            {
                var distance = MathF.Min(row.Distance + i * row.Spacing, road.Length);
                var p = road.Sample(distance);
                var coin = ctx.Create(CoinName);
                coin.SetPositionAndRotation(road.SurfacePoint(distance, row.Lateral) + new Vector3(0f, CoinHeight, 0f), p.FlatRotation);
                var zone = coin.AddComponent<SphereCollider>();
                zone.Radius = CoinTrigger;
                zone.IsTrigger = true;
                coin.AddComponent(new CollectableItem { _quantity = row.Quantity });
                // The visible coin turns and bobs; the pick-up zone stays put.
                var spinner = new SceneObject("Spin", coin);
                spinner.AddComponent(new TrignometricMovement
                {
                    CheckForSin_Y_Move = true,
                    MovementDistance = new Vector3(0f, CoinBob, 0f),
                    MovementFrequency = new Vector3(0f, CoinTurnRate * 1.5f, 0f),
                    CheckForSin_Y_Rotate = true,
                    RoationAngle = new Vector3(0f, 180f, 0f),
                    RotationFrequency = new Vector3(0f, CoinTurnRate, 0f),
                });
                var disc = new SceneObject("Face", spinner) { LocalRotation = Rotations.Euler(90f, 0f, 0f) };
                disc.AddComponent<MeshFilter>().Mesh = face;
                disc.AddComponent<MeshRenderer>().Material = gold;
            }
    }

    /// <summary>The straight side roads between two distances of the road.</summary>
    public static void Shortcuts(SceneBuildContext ctx, LevelData level, LevelRoad road)
    {
        for (var i = 0; i < level.Shortcuts.Count; i++)
        {
            var s = level.Shortcuts[i];
            var line = ShortcutLine(road, s);
            var kind = new LevelPiece(line.Pieces[0], s.Width, s.Surface, false, 0f);
            var builder = new RoadBuilder(line, LevelRoad.Profile(kind, level.Palette))
            {
                Surface = LevelSurfaces.Config(s.Surface),
                VergeSurface = LevelSurfaces.Config(level.Palette.GroundSurface),
            };
            ctx.Add(builder.Build($"Shortcut {i + 1}"));
        }
    }

    /// <summary>The centre line of a short cut: straight from the road at "from" to the road at "to".</summary>
    public static CentreLine ShortcutLine(LevelRoad road, LevelShortcut s)
    {
        var a = road.Sample(s.From).Position;
        var b = road.Sample(s.To).Position;
        var flat = new Vector2(b.X - a.X, b.Z - a.Z);
        var length = MathF.Max(flat.Length(), 1f);
        var heading = MathF.Atan2(flat.X, flat.Y) * GameMath.Rad2Deg;
        return new CentreLine(a, heading, new[] { TrackPiece.Straight(length, (b.Y - a.Y) / length, "Shortcut") });
    }

    /// <summary>Every route a computer car may name: the road's, each short cut's and each drift pad's, built into the scene.</summary>
    public static Dictionary<string, AIPath> Routes(SceneBuildContext ctx, LevelData level, LevelRoad road, AiRouteData roadRoute)
    {
        var routes = new Dictionary<string, AIPath>(StringComparer.Ordinal);
        if (level.Cars.Count == 0) return routes;
        routes[LevelLoader.RoadRoute] = Add(ctx, Copy(roadRoute, "Rivals"));
        var settings = LevelBuilder.RouteSettings(level);
        for (var i = 0; i < level.Shortcuts.Count; i++)
        {
            var s = level.Shortcuts[i];
            var line = new List<Vector3>();
            foreach (var (d, p) in road.Points(RouteSpacing)) if (d < s.From) line.Add(p);
            foreach (var p in ShortcutLine(road, s).Points(RouteSpacing)) line.Add(p.Position);
            foreach (var (d, p) in road.Points(RouteSpacing)) if (d > s.To) line.Add(p);
            var name = LevelLoader.ShortcutRoutePrefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            routes[name] = Add(ctx, AiRouteFromCentreLine.Build(line, looped: false, settings, name));
        }
        foreach (var r in level.Routes)
        {
            var centre = PadCentre(road, r);
            ctx.Add(GroundPatches.Disc($"Pad {r.Name}", centre with { Y = PoolLift }, r.Radius + PadMargin, LevelSurfaces.Config(r.Surface),
                LevelSurfaces.RoadColour(r.Surface, level.Palette.Road), LevelRoad.Shade(LevelSurfaces.RoadColour(r.Surface, level.Palette.Road), 1.2f), Array.Empty<PaintedRing>(), Layers.Road));
            var data = new AiRouteData { Name = r.Name, Looped = true, MaxSpeedLimit = r.SpeedLimit, Driver = AiDriverKinds.Drift };
            for (var i = 0; i < CirclePoints; i++)
            {
                // Clockwise seen from above: right-hand bends all the way round.
                var a = i * MathF.Tau / CirclePoints;
                data.Waypoints.Add(new AiWaypointData(centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * r.Radius, 0f, 0f, r.SpeedLimit));
            }
            routes[r.Name] = Add(ctx, data);
        }
        return routes;
    }

    private static Vector3 PadCentre(LevelRoad road, LevelRoute r)
    {
        var p = road.Sample(r.Distance);
        var c = p.Position + p.Right * r.Lateral;
        return new Vector3(c.X, LevelRoad.StartHeight, c.Z);
    }

    /// <summary>The computer cars, brought in once the player's car is chosen.</summary>
    public static void Cars(SceneBuildContext ctx, LevelData level, LevelRoad road, Dictionary<string, AIPath> routes)
    {
        if (level.Cars.Count == 0) return;
        var specs = new List<ComputerCarSpec>(level.Cars.Count);
        foreach (var c in level.Cars)
        {
            var route = routes.TryGetValue(c.Route, out var path) ? path : null;
            var (position, rotation) = StartOf(level, road, c);
            // Rivals beside the grid keep their lane until they are clear of the player's start.
            var lane = c.Lateral;
            var keepLaneUntil = level.StartDistance + LaneHeldPastGrid;
            foreach (var r in level.Routes)
                if (r.Name == c.Route)
                {
                    lane = keepLaneUntil = 0f;
                    // A pad's driver starts on its circle, heading round it.
                    var centre = PadCentre(road, r);
                    position = centre + new Vector3(0f, CarClearance, r.Radius);
                    rotation = Rotations.Euler(0f, 90f, 0f);
                }
            var t = c.Tuning;
            specs.Add(new ComputerCarSpec(c.Kind, c.Car, position, rotation, route, t.MaxSpeed, t.Aggressiveness, t.SteerGain, c.Catches, lane, keepLaneUntil));
        }
        ctx.Create(ComputerCarsName).AddComponent(new ComputerCars { Specs = specs, HeadlampsOn = level.IsDark });
    }

    /// <summary>Where a computer car starts: on the road (or the ground beside it) relative to the player's start.</summary>
    public static (Vector3 Position, Quaternion Rotation) StartOf(LevelData level, LevelRoad road, LevelComputerCar c)
    {
        var distance = Math.Clamp(level.StartDistance + c.Offset, 1f, road.Length - 1f);
        var p = road.Sample(distance);
        var half = road.SectionAt(distance).Kind.Width * 0.5f;
        var at = MathF.Abs(c.Lateral) <= half ? road.SurfacePoint(distance, c.Lateral) : (p.Position + p.Right * c.Lateral) with { Y = 0f };
        return (at + new Vector3(0f, CarClearance, 0f), Rotations.Euler(0f, p.Heading + c.Facing, 0f));
    }

    /// <summary>The fly-by over the level before it starts, with its skip hint.</summary>
    public static void FlyBy(SceneBuildContext ctx, LevelData level, LevelRoad road)
    {
        if (level.CameraPath is not { } path) return;
        var points = new Vector3[path.Points.Count];
        var targets = new Vector3[path.Points.Count];
        for (var i = 0; i < points.Length; i++)
        {
            var q = path.Points[i];
            var p = road.Sample(q.X);
            points[i] = p.Position + p.Right * q.Y + Vector3.UnitY * q.Z;
            // Each point looks along the road ahead of it; the last one at the start line, where the player waits.
            targets[i] = i == points.Length - 1 ? road.Sample(level.StartDistance).Position : road.Sample(MathF.Min(q.X + FlyByLookAhead, road.Length)).Position;
        }
        var root = ctx.Create(FlyByName);
        root.AddComponent(new Canvas { SortOrder = 20 });
        root.AddComponent<Scenes.MainMenu.CanvasFitter>();
        var hint = new SceneObject("SkipHint", root);
        hint.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(600f, 40f));
        hint.AddComponent(new UiText { Text = LevelFlyBy.SkipHint, FontSize = 26f, Bold = true, Color = HintColour, Alignment = TextAlignment.Center });
        root.AddComponent(new LevelFlyBy { Points = points, Targets = targets, Seconds = path.Seconds, Hint = hint });
    }

    private static AiRouteData Copy(AiRouteData route, string name)
    {
        var copy = new AiRouteData { Name = name, Looped = route.Looped, MaxSpeedLimit = route.MaxSpeedLimit, Driver = route.Driver };
        copy.Waypoints.AddRange(route.Waypoints);
        return copy;
    }

    private static AIPath Add(SceneBuildContext ctx, AiRouteData data)
    {
        var path = AiRouteBuilder.Create(data);
        ctx.Add(path.Object);
        return path;
    }

    // Cells no bigger than the ground's, so fog and the curved world bend a pool like the ground round it.
    private static int Cells(float size) => Math.Max(1, (int)MathF.Ceiling(size / GroundPatches.MaxCellSize));

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private static void Shape(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent) { LocalPosition = localPosition };
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
    }
}
