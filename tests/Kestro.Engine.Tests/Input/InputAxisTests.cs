/*
 * Drives a fake device frame by frame through InputFixture and checks the axis values that the
 * input system derives from it. Each test first changes the device's keys or gamepad readings and
 * then runs frames, because the new state reaches GetAxis and GetAxisRaw through a frame. Key
 * expectations are multiples of PerFrame, while gamepad readings are expected at full value within
 * one frame. xUnit builds a new instance for each test case, so axis values don't carry over
 * between cases, and Dispose ends the fixture's engine.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Input;

public sealed class InputAxisTests : IDisposable
{
    // Default sensitivity and gravity are 3 units per second: 0.06 per 20 ms frame.
    private const float PerFrame = AxisBinding.DefaultSensitivity * InputFixture.FrameTime;
    private readonly InputFixture _f = new();

    /// <summary>
    /// 17 held frames would add up to 1.02, so the 1 expected there comes from clamping. In the
    /// same way 17 released frames would take 1 down to -0.02, and the expected 0 shows that a
    /// release stops at zero. The last row is 3 × 0.06 - 0.06 = 0.12.
    /// </summary>
    [Theory]
    [InlineData(1, 0, PerFrame)]
    [InlineData(5, 0, 5 * PerFrame)]
    [InlineData(17, 0, 1f)]                    // lands exactly on 1 ...
    [InlineData(40, 0, 1f)]                    // ... and stays there
    [InlineData(40, 1, 1f - PerFrame)]         // released: falls back at the gravity
    [InlineData(40, 17, 0f)]
    [InlineData(3, 1, 2 * PerFrame)]
    public void AHeldKeyEasesTheAxisInAndAReleaseEasesItOut(int heldFrames, int releasedFrames, float expected)
    {
        _f.Device.Keys.Add(Key.W);
        _f.Frames(heldFrames);
        _f.Device.Keys.Clear();
        _f.Frames(releasedFrames);
        Assert.Equal(expected, _f.Input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void RawReadsTheKeysWithoutEasing()
    {
        _f.Device.Keys.Add(Key.Left);
        _f.Frames();
        Assert.Equal(-1f, _f.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(-PerFrame, _f.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void ReversingSnapsThroughZero()
    {
        _f.Device.Keys.Add(Key.D);
        // 30 frames are enough to saturate the axis at 1, so the reversal starts from the far end.
        _f.Frames(30);
        _f.Device.Keys.Clear();
        _f.Device.Keys.Add(Key.A);
        _f.Frames();
        // Plain easing would only bring 1 down to 0.94 in one frame. Reading -0.06 means the value
        // restarted from zero in the new direction.
        Assert.Equal(-PerFrame, _f.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void BothDirectionsHeldCancelOut()
    {
        _f.Device.Keys.Add(Key.Up);
        _f.Frames(30);
        // Up and S sit on opposite sides of the axis, so the raw value is 0 at once, while the
        // eased value only falls back from 1: 1 - 5 × 0.06 = 0.7.
        _f.Device.Keys.Add(Key.S);
        _f.Frames(5);
        Assert.Equal(1f - 5 * PerFrame, _f.Input.GetAxis("Vertical"), 4);
        Assert.Equal(0f, _f.Input.GetAxisRaw("Vertical"));
    }

    /// <summary>
    /// The 0.575 row fits a dead zone of 0.15: (0.575 - 0.15) / (1 - 0.15) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftX, 0.1f, "Horizontal", 0f)]          // inside the dead zone
    [InlineData(GamepadAxis.LeftX, -1f, "Horizontal", -1f)]
    [InlineData(GamepadAxis.LeftX, 0.575f, "Horizontal", 0.5f)]      // rescaled past the dead zone
    [InlineData(GamepadAxis.LeftY, -1f, "Vertical", 1f)]             // stick up is forward
    [InlineData(GamepadAxis.RightTrigger, 1f, "Vertical", 1f)]       // a pulled trigger
    [InlineData(GamepadAxis.RightTrigger, -1f, "Vertical", 0f)]      // a released trigger reads 0, not −1
    [InlineData(GamepadAxis.LeftTrigger, 1f, "Vertical", -1f)]
    [InlineData(GamepadAxis.LeftX, 7f, "Horizontal", 1f)]            // a faulty reading is clamped
    public void GamepadAxesReadAnalogThroughTheDeadZone(GamepadAxis axis, float reading, string name, float expected)
    {
        _f.Device.PadConnected = true;
        _f.Frames();
        _f.Device.PadAxes[axis] = reading;
        _f.Frames();
        // Eased and raw reads agree after a single frame, which shows that the easing applies to
        // keys and not to analog readings.
        Assert.Equal(expected, _f.Input.GetAxis(name), 4);
        Assert.Equal(expected, _f.Input.GetAxisRaw(name), 4);
    }

    [Fact]
    public void ATriggerThatRestsAtZeroBeforeItsFirstTouchDoesNotThrottle()
    {
        _f.Device.PadConnected = true;
        _f.Device.PadAxes[GamepadAxis.RightTrigger] = 0f;
        _f.Frames(3);
        Assert.Equal(0f, _f.Input.GetAxis("Vertical"));
        // Once -1 has been seen, a reading of 0 is the middle of the trigger's -1..1 travel and
        // counts as about half pulled. The same 0 before that must read as no pull.
        _f.Device.PadAxes[GamepadAxis.RightTrigger] = -1f;
        _f.Frames();
        _f.Device.PadAxes[GamepadAxis.RightTrigger] = 0f;
        _f.Frames();
        Assert.True(_f.Input.GetAxis("Vertical") > 0.4f);
    }

    [Fact]
    public void TheStickAndTheKeysShareAnAxisAndTheOnePushedFurtherWins()
    {
        _f.Device.PadConnected = true;
        _f.Device.PadAxes[GamepadAxis.LeftX] = -0.575f;
        _f.Device.Keys.Add(Key.D);
        // After one frame the key has eased to only 0.06, so the stick's -0.5 has the larger
        // magnitude. After 20 more the key is at 1 and takes over.
        _f.Frames();
        Assert.Equal(-0.5f, _f.Input.GetAxis("Horizontal"), 4);
        _f.Frames(20);
        Assert.Equal(1f, _f.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void WithoutADeviceEverythingReadsZeroAndAnUnknownNameIsReportedOnce()
    {
        using var testHost = new TestHost(new EngineOptions { FixedFrameTime = InputFixture.FrameTime });
        var host = testHost.Host;
        var input = host.Input;
        testHost.ExpectError("'Vertcal' is not defined");
        testHost.RunFrame(InputFixture.FrameTime);
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.False(input.GetButton("HandBrake"));
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.IsDeviceAvailable);

        // The name is misspelt on purpose. Both reads return 0, but only the first may add an
        // error.
        Assert.Equal(0f, input.GetAxis("Vertcal"));
        Assert.Equal(0f, input.GetAxis("Vertcal"));
        Assert.Single(testHost.Errors);
    }

    public void Dispose() => _f.Dispose();
}
