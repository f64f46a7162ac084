using Kestro.Engine;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>The garage's 3-D stage: a dark showroom floor, a lit turntable with a glowing rim, a curved backdrop
/// with light strips, key, rim and fill lights, and the camera that orbits the turntable.</summary>
public static class MainMenuStage
{
    public static readonly Color Backdrop = new(0.07f, 0.085f, 0.12f);
    private static readonly Color FloorColor = new(0.11f, 0.12f, 0.15f);
    private static readonly Color DeckColor = new(0.15f, 0.16f, 0.19f);
    private static readonly Color RimGlow = new(1.0f, 0.55f, 0.12f);
    private static readonly Color StripGlow = new(0.3f, 0.5f, 0.95f);

    public const float DeckRadius = 2.9f;
    public const float DeckHeight = 0.14f;
    private const float RimRadius = 3.0f, RimHeight = 0.06f;
    private const float WallRadius = 16f, WallHeight = 9f;
    private const int WallRings = 24;
    /// <summary>Where the backdrop glows brightest (share of its height), how wide the glow is and how strong.</summary>
    private const float GlowHeightShare = 0.12f, GlowSpread = 0.16f, GlowStrength = 0.45f;
    private const float FloorSize = 60f;
    private const float FogStart = 12f, FogEnd = 40f;

    /// <summary>Where the camera starts: a three-quarter view of the car from its front left.</summary>
    public static readonly Vector3 CameraStart = new(-3.7f, 1.8f, 4.4f);
    /// <summary>The point the camera looks at and orbits (the turntable's centre, at car height).</summary>
    public static readonly Vector3 Focus = new(0f, 0.7f, 0f);

    /// <summary>The objects the garage needs from the stage.</summary>
    public readonly record struct Parts(SceneObject Camera, SceneObject Turntable, SceneObject Focus);

    public static Parts Build(SceneBuildContext ctx)
    {
        ctx.Look = new SceneLook
        {
            Sky = Backdrop, Fog = Backdrop, FogStart = FogStart, FogEnd = FogEnd,
            Ambient = new Color(0.30f, 0.33f, 0.40f), SunColor = new Color(1f, 0.97f, 0.92f), SunIntensity = 0.8f,
        };

        Solid(ctx.Create("Floor"), MeshShapes.Plane(FloorSize, FloorSize, 30, 30), new Material("Showroom Floor", FloorColor) { Specular = 0.35f }, Vector3.Zero);

        var turntable = ctx.Create("Turntable");
        Solid(new SceneObject("Deck", turntable), MeshShapes.Cylinder(DeckRadius, DeckHeight, 64), new Material("Deck", DeckColor) { Specular = 0.9f }, new Vector3(0f, DeckHeight * 0.5f, 0f));
        Solid(new SceneObject("Rim", turntable), MeshShapes.Cylinder(RimRadius, RimHeight, 64), new Material("Rim", RimGlow) { Unlit = true }, new Vector3(0f, RimHeight * 0.5f, 0f));

        var wall = ctx.Create("Backdrop");
        Solid(wall, GlowingWall(), new Material("Backdrop", Color.White) { DoubleSided = true, Unlit = true }, new Vector3(0f, WallHeight * 0.5f - 0.5f, 0f));
        var sun = ctx.Create("Key Light");
        sun.Rotation = Rotations.Euler(55f, 150f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.96f, 0.9f), Intensity = 0.8f });

        var top = ctx.Create("Top Light");
        top.Position = new Vector3(0f, 7f, 0f);
        top.LookAt(Vector3.Zero, Vector3.UnitZ);
        top.AddComponent(new Light { Type = LightType.Spot, Color = new Color(1f, 0.95f, 0.85f), Intensity = 2.4f, Range = 14f, SpotAngle = 70f });

        var warm = ctx.Create("Warm Rim Light");
        warm.Position = new Vector3(4.5f, 2.2f, -4f);
        warm.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.6f, 0.25f), Intensity = 2.2f, Range = 9f });
        var cool = ctx.Create("Cool Rim Light");
        cool.Position = new Vector3(-4.5f, 2.4f, -3.5f);
        cool.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.35f, 0.55f, 1f), Intensity = 2.4f, Range = 9f });
        var fill = ctx.Create("Fill Light");
        fill.Position = new Vector3(-1.5f, 3f, 6f);
        fill.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.9f, 0.92f, 1f), Intensity = 1.4f, Range = 11f });

        var focus = ctx.Create("Vehicle Root");
        focus.Position = Focus;

        var camera = ctx.Create("Garage Camera");
        camera.Position = CameraStart;
        camera.LookAt(Focus);
        camera.AddComponent(new Camera { FieldOfView = Car_Select.IdleFov, Near = 0.1f, Far = 80f, ClearColor = Backdrop });
        return new Parts(camera, turntable, focus);
    }

    /// <summary>The backdrop: a tall cylinder that glows blue low down and fades to the room's dark towards the top.</summary>
    private static Mesh GlowingWall()
    {
        var mesh = MeshShapes.Cylinder(WallRadius, WallHeight, 64, WallRings, "Backdrop");
        var v = mesh.Vertices;
        var colors = new Color[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var up = GameMath.Clamp01(v[i].Y / WallHeight + 0.5f);
            var glow = MathF.Exp(-MathF.Pow((up - GlowHeightShare) / GlowSpread, 2f));
            colors[i] = Color.Lerp(Backdrop, StripGlow, glow * GlowStrength);
        }
        mesh.Colors = colors;
        return mesh;
    }

    private static SceneObject Solid(SceneObject o, Mesh mesh, Material material, Vector3 position)
    {
        o.LocalPosition = position;
        o.AddComponent(new MeshFilter { Mesh = mesh });
        o.AddComponent(new MeshRenderer { Material = material });
        return o;
    }
}
