using Kestro.Engine;

namespace Kestro.Content.Scenes.Sandbox;

/// <summary>The engine's example scene: every engine feature has a corner here.</summary>
public static class SandboxScene
{
    public static void Build(SceneBuildContext ctx)
    {
        SandboxCore.Build(ctx);
        SandboxShowroom.Build(ctx);
        SandboxPhysics.Build(ctx);
        SandboxUi.Build(ctx);
        SandboxAudio.Build(ctx);
        SandboxWheels.Build(ctx);
    }
}
