namespace Kestro.Engine;

/// <summary>Whether a mediation adapter can serve adverts.</summary>
public enum AdapterState
{
    NotReady,
    Ready,
}

/// <summary>One adapter's state after initialisation, with a description and how long it took to start.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description, double LatencySeconds);

/// <summary>What the initialisation callback receives: every adapter by name with its state.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters) => AdapterStatusMap = adapters;

    /// <summary>Every adapter's status, by adapter name, in the order the settings list them.</summary>
    public IReadOnlyDictionary<string, AdapterStatus> AdapterStatusMap { get; }

    /// <summary>The same map, named as a getter for code that prefers a call.</summary>
    public IReadOnlyDictionary<string, AdapterStatus> GetAdapterStatusMap() => AdapterStatusMap;
}
