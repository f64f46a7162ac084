namespace Kestro.Engine;

/// <summary>Polls the input device once per frame (first frame stage) and answers the game's questions:
/// named axes and buttons, keys, mouse and touches. Without a device everything reads as released and zero.</summary>
public sealed partial class InputSystem : IEngineSystem
{
    /// <summary>Finger id of the touch that the mouse becomes on the emulated mobile platform.</summary>
    public const int MouseFingerId = 0;
    /// <summary>How many gamepad slots are searched for the first connected pad.</summary>
    public const int GamepadSlots = 4;
    /// <summary>A trigger reading below this counts as released (triggers rest at −1).</summary>
    public const float TriggerReleasedBelow = -0.5f;

    private readonly EngineHost _host;
    private bool[] _keys = new bool[Keys.CodeCount], _keysBefore = new bool[Keys.CodeCount];
    private const int MouseButtonCount = (int)MouseButton.Middle + 1;

    private readonly bool[] _mouse = new bool[MouseButtonCount], _mouseBefore = new bool[MouseButtonCount];
    private readonly float[] _axisValue, _axisRaw, _digital;
    private readonly bool[] _buttons, _buttonsBefore;
    private readonly List<RawTouch> _rawTouches = new();
    private readonly TouchTracker _touches = new();
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private Vector2 _mousePosition, _mouseDelta;
    private bool _hadMouseSample;
    private bool _deviceWasAvailable;
    private int _gamepad = -1;
    // Some pads report a resting trigger as 0 (half pulled) until first touched: a trigger counts once seen released.
    private readonly bool[] _triggerArmed = new bool[GamepadControls.AxisCount];

    /// <summary>An input system over <paramref name="device"/> (null: no device, all zero) with the given or default bindings.</summary>
    public InputSystem(EngineHost host, IInputDevice? device, InputBindings? bindings = null)
    {
        _host = host;
        Device = device;
        Bindings = bindings ?? DefaultInputBindings.Create();
        _axisValue = new float[Bindings.Axes.Count];
        _axisRaw = new float[Bindings.Axes.Count];
        _digital = new float[Bindings.Axes.Count];
        _buttons = new bool[Bindings.Buttons.Count];
        _buttonsBefore = new bool[Bindings.Buttons.Count];
    }

    /// <summary>The device polled each frame; null reads nothing.</summary>
    public IInputDevice? Device { get; set; }
    public InputBindings Bindings { get; }

    /// <summary>Whether the game runs on (or emulates) a mobile platform: on-screen controls, and the mouse acts as one touch.</summary>
    public bool IsMobilePlatform => _host.Options.Mobile;

    /// <summary>Whether a device was read this frame (a window exists); false headless.</summary>
    public bool IsDeviceAvailable => _deviceWasAvailable;

    public Vector2 MousePosition => _mousePosition;
    /// <summary>Whether the mouse pointer is over the window.</summary>
    public bool IsMouseInWindow { get; private set; }
    /// <summary>Mouse movement since the previous frame, in pixels.</summary>
    public Vector2 MouseDelta => Blocked ? Vector2.Zero : _mouseDelta;
    /// <summary>Wheel movement this frame.</summary>
    public float MouseWheel => Blocked ? 0f : _mouseWheel;
    private float _mouseWheel;
    /// <summary>Whether a gamepad is connected (the first one found is used).</summary>
    public bool IsGamepadConnected => _gamepad >= 0;

    public int TouchCount => Touches.Count;
    public IReadOnlyList<Touch> Touches => Blocked ? NoTouches : _touches.Touches;
    public Touch GetTouch(int index) => Touches[index];

    void IEngineSystem.ReadInput() => Poll(MathF.Min(_host.Time.UnscaledDeltaTime, _host.Time.MaximumDeltaTime));

