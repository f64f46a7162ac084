namespace Kestro.Engine;

// The host's input system, found once.
public sealed partial class EngineHost
{
    private InputSystem? _input;

    /// <summary>The input system; a run set up without one gets a device-less one on first use, so every read is zero.</summary>
    public InputSystem Input => _input ??= GetSystem<InputSystem>() ?? AddSystem(new InputSystem(this, null));
}
