/*
 * Plays pointer gestures on a UiButton through real engine frames and checks its clicks, pressed
 * and inside state, tint and listeners. The constructor puts the button and a small child image on
 * a canvas, registers CountClick and runs a frame, so the layout exists before the first pointer
 * arrives. Tests then call Pointer, which sets one pointer and runs one frame, so the order of the
 * calls is the gesture. _clicks holds what the listener heard, while ClickCount is the button's
 * own tally.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.UI;

public sealed class UiButtonTests : IDisposable
{
    /// <summary>
    /// The button covers x 100 to 200 and y 100 to 150. This is its centre, clear of the icon,
    /// which ends at 120 on both axes.
    /// </summary>
    private static readonly Vector2 Inside = new(150f, 125f);
    private static readonly Vector2 OnChild = new(110f, 110f);
    private static readonly Vector2 Outside = new(600f, 500f);

    private readonly UiFixture _f = new();
    private readonly UiButton _button;
    private int _clicks;

    public UiButtonTests()
    {
        var canvas = _f.AddCanvas();
        var image = UiFixture.Image(canvas.Object, "Button", new Vector2(100f, 100f), new Vector2(100f, 50f));
        _button = image.Object.AddComponent<UiButton>();
        // A child that takes hits hands them on to the button.
        UiFixture.Image(image.Object, "Icon", Vector2.Zero, new Vector2(20f, 20f));
        _button.OnClick.AddListener(CountClick);
        _f.Frame();
    }

    private void CountClick() => _clicks++;

    private static Vector2 Where(char c) => c switch { 'I' => Inside, 'C' => OnChild, _ => Outside };

    /// <summary>Steps are pairs: where (I inside, C on the child, O outside) and the button state (+ down, - up).</summary>
    [Theory]
    [InlineData("I- I+ I-", 1)]
    [InlineData("I+ I+ I+ I+ I-", 1)]      // a long hold is still one click
    [InlineData("C+ C-", 1)]
    [InlineData("I+ C+ I-", 1)]            // moving within the button keeps the press
    [InlineData("I+ O+ O-", 0)]            // released elsewhere
    [InlineData("I+ O+ I+ I-", 1)]         // dragged off and back before the release
    [InlineData("O+ I+ I-", 0)]            // went down elsewhere
    [InlineData("I+ I- I+ I-", 2)]
    public void DownAndUpOnTheButtonGiveOneClick(string steps, int expectedClicks)
    {
        // A pair is one frame: "I+ C+ I-" presses at the centre, holds over the icon and releases
        // at the centre.
        foreach (var step in steps.Split(' ')) _f.Pointer(Where(step[0]), step[1] == '+');
        Assert.Equal(expectedClicks, _clicks);
        Assert.Equal(expectedClicks, _button.ClickCount);
    }

    [Fact]
    public void PressedHoldsWhileThePointerThatWentDownIsHeldAndInsideFollowsThePointer()
    {
        _f.Pointer(Outside, false);
        Assert.False(_button.IsPointerInside);

        _f.Pointer(Inside, false);
        Assert.True(_button.IsPointerInside);
        Assert.False(_button.IsPressed);

        _f.Pointer(Inside, true);
        Assert.True(_button.IsPressed);

        // The two states part here: inside follows the position, pressed follows the hold.
        _f.Pointer(Outside, true);
        Assert.False(_button.IsPointerInside);
        Assert.True(_button.IsPressed);

        _f.Pointer(Inside, true);
        Assert.True(_button.IsPointerInside);

        _f.Pointer(Inside, false);
        Assert.False(_button.IsPressed);
        Assert.True(_button.IsPointerInside);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void AFingerThatLiftsClicksAndLeavesWhileACanceledOneDoesNotClick()
    {
        const int finger = 3;
        _f.Pointer(Inside, true, finger);
        Assert.True(_button.IsPressed);
        // The finger is reported up for one frame before it leaves the list, and that frame gives
        // the click.
        _f.Pointer(Inside, false, finger);
        _f.Pointers.Remove(finger);
        _f.Frame();
        Assert.Equal(1, _clicks);
        Assert.False(_button.IsPointerInside);

        _f.Pointer(Inside, true, finger);
        // Now the finger vanishes while still down, with no frame that reports it up, so the press
        // ends without a click.
        _f.Pointers.Remove(finger);
        _f.Frame();
        Assert.Equal(1, _clicks);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void TwoPointersOnTheButtonKeepItPressedUntilBothLetGo()
    {
        // Set runs no frame, so both pointers go down together in the frame that the next call
        // runs.
        _f.Pointers.Set(Inside, true, 1);
        _f.Pointer(OnChild, true, 2);
        // Pointer 1 lets go outside and earns no click, so the single click counted below comes
        // from pointer 2.
        _f.Pointer(Outside, false, 1);
        Assert.True(_button.IsPressed);
        _f.Pointer(OnChild, false, 2);
        Assert.False(_button.IsPressed);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void AnInactiveButtonTakesNoEventsAndForgetsItsPress()
    {
        _button.Object.SetActive(false);
        _f.Pointer(Inside, true);
        _f.Pointer(Inside, false);
        Assert.Equal(0, _clicks);
        Assert.False(_button.IsPointerInside);

        _button.Object.SetActive(true);
        _f.Pointer(Inside, true);
        Assert.True(_button.IsPressed);
        _button.Object.SetActive(false);
        // Checked before any frame runs: switching the object off clears the press immediately.
        Assert.False(_button.IsPressed);
        _f.Frame();
        _button.Object.SetActive(true);
        _f.Pointer(Inside, false);
        Assert.Equal(0, _clicks);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void AButtonThatIsNotInteractableNeitherPressesNorClicksAndShowsTheDisabledTint()
    {
        _button.Interactable = false;
        _f.Pointer(Inside, true);
        Assert.False(_button.IsPressed);
        _f.Pointer(Inside, false);
        Assert.Equal(0, _clicks);
        Assert.Equal(_button.DisabledTint, _button.GetComponent<UiImage>()!.DrawColor);
    }

    [Fact]
    public void TheStateTintsTheGraphic()
    {
        var image = _button.GetComponent<UiImage>()!;
        // The channels differ, so a tint that replaced the colour instead of multiplying it would
        // be noticed.
        image.Color = new Color(1f, 0.5f, 0.5f);
        _f.Pointer(Inside, false);
        Assert.Equal(image.Color * _button.HighlightedTint, image.DrawColor);
        _f.Pointer(Inside, true);
        Assert.Equal(image.Color * _button.PressedTint, image.DrawColor);
        _f.Pointer(Outside, false);
        Assert.Equal(image.Color * _button.NormalTint, image.DrawColor);
    }

    [Fact]
    public void RemovedListenersAreNotCalledAndAFailingListenerDoesNotStopTheOthers()
    {
        var other = 0;
        // Must come before the click, since the test host fails a frame that logs an error it was
        // not told to expect.
        _f.Test.ExpectError("listener fault");
        _button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        _button.OnClick.AddListener(() => other++);
        // The method name makes a new delegate here, but delegates with the same target and method
        // are equal, so the constructor's listener is found. The second call finds nothing left to
        // remove.
        Assert.True(_button.OnClick.RemoveListener(CountClick));
        Assert.False(_button.OnClick.RemoveListener(CountClick));

        _f.Pointer(Inside, true);
        _f.Pointer(Inside, false);
        Assert.Equal(0, _clicks);
        Assert.Equal(1, other);
        Assert.Single(_f.Test.Errors);
    }

    public void Dispose() => _f.Dispose();
}