    /// <summary>Reads the device and advances the axes by <paramref name="deltaTime"/> real seconds.</summary>
    internal void Poll(float deltaTime)
    {
        (_keys, _keysBefore) = (_keysBefore, _keys);
        Array.Copy(_mouse, _mouseBefore, _mouse.Length);
        Array.Copy(_buttons, _buttonsBefore, _buttons.Length);

        var device = Device;
        var available = device is not null && device.IsAvailable;
        ReadKeysAndMouse(available ? device : null);
        _gamepad = available ? FindGamepad(device!) : -1;
        if (_gamepad < 0) Array.Clear(_triggerArmed);
        else ArmTriggers(device!);
        UpdateButtons(available ? device : null);
        UpdateAxes(available ? device : null, deltaTime);
        UpdateTouches(available ? device : null, canceled: _deviceWasAvailable && !available);
        _deviceWasAvailable = available;
    }

    private void ReadKeysAndMouse(IInputDevice? device)
    {
        var all = Keys.All;
        for (var i = 0; i < all.Length; i++) _keys[(int)all[i]] = device is not null && device.IsKeyDown(all[i]);
        for (var b = 0; b < _mouse.Length; b++) _mouse[b] = device is not null && device.IsMouseButtonDown((MouseButton)b);
        _mouseWheel = device?.MouseWheel ?? 0f;
        IsMouseInWindow = device is not null && device.IsMouseInWindow;
        if (device is null) { _mouseDelta = Vector2.Zero; return; }
        var position = device.MousePosition;
        _mouseDelta = _hadMouseSample ? position - _mousePosition : Vector2.Zero;
        _mousePosition = position;
        _hadMouseSample = true;
    }

    private static int FindGamepad(IInputDevice device)
    {
        for (var pad = 0; pad < GamepadSlots; pad++)
            if (device.IsGamepadAvailable(pad)) return pad;
        return -1;
    }

    private void ArmTriggers(IInputDevice device)
    {
        ArmTrigger(device, GamepadAxis.LeftTrigger);
        ArmTrigger(device, GamepadAxis.RightTrigger);
    }

    private void ArmTrigger(IInputDevice device, GamepadAxis trigger)
    {
        if (!_triggerArmed[(int)trigger] && device.GetGamepadAxis(_gamepad, trigger) < TriggerReleasedBelow) _triggerArmed[(int)trigger] = true;
    }

    private void UpdateButtons(IInputDevice? device)
    {
        for (var i = 0; i < _buttons.Length; i++)
        {
            var b = Bindings.Buttons[i];
            _buttons[i] = AnyKeyHeld(b.Keys) || (device is not null && AnyPadButtonHeld(device, b.GamepadButtons));
        }
    }

    private void UpdateAxes(IInputDevice? device, float deltaTime)
    {
        for (var i = 0; i < _axisValue.Length; i++)
        {
            var a = Bindings.Axes[i];
            var positive = AnyKeyHeld(a.PositiveKeys) || (device is not null && AnyPadButtonHeld(device, a.PositiveButtons));
            var negative = AnyKeyHeld(a.NegativeKeys) || (device is not null && AnyPadButtonHeld(device, a.NegativeButtons));
            var target = (positive ? 1f : 0f) - (negative ? 1f : 0f);
            _digital[i] = AxisEasing.Step(_digital[i], target, a.Sensitivity, a.Gravity, a.Snap, deltaTime);
            var analog = device is not null && _gamepad >= 0 ? ReadAnalog(device, a) : 0f;
            // Keys and sticks share the axis: whichever is pushed further wins.
            _axisValue[i] = MathF.Abs(analog) > MathF.Abs(_digital[i]) ? analog : _digital[i];
            _axisRaw[i] = MathF.Abs(analog) > MathF.Abs(target) ? analog : target;
        }
    }

