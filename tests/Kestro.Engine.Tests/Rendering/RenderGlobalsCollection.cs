namespace Kestro.Engine.Tests.Rendering;

/// <summary>Tests that change process-wide render state (quality level, shader globals) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RenderGlobalsCollection
{
    public const string Name = "Render globals";
}
