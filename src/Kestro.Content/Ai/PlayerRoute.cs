using Kestro.Engine;

namespace Kestro.Content.Ai;

/// <summary>Marks the route a scene's player drives, for the autopilot.</summary>
public sealed class PlayerRoute : Component
{
    public AIPath? Route;
}
