/*
 * Lets input tests set keys, buttons, axes and touches by hand and then run engine frames that
 * read them. InputFixture joins a FakeInputDevice to a headless host through an InputSystem. A
 * test changes the device's collections, calls Frames, and checks what Input reports; device state
 * holds until the test changes it.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Input;

/// <summary>A device whose state a test sets directly.</summary>
internal sealed class FakeInputDevice : IInputDevice
{
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<MouseButton> MouseButtons = new();
    public readonly HashSet<GamepadButton> PadButtons = new();
    public readonly Dictionary<GamepadAxis, float> PadAxes = new();
    public readonly List<RawTouch> RawTouches = new();
    public bool Available = true;
    public bool PadConnected;

    public bool IsAvailable => Available;
    public bool IsKeyDown(Key key) => Keys.Contains(key);
    public Vector2 MousePosition { get; set; }
    public bool IsMouseInWindow { get; set; } = true;
    public bool IsMouseButtonDown(MouseButton button) => MouseButtons.Contains(button);
    public float MouseWheel { get; set; }
    public void ReadTouches(List<RawTouch> touches)
    {
        // The caller owns the list and may reuse it, so old touches are cleared before the current
        // ones are copied in.
        touches.Clear();
        touches.AddRange(RawTouches);
    }
    /// <summary>
    /// Only pad 0 can be connected; the button and axis reads below do not look at the pad number.
    /// </summary>
    public bool IsGamepadAvailable(int gamepad) => PadConnected && gamepad == 0;
    public bool IsGamepadButtonDown(int gamepad, GamepadButton button) => PadButtons.Contains(button);
    /// <summary>
    /// An axis the test has not set reads as at rest, which is -1 for the triggers and 0 for the
    /// others.
    /// </summary>
    public float GetGamepadAxis(int gamepad, GamepadAxis axis) =>
        PadAxes.TryGetValue(axis, out var v) ? v : axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? -1f : 0f;
}

/// <summary>A headless engine whose input system reads a <see cref="FakeInputDevice"/>.</summary>
internal sealed class InputFixture : IDisposable
{
    public const float FrameTime = 0.02f;

    public InputFixture(bool mobile = false)
    {
        // The fixed frame time equals the step passed by Frames, so both agree on 0.02 s.
        Host = new EngineHost(new EngineOptions { FixedFrameTime = FrameTime, Mobile = mobile });
        Input = Host.AddSystem(new InputSystem(Host, Device));
    }

    public EngineHost Host { get; }
    public InputSystem Input { get; }
    /// <summary>
    /// Its initializer runs before the constructor body, so the device exists when the input system
    /// is built.
    /// </summary>
    public FakeInputDevice Device { get; } = new();

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.RunFrame(FrameTime);
    }

    public void Dispose() => Host.Dispose();
}
