using Kestro.Engine;

namespace Kestro.Content.Effects;

/// <summary>The particle systems and trails of the vehicle effects, tuned to read from the chase camera: tyre smoke,
/// dust, grass bits and snow spray under the wheels; sparks, flames and smoke on the car. Each call makes a new object
/// under <paramref name="parent"/>.</summary>
public static class EffectTemplates
{
    /// <summary>Smoke and dust grow fast at first and keep spreading.</summary>
    private static readonly Curve Billow = Curve.Smooth((0f, 0.45f), (0.25f, 1.1f), (1f, 2.2f));
    /// <summary>Tyre smoke starts as a full puff and rolls out into a cloud.</summary>
    private static readonly Curve SmokeBillow = Curve.Smooth((0f, 1f), (0.3f, 1.9f), (1f, 3.2f));

    private static readonly Color Smoke = new(0.86f, 0.86f, 0.88f, 0.32f);
    private static readonly Color DirtDust = new(0.62f, 0.5f, 0.36f, 0.5f);
    private static readonly Color GravelDust = new(0.7f, 0.66f, 0.58f, 0.45f);
    private static readonly Color SandDust = new(0.86f, 0.74f, 0.52f, 0.5f);
    private static readonly Color SnowSpray = new(0.97f, 0.98f, 1f, 0.55f);
    private static readonly Color IceSpray = new(0.9f, 0.96f, 1f, 0.5f);
    private static readonly Color GrassGreen = new(0.5f, 0.8f, 0.26f);

    private static readonly ParticleGradient SparkHeat = new(
        (0f, new Color(1f, 1f, 0.9f)), (0.25f, new Color(1f, 0.78f, 0.3f)), (0.7f, new Color(1f, 0.38f, 0.06f, 0.8f)), (1f, new Color(0.7f, 0.12f, 0.02f, 0f)));
    private static readonly ParticleGradient BoostHeat = new(
        (0f, new Color(0.7f, 0.85f, 1f)), (0.3f, new Color(0.95f, 0.9f, 1f)), (0.55f, new Color(1f, 0.55f, 0.15f, 0.9f)), (1f, new Color(0.9f, 0.2f, 0.05f, 0f)));
    private static readonly ParticleGradient FlameHeat = new(
        (0f, new Color(1f, 0.95f, 0.7f)), (0.35f, new Color(1f, 0.6f, 0.15f)), (1f, new Color(0.8f, 0.15f, 0.02f, 0f)));
    private static readonly ParticleGradient Flash = new((0f, Color.White), (0.4f, new Color(1f, 0.8f, 0.45f, 0.8f)), (1f, new Color(1f, 0.5f, 0.1f, 0f)));

    /// <summary>White tyre smoke of a sliding wheel on a sealed road; hot tyres smoke more.</summary>
    public static ParticleSystem TyreSmoke(SceneObject parent) => Add(parent, "Tyre Smoke", new ParticleSystem
    {
        Shape = ParticleShape.Puff, Lit = true, StartColor = Smoke, StartSize = 4f, StartLifetime = 9f,
        SizeOverLife = SmokeBillow, ColorOverLife = ParticleGradient.SoftFade(Color.White, 0.08f, 0.35f), RestOnBirthHeight = true,
        Drag = 1.2f, GravityModifier = -0.03f, BaseVelocity = new Vector3(0f, 0.9f, 0f), RandomVelocity = new Vector3(0.7f, 0.3f, 0.7f),
        SpinSpeed = 35f, NearFade = 3f, MaxParticles = 1500, EmissionRate = 0f,
    });

    /// <summary>Dust thrown up by wheels on dirt, gravel or sand; <paramref name="color"/> is the ground's.</summary>
    public static ParticleSystem Dust(SceneObject parent, string name, Color color) => Add(parent, name, new ParticleSystem
    {
        Shape = ParticleShape.Puff, Lit = true, StartColor = color, StartSize = 2.4f, StartLifetime = 2.6f,
        SizeOverLife = Billow, ColorOverLife = ParticleGradient.SoftFade(Color.White, 0.06f, 0.3f), RestOnBirthHeight = true,
        Drag = 1.4f, GravityModifier = -0.01f, BaseVelocity = new Vector3(0f, 0.7f, 0f), RandomVelocity = new Vector3(0.9f, 0.4f, 0.9f),
        SpinSpeed = 30f, NearFade = 3f, MaxParticles = 1500, EmissionRate = 0f,
    });

