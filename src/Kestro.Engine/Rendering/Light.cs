namespace Kestro.Engine;

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>The sun: parallel light along the object's forward axis.</summary>
    Directional,
    /// <summary>A bulb: light in every direction, fading to nothing at its range.</summary>
    Point,
    /// <summary>A lamp: a cone along the object's forward axis (headlamps).</summary>
    Spot,
}

/// <summary>A light source. The first enabled directional light is the sun; of the point and spot lights the nearest to the
/// camera light the frame, as many as the quality level allows (at most <see cref="QualitySettings.MaxPixelLights"/>).</summary>
public sealed class Light : Component
{
    /// <summary>What kind of light it is.</summary>
    public LightType Type = LightType.Point;
    /// <summary>Colour of the light.</summary>
    public Color Color = Color.White;
    /// <summary>Brightness multiplier of the colour.</summary>
    public float Intensity = 1f;
    /// <summary>Distance in metres where a point or spot light has faded out.</summary>
    public float Range = 10f;
    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle = 30f;

    /// <summary>Direction the light travels.</summary>
    public Vector3 Direction => Object.Forward;

    protected override void OnEnabled() => RenderWorld.Join(Host.Rendering.Lights, this);
    protected override void OnDisabled() => Host.Rendering.Lights.Remove(this);
}
