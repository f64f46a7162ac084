/*
 * Gives the host its window system, unless the run is headless, and then input, UI and audio in
 * every run; GameApp calls it after registering the content and before loading the start scene,
 * and handles a window that cannot open.
 */
using Kestro.Engine;

namespace Kestro.App;

/// <summary>Adds the engine systems a run needs, in frame-stage order.</summary>
public static class EngineSetup
{
    public static void AddSystems(EngineHost host, CommandLine cl)
    {
        if (!cl.Headless)
        {
            var window = cl.WindowSize is { } size ? new WindowSettings { Width = size.Width, Height = size.Height } : null;
            host.AddSystem(new WindowSystem(host, window));
            host.Rendering.PoseProvider = new InterpolatedRenderPoses(host.Physics);
        }
        host.AddSystem(new InputSystem(host, cl.Headless ? null : new RaylibInputDevice()));
        host.AddSystem(new UiSystem(host));
        host.AddSystem(new AudioSystem(host, useDevice: !cl.Headless || cl.Audio));
    }
}
