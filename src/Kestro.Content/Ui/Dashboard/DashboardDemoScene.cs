using Kestro.Engine;

namespace Kestro.Content.Ui.Dashboard;

/// <summary>A viewing scene for the dashboard: a long straight, a car that launches at full throttle, fires its boost
/// and carries some damage, a chase camera, and the dashboard bound to the car.</summary>
public static class DashboardDemoScene
{
    public const string Name = "dashboard-demo";
    private static readonly Vector3 StripSize = new(30f, 1f, 1200f);

    public static void Build(SceneBuildContext ctx)
    {
        var strip = ctx.Create("Strip");
        strip.Layer = Layers.Road;
        strip.LocalPosition = new Vector3(0f, -StripSize.Y * 0.5f, StripSize.Z * 0.5f - 40f);
        strip.AddComponent<BoxCollider>().Size = StripSize;
        strip.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(StripSize, divisions: 8);
        strip.AddComponent<MeshRenderer>().Material = new Material("Asphalt", Color.FromHex("#3b3d42"));
        strip.AddComponent(new ObjectGroundEntity { GroundConfig = Surfaces.Surfaces.Asphalt() });

        var sun = ctx.Create("Sun");
        sun.LocalRotation = Rotations.Euler(50f, 30f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional });

        var car = DashboardDemoCar.Build("DemoCar", new Vector3(0f, 0.6f, 0f));
        ctx.Add(car.Object);
        car.Object.AddComponent(new DashboardDemoDriver());

        var camera = ctx.Create("Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent(new DashboardDemoChaseCamera { Target = car.Object });

        var player = ctx.Create("PlayerController_DemoCar");
        var panel = new SceneObject("GamePanelUI", player);
        var parts = DashboardBuilder.Build(panel);
        foreach (var part in parts.InitializeObjects) part.TargetVehicle = car;
    }
}