    public static ParticleSystem DirtDustSystem(SceneObject parent) => Dust(parent, "Dirt Dust", DirtDust);
    public static ParticleSystem GravelDustSystem(SceneObject parent) => Dust(parent, "Gravel Dust", GravelDust);
    public static ParticleSystem SandDustSystem(SceneObject parent) => Dust(parent, "Sand Dust", SandDust);

    /// <summary>Torn grass: small green flecks flung up, tumbling, landing and lying a moment.</summary>
    public static ParticleSystem GrassBits(SceneObject parent) => Add(parent, "Grass Bits", new ParticleSystem
    {
        Shape = ParticleShape.Fleck, Lit = true, StartColor = GrassGreen, ColorVariation = 0.6f, StartSize = 0.21f, StartLifetime = 1.8f,
        EndSizeScale = 0.85f, ColorOverLife = ParticleGradient.SoftFade(Color.White, 0.02f, 0.7f),
        GravityModifier = 1f, Drag = 0.6f, Bounce = 0.15f, BaseVelocity = new Vector3(0f, 3.8f, 0f), RandomVelocity = new Vector3(2f, 1.8f, 2f),
        SpinSpeed = 500f, MaxParticles = 1200, EmissionRate = 0f,
    });

    /// <summary>Powdery spray of wheels in snow.</summary>
    public static ParticleSystem SnowSpraySystem(SceneObject parent) => Add(parent, "Snow Spray", new ParticleSystem
    {
        Shape = ParticleShape.Puff, Lit = true, StartColor = SnowSpray, StartSize = 1.6f, StartLifetime = 1.8f,
        SizeOverLife = Billow, ColorOverLife = ParticleGradient.SoftFade(Color.White, 0.04f, 0.35f), RestOnBirthHeight = true,
        GravityModifier = 0.25f, Drag = 1.3f, BaseVelocity = new Vector3(0f, 1.9f, 0f), RandomVelocity = new Vector3(1.1f, 0.8f, 1.1f),
        SpinSpeed = 40f, NearFade = 2.5f, MaxParticles = 1500, EmissionRate = 0f,
    });

    /// <summary>Fine frost scraped off ice.</summary>
    public static ParticleSystem IceSpraySystem(SceneObject parent) => Add(parent, "Ice Spray", new ParticleSystem
    {
        Shape = ParticleShape.Puff, Lit = true, StartColor = IceSpray, StartSize = 1f, StartLifetime = 1.2f,
        SizeOverLife = Billow, ColorOverLife = ParticleGradient.SoftFade(Color.White, 0.05f, 0.3f), RestOnBirthHeight = true,
        GravityModifier = 0.1f, Drag = 1.5f, BaseVelocity = new Vector3(0f, 0.8f, 0f), RandomVelocity = new Vector3(0.8f, 0.4f, 0.8f),
        SpinSpeed = 30f, NearFade = 2.5f, MaxParticles = 800, EmissionRate = 0f,
    });

    /// <summary>A shower of sparks that streak, bounce on the ground and cool from white to red, with a flash at the
    /// point of impact; <paramref name="heavy"/> adds more sparks and a puff of grit.</summary>
    public static ParticleSystem Sparks(SceneObject parent, string name, bool heavy, int burst = 0)
    {
        var sparks = Add(parent, name, new ParticleSystem
        {
            Shape = ParticleShape.Spark, Additive = true, RenderMode = ParticleRenderMode.Stretched, LengthScale = 0.055f,
            StartColor = Color.White, ColorOverLife = SparkHeat, StartSize = heavy ? 0.13f : 0.095f, EndSizeScale = 0.5f,
            StartSpeed = heavy ? 12f : 8f, StartRandomness = 0.7f, ConeAngle = 70f, StartLifetime = heavy ? 1.1f : 0.7f,
            GravityModifier = 1f, Drag = 0.3f, Bounce = 0.35f, ViewOffset = 0.6f, BaseVelocity = new Vector3(0f, heavy ? 3f : 2f, 0f), Burst = burst > 0 ? burst : heavy ? 70 : 24, EmissionRate = 0f, PlayOnStart = false,
            MaxParticles = 400,
        });
        Add(sparks.Object, "Flash", new ParticleSystem
        {
            Shape = ParticleShape.Glow, Additive = true, StartColor = new Color(1f, 0.85f, 0.55f, 0.9f), ColorOverLife = Flash,
            StartSize = heavy ? 1.2f : 0.8f, EndSizeScale = 1.6f, StartSpeed = 0f, StartLifetime = 0.14f, ViewOffset = 1.2f,
            Burst = 1, EmissionRate = 0f, PlayOnStart = false, MaxParticles = 8,
        });
        if (heavy) GritPuff(sparks.Object, new Color(0.5f, 0.49f, 0.47f, 0.45f));
        return sparks;
    }

