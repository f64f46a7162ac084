/*
 * Checks pressed, held and released states of named buttons, raw keys, mouse buttons and gamepad
 * buttons, together with mouse position and movement. The tests edit the fake device between
 * frames. The input system compares one frame with the next, so an edge must be visible in exactly
 * the frame after a change and gone in the following one.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Input;

public sealed class InputButtonTests : IDisposable
{
    private readonly InputFixture _f = new();

    /// <summary>Reads (held, down this frame, up this frame) of the "HandBrake" button over frames in which Space is
    /// held ('+') or not ('-').</summary>
    [Theory]
    [InlineData("+", "HD_")]
    [InlineData("++", "HD_ H__")]
    [InlineData("+-", "HD_ __U")]
    [InlineData("-+-+", "___ HD_ __U HD_")]
    public void NamedButtonsReportTheirEdgesOnce(string frames, string expected)
    {
        var seen = new List<string>();
        foreach (var c in frames)
        {
            if (c == '+') _f.Device.Keys.Add(Key.Space); else _f.Device.Keys.Remove(Key.Space);
            _f.Frames();
            var i = _f.Input;
            // Each frame becomes three characters, so the input "+-" reads "HD_ __U": held and
            // down in the first frame, only up in the second.
            seen.Add($"{(i.GetButton("HandBrake") ? 'H' : '_')}{(i.GetButtonDown("HandBrake") ? 'D' : '_')}{(i.GetButtonUp("HandBrake") ? 'U' : '_')}");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void KeysMouseAndGamepadButtonsHaveEdgesToo()
    {
        _f.Device.Keys.Add(Key.F2);
        _f.Device.MouseButtons.Add(MouseButton.Left);
        _f.Device.PadConnected = true;
        _f.Device.PadButtons.Add(GamepadButton.RightFaceUp);
        _f.Frames();
        Assert.True(_f.Input.GetKeyDown(Key.F2));
        Assert.True(_f.Input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(_f.Input.GetButtonDown("ChangeView"));

        _f.Frames();
        Assert.True(_f.Input.GetKey(Key.F2));
        Assert.False(_f.Input.GetKeyDown(Key.F2));
        Assert.False(_f.Input.GetButtonDown("ChangeView"));

        // The gamepad button stays pressed here; only the keys and mouse buttons are released.
        _f.Device.Keys.Clear();
        _f.Device.MouseButtons.Clear();
        _f.Frames();
        Assert.True(_f.Input.GetKeyUp(Key.F2));
        Assert.True(_f.Input.GetMouseButtonUp(MouseButton.Left));
        // A number cast to Key must read as not held instead of throwing.
        Assert.False(_f.Input.GetKey((Key)12345));
    }

    [Fact]
    public void MousePositionAndMovementComeFromTheDevice()
    {
        _f.Device.MousePosition = new Vector2(10f, 20f);
        // This frame sets the position that the next delta is measured from: (15 - 10, 18 - 20) =
        // (5, -2).
        _f.Frames();
        _f.Device.MousePosition = new Vector2(15f, 18f);
        _f.Device.MouseWheel = 1f;
        _f.Frames();
        Assert.Equal(new Vector2(15f, 18f), _f.Input.MousePosition);
        Assert.Equal(new Vector2(5f, -2f), _f.Input.MouseDelta);
        Assert.Equal(1f, _f.Input.MouseWheel);
    }

    public void Dispose() => _f.Dispose();
}