    private float ReadAnalog(IInputDevice device, AxisBinding a)
    {
        var best = 0f;
        var sources = a.GamepadAxes;
        for (var s = 0; s < sources.Length; s++)
        {
            var reading = device.GetGamepadAxis(_gamepad, sources[s].Axis);
            if (!float.IsFinite(reading)) continue;
            if (sources[s].Axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
            {
                if (!_triggerArmed[(int)sources[s].Axis]) continue;
                reading = (reading + 1f) * 0.5f;
            }
            var value = sources[s].Sign * AxisEasing.ApplyDeadZone(GameMath.Clamp(reading, -1f, 1f), a.DeadZone);
            if (MathF.Abs(value) > MathF.Abs(best)) best = value;
        }
        return GameMath.Clamp(best, -1f, 1f);
    }

    private void UpdateTouches(IInputDevice? device, bool canceled)
    {
        _rawTouches.Clear();
        if (device is not null)
        {
            device.ReadTouches(_rawTouches);
            if (IsMobilePlatform && _mouse[(int)MouseButton.Left]) _rawTouches.Add(new RawTouch(MouseFingerId, _mousePosition));
        }
        _touches.Update(_rawTouches, canceled);
    }

    private bool AnyKeyHeld(Key[] keys)
    {
        for (var i = 0; i < keys.Length; i++) if (_keys[(int)keys[i]]) return true;
        return false;
    }

    private bool AnyPadButtonHeld(IInputDevice device, GamepadButton[] buttons)
    {
        if (_gamepad < 0) return false;
        for (var i = 0; i < buttons.Length; i++) if (device.IsGamepadButtonDown(_gamepad, buttons[i])) return true;
        return false;
    }

    /// <summary>The named axis in −1..+1, eased for keys and analog for sticks and triggers.</summary>
    public float GetAxis(string name) => AxisSlot(name) is var i and >= 0 && !Blocked ? _axisValue[i] : 0f;

    /// <summary>The named axis without easing: −1, 0 or +1 from keys, or the analog reading.</summary>
    public float GetAxisRaw(string name) => AxisSlot(name) is var i and >= 0 && !Blocked ? _axisRaw[i] : 0f;

    /// <summary>Whether the named button is held.</summary>
    public bool GetButton(string name) => ButtonSlot(name) is var i and >= 0 && !Blocked && _buttons[i];
    /// <summary>Whether the named button went down this frame.</summary>
    public bool GetButtonDown(string name) => ButtonSlot(name) is var i and >= 0 && !Blocked && _buttons[i] && !_buttonsBefore[i];
    /// <summary>Whether the named button was let go this frame.</summary>
    public bool GetButtonUp(string name) => ButtonSlot(name) is var i and >= 0 && !Blocked && !_buttons[i] && _buttonsBefore[i];

    public bool GetKey(Key key) => OpenKey(key) && _keys[(int)key];
    public bool GetKeyDown(Key key) => OpenKey(key) && _keys[(int)key] && !_keysBefore[(int)key];
    public bool GetKeyUp(Key key) => OpenKey(key) && !_keys[(int)key] && _keysBefore[(int)key];

    public bool GetMouseButton(MouseButton button) => OpenMouse(button) && _mouse[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => OpenMouse(button) && _mouse[(int)button] && !_mouseBefore[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => OpenMouse(button) && !_mouse[(int)button] && _mouseBefore[(int)button];

    private bool OpenKey(Key key) => !Blocked && (uint)key < Keys.CodeCount;
    private bool ValidMouse(MouseButton button) => (uint)button < (uint)_mouse.Length;
    private bool OpenMouse(MouseButton button) => !Blocked && ValidMouse(button);

    private int AxisSlot(string name)
    {
        var i = Bindings.AxisIndex(name);
        if (i < 0) ReportUnknown(name, "axis");
        return i;
    }

    private int ButtonSlot(string name)
    {
        var i = Bindings.ButtonIndex(name);
        if (i < 0) ReportUnknown(name, "button");
        return i;
    }

    private void ReportUnknown(string name, string kind)
    {
        // Once per name: a typo in a per-frame read must not flood the log.
        if (_reportedUnknown.Add(name)) _host.Log.Error($"Input {kind} '{name}' is not defined; it reads as released. Defined names: {DescribeNames()}");
    }

    private string DescribeNames()
    {
        var names = new List<string>();
        foreach (var a in Bindings.Axes) names.Add(a.Name);
        foreach (var b in Bindings.Buttons) names.Add(b.Name);
        return string.Join(", ", names);
    }
}
