using Kestro;
using Kestro.Content.Sounds;

namespace Kestro.Content.Surfaces;

/// <summary>The surfaces the levels are made of. Stiffness scales the whole tyre curve: asphalt grips, ice barely.
/// Each has its rolling and skidding sound.</summary>
public static class Surfaces
{
    public const float AsphaltStiffness = 1f;
    public const float DirtStiffness = 0.75f;
    public const float GravelStiffness = 0.65f;
    public const float GrassStiffness = 0.5f;
    public const float SandStiffness = 0.45f;
    public const float SnowStiffness = 0.42f;
    public const float IceStiffness = 0.1f;
    // Extra rolling resistance of soft or loose ground, as a share of the wheel's load.
    public const float DirtRolling = 0.02f;
    public const float GravelRolling = 0.03f;
    public const float GrassRolling = 0.06f;
    public const float SandRolling = 0.15f;
    public const float SnowRolling = 0.05f;

    /// <summary>Darkness of skid marks per surface: black rubber on asphalt, faint ruts on loose ground, none on grass.</summary>
    public const float DirtMarks = 0.35f, GravelMarks = 0.2f, SandMarks = 0.3f, SnowMarks = 0.3f, IceMarks = 0.25f, GrassMarks = 0f;

    public static GroundConfig Asphalt() => new() { Caption = "Asphalt", WheelStiffness = AsphaltStiffness, IdleAudioClip = TyreSounds.AsphaltRoll, SlipAudioClip = TyreSounds.AsphaltSqueal, TemperatureDependent = true };
    public static GroundConfig Dirt() => new() { Caption = "Dirt", WheelStiffness = DirtStiffness, RollingResistance = DirtRolling, IdleAudioClip = TyreSounds.DirtRoll, SlipAudioClip = TyreSounds.DirtSlip, SpeedDependent = true, SkidmarkIntensity = DirtMarks };
    public static GroundConfig Gravel() => new() { Caption = "Gravel", WheelStiffness = GravelStiffness, RollingResistance = GravelRolling, IdleAudioClip = TyreSounds.GravelRoll, SlipAudioClip = TyreSounds.GravelSlip, SpeedDependent = true, SkidmarkIntensity = GravelMarks };
    public static GroundConfig Grass() => new() { Caption = "Grass", WheelStiffness = GrassStiffness, RollingResistance = GrassRolling, IdleAudioClip = TyreSounds.GrassRoll, SlipAudioClip = TyreSounds.GrassSlip, SkidmarkIntensity = GrassMarks };
    public static GroundConfig Sand() => new() { Caption = "Sand", WheelStiffness = SandStiffness, RollingResistance = SandRolling, IdleAudioClip = TyreSounds.SandRoll, SlipAudioClip = TyreSounds.SandSlip, SpeedDependent = true, SkidmarkIntensity = SandMarks };
    public static GroundConfig Snow() => new() { Caption = "Snow", WheelStiffness = SnowStiffness, RollingResistance = SnowRolling, IdleAudioClip = TyreSounds.SnowRoll, SlipAudioClip = TyreSounds.SnowSlip, SpeedDependent = true, SkidmarkIntensity = SnowMarks };
    public static GroundConfig Ice() => new() { Caption = "Ice", WheelStiffness = IceStiffness, IdleAudioClip = TyreSounds.IceRoll, SlipAudioClip = TyreSounds.IceSlip, SkidmarkIntensity = IceMarks };
}
