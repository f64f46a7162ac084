using Kestro.Content.Scenes.Sandbox;

namespace Kestro.App.Tests;

/// <summary>The real window on the sandbox under a private Xvfb: the screenshot shows the sky, the ground and a busy frame,
/// the curved-world globals visibly bend it, and the run report carries the frame rate.</summary>
public class WindowTests
{
    private const int Width = 1280, Height = 720;
    /// <summary>Game seconds before the last frame is shot.</summary>
    private const double ShotSeconds = 2;
    /// <summary>Presented frames the frame-rate figures need after the meter's warm-up, however slow the machine is.</summary>
    private const int MeasuredFrames = 60;
    private const int ColourTolerance = 12;
    private const int GreenMargin = 25;
    // The sandbox's UI panel sits in the top-left corner: sky checks look at the right half.
    private const int RightHalf = Width / 2;

    private sealed record Run(PngImage Shot, System.Text.Json.JsonElement Report);

    private static Run RunSandbox(VirtualDisplay display, string scene)
    {
        var dir = GameProcess.TempDir("window");
        var shot = Path.Combine(dir, "shots", "last.png");
        var report = Path.Combine(dir, "report.json");
        using var game = GameSession.Start(new[] { "--scene", scene, "--screenshot", shot, "--report", report, "--data-dir", Path.Combine(dir, "data") }, display.Name);
        game.WaitForGameSeconds(ShotSeconds);
        game.WaitForFrame(Kestro.Engine.FpsMeter.WarmUpFrames + MeasuredFrames);
        var result = game.Stop();
        Assert.True(result.ExitCode == 0, $"the game exited with {result.ExitCode}:\n{result.Output}");
        Assert.Empty(result.LoggedErrors);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}:\n{result.Output}");
        return new Run(PngImage.Load(shot), GameProcess.ReadReport(report));
    }

    private static (byte R, byte G, byte B) Bytes(Kestro.Engine.Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r, g, b);
    }

    private static bool IsSky(PngImage img, int x, int y)
    {
        var (r, g, b, _) = img[x, y];
        var sky = Bytes(SandboxShowroom.SkyColor);
        return Math.Abs(r - sky.R) <= ColourTolerance && Math.Abs(g - sky.G) <= ColourTolerance && Math.Abs(b - sky.B) <= ColourTolerance;
    }

    private static bool IsGreen(PngImage img, int x, int y)
    {
        var (r, g, b, _) = img[x, y];
        return g > r + GreenMargin && g > b + GreenMargin;
    }

    private static double Share(PngImage img, int x0, int y0, int y1, Func<PngImage, int, int, bool> test)
    {
        int hits = 0, total = 0;
        for (var y = y0; y < y1; y += 4)
            for (var x = x0; x < img.Width; x += 4) { total++; if (test(img, x, y)) hits++; }
        return hits / (double)total;
    }

    /// <summary>Median over columns of the right half of the first row from the top that is not sky.</summary>
    private static int HorizonRow(PngImage img)
    {
        var rows = new List<int>();
        for (var x = RightHalf + 40; x < img.Width; x += 80)
        {
            var y = 0;
            while (y < img.Height && IsSky(img, x, y)) y++;
            rows.Add(y);
        }
        rows.Sort();
        return rows[rows.Count / 2];
    }

    [SkippableFact]
    public void TheSandboxShowsSkyAboveAndGroundBelowAndReportsItsFrameRate()
    {
        using var display = VirtualDisplay.Start(Width, Height);
        var run = RunSandbox(display, "sandbox");
        var img = run.Shot;
        Assert.Equal((Width, Height), (img.Width, img.Height));

        var sky = Share(img, RightHalf, 0, Height / 10, IsSky);
        var ground = Share(img, 0, Height * 9 / 10, Height, IsGreen);
        Assert.True(sky > 0.6, $"only {sky:P0} of the top tenth (right half) is sky-coloured");
        Assert.True(ground > 0.6, $"only {ground:P0} of the bottom tenth is ground-coloured");

        // The sandbox button is drawn in its blue (the reference layout is the window size here).
        var topLeft = Kestro.Content.Scenes.Sandbox.SandboxUi.PanelPosition + Kestro.Content.Scenes.Sandbox.SandboxUi.ButtonPosition;
        var size = Kestro.Content.Scenes.Sandbox.SandboxUi.ButtonSize;
        int blue = 0, seen = 0;
        for (var y = (int)topLeft.Y + 6; y < (int)(topLeft.Y + size.Y) - 6; y += 2)
            for (var x = (int)topLeft.X + 6; x < (int)(topLeft.X + size.X) - 6; x += 2)
            {
                var (r, g, b, _) = img[x, y];
                seen++;
                if (b > 200 && g is > 100 and < 190 && r < 110) blue++;
            }
        Assert.True(blue > seen / 2, $"only {blue} of {seen} button pixels are the button's blue");

        // Lit, shaded, textured shapes give many colours; a blank or flat frame gives a handful.
        var colours = new HashSet<int>();
        for (var y = 0; y < Height; y += 3)
            for (var x = 0; x < Width; x += 3) { var (r, g, b, _) = img[x, y]; colours.Add(r << 16 | g << 8 | b); }
        Assert.True(colours.Count > 200, $"the frame has only {colours.Count} colours");

        var fps = run.Report.GetProperty("fps");
        var p50 = fps.GetProperty("p50").GetDouble();
        var p5 = fps.GetProperty("p5").GetDouble();
        Assert.True(p50 > 0 && p5 > 0 && p5 <= p50, $"fps p50 {p50}, p5 {p5}");
    }

    [SkippableFact]
    public void TheCurvatureGlobalsBendTheHorizonDown()
    {
        using var display = VirtualDisplay.Start(Width, Height);
        var flat = HorizonRow(RunSandbox(display, "sandbox").Shot);
        var curved = HorizonRow(RunSandbox(display, SandboxShowroom.CurvedSceneName).Shot);
        Assert.True(curved - flat > 40, $"the horizon sits at row {flat} flat and row {curved} curved");
    }

    [SkippableFact]
    public void F11SwitchesToFullscreen()
    {
        RequireXdotool();
        using var display = VirtualDisplay.Start(Width, Height);
        var dir = GameProcess.TempDir("fullscreen");
        using var game = GameSession.Start(new[] { "--scene", "sandbox", "--data-dir", Path.Combine(dir, "data") }, display.Name);
        display.WaitForWindow(game);
        // Held across frames: a press and release inside one frame is not seen.
        display.XDoTool("keydown", "F11");
        game.WaitFrames(KeyFrames);
        display.XDoTool("keyup", "F11");
        game.WaitForLine("Fullscreen");
        var result = game.Stop();
        Assert.True(result.ExitCode == 0, result.Output);
    }

    [SkippableFact]
    public void LosingAndRegainingFocusPauseAndResumeTheAppOnceEach()
    {
        RequireXdotool();
        using var display = VirtualDisplay.Start(Width, Height);
        var dir = GameProcess.TempDir("focus");
        using var game = GameSession.Start(new[] { "--scene", "sandbox", "--data-dir", Path.Combine(dir, "data") }, display.Name);
        var window = display.WaitForWindow(game);
        var root = display.XDoTool("search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();
        display.XDoTool("windowfocus", "--sync", window);
        game.WaitFrames(KeyFrames);
        display.XDoTool("windowfocus", root);
        game.WaitForLine("app paused");
        display.XDoTool("windowfocus", window);
        game.WaitForLine("app resumed");
        // A few more frames, so that a second pause would show.
        game.WaitFrames(KeyFrames);
        var result = game.Stop();
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Equal(1, Count(result.Output, "app paused"));
        Assert.Equal(1, Count(result.Output, "app resumed"));
        Assert.True(result.Output.IndexOf("app paused", StringComparison.Ordinal) < result.Output.IndexOf("app resumed", StringComparison.Ordinal));
    }

    /// <summary>Frames after which the game has surely read input sent now.</summary>
    private const int KeyFrames = 4;

    private static void RequireXdotool() =>
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool); .ci/run installs it");

    private static int Count(string text, string part)
    {
        var n = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
