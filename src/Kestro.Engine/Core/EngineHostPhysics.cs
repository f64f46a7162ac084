namespace Kestro.Engine;

// The physics world every host has, headless ones too.
public sealed partial class EngineHost
{
    /// <summary>The physics world; registered as the first engine system.</summary>
    public PhysicsWorld Physics { get; }
}
