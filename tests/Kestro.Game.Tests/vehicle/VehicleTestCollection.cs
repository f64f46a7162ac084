namespace Kestro.Game.Tests.vehicle;

/// <summary>The vehicle, driving and effect tests run one at a time. Their game state is each host's own, and a test's
/// configuration reaches its host without a race (<see cref="core.TestSettings"/>); what still wants them alone is the
/// skid-mark ring's allocation check, which counted a stray allocation in one of nineteen runs when they ran side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VehicleTestCollection
{
    public const string Name = "Vehicle tests one at a time";
}
