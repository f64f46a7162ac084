namespace Kestro;

/// <summary>Gearbox parameters of a car.</summary>
public sealed class GearboxConfig
{
    /// <summary>Shift time after an upshift, s (no drive meanwhile).</summary>
    public float ChangeUpGearTime = 0.3f;
    /// <summary>Shift time after a downshift, s.</summary>
    public float ChangeDownGearTime = 0.2f;
    public bool AutomaticGearBox = true;
    /// <summary>A drive wheel slipping more than this blocks upshifts.</summary>
    public float MaxForwardSlipToBlockChangeGear = 0.5f;
    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearsRatio = Array.Empty<float>();
    /// <summary>Final-drive ratio.</summary>
    public float MainRatio;
    /// <summary>Reverse gear ratio (positive).</summary>
    public float ReversGearRatio;
}
