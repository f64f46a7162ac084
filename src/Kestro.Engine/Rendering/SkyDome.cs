namespace Kestro.Engine;

/// <summary>A sky around the active camera: a dome shaded from the horizon colour up to the zenith, with a sun disc and
/// its glow, drawn unlit and outside the fog just inside the far plane, so that everything else stands in front of it.
/// It draws last among the solid meshes (<see cref="Material.SkyOrder"/>), so the depth test skips the sky behind them.</summary>
public sealed class SkyDome : Component
{
    /// <summary>Share of the camera's far distance the dome sits at.</summary>
    public const float FarShare = 0.97f;
    private const int Segments = 32;
    private const int Rings = 10;
    private const int SunSegments = 24;
    private const float SunRadius = 0.035f;   // radians
    private const float GlowRadius = 0.22f;
    private const float SunInset = 0.985f;

    protected override void OnAfterUpdate()
    {
        var camera = Host.Rendering.ActiveCamera;
        if (camera is null) return;
        Object.Position = camera.Object.Position;
        var scale = camera.EffectiveFar * FarShare;
        Object.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>Adds a dome to <paramref name="target"/>: <paramref name="horizon"/> at and below the horizon (the fog's
    /// colour, so the far ground melts into it), <paramref name="sky"/> from a third of the way up, <paramref name="zenith"/>
    /// overhead; the sun where light coming along <paramref name="sunDirection"/> starts.</summary>
    public static SkyDome AddTo(SceneObject target, Color horizon, Color sky, Color zenith, Vector3 sunDirection, Color sun)
    {
        target.AddComponent<MeshFilter>().Mesh = Build(horizon, sky, zenith, sunDirection, sun);
        target.AddComponent<MeshRenderer>().Material = new Material("Sky", Color.White) { Unlit = true, NoFog = true, DoubleSided = true, Specular = 0f, DrawOrder = Material.SkyOrder };
        return target.AddComponent<SkyDome>();
    }

    /// <summary>The unit dome mesh with its colours.</summary>
    public static Mesh Build(Color horizon, Color sky, Color zenith, Vector3 sunDirection, Color sun)
    {
        var mesh = new MeshBuilder(MeshChannels.Normals | MeshChannels.Colors);
        // Rings from a little below the horizon to the top; the band under it is the horizon colour.
        var first = mesh.VertexCount;
        for (var r = 0; r <= Rings; r++)
        {
            var elevation = -0.25f + (MathF.PI * 0.5f + 0.25f) * r / Rings;
            var colour = SkyAt(elevation, horizon, sky, zenith);
            for (var s = 0; s <= Segments; s++)
            {
                var a = MathF.PI * 2f * s / Segments;
                var d = new Vector3(MathF.Cos(elevation) * MathF.Sin(a), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(a));
                mesh.AddVertex(d, -d, colour);
            }
        }
        var row = Segments + 1;
        for (var r = 0; r < Rings; r++)
            for (var s = 0; s < Segments; s++)
            {
                var a = first + r * row + s;
                mesh.AddQuad(a, a + 1, a + row + 1, a + row);
            }
        var toSun = sunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(sunDirection) : Vector3.UnitY;
        if (toSun.Y > -0.05f) AddSun(mesh, toSun, sun, SkyAt(MathF.Asin(GameMath.Clamp(toSun.Y, -1f, 1f)), horizon, sky, zenith));
        return mesh.Build("Sky Dome");
    }

    private static Color SkyAt(float elevation, Color horizon, Color sky, Color zenith)
    {
        var t = elevation / (MathF.PI * 0.5f);
        if (t <= 0f) return horizon;
        if (t < 0.33f) return Color.Lerp(horizon, sky, Smooth(t / 0.33f));
        return Color.Lerp(sky, zenith, Smooth((t - 0.33f) / 0.67f));
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>A glow fan fading from warm white to the sky, and the disc in it.</summary>
    private static void AddSun(MeshBuilder mesh, Vector3 toSun, Color sun, Color around)
    {
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(toSun.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY, toSun));
        var up = Vector3.Cross(toSun, side);
        var core = new Color(MathF.Min(1f, sun.R * 0.3f + 0.75f), MathF.Min(1f, sun.G * 0.3f + 0.72f), MathF.Min(1f, sun.B * 0.3f + 0.65f));
        var glow = Color.Lerp(around, core, 0.55f);
        Fan(mesh, toSun * SunInset, side, up, GlowRadius, glow, around);
        Fan(mesh, toSun * (SunInset - 0.004f), side, up, SunRadius, core, core);
    }

    private static void Fan(MeshBuilder mesh, Vector3 centre, Vector3 side, Vector3 up, float radius, Color inner, Color outer)
    {
        var normal = -Vector3.Normalize(centre);
        var c = mesh.AddVertex(centre, normal, inner);
        var first = mesh.VertexCount;
        for (var i = 0; i <= SunSegments; i++)
        {
            var a = MathF.PI * 2f * i / SunSegments;
            mesh.AddVertex(centre + (side * MathF.Cos(a) + up * MathF.Sin(a)) * radius, normal, outer);
        }
        for (var i = 0; i < SunSegments; i++) mesh.AddTriangle(c, first + i, first + i + 1);
    }
}
