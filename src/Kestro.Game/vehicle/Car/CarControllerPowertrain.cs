using Kestro.Engine;

namespace Kestro;

// Pedals, engine speed, rev limiter, turbo, boost, drive torque and the gearbox.
public partial class CarController
{
    /// <summary>Engine speed the drive wheels may run ahead of in the current gear, rpm.</summary>
    private const float WheelSpeedMarginRpm = 400f;
    /// <summary>Free-revving target above the engine speed at full throttle, rpm.</summary>
    private const float FreeRevHeadroomRpm = 1000f;
    /// <summary>Target gap at which the engine counts as fully loaded, rpm.</summary>
    private const float FullLoadGapRpm = 300f;
    private const float TurboMinThrottle = 0.2f;
    private const float FastRevThrottle = 0.1f;
    /// <summary>How far below idle first gear must fall before dropping to neutral, rpm.</summary>
    private const float FirstGearDropRpm = 10f;

    public event Action<int>? OnChangeGearAction;
    public event Action? BackFireAction;

    public float EngineRPM { get; private set; }
    public float TargetRPM { get; private set; }
    /// <summary>How hard the engine works this step, −1..1.</summary>
    public float EngineLoad { get; private set; }
    /// <summary>Engine torque shared per drive wheel, N·m.</summary>
    public float MaxMotorTorque { get; private set; }
    public float CutOffTimer { get; private set; }
    public bool InCutOff { get; private set; }
    /// <summary>Effective throttle this step, 0..1.</summary>
    public float CurrentAcceleration { get; private set; }
    public float CurrentTurbo { get; private set; }
    /// <summary>Effective brake pedal this step, 0..1.</summary>
    public float CurrentBrake { get; private set; }
    /// <summary>Boost time left, s.</summary>
    public float BoostAmount { get; private set; }
    public bool InBoost { get; private set; }
    public float ChangeGearTimer { get; private set; }
    /// <summary>Overall ratio per gear, indexed by gear + 1 (reverse, neutral, then the forward gears).</summary>
    public float[] AllGearsRatio { get; private set; } = Array.Empty<float>();
    public Wheel[] DriveWheels { get; private set; } = Array.Empty<Wheel>();

    private int _CurrentGear;

    public float MaxRPM => Engine.MaxRPM;
    public float MinRPM => Engine.MinRPM;
    public int CurrentGearIndex => CurrentGear + 1;
    public bool InChangeGear => ChangeGearTimer > 0f;
    public float EngineHealth => EngineDamageableObject.IsAlive() ? EngineDamageableObject!.HealthPercent : 1f;
    private int TopGear => Gearbox.GearsRatio.Length;

    /// <summary>Gear −1 (reverse), 0 (neutral), 1..n; every change raises <see cref="OnChangeGearAction"/>.</summary>
    public int CurrentGear
    {
        get => _CurrentGear;
        private set
        {
            if (value == _CurrentGear) return;
            _CurrentGear = value;
            OnChangeGearAction.SafeInvoke(value);
        }
    }

    /// <summary>Engine torque factor now: the curve at the engine speed with turbo and boost.</summary>
    public float CurrentMotorTorque =>
        Evaluate(Engine.MotorTorqueFromRpmCurve, EngineRPM / 1000f)
        * (1f + CurrentTurbo * Engine.TurboAdditionalTorque)
        * (InBoost ? 1f + Engine.BoostAdditionalPower : 1f);

    private float Ratio(int gear) => AllGearsRatio[gear + 1];

    public void NextGear()
    {
        if (ChangeGearTimer > 0f || CurrentGear >= TopGear) return;
        CurrentGear++;
        ChangeGearTimer = Gearbox.ChangeUpGearTime;
        PlayBackfireWithProbability();
    }

    public void PrevGear()
    {
        if (ChangeGearTimer > 0f || CurrentGear < 0) return;
        CurrentGear--;
        ChangeGearTimer = Gearbox.ChangeDownGearTime;
    }

