using System.Diagnostics;

namespace Kestro.App.Tests;

/// <summary>A private Xvfb server for window tests; skipped with a clear reason where Xvfb is not installed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(30);
    private readonly Process _server;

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
        var psi = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // -displayfd: the server picks a free display itself and prints its number once it accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();
        var ready = server.StandardOutput.ReadLineAsync();
        if (ready.Wait(StartPatience) && int.TryParse(ready.Result, out var number))
        {
            // Keep draining its output so the server never blocks on a full pipe.
            _ = server.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            return new VirtualDisplay($":{number}", server);
        }
        try { server.Kill(); server.WaitForExit(); } catch (InvalidOperationException) { }
        lock (errors) throw new InvalidOperationException($"Xvfb did not start:\n{errors}");
    }

    /// <summary>The id of the game's window; call once the game has run a frame (its window is open by then).</summary>
    public string Window(string title = Kestro.Engine.WindowSettings.DefaultTitle)
    {
        var found = XDoTool("search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return found.Length > 0 ? found[0].Trim() : throw new InvalidOperationException($"no window titled '{title}' on {Name}");
    }

    /// <summary>Waits for <paramref name="game"/>'s first frame, then returns its window's id.</summary>
    public string WaitForWindow(GameSession game)
    {
        game.WaitForFrame(1);
        return Window();
    }

    /// <summary>A window coordinate as xdotool takes it.</summary>
    public static string Px(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Runs xdotool against this display and returns what it printed.</summary>
    public string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        _ = error.Result;
        return output;
    }

    public void Dispose()
    {
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
