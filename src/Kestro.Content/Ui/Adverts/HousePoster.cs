using Kestro.Engine;

namespace Kestro.Content.Ui.Adverts;

/// <summary>What a poster shows: one of the game's cars or its levels.</summary>
public enum HousePosterKind
{
    Car,
    Levels,
}

/// <summary>The proportions of a car drawn side-on, in shares of the picture's width and height.</summary>
/// <param name="CabinStart">Where the cabin begins, from the tail (0) to the nose (1).</param>
/// <param name="CabinLength">Cabin length as a share of the body.</param>
/// <param name="CabinHeight">Cabin height as a share of the picture.</param>
/// <param name="BodyHeight">Lower body height as a share of the picture.</param>
/// <param name="RideHeight">Gap under the body as a share of the picture (bigger for off-road cars).</param>
/// <param name="WheelSize">Wheel diameter as a share of the picture's height.</param>
public readonly record struct CarSilhouette(float CabinStart, float CabinLength, float CabinHeight, float BodyHeight, float RideHeight, float WheelSize);

/// <summary>One house advert: a kicker line, a big title, a short line, colours, and what the picture shows.</summary>
public sealed record HousePoster(
    HousePosterKind Kind,
    string Kicker,
    string Title,
    string Line,
    string CallToAction,
    Color Backdrop,
    Color Accent,
    Color Paint,
    CarSilhouette Silhouette,
    IReadOnlyList<(string Label, int Value)> Ratings,
    string PriceTag);
