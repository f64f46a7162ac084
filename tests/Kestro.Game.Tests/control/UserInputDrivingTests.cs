/*
 * Checks how pedal, steering, boost and handbrake values are formed from the stick, the keys and
 * the on-screen panel. Each test builds its own ControlRig, adds an input with or without a car,
 * sets touches, stick, mouse or keys, and then runs frames before reading the input's properties.
 * Device changes have no effect on those properties until a frame runs, so the order of set, run
 * and assert matters. The rig is disposed with the test.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.control;

public class UserInputDrivingTests
{
    /// <summary>
    /// The stick's sign splits into two pedals: 0.3 gives acceleration 0.3 and no brake, -0.5 gives
    /// brake 0.5 and no acceleration. A held button puts its own pedal at 1 and leaves the other to
    /// the stick, so -0.5 with gas held yields 1 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false, false, 0.3f, 0f)]
    [InlineData(-0.5f, true, false, 1f, 0.5f)] // both pedals at once
    [InlineData(-0.5f, false, false, 0f, 0.5f)]
    [InlineData(0.7f, false, true, 0.7f, 1f)]
    [InlineData(0f, true, true, 1f, 1f)]
    [InlineData(-1f, false, false, 0f, 1f)]
    public void PedalsComeFromTheStickOrTheHeldPanelButtons(float stick, bool gas, bool brake, float acceleration, float brakeReverse)
    {
        using var rig = new ControlRig(mobile: true);
        var input = rig.AddInput(null);
        rig.Stick(stick);
        if (gas) rig.Touch(1, ControlRig.Centre(ControlRig.GasAt));
        if (brake) rig.Touch(2, ControlRig.Centre(ControlRig.BrakeAt));
        rig.Frames(2);
        Assert.Equal(acceleration, input.Acceleration, 5);
        Assert.Equal(brakeReverse, input.BrakeReverse, 5);
    }

    [Theory]
    [InlineData(true, true, 0f, -1f)] // left wins
    [InlineData(false, true, -0.4f, 1f)]
    [InlineData(true, false, 0.5f, -1f)]
    [InlineData(false, false, 0.4f, 0.4f)]
    public void SteeringFollowsThePanelButtonsBeforeTheStick(bool left, bool right, float stick, float expected)
    {
        using var rig = new ControlRig(mobile: true);
        var input = rig.AddInput(null);
        rig.Stick(0f, stick);
        if (left) rig.Touch(1, ControlRig.Centre(ControlRig.LeftAt));
        if (right) rig.Touch(2, ControlRig.Centre(ControlRig.RightAt));
        // Steering ramps instead of jumping. The ramp from zero to full takes about seven frames,
        // so after 30 it has settled on the target.
        rig.Frames(30);
        Assert.Equal(expected, input.Horizontal, 5);
    }

    [Fact]
    public void SteeringLagsOneFrameThenMovesAtItsChangeSpeedAndLandsExactly()
    {
        using var rig = new ControlRig();
        var input = rig.AddInput(null);
        rig.Frames();
        rig.Stick(0f, 1f);
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            rig.Frames();
            seen.Add(input.Horizontal);
        }
        // The largest change in one frame. The first sample is still 0, samples 1 to 5 are whole
        // multiples of this step, and the sixth step is cut short to land on exactly 1, which is
        // why the last two checks use no tolerance.
        var step = UserInput.DefaultHorizontalChangeSpeed * ControlRig.FrameTime;
        Assert.Equal(0f, seen[0]);
        for (var i = 1; i < 6; i++) Assert.Equal(i * step, seen[i], 5);
        Assert.Equal(1f, seen[6]);
        Assert.Equal(1f, seen[7]);
    }

    [Fact]
    public void BoostFollowsAFingerSlidingOntoItWhileTheThrottleWantsAPressThatBeganOnIt()
    {
        using var rig = new ControlRig(mobile: true);
        var input = rig.AddInput(rig.AddCar());
        // Both fingers go down on empty screen first, so neither press begins on a button. A car
        // is present because boost stays false without one.
        rig.Touch(1, ControlRig.FreeScreen);
        rig.Touch(2, ControlRig.FreeScreen + new Vector2(0f, 100f));
        rig.Frames();
        rig.Touch(1, ControlRig.Centre(ControlRig.BoostAt));
        rig.Touch(2, ControlRig.Centre(ControlRig.GasAt));
        rig.Frames();
        Assert.True(input.Boost);
        // Boost is on although its button does not count as pressed, so it must come from the
        // finger being over the button. The throttle needs the press itself and stays at 0.
        Assert.False(rig.Panel!.BoostButton!.Pressed);
        Assert.Equal(0f, input.Acceleration);

        rig.Touch(1, ControlRig.FreeScreen);
        rig.Frames();
        Assert.False(input.Boost);
    }

    [Fact]
    public void HandBrakeAndBoostComeFromTheKeysOrThePanel()
    {
        using var rig = new ControlRig(mobile: true);
        var input = rig.AddInput(rig.AddCar());
        rig.Device.Keys.Add(Key.Space);
        rig.Device.Keys.Add(Key.LeftShift);
        rig.Frames();
        Assert.True(input.HandBrake);
        Assert.True(input.Boost);

        rig.Device.Keys.Clear();
        rig.Touch(1, ControlRig.Centre(ControlRig.HandBrakeAt));
        rig.Frames();
        Assert.True(input.HandBrake);
        Assert.False(input.Boost);
        rig.Lift(1);
        // The release is given two frames to reach the input before it is read.
        rig.Frames(2);
        Assert.False(input.HandBrake);
    }

    [Fact]
    public void WithoutACarTheAxesAreReadButNoCarActionOrHeldButtonRuns()
    {
        using var rig = new ControlRig();
        var input = rig.AddInput(null);
        var views = 0;
        // Counts view changes, so an action that fires without a car shows up as a number above
        // zero.
        input.OnChangeViewAction += () => views++;
        Assert.False(input.IsInitialized);
        Assert.Contains("Error initialize player: Car is null", rig.Errors);

        rig.Stick(0.6f);
        rig.Device.Keys.UnionWith(new[] { Key.Space, Key.LeftShift, Key.C });
        rig.Frames(2);
        Assert.Equal(0.6f, input.Acceleration, 5);
        Assert.False(input.HandBrake);
        Assert.False(input.Boost);
        Assert.Equal(0, views);
    }

    [Fact]
    public void OnDesktopThePanelIsHiddenAndItsButtonsDoNotDrive()
    {
        using var rig = new ControlRig();
        var car = rig.AddCar();
        var input = rig.AddInput(car);
        rig.Frames();
        Assert.False(rig.Panel!.Object.ActiveSelf);
        // The hidden panel is still registered as the instance, so code that finds it this way
        // must not take its presence to mean it is in use.
        Assert.Same(rig.Panel, MobileUI.Instance);

        rig.Device.MousePosition = ControlRig.Centre(ControlRig.GasAt);
        rig.Device.MouseButtons.Add(MouseButton.Left);
        rig.Frames(3);
        Assert.Equal(0f, input.Acceleration);
        // The mouse button is still down here. Boost reacts to a pointer merely being over it, so
        // it needs its own check beside the throttle's.
        rig.Device.MousePosition = ControlRig.Centre(ControlRig.BoostAt);
        rig.Frames(2);
        Assert.False(input.Boost);
        Assert.False(rig.Panel.BoostButton!.IsPointerInside);
    }
}
