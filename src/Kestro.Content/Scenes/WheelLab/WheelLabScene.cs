using Kestro.Engine;

namespace Kestro.Content.Scenes.WheelLab;

/// <summary>A test ground for the vehicle spine: an asphalt pad, a grass patch, a terrain painted with asphalt and
/// sand, and one simple four-wheeled box car. Headless tests and curious developers drive it here.</summary>
public static class WheelLabScene
{
    public const string Name = "wheel-lab";
    public const string CarName = "LabCar";
    public const string GrassName = "GrassPatch";
    public const string TerrainName = "PaintedTerrain";

    /// <summary>Centre of the grass patch, of the asphalt half and of the sand half of the terrain (y is the surface).</summary>
    public static readonly Vector3 GrassCentre = new(30f, 0f, 0f);
    public static readonly Vector3 TerrainAsphaltCentre = new(-30f, 0f, 10f);
    public static readonly Vector3 TerrainSandCentre = new(-30f, 0f, -10f);

    private const float TerrainCell = 2f;
    private const int TerrainCells = 20;

    public static void Build(SceneBuildContext ctx)
    {
        var asphalt = new Material("Asphalt", Color.FromHex("#3b3d42"));
        var grass = new Material("Grass", Color.FromHex("#4f8f3a"));
        var sand = new Material("Sand", Color.FromHex("#d8c27a"));

        var pad = Slab(ctx, "AsphaltPad", new Vector3(0f, 0f, 0f), new Vector3(40f, 1f, 60f), asphalt);
        pad.AddComponent(new ObjectGroundEntity { GroundConfig = Surfaces.Surfaces.Asphalt() });
        var patch = Slab(ctx, GrassName, GrassCentre, new Vector3(20f, 1f, 20f), grass);
        patch.AddComponent(new ObjectGroundEntity { GroundConfig = Surfaces.Surfaces.Grass() });
        BuildTerrain(ctx, asphalt, sand);

        var sun = ctx.Create("Sun");
        sun.LocalRotation = Rotations.Euler(50f, 30f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional });
        var camera = ctx.Create("Camera");
        camera.SetPositionAndRotation(new Vector3(0f, 8f, -16f), Rotations.Euler(20f, 0f, 0f));
        camera.AddComponent<Camera>();

        var car = LabCar.Build(CarName, new Vector3(0f, 0.6f, 0f));
        // No engine, but tyres, bumps and scrapes: the sound every vehicle makes.
        Sounds.CarSounds.AttachVehicle(car.GetComponent<VehicleController>()!);
        ctx.Add(car);
    }

    /// <summary>A flat box whose top is at y = 0.</summary>
    private static SceneObject Slab(SceneBuildContext ctx, string name, Vector3 centre, Vector3 size, Material material)
    {
        var slab = ctx.Create(name);
        slab.Layer = Layers.Road;
        slab.LocalPosition = centre - new Vector3(0f, size.Y * 0.5f, 0f);
        slab.AddComponent<BoxCollider>().Size = size;
        slab.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(size);
        slab.AddComponent<MeshRenderer>().Material = material;
        return slab;
    }

    /// <summary>A flat terrain to the left of the pad: its far half painted asphalt (layer 0), its near half sand (layer 1).</summary>
    private static void BuildTerrain(SceneBuildContext ctx, Material asphalt, Material sand)
    {
        var data = new TerrainData(TerrainCells + 1, TerrainCells + 1, TerrainCell, layerCount: 2) { Name = TerrainName };
        Span<float> onAsphalt = stackalloc float[] { 1f, 0f };
        Span<float> onSand = stackalloc float[] { 0.1f, 0.9f };
        for (var x = 0; x < TerrainCells; x++)
        for (var z = 0; z < TerrainCells; z++)
            data.SetLayerWeights(x, z, z >= TerrainCells / 2 ? onAsphalt : onSand);

        var half = TerrainCells * TerrainCell * 0.5f;
        var terrain = ctx.Create(TerrainName);
        terrain.Layer = Layers.Terrain;
        terrain.LocalPosition = new Vector3(-30f - half, 0f, -half);
        terrain.AddComponent<HeightFieldCollider>().Terrain = data;
        var entity = terrain.AddComponent(new TerrainGroundEntity
        {
            DefaultConfig = Surfaces.Surfaces.Asphalt(),
            GroundConfigs =
            {
                new TerrainGroundConfig { Caption = "Asphalt", TextureIndex = 0, GroundConfig = Surfaces.Surfaces.Asphalt() },
                new TerrainGroundConfig { Caption = "Sand", TextureIndex = 1, GroundConfig = Surfaces.Surfaces.Sand() },
            },
        });
        entity.CacheDominantTextures(ctx.Host.Log);

        // Two painted quads show the layers to the eye.
        AddPaint(terrain, "AsphaltPaint", new Vector3(half, 0.01f, half * 1.5f), new Vector3(half * 2f, 0.02f, half), asphalt);
        AddPaint(terrain, "SandPaint", new Vector3(half, 0.01f, half * 0.5f), new Vector3(half * 2f, 0.02f, half), sand);
    }

    private static void AddPaint(SceneObject terrain, string name, Vector3 localCentre, Vector3 size, Material material)
    {
        var paint = new SceneObject(name, terrain) { LocalPosition = localCentre };
        paint.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(size);
        paint.AddComponent<MeshRenderer>().Material = material;
    }
}
