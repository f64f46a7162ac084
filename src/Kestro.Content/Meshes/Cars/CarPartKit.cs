using System.Runtime.CompilerServices;

namespace Kestro.Content.Meshes.Cars;

/// <summary>The parts of one car model, built once and kept for every later car of that model: the body's shape and
/// paint scheme, and each mesh with its placement. Meshes here are templates; a part that dents is copied per car.</summary>
internal sealed class CarPartKit
{
    private static readonly ConditionalWeakTable<CarModelSpec, CarPartKit> Kits = new();
    private readonly Dictionary<string, object> _parts = new();

    private CarPartKit(CarModelSpec spec)
    {
        Shape = new CarBodyShape(spec);
        (DoorFront, DoorRear) = CarPanels.DoorSpan(Shape);
        Scheme = new CarPaintScheme(Shape, DoorFront, DoorRear);
    }

    public CarBodyShape Shape { get; }
    public CarPaintScheme Scheme { get; }
    public float DoorFront { get; }
    public float DoorRear { get; }

    /// <summary>The kit of <paramref name="spec"/> (one per spec object, dropped with it).</summary>
    public static CarPartKit For(CarModelSpec spec) => Kits.GetValue(spec, static s => new CarPartKit(s));

    /// <summary>The part called <paramref name="key"/>, built by <paramref name="build"/> the first time it is asked for.</summary>
    public T Get<T>(string key, Func<CarPartKit, T> build) where T : notnull
    {
        lock (_parts)
        {
            if (_parts.TryGetValue(key, out var part)) return (T)part;
            var made = build(this);
            _parts[key] = made;
            return made;
        }
    }
}
