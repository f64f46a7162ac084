namespace Kestro.Content.Track;

/// <summary>A circle painted on a round pad: its radius to the middle of the line and the line's width, metres.</summary>
public readonly record struct PaintedRing(float Radius, float Width);
