namespace Kestro;

/// <summary>Unit constants: metres per second to the displayed units.</summary>
public static class C
{
    /// <summary>Metres per second to miles per hour.</summary>
    public const float MPHMult = 2.236936330795288f;
    /// <summary>Metres per second to kilometres per hour.</summary>
    public const float KPHMult = 3.6f;
}
