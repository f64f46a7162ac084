using Kestro.Engine;

namespace Kestro.Content.Track;

/// <summary>Flat drivable patches beside a road (grass, gravel, asphalt pads with painted circles) and the ground plane
/// under everything. Each is a static collider carrying its surface; the top is flat at the height given.</summary>
public static class GroundPatches
{
    /// <summary>Largest angle between two spokes of a round patch, degrees.</summary>
    public const float MaxSpokeAngle = 3f;
    /// <summary>Largest gap between grid lines of a flat patch, so that the curved world can bend it.</summary>
    public const float MaxCellSize = 10f;
    private const float GroundThickness = 1f;
    private const float GroundCell = 20f;
    /// <summary>Rough size of one drawn tile of the ground, metres.</summary>
    private const float GroundTileSize = 500f;
    /// <summary>Widest ground square: its grid of 20 m cells must fit one mesh of 16-bit indices (the widening cells
    /// out to the horizon make the fine cells of the very largest squares a little wider).</summary>
    public static readonly float MaxGroundSize = (MathF.Floor(MathF.Sqrt(Mesh.MaxVertices)) - 1f) * GroundCell;
    private const float GroundSpecular = 0.04f;
    private const float FullCircle = 360f;
    private const float OuterGrowth = 1.33f;

