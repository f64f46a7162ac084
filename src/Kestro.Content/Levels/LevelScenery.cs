/*
 * Scatter makes a seeded number of tries along the road, drops those that ClearOfRoad or
 * OnEmbankment turns down, and gives each remaining prop a size, a turn and one of the looks from
 * Variants. The prop's parts are baked into the SceneryBatch of its grid cell together with a
 * shadow quad, while AddSolid gives it a collider object of its own. Only after the last try is
 * each batch built into scene objects, so the meshes must be complete by then. One Random feeds
 * every choice, so the order of the draws is part of a level's look.
 */
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>Scatters a level's scenery beside its road: seeded, so a level looks the same every time, and kept clear of
/// every stretch of road (a winding road passes near itself). Each prop stands as a static box round its trunk, stem,
/// rock or walls, so a car that leaves the road stops against a tree or a tower instead of driving through it.</summary>
public static class LevelScenery
{
    /// <summary>
    /// The sizes from here to TowerMinHeight describe props before scaling; Scatter multiplies them
    /// by the prop's own size, and colliders and shadows follow the same factor.
    /// </summary>
    private const float TrunkRadius = 0.35f;
    private const float TrunkHeight = 3f;
    private const float CrownRadius = 2.4f;
    private const float PineRadius = 1.6f;
    private const float PineHeight = 7f;
    private const float CactusRadius = 0.5f;
    private const float CactusHeight = 4f;
    private const float RockRadius = 1.6f;
    private const float PostSize = 0.4f;
    private const float PostHeight = 5f;
    private const float TowerWidth = 12f;
    private const float TowerMinHeight = 15f;
    private const float TowerMaxHeight = 60f;
    /// <summary>
    /// With these limits a 12 m wide tower ends up between 8.4 m and 16.8 m wide.
    /// </summary>
    private const float MinScale = 0.7f, MaxScale = 1.4f;
    private const int CrownSegments = 10;
    /// <summary>
    /// Half the diagonal of a square with side 1 (0.7071), rounded up, so a square base of side w
    /// stays within 0.71 w of its centre however it is turned.
    /// </summary>
    private const float HalfDiagonal = 0.71f;
    private const int ConeSegments = 9;
    /// <summary>Props are merged into one mesh per square of this many metres.</summary>
    private const float BatchCell = 200f;
    private const float SceneryShine = 0.06f;
    private const float PropShadowStrength = 0.42f;
    /// <summary>
    /// Props stand at height 0, so their shadow quads lie this far above that plane instead of in
    /// it.
    /// </summary>
    private const float ShadowLift = 0.06f;
    /// <summary>Room kept between the foot of an embankment and a prop, metres.</summary>
    private const float EmbankmentClearance = 1.5f;
    /// <summary>
    /// One repeat of the window texture covers one bay, so a wall 12 m wide shows three bays
    /// across.
    /// </summary>
    private const float BayWidth = 4f, BayHeight = 3.5f;
    private static readonly Color RoofColour = Color.FromHex("#3b3d42");
    /// <summary>Props are counted per this much road.</summary>
    private const float DensityLength = 100f;

