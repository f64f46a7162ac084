using System.Globalization;
using Kestro.Content.Data;
using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>Reads level files with checks: every fault names the file, the field and what was expected.
/// <para>A level file is one JSON object (comments allowed):</para>
/// <list type="bullet">
/// <item>"name" (text), "coins" (whole number), "weather" (clear, rain, snow, fog, dusk, night; default clear; at dusk
/// and at night the cars' headlamps light the road);</item>
/// <item>"trailer": {"kind": "flat-bed" or "box"} (optional): a towing level, where the player hitches the trailer
/// parked behind the start and brings it to the finish;</item>
/// <item>"palette": colours "#RRGGBB" sky, fog, ground, verge, road (asphalt), sun, ambient, hazard (pits), numbers
/// sunElevation, fogStart, fogEnd, and groundSurface (a surface name); all optional;</item>
/// <item>"pieces" (at least one), driven in order from the origin heading +z: {"type": "straight", "length"} or
/// {"type": "arc", "radius", "angle" (degrees), "turn": "left"/"right"}, each with optional "grade" (rise per metre),
/// "width" (asphalt, default 10), "surface" (asphalt, dirt, gravel, grass, sand, snow, ice), "raised" (straights only:
/// a deck with sheer sides over a hazard pit) and "speedLimit" (m/s cap on the autopilot route, 0 for none);</item>
/// <item>"start": {"distance"} and "finish": {"distance", "size": [across, up, along]}, metres along the road; the
/// finish must lie beyond the start and on the road;</item>
/// <item>"route": {"maxSpeed"} (optional), the autopilot's top speed on the centre-line route;</item>
/// <item>"ramps": [{"distance", "lateral", "length", "height", "width"}]: planks that launch the car;</item>
/// <item>"platforms" and "obstacles": [{"distance", "lateral", "lift", "size", "axis": [across, up, along],
/// "amplitude", "period", "phase"}]: kinematic boxes swaying along the axis;</item>
/// <item>"hazards": [{"kind" (water, lava, pit, crusher; default water), "distance", "lateral", "lift", "size"}]: hazards
/// the player sees and that fail the level; a crusher also takes "amplitude" (m it rises), "period" and "phase";</item>
/// <item>a piece's "gap": true (straights only) leaves that stretch without road, over a hazard pit: a jump, or a
/// bridge when platforms fill it;</item>
/// <item>"oscillators": [{"distance", "lateral", "lift", "size", "move": [across, up, along] (m), "turn": [x, y, z]
/// (degrees), "frequency" (rad/s), "pivot" (m above the box it swings from, 0 for none)}]: boxes that bob or swing;</item>
/// <item>"collectables": [{"distance", "lateral", "count", "spacing", "quantity"}]: rows of coins to pick up;</item>
/// <item>"shortcuts": [{"from", "to", "width", "surface"}]: a straight side road between two distances of the road;</item>
/// <item>"routes": [{"name", "circle": {"distance", "lateral", "radius"}, "limit" (m/s), "surface"}]: looped routes
/// round a painted pad beside the road;</item>
/// <item>"cars": [{"kind" (race, drift, pursuit), "car" (roster index), "offset" (m along the road from the player's
/// start), "lateral", "facing" (degrees from the road's heading), "route" ("road", "shortcut1".., or a route's name;
/// default "road"), "tuning": {"maxSpeed" (m/s), "aggressiveness", "steer"}, "catches" (pursuit: catching the player
/// fails the level)}]: computer cars;</item>
/// <item>"cameraPath": {"points": [{"distance", "lateral", "height"}, ...] (at least two), "seconds"}: the fly-by before the
/// start, which any key, click or touch skips;</item>
/// <item>"props": {"kind" (trees, pines, cacti, rocks, posts, towers), "density" (per 100 m), "colour", "trunk", "seed"}.</item>
/// </list>
/// <para>Limits follow from what the builder can make: at most <see cref="MaxPieces"/> pieces, and a road no longer
/// than <see cref="LevelBuilder.MaxRoadLength"/> (the ground square around it is one mesh of 16-bit indices); an arc's
/// radius must exceed half its road's width with kerbs and shoulders; the road stays between the ground and
/// <see cref="LevelBuilder.MaxRoadHeight"/> above it (its verges reach the ground inside the ground square) and never
/// runs back over itself (stacked laps of road colliders stall the physics); at most <see cref="MaxItems"/> entries in each
/// list of ramps, platforms, obstacles and hazards, each standing on the road (distance 0 to the road's length);
/// texts must be valid UTF-16 (no lone surrogate escapes).</para></summary>
public static class LevelLoader
{
    /// <summary>Folder of the shipped level files under the data folder; files are named "NN-name.json".</summary>
    public const string Folder = "levels";
    public const string ClearWeather = "clear";
    public static readonly string[] Weathers = { ClearWeather, "rain", "snow", "fog", "dusk", "night" };
    public static readonly string[] TrailerKinds = { "flat-bed", "box" };
    public static readonly string[] PieceTypes = { "straight", "arc" };
    public static readonly string[] Turns = { "left", "right" };
    public static readonly string[] PropKinds = { "trees", "pines", "cacti", "rocks", "posts", "towers" };
    public static readonly string[] HazardKinds = { "water", "lava", "pit", "crusher" };
    public static readonly string[] CarKinds = { Ai.AiDriverKinds.Race, Ai.AiDriverKinds.Drift, Ai.AiDriverKinds.Pursuit };
    /// <summary>The route every level has: the road's centre line.</summary>
    public const string RoadRoute = "road";
    public const string ShortcutRoutePrefix = "shortcut";
    private const int MaxCars = 12;
    private const int MaxCoinsPerRow = 100;

