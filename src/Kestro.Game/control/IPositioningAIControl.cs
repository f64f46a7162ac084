namespace Kestro;

/// <summary>A computer driver that follows a route and keeps its car: the player's input never takes over a car
/// whose first control component is one.</summary>
public interface IPositioningAIControl : ICarControl
{
}
