namespace Kestro.Engine;

/// <summary>How a scene looks: sky, fog, ambient light, the sun (used when no directional light is in the scene) and
/// the curved-world bend. A scene builder sets one on its build context; the host applies it when the scene
/// becomes active, and a scene that sets none gets <see cref="Default"/>.</summary>
public sealed record SceneLook
{
    /// <summary>The look of a scene that sets none.</summary>
    public static SceneLook Default { get; } = new();

    /// <summary>Clear colour of cameras that do not set their own.</summary>
    public Color Sky { get; init; } = new(0.45f, 0.65f, 0.9f);
    /// <summary>Whether distance fog is drawn (without it, the draw distance still fades out).</summary>
    public bool FogEnabled { get; init; } = true;
    /// <summary>Colour distant things fade into.</summary>
    public Color Fog { get; init; } = new(0.62f, 0.74f, 0.88f);
    /// <summary>Distance from the camera where fog begins, in metres.</summary>
    public float FogStart { get; init; } = 80f;
    /// <summary>Distance where fog is complete, in metres.</summary>
    public float FogEnd { get; init; } = 400f;
    /// <summary>Light that reaches every surface from all around.</summary>
    public Color Ambient { get; init; } = new(0.38f, 0.42f, 0.5f);
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    /// <summary>Colour of the sun when no directional light is in the scene.</summary>
    public Color SunColor { get; init; } = new(1f, 0.96f, 0.88f);
    /// <summary>Brightness multiplier of the sun colour.</summary>
    public float SunIntensity { get; init; } = 1f;
    /// <summary>The curved-world bend the scene starts with (sideways, downward, start distance); zero is flat.</summary>
    public CurvedWorld Curvature { get; init; }
}

/// <summary>The curved-world globals as one value: sideways bend, downward bend and the distance the bend starts at (m).</summary>
public readonly record struct CurvedWorld(float X, float Y, float Distance);

/// <summary>The host's lighting and atmosphere right now; starts from a scene's <see cref="SceneLook"/> and may be
/// changed while the scene runs.</summary>
public sealed class RenderSettings
{
    internal RenderSettings() => Apply(SceneLook.Default);

    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; }
    /// <summary>Colour of the sun when no directional light is in the scene.</summary>
    public Color SunColor { get; set; }
    /// <summary>Brightness multiplier of the sun colour.</summary>
    public float SunIntensity { get; set; }
    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientColor { get; set; }
    /// <summary>Whether distance fog is drawn (without it, the draw distance still fades out).</summary>
    public bool FogEnabled { get; set; }
    /// <summary>Colour distant things fade into.</summary>
    public Color FogColor { get; set; }
    /// <summary>Distance from the camera where fog begins, in metres.</summary>
    public float FogStart { get; set; }
    /// <summary>Distance where fog is complete.</summary>
    public float FogEnd { get; set; }
    /// <summary>Clear colour of cameras that do not set their own.</summary>
    public Color SkyColor { get; set; }

    /// <summary>Takes every value from <paramref name="look"/> (its bend goes to the shader globals, see
    /// <see cref="EngineHost.ApplyLook"/>).</summary>
    internal void Apply(SceneLook look)
    {
        SunDirection = look.SunDirection;
        SunColor = look.SunColor;
        SunIntensity = look.SunIntensity;
        AmbientColor = look.Ambient;
        FogEnabled = look.FogEnabled;
        FogColor = look.Fog;
        FogStart = look.FogStart;
        FogEnd = look.FogEnd;
        SkyColor = look.Sky;
    }
}
