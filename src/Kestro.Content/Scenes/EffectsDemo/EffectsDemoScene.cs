using Kestro.Content.Effects;
using Kestro.Engine;

namespace Kestro.Content.Scenes.EffectsDemo;

/// <summary>Viewing scenes for the vehicle effects, each a roster car driven by a script on one surface:
/// a hand-brake slide on asphalt (smoke and skid marks), the same slide on grass (grass bits, no marks), a scrape
/// along a wall at speed (sparks), and a burning engine under boost (engine smoke, flames, exhaust).</summary>
public static class EffectsDemoScene
{
    public const string AsphaltName = "effects-asphalt";
    public const string GrassName = "effects-grass";
    public const string WallName = "effects-wall";
    public const string EngineName = "effects-engine";

    private static readonly Vector3 PadSize = new(80f, 1f, 400f);
    private static readonly Vector3 WallSize = new(1f, 1.6f, 300f);
    /// <summary>The wall's inner face runs along x = this, beside the car's lane.</summary>
    private const float WallX = 4f;
    /// <summary>The car starts this far left of the wall face.</summary>
    private const float WallGap = 13f;
    /// <summary>The wall run: the quickest car, heading this many degrees right of the wall's line.</summary>
    private const int WallCar = 7;
    private const float WallHeading = 30f;
    /// <summary>The burning-engine run: a car with a boost.</summary>
    private const int BoostCar = 2;
    private static readonly Color AsphaltColor = Color.FromHex("#3d3f44");
    private static readonly Color GrassColor = Color.FromHex("#5f9c3c");
    private static readonly Color WallColor = Color.FromHex("#a9a49a");
    private static readonly Color SkyColor = Color.FromHex("#8dbbe8");
    /// <summary>Engine health of the burning-engine scene: low enough for the 50 and 25 stages together.</summary>
    private const float BurningEngineHealth = 0.2f;

    /// <summary>Registers the four scenes outside the build list.</summary>
    public static void AddTo(SceneCatalogue scenes)
    {
        scenes.AddExtra(new SceneDefinition(AsphaltName, BuildAsphalt));
        scenes.AddExtra(new SceneDefinition(GrassName, BuildGrass));
        scenes.AddExtra(new SceneDefinition(WallName, BuildWall));
        scenes.AddExtra(new SceneDefinition(EngineName, BuildEngine));
    }

    public static void BuildAsphalt(SceneBuildContext ctx) => Build(ctx, grass: false, EffectsDemoDriver.Slide());
    public static void BuildGrass(SceneBuildContext ctx) => Build(ctx, grass: true, EffectsDemoDriver.Slide());

    public static void BuildWall(SceneBuildContext ctx)
    {
        var car = Build(ctx, grass: false, EffectsDemoDriver.WallRun(), WallCar);
        var wall = ctx.Create("Wall");
        wall.Layer = Layers.Buildings;
        wall.LocalPosition = new Vector3(WallX + WallSize.X * 0.5f, WallSize.Y * 0.5f, WallSize.Z * 0.5f - 20f);
        wall.AddComponent<BoxCollider>().Size = WallSize;
        wall.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(WallSize, divisions: 4);
        wall.AddComponent<MeshRenderer>().Material = new Material("Concrete", WallColor);
        car.Object.Position += new Vector3(WallX - WallGap, 0f, 0f);
        car.Object.Rotation = Rotations.Euler(0f, WallHeading, 0f);
    }

    public static void BuildEngine(SceneBuildContext ctx)
    {
        var car = Build(ctx, grass: false, EffectsDemoDriver.Cruise(), BoostCar);
        // The roster cars carry no engine part of their own here: give this one a damaged engine.
        var engine = new SceneObject("Engine", car.Object) { LocalPosition = new Vector3(0f, 0.6f, 1.4f) }.AddComponent(new DamageableObject());
        car.EngineDamageableObject = engine;
        car.Object.AddComponent(new EffectsDemoEngineDamage { Engine = engine, Health = BurningEngineHealth });
    }

    private static CarController Build(SceneBuildContext ctx, bool grass, EffectsDemoDriver driver, int carIndex = 0)
    {
        ctx.Look = new SceneLook { Sky = SkyColor };

        var surface = grass ? Surfaces.Surfaces.Grass() : Surfaces.Surfaces.Asphalt();
        var pad = ctx.Create(grass ? "Grass" : "Asphalt");
        pad.Layer = grass ? Layers.Terrain : Layers.Road;
        pad.LocalPosition = new Vector3(0f, -PadSize.Y * 0.5f, PadSize.Z * 0.5f - 40f);
        pad.AddComponent<BoxCollider>().Size = PadSize;
        pad.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(PadSize, divisions: 16);
        pad.AddComponent<MeshRenderer>().Material = new Material(pad.Name, grass ? GrassColor : AsphaltColor) { Specular = 0.05f };
        pad.AddComponent(new ObjectGroundEntity { GroundConfig = surface });
        ctx.Create("GroundDetection").AddComponent(new GroundDetection { DefaultGroundConfig = surface });

        var sun = ctx.Create("Sun");
        sun.LocalRotation = Rotations.Euler(50f, 30f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional });

        var car = Cars.CarCatalog.Build(carIndex);
        car.Object.Name = "EffectsCar";
        car.Object.Position = new Vector3(0f, 0.3f, 0f);
        car.Object.AddComponent(driver);
        ctx.Add(car.Object);

        var camera = ctx.Create("Camera");
        camera.AddComponent(new Camera { ClearColor = SkyColor });
        camera.AddComponent(new Ui.Dashboard.DashboardDemoChaseCamera { Target = car.Object, Offset = driver.CameraOffset });

        SurfaceEffects.Add(ctx);
        return car;
    }
}