    /// <summary>Most entries in each list of a level (pieces, ramps, platforms, obstacles, hazards).</summary>
    public const int MaxPieces = 200, MaxItems = 100;
    private const float MinWidth = 4f, MaxWidth = 30f;
    private const float MaxGrade = 0.35f;
    private const float MaxSize = 200f;
    private const float DefaultMaxSpeed = 32f;
    private const int MaxCoins = 100000;

    /// <summary>The shipped level folder next to the game.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "data", Folder);

    /// <summary>The shipped file of level <paramref name="index"/> (1 to 20): the one whose name starts "NN-".</summary>
    public static string FileFor(int index, string? folder = null)
    {
        folder ??= ShippedFolder;
        var prefix = index.ToString("00", CultureInfo.InvariantCulture) + "-";
        if (Directory.Exists(folder))
            foreach (var file in Directory.GetFiles(folder, prefix + "*.json")) return file;
        throw new DataFileException($"{Path.Combine(folder, prefix + "*.json")}: the file of level {index} is missing");
    }

    /// <summary>Loads and checks level <paramref name="index"/> from the shipped folder.</summary>
    public static LevelData Load(int index) => Read(DataObject.Load(FileFor(index)));

    /// <summary>Reads and checks one level file's contents.</summary>
    public static LevelData Parse(string file, string json) => Read(DataObject.Parse(file, json));

