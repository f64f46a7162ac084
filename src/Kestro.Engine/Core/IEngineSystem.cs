namespace Kestro.Engine;

/// <summary>An engine service with a share of the frame: physics, rendering, input, audio.
/// The host calls the stages in the fixed order of its frame loop; every stage is optional.</summary>
public interface IEngineSystem
{
    /// <summary>Frame stage 1: poll devices.</summary>
    void ReadInput() { }

    /// <summary>Frame stage 2, once per fixed step after the components' physics hooks: step the world and send reports.</summary>
    void PhysicsStep(float fixedDeltaTime) { }

    /// <summary>Frame stage 6: draw the frame (3-D first, then overlays).</summary>
    void BeginRender() { }
    void Render() { }
    void EndRender() { }

    /// <summary>End of stage 6: show the drawn frame (and wait out the frame-rate cap). Timed apart from the
    /// engine's work, so the frame figures do not read the cap.</summary>
    void Present() { }

    /// <summary>After a scene load swapped the scene.</summary>
    void SceneChanged(Scene scene) { }

    /// <summary>When the host shuts down.</summary>
    void Shutdown() { }
}
