using Raylib_cs;

namespace Kestro.Engine;

/// <summary>Draws the 3-D view of the active camera into the open window.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly EngineHost _host;

    internal SceneRenderer(EngineHost host) => _host = host;

    /// <summary>Clears to the sky and draws the scene.</summary>
    public void DrawScene(int width, int height)
    {
        var (r, g, b, a) = RenderSettings.SkyColor.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, a));
    }

    public void Dispose() { }
}
