using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestro.Engine;
using Xunit;
using Xunit.Sdk;

namespace Kestro.TestSupport;

/// <summary>A headless engine host for tests. It runs frames of a fixed length, runs until a condition holds, seeds the
/// host's random source, and fails the test when an error was logged that the test did not declare with
/// <see cref="ExpectError"/> (after the frame that logged it, or at the latest when disposed): the engine catches a
/// failing hook and only logs it, so without this a broken component passes its test.</summary>
public sealed class TestHost : IDisposable
{
    public const float DefaultStep = 0.02f;
    public const int DefaultSeed = 2026;

    private readonly object _gate = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _warnings = new();
    private readonly List<string> _expected = new();
    private int _checked;
    private bool _disposed;

    /// <summary>A headless host whose frames last <paramref name="step"/> seconds.</summary>
    public TestHost(float step = DefaultStep) : this(new EngineOptions { Headless = true, FixedFrameTime = step }) { }

    public TestHost(EngineOptions options)
    {
        ThrownOnThisThread.Watch();
        Host = new EngineHost(options);
        // Every random draw in a test repeats from run to run.
        if (options.RandomSeed is null) Host.Random.Reseed(DefaultSeed);
        Step = options.FixedFrameTime ?? DefaultStep;
        Host.Log.ProblemWritten += OnLine;
    }

    public EngineHost Host { get; }
    /// <summary>Seconds of game time per frame run by this fixture.</summary>
    public float Step { get; }
    public Scene Scene => Host.ActiveScene;

    /// <summary>Every error logged so far, expected or not.</summary>
    public IReadOnlyList<string> Errors { get { lock (_gate) return _errors.ToArray(); } }

    /// <summary>Every warning logged so far.</summary>
    public IReadOnlyList<string> Warnings { get { lock (_gate) return _warnings.ToArray(); } }

    /// <summary>Allows errors whose text contains <paramref name="part"/>; the test reads <see cref="Errors"/> to check them.</summary>
    public TestHost ExpectError(string part)
    {
        lock (_gate) _expected.Add(part);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="Step"/> seconds.</summary>
    public void Run(int frames = 1)
    {
        for (var i = 0; i < frames; i++) RunFrame(Step);
    }

    /// <summary>Runs one frame that lasted <paramref name="measuredSeconds"/> (a host with a fixed frame time uses that
    /// instead), for tests of how the loop treats frames of other lengths; fails on an error it logged unexpectedly.</summary>
    public void RunFrame(float measuredSeconds)
    {
        Host.RunFrame(measuredSeconds);
        FailOnUnexpectedErrors();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time (rounded to whole frames).</summary>
    public void RunSeconds(float seconds) => Run(FramesFor(seconds));

    public int FramesFor(float seconds) => (int)MathF.Round(seconds / Step);

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limitSeconds"/> of game time;
    /// fails the test naming the condition when it never holds. Returns the frames it took.</summary>
    public int RunUntil(Func<bool> done, float limitSeconds = 20f, string? what = null, [CallerArgumentExpression(nameof(done))] string condition = "")
    {
        var limit = Math.Max(1, FramesFor(limitSeconds));
        for (var frames = 0; frames < limit; frames++)
        {
            if (done()) return frames;
            Run();
        }
        if (done()) return limit;
        Assert.Fail($"{what ?? condition} did not happen within {limitSeconds} s of game time ({limit} frames, game time now {Host.Time.FrameSeconds:0.###} s)");
        return limit;
    }

    /// <summary>Runs frames as a player would who closes each advert as soon as it lets them, until none is on screen;
    /// fails when one is still up after <paramref name="limitSeconds"/>.</summary>
    public int CloseAdverts(float limitSeconds = 20f) => RunUntil(() =>
    {
        if (Host.Ads.Topmost is { CanClose: true } advert) advert.Close();
        return Host.Ads.Topmost is null;
    }, limitSeconds, "closing every advert on screen");

    /// <summary>Fails the test when an error was logged that the test did not expect.</summary>
    public void FailOnUnexpectedErrors()
    {
        if (TakeUnexpectedErrors() is { } errors) Assert.Fail(errors);
    }

    /// <summary>What was logged unexpectedly since the last check, or null; judged here rather than when logged, so a
    /// test may declare an error its fixture's set-up already caused.</summary>
    private string? TakeUnexpectedErrors()
    {
        string? first = null;
        var more = 0;
        lock (_gate)
        {
            for (; _checked < _errors.Count; _checked++)
            {
                if (IsExpected(_errors[_checked])) continue;
                if (first is null) first = _errors[_checked]; else more++;
            }
        }
        return first is null ? null : $"unexpected error logged: {first}" + (more > 0 ? $" (and {more} more)" : "");
    }

    private bool IsExpected(string line)
    {
        foreach (var part in _expected)
            if (line.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }

    private void OnLine(LogLevel level, string line)
    {
        lock (_gate) (level == LogLevel.Error ? _errors : _warnings).Add(line);
    }

    /// <summary>Shuts the host down, then fails the test for any unexpected error not yet reported (also those logged
    /// while shutting down). When the test is already failing (the host is disposed while its exception unwinds), that
    /// failure stays the one reported, with the logged errors added to it, instead of being replaced by them.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Read before shutting down: the engine may throw and catch exceptions of its own on the way.
        var failing = Marshal.GetExceptionPointers() != IntPtr.Zero ? ThrownOnThisThread.Last : null;
        Host.Dispose();
        if (TakeUnexpectedErrors() is not { } errors) return;
        if (failing is null) Assert.Fail(errors);
        throw new XunitException($"{failing.GetType().Name}: {failing.Message}{Environment.NewLine}and the host {errors}", failing);
    }

    /// <summary>The exception last thrown on each thread (the failure that is unwinding, when one is).</summary>
    private static class ThrownOnThisThread
    {
        [ThreadStatic] private static Exception? _last;

        static ThrownOnThisThread() => AppDomain.CurrentDomain.FirstChanceException += static (_, e) => _last = e.Exception;

        public static Exception? Last => _last;

        /// <summary>Starts watching; called when the first host is made, so the exception of a failing test is seen.</summary>
        public static void Watch() { }
    }
}
