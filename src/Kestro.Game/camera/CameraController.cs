using System.Collections;
using Kestro.Engine;

namespace Kestro;

/// <summary>The third-person camera that follows the player's car through a rig of nodes (pivot, yaw, pitch, view,
/// shake, rendering camera), with designer presets the player steps through. The per-frame follow lives in
/// CameraControllerFollow.cs, preset switching in CameraControllerPresets.cs, the effects in CameraControllerEffects.cs.</summary>
public partial class CameraController : InitializePlayer
{
    /// <summary>Progress-store key of the chosen preset, followed by the player index.</summary>
    public const string CameraIndexKey = "CameraIndex";

    /// <summary>The presets the player steps through; at least one.</summary>
    public List<CameraPreset> CameraPresets = new();
    /// <summary>"HorizontalAngle": its world rotation is the camera's yaw.</summary>
    public SceneObject? HorizontalRotation;
    /// <summary>"VerticalAngle": its local rotation is the camera's pitch.</summary>
    public SceneObject? VerticalRotation;
    /// <summary>"CameraView": its local pose comes from the active preset.</summary>
    public SceneObject? CameraViewTransform;
    /// <summary>The node between the view and the rendering camera that carries the shake.</summary>
    public SceneObject? CameraShakeTransform;
    /// <summary>The rendering camera whose field of view the presets drive.</summary>
    public Camera? MainCamera;
    /// <summary>Rate (per second) of the soft transition between presets.</summary>
    public float ChangeCameraSpeed = 5f;
    /// <summary>Metres the car must travel after a drag before the automatic heading returns.</summary>
    public float DistanceAfterMouseMove = 5f;
    /// <summary>Layers that block the view.</summary>
    public int ObstacleMask;
    /// <summary>Gap (m) kept between the view and an obstacle.</summary>
    public float DistanceToObstacle = 0.1f;
    /// <summary>Looping wind sound that rises with speed; optional.</summary>
    public AudioSource? SpeedWindSource;
    public float WindSoundStartSpeed = 20f;
    public float WindSoundMaxSpeed = 100f;
    public float WindSoundStartPitch = 0.6f;
    public float WindSoundMaxPitch = 1.5f;

    /// <summary>Draws the shake targets; null until first used, then split from the host's source (set one to repeat a run).</summary>
    [NotCopied] public RandomSource? ShakeRandom;

    /// <summary>Index of the active preset; −1 until creation.</summary>
    public int ActivePresetIndex { get; private set; } = -1;
    /// <summary>The active preset; absent only on a rig that is switched off for missing nodes.</summary>
    public CameraPreset ActivePreset { get; private set; } = null!;
    /// <summary>Squared <see cref="CameraPreset.MinDistanceForRotation"/> of the active preset.</summary>
    public float SqrMinDistance { get; private set; }
    /// <summary>Frame for which the target point was computed.</summary>
    public int CurrentFrame { get; private set; } = -1;
    public Vector3 PrevTargetPoint { get; private set; }
    /// <summary>Travel left (m) before the automatic heading returns; above 0 the view is turned by hand.</summary>
    public float CurrentDistanceAfterMouseMove { get; private set; }
    /// <summary>Smoothed follow rate (per second).</summary>
    public float SetCameraSpeed { get; private set; }
    public Quaternion TargetHorizontalRotation { get; private set; } = Quaternion.Identity;
    public float CurrentManualRotationAngle { get; private set; }
    public float TargetManualRotationAngle { get; private set; }
    /// <summary>Pitch target in degrees, positive looks down.</summary>
    public float TargetVerticalRotation { get; private set; }
    /// <summary>The running soft transition between presets, if any.</summary>
    public RoutineHandle? SoftMoveCameraCoroutine { get; private set; }
    /// <summary>The car's control source when it is the player's input (view drags and the change-view press).</summary>
    public UserInput? UserControl { get; private set; }
    /// <summary>Part of the progress-store key; one player.</summary>
    public int PlayerIndex { get; private set; }
    /// <summary>The view node's nominal local position for the active preset, before obstacle and g-force changes.</summary>
    public Vector3 LocalCameraPos { get; private set; }
    /// <summary>Length (m) of the obstacle ray.</summary>
    public float RayDistance { get; private set; }
    /// <summary>Drag flag used when the control source offers none (UI drag events).</summary>
    public bool ManualRotation { get; private set; }

    /// <summary>True while the view is turned by hand (its first letter is the Cyrillic Es).</summary>
    public bool СameraRotatedManually => CurrentDistanceAfterMouseMove > 0f;