    /// <summary>A burst of earth and dust when the body digs into the ground.</summary>
    public static ParticleSystem DirtBurst(SceneObject parent)
    {
        var clods = Add(parent, "Dirt Burst", new ParticleSystem
        {
            Shape = ParticleShape.Fleck, Lit = true, StartColor = new Color(0.42f, 0.36f, 0.22f), ColorVariation = 0.4f, StartSize = 0.16f,
            StartSpeed = 5f, StartRandomness = 0.7f, ConeAngle = 60f, StartLifetime = 1.1f, EndSizeScale = 0.9f,
            ColorOverLife = ParticleGradient.SoftFade(Color.White, 0.02f, 0.7f),
            GravityModifier = 1f, Bounce = 0.15f, SpinSpeed = 400f, Burst = 24, EmissionRate = 0f, PlayOnStart = false, MaxParticles = 200,
        });
        GritPuff(clods.Object, DirtDust);
        return clods;
    }

    /// <summary>A small grey puff for light knocks.</summary>
    public static ParticleSystem KnockPuff(SceneObject parent) => GritPuff(parent, new Color(0.7f, 0.7f, 0.7f, 0.35f), "Knock Puff", 3);

    private static ParticleSystem GritPuff(SceneObject parent, Color color, string name = "Grit Puff", int burst = 7) => Add(parent, name, new ParticleSystem
    {
        Shape = ParticleShape.Puff, Lit = true, StartColor = color, StartSize = 0.9f, StartSpeed = 1.5f, StartRandomness = 0.6f,
        ConeAngle = 70f, StartLifetime = 1.4f, SizeOverLife = Billow, ColorOverLife = ParticleGradient.SoftFade(Color.White, 0.05f, 0.3f),
        Drag = 1.5f, GravityModifier = -0.02f, SpinSpeed = 40f, Burst = burst, EmissionRate = 0f, PlayOnStart = false, MaxParticles = 60,
    });

    /// <summary>Grey wisps from a tail pipe under load; the object's up axis points out of the pipe.</summary>
    public static ParticleSystem Exhaust(SceneObject parent) => Add(parent, "Exhaust", new ParticleSystem
    {
        Shape = ParticleShape.Puff, Lit = true, StartColor = new Color(0.62f, 0.62f, 0.64f, 0.16f), StartSize = 0.3f, EndSizeScale = 5f,
        StartSpeed = 1.4f, StartRandomness = 0.4f, ConeAngle = 12f, StartLifetime = 1.1f, InheritVelocity = 0.7f,
        ColorOverLife = ParticleGradient.SoftFade(Color.White, 0.1f, 0.3f), Drag = 1.6f, GravityModifier = -0.05f, SpinSpeed = 60f,
        EmissionRate = 0f, PlayOnStart = false, MaxParticles = 120,
    });

    /// <summary>Boost flames: a blue-white core licking into orange, riding with the pipe and flickering.</summary>
    public static ParticleSystem BoostFlame(SceneObject parent, bool core) => Add(parent, core ? "Boost Core" : "Boost Flame", new ParticleSystem
    {
        Shape = ParticleShape.Spark, Additive = true, Space = ParticleSpace.Local, RenderMode = ParticleRenderMode.Stretched, LengthScale = 0.035f,
        StartColor = core ? Color.White : new Color(1f, 0.75f, 0.5f, 0.9f), ColorOverLife = core ? BoostHeat : FlameHeat,
        StartSize = core ? 0.24f : 0.42f, EndSizeScale = 0.45f, StartSpeed = core ? 7f : 5f, StartRandomness = 0.3f, ConeAngle = core ? 3f : 8f,
        StartLifetime = core ? 0.12f : 0.2f, Flicker = 0.45f, ViewOffset = 0.3f, EmissionRate = 0f, PlayOnStart = false, MaxParticles = 40,
    });

    /// <summary>A backfire's bang: one fat flickering flame out of the pipe.</summary>
    public static ParticleSystem BackfireFlash(SceneObject parent) => Add(parent, "Backfire Flash", new ParticleSystem
    {
        Shape = ParticleShape.Spark, Additive = true, Space = ParticleSpace.Local, StartColor = new Color(1f, 0.8f, 0.5f), ColorOverLife = FlameHeat,
        StartSize = 0.6f, EndSizeScale = 1.4f, StartSpeed = 2.5f, ConeAngle = 5f, StartLifetime = 0.13f, Flicker = 0.5f,
        EmissionRate = 0f, PlayOnStart = false, MaxParticles = 8,
    });

