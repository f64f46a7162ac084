using System.Diagnostics;
using System.Text.Json;

namespace Kestro.App.Tests;

/// <summary>Runs the built game as a child process (the native window and audio device are per process).</summary>
public static class GameProcess
{
    /// <summary>The game's entry assembly, built next to this test assembly.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "KestroDrive.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string Output => Stdout + Stderr;

        /// <summary>The errors the game logged (its log echoes them to stderr as "error: ..." lines).</summary>
        public IReadOnlyList<string> LoggedErrors => Stderr.Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
    }

    /// <summary>Runs the game with <paramref name="args"/>; with <paramref name="display"/> set, under that X display.</summary>
    public static Result Run(IEnumerable<string> args, string? display = null, TimeSpan? timeout = null, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        // A run without --data-dir keeps its saves in a folder of its own: never the machine's real one, and never one
        // that another test's game holds locked.
        psi.Environment["XDG_DATA_HOME"] = TempDir("xdg");
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)(timeout ?? TimeSpan.FromMinutes(2)).TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the game did not exit in time; output so far:\n{stdout.Result}{stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Reads a run report written by the game.</summary>
    public static JsonElement ReadReport(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.Clone();
    }

    /// <summary>A fresh folder under the system temp folder, for data dirs, reports and screenshots.</summary>
    public static string TempDir(string prefix)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"kestro-{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
