using Kestro.Engine;

namespace Kestro.GameBalance;

/// <summary>Layer masks for designers; no game code reads them.</summary>
public sealed class LayerSettings : IAsset
{
    public int ResetCarTrigger;
    public int RoadMask;
    public int VehicleMask;
}
