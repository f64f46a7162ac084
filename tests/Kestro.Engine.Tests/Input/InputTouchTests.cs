/*
 * Follows touches through their phases, from raw device touches, from a lost device and from the
 * mouse standing in for a finger on mobile. Each test turns every frame's touches into text such
 * as "4:Began", so the expected values also fix the order in which touches are listed.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Input;

public sealed class InputTouchTests
{
    private static string Describe(InputSystem input) =>
        string.Join(' ', input.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void TouchPhasesFollowEachFingerFromBeganToEnded()
    {
        using var f = new InputFixture();
        var frames = new List<string>();
        // Replaces the whole touch list before running the frame, so a finger left out of a step
        // counts as lifted.
        void Step(params RawTouch[] touches)
        {
            f.Device.Touches.Clear();
            f.Device.Touches.AddRange(touches);
            f.Frames();
            frames.Add(Describe(f.Input));
        }

        Step(new RawTouch(4, new(10f, 10f)));
        Step(new RawTouch(4, new(10f, 10f)), new RawTouch(7, new(50f, 50f)));
        Step(new RawTouch(4, new(12f, 10f)), new RawTouch(7, new(50f, 50f)));
        // Finger 4 is gone from the device but is still reported for one frame as Ended, listed
        // after the live touches.
        Step(new RawTouch(7, new(50f, 50f)));
        Step();

        Assert.Equal(new[]
        {
            "4:Began",
            "4:Stationary 7:Began",
            "4:Moved 7:Stationary",
            "7:Stationary 4:Ended",
            "7:Ended",
        }, frames);
        f.Frames();
        Assert.Equal(0, f.Input.TouchCount);
    }

    [Fact]
    public void LosingTheDeviceCancelsLiveTouches()
    {
        using var f = new InputFixture();
        f.Device.Touches.Add(new RawTouch(1, new(5f, 5f)));
        f.Frames();
        // The raw touch stays in the device's list, so the cancel comes from the lost device and
        // not from a lifted finger.
        f.Device.Available = false;
        f.Frames();
        Assert.Equal("1:Canceled", Describe(f.Input));
        f.Frames();
        Assert.Equal(0, f.Input.TouchCount);
    }

    /// <summary>
    /// Four frames are joined with '|'. The last is empty because the ended touch is gone, hence
    /// the trailing bar; without mobile all four are empty, giving "|||".
    /// </summary>
    [Theory]
    [InlineData(true, "0:Began|0:Moved|0:Ended|")]
    [InlineData(false, "|||")]
    public void OnTheMobilePlatformTheMouseIsOneTouch(bool mobile, string expected)
    {
        using var f = new InputFixture(mobile);
        Assert.Equal(mobile, f.Input.IsMobilePlatform);
        var frames = new List<string>();
        f.Device.MouseButtons.Add(MouseButton.Left);
        f.Device.MousePosition = new Vector2(100f, 100f);
        f.Frames();
        frames.Add(Describe(f.Input));
        f.Device.MousePosition = new Vector2(120f, 100f);
        f.Frames();
        frames.Add(Describe(f.Input));
        // Without mobile there is no touch to index, so the actual value falls back to zero and
        // GetTouch isn't called.
        Assert.Equal(mobile ? new Vector2(20f, 0f) : Vector2.Zero, f.Input.Touches.Count > 0 ? f.Input.GetTouch(0).DeltaPosition : Vector2.Zero);
        f.Device.MouseButtons.Clear();
        f.Frames();
        frames.Add(Describe(f.Input));
        f.Frames();
        frames.Add(Describe(f.Input));
        Assert.Equal(expected, string.Join('|', frames));
    }
}
