using System.Numerics;
using Kestro.Engine;

namespace Kestro;

/// <summary>Keeps its object's forward axis turned towards a target, with a chosen world direction as the up hint.</summary>
public sealed class LookAtComponent : Component
{
    public SceneObject? LookAtTransform;
    public Direction UpWorld = Direction.up;

    /// <summary>The unit vector of each direction.</summary>
    public readonly Dictionary<Direction, Vector3> Directions = new()
    {
        [Direction.up] = Vector3.UnitY,
        [Direction.down] = -Vector3.UnitY,
        [Direction.left] = -Vector3.UnitX,
        [Direction.right] = Vector3.UnitX,
        [Direction.forward] = Vector3.UnitZ,
        [Direction.back] = -Vector3.UnitZ,
    };

    protected override void OnUpdate()
    {
        if (LookAtTransform is not { IsLive: true } target) return;
        var forward = target.Position - Object.Position;
        if (forward.LengthSquared() < 1e-8f) return;
        Object.Rotation = Rotations.LookRotation(forward, Directions[UpWorld]);
    }
}
