using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>The surface names a level file may use, what each is to the wheels and how it is painted.</summary>
public static class LevelSurfaces
{
    public const string Asphalt = "asphalt";
    public const string Dirt = "dirt";
    public const string Gravel = "gravel";
    public const string Grass = "grass";
    public const string Sand = "sand";
    public const string Snow = "snow";
    public const string Ice = "ice";

    /// <summary>Every name, in the order error messages list them.</summary>
    public static readonly string[] Names = { Asphalt, Dirt, Gravel, Grass, Sand, Snow, Ice };

    /// <summary>The wheels' view of <paramref name="name"/> (a name from <see cref="Names"/>).</summary>
    public static GroundConfig Config(string name) => name switch
    {
        Dirt => Surfaces.Surfaces.Dirt(),
        Gravel => Surfaces.Surfaces.Gravel(),
        Grass => Surfaces.Surfaces.Grass(),
        Sand => Surfaces.Surfaces.Sand(),
        Snow => Surfaces.Surfaces.Snow(),
        Ice => Surfaces.Surfaces.Ice(),
        _ => Surfaces.Surfaces.Asphalt(),
    };

    /// <summary>The road colour for a surface; asphalt takes the level's own.</summary>
    public static Color RoadColour(string name, Color asphalt) => name switch
    {
        Dirt => Color.FromHex("#7a5a3c"),
        Gravel => Color.FromHex("#9a9080"),
        Grass => Color.FromHex("#5f9a3e"),
        Sand => Color.FromHex("#b08a55"),
        Snow => Color.FromHex("#e8eef4"),
        Ice => Color.FromHex("#a9d4ec"),
        _ => asphalt,
    };

    /// <summary>Whether a surface gets painted lines (only sealed roads do).</summary>
    public static bool Painted(string name) => name is Asphalt;
}
