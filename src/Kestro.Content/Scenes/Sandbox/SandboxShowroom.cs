using Kestro.Engine;

namespace Kestro.Content.Scenes.Sandbox;

/// <summary>The rendering corner of the sandbox: a lit ground, shaded shapes, a mesh that dents, a particle fountain,
/// a runner with a trail, lamps and glass.</summary>
public static class SandboxShowroom
{
    /// <summary>Name of the sandbox variant with the curved-world globals set.</summary>
    public const string CurvedSceneName = "sandbox-curved";

    /// <summary>Colour of the showroom ground (window tests look for it).</summary>
    public static readonly Color GroundColor = new(0.34f, 0.62f, 0.27f);
    /// <summary>Clear colour of the showroom camera (window tests look for it).</summary>
    public static readonly Color SkyColor = new(0.40f, 0.62f, 0.92f);
    private static readonly Color FogColor = new(0.72f, 0.80f, 0.90f);
    private const float GroundSize = 600f;
    private const int GroundDivisions = 60;
    private const int CheckerCellsPerDivision = 4;
    private const float FogStart = 60f, FogEnd = 300f;

    /// <summary>The curvature of the curved variant: the far ground falls away and drifts right.</summary>
    public const float CurvedX = 1.5f, CurvedY = 2.5f, CurvedDist = 10f;

    private static readonly SceneLook Look = new() { Sky = SkyColor, Fog = FogColor, FogStart = FogStart, FogEnd = FogEnd, Ambient = new Color(0.42f, 0.46f, 0.55f) };

    /// <summary>Adds the showroom to a scene being built.</summary>
    public static void Build(SceneBuildContext ctx)
    {
        ctx.Look = Look;

        var cam = ctx.Create("Showroom Camera");
        cam.Position = new Vector3(0f, 4f, -5f);
        cam.LookAt(new Vector3(0f, 1f, 8f));
        cam.AddComponent(new Camera { FieldOfView = 60f, Far = 1000f, ClearColor = SkyColor });

        var sun = ctx.Create("Sun");
        sun.Rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.95f, 0.85f), Intensity = 0.85f });

        Solid(ctx, "Ground", MeshShapes.Plane(GroundSize, GroundSize, GroundDivisions, GroundDivisions),
            new Material("Grass", Color.White) { Texture = Checker(GroundDivisions * CheckerCellsPerDivision, GroundColor, GroundColor * 0.9f), Specular = 0.05f }, Vector3.Zero);
        Solid(ctx, "Red Box", MeshShapes.Box(new Vector3(2f, 2f, 2f)), new Material("Red", new Color(0.85f, 0.18f, 0.15f)), new Vector3(-6f, 1f, 6f))
            .Rotation = Rotations.Euler(0f, 25f, 0f);
        Solid(ctx, "Yellow Pillar", MeshShapes.Cylinder(0.8f, 3f, 32), new Material("Yellow", new Color(0.95f, 0.78f, 0.2f)), new Vector3(-2.5f, 1.5f, 10f));
        Solid(ctx, "Blue Panel", MeshShapes.Panel(4f, 2.5f, 16, 10), new Material("Blue", new Color(0.2f, 0.4f, 0.85f)) { DoubleSided = true }, new Vector3(6f, 1.6f, 12f))
            .Rotation = Rotations.Euler(0f, -20f, 0f);
        Solid(ctx, "Ball", MeshShapes.Sphere(0.9f, 32, 20), new Material("White", new Color(0.92f, 0.92f, 0.95f)) { Specular = 0.6f }, new Vector3(2.5f, 0.9f, 14f));

        var dented = Solid(ctx, "Dent Box", MeshShapes.Box(new Vector3(2.4f, 1.6f, 2.4f), 12, "Dent Box"), new Material("Orange", new Color(0.95f, 0.5f, 0.12f)) { Specular = 0.4f }, new Vector3(4.5f, 0.8f, 4f));
        dented.AddComponent(new SandboxDenter { Interval = 2f });

        var glass = Solid(ctx, "Glass", MeshShapes.Panel(3f, 2f), new Material("Glass", new Color(0.6f, 0.9f, 1f, 0.35f)) { Transparent = true, DoubleSided = true, Specular = 0.8f }, new Vector3(0f, 1f, 3f));
        glass.Rotation = Rotations.Euler(0f, 35f, 0f);

        var lamp = Solid(ctx, "Lamp", MeshShapes.Sphere(0.3f, 16, 10), new Material("Lamp Glass", new Color(0.3f, 0.3f, 0.3f)), new Vector3(-6f, 2.6f, 6f));
        lamp.AddComponent(new SandboxBlinker { On = new Color(1.2f, 0.3f, 0.2f), Period = 1f });

        var spot = ctx.Create("Spot Light");
        spot.Position = new Vector3(-1f, 6f, 5f);
        spot.LookAt(new Vector3(1f, 0f, 9f));
        spot.AddComponent(new Light { Type = LightType.Spot, Color = new Color(1f, 0.85f, 0.55f), Intensity = 2.2f, Range = 16f, SpotAngle = 50f });

        var bulb = ctx.Create("Point Light");
        bulb.Position = new Vector3(3.5f, 2.2f, 7f);
        bulb.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.4f, 0.6f, 1f), Intensity = 3f, Range = 10f });

        var fountain = ctx.Create("Fountain");
        fountain.Position = new Vector3(-3.5f, 0.1f, 3f);
        fountain.AddComponent(new ParticleSystem
        {
            StartSize = 0.22f, StartLifetime = 1.6f, StartSpeed = 7f, EmissionRate = 90f, GravityModifier = 1f,
            ConeAngle = 12f, EndSizeScale = 1.8f, StartColor = new Color(0.7f, 0.85f, 1f, 0.9f), MaxParticles = 400,
        });

        var runner = Solid(ctx, "Runner", MeshShapes.Box(new Vector3(0.6f, 0.6f, 0.6f)), new Material("Runner", new Color(0.95f, 0.3f, 0.8f)) { EmissionColor = new Color(0.25f, 0.05f, 0.2f) }, new Vector3(0f, 0.6f, 9f));
        runner.AddComponent(new SandboxOrbit { Centre = new Vector3(0f, 0.6f, 9f), Radius = 4f, DegreesPerSecond = 70f });
        runner.AddComponent(new TrailRenderer { Time = 1.2f, Width = 0.45f, StartColor = new Color(1f, 0.55f, 0.2f, 0.9f), EndColor = new Color(1f, 0.2f, 0.6f, 0f) });
    }

    /// <summary>The sandbox with the curved-world globals set.</summary>
    public static void BuildCurved(SceneBuildContext ctx)
    {
        SandboxScene.Build(ctx);
        ctx.Look = Look with { Curvature = new CurvedWorld(CurvedX, CurvedY, CurvedDist) };
    }

    /// <summary>Two shades in squares, one square per texel, drawn hard-edged.</summary>
    private static Texture Checker(int cells, Color a, Color b)
    {
        var t = new Texture(cells, cells, "Checker") { Smooth = false };
        for (var y = 0; y < cells; y++)
            for (var x = 0; x < cells; x++)
                t.SetPixel(x, y, ((x + y) & 1) == 0 ? a : b.WithAlpha(1f));
        return t;
    }

    private static SceneObject Solid(SceneBuildContext ctx, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = ctx.Create(name);
        o.Position = position;
        o.AddComponent(new MeshFilter { Mesh = mesh });
        o.AddComponent(new MeshRenderer { Material = material });
        return o;
    }
}

