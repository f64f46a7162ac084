/*
 * Builds a small road scene, runs LevelFlowBuilder on it and then switches on chosen pieces of the
 * result, so an end screen can be viewed without driving to the finish or crashing. The three
 * public methods share the private Build and differ in the view callback, which receives the
 * finished LevelFlowScene. The callback must run after the builder, because the builder leaves the
 * panels, cameras and stage hidden.
 */
using System.Numerics;
using Kestro.Engine;

namespace Kestro.Content.Ui.LevelFlow;

/// <summary>Scenes for looking at the end screens over a plain road: one shows the finish's coin panel, one the
/// failure panel, one the claim-car offer with a car on its stage.</summary>
public static class LevelFlowDemoScene
{
    public const string FinishName = "level-flow-finish", FailureName = "level-flow-failure", ClaimName = "level-flow-claim";
    private const int DemoLevel = 7, DemoCoins = 180;
    private static readonly Color Ground = Color.FromHex("#3A5A40"), Road = Color.FromHex("#3C3F45"), Sky = Color.FromHex("#9CC7E8");

    public static void BuildFinish(SceneBuildContext ctx) => Build(ctx, s => Show(s.Finish.Complete_Panel, s.Finish.Coin_panel, s.Finish.Total_Coin_panel, s.Finish.After_Finish_camera));
    /// <summary>
    /// Switches on no end camera, so the failure panel is seen over the plain demo camera's view.
    /// </summary>
    public static void BuildFailure(SceneBuildContext ctx) => Build(ctx, s => Show(s.Failure.Gameover_panel, s.Failure.Level_failed));
    public static void BuildClaim(SceneBuildContext ctx) => Build(ctx, s => Show(s.Finish.Complete_Panel, s.Finish.Car_Claim_panel, s.Finish.Car_claim_position, s.Finish.After_Finish_camera_2, s.Finish.Particle_5));

    private static void Build(SceneBuildContext ctx, Action<LevelFlowScene> view)
    {
        var camera = ctx.Create("Camera");
        camera.Position = new Vector3(0f, 4f, -10f);
        camera.Rotation = Rotations.Euler(12f, 0f, 0f);
        camera.AddComponent(new Camera { ClearColor = Sky });
        ctx.Create("Sun").AddComponent(new Light { Type = LightType.Directional, Intensity = 1f });
        Solid(ctx, "Ground", new Vector3(200f, 0.2f, 200f), Ground, new Vector3(0f, -0.1f, 0f));
        // Its top lies at -0.09 + 0.11 = 0.02, just above the ground's top at 0, so the two
        // surfaces do not flicker against each other.
        Solid(ctx, "Road", new Vector3(8f, 0.22f, 200f), Road, new Vector3(0f, -0.09f, 0f));
        var car = Solid(ctx, "Car", new Vector3(1.8f, 1.2f, 4f), MenuColours.Car, new Vector3(0f, 0.6f, 8f));
        car.Tag = On_Trigger_Cube.PlayerTag;
        var finish = Solid(ctx, "Finish", new Vector3(8f, 0.4f, 1f), Color.White, new Vector3(0f, 0.2f, 12f));
        // Solid adds a mesh but no collider, and the builder throws for a finish without one.
        finish.AddComponent(new BoxCollider { Size = new Vector3(8f, 0.4f, 1f) });
        var model = new SceneObject("ClaimModel");
        model.AddComponent(new MeshFilter { Mesh = MeshShapes.Box(new Vector3(1.8f, 1.2f, 4f)) });
        model.AddComponent(new MeshRenderer { Material = new Material("ClaimModel", MenuColours.Car) });
        model.LocalPosition = new Vector3(0f, 0.6f, 0f);
        // The model is passed twice to stand for two cars, and with no names given they become
        // "Car 1" and "Car 2".
        var scene = LevelFlowBuilder.Build(ctx, finish, [], DemoLevel, DemoCoins, [model, model]);
        view(scene);
        // The templates are not placed in the scene, so a separate car is put on the stage. It is
        // added for all three views but appears just where the stage is activated, in the claim
        // view.
        if (scene.Finish.Car_claim_position is { } stage)
        {
            var shown = new SceneObject("ShownCar", stage);
            shown.AddComponent(new MeshFilter { Mesh = MeshShapes.Box(new Vector3(1.8f, 1.2f, 4f)) });
            shown.AddComponent(new MeshRenderer { Material = new Material("ShownCar", MenuColours.Car) });
            shown.LocalPosition = new Vector3(0f, 0.6f, 0f);
        }
    }

    /// <summary>
    /// Null entries are skipped, since the pieces are optional properties.
    /// </summary>
    private static void Show(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    private static SceneObject Solid(SceneBuildContext ctx, string name, Vector3 size, Color colour, Vector3 position)
    {
        var o = ctx.Create(name);
        o.Position = position;
        o.AddComponent(new MeshFilter { Mesh = MeshShapes.Box(size) });
        o.AddComponent(new MeshRenderer { Material = new Material(name, colour) });
        return o;
    }

    private static class MenuColours
    {
        public static readonly Color Car = Color.FromHex("#E5484D");
    }
}