    private Vector3 _TargetPoint;
    private bool _rigValid;
    /// <summary>Set once start-up has placed the rig on the car; the follow runs from then on.</summary>
    private bool _following;
    private VehicleController? _resetSource;
    private CarController? _trailerSource;
    private UiButton? _changeViewButton;
    // Cached once so that subscribing and unsubscribing allocate nothing and match by reference.
    private Action? _setNextCameraAction;
    private Action? _softMoveCameraAction;
    private Action? _onResetCarAction;

    /// <summary>Car size the view pose is chosen for: the vehicle's size plus a towed trailer's.</summary>
    public float TargetSize
    {
        get
        {
            if (!Vehicle.IsAlive()) return 0f;
            var size = Vehicle!.Size;
            if (Car is { } car && car.ConnectedTrailer.IsAlive()) size += car.ConnectedTrailer!.Size;
            return size;
        }
    }

    /// <summary>The point the pivot follows: the centre of the car's bounds, led by its velocity; computed once per frame.</summary>
    public Vector3 TargetPoint
    {
        get
        {
            var vehicle = Vehicle;
            if (!vehicle.IsAlive() || vehicle!.RB is not { } body) return Object.Position;
            var frame = Time.FrameCount;
            if (CurrentFrame == frame) return _TargetPoint;
            var p = BoundsCentre(vehicle, body);
            // A rig switched off for missing nodes has no active preset.
            if (ActivePreset is { EnableVelocityOffset: true } preset) p += body.Velocity * preset.VelocityMultiplier;
            _TargetPoint = p;
            CurrentFrame = frame;
            return p;
        }
    }

    /// <summary>Binds the camera to <paramref name="vehicle"/> and moves the trailer and reset subscriptions to it.</summary>
    public override bool Initialize(VehicleController? vehicle)
    {
        if (_trailerSource is not null) _trailerSource.OnConnectTrailer -= _softMoveCameraAction;
        _trailerSource = null;
        base.Initialize(vehicle);
        if (IsInitialized && Car is { } car)
        {
            _softMoveCameraAction ??= SoftMoveCamera;
            car.OnConnectTrailer += _softMoveCameraAction;
            _trailerSource = car;
        }
        CurrentFrame = -1;
        // A camera already following another car moves its hooks over and jumps to the new car.
        if (_resetSource is not null && !ReferenceEquals(_resetSource, Vehicle))
        {
            _resetSource.ResetVehicleAction -= _onResetCarAction;
            _resetSource = null;
            if (IsInitialized)
            {
                SubscribeReset();
                BindViewInput(Car?.CarControl as UserInput);
                SnapToCar();
            }
        }
        return IsInitialized;
    }

    /// <summary>Sets the drag flag (for UI drag-start events); the position is not used.</summary>
    public void OnStartRotateCamera(Vector2 pos) => ManualRotation = true;

    /// <summary>Clears the drag flag (for UI drag-end events); the position is not used.</summary>
    public void OnEndRotateCamera(Vector2 pos) => ManualRotation = false;

    protected override void OnCreate()
    {
        _setNextCameraAction = SetNextCamera;
        _softMoveCameraAction ??= SoftMoveCamera;
        _onResetCarAction = OnResetCar;
        _rigValid = CheckRig();
        if (!_rigValid)
        {
            Enabled = false;
            return;
        }
        for (var i = 0; i < CameraPresets.Count; i++)
            if (!CameraPresets[i].Init())
                Log.Error($"[{Name}] camera preset {i} \"{CameraPresets[i].PresetName}\" has no MinCameraLocalPosition marker; its view sits on the pivot");
        ActivePresetIndex = 0;
        UpdateActiveCamera(true);
    }

    protected override void OnStart()
    {
        // Split now rather than at the first shake, which comes mid-drive.
        ShakeRandom ??= Host.Random.Split();
        if (!_rigValid) return;
        StartRoutine(StartUp());
    }

    protected override void OnDestroyed()
    {
        if (UserControl is not null) UserControl.OnChangeViewAction -= _setNextCameraAction;
        if (_changeViewButton is not null && _setNextCameraAction is not null) _changeViewButton.OnClick.RemoveListener(_setNextCameraAction);
        if (_trailerSource is not null) _trailerSource.OnConnectTrailer -= _softMoveCameraAction;
        if (_resetSource is not null) _resetSource.ResetVehicleAction -= _onResetCarAction;
        UserControl = null;
        _changeViewButton = null;
        _trailerSource = null;
        _resetSource = null;
    }

