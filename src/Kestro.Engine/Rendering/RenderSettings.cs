namespace Kestro.Engine;

/// <summary>Scene-wide lighting and atmosphere: the sun (when no directional light is in the scene), ambient light, fog and sky.</summary>
public static class RenderSettings
{
    /// <summary>Sun direction of a scene that sets none.</summary>
    public static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    /// <summary>Sun colour of a scene that sets none.</summary>
    public static readonly Color DefaultSunColor = new(1f, 0.96f, 0.88f);
    /// <summary>Ambient light of a scene that sets none.</summary>
    public static readonly Color DefaultAmbientColor = new(0.38f, 0.42f, 0.5f);
    /// <summary>Fog colour of a scene that sets none.</summary>
    public static readonly Color DefaultFogColor = new(0.62f, 0.74f, 0.88f);
    /// <summary>Sky colour of a scene that sets none.</summary>
    public static readonly Color DefaultSkyColor = new(0.45f, 0.65f, 0.9f);
    /// <summary>Fog start of a scene that sets none, in metres.</summary>
    public const float DefaultFogStart = 80f;
    /// <summary>Fog end of a scene that sets none, in metres.</summary>
    public const float DefaultFogEnd = 400f;

    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public static Vector3 SunDirection { get; set; } = DefaultSunDirection;
    /// <summary>Colour of the sun when no directional light is in the scene.</summary>
    public static Color SunColor { get; set; } = DefaultSunColor;
    /// <summary>Brightness multiplier of the sun colour.</summary>
    public static float SunIntensity { get; set; } = 1f;
    /// <summary>Light that reaches every surface from all around.</summary>
    public static Color AmbientColor { get; set; } = DefaultAmbientColor;
    /// <summary>Whether distance fog is drawn (without it, the draw distance still fades out).</summary>
    public static bool FogEnabled { get; set; } = true;
    /// <summary>Colour distant things fade into.</summary>
    public static Color FogColor { get; set; } = DefaultFogColor;
    /// <summary>Distance from the camera where fog begins, in metres.</summary>
    public static float FogStart { get; set; } = DefaultFogStart;
    /// <summary>Distance where fog is complete.</summary>
    public static float FogEnd { get; set; } = DefaultFogEnd;
    /// <summary>Clear colour of cameras that do not set their own.</summary>
    public static Color SkyColor { get; set; } = DefaultSkyColor;

    /// <summary>Puts every value back to its default (a scene that sets none starts from these).</summary>
    public static void Reset()
    {
        SunDirection = DefaultSunDirection;
        SunColor = DefaultSunColor;
        SunIntensity = 1f;
        AmbientColor = DefaultAmbientColor;
        FogEnabled = true;
        FogColor = DefaultFogColor;
        FogStart = DefaultFogStart;
        FogEnd = DefaultFogEnd;
        SkyColor = DefaultSkyColor;
    }
}