    /// <summary>The dark puff a backfire leaves hanging behind the car.</summary>
    public static ParticleSystem BackfirePuff(SceneObject parent) => Add(parent, "Backfire Puff", new ParticleSystem
    {
        Shape = ParticleShape.Puff, Lit = true, StartColor = new Color(0.25f, 0.24f, 0.24f, 0.55f), StartSize = 0.5f, EndSizeScale = 3f,
        StartSpeed = 2f, ConeAngle = 10f, StartLifetime = 0.9f, ColorOverLife = ParticleGradient.SoftFade(Color.White, 0.05f, 0.3f),
        Drag = 2f, GravityModifier = -0.05f, SpinSpeed = 60f, EmissionRate = 0f, PlayOnStart = false, MaxParticles = 8,
    });

    /// <summary>Engine smoke for one stage of damage, pouring from under the bonnet; it keeps coming thickly at speed
    /// too (emission by distance). The worst stage burns as well.</summary>
    public static ParticleSystem EngineSmoke(SceneObject parent, int stage)
    {
        var (name, color, size, rate, life) = stage switch
        {
            75 => ("Engine Smoke 75", new Color(0.88f, 0.88f, 0.88f, 0.22f), 0.35f, 9f, 1.6f),
            50 => ("Engine Smoke 50", new Color(0.45f, 0.45f, 0.47f, 0.35f), 0.45f, 14f, 2f),
            _ => ("Engine Smoke 25", new Color(0.1f, 0.1f, 0.1f, 0.4f), 0.5f, 14f, 2.4f),
        };
        var smoke = Add(parent, name, new ParticleSystem
        {
            Shape = ParticleShape.Puff, Lit = true, StartColor = color, StartSize = size, EndSizeScale = 4.5f, StartSpeed = 1.3f, StartRandomness = 0.5f,
            ConeAngle = 18f, StartLifetime = life, ColorOverLife = ParticleGradient.SoftFade(Color.White, 0.08f, 0.3f), InheritVelocity = 0.4f,
            Drag = 0.9f, GravityModifier = -0.08f, SpinSpeed = 50f, EmissionRate = rate, RateOverDistance = 1.2f, NearFade = 2f,
            PlayOnStart = true, MaxParticles = 220,
        });
        if (stage <= 25)
            Add(smoke.Object, "Engine Fire", new ParticleSystem
            {
                Shape = ParticleShape.Spark, Additive = true, Space = ParticleSpace.Local, StartColor = new Color(1f, 0.7f, 0.35f), ColorOverLife = FlameHeat,
                StartSize = 0.5f, EndSizeScale = 0.35f, StartSpeed = 1.8f, StartRandomness = 0.5f, ConeAngle = 25f, StartLifetime = 0.4f,
                Flicker = 0.5f, ViewOffset = 0.5f, EmissionRate = 45f, PlayOnStart = true, MaxParticles = 40,
            });
        return smoke;
    }

    /// <summary>A fresh rubber streak lying on the road behind a sliding tyre; it fades over a few seconds and leaves
    /// the lasting marks to the scene's skid marks.</summary>
    public static TrailRenderer SkidTrail(SceneObject parent)
    {
        var o = new SceneObject("Skid Trail", parent);
        return o.AddComponent(new TrailRenderer
        {
            Alignment = TrailAlignment.Surface, Width = 0.24f, Time = 2.5f, MinVertexDistance = 0.2f, MaxPoints = 96,
            StartColor = new Color(0.04f, 0.04f, 0.04f, 0.3f), EndColor = new Color(0.04f, 0.04f, 0.04f, 0f),
        });
    }

    /// <summary>The material of the scene's skid marks: near-black, its darkness from each vertex's alpha.</summary>
    public static Material SkidmarkMaterial() => new("Skidmarks", new Color(0.02f, 0.02f, 0.02f, 0.62f))
    {
        Transparent = true, Unlit = true, DoubleSided = true, Specular = 0f,
    };

    private static ParticleSystem Add(SceneObject parent, string name, ParticleSystem system)
    {
        if (system.EmissionRate <= 0f && system.RateOverDistance <= 0f) system.PlayOnStart = false;
        var o = new SceneObject(name, parent);
        return o.AddComponent(system);
    }
}
