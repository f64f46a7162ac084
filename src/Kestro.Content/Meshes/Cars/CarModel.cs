using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>A lamp of a car model: its object, its renderer and the material that is its alone (light it through
/// <see cref="Material.EmissionColor"/>).</summary>
public sealed record CarLamp(SceneObject Object, MeshRenderer Renderer, Material Material);

/// <summary>One wheel of a car model. <see cref="Node"/> is the empty object for the physics wheel, at the wheel centre at
/// full suspension extension; <see cref="View"/> draws the tyre at the resting wheel centre, with <see cref="Rim"/> as its
/// direct child (axle along x, local up = world up at rest); <see cref="Caliper"/> is the brake (not spinning) at the
/// same centre.</summary>
public sealed record CarWheelParts(string Name, SceneObject Node, SceneObject View, SceneObject Rim, SceneObject Caliper, bool Front, bool Left);

/// <summary>A built car model: a detached object tree and its named parts. Node names are fixed (see
/// <see cref="CarModelBuilder"/>); wheels are in the order FL, FR, RL, RR.</summary>
public sealed record CarModel
{
    public required CarModelSpec Spec { get; init; }
    public required SceneObject Root { get; init; }
    public required SceneObject Body { get; init; }
    /// <summary>The body shell mesh (evenly subdivided, for denting).</summary>
    public required Mesh BodyMesh { get; init; }
    public required SceneObject Glass { get; init; }
    public required SceneObject DoorLeft { get; init; }
    public required SceneObject DoorRight { get; init; }
    public required SceneObject Bonnet { get; init; }
    /// <summary>The boot lid, on cars with a deck behind the rear window.</summary>
    public SceneObject? Boot { get; init; }
    public required SceneObject BumperFront { get; init; }
    public required SceneObject BumperRear { get; init; }
    public required CarLamp HeadlightLeft { get; init; }
    public required CarLamp HeadlightRight { get; init; }
    public required CarLamp TailLightLeft { get; init; }
    public required CarLamp TailLightRight { get; init; }
    public required CarLamp BrakeLightLeft { get; init; }
    public required CarLamp BrakeLightRight { get; init; }
    public required CarLamp TurnFrontLeft { get; init; }
    public required CarLamp TurnFrontRight { get; init; }
    public required CarLamp TurnRearLeft { get; init; }
    public required CarLamp TurnRearRight { get; init; }
    public required CarLamp ReverseLightLeft { get; init; }
    public required CarLamp ReverseLightRight { get; init; }
    public required SceneObject SteerWheel { get; init; }
    /// <summary>Empty marker at the centre of mass, low in the middle of the wheelbase.</summary>
    public required SceneObject Com { get; init; }
    /// <summary>FL, FR, RL, RR.</summary>
    public required IReadOnlyList<CarWheelParts> Wheels { get; init; }
    public required Material Paint { get; init; }
    public required Material GlassMaterial { get; init; }
    /// <summary>Marker on the roof where a light bar goes, when the car has one.</summary>
    public SceneObject? LightBarMount { get; init; }
    /// <summary>Marker at the rear hitch ball, when the car has one.</summary>
    public SceneObject? TowHitch { get; init; }
}
