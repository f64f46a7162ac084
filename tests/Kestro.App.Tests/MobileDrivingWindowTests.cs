using Kestro.Content.Ui.MobilePanel;

namespace Kestro.App.Tests;

/// <summary>Driving the player's car on the test track in the real window on the emulated mobile platform, with the
/// mouse as the one touch; a class of its own so that it runs beside the keyboard drives.</summary>
public sealed class MobileDrivingWindowTests
{
    [SkippableFact]
    public void OnMobileTheOnScreenPedalDrivesTheCar()
    {
        var gas = MobilePanelBuilder.GasButtonCentreAtReference;
        var run = DrivingWindowTests.Play((display, game, window) =>
        {
            display.XDoTool("mousemove", "--window", window, VirtualDisplay.Px(gas.X), VirtualDisplay.Px(gas.Y));
            game.WaitFrames(DrivingWindowTests.KeyFrames);
            display.XDoTool("mousedown", "1");
            game.WaitGameSeconds(3.5);
        }, mobile: true);
        var speed = run.Report.GetProperty("player").GetProperty("speedKmh").GetDouble();
        Assert.True(speed > 20, $"the pedal drove the car only to {speed} km/h");
    }
}
