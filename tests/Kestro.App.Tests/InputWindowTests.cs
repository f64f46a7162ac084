using Kestro.Content.Scenes.Sandbox;

namespace Kestro.App.Tests;

/// <summary>The real window driven by a scripted keyboard and mouse under a private X server: a smoke test that real
/// key and button events arrive (what the game does with them is tested in process).</summary>
public sealed class InputWindowTests
{
    /// <summary>Frames after which the game has surely read input sent now.</summary>
    private const int KeyFrames = 4;

    [SkippableFact]
    public void HoldingTheVerticalKeyDrivesTheAxisToOneAndAMousePressClicksTheButtonOnce()
    {
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool); .ci/run installs it");
        using var display = VirtualDisplay.Start();
        var dir = GameProcess.TempDir("input");
        var report = Path.Combine(dir, "report.json");
        var shot = Path.Combine(dir, "shot.png");
        using var game = GameSession.Start(new[] { "--scene", "sandbox", "--data-dir", dir, "--report", report, "--screenshot", shot }, display.Name);

        var window = display.WaitForWindow(game);
        // Without a window manager the keyboard follows the pointer: park it over the window first.
        display.XDoTool("mousemove", "--window", window, "900", "500");
        display.XDoTool("keydown", "Up");
        // The axis ramps up over a fraction of a second; a second and a half holds it at 1.
        game.WaitGameSeconds(1.5);
        display.XDoTool("keyup", "Up");

        var centre = SandboxUi.ButtonCentreAtReference;
        display.XDoTool("mousemove", "--window", window, VirtualDisplay.Px(centre.X), VirtualDisplay.Px(centre.Y));
        game.WaitFrames(KeyFrames);
        display.XDoTool("mousedown", "1");
        game.WaitFrames(KeyFrames);
        display.XDoTool("mouseup", "1");
        game.WaitForLine("Sandbox button clicked 1");
        display.XDoTool("mousemove", "--window", window, "900", "500");
        game.WaitFrames(KeyFrames);
        var result = game.Stop();

        Assert.True(result.ExitCode == 0, $"the game failed ({result.ExitCode}):\n{result.Output}");
        var input = GameProcess.ReadReport(report).GetProperty("input");
        Assert.Equal(1.0, input.GetProperty("maxVertical").GetDouble(), 3);
        Assert.Equal(1, input.GetProperty("buttonClicks").GetInt32());
        Assert.DoesNotContain("Sandbox button clicked 2", result.Stdout);
        Assert.True(File.Exists(shot), "no screenshot was saved");
    }
}
