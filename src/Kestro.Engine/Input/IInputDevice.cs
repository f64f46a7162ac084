namespace Kestro.Engine;

/// <summary>The hardware the input system polls once per frame: keyboard, mouse, touch screen and gamepads.
/// The real one reads the window library; tests feed a fake.</summary>
public interface IInputDevice
{
    /// <summary>False while the device cannot be read (no window yet, or closed): everything then reads as released.</summary>
    bool IsAvailable { get; }

    bool IsKeyDown(Key key);

    /// <summary>Pointer position in window pixels, y down.</summary>
    Vector2 MousePosition { get; }
    /// <summary>Whether the pointer is over the window (outside it the position is stale).</summary>
    bool IsMouseInWindow { get; }
    bool IsMouseButtonDown(MouseButton button);
    /// <summary>Wheel movement since the last frame (positive away from the user).</summary>
    float MouseWheel { get; }

    /// <summary>Contact points of a touch screen; clears and fills <paramref name="touches"/>.</summary>
    void ReadTouches(List<RawTouch> touches);

    bool IsGamepadAvailable(int gamepad);
    bool IsGamepadButtonDown(int gamepad, GamepadButton button);
    float GetGamepadAxis(int gamepad, GamepadAxis axis);
}
