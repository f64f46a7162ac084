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
    public IReadOnlyList<LevelHazard> Hazards { get; init; } = Array.Empty<LevelHazard>();
    /// <summary>Boxes that swing or bob in place (a sine per axis, moving and turning).</summary>
    public IReadOnlyList<LevelOscillator> Oscillators { get; init; } = Array.Empty<LevelOscillator>();
    /// <summary>Rows of coin pick-ups along the road.</summary>
    public IReadOnlyList<LevelCoinRow> Collectables { get; init; } = Array.Empty<LevelCoinRow>();
    /// <summary>Side roads that leave the road and join it again farther on.</summary>
    public IReadOnlyList<LevelShortcut> Shortcuts { get; init; } = Array.Empty<LevelShortcut>();
    /// <summary>Routes of their own for computer cars (the road and each short cut are routes already).</summary>
    public IReadOnlyList<LevelRoute> Routes { get; init; } = Array.Empty<LevelRoute>();
    /// <summary>The computer cars: rivals, drifters and police.</summary>
    public IReadOnlyList<LevelComputerCar> Cars { get; init; } = Array.Empty<LevelComputerCar>();
    /// <summary>The fly-by shown before the level starts; null for none.</summary>
    public LevelCameraPath? CameraPath { get; init; }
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
public sealed record LevelPiece(TrackPiece Shape, float Width, string Surface, bool Raised, float SpeedLimit)
{
    /// <summary>No road at all over this piece: a gap to jump or to cross on platforms, with a hazard pit below.</summary>
    public bool Gap { get; init; }
}

/// <summary>A wedge standing on the road: it climbs over its length and ends in a drop, so a car leaves it airborne.</summary>
public sealed record LevelRamp(float Distance, float Lateral, float Length, float Height, float Width);

/// <summary>A kinematic box that sways along an axis: platforms beside the road and obstacles swinging across it.</summary>
public sealed record LevelMoverData(float Distance, float Lateral, float Lift, Vector3 Size, Vector3 Axis, float Amplitude, float Period, float Phase);

/// <summary>A hazard the player can see: a pool of water or lava, a dark pit, or a crusher that stamps on the road.
/// Crushers move up and down by <paramref name="Amplitude"/> metres over <paramref name="Period"/> seconds.</summary>
public sealed record LevelHazard(string Kind, float Distance, float Lateral, float Lift, Vector3 Size, float Amplitude, float Period, float Phase);

/// <summary>A box that oscillates about where it is placed: <paramref name="Move"/> metres along across, up and along
/// the road and <paramref name="Turn"/> degrees about those axes, at <paramref name="Frequency"/> radians per second.
/// A <paramref name="Pivot"/> above it makes it swing like a pendulum from that height.</summary>
public sealed record LevelOscillator(float Distance, float Lateral, float Lift, Vector3 Size, Vector3 Move, Vector3 Turn, float Frequency, float Pivot);

/// <summary><paramref name="Count"/> coins from <paramref name="Distance"/>, <paramref name="Spacing"/> metres apart.</summary>
public sealed record LevelCoinRow(float Distance, float Lateral, int Count, float Spacing, int Quantity);

/// <summary>A straight side road from one distance of the road to a later one.</summary>
public sealed record LevelShortcut(float From, float To, float Width, string Surface);

/// <summary>A looped route round a circle beside the road (a drift pad), painted with <paramref name="Surface"/>.</summary>
public sealed record LevelRoute(string Name, float Distance, float Lateral, float Radius, float SpeedLimit, string Surface);

/// <summary>A computer car: which driver, which car of the roster, where it starts relative to the player's start
/// (<paramref name="Offset"/> metres along the road, <paramref name="Lateral"/> to the right, turned by
/// <paramref name="Facing"/> degrees), the route it follows, and tuning that overrides its driver's figures.</summary>
public sealed record LevelComputerCar(string Kind, int Car, float Offset, float Lateral, float Facing, string Route, LevelDriverTuning Tuning, bool Catches);

/// <summary>Overrides of a computer driver's figures; null keeps the car's own.</summary>
public sealed record LevelDriverTuning(float? MaxSpeed = null, float? Aggressiveness = null, float? SteerGain = null);

/// <summary>The fly-by: the camera passes through <paramref name="Points"/> (distance, lateral, height above the
/// road) in <paramref name="Seconds"/>, looking a little ahead along the road.</summary>
public sealed record LevelCameraPath(IReadOnlyList<Vector3> Points, float Seconds);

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