    public void PlayBackfireWithProbability() => PlayBackfireWithProbability(Engine.ProbabilityBackfire);

    public void PlayBackfireWithProbability(float probability)
    {
        if ((BackfireRandom ??= Host.Random.Split()).Value <= probability) BackFireAction.SafeInvoke();
    }

    private void SetUpTransmission()
    {
        var gears = Gearbox.GearsRatio;
        var all = new float[gears.Length + 2];
        all[0] = -(Gearbox.ReversGearRatio * Gearbox.MainRatio);
        all[1] = 0f;
        for (var i = 0; i < gears.Length; i++) all[i + 2] = gears[i] * Gearbox.MainRatio;
        AllGearsRatio = all;
        var drive = new List<Wheel>();
        foreach (var w in Wheels)
            if (w is not null && w.DriveWheel) drive.Add(w);
        DriveWheels = drive.ToArray();
    }

    private void SetUpEngine()
    {
        MaxMotorTorque = DriveWheels.Length > 0 ? Engine.MaxMotorTorque / DriveWheels.Length : 0f;
        BoostAmount = Engine.BoostAmount;
    }

    /// <summary>Pedals, engine speed, rev limiter, turbo and boost for one physics step.</summary>
    public void FixedUpdateEngine(float dt)
    {
        ReadPedals();
        UpdateCutOff(dt);
        var wheelRpm = DriveWheelsMeanRpm();
        EngineLoad = 0f;
        if (!InCutOff) UpdateEngineSpeed(wheelRpm, dt);
        if (EngineRPM >= Engine.CutOffRPM)
        {
            PlayBackfireWithProbability();
            InCutOff = true;
            CutOffTimer = Engine.CutOffTime;
        }
        if (Engine.EnableTurbo) UpdateTurbo(dt);
        UpdateBoost(dt);
    }

    private void ReadPedals()
    {
        float throttle = 0f, brake = 0f;
        if (CarControl is { } control && !BlockControl)
        {
            // An automatic in reverse swaps the pedals: the brake pedal drives backwards.
            var swap = Gearbox.AutomaticGearBox && CurrentGear < 0;
            throttle = swap ? control.BrakeReverse : control.Acceleration;
            brake = swap ? control.Acceleration : control.BrakeReverse;
        }
        CurrentBrake = brake;
        CurrentAcceleration = throttle * EngineHealth;
    }

    private void UpdateCutOff(float dt)
    {
        if (!InCutOff) return;
        if (CutOffTimer > 0f)
        {
            CutOffTimer -= dt;
            EngineRPM += (Engine.TargetCutOffRPM - EngineRPM) * GameMath.Clamp01(Engine.RPMEngineToRPMWheelsFast * dt);
        }
        else
        {
            InCutOff = false;
            EngineRPM = Engine.TargetCutOffRPM;
        }
    }

    private float DriveWheelsMeanRpm()
    {
        var sum = 0f;
        var count = 0;
        for (var i = 0; i < DriveWheels.Length; i++)
        {
            var w = DriveWheels[i];
            if (!w.IsAlive() || !w.Enabled) continue;
            sum += w.RPM;
            count++;
        }
        return count > 0 ? sum / count : MinRPM;
    }

    private void UpdateEngineSpeed(float wheelRpm, float dt)
    {
        float target;
        if (wheelRpm * CurrentGear > 0f || InHandBrake) target = MathF.Abs(wheelRpm) * MathF.Abs(Ratio(CurrentGear));
        else target = (EngineRPM + FreeRevHeadroomRpm) * CurrentAcceleration;
        TargetRPM = Math.Clamp(target, MinRPM, MaxRPM);
        var rate = MathF.Abs(CurrentAcceleration) > FastRevThrottle && EngineRPM < TargetRPM
            ? Engine.RPMEngineToRPMWheelsFast
            : Engine.RPMEngineToRPMWheelsSlow;
        EngineLoad = Math.Clamp(TargetRPM - EngineRPM, -FullLoadGapRpm, FullLoadGapRpm) / FullLoadGapRpm * CurrentAcceleration;
        EngineRPM += (TargetRPM - EngineRPM) * GameMath.Clamp01(rate * dt);
    }

