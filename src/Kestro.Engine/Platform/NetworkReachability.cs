using System.Net.NetworkInformation;

namespace Kestro.Engine;

/// <summary>Whether the internet may be reachable: some network interface other than loopback is up.
/// The answer is cached briefly because the game may ask every frame.</summary>
public sealed class NetworkReachability
{
    /// <summary>How long an answer is reused before the interfaces are looked at again.</summary>
    public static readonly TimeSpan CacheDuration = TimeSpan.FromSeconds(2);

    private readonly Func<bool> _probe;
    private bool _cached;
    private long _cachedAt = long.MinValue;

    /// <summary>A check over this machine's interfaces, or over <paramref name="probe"/> (tests).</summary>
    public NetworkReachability(Func<bool>? probe = null) => _probe = probe ?? ProbeInterfaces;

    /// <summary>When set, forces the answer (tests and offline checks of the game).</summary>
    public bool? Override { get; set; }

    public bool IsReachable
    {
        get
        {
            if (Override is { } forced) return forced;
            var now = Environment.TickCount64;
            if (_cachedAt == long.MinValue || now - _cachedAt >= (long)CacheDuration.TotalMilliseconds)
            {
                _cached = _probe();
                _cachedAt = now;
            }
            return _cached;
        }
    }

    /// <summary>Looks at this machine's network interfaces now.</summary>
    public static bool ProbeInterfaces()
    {
        NetworkInterface[] all;
        try { all = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return false; }
        var seen = new (NetworkInterfaceType, OperationalStatus)[all.Length];
        for (var i = 0; i < all.Length; i++) seen[i] = (all[i].NetworkInterfaceType, all[i].OperationalStatus);
        return AnyUsable(seen);
    }

    /// <summary>The rule itself: an interface that is up and is not loopback.</summary>
    public static bool AnyUsable(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces)
    {
        foreach (var (type, status) in interfaces)
            if (type != NetworkInterfaceType.Loopback && status == OperationalStatus.Up) return true;
        return false;
    }
}
