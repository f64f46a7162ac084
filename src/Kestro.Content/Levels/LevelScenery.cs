using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>Scatters a level's scenery beside its road: seeded, so a level looks the same every time, and kept clear of
/// every stretch of road (a winding road passes near itself). Scenery is drawn only; it has no colliders.</summary>
public static class LevelScenery
{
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
    private const float MinScale = 0.7f, MaxScale = 1.4f;
    private const int CrownSegments = 10;
    private const float HalfDiagonal = 0.71f;
    /// <summary>Props are counted per this much road.</summary>
    private const float DensityLength = 100f;

    /// <summary>Adds the scenery: about <c>density</c> props per 100 m, <paramref name="clearance"/> to <paramref name="band"/> + clearance metres beyond the road edge.</summary>
    public static void Scatter(SceneBuildContext ctx, LevelData level, LevelRoad road, float clearance, float band, float checkSpacing, float pitHalfWidth, int layer)
    {
        var props = level.Props;
        var count = (int)(road.Length / DensityLength * props.Density);
        if (count <= 0) return;
        var random = new Random(props.Seed);
        var checks = road.Points(checkSpacing);
        var root = ctx.Create("Scenery");
        var leaf = new Material("Scenery", props.Colour);
        var wood = new Material("Trunk", props.Trunk);
        var meshes = Meshes(props.Kind);
        // Towers are broad: keep their whole base, turned any way, off the road.
        var footprint = props.Kind == "towers" ? TowerWidth * MaxScale * HalfDiagonal : 0f;
        for (var i = 0; i < count; i++)
        {
            var distance = (float)random.NextDouble() * road.Length;
            var side = random.Next(2) == 0 ? -1f : 1f;
            var width = road.SectionAt(distance).Kind.Width * 0.5f + clearance + footprint;
            var lateral = side * (width + (float)random.NextDouble() * band);
            var p = road.Sample(distance);
            var at = p.Position + p.Right * lateral;
            at.Y = 0f;
            if (!ClearOfRoad(at, checks, road, width, pitHalfWidth)) continue;
            var scale = MinScale + (float)random.NextDouble() * (MaxScale - MinScale);
            var prop = new SceneObject(props.Kind, root) { Layer = layer };
            prop.SetPositionAndRotation(at, Rotations.Euler(0f, (float)random.NextDouble() * 360f, 0f));
            if (props.Kind == "towers")
            {
                var height = TowerMinHeight + (float)random.NextDouble() * (TowerMaxHeight - TowerMinHeight);
                prop.LocalScale = new Vector3(scale, height / TowerMinHeight, scale);
            }
            else prop.LocalScale = new Vector3(scale);
            foreach (var (mesh, offset, trunk) in meshes)
            {
                var part = new SceneObject("Part", prop) { Layer = layer, LocalPosition = offset };
                part.AddComponent<MeshFilter>().Mesh = mesh;
                part.AddComponent<MeshRenderer>().Material = trunk ? wood : leaf;
            }
        }
    }

    /// <summary>Whether a prop at <paramref name="at"/> keeps clear of every stretch of road and out of the pits under decks.</summary>
    private static bool ClearOfRoad(Vector3 at, List<(float Distance, Vector3 Position)> checks, LevelRoad road, float width, float pitHalfWidth)
    {
        foreach (var (d, p) in checks)
        {
            var dx = p.X - at.X;
            var dz = p.Z - at.Z;
            var reach = road.SectionAt(d).Kind.Raised ? MathF.Max(width, pitHalfWidth) : width;
            if (dx * dx + dz * dz < reach * reach) return false;
        }
        return true;
    }

    /// <summary>The parts of one prop: mesh, offset from its foot, and whether it takes the trunk colour.</summary>
    private static (Mesh Mesh, Vector3 Offset, bool Trunk)[] Meshes(string kind) => kind switch
    {
        "pines" => new[]
        {
            (MeshShapes.Cylinder(TrunkRadius, TrunkHeight * 0.5f), new Vector3(0f, TrunkHeight * 0.25f, 0f), true),
            (MeshShapes.Cylinder(PineRadius, PineHeight, CrownSegments), new Vector3(0f, TrunkHeight * 0.5f + PineHeight * 0.5f, 0f), false),
        },
        "cacti" => new[]
        {
            (MeshShapes.Cylinder(CactusRadius, CactusHeight, CrownSegments), new Vector3(0f, CactusHeight * 0.5f, 0f), false),
            (MeshShapes.Cylinder(CactusRadius * 0.7f, CactusHeight * 0.4f, CrownSegments), new Vector3(CactusRadius * 1.6f, CactusHeight * 0.55f, 0f), false),
        },
        "rocks" => new[] { (MeshShapes.Sphere(RockRadius, CrownSegments, CrownSegments / 2), new Vector3(0f, RockRadius * 0.4f, 0f), false) },
        "posts" => new[]
        {
            (MeshShapes.Box(new Vector3(PostSize, PostHeight, PostSize)), new Vector3(0f, PostHeight * 0.5f, 0f), true),
            (MeshShapes.Box(new Vector3(PostSize * 3f, PostSize, PostSize * 1.2f)), new Vector3(0f, PostHeight, 0f), false),
        },
        "towers" => new[] { (MeshShapes.Box(new Vector3(TowerWidth, TowerMinHeight, TowerWidth)), new Vector3(0f, TowerMinHeight * 0.5f, 0f), false) },
        _ => new[]
        {
            (MeshShapes.Cylinder(TrunkRadius, TrunkHeight), new Vector3(0f, TrunkHeight * 0.5f, 0f), true),
            (MeshShapes.Sphere(CrownRadius, CrownSegments, CrownSegments / 2), new Vector3(0f, TrunkHeight + CrownRadius * 0.6f, 0f), false),
        },
    };
}
