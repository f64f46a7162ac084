using Kestro.Engine;

namespace Kestro.App;

/// <summary>Adds the engine systems a run needs, in frame-stage order.</summary>
public static class EngineSetup
{
    public static void AddSystems(EngineHost host, CommandLine cl)
    {
        host.AddSystem(new AudioSystem(host, useDevice: !cl.Headless || cl.Audio));
    }
}
