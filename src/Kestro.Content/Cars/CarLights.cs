using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Cars;

/// <summary>Fits a car with its lights: a <see cref="LightObject"/> on every lamp of the model, the car's
/// <see cref="CarLighting"/>, the police light bar and siren where the model has a bar mount, and (for night and dusk
/// levels) the headlamp beams that light the road.</summary>
public static class CarLights
{
    public const string LightBarName = "LightBar", BeamName = "Beam";
    /// <summary>Emission of a lit lamp: headlamps and reversing lamps glow white, tail lamps dim red, brake lamps bright
    /// red, turn signals amber.</summary>
    public static readonly Color HeadGlow = new(1.6f, 1.55f, 1.35f);
    public static readonly Color TailGlow = new(0.3f, 0.02f, 0.01f);
    public static readonly Color BrakeGlow = new(1.8f, 0.08f, 0.04f);
    public static readonly Color TurnGlow = new(1.6f, 0.7f, 0.05f);
    public static readonly Color ReverseGlow = new(1.3f, 1.3f, 1.3f);

    /// <summary>Headlamp beam: a spot along the nose, tipped down onto the road.</summary>
    public const float BeamRange = 40f, BeamAngle = 60f, BeamIntensity = 3f, BeamPitch = 6f;
    private static readonly Color BeamColour = new(1f, 0.95f, 0.85f);

    /// <summary>Light bar: housing size, lens size and spacing, and the lights' reach.</summary>
    private static readonly Vector3 BarSize = new(1.1f, 0.1f, 0.26f);
    private static readonly Vector3 LensSize = new(0.22f, 0.09f, 0.22f);
    private const float LensSpacing = 0.26f, BarLightRange = 14f, BarLightIntensity = 3f, SirenVolume = 0.5f;
    private static readonly Color BarHousing = new(0.1f, 0.1f, 0.11f);
    private static readonly Color RedLens = new(0.35f, 0.04f, 0.04f), BlueLens = new(0.04f, 0.08f, 0.35f);
    private static readonly Color RedGlow = new(2.2f, 0.1f, 0.08f), BlueGlow = new(0.1f, 0.3f, 2.4f);
    private static readonly Color RedLight = new(1f, 0.12f, 0.08f), BlueLight = new(0.15f, 0.35f, 1f);

    /// <summary>Adds the lights to the assembled car built from <paramref name="model"/>.</summary>
    public static CarLighting Fit(CarModel model, CarController car)
    {
        Lamp(model.HeadlightLeft, CarLightType.Main, HeadGlow, soft: true);
        Lamp(model.HeadlightRight, CarLightType.Main, HeadGlow, soft: true);
        // Tail lamps light with the headlamps, as a real car's do.
        Lamp(model.TailLightLeft, CarLightType.Main, TailGlow, soft: true);
        Lamp(model.TailLightRight, CarLightType.Main, TailGlow, soft: true);
        Lamp(model.BrakeLightLeft, CarLightType.Brake, BrakeGlow);
        Lamp(model.BrakeLightRight, CarLightType.Brake, BrakeGlow);
        Lamp(model.TurnFrontLeft, CarLightType.TurnLeft, TurnGlow);
        Lamp(model.TurnRearLeft, CarLightType.TurnLeft, TurnGlow);
        Lamp(model.TurnFrontRight, CarLightType.TurnRight, TurnGlow);
        Lamp(model.TurnRearRight, CarLightType.TurnRight, TurnGlow);
        Lamp(model.ReverseLightLeft, CarLightType.Reverse, ReverseGlow);
        Lamp(model.ReverseLightRight, CarLightType.Reverse, ReverseGlow);
        if (model.LightBarMount is { } mount) LightBar(mount);
        return car.Object.AddComponent<CarLighting>();
    }

    /// <summary>A lamp of any vehicle: breakable glass that swaps to (or fades in) a glowing copy of its material.
    /// Glass the damage fitting already put on the lamp becomes the lamp, keeping how it breaks.</summary>
    public static LightObject Lamp(CarLamp lamp, CarLightType type, Color glow, bool soft = false)
    {
        var glass = lamp.Object.GetComponent<GlassDO>();
        var light = new LightObject
        {
            CarLightType = type,
            OnLightMaterial = Glowing(lamp.Material, glow),
            IsSoftSwitch = soft,
            Health = glass?.Health ?? LampHealth,
        };
        if (glass is not null)
        {
            light.BrokenGlassMaterial = glass.BrokenGlassMaterial;
            light.ShardsParticles = glass.ShardsParticles;
            light.ShardsBurst = glass.ShardsBurst;
            light.DestroyClip = glass.DestroyClip;
            light.GlassMaterialIndex = glass.GlassMaterialIndex;
            glass.Destroy();
        }
        return lamp.Object.AddComponent(light);
    }

