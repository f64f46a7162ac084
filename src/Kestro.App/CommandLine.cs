/*
 * Turns the argument list into one object that the start-up code reads, driven by a table of
 * options. Parse finds each argument's entry, settles its value and calls the entry's Apply, which
 * fills a property; Usage prints the same table, so a new entry is parsed and documented at once.
 * Values are checked as they are applied, and conflicts between options once all are read. Every
 * refusal is a CommandLineException, which GameApp prints with the usage text before leaving with
 * its bad-usage code.
 */
using System.Globalization;

namespace Kestro.App;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no time limit: the main loop then runs until the game quits or a signal arrives.
    /// </summary>
    public double? Seconds { get; private set; }
    /// <summary>
    /// Null leaves a headless run paced to 60 frames per second; a value lets it run as fast as it
    /// can.
    /// </summary>
    public float? FixedDt { get; private set; }
    public string? DataDir { get; private set; }
    public string? ReportPath { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Mobile { get; private set; }
    /// <summary>Window size at start in pixels, when asked for (phone shapes, say).</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    /// <summary>
    /// Matters only together with Headless, since a run with a window opens the sound device
    /// anyway.
    /// </summary>
    public bool Audio { get; private set; }
    public bool CarSheet { get; private set; }
    public bool Autopilot { get; private set; }
    public bool TraceFrames { get; private set; }
    public bool ShowHelp { get; private set; }

    /// <summary>
    /// A null Argument marks a flag, for which Parse refuses a value; otherwise it is the
    /// placeholder shown in the help and in the missing-value message.
    /// </summary>
    private sealed record Option(string Name, string? Argument, string Help, Action<CommandLine, string> Apply);

    private static readonly Option[] Options =
    {
        new("--scene", "N|NAME", "start scene: a build index or the name of a scene outside the build list (such as sandbox)", (c, v) => c.Scene = v),
        new("--headless", null, "run without a window and without an audio device", (c, _) => c.Headless = true),
        new("--seconds", "S", "quit after S seconds of game time", (c, v) => c.Seconds = ParseSeconds(v, "--seconds")),
        new("--fixed-dt", "DT", "advance game time by exactly DT seconds every frame (deterministic runs)", (c, v) => c.FixedDt = ParseFrameTime(v, "--fixed-dt")),
        new("--data-dir", "DIR", "keep saves and logs in DIR instead of the user's data folder", (c, v) => c.DataDir = RequireValue(v, "--data-dir")),
        new("--report", "PATH", "write a JSON run report to PATH at exit", (c, v) => c.ReportPath = RequireValue(v, "--report")),
        new("--screenshot", "PATH", "save the last frame as a PNG at PATH at exit", (c, v) => c.ScreenshotPath = RequireValue(v, "--screenshot")),
        new("--mobile", null, "emulate the mobile platform: on-screen controls, the mouse acts as one touch", (c, _) => c.Mobile = true),
        new("--window", "WxH", "open the window at W by H pixels (such as 1560x720, a tall phone held sideways)", (c, v) => c.WindowSize = ParseSize(v, "--window")),
        new("--audio", null, "open the sound device even when headless (audio tests)", (c, _) => c.Audio = true),
        new("--car-sheet", null, "drive every car through the same tests (headless), print the table and quit", (c, _) => c.CarSheet = true),
        new("--autopilot", null, "a race driver drives the player's car along the scene's player route (or its first route)", (c, _) => c.Autopilot = true),
        new("--trace-frames", null, "print a line after every frame with its number, unscaled and scaled game time (for scripts that drive the window)", (c, _) => c.TraceFrames = true),
        new("--help", null, "show this help", (c, _) => c.ShowHelp = true),
    };

    /// <summary>Parses the arguments; a wrong or unknown option throws <see cref="CommandLineException"/> naming it.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            // Splits at the first '=' only, so "--data-dir=/tmp/a=b" gives the value "/tmp/a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inlineValue = arg[(eq + 1)..]; arg = arg[..eq]; }
            if (arg is "-h") arg = "--help";
            // Names match exactly, case included. The message quotes args[i], the argument as
            // typed, because arg may have been cut or replaced by now.
            var option = Array.Find(Options, o => o.Name == arg)
                ?? throw new CommandLineException($"unknown option '{args[i]}'");
            string value = "";
            if (option.Argument is not null)
            {
                // A following argument that starts with "--" counts as the next option, so
                // "--report --headless" is a missing value; a value that really starts that way
                // needs the "=" form. A single dash passes, so "--seconds -5" reaches the range
                // check. Taking the value advances i, or the loop would read it again as an
                // option.
                if (inlineValue is not null) value = inlineValue;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else throw new CommandLineException($"option {option.Name} needs a value ({option.Argument})");
            }
            else if (inlineValue is not null) throw new CommandLineException($"option {option.Name} takes no value");
            // An option given twice is applied twice, so the last value wins.
            option.Apply(result, value);
        }
        // Without a window there is no frame to save; saying nothing would leave the caller looking for a file.
        if (result.Headless && result.ScreenshotPath is not null)
            throw new CommandLineException("--screenshot needs a window and cannot be used with --headless");
        // Checked after the loop, so the order of the two options makes no difference.
        if (result.Headless && result.WindowSize is not null)
            throw new CommandLineException("--window needs a window and cannot be used with --headless");
        return result;
    }

    public static string Usage()
    {
        var w = new StringWriter();
        w.WriteLine("usage: KestroDrive [options]");
        w.WriteLine();
        foreach (var o in Options)
        {
            var left = o.Argument is null ? o.Name : $"{o.Name} {o.Argument}";
            // Pads the left part to 22 columns; the longest now, "--screenshot PATH", takes 17. A
            // longer one would not be cut but would push its help text out of line.
            w.WriteLine($"  {left,-22} {o.Help}");
        }
        return w.ToString();
    }

    /// <summary>
    /// Catches "--report=", which Parse accepts as an inline value with nothing in it.
    /// </summary>
    private static string RequireValue(string v, string name) =>
        string.IsNullOrWhiteSpace(v) ? throw new CommandLineException($"option {name} needs a value") : v;

    /// <summary>
    /// NumberStyles.None admits digits alone, so signs and spaces fail. "1560x720" splits at index
    /// 4 into 1560 and 720; "1x2x3" fails because "2x3" is no number, and a capital X is not found
    /// at all.
    /// </summary>
    private static (int, int) ParseSize(string v, string name)
    {
        var x = v.IndexOf('x');
        if (x > 0
            && int.TryParse(v[..x], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(v[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= MinWindowSide && h >= MinWindowSide && w <= MaxWindowSide && h <= MaxWindowSide)
            return (w, h);
        throw new CommandLineException($"option {name} needs a size such as 1280x720 (each side {MinWindowSide} to {MaxWindowSide} pixels), not '{v}'");
    }

    private const int MinWindowSide = 180, MaxWindowSide = 8192;

    /// <summary>Longest run --seconds asks for: a week of game time.</summary>
    public const double MaxSeconds = 7 * 24 * 3600;
    /// <summary>Frame times --fixed-dt takes: from a tenth of a millisecond to one second.</summary>
    public const float MinFrameTime = 1e-4f, MaxFrameTime = 1f;

    private static double ParseSeconds(string v, string name)
    {
        // The invariant culture reads "1.5" alike on every machine and refuses "1,5"; "1e3" is
        // accepted as 1000. The IsFinite test is needed for NaN, which would slip past both
        // comparisons.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || d <= 0 || d > MaxSeconds)
            throw new CommandLineException($"option {name} needs a number of seconds above 0 and up to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}, not '{v}'");
        return d;
    }

    /// <summary>Parsed as the float the game steps with: a value that rounds to 0 or infinity there would stop time.</summary>
    private static float ParseFrameTime(string v, string name)
    {
        // Both limits are allowed: "0.0001" parses to the same float as MinFrameTime and passes.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f < MinFrameTime || f > MaxFrameTime)
            throw new CommandLineException($"option {name} needs a frame time in seconds from {MinFrameTime.ToString(CultureInfo.InvariantCulture)} to {MaxFrameTime.ToString(CultureInfo.InvariantCulture)}, not '{v}'");
        return f;
    }
}

/// <summary>
/// The message is shown to the player as it stands, after "error: ".
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);
