namespace Kestro.Engine;

// The host's audio: the registered audio system, or a silent one made on first use.
public sealed partial class EngineHost
{
    private AudioSystem? _audio;

    /// <summary>The audio system. When the setup added none (tests, tools), a silent one joins on first use.</summary>
    public AudioSystem Audio => _audio ??= GetSystem<AudioSystem>() ?? AddSystem(new AudioSystem(this, useDevice: false));
}
