/*
 * Exercises the services that reach outside the engine: opening links, asking whether a network is
 * up, sharing text, keeping the screen awake and quitting. The link and network tests replace the
 * outside world with delegates, so no browser starts and a probe gives a known answer; one further
 * test reads the machine's real interfaces. The sharing and quit tests go through the Platform
 * object of a TestHost and read the outcome from the host's log and properties. One test stands
 * apart, as it scans the source tree for shell use.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Text.RegularExpressions;
using Kestro.Engine;

namespace Kestro.Engine.Tests.Platform;

public class LinkOpenerTests
{
    /// <summary>
    /// Builds an opener whose start delegate only adds the ProcessStartInfo to a list, so tests can
    /// inspect what would have been run. The log hands its lines to the second list, filtered to
    /// warnings; both lists fill while the opener is used.
    /// </summary>
    private static (LinkOpener Opener, List<ProcessStartInfo> Started, List<string> Warnings) NewOpener()
    {
        var log = new Log();
        var warnings = new List<string>();
        log.LineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        var started = new List<ProcessStartInfo>();
        return (new LinkOpener(log, started.Add), started, warnings);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("; rm -rf ~")]
    [InlineData("$(reboot)")]
    [InlineData("relative/page.html")]
    [InlineData("/etc/passwd")]
    [InlineData("example.com")]
    [InlineData("http://")]
    [InlineData("https://example.com/a b")]
    [InlineData("")]
    public void AnythingButAnAbsoluteHttpLinkIsRefusedWithALogLine(string address)
    {
        var (opener, started, warnings) = NewOpener();
        Assert.False(opener.OpenUrl(address));
        Assert.Empty(started);
        var line = Assert.Single(warnings);
        Assert.Contains("Refused", line);
        Assert.Contains($"'{address}'", line);
    }

    [Fact]
    public void AControlCharacterInAnAddressIsRefusedAndNotCopiedIntoTheLog()
    {
        var (opener, started, warnings) = NewOpener();
        Assert.False(opener.OpenUrl("https://example.com/\nwarning: forged"));
        Assert.Empty(started);
        // The line break is logged as a question mark. Copied as it is, it would end the log line
        // and make the rest of the address look like a warning of its own.
        Assert.Contains("'https://example.com/?warning: forged'", Assert.Single(warnings));
    }

    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/store?id=42&ref=menu", "https://example.com/store?id=42&ref=menu")]
    [InlineData("HTTPS://Example.com/a;b|c", "https://example.com/a;b%7Cc")]
    public void AnHttpLinkReachesTheDesktopOpenerAsOneArgumentWithoutAShell(string address, string passed)
    {
        var (opener, started, warnings) = NewOpener();
        Assert.True(opener.OpenUrl(address));
        Assert.Empty(warnings);
        // The opener receives the parsed form of the address, not the typed one: scheme and host
        // in lower case, a slash after a bare host, and | escaped as %7C, while ; and & stay as
        // they are. It must travel in ArgumentList with Arguments left empty, because an
        // ArgumentList entry reaches the program as one argument without any quoting by the
        // caller.
        var start = Assert.Single(started);
        Assert.Equal(LinkOpener.DesktopOpener, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal("", start.Arguments);
        Assert.Equal(new[] { passed }, start.ArgumentList);
    }

    [Fact]
    public void AMissingOpenerIsAWarningNotACrash()
    {
        var log = new Log();
        var warnings = new List<string>();
        log.LineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        // Process.Start throws a Win32Exception when the program cannot be found, and 2 is the
        // system's code for a missing file. The opener has to turn it into false and one warning
        // that names the program.
        var opener = new LinkOpener(log, _ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(opener.OpenUrl("https://example.com/"));
        Assert.Contains(LinkOpener.DesktopOpener, Assert.Single(warnings));
    }

    /// <summary>Guards every code path, not just the opener: nothing in the game's sources starts a shell.</summary>
    [Fact]
    public void NoSourceFileStartsAProcessThroughAShell()
    {
        // Climbs from the test build's folder to the one that holds Kestro.slnx. GetDirectoryName
        // returns null above the root, which ends the loop, and the test is then skipped.
        var root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Kestro.slnx"))) root = Path.GetDirectoryName(root);
        Skip.If(root is null, "the sources are not next to the test build");
        // Matches UseShellExecute set to true, or a shell's name as the first argument of
        // ProcessStartInfo or Process.Start. The closing quote belongs to the pattern, so "sh" and
        // "/bin/bash" match but "show" does not.
        var shellUse = new Regex(@"UseShellExecute\s*=\s*true|ProcessStartInfo\(\s*""(/bin/|/usr/bin/)?(sh|bash|dash|zsh|cmd(\.exe)?)""|Process\.Start\(\s*""(/bin/|/usr/bin/)?(sh|bash|dash|zsh|cmd(\.exe)?)""");
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // The obj folders hold files generated by the build, not sources.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
                if (shellUse.IsMatch(lines[i])) offenders.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(offenders.Count == 0, "shell use found:\n" + string.Join('\n', offenders));
    }
}

public class NetworkReachabilityTests
{
    [Theory]
    [InlineData(false, NetworkInterfaceType.Loopback, OperationalStatus.Up)]
    [InlineData(false, NetworkInterfaceType.Ethernet, OperationalStatus.Down)]
    [InlineData(false, NetworkInterfaceType.Wireless80211, OperationalStatus.Dormant)]
    [InlineData(true, NetworkInterfaceType.Ethernet, OperationalStatus.Up)]
    [InlineData(true, NetworkInterfaceType.Wireless80211, OperationalStatus.Up, NetworkInterfaceType.Loopback, OperationalStatus.Up)]
    [InlineData(true, NetworkInterfaceType.Loopback, OperationalStatus.Up, NetworkInterfaceType.Tunnel, OperationalStatus.Up)]
    public void OnlyANonLoopbackInterfaceThatIsUpCounts(bool expected, params object[] interfaces)
    {
        // The interfaces come as a flat list of type and status in turn, since attribute arguments
        // cannot hold tuples. The length must be even: each step of two reads one pair, so
        // Loopback, Up, Tunnel, Up becomes two interfaces, and the tunnel makes the answer true.
        var list = new List<(NetworkInterfaceType, OperationalStatus)>();
        for (var i = 0; i < interfaces.Length; i += 2) list.Add(((NetworkInterfaceType)interfaces[i], (OperationalStatus)interfaces[i + 1]));
        Assert.Equal(expected, NetworkReachability.AnyUsable(list));
    }

    [Fact]
    public void NoInterfacesMeansUnreachable() => Assert.False(NetworkReachability.AnyUsable([]));

    [Fact]
    public void TheAnswerIsCachedAndCanBeForced()
    {
        var probes = 0;
        var network = new NetworkReachability(() => { probes++; return true; });
        Assert.True(network.IsReachable);
        Assert.True(network.IsReachable);
        // Two reads cost one probe, so the second answer came from the cache.
        Assert.Equal(1, probes);
        // An override beats the cached true at once, and null hands the decision back to the
        // probed answer.
        network.Override = false;
        Assert.False(network.IsReachable);
        network.Override = null;
        Assert.True(network.IsReachable);
    }

    /// <summary>
    /// There is nothing to assert about an unknown machine's network; the test fails only if the
    /// probe throws.
    /// </summary>
    [Fact]
    public void ThisMachinesInterfacesCanBeRead() => NetworkReachability.ProbeInterfaces();
}

public class PlatformServicesTests
{
    [Fact]
    public void SharingPutsTheTextOnTheClipboardAndInTheLog()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var lines = new List<string>();
        host.Log.LineWritten += (_, line) => lines.Add(line);
        var clipboard = new List<string>();
        // Takes the place of the real clipboard. Returning true reports that the text was taken,
        // and the log line then has to mention the clipboard along with the title and the text.
        host.Platform.ShareSheet.ClipboardWriter = text => { clipboard.Add(text); return true; };
        host.Platform.Share("I drove 12 km in Kestro Drive", "My score");
        Assert.Equal(new[] { "I drove 12 km in Kestro Drive" }, clipboard);
        Assert.Contains(lines, l => l.Contains("My score") && l.Contains("I drove 12 km in Kestro Drive") && l.Contains("clipboard"));
    }

    [Fact]
    public void SharingWithoutAWindowStillLogsTheText()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var lines = new List<string>();
        host.Log.LineWritten += (_, line) => lines.Add(line);
        // With no clipboard writer set, sharing must still succeed: the text is kept in LastShared
        // and logged with a remark that there was no clipboard.
        host.Platform.Share("no window here");
        Assert.Equal("no window here", host.Platform.ShareSheet.LastShared);
        Assert.Contains(lines, l => l.Contains("no window here") && l.Contains("no clipboard"));
    }

    [Fact]
    public void QuitKeepAwakeAndThePlatformQuery()
    {
        using var testDesktop = new TestHost(new EngineOptions());
        var desktop = testDesktop.Host;
        Assert.False(desktop.Platform.IsMobile);
        Assert.Equal("desktop", desktop.Platform.Name);
        desktop.Platform.KeepAwake.Enabled = true;
        Assert.True(desktop.Platform.KeepAwake.Enabled);
        // Quit records the request and the exit code on the host and returns, which is why the
        // test can go on and read both.
        desktop.Platform.Quit(4);
        Assert.True(desktop.QuitRequested);
        Assert.Equal(4, desktop.ExitCode);

        // Mobile is given in the options a host is built from, so the phone case needs a second
        // host.
        using var testPhone = new TestHost(new EngineOptions { Mobile = true });
        var phone = testPhone.Host;
        Assert.True(phone.Platform.IsMobile);
        Assert.Equal("mobile", phone.Platform.Name);
    }
}