    /// <summary>A square of open ground <paramref name="size"/> metres across with its top at <paramref name="height"/>,
    /// on the terrain layer: a tiling detail texture of <paramref name="style"/> under broad noise patches that blend
    /// <paramref name="color"/> with <paramref name="alternate"/>. Grid lines lie every 20 m within
    /// <paramref name="detailSize"/> of the centre (so the curved world can bend it) and farther apart out to the edge,
    /// where the ground only has to reach the fog.</summary>
    public static SceneObject Ground(string name, Vector3 centre, float size, float height, GroundConfig surface, Color color, Color alternate,
        GroundStyle style = GroundStyle.Grass, float detailSize = float.PositiveInfinity)
    {
        PositiveSize(name, size);
        if (MathF.Min(size, detailSize) > MaxGroundSize) throw new ArgumentException($"ground '{name}': {MathF.Min(size, detailSize)} m across is more than the {MaxGroundSize} m one ground mesh holds");
        var ground = new SceneObject(name) { Layer = Layers.Terrain, LocalPosition = new Vector3(centre.X, height, centre.Z) };
        var lines = GridLines(size * 0.5f, MathF.Min(size, detailSize) * 0.5f, GroundCell);
        // A ground that fills the mesh takes wider fine cells, keeping room for the lines out to the horizon.
        for (var cell = GroundCell * 1.05f; lines.Count * lines.Count > Mesh.MaxVertices; cell *= 1.05f)
            lines = GridLines(size * 0.5f, MathF.Min(size, detailSize) * 0.5f, cell);
        var lift = 1f / GroundTextures.MeanShade(style);
        var material = new Material(name, Color.White) { Texture = GroundTextures.For(style), Specular = GroundSpecular, DrawOrder = Material.GroundOrder };
        // Drawn in tiles, so the renderer skips those behind the camera and past the fog instead of the whole square.
        var tiles = Math.Clamp((int)MathF.Round(size / GroundTileSize), 1, lines.Count - 1);
        for (var tz = 0; tz < tiles; tz++)
            for (var tx = 0; tx < tiles; tx++)
            {
                var tile = new SceneObject($"{name} Tile {tz} {tx}", ground) { Layer = Layers.Terrain };
                tile.AddComponent<MeshFilter>().Mesh = GroundTile(tile.Name, lines, centre, color, alternate, lift,
                    (lines.Count - 1) * tx / tiles, (lines.Count - 1) * (tx + 1) / tiles, (lines.Count - 1) * tz / tiles, (lines.Count - 1) * (tz + 1) / tiles);
                tile.AddComponent<MeshRenderer>().Material = material;
            }
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, GroundThickness, size);
        box.Center = new Vector3(0f, -GroundThickness * 0.5f, 0f);
        ground.AddComponent(new ObjectGroundEntity { GroundConfig = surface });
        return ground;
    }

    /// <summary>The grid between lines <paramref name="x0"/>..<paramref name="x1"/> and <paramref name="z0"/>..<paramref name="z1"/>.</summary>
    private static Mesh GroundTile(string name, List<float> lines, Vector3 centre, Color color, Color alternate, float lift, int x0, int x1, int z0, int z1)
    {
        var mesh = new MeshBuilder(MeshChannels.Normals | MeshChannels.Colors | MeshChannels.UVs);
        for (var j = z0; j <= z1; j++)
            for (var i = x0; i <= x1; i++)
            {
                var x = lines[i];
                var z = lines[j];
                // World-placed noise, so that neighbouring grounds, tiles and the texture line up wherever the square sits.
                var wx = centre.X + x;
                var wz = centre.Z + z;
                var patch = GameMath.Clamp01((PerlinNoise.Noise(wx * 0.013f, wz * 0.013f) - 0.3f) * 2.5f);
                var c = Color.Lerp(color, alternate, patch);
                var tint = new Color(MathF.Min(1f, c.R * lift), MathF.Min(1f, c.G * lift), MathF.Min(1f, c.B * lift), 1f);
                mesh.AddVertex(new Vector3(x, 0f, z), Vector3.UnitY, tint, new Vector2(wx / GroundTextures.Tile, wz / GroundTextures.Tile));
            }
        var row = x1 - x0 + 1;
        for (var j = 0; j < z1 - z0; j++)
            for (var i = 0; i < x1 - x0; i++)
            {
                var a = j * row + i;
                mesh.AddQuad(a, a + row, a + row + 1, a + 1);
            }
        return mesh.Build(name);
    }

    /// <summary>Grid lines from −<paramref name="half"/> to +<paramref name="half"/>: every <paramref name="cell"/>
    /// within <paramref name="detailHalf"/>, then each gap a third wider than the last.</summary>
    private static List<float> GridLines(float half, float detailHalf, float cell)
    {
        var cells = Math.Max(1, (int)MathF.Round(detailHalf / cell));
        var step = detailHalf / cells;
        var right = new List<float>();
        for (var i = 0; i <= cells; i++) right.Add(i * step);
        var gap = step;
        while (right[^1] < half - 1e-3f)
        {
            gap *= OuterGrowth;
            right.Add(MathF.Min(half, right[^1] + gap));
            if (half - right[^1] < gap * 0.5f) right[^1] = half;
        }
        var lines = new List<float>(right.Count * 2);
        for (var i = right.Count - 1; i > 0; i--) lines.Add(-right[i]);
        lines.AddRange(right);
        return lines;
    }

    /// <summary>A rectangle <paramref name="size"/> (across, along) turned to <paramref name="heading"/> degrees, top at
    /// <paramref name="topCentre"/>, with sides down to <paramref name="groundHeight"/>.</summary>
    public static SceneObject Rectangle(string name, Vector3 topCentre, Vector2 size, float heading, GroundConfig surface, Color color, int layer, float groundHeight = 0f)
    {
        PositiveSize(name, size.X);
        PositiveSize(name, size.Y);
        var patch = new SceneObject(name) { Layer = layer, LocalPosition = topCentre, LocalRotation = Rotations.Euler(0f, heading, 0f) };
        var cellsX = Math.Max(1, (int)MathF.Ceiling(size.X / MaxCellSize));
        var cellsZ = Math.Max(1, (int)MathF.Ceiling(size.Y / MaxCellSize));
        var top = new MeshBuilder(MeshChannels.Colors);
        var half = size * 0.5f;
        for (var j = 0; j <= cellsZ; j++)
            for (var i = 0; i <= cellsX; i++)
                top.AddVertex(new Vector3(-half.X + size.X * i / cellsX, 0f, -half.Y + size.Y * j / cellsZ), color);
        var row = cellsX + 1;
        // Along a row x grows (the right), across rows z grows (forward): clockwise from above is z then x.
        for (var j = 0; j < cellsZ; j++)
            for (var i = 0; i < cellsX; i++)
            {
                var a = j * row + i;
                top.AddQuad(a, a + row, a + row + 1, a + 1);
            }
        var colliderVertices = top.PositionArray();
        var colliderTriangles = top.IndexArray();
        var depth = MathF.Max(0f, topCentre.Y - groundHeight);
        // Walked anticlockwise seen from above, so every wall faces out.
        Vector3[] corners = { new(-half.X, 0f, -half.Y), new(half.X, 0f, -half.Y), new(half.X, 0f, half.Y), new(-half.X, 0f, half.Y) };
        for (var c = 0; c < corners.Length; c++) Skirt(top, corners[c], corners[(c + 1) % corners.Length], depth, color);
        TrackObjects.Attach(patch, top.Build(name), TrackObjects.VertexColored(name), colliderVertices, colliderTriangles, surface);
        return patch;
    }

    /// <summary>A round pad of <paramref name="radius"/> with circles painted on it in <paramref name="paint"/>.</summary>
    public static SceneObject Disc(string name, Vector3 topCentre, float radius, GroundConfig surface, Color color, Color paint, IReadOnlyList<PaintedRing> rings, int layer, float groundHeight = 0f) =>
        Sector(name, topCentre, 0f, radius, 0f, FullCircle, surface, color, paint, rings, layer, groundHeight);

    /// <summary>A ring or part of one: between <paramref name="innerRadius"/> and <paramref name="outerRadius"/>, from
    /// <paramref name="startAngle"/> through <paramref name="sweep"/> degrees. Angles are measured in plan from +x
    /// towards +z.</summary>
    public static SceneObject Sector(string name, Vector3 topCentre, float innerRadius, float outerRadius, float startAngle, float sweep,
        GroundConfig surface, Color color, int layer, float groundHeight = 0f) =>
        Sector(name, topCentre, innerRadius, outerRadius, startAngle, sweep, surface, color, color, Array.Empty<PaintedRing>(), layer, groundHeight);

    private static SceneObject Sector(string name, Vector3 topCentre, float innerRadius, float outerRadius, float startAngle, float sweep,
        GroundConfig surface, Color color, Color paint, IReadOnlyList<PaintedRing> rings, int layer, float groundHeight)
    {
        if (!(innerRadius >= 0f) || !(outerRadius > innerRadius) || !float.IsFinite(outerRadius))
            throw new ArgumentException($"patch '{name}': radii {innerRadius} to {outerRadius} m do not make a ring");
        if (!(sweep > 0f) || sweep > FullCircle) throw new ArgumentException($"patch '{name}': a sweep of {sweep}° is not in (0, 360]");
        var patch = new SceneObject(name) { Layer = layer, LocalPosition = topCentre };
        var (radii, painted) = Bands(name, innerRadius, outerRadius, rings);
        var spokes = Math.Max(1, (int)MathF.Ceiling(sweep / MaxSpokeAngle));
        var top = new MeshBuilder(MeshChannels.Colors);
        for (var b = 0; b + 1 < radii.Length; b++) AddRing(top, radii[b], radii[b + 1], startAngle, sweep, spokes, painted[b] ? paint : color);
        // The paint needs its bands; the collider only the outline (fewer triangles touching the ground's are cheaper).
        var outline = new MeshBuilder(MeshChannels.Colors);
        AddRing(outline, innerRadius, outerRadius, startAngle, sweep, spokes, color);
        var colliderVertices = outline.PositionArray();
        var colliderTriangles = outline.IndexArray();
        var depth = MathF.Max(0f, topCentre.Y - groundHeight);
        for (var j = 0; j < spokes; j++)
        {
            var from = Spoke(startAngle + sweep * j / spokes);
            var to = Spoke(startAngle + sweep * (j + 1) / spokes);
            Skirt(top, from * outerRadius, to * outerRadius, depth, color);
            if (innerRadius > 0f) Skirt(top, to * innerRadius, from * innerRadius, depth, color);
        }
        TrackObjects.Attach(patch, top.Build(name), TrackObjects.VertexColored(name), colliderVertices, colliderTriangles, surface);
        return patch;
    }

    /// <summary>One band of a round patch between two radii; a band from the centre is a fan.</summary>
    private static void AddRing(MeshBuilder mesh, float r0, float r1, float startAngle, float sweep, int spokes, Color color)
    {
        var first = mesh.VertexCount;
        for (var j = 0; j <= spokes; j++)
        {
            var dir = Spoke(startAngle + sweep * j / spokes);
            mesh.AddVertex(dir * r0, color);
            mesh.AddVertex(dir * r1, color);
        }
        for (var j = 0; j < spokes; j++)
        {
            var a = first + j * 2;
            // The inner ring is the left edge and the angle grows forwards (clockwise seen from above).
            if (r0 > 0f) mesh.AddQuad(a, a + 2, a + 3, a + 1);
            else mesh.AddTriangle(a, a + 3, a + 1);
        }
    }

    /// <summary>Ring edges from the inside out and whether each band between them is paint.</summary>
    private static (float[] Radii, bool[] Painted) Bands(string name, float inner, float outer, IReadOnlyList<PaintedRing> rings)
    {
        var radii = new List<float> { inner };
        var painted = new List<bool>();
        var sorted = new List<PaintedRing>(rings);
        sorted.Sort((a, b) => a.Radius.CompareTo(b.Radius));
        foreach (var ring in sorted)
        {
            var from = ring.Radius - ring.Width * 0.5f;
            var to = ring.Radius + ring.Width * 0.5f;
            if (!(ring.Width > 0f) || from <= radii[^1] || to >= outer)
                throw new ArgumentException($"patch '{name}': the painted ring at {ring.Radius} m ({ring.Width} m wide) must lie inside the patch and clear of the others");
            radii.Add(from);
            painted.Add(false);
            radii.Add(to);
            painted.Add(true);
        }
        radii.Add(outer);
        painted.Add(false);
        return (radii.ToArray(), painted.ToArray());
    }

    private static Vector3 Spoke(float degrees)
    {
        var a = degrees * GameMath.Deg2Rad;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>A wall from the top edge <paramref name="from"/>–<paramref name="to"/> down <paramref name="depth"/>
    /// metres, facing the side that has <paramref name="from"/> on its left.</summary>
    private static void Skirt(MeshBuilder mesh, Vector3 from, Vector3 to, float depth, Color color)
    {
        if (depth <= 0f) return;
        var down = new Vector3(0f, depth, 0f);
        var a = mesh.AddVertex(from, color);
        var b = mesh.AddVertex(to, color);
        var c = mesh.AddVertex(to - down, color);
        var d = mesh.AddVertex(from - down, color);
        mesh.AddQuad(a, b, c, d);
    }

    private static void PositiveSize(string name, float size)
    {
        if (!(size > 0f) || !float.IsFinite(size)) throw new ArgumentException($"patch '{name}': size {size} m must be a positive number");
    }
}
