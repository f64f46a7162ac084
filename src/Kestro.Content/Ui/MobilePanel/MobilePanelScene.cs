/*
 * Assembles a small preview scene through the build context: a road pad, a sun, a camera and a car
 * first, then the whole panel from MobilePanelBuilder.
 */
using Kestro.Engine;

namespace Kestro.Content.Ui.MobilePanel;

/// <summary>A scene to look at the mobile control panel over a simple 3-D backdrop (run it with --mobile).</summary>
public static class MobilePanelScene
{
    public const string Name = "mobile-panel";
    /// <summary>
    /// Sizes both collider and mesh, so the visible road matches the solid one.
    /// </summary>
    private static readonly Vector3 PadSize = new(60f, 1f, 120f);

    public static void Build(SceneBuildContext ctx)
    {
        var pad = ctx.Create("Road");
        pad.Layer = Layers.Road;
        // Sinking the pad by half its height puts its top at y = 0; it spans z from -30 to 90,
        // under the camera at -7.
        pad.LocalPosition = new Vector3(0f, -PadSize.Y * 0.5f, 30f);
        pad.AddComponent<BoxCollider>().Size = PadSize;
        pad.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(PadSize);
        pad.AddComponent<MeshRenderer>().Material = new Material("Asphalt", Color.FromHex("#3b3d42"));

        var sun = ctx.Create("Sun");
        sun.LocalRotation = Rotations.Euler(50f, 30f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional });
        var camera = ctx.Create("Camera");
        camera.SetPositionAndRotation(new Vector3(0f, 3f, -7f), Rotations.Euler(12f, 0f, 0f));
        camera.AddComponent<Camera>();

        ctx.Add(Scenes.WheelLab.LabCar.Build("PreviewCar", new Vector3(0f, 0.6f, 0f)));
        MobilePanelBuilder.Build(ctx);
    }
}
