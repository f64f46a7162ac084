using Kestro.Engine;

namespace Kestro;

// The per-frame read-outs: speed at its interval, gear, tachometer, rev colour, turbo and boost.
public partial class CarStateUI
{
    /// <summary>Revs this far under the limiter or closer show the high colour (strictly above the mark).</summary>
    public const float HighRpmMargin = 300f;
    /// <summary>Revs this far under the limiter or closer show the medium colour (strictly above the mark).</summary>
    public const float MediumRpmMargin = 1500f;

    private RpmColorFade? _fade;
    [NotCopied] private RoutineHandle? _fadeHandle;

    /// <summary>The speed last shown, in units per hour (−1 before the first read-out).</summary>
    public int ShownSpeed { get; private set; } = -1;

    protected override void OnUpdate()
    {
        if (!IsInitialized || !Vehicle.IsAlive()) return;
        UpdateSpeed(Vehicle!);
        var car = Car;
        if (car is null) return;
        UpdateGear(car);
        UpdateTachometer(car);
        UpdateRpmState(car);
        if (car.Engine.EnableTurbo) UpdateTurbo(car);
        if (car.Engine.EnableBoost) UpdateBoost(car);
    }

    /// <summary>The rev band for <paramref name="rpm"/> under a limiter at <paramref name="cutOffRpm"/>.</summary>
    public static RpmState GetRpmState(float rpm, float cutOffRpm) =>
        rpm > cutOffRpm - HighRpmMargin ? RpmState.High
        : rpm > cutOffRpm - MediumRpmMargin ? RpmState.Medium
        : RpmState.Low;

    /// <summary>What the gear label shows for <paramref name="gear"/>.</summary>
    public static string GearText(int gear) => gear < 0 ? RearGear : gear == 0 ? NeutralGear : NumberTexts.Of(gear);

    /// <summary>The colour of a rev band.</summary>
    public Color GetRpmColor(RpmState state) => state switch
    {
        RpmState.High => HighRpmColor,
        RpmState.Medium => MediumRpmColor,
        _ => LowRpmColor,
    };

    private void UpdateSpeed(VehicleController vehicle)
    {
        if (UpdateSpeedTimer > 0f)
        {
            UpdateSpeedTimer -= Time.FrameDeltaTime;
            return;
        }
        var speed = vehicle.SpeedInHour.ToInt();
        if (speed != ShownSpeed && CurrentSpeedText is not null) CurrentSpeedText.Text = NumberTexts.Of(speed);
        ShownSpeed = speed;
        On_Trigger_Cube.car_speed_var = speed;
        UpdateSpeedTimer = UpdateSpeedTime;
    }

    private void UpdateGear(CarController car)
    {
        var gear = car.ChangeGearTimer > 0f ? 0 : car.CurrentGear;
        if (gear == CurrentGear) return;
        CurrentGear = gear;
        if (CurrentGearText is not null) CurrentGearText.Text = GearText(gear);
    }

    private void UpdateTachometer(CarController car)
    {
        var share = car.Engine.MaxRPM > 0f ? (car.EngineRPM / car.Engine.MaxRPM).Clamp(0f, 1f) : 0f;
        Turn(ArrowRotateTransform, ZeroRpmArrowAngle + (MaxRpmArrowAnle - ZeroRpmArrowAngle) * share);
        if (FillTachometrImage is not null) FillTachometrImage.FillAmount = ZeroRpmFill + share * (MaxRpmFill - ZeroRpmFill);
    }

    private void UpdateRpmState(CarController car)
    {
        var state = GetRpmState(car.EngineRPM, car.Engine.CutOffRPM);
        if (state == CurrentRpmState) return;
        CurrentRpmState = state;
        StopRoutine(SetColorCoroutine);
        SetColorCoroutine = null;
        var target = GetRpmColor(state);
        if (ChangeColorSpeed <= 0f) SetRpmColor(target); // no fade speed: switch at once rather than never
        else
        {
            _fade ??= new RpmColorFade(this);
            _fade.Begin(CurrentGearText?.Color ?? ArrowImage?.Color ?? GearCircleImage?.Color ?? target, target);
            // Band changes come often near the limiter: the fade runs again on the handle of the last one.
            _fadeHandle = RestartRoutine(_fadeHandle, _fade);
            SetColorCoroutine = _fadeHandle.IsDone ? null : _fadeHandle;
        }
    }

    private void UpdateTurbo(CarController car) =>
        Turn(TurboArrowTransform, ZeroTurboAngle + (MaxTurboAngle - ZeroTurboAngle) * car.CurrentTurbo.Clamp(0f, 1f));

    private void UpdateBoost(CarController car)
    {
        if (BoostFillImage is null) return;
        var full = car.Engine.BoostAmount;
        var share = full > 0f ? (car.BoostAmount / full).Clamp(0f, 1f) : 0f;
        BoostFillImage.FillAmount = ZeroBoostFillAmount + share * (MaxBoostFillAmount - ZeroBoostFillAmount);
    }

    private void SetRpmColor(Color color)
    {
        if (CurrentGearText is not null) CurrentGearText.Color = color;
        if (GearCircleImage is not null) GearCircleImage.Color = color;
        if (ArrowImage is not null) ArrowImage.Color = color;
    }

    /// <summary>Turns a UI node to <paramref name="degrees"/> about the screen normal.</summary>
    private static void Turn(RectTransform? node, float degrees)
    {
        if (node is not null) node.Object.LocalRotation = Rotations.AngleAxis(degrees, Vector3.UnitZ);
    }
}
