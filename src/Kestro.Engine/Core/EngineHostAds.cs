namespace Kestro.Engine;

// The host's advert service, found once.
public sealed partial class EngineHost
{
    private AdvertService? _ads;

    /// <summary>The local advert service; made on first use with default settings when the run set none up.</summary>
    public AdvertService Ads => _ads ??= GetSystem<AdvertService>() ?? AddSystem(new AdvertService(this));
}
