/*
 * Runs the sandbox scene with a fake device feeding InputSystem, then reads what SandboxUiDriver
 * recorded. Each test changes the device's keys, buttons or pointer and runs a few frames so the
 * change is seen before the next one. Together they pin down a click as a press and a release that
 * both happen over the button.
 */
using Kestro.Content.Scenes.Sandbox;
using Kestro.Engine;

namespace Kestro.Content.Tests.Scenes;

/// <summary>The sandbox's input readouts and its button, driven in process through a fake device: what the window
/// tests checked through a real window, minus the window.</summary>
[Collection(ClassWideState.Name)]
public class SandboxInputTests
{
    private const float FrameTime = 1f / 60f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the mouse arrives as a touch
    public void HoldingTheVerticalKeyDrivesTheAxisToOneAndAMousePressClicksTheButtonOnce(bool mobile)
    {
        var device = new FakeInputDevice();
        using var test = new TestHost(new EngineOptions { FixedFrameTime = FrameTime, Mobile = mobile });
        var host = test.Host;
        GameContent.Register(host);
        host.AddSystem(new InputSystem(host, device));
        host.AddSystem(new UiSystem(host));
        host.Scenes.LoadNow("sandbox");
        test.Run(2);
        var driver = host.ActiveScene.FindComponent<SandboxUiDriver>()!;

        device.Keys.Add(Key.Up);
        // Waits on the recorded maximum and not on a fixed number of frames, giving up after 3
        // seconds.
        test.RunUntil(() => driver.MaxVertical >= 1f, 3f, "the vertical axis reaching 1");
        device.Keys.Remove(Key.Up);
        // The key alone must not have pressed the button.
        Assert.Equal(0, driver.Clicks);

        device.MousePosition = SandboxUi.ButtonCentreAtReference;
        // Move, press and release each get frames of their own; changed together, they could not
        // be told apart.
        test.Run(3);
        device.MouseButtons.Add(MouseButton.Left);
        test.Run(3);
        Assert.Equal(0, driver.Clicks); // a click is a release over the button
        device.MouseButtons.Remove(MouseButton.Left);
        test.Run(3);
        // The pointer leaves the button so that the count below also covers what happens after the
        // release.
        device.MousePosition = new Vector2(900f, 500f);
        test.Run(3);

        Assert.Equal(1f, driver.MaxVertical, 3);
        Assert.Equal(1, driver.Clicks);
    }

    [Fact]
    public void APressOffTheButtonClicksNothing()
    {
        var device = new FakeInputDevice { MousePosition = new Vector2(900f, 500f) };
        using var test = new TestHost(new EngineOptions { FixedFrameTime = FrameTime });
        var host = test.Host;
        GameContent.Register(host);
        host.AddSystem(new InputSystem(host, device));
        host.AddSystem(new UiSystem(host));
        host.Scenes.LoadNow("sandbox");
        test.Run(2);
        device.MouseButtons.Add(MouseButton.Left);
        test.Run(3);
        // The pointer is dragged onto the button while held and released there, so a release over
        // it is not enough when the press began elsewhere.
        device.MousePosition = SandboxUi.ButtonCentreAtReference;
        test.Run(3);
        device.MouseButtons.Remove(MouseButton.Left);
        test.Run(3);
        Assert.Equal(0, host.ActiveScene.FindComponent<SandboxUiDriver>()!.Clicks);
    }
}
