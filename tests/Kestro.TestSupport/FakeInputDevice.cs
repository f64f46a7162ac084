/*
 * Answers the engine's input queries from plain fields and collections that a test fills in.
 * Reading consumes nothing, so a key, touch or axis value stays in force until the test changes
 * it.
 */
using Kestro.Engine;

namespace Kestro.TestSupport;

/// <summary>An input device whose keys, mouse, touches and gamepad a test sets directly.</summary>
public sealed class FakeInputDevice : IInputDevice
{
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<MouseButton> MouseButtons = new();
    public readonly HashSet<GamepadButton> PadButtons = new();
    public readonly Dictionary<GamepadAxis, float> PadAxes = new();
    public readonly List<RawTouch> Touches = new();
    public bool Available = true;
    /// <summary>Whether gamepad 0 is plugged in.</summary>
    public bool PadConnected;

    public bool IsAvailable => Available;
    public bool IsKeyDown(Key key) => Keys.Contains(key);
    public Vector2 MousePosition { get; set; }
    public bool IsMouseInWindow { get; set; } = true;
    public bool IsMouseButtonDown(MouseButton button) => MouseButtons.Contains(button);
    public float MouseWheel { get; set; }
    public void ReadTouches(List<RawTouch> touches)
    {
        // The caller's list is emptied first, so touches from an earlier read do not pile up in
        // it.
        touches.Clear();
        touches.AddRange(Touches);
    }
    public bool IsGamepadAvailable(int gamepad) => PadConnected && gamepad == 0;
    public bool IsGamepadButtonDown(int gamepad, GamepadButton button) => PadButtons.Contains(button);
    /// <summary>
    /// An axis the test has not set reads as at rest: -1 for a trigger, 0 for the others.
    /// </summary>
    public float GetGamepadAxis(int gamepad, GamepadAxis axis) =>
        PadAxes.TryGetValue(axis, out var v) ? v : axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? -1f : 0f;
}