    public static LevelData Read(DataObject o)
    {
        var pieces = ReadPieces(o, out var length);
        CheckLayout(o, pieces);
        var start = o.Object("start");
        var finish = o.Object("finish");
        var startDistance = start.Float("distance", 0f, length);
        var finishDistance = finish.Float("distance", 0f, length);
        if (finishDistance <= startDistance) throw finish.Error("distance", $"a distance beyond the start ({startDistance.ToString(CultureInfo.InvariantCulture)} m)", finishDistance.ToString(CultureInfo.InvariantCulture));
        var shortcuts = o.Has("shortcuts") ? ReadShortcuts(o, length) : Array.Empty<LevelShortcut>();
        var routes = o.Has("routes") ? ReadRoutes(o, length) : Array.Empty<LevelRoute>();
        return new LevelData
        {
            File = o.File,
            Name = o.String("name"),
            Palette = o.Has("palette") ? ReadPalette(o.Object("palette")) : new LevelPalette(),
            Pieces = pieces,
            Ramps = o.Has("ramps") ? Array.ConvertAll(o.Objects("ramps", 0, MaxItems), r => ReadRamp(r, length)) : Array.Empty<LevelRamp>(),
            Platforms = o.Has("platforms") ? Array.ConvertAll(o.Objects("platforms", 0, MaxItems), m => ReadMover(m, length)) : Array.Empty<LevelMoverData>(),
            Obstacles = o.Has("obstacles") ? Array.ConvertAll(o.Objects("obstacles", 0, MaxItems), m => ReadMover(m, length)) : Array.Empty<LevelMoverData>(),
            Hazards = o.Has("hazards") ? Array.ConvertAll(o.Objects("hazards", 0, MaxItems), h => ReadHazard(h, length)) : Array.Empty<LevelHazard>(),
            Oscillators = o.Has("oscillators") ? Array.ConvertAll(o.Objects("oscillators", 0, MaxItems), x => ReadOscillator(x, length)) : Array.Empty<LevelOscillator>(),
            Collectables = o.Has("collectables") ? Array.ConvertAll(o.Objects("collectables", 0, MaxItems), x => ReadCoins(x, length)) : Array.Empty<LevelCoinRow>(),
            Shortcuts = shortcuts,
            Routes = routes,
            Cars = ReadCars(o, shortcuts.Length, routes, length),
            CameraPath = o.Has("cameraPath") ? ReadCameraPath(o.Object("cameraPath"), length) : null,
            Props = o.Has("props") ? ReadProps(o.Object("props")) : new LevelProps(),
            StartDistance = startDistance,
            FinishDistance = finishDistance,
            FinishSize = Size(finish, "size"),
            RouteMaxSpeed = o.Has("route") ? o.Object("route").Float("maxSpeed", DefaultMaxSpeed, 5f, 90f) : DefaultMaxSpeed,
            Weather = OneOf(o, "weather", Weathers, ClearWeather),
            Coins = o.Int("coins", 0, MaxCoins),
            Trailer = o.Has("trailer") ? OneOf(o.Object("trailer"), "kind", TrailerKinds, null) : null,
        };
    }

    /// <summary>The pieces, each one a shape the road builder can make, and the road's whole length, which the ground
    /// under it must cover.</summary>
    private static LevelPiece[] ReadPieces(DataObject o, out float length)
    {
        var items = o.Objects("pieces", 1, MaxPieces);
        var pieces = new LevelPiece[items.Length];
        var maxLength = LevelBuilder.MaxRoadLength;
        length = 0f;
        for (var i = 0; i < items.Length; i++)
        {
            var p = items[i];
            var type = OneOf(p, "type", PieceTypes, null);
            var grade = p.Float("grade", 0f, -MaxGrade, MaxGrade);
            var name = p.String("name", $"Piece {i + 1}");
            var width = p.Float("width", RoadProfile.DefaultWidth, MinWidth, MaxWidth);
            TrackPiece shape;
            string lengthField;
            if (type == "straight")
            {
                shape = TrackPiece.Straight(p.Float("length", 1f, maxLength), grade, name);
                lengthField = "length";
            }
            else
            {
                var radius = p.Float("radius", 1f, maxLength);
                var tightest = LevelRoad.MinArcRadius(width);
                if (radius <= tightest)
                    throw p.Error("radius", $"a radius above {Fmt(tightest)} m (half the road's width with its kerbs and shoulders, for a road {Fmt(width)} m wide)", Fmt(radius));
                shape = TrackPiece.Arc(radius, p.Float("angle", 1f, 359f), OneOf(p, "turn", Turns, null) == "left" ? TurnDirection.Left : TurnDirection.Right, grade, name);
                lengthField = "radius";
            }
            length += shape.Length;
            if (length > maxLength)
                throw p.Error(lengthField, $"a piece that keeps the whole road within {Fmt(maxLength)} m", $"a road {Fmt(length)} m long up to this piece");
            var raised = p.Bool("raised");
            if (raised && type != "straight") throw p.Error("raised", "raised decks only on straight pieces", $"a raised {type}");
            var gap = p.Bool("gap");
            if (gap && type != "straight") throw p.Error("gap", "gaps only on straight pieces", $"a gap on a {type}");
            if (gap && (i == 0 || i == items.Length - 1)) throw p.Error("gap", "a gap between two pieces of road", "a gap at an end of the road");
            pieces[i] = new LevelPiece(shape, width, OneOf(p, "surface", LevelSurfaces.Names, LevelSurfaces.Asphalt), raised, p.Float("speedLimit", 0f, 0f, 90f)) { Gap = gap };
        }
        return pieces;
    }

    /// <summary>Spacing of the points the layout check compares, metres.</summary>
    private const float LayoutCheckSpacing = 2f;

