/*
 * Checks that an advert on screen hides the input system's state from the game but not from the
 * UI, by comparing one line of text holding all the readings before, during and after a showing.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Platform.Ads;

public sealed class AdvertInputBlockTests
{
    /// <summary>
    /// The game's values come straight from the input system and the pointers through
    /// InputPointerSource, so one string shows both sides of the block.
    /// </summary>
    private static string Reads(AdvertFixture f)
    {
        var pointers = new List<UiPointer>();
        new InputPointerSource(f.Input).ReadPointers(pointers);
        return $"axis {f.Input.GetAxisRaw(DefaultInputBindings.Horizontal)}, handbrake {f.Input.GetButton(DefaultInputBindings.HandBrake)}, " +
               $"key {f.Input.GetKey(Key.Space)}, mouse {f.Input.GetMouseButton(MouseButton.Left)}, wheel {f.Input.MouseWheel}, " +
               $"touches {f.Input.TouchCount}, ui pointers {pointers.Count(p => p.IsDown)}";
    }

    [Fact]
    public void WhileACoverIsUpTheGameReadsNothingButTheUiStillSeesThePointers()
    {
        using var f = new AdvertFixture();
        f.Device.Keys.Add(Key.Right);
        f.Device.Keys.Add(Key.Space);
        f.Device.MouseButtons.Add(MouseButton.Left);
        f.Device.MouseWheel = 1f;
        // The held mouse button and this touch make the two UI pointers expected throughout.
        f.Device.Touches.Add(new RawTouch(3, new Vector2(10f, 10f)));
        var (_, show) = f.LoadAndWait(AdvertFormat.Interstitial);
        const string open = "axis 1, handbrake True, key True, mouse True, wheel 1, touches 1, ui pointers 2";
        Assert.Equal(open, Reads(f));

        show();
        const string blocked = "axis 0, handbrake False, key False, mouse False, wheel 0, touches 0, ui pointers 2";
        Assert.Equal(blocked, Reads(f)); // at once, for the rest of the frame the advert went up in
        f.RunUntil(() => f.Ads.Topmost!.CanClose);
        Assert.Equal(blocked, Reads(f));

        f.Ads.Topmost!.Close();
        Assert.Equal(blocked, Reads(f)); // the closing click reaches nothing below
        f.Frame();
        // The fake device still holds the same keys, button and touch, so the readings return
        // without a new press.
        Assert.Equal(open, Reads(f));
    }
}
