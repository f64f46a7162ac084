using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>One level as read from its file: looks, the road piece by piece, what stands on and beside it, the start,
/// the finish and the player's route. Distances are metres along the road from its first piece.</summary>
public sealed record LevelData
{
    /// <summary>The file it came from (error messages and logs name it).</summary>
    public string File { get; init; } = "";
    public string Name { get; init; } = "";
    public LevelPalette Palette { get; init; } = new();
    public IReadOnlyList<LevelPiece> Pieces { get; init; } = Array.Empty<LevelPiece>();
    public IReadOnlyList<LevelRamp> Ramps { get; init; } = Array.Empty<LevelRamp>();
    public IReadOnlyList<LevelMoverData> Platforms { get; init; } = Array.Empty<LevelMoverData>();
    public IReadOnlyList<LevelMoverData> Obstacles { get; init; } = Array.Empty<LevelMoverData>();
    public IReadOnlyList<LevelBox> Hazards { get; init; } = Array.Empty<LevelBox>();
    public LevelProps Props { get; init; } = new();
    /// <summary>Where the player's car starts, metres along the road.</summary>
    public float StartDistance { get; init; }
    /// <summary>Where the finish box stands, metres along the road, and its size (x across, y up, z along).</summary>
    public float FinishDistance { get; init; }
    public Vector3 FinishSize { get; init; }
    /// <summary>Fastest the autopilot route allows anywhere, m/s.</summary>
    public float RouteMaxSpeed { get; init; }
    /// <summary>Weather name for the camera rig's effects ("clear", "rain", "snow", "fog", "dusk", "night").</summary>
    public string Weather { get; init; } = LevelLoader.ClearWeather;
    /// <summary>Whether the cars' headlamps carry light sources (dusk and night).</summary>
    public bool IsDark => Weather is "dusk" or "night";
    /// <summary>The trailer kind of a towing level ("flat-bed" or "box"), or null.</summary>
    public string? Trailer { get; init; }
    /// <summary>Coins the level pays on completion.</summary>
    public int Coins { get; init; }
}

/// <summary>Colours of a level's world and light.</summary>
public sealed record LevelPalette
{
    public Color Sky { get; init; } = Color.FromHex("#7fb2e6");
    public Color Fog { get; init; } = Color.FromHex("#b9cfe3");
    public Color Ground { get; init; } = Color.FromHex("#4e8a37");
    public Color Verge { get; init; } = Color.FromHex("#4a8236");
    /// <summary>Colour of asphalt; other surfaces use their own shade.</summary>
    public Color Road { get; init; } = Color.FromHex("#3a3c41");
    public Color Sun { get; init; } = new(1f, 0.95f, 0.86f);
    public Color Ambient { get; init; } = new(0.42f, 0.46f, 0.54f);
    /// <summary>Colour of the hazard pits (water, mud, lava).</summary>
    public Color Hazard { get; init; } = Color.FromHex("#2a5d8f");
    /// <summary>Sun height above the horizon, degrees.</summary>
    public float SunElevation { get; init; } = 48f;
    public float FogStart { get; init; } = 220f;
    public float FogEnd { get; init; } = 900f;
    /// <summary>What the ground outside the road is to the wheels.</summary>
    public string GroundSurface { get; init; } = LevelSurfaces.Grass;
}

/// <summary>A piece of road: its plan shape and grade, its width and surface, and whether it is a raised deck with
/// sheer sides over a hazard pit.</summary>
public sealed record LevelPiece(TrackPiece Shape, float Width, string Surface, bool Raised, float SpeedLimit);

/// <summary>A wedge standing on the road: it climbs over its length and ends in a drop, so a car leaves it airborne.</summary>
public sealed record LevelRamp(float Distance, float Lateral, float Length, float Height, float Width);

/// <summary>A kinematic box that sways along an axis: platforms beside the road and obstacles swinging across it.</summary>
public sealed record LevelMoverData(float Distance, float Lateral, float Lift, Vector3 Size, Vector3 Axis, float Amplitude, float Period, float Phase);

/// <summary>A box placed relative to the road: <paramref name="Lateral"/> metres right of the centre line,
/// <paramref name="Lift"/> metres above the ground.</summary>
public sealed record LevelBox(float Distance, float Lateral, float Lift, Vector3 Size);

/// <summary>The scenery scattered beside the road.</summary>
public sealed record LevelProps
{
    /// <summary>Kind of scenery: "trees", "pines", "cacti", "rocks", "posts", "towers".</summary>
    public string Kind { get; init; } = "trees";
    /// <summary>Props per 100 m of road, on both sides together.</summary>
    public float Density { get; init; } = 4f;
    public Color Colour { get; init; } = Color.FromHex("#2f6b2a");
    public Color Trunk { get; init; } = Color.FromHex("#6b4a2b");
    public int Seed { get; init; } = 1;
}