    private void UpdateTurbo(float dt)
    {
        var r = GameMath.Clamp01(EngineRPM / Engine.CutOffRPM);
        var target = ChangeGearTimer > 0f || CurrentAcceleration < TurboMinThrottle ? 0f : r;
        var rate = target > CurrentTurbo ? r * Engine.TurboIncreaseSpeed : Engine.TurboDecreaseSpeed;
        CurrentTurbo += (target - CurrentTurbo) * GameMath.Clamp01(rate * dt);
    }

    private void UpdateBoost(float dt)
    {
        if (Engine.EnableBoost && CarControl is { Boost: true } && BoostAmount > 0f)
        {
            InBoost = !BlockControl;
            if (!BlockControl) BoostAmount = MathF.Max(BoostAmount - dt, 0f);
        }
        else InBoost = false;
    }

    /// <summary>Drive torque to the drive wheels, the shift timer and the automatic gear choice for one step.</summary>
    public void FixedUpdateTransmition(float dt)
    {
        ApplyDriveTorque();
        if (ChangeGearTimer > 0f)
        {
            ChangeGearTimer -= dt;
            if (ChangeGearTimer > 0f) return;
        }
        if (!Gearbox.AutomaticGearBox) return;
        ChooseGearAutomatically();
    }

    private void ApplyDriveTorque()
    {
        if (GameMath.Approximately(CurrentAcceleration, 0f))
        {
            for (var i = 0; i < DriveWheels.Length; i++) DriveWheels[i].SetMotorTorque(0f);
            return;
        }
        var ratio = Ratio(CurrentGear);
        var torque = ChangeGearTimer > 0f ? 0f : CurrentAcceleration * CurrentMotorTorque * MaxMotorTorque * ratio;
        var matching = ratio != 0f ? EngineRPM / ratio : 0f;
        var margin = ratio != 0f ? MathF.Abs(WheelSpeedMarginRpm / ratio) : 0f;
        for (var i = 0; i < DriveWheels.Length; i++)
        {
            var w = DriveWheels[i];
            var wheelTorque = torque;
            if (matching != 0f && matching * w.RPM >= 0f)
            {
                // Past the engine's speed plus the margin the engine holds the wheel back.
                var k = MathF.Abs(w.RPM) / (margin + MathF.Abs(matching));
                if (k >= 1f) wheelTorque = torque * (1f - k);
            }
            w.SetMotorTorque(wheelTorque);
        }
    }

    private void ChooseGearAutomatically()
    {
        var slipping = false;
        var grounded = false;
        var rpmSum = 0f;
        for (var i = 0; i < DriveWheels.Length; i++)
        {
            var w = DriveWheels[i];
            slipping |= w.CurrentForwardSlip > Gearbox.MaxForwardSlipToBlockChangeGear;
            grounded |= w.IsGrounded;
            rpmSum += w.RPM;
        }

        if (!slipping && grounded && EngineRPM > Engine.RPMToNextGear && CurrentGear >= 0 && CurrentGear < TopGear)
            NextGear();
        else if (CurrentGear >= 1
                 && (CurrentGear != 1 || EngineRPM + FirstGearDropRpm <= MinRPM)
                 && EngineRPM / Ratio(CurrentGear) * Ratio(CurrentGear - 1) + Engine.RPMToPrevGearDiff < Engine.RPMToNextGear)
            PrevGear();

        if (CurrentGear == 0)
        {
            if (CurrentBrake > 0f) { CurrentGear = -1; return; }
            // A gearbox without forward gears stays in neutral: there is no first gear to take.
            if (CurrentAcceleration > 0f && TopGear >= 1) { CurrentGear = 1; return; }
        }
        if (((CurrentGear < 0 && rpmSum >= 0f) || CurrentSpeed < StandingSpeed) && GameMath.Approximately(CurrentAcceleration, 0f))
            CurrentGear = 0;
    }
}
