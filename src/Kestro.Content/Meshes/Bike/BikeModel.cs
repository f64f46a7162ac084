using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Meshes.Bike;

/// <summary>A built motorbike model: the detached root and the parts the bike controller moves.</summary>
public sealed record BikeModel
{
    public required CarModelSpec Spec { get; init; }
    public required SceneObject Root { get; init; }
    public required SceneObject Body { get; init; }
    public required SceneObject Com { get; init; }
    public required SceneObject ComFront { get; init; }
    public required SceneObject ComRear { get; init; }
    /// <summary>Wheel nodes (where the physics wheels sit at full extension): front, rear.</summary>
    public required SceneObject WheelFront { get; init; }
    public required SceneObject WheelRear { get; init; }
    public required SceneObject WheelFrontView { get; init; }
    public required SceneObject WheelRearView { get; init; }
    public required SceneObject Handlebar { get; init; }
    public required SceneObject FrontFork { get; init; }
    public required SceneObject SwingArm { get; init; }
    public required SceneObject Rider { get; init; }
    /// <summary>The rider's upper body, turned about the hips.</summary>
    public required SceneObject RiderTorso { get; init; }
    public required CarLamp Headlight { get; init; }
    public required CarLamp TailLight { get; init; }
    public required CarLamp BrakeLight { get; init; }
    public required CarLamp TurnFrontLeft { get; init; }
    public required CarLamp TurnFrontRight { get; init; }
    public required CarLamp TurnRearLeft { get; init; }
    public required CarLamp TurnRearRight { get; init; }
    /// <summary>The nose fairing, which can come off.</summary>
    public required SceneObject Fairing { get; init; }
    /// <summary>The whole bodywork with the fairing, for the body's collider; not drawn.</summary>
    public required Mesh HullMesh { get; init; }
}
