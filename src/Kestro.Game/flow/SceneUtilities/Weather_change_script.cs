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
    private readonly bool[] _found = new bool[MaxPlayers];
    private readonly Queue<SceneObject> _queue = new();
    private readonly List<(int Slot, SceneObject Object)> _named = new();
    private int _namedAtVersion = -1;
    private Scene? _namedIn;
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
        var missing = 0;
        for (var i = 0; i < MaxPlayers; i++)
        {
            _found[i] = false;
            if (_players[i] is { IsLive: true }) continue;
            _players[i] = null;
            missing++;
        }
        if (missing == 0) return;
        if (Host.NamesVersion != _namedAtVersion || !ReferenceEquals(scene, _namedIn)) CollectNamed(scene);
        // The first of the named objects, in the order a search by name walks, that is active now fills its slot.
        for (var k = 0; k < _named.Count && missing > 0; k++)
        {
            var (slot, o) = _named[k];
            if (_players[slot] is not null || !o.IsLive || !o.ActiveInHierarchy) continue;
            _players[slot] = o;
            _found[slot] = true;
            missing--;
        }
        for (var i = 0; i < MaxPlayers; i++)
            if (_found[i]) Apply(_players[i]!, weather);
    }

    // Every object named after a player slot, active or not, in the order a search by name takes (each root, then
    // its descendants level by level). Switching objects on and off leaves the list as it is, so a scene whose lamps
    // flash is not walked again and again for slots that stay empty.
    private void CollectNamed(Scene scene)
    {
        _namedAtVersion = Host.NamesVersion;
        _namedIn = scene;
        _named.Clear();
        var roots = scene.Roots;
        var queue = _queue;
        for (var r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (!root.IsLive) continue;
            Consider(root);
            queue.Clear();
            queue.Enqueue(root);
            while (queue.Count > 0)
            {
                var o = queue.Dequeue();
                for (var i = 0; i < o.ChildCount; i++)
                {
                    var c = o.GetChild(i);
                    if (!c.IsLive) continue;
                    Consider(c);
                    queue.Enqueue(c);
                }
            }
        }
        queue.Clear();
    }

    private void Consider(SceneObject o)
    {
        var name = o.Name;
        if (name.Length != PlayerPrefix.Length + 1 || !name.StartsWith(PlayerPrefix, StringComparison.Ordinal)) return;
        var slot = name[^1] - '0';
        if ((uint)slot < MaxPlayers) _named.Add((slot, o));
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
