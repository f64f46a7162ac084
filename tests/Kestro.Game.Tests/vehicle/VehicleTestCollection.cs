namespace Kestro.Game.Tests.vehicle;

/// <summary>Tests that touch class-wide game state (the cached settings, scene singletons) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VehicleTestCollection
{
    public const string Name = "Class-wide game state";
}
