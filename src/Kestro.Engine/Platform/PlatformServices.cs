namespace Kestro.Engine;

/// <summary>What the game asks of the platform it runs on: which platform it is, opening links, internet
/// reachability, the share sheet, keeping the screen awake and quitting.</summary>
public sealed class PlatformServices
{
    private readonly EngineHost _host;

    internal PlatformServices(EngineHost host)
    {
        _host = host;
        Links = new LinkOpener(host.Log);
        Network = new NetworkReachability();
        ShareSheet = new ShareSheet(host.Log);
        KeepAwake = new ScreenKeepAwake();
    }

    /// <summary>True when the mobile platform is emulated (<c>--mobile</c>); otherwise the game is on the desktop.</summary>
    public bool IsMobile => _host.Options.Mobile;
    public string Name => IsMobile ? "mobile" : "desktop";

    public LinkOpener Links { get; }
    public NetworkReachability Network { get; }
    public ShareSheet ShareSheet { get; }
    public ScreenKeepAwake KeepAwake { get; }

    /// <summary>Opens an http or https link in the browser; anything else is refused with a log line.</summary>
    public bool OpenUrl(string? address) => Links.OpenUrl(address);

    /// <summary>Whether a network interface other than loopback is up.</summary>
    public bool IsInternetReachable => Network.IsReachable;

    public void Share(string text, string? subject = null) => ShareSheet.Share(text, subject);

    /// <summary>Ends the game after this frame.</summary>
    public void Quit(int exitCode = 0) => _host.Quit(exitCode);
}
