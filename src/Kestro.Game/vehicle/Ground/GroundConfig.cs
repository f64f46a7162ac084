using Kestro.Engine;

namespace Kestro;

/// <summary>One surface a wheel can stand on: its grip and the sounds and particles of rolling and skidding on it.</summary>
public sealed class GroundConfig
{
    public string Caption = "";
    /// <summary>Rolling sound of a wheel on this surface.</summary>
    public AudioClip? IdleAudioClip;
    /// <summary>Skid sound on this surface.</summary>
    public AudioClip? SlipAudioClip;
    public ParticleSystem? IdleParticles;
    public ParticleSystem? SlipParticles;
    /// <summary>Particle intensity follows the wheel's temperature.</summary>
    public bool TemperatureDependent;
    /// <summary>While not slipping, particle intensity follows speed / 30 m/s.</summary>
    public bool SpeedDependent;
    /// <summary>Stiffness given to both friction curves of a wheel on this surface.</summary>
    public float WheelStiffness;
    /// <summary>Rolling resistance the surface adds to a tyre's own, as a share of the wheel's load (soft ground drags).</summary>
    public float RollingResistance;
    /// <summary>How dark the skid marks of a sliding tyre are here, 0..1: rubber on asphalt, none on grass.</summary>
    public float SkidmarkIntensity = 1f;

    public override string ToString() => string.IsNullOrEmpty(Caption) ? "GroundConfig" : Caption;
}