    /// <summary>The road as laid out: between the ground and the highest its verges reach down from, and never over itself.</summary>
    private static void CheckLayout(DataObject o, LevelPiece[] pieces)
    {
        var items = o.Objects("pieces", 1, MaxPieces);
        var height = LevelRoad.StartHeight;
        var starts = new float[pieces.Length + 1];
        for (var i = 0; i < pieces.Length; i++)
        {
            height += pieces[i].Shape.Length * pieces[i].Shape.Grade;
            starts[i + 1] = starts[i] + pieces[i].Shape.Length;
            if (height < 0f || height > LevelBuilder.MaxRoadHeight)
                throw items[i].Error("grade", $"a grade that keeps the road between the ground and {Fmt(LevelBuilder.MaxRoadHeight)} m above it",
                    $"a road {Fmt(height)} m high at the end of this piece");
        }
        var road = new LevelRoad(new LevelData { File = o.File, Pieces = pieces });
        if (road.FirstOverlap(LayoutCheckSpacing) is not { } overlap) return;
        var later = PieceAt(starts, overlap.Later);
        var earlier = PieceAt(starts, overlap.Earlier);
        throw items[later].Error(pieces[later].Shape.Kind == TrackPieceKind.Arc ? "angle" : "length", "a road that does not run over itself",
            $"a road that comes back over pieces[{earlier}] ({Fmt(overlap.Earlier)} m) at {Fmt(overlap.Later)} m");
    }

    private static int PieceAt(float[] starts, float distance)
    {
        for (var i = 0; i + 1 < starts.Length; i++)
            if (distance < starts[i + 1]) return i;
        return starts.Length - 2;
    }

    private static string Fmt(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);

    private static LevelPalette ReadPalette(DataObject o)
    {
        var d = new LevelPalette();
        var fogStart = o.Float("fogStart", d.FogStart, 1f, 10000f);
        var fogEnd = o.Float("fogEnd", d.FogEnd, 1f, 10000f);
        if (fogEnd <= fogStart) throw o.Error("fogEnd", $"more than fogStart ({fogStart.ToString(CultureInfo.InvariantCulture)})", fogEnd.ToString(CultureInfo.InvariantCulture));
        return new LevelPalette
        {
            Sky = Colour(o, "sky", d.Sky),
            Fog = Colour(o, "fog", d.Fog),
            Ground = Colour(o, "ground", d.Ground),
            Verge = Colour(o, "verge", d.Verge),
            Road = Colour(o, "road", d.Road),
            Sun = Colour(o, "sun", d.Sun),
            Ambient = Colour(o, "ambient", d.Ambient),
            Hazard = Colour(o, "hazard", d.Hazard),
            SunElevation = o.Float("sunElevation", d.SunElevation, 5f, 90f),
            FogStart = fogStart,
            FogEnd = fogEnd,
            GroundSurface = OneOf(o, "groundSurface", LevelSurfaces.Names, d.GroundSurface),
        };
    }

    private static LevelProps ReadProps(DataObject o)
    {
        var d = new LevelProps();
        return new LevelProps
        {
            Kind = OneOf(o, "kind", PropKinds, d.Kind),
            Density = o.Float("density", d.Density, 0f, 50f),
            Colour = Colour(o, "colour", d.Colour),
            Trunk = Colour(o, "trunk", d.Trunk),
            Seed = o.Int("seed", d.Seed, 0, int.MaxValue),
        };
    }

    private static LevelRamp ReadRamp(DataObject o, float length) => new(o.Float("distance", 0f, length), o.Float("lateral", 0f, -MaxSize, MaxSize),
        o.Float("length", 1f, 60f), o.Float("height", 0.05f, 5f), o.Float("width", 1f, MaxWidth));

    private static LevelMoverData ReadMover(DataObject o, float length)
    {
        var axis = o.Vector3("axis");
        if (axis.LengthSquared() < 1e-6f) throw o.Error("axis", "a direction [x, y, z] that is not zero", "[0, 0, 0]");
        return new LevelMoverData(o.Float("distance", 0f, length), o.Float("lateral", 0f, -MaxSize, MaxSize), o.Float("lift", 0f, -MaxSize, MaxSize),
            Size(o, "size"), Vector3.Normalize(axis), o.Float("amplitude", 0f, MaxSize), o.Float("period", 0.2f, 120f), o.Float("phase", 0f, -360f, 360f));
    }

