using System.ComponentModel;
using System.Diagnostics;

namespace Kestro.Engine;

/// <summary>Opens web links in the desktop's browser. Only absolute http and https addresses are accepted; the
/// address goes to the desktop opener as one argument of a directly started process, never through a shell.</summary>
public sealed class LinkOpener
{
    /// <summary>The desktop's opener program; it hands the address to the user's browser.</summary>
    public const string DesktopOpener = "xdg-open";
    /// <summary>Longest address accepted; anything longer is not a link from settings.</summary>
    public const int MaxAddressLength = 2048;
    /// <summary>How much of a refused address the log line repeats.</summary>
    private const int LoggedAddressLength = 200;

    private readonly Log _log;

    /// <summary>An opener that logs to <paramref name="log"/>; <paramref name="launcher"/> replaces the process start (tests).</summary>
    public LinkOpener(Log log, Action<ProcessStartInfo>? launcher = null)
    {
        _log = log;
        Launcher = launcher ?? StartProcess;
    }

    /// <summary>Starts the opener process; tests swap it for a recorder.</summary>
    public Action<ProcessStartInfo> Launcher { get; set; }

    /// <summary>Opens <paramref name="address"/> when it is an absolute http or https link; anything else is refused
    /// with a warning naming it. Returns whether the opener was started.</summary>
    public bool OpenUrl(string? address)
    {
        if (!TryAccept(address, out var uri, out var reason))
        {
            _log.Warning($"Refused to open the link '{Printable(address)}': {reason}");
            return false;
        }
        try
        {
            Launcher(StartInfoFor(uri));
            _log.Info($"Opening link {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Cannot open the link '{uri.AbsoluteUri}': {DesktopOpener} could not be started ({e.Message})");
            return false;
        }
    }

    /// <summary>Whether <paramref name="address"/> would be opened; <paramref name="reason"/> says why not.</summary>
    public static bool TryAccept(string? address, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) { reason = "the address is empty"; return false; }
        if (address.Length > MaxAddressLength) { reason = $"the address is longer than {MaxAddressLength} characters"; return false; }
        foreach (var ch in address)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) { reason = "the address contains spaces or control characters"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed) || !parsed.IsAbsoluteUri)
        {
            reason = "it is not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https links are opened, not '{parsed.Scheme}:'";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "the address names no host"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The process start for an accepted link: the opener itself with the address as its only argument.</summary>
    internal static ProcessStartInfo StartInfoFor(Uri uri)
    {
        var start = new ProcessStartInfo(DesktopOpener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    private static void StartProcess(ProcessStartInfo start)
    {
        if (start.UseShellExecute) throw new InvalidOperationException("links are never opened through a shell");
        // The opener exits once the browser has the link; the runtime reaps it.
        using var process = Process.Start(start);
    }

    private static string Printable(string? address)
    {
        if (address is null) return "";
        var cut = address.Length > LoggedAddressLength ? address[..LoggedAddressLength] + "..." : address;
        return string.Create(cut.Length, cut, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
