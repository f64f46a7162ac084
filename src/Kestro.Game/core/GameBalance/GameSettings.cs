using Kestro.Engine;

namespace Kestro.GameBalance;

/// <summary>Game-wide options.</summary>
public sealed class GameSettings : IAsset
{
    /// <summary>Unit of displayed speed.</summary>
    public MeasurementSystem EnumMeasurementSystem = MeasurementSystem.KM;
    /// <summary>Vehicle templates a driving scene may spawn, each made when first used.</summary>
    public List<VehicleTemplate> AvailableVehicles = new();
}