    /// <summary>Waits for a car, puts the rig on it, then waits for its driver to wire the change-view controls and
    /// restore the stored preset.</summary>
    private IEnumerator StartUp()
    {
        if (TargetVehicle is not null && !IsInitialized) Initialize(TargetVehicle);
        while (!HasVehicle) yield return Wait.NextFrame;

        var target = TargetPoint;
        PrevTargetPoint = target;
        Object.Position = target;
        TargetHorizontalRotation = FacingYaw();
        HorizontalRotation!.Rotation = TargetHorizontalRotation;
        VerticalRotation!.LocalRotation = Quaternion.Identity;
        Object.Rotation = Quaternion.Identity;
        SubscribeReset();
        _following = true;

        while (Car?.CarControl is null) yield return Wait.NextFrame;

        BindViewInput(Car.CarControl as UserInput);
        _changeViewButton = MobileUI.Instance?.ChangeViewButton;
        _changeViewButton?.OnClick.AddListener(_setNextCameraAction!);

        var stored = Host.Progress.GetInt(CameraIndexKey + PlayerIndex, 0);
        // Another scene may have offered more presets than this one: wrap the stored index into range.
        ActivePresetIndex = stored.Repeat(0, CameraPresets.Count - 1);
        UpdateActiveCamera(true);
    }

    /// <summary>Puts the pivot back on the car after a reset and, for turning presets, snaps the rig behind it.</summary>
    private void OnResetCar()
    {
        CurrentFrame = -1;
        var target = TargetPoint;
        Object.Position = target;
        PrevTargetPoint = target;
        if (ActivePreset.EnableRotation) UpdateActiveCamera(true);
    }

    /// <summary>Puts the whole rig on the car at once: pivot, heading and view pose.</summary>
    private void SnapToCar()
    {
        var target = TargetPoint;
        Object.Position = target;
        PrevTargetPoint = target;
        CurrentDistanceAfterMouseMove = 0f;
        UpdateActiveCamera(true);
    }

    /// <summary>Listens to the change-view press of <paramref name="input"/> instead of the previous input's.</summary>
    private void BindViewInput(UserInput? input)
    {
        if (ReferenceEquals(input, UserControl)) return;
        if (UserControl is not null) UserControl.OnChangeViewAction -= _setNextCameraAction;
        UserControl = input;
        if (UserControl is not null) UserControl.OnChangeViewAction += _setNextCameraAction;
    }

    private bool HasVehicle => IsInitialized && Vehicle.IsAlive();

    private void SubscribeReset()
    {
        if (_resetSource is not null || !Vehicle.IsAlive()) return;
        _resetSource = Vehicle;
        _resetSource!.ResetVehicleAction += _onResetCarAction;
    }

    /// <summary>The yaw that looks along the vehicle's nose with its climb removed; identity without a vehicle.</summary>
    private Quaternion FacingYaw()
    {
        if (!Vehicle.IsAlive()) return Quaternion.Identity;
        var forward = Vehicle!.Object.Forward.ZeroHeight();
        return forward.LengthSquared() > 1e-12f ? Rotations.LookRotation(forward) : Quaternion.Identity;
    }

    /// <summary>World centre of the vehicle's bounds, at the pose it is drawn at (interpolated bodies between steps).</summary>
    private Vector3 BoundsCentre(VehicleController vehicle, RigidBody body)
    {
        var obj = vehicle.Object;
        if (!body.Interpolate) return obj.TransformPoint(vehicle.Bounds.Center);
        var (position, rotation) = body.GetInterpolatedPose(Host.Physics.InterpolationAlpha);
        return position + Vector3.Transform(vehicle.Bounds.Center * obj.LossyScale, rotation);
    }

    /// <summary>Checks the rig and the preset list once; what is missing is logged by name.</summary>
    private bool CheckRig()
    {
        var ok = true;
        if (HorizontalRotation is null) { Log.Error($"[{Name}] CameraController has no HorizontalRotation node"); ok = false; }
        if (VerticalRotation is null) { Log.Error($"[{Name}] CameraController has no VerticalRotation node"); ok = false; }
        if (CameraViewTransform is null) { Log.Error($"[{Name}] CameraController has no CameraViewTransform node"); ok = false; }
        if (CameraPresets.Count == 0) { Log.Error($"[{Name}] CameraController has no camera preset"); ok = false; }
        for (var i = 0; i < CameraPresets.Count; i++)
        {
            var p = CameraPresets[i];
            if (p is null) { Log.Error($"[{Name}] camera preset {i} is empty"); ok = false; continue; }
            if (!(p.MinTargetVehicleSize < p.MaxTargetVehicleSize))
                Log.Warning($"[{Name}] camera preset \"{p.PresetName}\": MinTargetVehicleSize {p.MinTargetVehicleSize} is not below MaxTargetVehicleSize {p.MaxTargetVehicleSize}");
            if (!(p.SetPositionSpeed > 0f) || !(p.RotatedManuallySetPositionSpeed > 0f))
                Log.Warning($"[{Name}] camera preset \"{p.PresetName}\": follow speeds must be above 0");
        }
        if (!ok) Log.Error($"[{Name}] CameraController is switched off until its rig is complete");
        return ok;
    }
}
