/*
 * Drags a pointer along a UiSlider and sets its value from code, checking the value, the fill, the
 * handle and the notifications. The constructor builds a track with a fill and a handle, gives the
 * slider the range 10 to 20 and records notified values in _changes, in order, before a first
 * frame lays it all out.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.UI;

public sealed class UiSliderTests : IDisposable
{
    private readonly UiFixture _f = new();
    private readonly UiSlider _slider;
    private readonly UiImage _fill;
    private readonly RectTransform _handle;
    private readonly List<float> _changes = new();

    public UiSliderTests()
    {
        var canvas = _f.AddCanvas();
        // Track from x = 100 to 300.
        var background = UiFixture.Image(canvas.Object, "Slider", new Vector2(100f, 100f), new Vector2(200f, 20f));
        _fill = UiFixture.Image(background.Object, "Fill", Vector2.Zero, new Vector2(200f, 20f));
        // The fill covers the whole track, so it is kept out of hit testing and a press lands on
        // the background.
        _fill.RaycastTarget = false;
        var handleObj = new SceneObject("Handle", background.Object);
        _handle = handleObj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        _slider = background.Object.AddComponent(new UiSlider { MinValue = 10f, MaxValue = 20f, FillImage = _fill, Handle = _handle });
        _slider.OnValueChanged.AddListener(_changes.Add);
        _f.Frame();
    }

    [Fact]
    public void PressingAndDraggingAlongTheTrackSetsTheValueAndMovesFillAndHandle()
    {
        // x = 150 is 50 of 200 units along the track, so the value is 10 + 0.25 * 10 = 12.5.
        _f.Pointer(new Vector2(150f, 110f), true);
        Assert.Equal(12.5f, _slider.Value, 4);
        // y = 140 is below the track, which ends at 120, yet the drag goes on and x alone sets the
        // value.
        _f.Pointer(new Vector2(250f, 140f), true);
        Assert.Equal(17.5f, _slider.Value, 4);
        Assert.Equal(0.75f, _fill.FillAmount, 4);
        Assert.Equal(0.75f, _handle.AnchorMin.X, 4);
        // Dragged past the end, it stops at the maximum.
        _f.Pointer(new Vector2(900f, 110f), true);
        _f.Pointer(new Vector2(900f, 110f), false);
        Assert.Equal(20f, _slider.Value);
        Assert.Equal(new[] { 12.5f, 17.5f, 20f }, _changes.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void WholeNumbersRoundAndValuesOutsideTheRangeClampWithoutASecondNotification()
    {
        _slider.WholeNumbers = true;
        _slider.Value = 14.6f;
        Assert.Equal(15f, _slider.Value);
        _slider.Value = 99f;
        // Both 99 and 25 clamp to 20, so this assignment changes nothing and adds no entry to
        // _changes.
        _slider.Value = 25f;
        Assert.Equal(20f, _slider.Value);
        _slider.SetValueWithoutNotify(11f);
        Assert.Equal(new[] { 15f, 20f }, _changes);
    }

    public void Dispose() => _f.Dispose();
}
