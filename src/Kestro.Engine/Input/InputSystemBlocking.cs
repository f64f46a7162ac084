namespace Kestro.Engine;

// A full-screen cover (an advert) takes the input away from the game below it.
public sealed partial class InputSystem
{
    /// <summary>While true the game reads nothing: axes read 0, buttons, keys and mouse buttons read released, the
    /// wheel and mouse movement read 0 and there are no touches. Devices are still polled, so nothing jumps when the
    /// block lifts. The UI's pointers read through (<see cref="PointerMouseButton"/>, <see cref="PointerTouches"/>):
    /// the cover's own close button must work, and the cover itself keeps them from the UI below.</summary>
    public bool Blocked { get; set; }

    /// <summary>A mouse button as the UI's pointer routing sees it, even while blocked.</summary>
    internal bool PointerMouseButton(MouseButton button) => ValidMouse(button) && _mouse[(int)button];

    /// <summary>The touches as the UI's pointer routing sees them, even while blocked.</summary>
    internal IReadOnlyList<Touch> PointerTouches => _touches.Touches;

    private static readonly Touch[] NoTouches = [];
}
