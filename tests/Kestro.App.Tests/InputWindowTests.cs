using System.Diagnostics;
using System.Globalization;
using Kestro.Content.Scenes.Sandbox;

namespace Kestro.App.Tests;

/// <summary>The real window driven by a scripted keyboard and mouse under a private X server.</summary>
public sealed class InputWindowTests
{
    private const string GameSeconds = "6";

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]   // the mouse arrives as a touch
    public void Holding_the_vertical_key_drives_the_axis_to_one_and_a_mouse_press_clicks_the_button_once(bool mobile)
    {
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool); .ci/run installs it");
        using var display = VirtualDisplay.Start();
        var dir = GameProcess.TempDir("input");
        var report = Path.Combine(dir, "report.json");
        var shot = Path.Combine(dir, "shot.png");
        var args = new List<string> { "--scene", "sandbox", "--seconds", GameSeconds, "--data-dir", dir, "--report", report, "--screenshot", shot };
        if (mobile) args.Add("--mobile");

        var result = GameProcess.Run(args, display.Name, whileRunning: game => Drive(display, game));

        Assert.True(result.ExitCode == 0, $"the game failed ({result.ExitCode}):\n{result.Output}");
        var input = GameProcess.ReadReport(report).GetProperty("input");
        Assert.Equal(1.0, input.GetProperty("maxVertical").GetDouble(), 3);
        Assert.Equal(1, input.GetProperty("buttonClicks").GetInt32());
        Assert.Contains("Sandbox button clicked 1", result.Stdout);
        Assert.DoesNotContain("Sandbox button clicked 2", result.Stdout);
        Assert.True(File.Exists(shot), "no screenshot was saved");
    }

    private static void Drive(VirtualDisplay display, Process game)
    {
        var window = display.WaitForWindow(game);
        // Without a window manager the keyboard follows the pointer: park it over the window first.
        display.XDoTool("mousemove", "--window", window, "900", "500");
        display.XDoTool("keydown", "Up");
        Thread.Sleep(1500);
        display.XDoTool("keyup", "Up");

        var centre = SandboxUi.ButtonCentreAtReference;
        display.XDoTool("mousemove", "--window", window, VirtualDisplay.Px(centre.X), VirtualDisplay.Px(centre.Y));
        Thread.Sleep(200);
        display.XDoTool("mousedown", "1");
        Thread.Sleep(150);
        display.XDoTool("mouseup", "1");
        Thread.Sleep(200);
        display.XDoTool("mousemove", "--window", window, "900", "500");
    }
}