    /// <summary>Health of a lamp lens before it breaks.</summary>
    public const float LampHealth = 4f;

    /// <summary>A copy of the lens with its glow.</summary>
    public static Material Glowing(Material lens, Color glow)
    {
        var lit = lens.Clone(lens.Name + " Lit");
        lit.EmissionColor = glow;
        return lit;
    }

    /// <summary>Gives the headlamps of <paramref name="car"/> their beam and switches the lights on at the start. The two
    /// headlamps share one beam between them: the renderer lights the nearest spot light per pixel, so one beam per car
    /// keeps the pool of light crisp.</summary>
    public static void NightLamps(CarController car)
    {
        var lamps = new List<LightObject>();
        car.Object.GetComponentsInChildren(lamps, includeInactive: true);
        var heads = new List<LightObject>();
        foreach (var lamp in lamps)
        {
            if (lamp.CarLightType != CarLightType.Main) continue;
            lamp.EnableOnStart = true;
            if (lamp.Object.Name.StartsWith("Headlight", StringComparison.Ordinal)) heads.Add(lamp);
        }
        if (heads.Count == 0) return;
        var centre = Vector3.Zero;
        foreach (var h in heads) centre += h.Object.LocalPosition;
        var beam = new SceneObject(BeamName, car.Object)
        {
            Layer = car.Object.Layer,
            LocalPosition = centre / heads.Count,
            LocalRotation = Rotations.Euler(BeamPitch, 0f, 0f),
        };
        var light = beam.AddComponent(new Light { Type = LightType.Spot, Color = BeamColour, Intensity = BeamIntensity, Range = BeamRange, SpotAngle = BeamAngle });
        foreach (var h in heads) h.LightGO = light;
    }

    /// <summary>The roof bar: a dark housing with two red and two blue lenses, each with a light and a glowing cap that
    /// show together, and the siren.</summary>
    private static void LightBar(SceneObject mount)
    {
        var bar = new SceneObject(LightBarName, mount) { Layer = mount.Layer, LocalPosition = new Vector3(0f, BarSize.Y * 0.5f, 0f) };
        Shape(bar, "Housing", MeshShapes.Box(BarSize), new Material("Light Bar", BarHousing), Vector3.Zero);
        var lens = MeshShapes.Box(LensSize);
        var glow = MeshShapes.Box(LensSize * 1.04f);
        var red = new Light[2];
        var blue = new Light[2];
        for (var i = 0; i < 2; i++)
        {
            var x = LensSpacing * (0.5f + i);
            red[i] = BarLamp(bar, $"Red{i + 1}", new Vector3(-x, BarSize.Y * 0.5f, 0f), lens, glow, RedLens, RedGlow, RedLight);
            blue[i] = BarLamp(bar, $"Blue{i + 1}", new Vector3(x, BarSize.Y * 0.5f, 0f), lens, glow, BlueLens, BlueGlow, BlueLight);
        }
        var siren = new SceneObject("Siren", bar).AddComponent(new AudioSource
        {
            Loop = true,
            Volume = SirenVolume,
            SpatialBlend = 1f,
            MinDistance = Sounds.CarSounds.NearDistance,
            MaxDistance = Sounds.CarSounds.FarDistance,
        });
        // The bar sits on the car's root so that the police car, not its roof, owns it.
        mount.Parent!.AddComponent(new PoliceLights
        {
            policeAudioSource = siren,
            policeAudioClips = new[] { Sounds.CarEffectSounds.SirenWail, Sounds.CarEffectSounds.SirenYelp },
            RedLights = red,
            BlueLights = blue,
        });
    }

    private static Light BarLamp(SceneObject bar, string name, Vector3 at, Mesh lens, Mesh glowMesh, Color lensColour, Color glow, Color light)
    {
        var node = Shape(bar, name, lens, new Material(name + " Lens", lensColour) { Specular = CarMaterials.LampSpecular }, at);
        var lit = new SceneObject("Glow", node) { Layer = bar.Layer };
        lit.AddComponent<MeshFilter>().Mesh = glowMesh;
        lit.AddComponent<MeshRenderer>().Material = new Material(name + " Glow", lensColour) { EmissionColor = glow };
        var source = lit.AddComponent(new Light { Type = LightType.Point, Color = light, Intensity = BarLightIntensity, Range = BarLightRange });
        lit.SetActive(false);
        return source;
    }

    private static SceneObject Shape(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name, parent) { Layer = parent.Layer, LocalPosition = at };
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }
}
