using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Kestro.App.Tests;

/// <summary>The built game running as a child process with <c>--trace-frames</c>, so a test can wait on what the game
/// says (its frame lines and its log) instead of on the wall clock, then stop it with SIGTERM: the game finishes the
/// frame and still writes its report and screenshot.</summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Only a guard against a game that hangs or never says what a test waits for; nothing is paced by it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private const string FramePrefix = "frame ";
    private const int SigTerm = 15;

    private readonly Process _process;
    private readonly object _gate = new();
    private readonly StringBuilder _stdout = new(), _stderr = new();
    private readonly List<string> _lines = new();
    private readonly List<string> _expected = new();
    private int _frame;
    private double _unscaledSeconds, _gameSeconds;
    private int _streamsOpen = 2;

    private GameSession(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => OnLine(e.Data, _stdout);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data, _stderr);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process => _process;

    /// <summary>The last frame the game finished.</summary>
    public int Frame { get { lock (_gate) return _frame; } }

    /// <summary>Scaled game seconds (what physics and the cars see) at the end of the last finished frame.</summary>
    public double GameSeconds { get { lock (_gate) return _gameSeconds; } }

    /// <summary>Unscaled game seconds (what timers on the real clock see, such as an advert's countdown).</summary>
    public double UnscaledSeconds { get { lock (_gate) return _unscaledSeconds; } }

    /// <summary>Starts the game with <paramref name="args"/> (plus <c>--trace-frames</c>), under <paramref name="display"/> when set.</summary>
    public static GameSession Start(IEnumerable<string> args, string? display = null, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--trace-frames");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return new GameSession(Process.Start(psi)!);
    }

    private void OnLine(string? line, StringBuilder into)
    {
        lock (_gate)
        {
            if (line is null) _streamsOpen--;
            else if (line.StartsWith(FramePrefix, StringComparison.Ordinal) && TryParseFrame(line, out var frame, out var unscaled, out var scaled))
            {
                _frame = frame;
                _unscaledSeconds = unscaled;
                _gameSeconds = scaled;
            }
            else
            {
                into.AppendLine(line);
                _lines.Add(line);
            }
            Monitor.PulseAll(_gate);
        }
    }

    private static bool TryParseFrame(string line, out int frame, out double unscaled, out double scaled)
    {
        frame = 0;
        unscaled = scaled = 0;
        var parts = line.Split(' ');
        return parts.Length == 4
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out frame)
            && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out unscaled)
            && double.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out scaled);
    }

    /// <summary>Blocks until <paramref name="done"/> holds (checked whenever the game prints a line); fails naming
    /// <paramref name="what"/> when the game exits first or never gets there.</summary>
    private void WaitUntil(Func<bool> done, string what)
    {
        var guard = Stopwatch.StartNew();
        lock (_gate)
        {
            while (!done())
            {
                if (_streamsOpen == 0) throw new InvalidOperationException($"the game ended before {what}:\n{_stdout}{_stderr}");
                var left = Patience - guard.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left) && !done())
                    throw new TimeoutException($"the game never got to {what} (at frame {_frame}, {_gameSeconds:0.###} s):\n{_stdout}{_stderr}");
            }
        }
    }

    /// <summary>Waits until the game has finished frame <paramref name="frame"/>.</summary>
    public void WaitForFrame(int frame) => WaitUntil(() => _frame >= frame, $"frame {frame}");

    /// <summary>Waits until <paramref name="count"/> more frames have run. Input sent now is read by the frame after
    /// the next at the latest, so a few frames are enough for the game to see a key go down.</summary>
    public void WaitFrames(int count)
    {
        int target;
        lock (_gate) target = _frame + count;
        WaitForFrame(target);
    }

    /// <summary>Waits until the game's scaled clock reads at least <paramref name="seconds"/>. A slow machine
    /// clamps long frames, so this clock, not the unscaled one, is what the cars have lived through.</summary>
    public void WaitForGameSeconds(double seconds) => WaitUntil(() => _gameSeconds >= seconds, $"{seconds:0.###} s of game time");

    /// <summary>Waits for <paramref name="seconds"/> more of the unscaled clock (timers that run on real time).</summary>
    public void WaitUnscaledSeconds(double seconds)
    {
        double target;
        lock (_gate) target = _unscaledSeconds + seconds;
        WaitUntil(() => _unscaledSeconds >= target, $"{target:0.###} unscaled seconds");
    }

    /// <summary>Waits for <paramref name="seconds"/> more of game time.</summary>
    public void WaitGameSeconds(double seconds)
    {
        double target;
        lock (_gate) target = _gameSeconds + seconds;
        WaitForGameSeconds(target);
    }

    /// <summary>Waits until the game has printed <paramref name="count"/> lines containing <paramref name="part"/>.</summary>
    public void WaitForLine(string part, int count = 1) => WaitUntil(() => CountLines(part) >= count, $"the line '{part}'");

    private int CountLines(string part)
    {
        var n = 0;
        foreach (var line in _lines) if (line.Contains(part, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Lets the game log errors containing <paramref name="part"/>; any other error it logs fails the test.</summary>
    public GameSession ExpectError(string part)
    {
        lock (_gate) _expected.Add(part);
        return this;
    }

    /// <summary>The game's log echoes errors to stderr as "error: ..." lines.</summary>
    private void FailOnUnexpectedErrors()
    {
        lock (_gate)
        {
            foreach (var line in _stderr.ToString().Split('\n'))
            {
                if (!line.StartsWith("error: ", StringComparison.Ordinal)) continue;
                var expected = false;
                foreach (var part in _expected) expected |= line.Contains(part, StringComparison.Ordinal);
                if (!expected) Assert.Fail($"the game logged an unexpected error: {line}\n{_stdout}{_stderr}");
            }
        }
    }

    /// <summary>Asks the game to stop (SIGTERM) and waits for it to exit.</summary>
    public GameProcess.Result Stop()
    {
        if (!_process.HasExited) _ = kill(_process.Id, SigTerm);
        return WaitForExit();
    }

    /// <summary>Waits for the game to exit by itself (as with <c>--seconds</c>).</summary>
    public GameProcess.Result WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"the game did not exit; output so far:\n{Output()}");
        }
        _process.WaitForExit(); // drains the output readers
        FailOnUnexpectedErrors();
        lock (_gate) return new GameProcess.Result(_process.ExitCode, _stdout.ToString(), _stderr.ToString());
    }

    private string Output()
    {
        lock (_gate) return _stdout.ToString() + _stderr;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) { _process.Kill(entireProcessTree: true); _process.WaitForExit(); } }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
