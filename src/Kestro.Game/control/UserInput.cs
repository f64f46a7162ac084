using System.Numerics;
using Kestro.Engine;
using static Kestro.Engine.DefaultInputBindings;

namespace Kestro;

/// <summary>The human player's control source: turns the named input axes and buttons, the on-screen panel and
/// touch or mouse drags into the car's six control values, one-shot car actions, and the view drag and change-view
/// event the chase camera reads. One lives on each player-controller object and serves one car for its whole life.</summary>
public sealed class UserInput : InitializePlayer, ICarControl
{
    public const float DefaultHorizontalChangeSpeed = 10f;
    public const float DefaultCameraRotateSensitivity = 1f;

    private static readonly HostLocal<List<UserInput>> LiveInputs = new(static () => new List<UserInput>());

    /// <summary>How fast the steering value may move, in steering units per second.</summary>
    public float HorizontalChangeSpeed = DefaultHorizontalChangeSpeed;
    /// <summary>Multiplier from screen pixels of drag to <see cref="ViewDelta"/>.</summary>
    public float CameraRotateSensitivity = DefaultCameraRotateSensitivity;

    /// <summary>Steering, −1 full left .. +1 full right, smoothed.</summary>
    public float Horizontal { get; private set; }
    /// <summary>Throttle, 0..1.</summary>
    public float Acceleration { get; private set; }
    /// <summary>Brake or reverse pedal, 0..1; may be held together with the throttle.</summary>
    public float BrakeReverse { get; private set; }
    /// <summary>The raw "Pitch" axis (motorbikes lean with it).</summary>
    public float Pitch { get; private set; }
    public bool HandBrake { get; private set; }
    public bool Boost { get; private set; }

    /// <summary>Window position (pixels, y down) of the dragging finger or the mouse in the previous frame.</summary>
    public Vector2 PrevMousePos { get; private set; }
    /// <summary>Drag since the previous frame in window pixels (y down) times <see cref="CameraRotateSensitivity"/>.</summary>
    public Vector2 ViewDelta { get; private set; }
    /// <summary>True while the player drags the view around the car.</summary>
    public bool ManualCameraRotation { get; private set; }

    /// <summary>Raised when the "ChangeView" button goes down.</summary>
    public event Action? OnChangeViewAction;
    /// <summary>Raised when this instance is destroyed.</summary>
    public event Action? OnDestroyAction;

    /// <summary>Every live instance, in the order they were created.</summary>
    public static IReadOnlyList<UserInput> Inputs => LiveInputs.Value;

    private float _targetHorizontal;
    private int _fingerIdRotateCamera;
    private ICarLighting? _carLighting;

    // The panel whose buttons were wired at start, and which groups were, so exactly those listeners are removed.
    private MobileUI? _wiredPanel;
    private bool _wiredLights, _wiredCarButtons;
    private readonly Action _switchMainLights, _leftTurn, _rightTurn, _alarm, _resetCar, _trailer;

    /// <summary>A new input; its button handlers are made once so they can be removed again.</summary>
    public UserInput()
    {
        _switchMainLights = SwitchMainLights;
        _leftTurn = OnLeftTurn;
        _rightTurn = OnRightTurn;
        _alarm = OnAlarm;
        _resetCar = ResetVehicle;
        _trailer = ConnectDisconnectTrailer;
    }

    /// <summary>The car's lamps, or null when the car has none.</summary>
    public ICarLighting? CarLighting => _carLighting;

