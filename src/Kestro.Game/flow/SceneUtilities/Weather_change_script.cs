using Kestro.Engine;

/// <summary>The level's weather: shows or hides the rain and snow under each player's camera view. A level that names
/// its weather sets <see cref="Weather"/>; otherwise the level's entry in the weather table decides (levels without an
/// entry stay dry).</summary>
public sealed class Weather_change_script : Component
{
    /// <summary>Player controllers are looked up as "PlayerController_car_" + i for i below this.</summary>
    public const int MaxPlayers = 8;
    /// <summary>Seconds between looks for player controllers that have not appeared yet (they spawn after the level
    /// starts); a look searches only when the scene has changed since the last one.</summary>
    public const float LookInterval = 0.5f;
    /// <summary>Where the rain and snow sit under a player controller.</summary>
    public const string RainPath = "Camera/HorizontalAngle/VerticalAngle/CameraView/HR_Rain", SnowPath = "Camera/HorizontalAngle/VerticalAngle/CameraView/DropsSnow";
    private const string PlayerPrefix = "PlayerController_car_";

    // Rain and snow by build index 1 to 10.
    private static readonly (bool Rain, bool Snow)[] Table =
    [
        (false, false), (true, false), (false, true), (true, false), (false, false),
        (true, true), (false, true), (true, false), (false, false), (false, true),
    ];

    /// <summary>The level's own rain and snow; unset, the table by build index decides.</summary>
    public (bool Rain, bool Snow)? Weather;

    private static readonly string[] PlayerNames = BuildPlayerNames();
    private readonly SceneObject?[] _players = new SceneObject?[MaxPlayers];
    private float _untilLook;
    private int _lookedAtVersion = -1;

    /// <summary>Rain and snow of a level by build index; levels outside the table have neither.</summary>
    public static (bool Rain, bool Snow) WeatherOf(int buildIndex) =>
        buildIndex >= 1 && buildIndex <= Table.Length ? Table[buildIndex - 1] : (false, false);

    protected override void OnUpdate()
    {
        _untilLook -= Time.UnscaledDeltaTime;
        if (_untilLook > 0f) return;
        _untilLook = LookInterval;
        // Found players are kept; the names are searched again only after the scene has changed.
        var version = Host.SceneVersion;
        if (version == _lookedAtVersion && AllKeptAlive()) return;
        _lookedAtVersion = version;
        var scene = Host.ActiveScene;
        var weather = Weather ?? WeatherOf(scene.BuildIndex);
        for (var i = 0; i < MaxPlayers; i++)
        {
            if (_players[i] is { IsLive: true }) continue;
            _players[i] = scene.FindByName(PlayerNames[i]);
            if (_players[i] is { } player) Apply(player, weather);
        }
    }

    // A kept player that is gone leaves its slot to be searched again.
    private bool AllKeptAlive()
    {
        for (var i = 0; i < MaxPlayers; i++)
            if (_players[i] is { IsLive: false }) return false;
        return true;
    }

    private static void Apply(SceneObject player, (bool Rain, bool Snow) weather)
    {
        player.Find(RainPath)?.SetActive(weather.Rain);
        player.Find(SnowPath)?.SetActive(weather.Snow);
    }

    private static string[] BuildPlayerNames()
    {
        var names = new string[MaxPlayers];
        for (var i = 0; i < MaxPlayers; i++) names[i] = PlayerPrefix + i;
        return names;
    }
}
