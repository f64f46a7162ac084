using System.Diagnostics;

namespace Kestro.App.Tests;

/// <summary>A private Xvfb server for window tests; skipped with a clear reason where Xvfb is not installed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private static int _next = 90 + Environment.ProcessId % 200;
    private readonly Process? _server;

    private VirtualDisplay(string name, Process server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The X display name, such as ":93".</summary>
    public string Name { get; }

    public static bool IsAvailable => File.Exists("/usr/bin/Xvfb");

    /// <summary>Starts Xvfb at <paramref name="width"/>x<paramref name="height"/>; the test is skipped when Xvfb is missing.</summary>
    public static VirtualDisplay Start(int width = 1280, int height = 720)
    {
        Skip.IfNot(IsAvailable, "Xvfb is not installed (apt-get install xvfb xauth); .ci/run installs it");
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var number = Interlocked.Increment(ref _next);
            if (!ClaimStaleLock(number)) continue;
            var psi = new ProcessStartInfo("/usr/bin/Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{number}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            // Wait until the server's socket exists.
            var socket = $"/tmp/.X11-unix/X{number}";
            var sw = Stopwatch.StartNew();
            while (!File.Exists(socket) && !server.HasExited && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (File.Exists(socket) && !server.HasExited) return new VirtualDisplay($":{number}", server);
            try { server.Kill(); } catch (InvalidOperationException) { }
        }
        throw new InvalidOperationException("could not start Xvfb on any display number");
    }

    private const int MaxAttempts = 200;

    /// <summary>True when display <paramref name="number"/> is free: no lock, or a lock left by a server that is gone
    /// (a killed Xvfb leaves its lock and socket behind), which is then removed.</summary>
    private static bool ClaimStaleLock(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile)) return true;
        try
        {
            var pidText = File.ReadAllText(lockFile).Trim();
            if (int.TryParse(pidText, out var pid) && Directory.Exists($"/proc/{pid}")) return false;
            File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{number}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The id of the game's window once it has appeared on this display.</summary>
    public string WaitForWindow(Process game, string title = "Kestro Drive", double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds) && !game.HasExited)
        {
            var found = XDoTool("search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return found[0].Trim();
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window titled '{title}' appeared");
    }

    /// <summary>A window coordinate as xdotool takes it.</summary>
    public static string Px(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Runs xdotool against this display.</summary>
    public string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        return output;
    }

    public void Dispose()
    {
        if (_server is null || _server.HasExited) return;
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
    }
}
