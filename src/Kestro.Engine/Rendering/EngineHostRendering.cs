namespace Kestro.Engine;

// The rendering registry of a host: kept apart so that headless hosts have it too (visibility, particles, trails).
public sealed partial class EngineHost
{
    private RenderWorld? _rendering;

    /// <summary>Cameras, lights and renderers that are alive in this host.</summary>
    public RenderWorld Rendering => _rendering ??= new RenderWorld();
}