    /// <summary>Binds to <paramref name="vehicle"/>; a car also takes its control values from here unless a route
    /// driver keeps it. Returns whether the binding took.</summary>
    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        var car = Car;
        if (car is null || !car.IsAlive()) return IsInitialized;
        _carLighting = car.GetComponent<ICarLighting>();
        if (car.GetComponent<ICarControl>() is not IPositioningAIControl) car.CarControl = this;
        return IsInitialized;
    }

    protected override void OnCreate() => LiveInputs.For(Host).Add(this);

    // Replaces the base start: an input is bound only through Initialize.
    protected override void OnStart()
    {
        var panel = MobileUI.Instance;
        if (panel is null)
        {
            Log.Warning($"[{Object.Name}] No MobileUI panel in the scene: the on-screen driving buttons do nothing");
            return;
        }
        _wiredPanel = panel;
        if (_carLighting is not null)
        {
            _wiredLights = true;
            panel.LightsButton?.OnClick.AddListener(_switchMainLights);
            panel.LeftTurnButton?.OnClick.AddListener(_leftTurn);
            panel.RightTurnButton?.OnClick.AddListener(_rightTurn);
            panel.AlarmButton?.OnClick.AddListener(_alarm);
        }
        if (Car is not null)
        {
            _wiredCarButtons = true;
            panel.ResetCarButton?.OnClick.AddListener(_resetCar);
            panel.TrailerButton?.OnClick.AddListener(_trailer);
        }
    }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        // The target set last frame: steering follows the input one frame late.
        Horizontal = GameMath.MoveTowards(Horizontal, _targetHorizontal, HorizontalChangeSpeed * Time.DeltaTime);
        if (input.IsMobilePlatform) UpdateTouchDrag(input);
        else UpdateMouseDrag(input);

        var panel = MobileUI.Instance;
        var vertical = input.GetAxis(Vertical);
        Acceleration = IsPressed(panel?.AccelerometrButton) ? 1f : GameMath.Clamp(vertical, 0f, 1f);
        BrakeReverse = IsPressed(panel?.BrakeButton) ? 1f : vertical < 0f ? MathF.Min(-vertical, 1f) : 0f;
        _targetHorizontal = IsPressed(panel?.LeftButton) ? -1f
            : IsPressed(panel?.RightButton) ? 1f
            : input.GetAxis(DefaultInputBindings.Horizontal);
        Pitch = input.GetAxis(DefaultInputBindings.Pitch);

        if (Car is { } car && car.IsAlive())
        {
            if (input.GetButtonDown(NextGear)) car.NextGear();
            if (input.GetButtonDown(PrevGear)) car.PrevGear();
            if (input.GetButtonDown(ConnectTrailer)) car.TryConnectDisconnectTrailer();
            if (input.GetButtonDown(ResetCar)) Vehicle?.ResetVehicle();
            if (input.GetButtonDown(ChangeView)) OnChangeViewAction.SafeInvoke();
            HandBrake = input.GetButton(DefaultInputBindings.HandBrake) || IsPressed(panel?.HandBrakeButton);
            Boost = input.GetButton(DefaultInputBindings.Boost) || (panel?.BoostButton is { } boost && boost.IsPointerInside);
        }

        if (_carLighting is not null)
        {
            if (input.GetButtonDown(SwitchLights)) SwitchMainLights();
            if (input.GetButtonDown(LeftTurn)) OnLeftTurn();
            if (input.GetButtonDown(RightTurn)) OnRightTurn();
            if (input.GetButtonDown(AlarmTurn)) OnAlarm();
        }
    }

    // A switched-off input (failure panel, finish) must not leave the car holding the last pedals or wheel.
    protected override void OnDisabled() => ReleaseControls();

    private void ReleaseControls()
    {
        Horizontal = Acceleration = BrakeReverse = Pitch = _targetHorizontal = 0f;
        HandBrake = Boost = ManualCameraRotation = false;
        ViewDelta = Vector2.Zero;
    }

    protected override void OnDestroyed()
    {
        LiveInputs.For(Host).Remove(this);
        OnDestroyAction.SafeInvoke();
        var panel = _wiredPanel;
        if (panel is null) return;
        if (_wiredLights)
        {
            panel.LightsButton?.OnClick.RemoveListener(_switchMainLights);
            panel.LeftTurnButton?.OnClick.RemoveListener(_leftTurn);
            panel.RightTurnButton?.OnClick.RemoveListener(_rightTurn);
            panel.AlarmButton?.OnClick.RemoveListener(_alarm);
        }
        if (_wiredCarButtons)
        {
            panel.ResetCarButton?.OnClick.RemoveListener(_resetCar);
            panel.TrailerButton?.OnClick.RemoveListener(_trailer);
        }
        _wiredPanel = null;
    }

    /// <summary>Left turn signal.</summary>
    public void OnLeftTurn() => _carLighting?.TurnsEnable(TurnsStates.Left);

    /// <summary>Right turn signal.</summary>
    public void OnRightTurn() => _carLighting?.TurnsEnable(TurnsStates.Right);

    /// <summary>Hazard lights.</summary>
    public void OnAlarm() => _carLighting?.TurnsEnable(TurnsStates.Alarm);

    /// <summary>Whether a UI element that takes pointer hits lies under the window point <paramref name="position"/>.</summary>
    public bool IsPointerOverUIObject(Vector2 position) => Host.Ui.IsPointerOverUi(position);

    private void SwitchMainLights() => _carLighting?.SwitchMainLights();

    private void ResetVehicle() => Vehicle?.ResetVehicle();

    private void ConnectDisconnectTrailer() => Car?.TryConnectDisconnectTrailer();

    private static bool IsPressed(CustomButton? button) => button is not null && button.Pressed;

    /// <summary>A drag starts on a finger's first frame outside the UI and follows that finger until it is gone.</summary>
    private void UpdateTouchDrag(InputSystem input)
    {
        var touches = input.Touches;
        if (ManualCameraRotation)
        {
            if (touches.Count == 0)
            {
                ManualCameraRotation = false;
                return;
            }
            for (var i = 0; i < touches.Count; i++)
            {
                var touch = touches[i];
                if (touch.FingerId != _fingerIdRotateCamera) continue;
                ViewDelta = (touch.Position - PrevMousePos) * CameraRotateSensitivity;
                PrevMousePos = touch.Position;
                return;
            }
            ManualCameraRotation = false;
            return;
        }
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase != TouchPhase.Began) continue;
            // Only the first new finger counts this frame; one on a button starts nothing.
            if (IsPointerOverUIObject(touch.Position)) return;
            ManualCameraRotation = true;
            _fingerIdRotateCamera = touch.FingerId;
            ViewDelta = Vector2.Zero;
            PrevMousePos = touch.Position;
            return;
        }
    }

    /// <summary>On desktop the left mouse button drags the view; the delta is kept up to date even when it is up.</summary>
    private void UpdateMouseDrag(InputSystem input)
    {
        ManualCameraRotation = input.GetMouseButton(MouseButton.Left);
        var mouse = input.MousePosition;
        ViewDelta = (mouse - PrevMousePos) * CameraRotateSensitivity;
        PrevMousePos = mouse;
    }
}
