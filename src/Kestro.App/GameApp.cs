using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestro.Content;
using Kestro.Content.Ai;
using Kestro.Engine;

namespace Kestro.App;

/// <summary>Starts the game from the command line: options, engine, content, the main loop and the run report.</summary>
public static class GameApp
{
    public const int ExitBadUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitAlreadyRunning = 4;

    public static int Run(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine();
            Console.Error.Write(CommandLine.Usage());
            return ExitBadUsage;
        }
        if (cl.ShowHelp) { Console.Write(CommandLine.Usage()); return 0; }
        if (cl.CarSheet) return CarSheetRun.Run(cl);

        // Every option is checked before the display, so a typing mistake is never reported as a missing screen.
        if (cl.Scene is { } asked && UnknownScene(asked) is { } valid)
        {
            Console.Error.WriteLine($"error: unknown scene '{asked}'. Valid scenes: {valid}");
            Console.Error.WriteLine();
            Console.Error.Write(CommandLine.Usage());
            return ExitBadUsage;
        }
        if (!cl.Headless && DisplayProbe.FindProblem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitNoDisplay;
        }

        var dataDir = cl.DataDir ?? DataPaths.DefaultDataDirectory();
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder '{dataDir}': {e.Message}");
            return ExitBadUsage;
        }

        // Before the log and the saves are opened: a second game on this folder must not touch either.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockProblem, out var heldByAnother);
        if (heldByAnother)
        {
            Console.Error.WriteLine($"error: Kestro Drive is already running with the data folder '{dataDir}' ({lockProblem}). "
                + "Close that game first, or start this one with its own folder (--data-dir DIR).");
            return ExitAlreadyRunning;
        }
        if (folderLock is null) Console.Error.WriteLine($"warning: {lockProblem}; starting without the guard against a second game");

        var wall = Stopwatch.StartNew();
        using var host = new EngineHost(new EngineOptions
        {
            Headless = cl.Headless,
            FixedFrameTime = cl.FixedDt,
            DataDirectory = dataDir,
            EchoLogToConsole = true,
            Mobile = cl.Mobile,
        });
        GameContent.Register(host);

        var sceneName = cl.Scene ?? GameContent.DefaultScene(host);
        if (!host.Scenes.TryResolve(sceneName, out _, out _))
        {
            Console.Error.WriteLine($"error: unknown scene '{sceneName}'. Valid scenes: {host.Scenes.DescribeScenes()}");
            return ExitBadUsage;
        }

        // What the start scene waits for most is made on workers while the window opens.
        if (!cl.Headless) GameContent.PrepareStartScene(host, sceneName);
        try { EngineSetup.AddSystems(host, cl); }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return ExitNoDisplay;
        }
        AIRunReport.AddTo(host);
        if (cl.Autopilot)
        {
            host.Scenes.SceneLoaded += AutopilotStarter.AddTo;
            // An unattended drive must not wait on the machine's network: the offline guard sees it as online.
            host.Platform.Network.Override = true;
        }
        // Without a window nobody waits for a first frame: the workers start on all the cars and sounds before the scene
        // is built. With one, what the start scene does not need starts once the first frame is up (see RunLoop), so it
        // never competes with that frame for the processor.
        if (cl.Headless) GameContent.WarmUp();
        GameContent.LoadStartScene(host, sceneName, showLoadingScreen: !cl.Headless);
        // SIGTERM or Ctrl+C ends the run at the end of a frame, so the report and the screenshot are still written.
        var stop = new StopSignal();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, stop.Handle);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, stop.Handle);
        RunLoop(host, cl, stop, startScene: host.Scenes.TryResolve(sceneName, out var start, out _) ? start!.Name : sceneName);
        if (stop.Requested) host.Log.Info("Stopped by a signal");
        // The last frame is drawn once more, so the screenshot shows the state the run ended in.
        if (cl.ScreenshotPath is not null && host.GetSystem<WindowSystem>() is { } window)
        {
            host.Stats.EndSteadyCount();
            window.RequestScreenshot(cl.ScreenshotPath);
            host.RunFrame();
        }

        if (cl.ReportPath is not null)
        {
            try { RunReportWriter.Write(cl.ReportPath, host, wall.Elapsed.TotalSeconds); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"error: cannot write the report '{cl.ReportPath}': {e.Message}");
                return 1;
            }
        }
        return host.ExitCode ?? 0;
    }

    /// <summary>Null when <paramref name="scene"/> names a scene; otherwise the list of valid scenes. Asks the game's
    /// scene list alone: no engine, window, files or devices.</summary>
    private static string? UnknownScene(string scene)
    {
        var names = new SceneCatalogue();
        GameContent.AddScenes(names);
        return names.TryResolve(scene, out _, out _) ? null : names.Describe();
    }

    /// <summary>Set from the signal handler's thread, read by the loop.</summary>
    private sealed class StopSignal
    {
        private volatile bool _requested;
        public bool Requested => _requested;

        public void Handle(PosixSignalContext context)
        {
            context.Cancel = true;
            _requested = true;
        }
    }

    private static void RunLoop(EngineHost host, CommandLine cl, StopSignal stop, string startScene)
    {
        // Without a window nothing paces the loop: a real-time headless run sleeps to 60 frames per second.
        var pace = cl.Headless && cl.FixedDt is null;
        var frameTicks = Stopwatch.Frequency / 60;
        var clock = Stopwatch.StartNew();
        long next = 0;
        while (!host.QuitRequested && !stop.Requested)
        {
            // A scene change takes effect at the end of a frame: the frame showed the scene that was active when it began.
            var shown = host.ActiveScene;
            host.RunFrame();
            if (shown.Name == startScene) host.Stats.RecordStartSceneShown();
            if (host.Time.FrameCount == 1) GameContent.WarmUp();
            // Scripts driving the window wait on these lines (the game's clock), never on the wall clock.
            if (cl.TraceFrames) Console.Out.WriteLine(FormattableString.Invariant($"frame {host.Time.FrameCount} {host.Time.UnscaledSeconds:0.000} {host.Time.FrameSeconds:0.000}"));
            if (cl.Seconds is { } limit && host.Time.UnscaledSeconds >= limit - 1e-6) break;
            if (pace)
            {
                next += frameTicks;
                var wait = next - clock.ElapsedTicks;
                if (wait > 0) Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
                else next = clock.ElapsedTicks;
            }
        }
    }
}
