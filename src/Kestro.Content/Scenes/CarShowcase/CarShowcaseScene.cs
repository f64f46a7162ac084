using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Scenes.CarShowcase;

/// <summary>A viewing scene for the car models: all eight in a row on a lit pad, a wide shot first, then the camera
/// circles each car in turn (<see cref="ShowcaseTour"/>).</summary>
public static class CarShowcaseScene
{
    public const string Name = "car-showcase";
    /// <summary>Distance between neighbouring cars in the row (m).</summary>
    public const float Spacing = 3.2f;
    private const float PadSize = 120f;
    private static readonly Color PadColor = new(0.42f, 0.43f, 0.45f);
    private static readonly Color SkyColor = new(0.55f, 0.7f, 0.9f);
    private static readonly Color HeadlightGlow = new(0.7f, 0.7f, 0.62f);
    private static readonly Color TailLightGlow = new(0.55f, 0.03f, 0.02f);

    /// <summary>Where car <paramref name="index"/> stands.</summary>
    public static Vector3 Slot(int index) => new((index - (CarRoster.Specs.Count - 1) * 0.5f) * Spacing, 0f, 0f);

    public static void Build(SceneBuildContext ctx)
    {
        ctx.Look = new SceneLook { Sky = SkyColor, Ambient = new Color(0.4f, 0.43f, 0.5f) };

        var sun = ctx.Create("Sun");
        sun.Rotation = Rotations.Euler(45f, -35f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 0.95f });

        var pad = ctx.Create("Pad");
        pad.Layer = Layers.Road;
        pad.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(PadSize, PadSize, 12, 12, "Pad");
        pad.AddComponent<MeshRenderer>().Material = new Material("Pad", PadColor) { Specular = 0.05f };

        for (var i = 0; i < CarRoster.Specs.Count; i++)
        {
            var model = CarRoster.Build(i);
            model.Root.LocalPosition = Slot(i);
            foreach (var lamp in new[] { model.HeadlightLeft, model.HeadlightRight }) lamp.Material.EmissionColor = HeadlightGlow;
            foreach (var lamp in new[] { model.TailLightLeft, model.TailLightRight }) lamp.Material.EmissionColor = TailLightGlow;
            ctx.Add(model.Root);
        }

        var camera = ctx.Create("Showcase Camera");
        camera.AddComponent(new Camera { FieldOfView = 50f, Near = 0.1f, ClearColor = SkyColor });
        camera.AddComponent<ShowcaseTour>();
    }
}

/// <summary>Moves the showcase camera: a wide shot of the row, then a slow circle round each car in turn.</summary>
public sealed class ShowcaseTour : Component
{
    /// <summary>Length of the opening wide shot, and of each car's turn (s).</summary>
    public const float WideShotSeconds = 4f, SecondsPerCar = 3f;
    private const float OrbitDistance = 6.2f, OrbitHeight = 2.1f, OrbitStartDegrees = 0f, OrbitDegreesPerSecond = 25f, OrbitSweepDegrees = 75f;
    private static readonly Vector3 WidePosition = new(-2f, 7.5f, -16f);
    private static readonly Vector3 WideTarget = new(0f, 0.2f, 0.5f);
    private static readonly Vector3 LookHeight = new(0f, 0.6f, 0f);

    protected override void OnUpdate()
    {
        var t = (float)Time.FrameSeconds;
        if (t < WideShotSeconds)
        {
            Object.Position = WidePosition;
            Object.LookAt(WideTarget);
            return;
        }
        var turn = (t - WideShotSeconds) / SecondsPerCar;
        var index = (int)turn % CarRoster.Specs.Count;
        // Behind the car for even turns, in front for odd ones, sweeping from one quarter to the other and never
        // swinging round into the neighbours.
        var sweep = OrbitStartDegrees + (turn - MathF.Floor(turn)) * SecondsPerCar * OrbitDegreesPerSecond;
        var angle = ((index % 2 == 0 ? 180f : 0f) - OrbitSweepDegrees * 0.5f + sweep) * GameMath.Deg2Rad;
        var centre = CarShowcaseScene.Slot(index) + LookHeight;
        Object.Position = centre + new Vector3(MathF.Sin(angle) * OrbitDistance, OrbitHeight, MathF.Cos(angle) * OrbitDistance);
        Object.LookAt(centre);
    }
}
