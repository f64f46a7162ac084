/*
 * Checks when a finger or the mouse turns the camera and what ViewDelta then holds. The tests
 * place pointers through ControlRig, run a frame, and read ManualCameraRotation and ViewDelta. The
 * delta is the movement since the previous frame, so each test needs one frame to set the starting
 * position before a move can be measured.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.control;

public class UserInputViewDragTests
{
    [Fact]
    public void AFingerOnFreeScreenDragsTheViewScaledBySensitivity()
    {
        using var rig = new ControlRig(mobile: true);
        var input = rig.AddInput(null);
        input.CameraRotateSensitivity = 2f;
        rig.Touch(3, ControlRig.FreeScreen);
        rig.Frames();
        Assert.True(input.ManualCameraRotation);
        // The first frame stores the touch position as the previous one, so a new drag starts with
        // no jump.
        Assert.Equal(Vector2.Zero, input.ViewDelta);
        Assert.Equal(ControlRig.FreeScreen, input.PrevMousePos);

        rig.Touch(3, ControlRig.FreeScreen + new Vector2(20f, -10f));
        rig.Frames();
        // The finger moved by (20, -10) and the sensitivity is 2, which gives (40, -20).
        Assert.Equal(new Vector2(40f, -20f), input.ViewDelta);

        rig.Lift(3);
        rig.Frames(2);
        Assert.False(input.ManualCameraRotation);
    }

    [Fact]
    public void AFingerThatBeginsOnAButtonStartsNoDragAndHidesASecondNewFingerThatFrame()
    {
        using var rig = new ControlRig(mobile: true);
        var input = rig.AddInput(null);
        rig.Touch(1, ControlRig.Centre(ControlRig.GasAt));
        rig.Touch(2, ControlRig.FreeScreen);
        rig.Frames();
        Assert.False(input.ManualCameraRotation);

        // Finger 2 was passed over in the frame it went down. Moving it later does not start a
        // drag, because it is no longer a new touch.
        for (var i = 1; i <= 5; i++)
        {
            rig.Touch(2, ControlRig.FreeScreen + new Vector2(10f * i, 0f));
            rig.Frames();
            Assert.False(input.ManualCameraRotation);
        }
    }

    [Fact]
    public void LiftingTheDraggingFingerEndsTheDragWhileAnotherFingerStaysDown()
    {
        using var rig = new ControlRig(mobile: true);
        var input = rig.AddInput(null);
        rig.Touch(1, ControlRig.FreeScreen);
        rig.Frames();
        rig.Touch(2, ControlRig.Centre(ControlRig.GasAt));
        rig.Frames();
        Assert.True(input.ManualCameraRotation);

        rig.Lift(1);
        rig.Frames(2);
        Assert.False(input.ManualCameraRotation);
        // The finger on the gas button is still down, so the drag ended because its own finger
        // left, not because the screen was empty.
        Assert.True(rig.Panel!.AccelerometrButton!.Pressed);
    }

    [Fact]
    public void OnDesktopTheMouseAlwaysUpdatesTheDeltaButDragsOnlyWithTheButtonHeld()
    {
        using var rig = new ControlRig();
        var input = rig.AddInput(null);
        rig.Device.MousePosition = new Vector2(100f, 100f);
        rig.Frames();
        rig.Device.MousePosition = new Vector2(130f, 90f);
        rig.Frames();
        Assert.False(input.ManualCameraRotation);
        // The delta is kept up to date with no button held, so when a drag begins the next delta
        // covers one frame of movement, here (5, 0), and not the whole path since the last drag.
        Assert.Equal(new Vector2(30f, -10f), input.ViewDelta);

        rig.Device.MouseButtons.Add(MouseButton.Left);
        rig.Device.MousePosition = new Vector2(135f, 90f);
        rig.Frames();
        Assert.True(input.ManualCameraRotation);
        Assert.Equal(new Vector2(5f, 0f), input.ViewDelta);

        rig.Device.MouseButtons.Clear();
        rig.Frames();
        Assert.False(input.ManualCameraRotation);
    }
}