    private static LevelHazard ReadHazard(DataObject o, float length)
    {
        var kind = OneOf(o, "kind", HazardKinds, HazardKinds[0]);
        var crusher = kind == "crusher";
        return new LevelHazard(kind, o.Float("distance", 0f, length), o.Float("lateral", 0f, -MaxSize, MaxSize), o.Float("lift", 0f, -MaxSize, MaxSize), Size(o, "size"),
            crusher ? o.Float("amplitude", 0.1f, 20f) : 0f, crusher ? o.Float("period", 0.5f, 60f) : 0f, o.Float("phase", 0f, -360f, 360f));
    }

    private static LevelOscillator ReadOscillator(DataObject o, float length)
    {
        var move = o.Has("move") ? o.Vector3("move") : Vector3.Zero;
        var turn = o.Has("turn") ? o.Vector3("turn") : Vector3.Zero;
        if (!Within(move, MaxSize)) throw o.Error("move", $"three amplitudes of at most {MaxSize.ToString(CultureInfo.InvariantCulture)} m", Text(move));
        if (!Within(turn, 180f)) throw o.Error("turn", "three angles of at most 180 degrees", Text(turn));
        if (move == Vector3.Zero && turn == Vector3.Zero) throw o.Error("move", "a movement or a \"turn\" that is not zero", "neither");
        return new LevelOscillator(o.Float("distance", 0f, length), o.Float("lateral", 0f, -MaxSize, MaxSize), o.Float("lift", 0f, -MaxSize, MaxSize),
            Size(o, "size"), move, turn, o.Float("frequency", 0.05f, 20f), o.Float("pivot", 0f, 0f, MaxSize));
    }

    private static LevelCoinRow ReadCoins(DataObject o, float length) => new(o.Float("distance", 0f, length), o.Float("lateral", 0f, -MaxSize, MaxSize),
        o.Int("count", 1, 1, MaxCoinsPerRow), o.Float("spacing", 6f, 1f, 100f), o.Int("quantity", 1, 1, 10));

    private static LevelShortcut[] ReadShortcuts(DataObject o, float length)
    {
        var items = o.Objects("shortcuts", 0, MaxItems);
        var result = new LevelShortcut[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            var s = items[i];
            var from = s.Float("from", 0f, length);
            var to = s.Float("to", 0f, length);
            if (to <= from) throw s.Error("to", $"a distance beyond \"from\" ({from.ToString(CultureInfo.InvariantCulture)} m)", to.ToString(CultureInfo.InvariantCulture));
            result[i] = new LevelShortcut(from, to, s.Float("width", RoadProfile.DefaultWidth, MinWidth, MaxWidth), OneOf(s, "surface", LevelSurfaces.Names, LevelSurfaces.Asphalt));
        }
        return result;
    }

    private static LevelRoute[] ReadRoutes(DataObject o, float length)
    {
        var items = o.Objects("routes", 0, MaxItems);
        var result = new LevelRoute[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            var r = items[i];
            var name = r.String("name");
            if (name == RoadRoute || name.StartsWith(ShortcutRoutePrefix, StringComparison.Ordinal)) throw r.Error("name", $"a name other than \"{RoadRoute}\" and \"{ShortcutRoutePrefix}N\"", $"\"{name}\"");
            for (var j = 0; j < i; j++)
                if (result[j].Name == name) throw r.Error("name", "a name no other route has", $"\"{name}\" twice");
            var circle = r.Object("circle");
            result[i] = new LevelRoute(name, circle.Float("distance", 0f, length), circle.Float("lateral", -MaxSize * 5f, MaxSize * 5f), circle.Float("radius", 8f, MaxSize),
                r.Float("limit", 4f, 90f), OneOf(r, "surface", LevelSurfaces.Names, LevelSurfaces.Asphalt));
        }
        return result;
    }

