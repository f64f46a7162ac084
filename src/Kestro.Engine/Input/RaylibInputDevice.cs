using Raylib_cs;

namespace Kestro.Engine;

/// <summary>The window library's keyboard, mouse and gamepads. Its desktop backend has no touch screen
/// (its "touch" mirrors the mouse), so touches come only from the mobile emulation in <see cref="InputSystem"/>.</summary>
public sealed class RaylibInputDevice : IInputDevice
{
    public bool IsAvailable => Raylib.IsWindowReady();

    public bool IsKeyDown(Key key) => Raylib.IsKeyDown((KeyboardKey)key);

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool IsMouseInWindow => Raylib.IsCursorOnScreen();

    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)button);

    public float MouseWheel => Raylib.GetMouseWheelMove();

    public void ReadTouches(List<RawTouch> touches) => touches.Clear();

    public bool IsGamepadAvailable(int gamepad) => Raylib.IsGamepadAvailable(gamepad);

    public bool IsGamepadButtonDown(int gamepad, GamepadButton button) => Raylib.IsGamepadButtonDown(gamepad, (Raylib_cs.GamepadButton)button);

    public float GetGamepadAxis(int gamepad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(gamepad, (Raylib_cs.GamepadAxis)axis);
}
