using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Kestro.App;

/// <summary>Whether a window can be opened: opening one without a display that answers crashes the native library,
/// so the display itself is asked, not only the variable that names it.</summary>
public static partial class DisplayProbe
{
    private const int X11BasePort = 6000;
    private const string X11SocketFolder = "/tmp/.X11-unix/X";

    /// <summary>Null when a display answers; otherwise what is wrong, for the player.</summary>
    public static string? FindProblem()
    {
        var x = Variable("DISPLAY");
        var wayland = Variable("WAYLAND_DISPLAY");
        if (x is null && wayland is null) return "No display found: set DISPLAY (or WAYLAND_DISPLAY), or run with --headless";
        if (x is not null)
            return XServerAnswers(x) ? null
                : $"No display found: no X server answers on DISPLAY={x}; start one, correct DISPLAY, or run with --headless";
        return WaylandAnswers(wayland!) ? null
            : $"No display found: no Wayland compositor answers on WAYLAND_DISPLAY={wayland}; start one, or run with --headless";
    }

    private static string? Variable(string name) =>
        Environment.GetEnvironmentVariable(name) is { } v && !string.IsNullOrWhiteSpace(v) ? v : null;

    /// <summary>Opens and closes a connection the way the window will (authorisation included); without the X
    /// library only the server's socket is tried.</summary>
    private static bool XServerAnswers(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return XSocketAnswers(display);
        }
    }

    /// <summary>"[host]:number[.screen]": a local server listens on a Unix socket, a remote one on TCP 6000 + number.</summary>
    internal static bool XSocketAnswers(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                local.Connect(new UnixDomainSocketEndPoint(X11SocketFolder + number.ToString(CultureInfo.InvariantCulture)));
                return true;
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, X11BasePort + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return false;
        }
    }

    private static bool WaylandAnswers(string display)
    {
        var path = Path.IsPathRooted(display) ? display
            : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "/run/user/" + Environment.UserName, display);
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
