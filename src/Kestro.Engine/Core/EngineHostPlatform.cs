namespace Kestro.Engine;

// The host's platform services, made on first use.
public sealed partial class EngineHost
{
    private PlatformServices? _platform;

    /// <summary>Links, reachability, the share sheet, screen keep-awake and quitting.</summary>
    public PlatformServices Platform => _platform ??= new PlatformServices(this);
}
