using System.Globalization;
using Kestro.Content.Data;
using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>Reads level files with checks: every fault names the file, the field and what was expected.
/// <para>A level file is one JSON object (comments allowed):</para>
/// <list type="bullet">
/// <item>"name" (text), "coins" (whole number), "weather" (clear, rain, snow, fog, dusk; default clear);</item>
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
/// <item>"hazards": [{"distance", "lateral", "lift", "size"}]: extra hazard trigger boxes;</item>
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
    public static readonly string[] Weathers = { ClearWeather, "rain", "snow", "fog", "dusk" };
    public static readonly string[] PieceTypes = { "straight", "arc" };
    public static readonly string[] Turns = { "left", "right" };
    public static readonly string[] PropKinds = { "trees", "pines", "cacti", "rocks", "posts", "towers" };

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
        return new LevelData
        {
            File = o.File,
            Name = o.String("name"),
            Palette = o.Has("palette") ? ReadPalette(o.Object("palette")) : new LevelPalette(),
            Pieces = pieces,
            Ramps = o.Has("ramps") ? Array.ConvertAll(o.Objects("ramps", 0, MaxItems), r => ReadRamp(r, length)) : Array.Empty<LevelRamp>(),
            Platforms = o.Has("platforms") ? Array.ConvertAll(o.Objects("platforms", 0, MaxItems), m => ReadMover(m, length)) : Array.Empty<LevelMoverData>(),
            Obstacles = o.Has("obstacles") ? Array.ConvertAll(o.Objects("obstacles", 0, MaxItems), m => ReadMover(m, length)) : Array.Empty<LevelMoverData>(),
            Hazards = o.Has("hazards") ? Array.ConvertAll(o.Objects("hazards", 0, MaxItems), h => ReadBox(h, length)) : Array.Empty<LevelBox>(),
            Props = o.Has("props") ? ReadProps(o.Object("props")) : new LevelProps(),
            StartDistance = startDistance,
            FinishDistance = finishDistance,
            FinishSize = Size(finish, "size"),
            RouteMaxSpeed = o.Has("route") ? o.Object("route").Float("maxSpeed", DefaultMaxSpeed, 5f, 90f) : DefaultMaxSpeed,
            Weather = OneOf(o, "weather", Weathers, ClearWeather),
            Coins = o.Int("coins", 0, MaxCoins),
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
            pieces[i] = new LevelPiece(shape, width, OneOf(p, "surface", LevelSurfaces.Names, LevelSurfaces.Asphalt), raised, p.Float("speedLimit", 0f, 0f, 90f));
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

    private static LevelBox ReadBox(DataObject o, float length) =>
        new(o.Float("distance", 0f, length), o.Float("lateral", 0f, -MaxSize, MaxSize), o.Float("lift", 0f, -MaxSize, MaxSize), Size(o, "size"));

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