    private static LevelComputerCar[] ReadCars(DataObject o, int shortcuts, LevelRoute[] routes, float length)
    {
        if (!o.Has("cars")) return Array.Empty<LevelComputerCar>();
        var items = o.Objects("cars", 0, MaxCars);
        var result = new LevelComputerCar[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            var c = items[i];
            var kind = OneOf(c, "kind", CarKinds, null);
            var route = c.String("route", RoadRoute);
            if (!RouteExists(route, shortcuts, routes))
                throw c.Error("route", $"\"{RoadRoute}\"" + (shortcuts > 0 ? $", \"{ShortcutRoutePrefix}1\" to \"{ShortcutRoutePrefix}{shortcuts}\"" : "") + (routes.Length > 0 ? " or a route's name" : ""), $"\"{route}\"");
            var tuning = new LevelDriverTuning();
            if (c.Has("tuning"))
            {
                var t = c.Object("tuning");
                tuning = new LevelDriverTuning(
                    t.Has("maxSpeed") ? t.Float("maxSpeed", 2f, 90f) : null,
                    t.Has("aggressiveness") ? t.Float("aggressiveness", 0f, 1f) : null,
                    t.Has("steer") ? t.Float("steer", 0.2f, 5f) : null);
            }
            var catches = c.Bool("catches");
            if (catches && kind != Ai.AiDriverKinds.Pursuit) throw c.Error("catches", "\"catches\" only on a pursuit car", $"a {kind} car that catches");
            result[i] = new LevelComputerCar(kind, c.Int("car", 0, Cars.CarCatalog.Count - 1), c.Float("offset", 0f, -length, length), c.Float("lateral", 0f, -MaxSize, MaxSize),
                c.Float("facing", 0f, -360f, 360f), route, tuning, catches);
        }
        return result;
    }

    private static bool RouteExists(string route, int shortcuts, LevelRoute[] routes)
    {
        if (route == RoadRoute) return true;
        for (var i = 1; i <= shortcuts; i++)
            if (route == ShortcutRoutePrefix + i.ToString(CultureInfo.InvariantCulture)) return true;
        foreach (var r in routes) if (r.Name == route) return true;
        return false;
    }

    private static LevelCameraPath ReadCameraPath(DataObject o, float length)
    {
        var items = o.Objects("points", 2, MaxItems);
        var points = new Vector3[items.Length];
        for (var i = 0; i < items.Length; i++)
            points[i] = new Vector3(items[i].Float("distance", 0f, length), items[i].Float("lateral", 0f, -MaxSize * 5f, MaxSize * 5f), items[i].Float("height", 0.5f, MaxSize * 2f));
        return new LevelCameraPath(points, o.Float("seconds", 1f, 30f));
    }

    private static bool Within(Vector3 v, float max) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && MathF.Abs(v.X) <= max && MathF.Abs(v.Y) <= max && MathF.Abs(v.Z) <= max;

    private static string Text(Vector3 v) => $"[{v.X.ToString(CultureInfo.InvariantCulture)}, {v.Y.ToString(CultureInfo.InvariantCulture)}, {v.Z.ToString(CultureInfo.InvariantCulture)}]";

    private static Vector3 Size(DataObject o, string field)
    {
        var v = o.Vector3(field);
        if (!(v.X > 0f && v.Y > 0f && v.Z > 0f) || v.X > MaxSize || v.Y > MaxSize || v.Z > MaxSize)
            throw o.Error(field, $"three sizes above 0 and up to {MaxSize.ToString(CultureInfo.InvariantCulture)} m", $"[{v.X.ToString(CultureInfo.InvariantCulture)}, {v.Y.ToString(CultureInfo.InvariantCulture)}, {v.Z.ToString(CultureInfo.InvariantCulture)}]");
        return v;
    }

    private static Color Colour(DataObject o, string field, Color fallback)
    {
        if (!o.Has(field)) return fallback;
        var text = o.String(field);
        try { return Color.FromHex(text); }
        catch (FormatException) { throw o.Error(field, "a colour \"#RRGGBB\"", $"the text \"{text}\""); }
    }

    /// <summary>A text field that must be one of <paramref name="names"/>; required when <paramref name="fallback"/> is null.</summary>
    private static string OneOf(DataObject o, string field, string[] names, string? fallback)
    {
        if (fallback is not null && !o.Has(field)) return fallback;
        var text = o.String(field);
        foreach (var name in names) if (name == text) return text;
        throw o.Error(field, "one of " + string.Join(", ", names), $"the text \"{text}\"");
    }
}
