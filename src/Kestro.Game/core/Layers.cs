using Kestro.Engine;

namespace Kestro;

/// <summary>The collision layers every part of the game agrees on, and the masks built from them.</summary>
public static class Layers
{
    public const int StaticWorld = 0;
    public const int Vehicles = 8;
    /// <summary>The wheels' own colliders, which no suspension stands on.</summary>
    public const int Wheels = 9;
    public const int Road = 10;
    public const int Terrain = 11;
    /// <summary>Obstacles and moving platforms.</summary>
    public const int Obstacles = 12;
    public const int Props = 13;
    public const int TrailerConnectors = 14;
    public const int Buildings = 15;
    public const int DetachedParts = 16;
    public const int Hazards = 17;

    /// <summary>The mask with only <paramref name="layer"/> in it.</summary>
    public static int Bit(int layer) => 1 << (layer & 31);

    /// <summary>What a wheel's suspension stands on: everything but the wheels' own colliders.</summary>
    public const int WheelCastMask = ~(1 << Wheels);

    /// <summary>Layers a hitch zone or trailer connector never meets: it looks only for other connectors (and still
    /// crosses the level's coins, hazards and finish like the rest of its car). Against these solid layers its
    /// overlap meant nothing to anyone but cost the most of any pair in a race: a sphere sunk into the road or into
    /// the next car's hull is solved the slow way before the trigger pair is thrown away. A car's body in another
    /// car's hitch zone no longer tells that car a trailer is in reach, either.</summary>
    public static ReadOnlySpan<int> ConnectorsIgnore => [Vehicles, Wheels, Road, Terrain, DetachedParts];

    /// <summary>Sets the layer pairs of <paramref name="physics"/> that never collide.</summary>
    public static void ApplyCollisionRules(PhysicsWorld physics)
    {
        foreach (var layer in ConnectorsIgnore) physics.SetLayerCollision(TrailerConnectors, layer, false);
    }
}
