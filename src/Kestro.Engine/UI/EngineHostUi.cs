namespace Kestro.Engine;

// The host's UI system, found once.
public sealed partial class EngineHost
{
    private UiSystem? _ui;

    /// <summary>The UI system; a run set up without one gets one on first use (layout and events, drawing with a window).</summary>
    public UiSystem Ui => _ui ??= GetSystem<UiSystem>() ?? AddSystem(new UiSystem(this));

    internal UiSystem? ExistingUi => _ui ??= GetSystem<UiSystem>();
}
