namespace Kestro.Engine;

/// <summary>One pointer as the UI sees it this frame: the mouse or a finger.</summary>
public readonly record struct UiPointer(int Id, Vector2 Position, bool IsDown);

/// <summary>Where the UI's pointers come from; the input system by default, a fake in tests.</summary>
public interface IUiPointerSource
{
    /// <summary>Clears <paramref name="pointers"/> and adds the pointers present this frame.</summary>
    void ReadPointers(List<UiPointer> pointers);
}

/// <summary>The state of one pointer handed to handlers; the same instance is reused frame after frame.</summary>
public sealed class PointerEventData
{
    /// <summary>The mouse's id; fingers use their finger ids.</summary>
    public const int MouseId = -1;

    public int PointerId { get; internal set; }
    /// <summary>Window pixels, y down.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    public bool IsDown { get; internal set; }
    /// <summary>The handler the pointer went down on, while it is held.</summary>
    public IPointerHandler? PressTarget { get; internal set; }
    /// <summary>The handler under the pointer.</summary>
    public IPointerHandler? HoverTarget { get; internal set; }

    internal bool Seen;
}

/// <summary>A component that reacts to pointers. The event goes to the first handler found from the hit element up its parents.</summary>
public interface IPointerHandler
{
    void OnPointerEnter(PointerEventData pointer) { }
    void OnPointerExit(PointerEventData pointer) { }
    void OnPointerDown(PointerEventData pointer) { }
    void OnPointerUp(PointerEventData pointer) { }
    /// <summary>Up over the same handler the pointer went down on.</summary>
    void OnPointerClick(PointerEventData pointer) { }
    /// <summary>Every frame the pointer moves while held, sent to the handler it went down on.</summary>
    void OnDrag(PointerEventData pointer) { }
}

/// <summary>Reads the mouse (desktop) and the touches (both platforms) from the input system.
/// On the mobile platform the mouse already arrives as a touch, so it is not read twice.</summary>
public sealed class InputPointerSource : IUiPointerSource
{
    private readonly InputSystem _input;

    public InputPointerSource(InputSystem input) => _input = input;

    public void ReadPointers(List<UiPointer> pointers)
    {
        pointers.Clear();
        if (!_input.IsDeviceAvailable) return;
        // A mouse that left the window hovers nothing, unless it is dragging.
        var mouseDown = _input.PointerMouseButton(MouseButton.Left);
        if (!_input.IsMobilePlatform && (_input.IsMouseInWindow || mouseDown)) pointers.Add(new UiPointer(PointerEventData.MouseId, _input.MousePosition, mouseDown));
        var touches = _input.PointerTouches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // A canceled touch is left out: its pointer vanishes and releases without a click.
            if (t.Phase == TouchPhase.Canceled) continue;
            pointers.Add(new UiPointer(t.FingerId, t.Position, t.Phase != TouchPhase.Ended));
        }
    }
}
