namespace Kestro.Content.Tests;

/// <summary>Tests that use class-wide game state (cached settings, scene singletons) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideState
{
    public const string Name = "Class-wide game state";
}