/// <summary>Pushes a dent into its mesh every few seconds (or on <see cref="Dent"/>) and writes it back to the GPU.</summary>
public sealed class SandboxDenter : Component
{
    /// <summary>Seconds between dents; 0 dents only on request.</summary>
    public float Interval = 2f;
    /// <summary>Reach of one dent, in metres.</summary>
    public float Radius = 0.8f;
    /// <summary>How far the centre of a dent is pushed in, in metres.</summary>
    public float Depth = 0.35f;

    private Mesh? _mesh;
    private Mesh? _original;
    private float _next;
    private int _dents;
    private readonly RandomSource _random = new(7);
    private const int DentsBeforeRepair = 6;
    /// <summary>The key that dents the box on demand.</summary>
    public const Key DentKey = Key.B;

    /// <summary>Dents made since the mesh was last restored.</summary>
    public int Dents => _dents;

    protected override void OnStart()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter?.Mesh is null) return;
        // Its own copy: other users of the mesh keep their shape.
        _original = filter.Mesh;
        _mesh = filter.Mesh = _original.Clone();
        _next = Interval;
    }

    protected override void OnUpdate()
    {
        if (_mesh is null) return;
        if (Host.Input.GetKeyDown(DentKey)) Dent();
        if (Interval <= 0f) return;
        _next -= Time.DeltaTime;
        if (_next > 0f) return;
        _next = Interval;
        if (_dents >= DentsBeforeRepair) Repair();
        else Dent();
    }

    /// <summary>Pushes the surface in around a random point of it, along the inward normal.</summary>
    public void Dent()
    {
        if (_mesh is null) return;
        var v = _mesh.Vertices;
        var n = _mesh.Normals!;
        var hit = _random.Range(0, v.Length);
        var centre = v[hit];
        var push = -n[hit] * Depth;
        for (var i = 0; i < v.Length; i++)
        {
            var d = Vector3.Distance(v[i], centre);
            if (d >= Radius) continue;
            var falloff = 1f - d / Radius;
            v[i] += push * (falloff * falloff);
        }
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
        _mesh.MarkChanged();
        _dents++;
    }

    /// <summary>Puts the original shape back.</summary>
    public void Repair()
    {
        if (_mesh is null || _original is null) return;
        Array.Copy(_original.Vertices, _mesh.Vertices, _mesh.VertexCount);
        Array.Copy(_original.Normals!, _mesh.Normals!, _mesh.VertexCount);
        _mesh.RecalculateBounds();
        _mesh.MarkChanged();
        _dents = 0;
    }
}

/// <summary>Blinks its renderer's emission through a property block, leaving the shared material alone.</summary>
public sealed class SandboxBlinker : Component
{
    /// <summary>Emission while lit.</summary>
    public Color On = Color.White;
    /// <summary>Seconds of one on-off cycle.</summary>
    public float Period = 1f;

    private readonly MaterialPropertyBlock _block = new();
    private MeshRenderer? _renderer;

    protected override void OnStart() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        if (_renderer is null || Period <= 0f) return;
        var lit = GameMath.Repeat(Time.Time, Period) < Period * 0.5f;
        _block.EmissionColor = lit ? On : Color.Black;
        _renderer.SetPropertyBlock(_block);
    }
}

/// <summary>Moves its object round a circle, facing the way it goes.</summary>
public sealed class SandboxOrbit : Component
{
    /// <summary>Middle of the circle.</summary>
    public Vector3 Centre;
    /// <summary>Radius of the circle, in metres.</summary>
    public float Radius = 3f;
    /// <summary>Speed round the circle.</summary>
    public float DegreesPerSecond = 60f;

    protected override void OnUpdate()
    {
        var a = Time.Time * DegreesPerSecond * GameMath.Deg2Rad;
        Object.Position = Centre + new Vector3(MathF.Sin(a) * Radius, 0f, MathF.Cos(a) * Radius);
        Object.Rotation = Rotations.LookRotation(new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)));
    }
}