    /// <summary>Adds the scenery: about <c>density</c> props per 100 m, <paramref name="clearance"/> to <paramref name="band"/> + clearance metres beyond the road edge.</summary>
    public static void Scatter(SceneBuildContext ctx, LevelData level, LevelRoad road, float clearance, float band, float checkSpacing, float pitHalfWidth, int layer)
    {
        var props = level.Props;
        // This counts tries, not props: 2500 m of road at density 6 gives 150 tries, the fraction
        // is cut off, and a spot that is turned down is not tried again elsewhere.
        var count = (int)(road.Length / DensityLength * props.Density);
        // Leaving here means a level without props does not even get an empty Scenery object.
        if (count <= 0) return;
        // Adding, removing or reordering a draw anywhere in the loop shifts every later prop of
        // every level, even if the seed stays the same.
        var random = new Random(props.Seed);
        // The road is sampled once and each try is tested against these points, so a smaller
        // spacing follows the road more closely but costs more per prop.
        var checks = road.Points(checkSpacing);
        var root = ctx.Create("Scenery");
        var variants = Variants(props.Kind);
        var towers = props.Kind == "towers";
        // Towers are broad: keep their whole base, turned any way, off the road.
        var footprint = towers ? TowerWidth * MaxScale * HalfDiagonal : 0f;
        var batches = new Dictionary<(int, int), SceneryBatch>();
        for (var i = 0; i < count; i++)
        {
            var distance = (float)random.NextDouble() * road.Length;
            var side = random.Next(2) == 0 ? -1f : 1f;
            // The smallest distance from the centre line: half the road, the clearance and, for
            // towers, the reach of a turned base at the largest scale (12 × 1.4 × 0.71, about 11.9
            // m). On a 10 m road with 4 m clearance a tower's centre stays at least 20.9 m away.
            var width = road.SectionAt(distance).Kind.Width * 0.5f + clearance + footprint;
            var lateral = side * (width + (float)random.NextDouble() * band);
            var p = road.Sample(distance);
            var at = p.Position + p.Right * lateral;
            // The road point may lie above the ground, so its height is dropped and the prop
            // stands at height 0.
            at.Y = 0f;
            // Standing far enough from its own point of the road is not enough: on the inside of a
            // bend, or near another stretch, the spot may still be too close. A refused try has
            // used three draws and takes no more.
            if (!ClearOfRoad(at, checks, road, width, pitHalfWidth) || OnEmbankment(road, distance, lateral)) continue;
            var scale = MinScale + (float)random.NextDouble() * (MaxScale - MinScale);
            var rotation = Rotations.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            Vector3 size;
            if (towers)
            {
                var height = TowerMinHeight + (float)random.NextDouble() * (TowerMaxHeight - TowerMinHeight);
                // The tower mesh is TowerMinHeight tall, so the vertical factor is the wanted
                // height divided by that: 30 m gives 2, and the range is 1 to 4. Width and depth
                // share one factor, which keeps the base square.
                size = new Vector3(scale, height / TowerMinHeight, scale);
            }
            // Rocks are squashed and stretched each their own way; plants only grow.
            else if (props.Kind == "rocks") size = new Vector3(scale * (0.7f + (float)random.NextDouble() * 0.6f), scale * (0.5f + (float)random.NextDouble() * 0.5f), scale);
            else size = new Vector3(scale);
            var variant = variants[random.Next(variants.Length)];
            // A brightness from 0.82 up to 1.12 that varies the crown colour from prop to prop;
            // trunks and roofs do not use it.
            var tint = 0.82f + (float)random.NextDouble() * 0.3f;
            // Floor keeps cells equally large on both sides of zero: x = -10 falls in cell -1 and
            // x = 10 in cell 0, where a plain cast would put both in cell 0.
            var key = ((int)MathF.Floor(at.X / BatchCell), (int)MathF.Floor(at.Z / BatchCell));
            if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new SceneryBatch();
            // These matrices apply from left to right: scale first, then turn, then move. In
            // another order the prop would be skewed or carried away from its spot.
            var placement = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at);
            foreach (var part in variant.Parts)
            {
                // Colours go into the vertices rather than the material, which is what lets props
                // of different tints share one mesh.
                var colour = part.Kind switch
                {
                    PartKind.Trunk => props.Trunk,
                    PartKind.Roof => RoofColour,
                    _ => LevelRoad.Shade(props.Colour, tint * part.Shade),
                };
                // The part's offset comes before the placement, so it is scaled and turned with
                // the prop and the parts stay joined at any size.
                batch.Add(part.Mesh, Matrix4x4.CreateTranslation(part.Offset) * placement, size, colour, windows: towers && part.Kind == PartKind.Crown);
            }
            // The larger of the two horizontal factors is used, so the round shadow also covers a
            // rock stretched along one axis.
            batch.AddShadow(at, variant.ShadowRadius * MathF.Max(size.X, size.Z), rotation);
            AddSolid(root, variant.Solid, at, rotation, size, towers);
        }
        var plain = new Material("Scenery", Color.White) { Specular = SceneryShine };
        // The window texture is painted on first use and then shared by later levels; it is
        // fetched here even when the level has no towers.
        var glazed = new Material("Scenery Windows", Color.White) { Texture = WindowTexture.Value, Specular = SceneryShine };
        var shade = ContactShadow.BlobMaterial(PropShadowStrength);
        var n = 0;
        // Batches exist only for cells that received a prop, so empty ground adds no objects.
        foreach (var batch in batches.Values)
        {
            var label = (n++).ToString(System.Globalization.CultureInfo.InvariantCulture);
            batch.Build(root, "Scenery " + label, layer, towers ? glazed : plain, shade);
        }
    }

    /// <summary>The prop's static collider: towers are buildings (a heavy hit, and they block the police's view);
    /// trees, rocks and posts are part of the world.</summary>
    private static void AddSolid(SceneObject root, Solid solid, Vector3 at, Quaternion rotation, Vector3 scale, bool towers)
    {
        // Each prop has its own collider object, separate from the merged mesh that is drawn, so a
        // change to a prop's shape must be made in both its Parts and its Solid.
        var o = new SceneObject("Prop Solid", root) { Layer = towers ? Layers.Buildings : Layers.StaticWorld };
        o.SetPositionAndRotation(at, rotation);
        var box = o.AddComponent<BoxCollider>();
        // The scale goes into the box itself, not the object: a trunk box of 0.7 × 3 × 0.7 m at
        // scale 1.4 becomes 0.98 × 4.2 × 0.98 m. The centre must be scaled alike, or the box would
        // leave the ground.
        box.Size = solid.Size * scale;
        box.Center = solid.Centre * scale;
    }

    /// <summary>Whether a prop <paramref name="lateral"/> metres beside the road at <paramref name="distance"/> would stand
    /// on the slope of an embankment (where a road runs over the ground), half buried in it, rather than on open ground.</summary>
    private static bool OnEmbankment(LevelRoad road, float distance, float lateral)
    {
        var section = road.SectionAt(distance);
        // Raised sections are left to ClearOfRoad, which applies the pit width to them.
        if (section.Kind.Raised) return false;
        var profile = section.Road.Profile;
        // The edge is taken on the prop's side of the road, since the two edges need not be
        // equally high.
        var edge = road.SurfacePoint(distance, MathF.Sign(lateral) * profile.OuterHalfWidth);
        var fall = edge.Y - profile.GroundHeight - profile.VergeFootLift;
        // An edge no higher than the foot of the verge has no slope for a prop to be buried in.
        if (fall <= 0f) return false;
        // The verge starts with a strip of its own slope, at most VergeEaseWidth wide; on a low
        // road the ground is reached within that strip, which then ends early.
        var ease = MathF.Min(profile.VergeEaseWidth, fall / profile.VergeEaseSlope);
        // The slopes are drops per metre outwards. With an ease strip of 1 m at 0.2, a verge slope
        // of 0.5 and a fall of 1.2 m, the foot is 1 + (1.2 - 0.2) / 0.5 = 3 m out, so a prop needs
        // 4.5 m with the clearance.
        var foot = ease + (fall - ease * profile.VergeEaseSlope) / profile.VergeSlope;
        return MathF.Abs(lateral) - profile.OuterHalfWidth < foot + EmbankmentClearance;
    }

    /// <summary>Whether a prop at <paramref name="at"/> keeps clear of every stretch of road and out of the pits under decks.</summary>
    private static bool ClearOfRoad(Vector3 at, List<(float Distance, Vector3 Position)> checks, LevelRoad road, float width, float pitHalfWidth)
    {
        foreach (var (d, p) in checks)
        {
            // Height is ignored, so a spot directly below an elevated stretch counts as on the
            // road.
            var dx = p.X - at.X;
            var dz = p.Z - at.Z;
            // Near a raised stretch the prop must also stay outside the pit, whichever of the two
            // distances is larger.
            var reach = road.SectionAt(d).Kind.Raised ? MathF.Max(width, pitHalfWidth) : width;
            // Squared distances are compared, which gives the same answer without a square root
            // for each point.
            if (dx * dx + dz * dz < reach * reach) return false;
        }
        return true;
    }

    /// <summary>
    /// The kind decides the colour of a part, and on towers only Crown parts get windows.
    /// </summary>
    private enum PartKind { Crown, Trunk, Roof }

    /// <summary>
    /// Offset places the mesh's own origin within the unscaled prop. Shade multiplies the prop's
    /// tint and has an effect only on Crown parts.
    /// </summary>
    private sealed record Part(Mesh Mesh, Vector3 Offset, PartKind Kind, float Shade = 1f);

    /// <summary>The part of a prop a car cannot pass through, as a box in the prop's own frame before scaling.</summary>
    private readonly record struct Solid(Vector3 Size, Vector3 Centre)
    {
        /// <summary>
        /// The centre is half the height up, so the box stands on the ground: a column 3 m high has
        /// its centre at 1.5 m.
        /// </summary>
        public static Solid Column(float width, float height) => new(new Vector3(width, height, width), new Vector3(0f, height * 0.5f, 0f));
    }

    /// <summary>
    /// ShadowRadius and Solid are for the unscaled prop, like the parts; Scatter and AddSolid scale
    /// them.
    /// </summary>
    private sealed record Variant(Part[] Parts, float ShadowRadius, Solid Solid);

    /// <summary>The looks a prop of <paramref name="kind"/> may take, each its parts and the radius of its shadow.</summary>
    private static Variant[] Variants(string kind) => kind switch
    {
        "pines" => new[]
        {
            new Variant(new[]
            {
                new Part(MeshShapes.Cylinder(TrunkRadius, TrunkHeight * 0.5f), new Vector3(0f, TrunkHeight * 0.25f, 0f), PartKind.Trunk),
                new Part(Cone(PineRadius * 1.25f, PineHeight * 0.6f), new Vector3(0f, TrunkHeight * 0.4f, 0f), PartKind.Crown, 0.9f),
                new Part(Cone(PineRadius, PineHeight * 0.55f), new Vector3(0f, TrunkHeight * 0.4f + PineHeight * 0.3f, 0f), PartKind.Crown),
                new Part(Cone(PineRadius * 0.7f, PineHeight * 0.4f), new Vector3(0f, TrunkHeight * 0.4f + PineHeight * 0.6f, 0f), PartKind.Crown, 1.08f),
            }, PineRadius * 1.3f, Solid.Column(TrunkRadius * 2f, PineHeight)),
            new Variant(new[]
            {
                new Part(MeshShapes.Cylinder(TrunkRadius, TrunkHeight * 0.5f), new Vector3(0f, TrunkHeight * 0.25f, 0f), PartKind.Trunk),
                new Part(Cone(PineRadius * 0.95f, PineHeight * 1.1f), new Vector3(0f, TrunkHeight * 0.4f, 0f), PartKind.Crown, 0.95f),
            }, PineRadius, Solid.Column(TrunkRadius * 2f, PineHeight)),
        },
        "cacti" => new[]
        {
            new Variant(new[]
            {
                new Part(MeshShapes.Cylinder(CactusRadius, CactusHeight, CrownSegments), new Vector3(0f, CactusHeight * 0.5f, 0f), PartKind.Crown),
                new Part(MeshShapes.Cylinder(CactusRadius * 0.7f, CactusHeight * 0.4f, CrownSegments), new Vector3(CactusRadius * 1.6f, CactusHeight * 0.55f, 0f), PartKind.Crown, 0.92f),
            }, CactusRadius * 2f, Solid.Column(CactusRadius * 2f, CactusHeight)),
            new Variant(new[]
            {
                new Part(MeshShapes.Cylinder(CactusRadius, CactusHeight * 0.8f, CrownSegments), new Vector3(0f, CactusHeight * 0.4f, 0f), PartKind.Crown),
                new Part(MeshShapes.Cylinder(CactusRadius * 0.6f, CactusHeight * 0.35f, CrownSegments), new Vector3(-CactusRadius * 1.5f, CactusHeight * 0.45f, 0f), PartKind.Crown, 0.9f),
                new Part(MeshShapes.Cylinder(CactusRadius * 0.6f, CactusHeight * 0.3f, CrownSegments), new Vector3(CactusRadius * 1.5f, CactusHeight * 0.35f, 0f), PartKind.Crown, 1.05f),
            }, CactusRadius * 2.2f, Solid.Column(CactusRadius * 2f, CactusHeight * 0.8f)),
        },
        "rocks" => new[]
        {
            new Variant(new[] { new Part(MeshShapes.Sphere(RockRadius, 7, 4), new Vector3(0f, RockRadius * 0.4f, 0f), PartKind.Crown) }, RockRadius * 1.2f,
                Solid.Column(RockRadius * 1.5f, RockRadius * 1.3f)),
            new Variant(new[]
            {
                new Part(MeshShapes.Sphere(RockRadius, 6, 4), new Vector3(0f, RockRadius * 0.3f, 0f), PartKind.Crown),
                new Part(MeshShapes.Sphere(RockRadius * 0.55f, 6, 3), new Vector3(RockRadius * 1.1f, RockRadius * 0.1f, RockRadius * 0.4f), PartKind.Crown, 0.85f),
            }, RockRadius * 1.6f, Solid.Column(RockRadius * 1.5f, RockRadius * 1.2f)),
        },
        "posts" => new[]
        {
            new Variant(new[]
            {
                new Part(MeshShapes.Box(new Vector3(PostSize, PostHeight, PostSize)), new Vector3(0f, PostHeight * 0.5f, 0f), PartKind.Trunk),
                new Part(MeshShapes.Box(new Vector3(PostSize * 3f, PostSize, PostSize * 1.2f)), new Vector3(0f, PostHeight, 0f), PartKind.Crown),
            }, PostSize * 2f, Solid.Column(PostSize, PostHeight)),
        },
        "towers" => new[]
        {
            new Variant(new[]
            {
                new Part(MeshShapes.Box(new Vector3(TowerWidth, TowerMinHeight, TowerWidth)), new Vector3(0f, TowerMinHeight * 0.5f, 0f), PartKind.Crown),
                // A parapet cap over the top, and the lift housing on it.
                new Part(MeshShapes.Box(new Vector3(TowerWidth + 0.6f, 0.4f, TowerWidth + 0.6f)), new Vector3(0f, TowerMinHeight + 0.1f, 0f), PartKind.Roof),
                new Part(MeshShapes.Box(new Vector3(TowerWidth * 0.3f, 0.6f, TowerWidth * 0.25f)), new Vector3(TowerWidth * 0.15f, TowerMinHeight + 0.5f, -TowerWidth * 0.2f), PartKind.Roof),
            }, TowerWidth * 0.8f, Solid.Column(TowerWidth, TowerMinHeight)),
        },
        _ => new[]
        {
            new Variant(new[]
            {
                new Part(MeshShapes.Cylinder(TrunkRadius, TrunkHeight), new Vector3(0f, TrunkHeight * 0.5f, 0f), PartKind.Trunk),
                new Part(MeshShapes.Sphere(CrownRadius, CrownSegments, CrownSegments / 2), new Vector3(0f, TrunkHeight + CrownRadius * 0.6f, 0f), PartKind.Crown),
            }, CrownRadius * 1.1f, Solid.Column(TrunkRadius * 2f, TrunkHeight)),
            new Variant(new[]
            {
                new Part(MeshShapes.Cylinder(TrunkRadius * 0.9f, TrunkHeight * 1.2f), new Vector3(0f, TrunkHeight * 0.6f, 0f), PartKind.Trunk),
                new Part(MeshShapes.Sphere(CrownRadius * 0.9f, 8, 5), new Vector3(0f, TrunkHeight * 1.2f + CrownRadius * 0.4f, 0f), PartKind.Crown, 0.92f),
                new Part(MeshShapes.Sphere(CrownRadius * 0.65f, 8, 4), new Vector3(CrownRadius * 0.5f, TrunkHeight * 1.2f + CrownRadius * 1.1f, 0.3f), PartKind.Crown, 1.1f),
            }, CrownRadius, Solid.Column(TrunkRadius * 1.8f, TrunkHeight * 1.2f)),
            new Variant(new[]
            {
                new Part(MeshShapes.Cylinder(TrunkRadius * 0.8f, TrunkHeight * 0.8f), new Vector3(0f, TrunkHeight * 0.4f, 0f), PartKind.Trunk),
                new Part(MeshShapes.Sphere(CrownRadius * 1.15f, CrownSegments, CrownSegments / 2), new Vector3(0f, TrunkHeight * 0.8f + CrownRadius * 0.7f, 0f), PartKind.Crown, 0.85f),
            }, CrownRadius * 1.25f, Solid.Column(TrunkRadius * 1.6f, TrunkHeight * 0.8f)),
        },
    };

    /// <summary>A cone standing on its base, faceted so the low sun picks out its sides.</summary>
    private static Mesh Cone(float radius, float height)
    {
        var b = new MeshBuilder(MeshChannels.Normals);
        // The upward share of a side's normal: a cone of radius 1.6 and height 7 gives about 0.23
        // for each 1 outwards, so flatter cones face further up.
        var slant = radius / height;
        for (var i = 0; i < ConeSegments; i++)
        {
            var a0 = MathF.PI * 2f * i / ConeSegments;
            var a1 = MathF.PI * 2f * (i + 1) / ConeSegments;
            var mid = (a0 + a1) * 0.5f;
            // One normal, taken at the middle of the side, serves all three corners and makes the
            // side look flat.
            var n = Vector3.Normalize(new Vector3(MathF.Sin(mid), slant, MathF.Cos(mid)));
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0f, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0f, MathF.Cos(a1) * radius);
            // The tip is added again for each side because every side needs its own normal there,
            // giving 27 vertices for 9 sides. No triangle closes the base.
            var top = b.AddVertex(new Vector3(0f, height, 0f), n);
            var v0 = b.AddVertex(p0, n);
            var v1 = b.AddVertex(p1, n);
            // The corner order decides which way the triangle faces, so it has to stay the same
            // for all sides.
            b.AddTriangle(top, v1, v0);
        }
        return b.Build("Cone");
    }

    /// <summary>One wall bay of a tower, 4 m wide and 3.5 m high: plain wall round a window, some of them lit.</summary>
    private static readonly Lazy<Texture> WindowTexture = new(() =>
    {
        const int size = 32;
        var t = new Texture(size, size, "Tower Windows") { Mipmapped = true };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // The window takes 22 of 32 pixels across and 19 of 32 up, about 2.75 m by 2.1 m
                // of the bay; the border left on every side keeps windows of neighbouring bays
                // apart.
                var window = x >= 5 && x < 27 && y >= 7 && y < 26;
                var mullion = window && (x == 15 || x == 16);
                var glass = new Color(0.32f + y * 0.006f, 0.38f + y * 0.006f, 0.46f + y * 0.006f);
                // Wall pixels are white so that the tower's own vertex colour decides how the wall
                // looks.
                t.SetPixel(x, y, !window ? Color.White : mullion ? new Color(0.8f, 0.8f, 0.8f) : glass);
            }
        t.Apply();
        return t;
    });

    /// <summary>The props of one patch of ground merged into one mesh (one draw, culled as one), and their shadows.</summary>
    private sealed class SceneryBatch
    {
        /// <summary>
        /// The list starts with one builder and is never emptied, so the last entry is always the
        /// one being filled.
        /// </summary>
        private readonly List<MeshBuilder> _meshes = new() { NewMesh() };
        private readonly MeshBuilder _shadows = NewMesh();

        private static MeshBuilder NewMesh() => new(MeshChannels.Normals | MeshChannels.Colors | MeshChannels.UVs);

        public void Add(Mesh mesh, Matrix4x4 placement, Vector3 scale, Color colour, bool windows)
        {
            var vertices = mesh.Vertices;
            // A part is moved whole to a new mesh when it would pass the vertex limit, because its
            // triangles can only refer to vertices of the same mesh.
            if (_meshes[^1].VertexCount + vertices.Length > Mesh.MaxVertices) _meshes.Add(NewMesh());
            var target = _meshes[^1];
            // The number of vertices already there must be read before adding any, as it is the
            // shift for this part's triangle indices.
            var first = target.VertexCount;
            var normals = mesh.Normals;
            for (var i = 0; i < vertices.Length; i++)
            {
                var p = Vector3.Transform(vertices[i], placement);
                var local = normals is null ? Vector3.UnitY : normals[i];
                var n = Vector3.Normalize(Vector3.TransformNormal(local / scale, placement));
                // Window bays by the metre on the walls, whatever the tower's height; a roof is all wall.
                var uv = Vector2.Zero;
                // The test uses the normal before placement: walls have a vertical share near 0,
                // while top and bottom faces have 1 or -1 and keep the single plain corner of the
                // texture.
                if (windows && MathF.Abs(local.Y) < 0.5f)
                {
                    // Scaled but neither turned nor moved, so bays line up with the tower's own
                    // walls and taller towers get more rows instead of stretched windows.
                    var metres = vertices[i] * scale;
                    // A wall facing along X runs along Z, and the other way round, so the
                    // coordinate along the wall is chosen by the normal.
                    uv = new Vector2((MathF.Abs(local.X) > 0.5f ? metres.Z : metres.X) / BayWidth, -metres.Y / BayHeight);
                }
                target.AddVertex(p, n, colour, uv);
            }
            var triangles = mesh.Triangles;
            // With 100 vertices already in the mesh, a triangle 0, 1, 2 of the part becomes 100,
            // 101, 102.
            for (var i = 0; i < triangles.Length; i += 3) target.AddTriangle(first + triangles[i], first + triangles[i + 1], first + triangles[i + 2]);
        }

        public void AddShadow(Vector3 at, float radius, Quaternion rotation)
        {
            // Shadows have one mesh per batch; once four more vertices would not fit, further
            // props stand without a shadow.
            if (_shadows.VertexCount + 4 > Mesh.MaxVertices) return;
            // The radius is half the side of the quad, which turns with the prop so that a tower's
            // shadow lines up with its walls.
            var right = Vector3.Transform(Vector3.UnitX, rotation) * radius;
            var forward = Vector3.Transform(Vector3.UnitZ, rotation) * radius;
            var centre = at + Vector3.UnitY * ShadowLift;
            var a = _shadows.AddVertex(centre - right - forward, Vector3.UnitY, Color.White, new Vector2(0f, 0f));
            var b = _shadows.AddVertex(centre - right + forward, Vector3.UnitY, Color.White, new Vector2(0f, 1f));
            var c = _shadows.AddVertex(centre + right + forward, Vector3.UnitY, Color.White, new Vector2(1f, 1f));
            var d = _shadows.AddVertex(centre + right - forward, Vector3.UnitY, Color.White, new Vector2(1f, 0f));
            // The corners are passed in order round the edge; swapping two of them would fold the
            // quad.
            _shadows.AddQuad(a, b, c, d);
        }

        public void Build(SceneObject root, string name, int layer, Material material, Material shadow)
        {
            for (var i = 0; i < _meshes.Count; i++)
            {
                // A builder that received nothing makes no object.
                if (_meshes[i].VertexCount == 0) continue;
                // The first mesh keeps the plain name and later ones are numbered from 2, as in
                // "Scenery 3" and "Scenery 3 2".
                var o = new SceneObject(i == 0 ? name : $"{name} {i + 1}", root) { Layer = layer };
                o.AddComponent<MeshFilter>().Mesh = _meshes[i].Build(o.Name);
                o.AddComponent<MeshRenderer>().Material = material;
            }
            if (_shadows.VertexCount == 0) return;
            // Shadows need a different material from the props, so they get an object of their
            // own.
            var s = new SceneObject(name + " Shadows", root) { Layer = layer };
            s.AddComponent<MeshFilter>().Mesh = _shadows.Build(s.Name);
            s.AddComponent<MeshRenderer>().Material = shadow;
            s.AddComponent<StaticShadow>();
        }
    }
}
