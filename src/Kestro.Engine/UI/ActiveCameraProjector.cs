namespace Kestro.Engine;

/// <summary>The default projection for world labels: the host's active camera over the UI's window size.</summary>
internal sealed class ActiveCameraProjector : IScreenProjector
{
    private readonly EngineHost _host;
    private readonly UiSystem _ui;

    public ActiveCameraProjector(EngineHost host, UiSystem ui)
    {
        _host = host;
        _ui = ui;
    }

    public bool TryWorldToScreen(Vector3 world, out Vector2 screen)
    {
        screen = default;
        var camera = _host.Rendering.ActiveCamera;
        var size = _ui.ScreenSize;
        if (camera is null || size.X <= 0f || size.Y <= 0f) return false;
        var p = camera.WorldToScreenPoint(world, size.X, size.Y);
        // Points behind the near plane would project mirrored.
        if (p.Z < camera.EffectiveNear) return false;
        screen = new Vector2(p.X, p.Y);
        return true;
    }
}
