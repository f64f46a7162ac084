using Kestro;

namespace Kestro.Content.Surfaces;

/// <summary>The surfaces the levels are made of. Stiffness scales the whole tyre curve: asphalt grips, ice barely.
/// Sounds and particles join them with the sound and effects content.</summary>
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

    public static GroundConfig Asphalt() => new() { Caption = "Asphalt", WheelStiffness = AsphaltStiffness, TemperatureDependent = true };
    public static GroundConfig Dirt() => new() { Caption = "Dirt", WheelStiffness = DirtStiffness, RollingResistance = DirtRolling, SpeedDependent = true };
    public static GroundConfig Gravel() => new() { Caption = "Gravel", WheelStiffness = GravelStiffness, RollingResistance = GravelRolling, SpeedDependent = true };
    public static GroundConfig Grass() => new() { Caption = "Grass", WheelStiffness = GrassStiffness, RollingResistance = GrassRolling };
    public static GroundConfig Sand() => new() { Caption = "Sand", WheelStiffness = SandStiffness, RollingResistance = SandRolling, SpeedDependent = true };
    public static GroundConfig Snow() => new() { Caption = "Snow", WheelStiffness = SnowStiffness, RollingResistance = SnowRolling, SpeedDependent = true };
    public static GroundConfig Ice() => new() { Caption = "Ice", WheelStiffness = IceStiffness };
}
