using Kestro.Engine;
using Kestro.Engine.Tests.Input;

namespace Kestro.Engine.Tests.UI;

public sealed class InputPointerSourceTests
{
    /// <summary>(mobile, mouse in window, left button held, a finger on the screen) → the pointers the UI sees.</summary>
    [Theory]
    [InlineData(false, true, false, false, "-1:up")]
    [InlineData(false, true, true, true, "-1:down 5:down")]
    [InlineData(false, false, false, false, "")]          // a mouse outside the window hovers nothing
    [InlineData(false, false, true, false, "-1:down")]    // ... unless it drags
    [InlineData(true, true, true, false, "0:down")]       // on mobile the mouse comes as finger 0 only
    [InlineData(true, true, false, false, "")]
    public void TheUiSeesTheMouseAndTheFingers(bool mobile, bool inWindow, bool held, bool finger, string expected)
    {
        using var f = new InputFixture(mobile);
        f.Device.IsMouseInWindow = inWindow;
        f.Device.MousePosition = new Vector2(30f, 40f);
        if (held) f.Device.MouseButtons.Add(MouseButton.Left);
        if (finger) f.Device.Touches.Add(new RawTouch(5, new Vector2(1f, 2f)));
        f.Frames();

        var pointers = new List<UiPointer>();
        new InputPointerSource(f.Input).ReadPointers(pointers);
        Assert.Equal(expected, string.Join(' ', pointers.Select(p => $"{p.Id}:{(p.IsDown ? "down" : "up")}")));
    }
}
